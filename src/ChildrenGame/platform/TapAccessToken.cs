namespace Playroom.Platform;

/// <summary>The login SDK's access token. Its texts are secrets: <see cref="ToString"/> never shows them.</summary>
public sealed class TapAccessToken(string kid, string accessToken, string macKey)
{
    /// <summary>The token's public key id.</summary>
    public string kid { get; } = kid;

    public string access_token { get; } = accessToken;

    public string mac_key { get; } = macKey;

    public override string ToString() => "TapAccessToken(" + kid + ")";
}
