/*
 * Hands out the login SDK and anti-addiction kit held in the current PlatformLayers, making each
 * through its factory on first read.
 */
namespace Playroom.Platform;

/// <summary>The store's login SDK and anti-addiction kit in use. The app installs its stand-ins at start.</summary>
public static class TapSdk
{
    public static Func<ITapLoginSdk> LoginFactory
    {
        // Reading this with nothing installed still succeeds; the exception comes when the
        // returned factory is called.
        get => PlatformLayers.Current.LoginFactory ?? (() => throw new InvalidOperationException("No store login SDK is installed."));
        set => PlatformLayers.Current.LoginFactory = value;
    }

    public static Func<IAntiAddictionKit> KitFactory
    {
        get => PlatformLayers.Current.KitFactory ?? (() => throw new InvalidOperationException("No anti-addiction kit is installed."));
        set => PlatformLayers.Current.KitFactory = value;
    }

    public static ITapLoginSdk Login
    {
        // Once a layer is stored, setting another factory does not replace it; a factory that
        // throws stores nothing, so the next read calls it again.
        get => PlatformLayers.Current.Login ??= LoginFactory();
        set => PlatformLayers.Current.Login = value;
    }

    public static IAntiAddictionKit AntiAddiction
    {
        get => PlatformLayers.Current.Kit ??= KitFactory();
        set => PlatformLayers.Current.Kit = value;
    }
}
