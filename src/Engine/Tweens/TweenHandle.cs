using Engine.Scene;

namespace Engine.Tweens;

/// <summary>A caller's hold on one tween; it goes stale (and every operation becomes a no-op) once the tween ends.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween, int generation)
    {
        this.tween = tween;
        this.generation = generation;
    }

    private Tween? Live => tween != null && tween.Generation == generation && !tween.Done ? tween : null;

    /// <summary>True until the tween has finished or was dropped.</summary>
    public bool IsRunning => Live != null;

    /// <summary>Runs <paramref name="action"/> with the object when the tween reaches its end (not when it is dropped).</summary>
    public TweenHandle OnComplete(Action<GameObject>? action)
    {
        if (Live is { } t)
        {
            t.Completed = action;
        }

        return this;
    }

    /// <summary>Tweens added through the result start when this one ends.</summary>
    public TweenChain Then()
    {
        var t = Live;
        return t == null ? default : new TweenChain(t.Owner.GameObject, t.EndAt);
    }

    /// <summary>Snaps to the end at once and runs the completion.</summary>
    public void Finish()
    {
        if (Live is { } t)
        {
            t.Owner.Finish(t);
        }
    }

    internal void SetAccessors(Func<float>? get, Action<float>? set)
    {
        if (Live is { } t)
        {
            t.Getter = get;
            t.Setter = set;
        }
    }

    /// <summary>Stops where it stands, without the completion.</summary>
    public void Cancel()
    {
        if (Live is { } t)
        {
            t.Done = true;
        }
    }
}
