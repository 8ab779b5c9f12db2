using System.Numerics;
using Engine.Scene;

namespace Playroom.Media;

/// <summary>
/// The desktop's stand-in for a vibration: the whole screen sways sideways a few design units and settles, in a
/// quarter of a second. A nudge during a nudge starts it again from rest.
/// </summary>
public sealed class ScreenNudge : Component
{
    /// <summary>Seconds from start to rest.</summary>
    public const float Duration = 0.25f;

    /// <summary>Largest sideways offset in design units: felt, not jarring.</summary>
    public const float Amplitude = 14f;

    private Vector3 rest;
    private Vector3 restScale;
    private float elapsed = -1;

    public bool IsMoving => elapsed >= 0;

    public static ScreenNudge Start(GameObject screen)
    {
        var nudge = screen.GetComponent<ScreenNudge>() ?? screen.AddComponent<ScreenNudge>();
        nudge.Begin();
        return nudge;
    }

    private void Begin()
    {
        if (!IsMoving)
        {
            rest = Rect.LocalPosition;
            restScale = Rect.LocalScale;
        }

        elapsed = 0;
    }

    protected override void Update()
    {
        if (!IsMoving)
        {
            return;
        }

        elapsed += (float)Engine.DeltaTime;
        if (elapsed >= Duration)
        {
            Settle();
            return;
        }

        // Three half-swings that die away: a damped sine. The screen grows by as much as it moves, so no edge of
        // the window is ever left uncovered.
        var t = elapsed / Duration;
        var x = Amplitude * (1 - t) * (1 - t) * MathF.Sin(t * 3 * MathF.PI);
        var grow = 1 + (2 * MathF.Abs(x) / Math.Max(1, Rect.Size.X));
        Rect.LocalPosition = rest + new Vector3(x, 0, 0);
        Rect.LocalScale = restScale * grow;
    }

    private void Settle()
    {
        elapsed = -1;
        Rect.LocalPosition = rest;
        Rect.LocalScale = restScale;
    }

    protected override void OnDisable()
    {
        if (IsMoving)
        {
            Settle();
        }
    }
}
