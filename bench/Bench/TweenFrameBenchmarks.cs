using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;
using Engine.Time;
using Engine.Tweens;
using Engine.UI;

namespace Bench;

/// <summary>
/// One headless engine frame (tree walk, updates, routines) with 1,000 objects, each with a running tween: a third
/// move, a third scale by draw scale, a third fade. The tweens are long, so every measured frame advances all of
/// them; the frame ends by taking the dirty area, as the window does. Allocation per frame is read from the thread's allocation counter over the whole iteration.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int Tweens = 1000;
    private const int FramesPerIteration = 600;

    private HeadlessHost host = null!;
    private long allocatedBefore;

    [IterationSetup]
    public void Setup()
    {
        host = new HeadlessHost(new ManualClock());
        for (var i = 0; i < Tweens; i++)
        {
            var o = new GameObject("t" + i);
            o.SetParent(host.Loop.Root);
            o.Rect.SizeDelta = new Vector2(20, 20);
            o.Rect.AnchoredPosition = new Vector2((i % 40 * 40) - 800, (i / 40 * 40) - 500);
            o.AddComponent<Image>();
            switch (i % 3)
            {
                case 0:
                    o.MoveToLocal(new Vector3(800, 500, 0), 3600, EaseType.easeInOutQuad);
                    break;
                case 1:
                    o.VisualScaleTo(2, 3600, EaseType.easeOutElastic);
                    break;
                default:
                    o.ColorTo(new Engine.Rendering.Color(0, 0, 0, 0), 3600, EaseType.linear);
                    break;
            }
        }

        // Warm up: the tweens have started and every list has its size.
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }

        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)FramesPerIteration;
        var running = host.Loop.Root.Children.Count(c => c.GetComponent<Tweener>()?.Count == 1);
        Console.WriteLine($"// tweens running: {running} of {Tweens}; allocated per frame: {perFrame:0.##} B");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public void Frame()
    {
        // The whole host frame: each tweened setter pays for its region and the dirty area is drawn, as in the window.
        host.Step();
    }
}
