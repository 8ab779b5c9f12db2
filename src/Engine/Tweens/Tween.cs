using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>One transform of one property over time. Pooled by its <see cref="Tweener"/>; callers hold a <see cref="TweenHandle"/>.</summary>
internal sealed class Tween
{
    public Tweener Owner = null!;
    public int Generation;
    public TweenKind Kind;
    public EaseType Ease;
    public double StartAt;
    public double Duration;
    public bool Started;
    public bool Done;
    public Vector4 From;
    public Vector4 To;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Action<GameObject>? Completed;

    public double EndAt => StartAt + Duration;

    public void Reset()
    {
        Generation++;
        Started = false;
        Done = false;
        Getter = null;
        Setter = null;
        Completed = null;
    }

    /// <summary>Reads the property's current value as the start of the curve.</summary>
    public void Begin()
    {
        Started = true;
        From = Read();
    }

    /// <summary>Applies the curve at tween time <paramref name="time"/>; true when the end has been reached.</summary>
    public bool Advance(double time)
    {
        // Durations are given as floats and frame times add up in doubles: within a microsecond counts as the end.
        var p = Duration <= 0 || time >= EndAt - 1e-6 ? 1 : Math.Clamp((time - StartAt) / Duration, 0, 1);
        Write((float)p);
        return p >= 1;
    }

    public void Write(float progress)
    {
        // The end is written exactly, whatever the curve's rounding, except for punch, which returns to the start.
        var e = progress >= 1 && Ease != EaseType.punch ? 1f : Easing.Apply(Ease, progress);
        var v = From + ((To - From) * e);
        var o = Owner.GameObject;
        var rect = o.Rect;
        switch (Kind)
        {
            case TweenKind.LocalPosition:
                rect.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.WorldPosition:
                TweenPlacement.SetWorldPosition(rect, new Vector2(v.X, v.Y));
                break;
            case TweenKind.Rotation:
                rect.LocalRotation = v.X;
                break;
            case TweenKind.Scale:
                rect.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.VisualScale:
                rect.VisualScale = v.X;
                break;
            case TweenKind.Color:
                var c = TweenPlacement.ToColor(v);
                var comps = o.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is ITinted g)
                    {
                        g.Color = c;
                    }
                }

                break;
            case TweenKind.Value:
                Setter?.Invoke(v.X);
                break;
        }
    }

    private Vector4 Read()
    {
        var o = Owner.GameObject;
        var rect = o.Rect;
        switch (Kind)
        {
            case TweenKind.LocalPosition:
                return new Vector4(rect.LocalPosition, 0);
            case TweenKind.WorldPosition:
                return new Vector4(rect.World.Origin, 0, 0);
            case TweenKind.Rotation:
                return new Vector4(rect.LocalRotation, 0, 0, 0);
            case TweenKind.Scale:
                return new Vector4(rect.LocalScale, 0);
            case TweenKind.VisualScale:
                return new Vector4(rect.VisualScale, 0, 0, 0);
            case TweenKind.Color:
                var g = o.GetComponent<ITinted>();
                return g == null ? To : TweenPlacement.ToVector(g.Color);
            case TweenKind.Value:
                return new Vector4(Getter?.Invoke() ?? 0, 0, 0, 0);
            default:
                return To;
        }
    }

    public void Complete()
    {
        Done = true;
        var action = Completed;
        Completed = null;
        if (action == null)
        {
            return;
        }

        try
        {
            action(Owner.GameObject);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
