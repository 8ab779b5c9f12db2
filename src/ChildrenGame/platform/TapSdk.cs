/*
 * Creates each SDK through its factory on first read, then hands out that same instance until it
 * is replaced or the process state is reset.
 */
using Engine;

namespace ChildrenGame.Platform;

/// <summary>The store's login SDK and anti-addiction kit in use. The app installs its stand-ins at start.</summary>
public static class TapSdk
{
    private static ITapLoginSdk? login;
    private static IAntiAddictionKit? kit;

    /// <summary>
    /// Must be set before Login is first read; a throwing factory leaves nothing cached, so a later
    /// read tries again.
    /// </summary>
    public static Func<ITapLoginSdk> LoginFactory { get; set; } = () => throw new InvalidOperationException("No store login SDK is installed.");

    public static Func<IAntiAddictionKit> KitFactory { get; set; } = () => throw new InvalidOperationException("No anti-addiction kit is installed.");

    public static ITapLoginSdk Login
    {
        get => login ??= LoginFactory();
        set => login = value;
    }

    public static IAntiAddictionKit AntiAddiction
    {
        get => kit ??= KitFactory();
        set => kit = value;
    }

    /// <summary>
    /// Drops the instances but keeps the factories, so the next read builds afresh.
    /// </summary>
    static TapSdk() => ProcessState.Register(nameof(TapSdk), () => (login, kit) = (null, null));
}
