/*
 * Records hooks for the loop tests: awake, enable, start, disable and Mark go into Calls in order,
 * while updates, fixed steps and destruction are only counted. Calls therefore stays short enough
 * to compare as a whole list, however many frames run.
 */
using Engine.Scene;

namespace Engine.Tests;

/// <summary>Counts the lifecycle hooks it receives.</summary>
internal sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public int DestroyCount { get; private set; }

    public int Disabled { get; private set; }

    public int Updates { get; private set; }

    public int FixedSteps { get; private set; }

    protected internal override void Awake() => Calls.Add("awake");

    protected internal override void OnEnable() => Calls.Add("enable");

    protected internal override void Start() => Calls.Add("start");

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate() => FixedSteps++;

    protected internal override void OnDisable()
    {
        Disabled++;
        Calls.Add("disable");
    }

    protected internal override void OnDestroy() => DestroyCount++;

    /// <summary>
    /// Called by name through Invoke in the loop tests.
    /// </summary>
    public void Mark() => Calls.Add("marked");
}
