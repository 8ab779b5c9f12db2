using Engine.Logging;
using Engine;

namespace ChildrenGame.Platform;

/// <summary>The one lazily created dispatcher. The app installs its advertising layer at start.</summary>
public static class AdDispatcher
{
    private static IAdDispatcher? instance;

    /// <summary>Factory used on first use when nothing was installed.</summary>
    public static Func<IAdDispatcher> Factory { get; set; } = () => new NoAdDispatcher();

    public static IAdDispatcher Instance
    {
        get => instance ??= Factory();
        set => instance = value;
    }

    static AdDispatcher() => ProcessState.Register(nameof(AdDispatcher), () => instance = null);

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
