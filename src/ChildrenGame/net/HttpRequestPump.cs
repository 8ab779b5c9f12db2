using Engine.Scene;

namespace Playroom.Net;

/// <summary>Pumps the queued HTTP requests once per frame while its object is active.</summary>
public sealed class HttpRequestPump : Component
{
    protected override void Update() => HttpCacheUtil.Instance.PumpRequests();
}
