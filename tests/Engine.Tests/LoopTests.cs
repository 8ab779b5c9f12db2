/*
 * Checks when the loop calls component hooks, how often it rebuilds its update list, how it paces
 * fixed steps, and how routines wait and stop. Setup attaches a Probe to an object under a new
 * host's root. The tests then run frames with Step, cover a time span with Advance, or move the
 * clock alone to let time pass without a frame, and read what the probe or a log recorded.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests;

public class LoopTests
{
    /// <summary>
    /// SetActive comes before AddComponent, so with active false the probe joins an object that is
    /// already inactive and gets awake without enable.
    /// </summary>
    private static (HeadlessHost Host, GameObject Obj, Probe Probe) Setup(bool active = true)
    {
        var host = new HeadlessHost();
        var o = new GameObject("o");
        o.SetParent(host.Loop.Root);
        o.SetActive(active);
        var p = o.AddComponent<Probe>();
        return (host, o, p);
    }

    [Fact]
    public void AwakeRunsOnAttachAndStartOnTheFirstFrameOnlyWhenActive()
    {
        var (host, o, p) = Setup(active: false);
        Assert.Equal(["awake"], p.Calls);
        host.Step(3);
        Assert.Equal(0, p.Updates);
        Assert.DoesNotContain("start", p.Calls);
        o.SetActive(true);
        host.Step();
        Assert.Equal(["awake", "enable", "start"], p.Calls);
        Assert.Equal(1, p.Updates);
    }

    /// <summary>
    /// These names pick an arm of the switch in the test below. Its last arm is the fallback and
    /// stands for Instantiate, so a new name needs an arm of its own.
    /// </summary>
    public static TheoryData<string> TreeChanges => ["SetActive", "AddComponent", "SetParent", "SetSiblingIndex", "Enabled", "Destroy", "Instantiate"];

    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void TheUpdateListIsRebuiltOnlyWhenTheTreeChanges(string change)
    {
        var (host, o, p) = Setup();
        var sibling = new GameObject("sibling");
        sibling.SetParent(host.Loop.Root);
        host.Step(2);
        var builds = host.Loop.UpdateListBuilds;
        host.Step(5);
        Assert.Equal(builds, host.Loop.UpdateListBuilds);

        var late = new Probe();
        Action act = change switch
        {
            "SetActive" => () => sibling.SetActive(false),
            "AddComponent" => () => sibling.AddComponent(late),
            "SetParent" => () => sibling.SetParent(o),
            "SetSiblingIndex" => () => sibling.SetSiblingIndex(0),
            "Enabled" => () => p.Enabled = false,
            "Destroy" => () => sibling.Destroy(),
            _ => () => o.Instantiate(host.Loop.Root),
        };
        act();
        host.Step(3);
        // One rebuild for three frames: the list is built again after the change and then reused.
        Assert.Equal(builds + 1, host.Loop.UpdateListBuilds);
        if (change == "AddComponent")
        {
            Assert.Equal(3, late.Updates);
        }

        if (change == "Enabled")
        {
            var updates = p.Updates;
            host.Step();
            Assert.Equal(updates, p.Updates);
        }
    }

    [Fact]
    public void FixedStepsRunAtFiftyPerSecondWhateverTheFrameRate()
    {
        var (host, _, p) = Setup();
        host.Advance(TimeSpan.FromSeconds(2));
        // Two seconds at fifty per second make 100 steps; the range allows one step either way.
        Assert.InRange(p.FixedSteps, 99, 101);
    }

    [Fact]
    public void ALongStallRunsAtMostTheCappedNumberOfFixedSteps()
    {
        var (host, _, p) = Setup();
        host.Step();
        var before = p.FixedSteps;
        // Ten seconds pass before a single frame runs. At fifty per second that would owe about
        // 500 steps, so the cap decides the count.
        host.Clock.Advance(TimeSpan.FromSeconds(10));
        host.Loop.RunFrame();
        Assert.Equal(host.Loop.MaxFixedStepsPerFrame, p.FixedSteps - before);
    }

    private static IEnumerator Waits(List<string> log)
    {
        log.Add("begin");
        yield return new WaitForSeconds(0.5);
        log.Add("half");
        yield return WaitForFixedUpdate.Instance;
        log.Add("fixed");
        // Yielding another enumerator runs it to its end before this one goes on, so "nested" is
        // logged ahead of "end".
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        yield return null;
        log.Add("nested");
    }

    [Fact]
    public void RoutinesResumeAfterTheirWaits()
    {
        var (host, _, p) = Setup();
        var log = new List<string>();
        p.StartCoroutine(Waits(log));
        Assert.Equal(["begin"], log);
        host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(["begin"], log);
        host.Advance(TimeSpan.FromSeconds(0.3));
        // By now 0.6 s have passed, beyond the 0.5 s wait. Later entries may be there too, hence
        // Contains and not an exact list.
        Assert.Contains("half", log);
        host.Step(5);
        Assert.Equal(["begin", "half", "fixed", "nested", "end"], log);
    }

    [Fact]
    public void DeactivatingAnObjectStopsItsRoutines()
    {
        var (host, o, p) = Setup();
        var log = new List<string>();
        var r = p.StartCoroutine(Waits(log));
        o.SetActive(false);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(r.IsDone);
        Assert.Equal(["begin"], log);
    }

    [Fact]
    public void InvokeCallsAMethodByNameAfterItsDelay()
    {
        var (host, _, p) = Setup();
        p.Invoke(nameof(Probe.Mark), 0.2f);
        host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.DoesNotContain("marked", p.Calls);
        host.Advance(TimeSpan.FromSeconds(0.15));
        // At 0.25 s the 0.2 s delay is over; Single also shows that the call came once and was not
        // repeated.
        Assert.Single(p.Calls, "marked");
    }
}
