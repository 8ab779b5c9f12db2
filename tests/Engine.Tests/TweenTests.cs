/*
 * Steps a headless scene frame by frame and checks the values, completions and handles of tweens.
 * Each frame lasts 0.02 s, so Seconds(0.5) is 25 frames. A tween is advanced from the frame after
 * its first step, which is why the tests call host.Step() once before counting time. Linear easing
 * makes the midpoints computable by hand; where only ends or completions matter, the default curve
 * is used. Completion callbacks append to lists or counters that reveal how often and in what
 * order they ran.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests;

public class TweenTests
{
    // 50 frames per second, so times land on whole frames.
    private readonly HeadlessHost host = new(frameSeconds: 0.02);

    private GameObject Box(GameObject? parent = null)
    {
        var o = new GameObject("box");
        o.SetParent(parent ?? host.Loop.Root);
        o.Rect.SizeDelta = new Vector2(100, 100);
        o.AddComponent<Image>();
        return o;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rounds because the division may land just under a whole number, and the cast alone would
    /// then lose a frame.
    /// </summary>
    private void Seconds(double s) => host.Step((int)Math.Round(s / 0.02));

    [Fact]
    public void AMoveFollowsItsCurveAndEndsExactlyOnceWithItsCompletion()
    {
        var o = Box();
        var done = new List<GameObject>();
        o.MoveToLocal(new Vector3(200, 100, 0), 1, EaseType.linear).OnComplete(done.Add);
        host.Step(); // the tween is advanced from the next frame on
        Seconds(0.5);
        // Half the time on a linear curve gives half of (200, 100).
        Assert.Equal(100, o.Rect.LocalPosition.X, 3);
        Assert.Equal(50, o.Rect.LocalPosition.Y, 3);
        Assert.Empty(done);
        Seconds(0.5);
        Assert.Equal(new Vector3(200, 100, 0), o.Rect.LocalPosition);
        Assert.Equal([o], done);
        Seconds(1);
        Assert.Single(done);
        Assert.False(o.HasTweens(TweenKind.LocalPosition));
    }

    [Fact]
    public void ADelayedTweenTakesItsStartValueWhenItBegins()
    {
        var o = Box();
        o.VisualScaleTo(2, 1, EaseType.linear, delay: 1);
        host.Step();
        Seconds(0.5);
        o.Rect.VisualScale = 1.5f; // changed by someone else while the tween waits
        Seconds(0.5);
        Assert.Equal(1.5f, o.Rect.VisualScale, 3);
        Seconds(0.5);
        // The tween starts from 1.5, the value found when the delay ended, so halfway to 2 is
        // 1.75.
        Assert.Equal(1.75f, o.Rect.VisualScale, 3);
    }

    [Fact]
    public void AChainRunsStepByStepEachFromWhereTheLastEnded()
    {
        var o = Box();
        var order = new List<string>();
        o.MoveToLocal(new Vector3(100, 0, 0), 0.5f, EaseType.linear).OnComplete(_ => order.Add("right"))
            .Then().MoveToLocal(new Vector3(100, 100, 0), 0.5f, EaseType.linear).OnComplete(_ => order.Add("up"))
            .Then().ScaleTo(new Vector3(2, 2, 1), 0.5f, EaseType.linear).OnComplete(_ => order.Add("grow"));
        host.Step();
        Seconds(0.5);
        Near(new Vector3(100, 0, 0), o.Rect.LocalPosition);
        Seconds(0.3);
        // 0.3 s into a 0.5 s step covers 60 of 100, and the scale step has not begun.
        Near(new Vector3(100, 60, 0), o.Rect.LocalPosition);
        Assert.Equal(Vector3.One, o.Rect.LocalScale);
        // The remaining 0.2 s of the second step and the 0.5 s of the third make exactly 0.7.
        Seconds(0.7);
        Assert.Equal(["right", "up", "grow"], order);
        Assert.Equal(new Vector3(2, 2, 1), o.Rect.LocalScale);
    }

    [Fact]
    public void FinishingNowSnapsToTheEndAndRunsCompletionsInOrder()
    {
        var o = Box();
        var order = new List<string>();
        var first = o.MoveToLocal(new Vector3(100, 0, 0), 1).OnComplete(_ => order.Add("move"));
        first.Then().RotateTo(90, 1).OnComplete(_ => order.Add("turn"));
        host.Step();
        // Finishing the first handle ends that step alone; the chained turn is left for
        // FinishTweens, which snaps it to 90.
        first.Finish();
        Assert.Equal(new Vector3(100, 0, 0), o.Rect.LocalPosition);
        Assert.Equal(["move"], order);
        Assert.False(first.IsRunning);
        first.Finish(); // a stale handle does nothing
        o.FinishTweens();
        Assert.Equal(90, o.Rect.LocalRotation);
        Assert.Equal(["move", "turn"], order);
    }

    [Fact]
    public void ANewTweenOfTheSameKindTakesOverFromWhereTheObjectIsWithoutCompletingTheOld()
    {
        var o = Box();
        var done = new List<string>();
        var a = o.MoveToLocal(new Vector3(100, 0, 0), 1, EaseType.linear).OnComplete(_ => done.Add("a"));
        host.Step();
        Seconds(0.5);
        var b = o.MoveToLocal(new Vector3(0, 0, 0), 1, EaseType.linear).OnComplete(_ => done.Add("b"));
        var scale = o.ScaleTo(new Vector3(3, 3, 1), 1); // another kind runs alongside
        host.Step();
        Assert.False(a.IsRunning);
        Assert.True(scale.IsRunning);
        // The new move runs from 50 to 0 over 50 frames, so one frame lowers X by 1; the range
        // accepts 49, or 50 if it has not advanced yet.
        Assert.InRange(o.Rect.LocalPosition.X, 48, 50);
        Seconds(1);
        Assert.Equal(["b"], done);
        Assert.Equal(Vector3.Zero, o.Rect.LocalPosition);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void TweensPauseWhileTheObjectIsInactive()
    {
        var o = Box();
        o.MoveToLocal(new Vector3(100, 0, 0), 1, EaseType.linear);
        host.Step();
        Seconds(0.5);
        o.SetActive(false);
        // Five seconds pass while inactive, far longer than the half second left, so a tween that
        // kept running would show in X.
        Seconds(5);
        o.SetActive(true);
        Assert.Equal(50, o.Rect.LocalPosition.X, 3);
        Seconds(0.5);
        Assert.Equal(100, o.Rect.LocalPosition.X, 3);
    }

    [Fact]
    public void AWorldMoveLandsOnTheDesignPointUnderAMovedAndScaledParent()
    {
        var parent = Box();
        parent.Rect.AnchoredPosition = new Vector2(-300, 200);
        parent.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var o = Box(parent);
        var target = new Vector2(1500, 200);
        // The parent's origin is at (660, 740) and it halves lengths, so the box must reach (1680,
        // -1080) in the parent's units to appear at (1500, 200).
        o.MoveToWorld(target, 0.4f);
        host.Step();
        Seconds(0.4);
        Assert.Equal(target.X, o.Rect.World.Origin.X, 2);
        Assert.Equal(target.Y, o.Rect.World.Origin.Y, 2);
    }

    [Fact]
    public void AColourTweenTintsTheObjectsGraphics()
    {
        var o = Box();
        var img = o.GetComponent<Image>()!;
        img.Color = new Color(0, 0, 0, 255);
        o.ColorTo(new Color(255, 255, 255, 0), 1, EaseType.linear);
        host.Step();
        Seconds(0.5);
        // Halfway between 0 and 255 is 127.5, and the range accepts either rounding; red rises
        // while alpha falls.
        Assert.InRange(img.Color.R, 126, 129);
        Assert.InRange(img.Color.A, 126, 129);
        Seconds(0.5);
        Assert.Equal(new Color(255, 255, 255, 0), img.Color);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("cancel")]
    [InlineData("finish")]
    public void ACompletionMayEndTheObjectsOtherTweensInTheMiddleOfAFrame(string how)
    {
        var o = Box();
        var others = 0;
        // The move ends after 0.2 s, while the other two still have 0.8 s to go, so the callback
        // alters the object's tweens during the frame's pass over them.
        o.MoveToLocal(new Vector3(100, 0, 0), 0.2f).OnComplete(x =>
        {
            switch (how)
            {
                case "destroy":
                    x.Destroy();
                    break;
                case "cancel":
                    x.CancelTweens();
                    break;
                default:
                    x.FinishTweens();
                    break;
            }
        });
        o.ScaleTo(new Vector3(2, 2, 1), 1).OnComplete(_ => others++);
        o.RotateTo(45, 1).OnComplete(_ => others++);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            host.Step();
            Seconds(0.5);
            // Runs past the 1 s end of the other tweens, so any that survived would have completed
            // and been counted.
            Seconds(1);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // Finishing runs both remaining completions; cancelling and destroying run none.
        Assert.Equal(how == "finish" ? 2 : 0, others);
        Assert.Equal(how != "destroy", o.IsAlive);
        Assert.Empty(log.Lines); // the frame's pass did not trip over the shortened list
    }

    [Fact]
    public void ADestroyedObjectsTweensEndWithoutCompletions()
    {
        var o = Box();
        var done = 0;
        var h = o.MoveToLocal(new Vector3(100, 0, 0), 1).OnComplete(_ => done++);
        host.Step();
        o.Destroy();
        Seconds(2);
        Assert.False(h.IsRunning);
        Assert.Equal(0, done);
        // Starting a tween on a destroyed object yields a handle that is not running rather than
        // an exception.
        Assert.False(o.MoveToLocal(Vector3.Zero, 1).IsRunning);
    }
}
