using Playroom.Media;
using Playroom.Shell.Lobby;
using Playroom.Shell.Scheduler;
using Engine;

namespace Playroom.Shell.Registries;

/// <summary>The registry of framework services, the platform's constant queries and the app's folder paths.</summary>
public sealed class GameApp : SimpleSingleton<GameApp>
{
    /// <summary>Read by the audio manager to choose bundle or packaged loading of its clips; nothing sets it.</summary>
    public bool IsUsedLocalAssetBundle;

    /// <summary>The asset-bundle and resource loader, written by it when created.</summary>
    public GameLoad? GameLoad;

    /// <summary>The framework toast, written by it when created.</summary>
    public CommonHintDlg? CommonHintDlgScript;

    /// <summary>The waiting indicator, written by it on its first frame.</summary>
    public WaitingHint? WaitingHint;

    /// <summary>The timer scheduler, written by the scheduler when created and by the lobby when it adds one.</summary>
    public TimeManager? TimeManagerScript;

    // The product is built as the Android edition; these are constants of that build, not run-time tests.
    public bool IsAndroid => true;

    public bool IsIPhone => false;

    public bool IsMobile => true;

    public bool IsPC => false;

    public bool IsEditor => false;

    public string DataPath => AppPaths.PersistentDataPath + "/" + "ravo" + "/";

    public string GetPlatformFolder(object? target) => MyTools.GetPlatformFolder(target);

    public string AppContentPath() => MyTools.AppContentPath();
}
