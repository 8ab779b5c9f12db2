namespace Playroom.Platform;

/// <summary>
/// The store's login SDK. Every callback runs on the main thread, exactly one of the two per call, in a later
/// frame or at once.
/// </summary>
public interface ITapLoginSdk
{
    /// <summary>Initialises the SDK with the app's client id.</summary>
    void Init(string clientId);

    /// <summary>The token kept from an earlier login (none when there is none), or an error.</summary>
    void GetCurrentAccessToken(Action<TapAccessToken?> done, Action<string> failed);

    /// <summary>Shows the store's login screen; the token once the player authorises, or an error (closed, failed).</summary>
    void Login(Action<TapAccessToken?> done, Action<string> failed);

    /// <summary>Signs the player out and forgets the kept token.</summary>
    void Logout();
}
