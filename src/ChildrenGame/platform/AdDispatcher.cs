using Engine.Logging;

namespace Playroom.Platform;

/// <summary>The one lazily created dispatcher. The app installs its advertising layer at start.</summary>
public static class AdDispatcher
{
    /// <summary>Factory used on first use when nothing was installed.</summary>
    public static Func<IAdDispatcher> Factory
    {
        get => PlatformLayers.Current.AdFactory ?? (() => new NoAdDispatcher());
        set => PlatformLayers.Current.AdFactory = value;
    }

    public static IAdDispatcher Instance
    {
        get => PlatformLayers.Current.Ad ??= Factory();
        set => PlatformLayers.Current.Ad = value;
    }

    /// <summary>No advertising layer: commands are logged and never complete.</summary>
    private sealed class NoAdDispatcher : IAdDispatcher
    {
        public void Command(string command, Action? onComplete = null) => Log.Info("ad command without an advertising layer: " + command);

        public void Command(string command, Action? onComplete, Action<RewardMiss>? onMissed)
        {
            Command(command, onComplete);
            onMissed?.Invoke(RewardMiss.Failed);
        }

        public void SetSplashUserData(string userData)
        {
        }
    }
}
