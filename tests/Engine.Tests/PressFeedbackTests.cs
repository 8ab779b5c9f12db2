/*
 * Measures how a button's or toggle's scale moves while it is held and after it is let go. The
 * host runs 20 ms frames, so the 80 ms change takes four steps of a quarter each. Control builds
 * the object and runs one frame; the tests then send pointer events and read VisualScale after a
 * counted number of steps.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The press shrink of buttons and toggles, driven through the router: 80 ms down, 80 ms back, linear.</summary>
public class PressFeedbackTests
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02);

    private GameObject Control(bool toggle)
    {
        var o = new GameObject(toggle ? "toggle" : "button");
        o.SetParent(host.Loop.Root);
        o.Rect.SizeDelta = new Vector2(200, 120);
        o.AddComponent<Image>();
        if (toggle)
        {
            o.AddComponent<Toggle>();
        }
        else
        {
            o.AddComponent<Button>();
        }

        host.Step();
        return o;
    }

    [Theory]
    [InlineData(false, 0.93f)]
    [InlineData(true, 0.95f)]
    public void HoldingShrinksAtAnEvenPaceAndReleasingGrowsBack(bool toggle, float pressed)
    {
        var o = Control(toggle);
        var depth = 1 - pressed;
        var centre = o.Rect.World.Center;
        host.Loop.Input.PointerDown(centre);
        host.Step();
        Assert.Equal(1 - (depth * 0.25f), o.Rect.VisualScale, 4); // 20 ms of 80
        host.Step();
        // For the button the depth is 0.07, so two frames give 1 - 0.035 = 0.965.
        Assert.Equal(1 - (depth * 0.5f), o.Rect.VisualScale, 4);
        // Seven frames in total, more than the four needed, so the scale must rest exactly at the
        // pressed value.
        host.Step(5);
        Assert.Equal(pressed, o.Rect.VisualScale);
        host.Loop.Input.PointerUp(centre);
        host.Step();
        Assert.Equal(pressed + (depth * 0.25f), o.Rect.VisualScale, 4);
        host.Step(3);
        Assert.Equal(1f, o.Rect.VisualScale);
    }

    [Fact]
    public void AQuickClickDipsToThePressedScaleAndComesBackIn80Ms()
    {
        var o = Control(toggle: false);
        host.Loop.Input.PointerDown(o.Rect.World.Center);
        host.Loop.Input.PointerUp(o.Rect.World.Center);
        host.Step();
        // One frame gives 0.9475: the way back starts from the pressed 0.93 at once, with no
        // gradual shrink first.
        Assert.Equal(0.93f + (0.07f * 0.25f), o.Rect.VisualScale, 4);
        host.Step(3);
        Assert.Equal(1f, o.Rect.VisualScale);
    }

    [Fact]
    public void AControlHiddenWhilePressedComesBackAtFullSize()
    {
        var o = Control(toggle: false);
        host.Loop.Input.PointerDown(o.Rect.World.Center);
        host.Step(2);
        o.SetActive(false);
        // No frame runs between hiding and this check, so the reset must happen on deactivation
        // itself.
        Assert.Equal(1f, o.Rect.VisualScale);
        o.SetActive(true);
        host.Step(3);
        Assert.Equal(1f, o.Rect.VisualScale);
    }
}
