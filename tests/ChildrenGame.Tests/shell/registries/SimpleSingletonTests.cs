/*
 * Checks that a SimpleSingleton subclass yields one instance per class, whether read through the
 * subclass or the generic base, and that ProcessState.Reset makes the next read build a new one.
 */
using Playroom.Shell.Registries;
using Engine;

namespace Playroom.Tests.Shell.Registries;

[Collection("Global")]
public class SimpleSingletonTests : OwnProcessTest
{
    [Fact]
    public void Instance_is_created_once_until_the_process_state_resets()
    {
        var first = Probe.Instance;
        Assert.Same(first, Probe.Instance);
        Assert.Same(first, SimpleSingleton<Probe>.Instance);

        ProcessState.Reset();
        // The old object is still held in first, so the two can be compared by reference.
        var second = Probe.Instance;
        Assert.NotSame(first, second);
        Assert.Same(second, Probe.Instance);
    }

    [Fact]
    public void Each_class_has_its_own_instance()
    {
        Assert.NotSame(Probe.Instance, (object)OtherProbe.Instance);
        Assert.IsType<OtherProbe>(OtherProbe.Instance);
    }

    public sealed class Probe : SimpleSingleton<Probe>
    {
    }

    public sealed class OtherProbe : SimpleSingleton<OtherProbe>
    {
    }
}
