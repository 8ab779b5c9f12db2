using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A run that starts over: the services it keeps stay the same instances, the others go, the last made first.</summary>
public sealed class GameServicesTests
{
    private sealed class First(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("first");
    }

    private sealed class Second(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("second");
    }

    private sealed class Kept(List<string> log) : IDisposable
    {
        public void Dispose() => log.Add("kept");
    }

    [Fact]
    public void AllButTheKeptOnesAreDisposedLastMadeFirstAndMadeAnewOnTheNextUse()
    {
        var log = new List<string>();
        using var services = new GameServices();
        var first = services.Get(() => new First(log));
        var kept = services.Get(() => new Kept(log));
        services.Get(() => new Second(log));

        services.DisposeAllExcept(o => o is Kept);

        Assert.Equal(["second", "first"], log);
        Assert.Same(kept, services.Find<Kept>());
        Assert.Null(services.Find<First>());
        Assert.NotSame(first, services.Get(() => new First(log)));
    }

    [Fact]
    public void OnlyTheNamedPiecesOfProcessStateAreReset()
    {
        var log = new List<string>();
        ProcessState.Register("GameServicesTests.a", () => log.Add("a"));
        ProcessState.Register("GameServicesTests.b", () => log.Add("b"));

        ProcessState.Reset(["GameServicesTests.b", "GameServicesTests.not registered"]);

        Assert.Equal(["b"], log);
    }
}
