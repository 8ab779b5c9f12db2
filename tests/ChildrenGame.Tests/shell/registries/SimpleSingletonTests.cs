using ChildrenGame.Shell.Registries;

namespace ChildrenGame.Tests.Shell.Registries;

public class SimpleSingletonTests
{
    [Fact]
    public void Instance_is_created_once_until_reset()
    {
        var first = Probe.Instance;
        Assert.Same(first, Probe.Instance);
        Assert.Same(first, SimpleSingleton<Probe>.Instance);

        Probe.ResetForTests();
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
