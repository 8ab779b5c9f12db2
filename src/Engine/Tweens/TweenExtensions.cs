/*
 * Lets callers start, finish, cancel and query tweens directly on a GameObject. The starting
 * methods go through a TweenChain with no fixed start time, which reaches the object's Tweener and
 * adds the component if it is missing. The finishing, cancelling and querying methods only look
 * the component up, so they leave an object without one unchanged.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>Tweens on a scene object: <c>button.VisualScaleTo(0.93f, 0.08f)</c>, <c>tile.MoveToLocal(p, 0.15f).Then().ScaleTo(...)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>The object's tween component, added on first use.</summary>
    public static Tweener Tweener(this GameObject o) => o.GetComponent<Tweener>() ?? o.AddComponent<Tweener>();

    /// <summary>
    /// The chain may be kept and reused: each tween added through it counts from the tweener's time
    /// at that call.
    /// </summary>
    public static TweenChain Tweens(this GameObject o) => new(o, null);

    public static TweenHandle MoveToLocal(this GameObject o, Vector3 end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().MoveToLocal(end, duration, ease, delay);

    /// <summary>
    /// Its kind differs from MoveToLocal's, so neither replaces the other on the same object.
    /// </summary>
    public static TweenHandle MoveToWorld(this GameObject o, Vector2 end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().MoveToWorld(end, duration, ease, delay);

    public static TweenHandle RotateTo(this GameObject o, float degrees, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().RotateTo(degrees, duration, ease, delay);

    public static TweenHandle ScaleTo(this GameObject o, Vector3 scale, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().ScaleTo(scale, duration, ease, delay);

    public static TweenHandle VisualScaleTo(this GameObject o, float scale, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().VisualScaleTo(scale, duration, ease, delay);

    /// <summary>
    /// The start colour is read from one Graphic, but each step is written to every Graphic on the
    /// object.
    /// </summary>
    public static TweenHandle ColorTo(this GameObject o, Color color, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().ColorTo(color, duration, ease, delay);

    /// <summary>
    /// All value tweens on one object share a kind, so one that starts replaces another still
    /// running, even if their setters drive different floats.
    /// </summary>
    public static TweenHandle ValueTo(this GameObject o, Func<float> get, Action<float> set, float end, float duration, EaseType ease = EaseType.easeOutExpo, float delay = 0) =>
        o.Tweens().ValueTo(get, set, end, duration, ease, delay);

    /// <summary>Snaps all of the object's tweens to their ends, running completions.</summary>
    public static void FinishTweens(this GameObject o) => o.GetComponent<Tweener>()?.FinishAll();

    /// <summary>Stops all of the object's tweens where they stand.</summary>
    public static void CancelTweens(this GameObject o) => o.GetComponent<Tweener>()?.CancelAll();

    public static bool HasTweens(this GameObject o, TweenKind kind) => o.GetComponent<Tweener>()?.Has(kind) ?? false;
}
