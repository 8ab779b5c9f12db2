namespace Playroom.Platform;

/// <summary>
/// The store's anti-addiction kit: real-name registration and play-time limits for minors, with its own dialogs.
/// Callbacks run on the main thread.
/// </summary>
public interface IAntiAddictionKit
{
    /// <summary>Initialises the kit; results of every later start come through <paramref name="onResult"/>.</summary>
    void Init(string gameIdentifier, bool useTimeLimit, bool usePaymentLimit, Action<AntiAddictionResult> onResult, Action<string> onError);

    /// <summary>Checks the player; <paramref name="useTapLogin"/> says the player is identified through the store account.</summary>
    void Startup(bool useTapLogin, string userIdentifier);

    /// <summary>Play begins.</summary>
    void EnterGame();

    /// <summary>The player leaves the kit.</summary>
    void Logout();

    /// <summary>Asks whether the player may spend <paramref name="amount"/>.</summary>
    void CheckPayLimit(long amount, Action<PayLimitResult> onResult, Action<string> onError);
}
