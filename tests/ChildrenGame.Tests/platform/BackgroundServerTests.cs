/*
 * Checks the on-demand start of BackgroundServer with a fake running server and a counter of
 * starts. Reading BaseAddress triggers the registered start once, however many readers arrive
 * together, and a stop or reset before that drops the registration.
 */
using ChildrenGame.Platform;

namespace ChildrenGame.Tests.Platform;

public sealed class BackgroundServerTests
{
    private static readonly Uri Address = new("http://127.0.0.1:1/");

    [Fact]
    public async Task ReadersArrivingTogetherAllWaitForTheOneStartOnDemand()
    {
        var server = new BackgroundServer("Test server", "not started");
        var starts = 0;
        server.StartWhenAsked(() =>
        {
            Interlocked.Increment(ref starts);
            // A slow start, so the other readers arrive while it runs.
            Thread.Sleep(50);
            server.Start(() => Task.FromResult<IRunningServer>(new Running()));
        });
        Assert.False(server.Started);
        // AddressSoFar only looks: it is faulted before the start, and the count of one below
        // shows that reading it started nothing.
        Assert.True(server.AddressSoFar.IsFaulted);

        // Each reader takes the address task as it stands on its thread, then awaits it.
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => server.BaseAddress)).ToArray();
        var addresses = await Task.WhenAll(readers);

        Assert.All(addresses, a => Assert.Equal(Address, a));
        Assert.Equal(1, starts);
        await server.StopAsync();
    }

    [Fact]
    public void AStopOrResetForgetsAStartNotYetAskedFor()
    {
        var server = new BackgroundServer("Test server", "not started");
        var starts = 0;
        server.StartWhenAsked(() => starts++);
        server.Reset();
        // Reading the address would have run the start if it were still registered, so a faulted
        // task and a zero count show it was forgotten.
        Assert.True(server.BaseAddress.IsFaulted);
        server.StartWhenAsked(() => starts++);
        _ = server.StopAsync();
        Assert.True(server.BaseAddress.IsFaulted);
        Assert.Equal(0, starts);
    }

    private sealed class Running : IRunningServer
    {
        public Uri BaseAddress => Address;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
