/*
 * Describes when and on what object a tween is to start, and hands each request to that object's
 * Tweener. The public methods pack their end value into a Vector4 and pass it with a TweenKind to
 * Add, which works out the start time and returns a handle. A default chain, as Then gives for a
 * stale handle, has no target, so calls on it do nothing and return a stale handle.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Starts tweens on one object, either now or (from <see cref="TweenHandle.Then"/>) when an earlier tween ends.
/// Durations and delays are seconds on the object's tween clock.
/// </summary>
public readonly struct TweenChain
{
    private readonly GameObject? target;
    /// <summary>
    /// Null means the tweener's time at the moment of each Add. A chained value is a fixed time, so
    /// cancelling or finishing the earlier tween early doesn't move it.
    /// </summary>
    private readonly double? startAt;

    internal TweenChain(GameObject target, double? startAt)
    {
        this.target = target;
        this.startAt = startAt;
    }

    public TweenHandle MoveToLocal(Vector3 end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.LocalPosition, new Vector4(end, 0), duration, delay, ease);

    public TweenHandle MoveToWorld(Vector2 end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.WorldPosition, new Vector4(end, 0, 0), duration, delay, ease);

    public TweenHandle RotateTo(float degrees, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.Rotation, new Vector4(degrees, 0, 0, 0), duration, delay, ease);

    public TweenHandle ScaleTo(Vector3 scale, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.Scale, new Vector4(scale, 0), duration, delay, ease);

    public TweenHandle VisualScaleTo(float scale, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.VisualScale, new Vector4(scale, 0, 0, 0), duration, delay, ease);

    public TweenHandle ColorTo(Color color, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.Color, TweenPlacement.ToVector(color), duration, delay, ease);

    /// <summary>Drives any float: <paramref name="get"/> gives the start value, <paramref name="set"/> takes each step.</summary>
    public TweenHandle ValueTo(Func<float> get, Action<float> set, float end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        Add(TweenKind.Value, new Vector4(end, 0, 0, 0), duration, delay, ease, get, set);

    private TweenHandle Add(TweenKind kind, Vector4 to, float duration, float delay, EaseType ease, Func<float>? get = null, Action<float>? set = null)
    {
        // Checked before Tweener(), which would otherwise add a component to a dead object.
        if (target is not { IsAlive: true })
        {
            return default;
        }

        var tweener = target.Tweener();
        // A negative delay counts as 0; a chain from a tween ending at 2.0 with delay 0.5 starts
        // at 2.5.
        var h = tweener.Add(kind, to, duration, (startAt ?? tweener.Time) + Math.Max(0, delay), ease);
        // Setting these after Add is in time, since the getter is first read when the tween
        // begins.
        if (get != null || set != null)
        {
            h.SetAccessors(get, set);
        }

        return h;
    }
}
