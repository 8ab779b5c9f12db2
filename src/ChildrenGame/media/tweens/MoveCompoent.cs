using Engine.Scene;

namespace Playroom.Media.Tweens;

/// <summary>
/// The relay on an animated object: one move slot (moves and rotations) and one scale slot. Starting another move
/// replaces the move callback, so any move that completes then calls the newest one.
/// </summary>
public sealed class MoveCompoent : Component
{
    public Action<GameObject>? m_action;
    public Action<GameObject>? a_action;

    private Action<GameObject>? moveDone;
    private Action<GameObject>? scaleDone;

    /// <summary>What the tweens call on completion; made once per relay, so starting a tween allocates no callback.</summary>
    internal Action<GameObject> MoveDone => moveDone ??= _ => MoveOncompleteAction();

    internal Action<GameObject> ScaleDone => scaleDone ??= _ => AnimationEnd();

    public void MoveEvent(Action<GameObject>? m_event1) => m_action = m_event1;

    public void MoveOncompleteAction() => m_action?.Invoke(GameObject);

    public void ScaleEndEvent(Action<GameObject>? a_event1) => a_action = a_event1;

    public void AnimationEnd() => a_action?.Invoke(GameObject);

    protected override Component CloneForCopy() => new MoveCompoent { m_action = m_action, a_action = a_action };
}
