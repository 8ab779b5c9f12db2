namespace Playroom.Platform.Http;

/// <summary>What a request fetches; it picks the time-out and the largest body accepted.</summary>
public enum HttpRequestKind
{
    /// <summary>A content text file.</summary>
    Content,

    /// <summary>A picture.</summary>
    Picture,
}
