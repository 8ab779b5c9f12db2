namespace Playroom.Net;

/// <summary>
/// One queued request job. It runs off the main thread; what it answers is its callback step, which the pump runs
/// on the main thread (null when there is nothing to call back).
/// </summary>
public delegate Task<Action?> HttpRequestEvent();
