using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scene;
using Engine.Time;

namespace Engine;

/// <summary>
/// The frame loop. Each frame: start new components, run the fixed steps due (50 Hz from an accumulator, with a capped
/// catch-up), route input, update components, advance routines and timed calls. One injected clock drives it all.
/// </summary>
public sealed class EngineLoop
{
    public const double DefaultFixedDelta = 0.02;
    // The components that tick, in tree order; rebuilt only when the tree's shape changed (MonoGame keeps such a list).
    private readonly List<Component> tickList = [];
    private bool treeChanged = true;
    private double lastMonotonic;
    private bool firstFrame = true;
    private double accumulator;

    public EngineLoop(IClock clock, Vector2? designSize = null)
    {
        ClockSource = clock;
        var size = designSize ?? new Vector2(1920, 1080);
        Root = new GameObject("Canvas") { RootSize = size, ownerEngine = this };
        Root.Rect.Stretch();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeQueue(this);
        Input = new InputRouter(Root);
        Audio = new SimulatedAudioDevice(clock);
        Current = this;
    }

    static EngineLoop() => ProcessState.Register("EngineLoop", () => Current = null);

    /// <summary>The engine of this process (the last one created); components outside a scene tree use it.</summary>
    public static EngineLoop? Current { get => CurrentLoop.Value; private set => CurrentLoop.Value = value; }

    private static readonly Ambient<EngineLoop?> CurrentLoop = new(static () => null);

    /// <summary>Rebuilds of the update list so far (diagnostics and tests).</summary>
    public int UpdateListBuilds { get; private set; }

    internal void MarkTreeChanged() => treeChanged = true;

    /// <summary>What changed on screen since the host last drew.</summary>
    public DirtyArea Dirty { get; } = new();

    public IClock ClockSource { get; }

    /// <summary>The scene root: the design canvas.</summary>
    public GameObject Root { get; }

    public Vector2 DesignSize => Root.RootSize;

    public InputRouter Input { get; }

    /// <summary>Where the players' sound comes out; a simulation on the clock until the window installs its device.</summary>
    public IAudioDevice Audio { get; set; }

    public RoutineRunner Routines { get; }

    public InvokeQueue Invokes { get; }

    public double FixedDeltaTime { get; set; } = DefaultFixedDelta;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Seconds of frame time since the first frame.</summary>
    public double Time { get; private set; }

    public double DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    /// <summary>
    /// Set by a host whose loop waits between frames (the window): ends that wait, so the next frame runs now. Work
    /// on another thread whose result a player is waiting to see calls <see cref="Wake"/> when it is done.
    /// </summary>
    public Action? WakeRequested { get; set; }

    /// <summary>Asks the host for the next frame now rather than at its deadline; safe from any thread.</summary>
    public void Wake() => WakeRequested?.Invoke();

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        var now = ClockSource.MonotonicSeconds;
        if (firstFrame)
        {
            lastMonotonic = now;
            firstFrame = false;
        }

        DeltaTime = Math.Max(0, now - lastMonotonic);
        lastMonotonic = now;
        Time += DeltaTime;
        FrameCount++;

        StartPending();

        accumulator += DeltaTime;
        var steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-9)
        {
            accumulator -= FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                accumulator = 0;
                break;
            }

            FixedStep();
        }

        Input.Dispatch();
        StartPending();

        Tick(static c => c.Update());
        Routines.AfterUpdate();
        Invokes.RunDue();
    }

    private void FixedStep()
    {
        FixedStepCount++;
        Tick(static c => c.FixedUpdate());
        Routines.AfterFixedStep();
    }

    // One pass over the components that tick; a component that throws is logged and the others still run.
    private void Tick(Action<Component> step)
    {
        CollectTicking();
        for (var i = 0; i < tickList.Count; i++)
        {
            var c = tickList[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                step(c);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    private void StartPending()
    {
        // Starting can activate more objects; repeat until nothing new starts.
        for (var round = 0; round < 8; round++)
        {
            CollectTicking();
            var any = false;
            for (var i = 0; i < tickList.Count; i++)
            {
                var c = tickList[i];
                if (c.Started || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                c.Started = true;
                any = true;
                try
                {
                    c.Start();
                }
                catch (Exception e)
                {
                    Log.Error(e.ToString());
                }
            }

            if (!any)
            {
                return;
            }
        }
    }

    // Called only between passes, never while one walks the list, so a change made by a component takes effect in
    // the next pass, as it did when every pass collected afresh.
    private void CollectTicking()
    {
        if (!treeChanged)
        {
            return;
        }

        treeChanged = false;
        UpdateListBuilds++;
        tickList.Clear();
        Collect(Root);
    }

    private void Collect(GameObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].Enabled)
            {
                tickList.Add(components[i]);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
