using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Hosts side by side: a pinned async flow keeps its own current host and values; unpinned flows share the process's.</summary>
public class HostScopeTests
{
    private static readonly Ambient<List<string>> Registry = new(static () => []);
    private static readonly Ambient<string> Server = new(static () => "none", renewedWithHost: false);

    [Fact]
    public async Task TwoPinnedFlowsEachSeeTheirOwnHostAndRegistryWhileTheyRunAtOnce()
    {
        using var both = new Barrier(2);
        async Task<(bool OwnHost, string Entries)> Run(string name)
        {
            HostScope.PinFlow();
            var host = new HeadlessHost();
            Registry.Value.Add(name);
            both.SignalAndWait(TimeSpan.FromSeconds(10));

            // Written inside a nested async method: it lands in the flow's values, not in a copy lost on return.
            await Task.Run(async () =>
            {
                await Task.Yield();
                Registry.Value.Add(name + "'");
            });
            both.SignalAndWait(TimeSpan.FromSeconds(10));
            return (GameHost.Current == host, string.Join(",", Registry.Value));
        }

        var a = Task.Run(() => Run("a"));
        var b = Task.Run(() => Run("b"));
        var results = await Task.WhenAll(a, b);
        Assert.Equal([(true, "a,a'"), (true, "b,b'")], results);
    }

    [Fact]
    public async Task ANewHostInAPinnedFlowRenewsItsValuesButKeepsTheServersOutsideTheApp()
    {
        var seen = await Task.Run(() =>
        {
            HostScope.PinFlow();
            Registry.Value.Add("before restart");
            Server.Value = "store";
            _ = new HeadlessHost();
            return (Registry.Value.Count, Server.Value);
        });

        Assert.Equal((0, "store"), seen);
    }

    [Fact]
    public async Task AnUnpinnedFlowUsesTheProcessValueAPinnedOneLeavesItAlone()
    {
        var before = Server.Value;
        await Task.Run(() =>
        {
            HostScope.PinFlow();
            Server.Value = "pinned";
        });
        Assert.Equal(before, Server.Value);
        Assert.False(HostScope.Pinned);
    }
}
