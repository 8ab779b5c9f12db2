namespace Playroom.Platform;

/// <summary>The kit's answer to a spending check: status 1 allows it.</summary>
public sealed record PayLimitResult(int status, string title, string description);
