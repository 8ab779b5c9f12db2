using Microsoft.Extensions.Hosting;

namespace ContentServer;

/// <summary>A host lifetime that leaves process signals alone: the code that started the host also stops it.</summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
