namespace Playroom.Platform;

/// <summary>
/// The platform layers installed on the running app: the advertising layer, the store's login SDK and the
/// anti-addiction kit, each made by its factory on first use. Kept with the host's services, so each app starts with
/// the layers its own start installs.
/// </summary>
internal sealed class PlatformLayers
{
    public Func<IAdDispatcher>? AdFactory { get; set; }

    public IAdDispatcher? Ad { get; set; }

    public Func<ITapLoginSdk>? LoginFactory { get; set; }

    public ITapLoginSdk? Login { get; set; }

    public Func<IAntiAddictionKit>? KitFactory { get; set; }

    public IAntiAddictionKit? Kit { get; set; }

    public static PlatformLayers Current => Engine.Hosting.HostServices.Current.Get(() => new PlatformLayers());
}
