using Playroom.Platform;
using ContentServer;

namespace Playroom.Tests.Platform;

/// <summary>The game library spells the stand-ins' routes itself (it does not reference the server); they must agree.</summary>
public sealed class StandInRoutesTests : OwnProcessTest
{
    [Fact]
    public void TheGameAndTheServerNameTheSameRoutes()
    {
        Assert.Equal(StoreStandIn.LoginPath, StoreApi.LoginPath);
        Assert.Equal(BackOfficeStandIn.WebPath, BackOfficeServerHost.WebPath);
    }
}
