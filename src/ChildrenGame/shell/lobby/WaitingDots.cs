using System.Numerics;
using Engine.Scene;

namespace Playroom.Shell.Lobby;

/// <summary>A row of dots that hop one after another while something is on its way.</summary>
public sealed class WaitingDots : Component
{
    /// <summary>Seconds each dot stays up.</summary>
    public double Step = 0.3;

    /// <summary>How far the raised dot sits above the row, in design units.</summary>
    public float Lift = 12;

    private int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        var dots = GameObject.Children;
        if (dots.Count == 0)
        {
            return;
        }

        var up = (int)(Engine.Time / Step) % dots.Count;
        if (up == shown)
        {
            return;
        }

        shown = up;
        for (var i = 0; i < dots.Count; i++)
        {
            var p = dots[i].Rect.LocalPosition;
            dots[i].Rect.LocalPosition = new Vector3(p.X, i == up ? Lift : 0, p.Z);
        }
    }
}
