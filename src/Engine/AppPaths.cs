namespace Engine;

/// <summary>Folders of the running app; the host owns one.</summary>
public sealed class AppFolders
{
    /// <summary>
    /// The engine's writable per-app folder (key-value store, caches, logs), without a trailing separator. Until the
    /// program sets it, a temporary folder whose name no other user can guess (and so cannot create first).
    /// </summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "ChildrenGame-" + Guid.NewGuid().ToString("N"));

    /// <summary>True when nothing of this run is kept: the data folder could not be written (a full or read-only disk).</summary>
    public bool SavesNothing { get; set; }

    /// <summary>The folder the program runs from.</summary>
    public string AppDataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/');
}

/// <summary>The current host's folders (a detached set before any host exists).</summary>
public static class AppPaths
{
    private static readonly HostValue<AppFolders> Folders = new("AppPaths", () => new AppFolders());

    private static AppFolders Current => Folders.Value;

    /// <inheritdoc cref="AppFolders.PersistentDataPath"/>
    public static string PersistentDataPath
    {
        get => Current.PersistentDataPath;
        set => Current.PersistentDataPath = value;
    }

    /// <inheritdoc cref="AppFolders.SavesNothing"/>
    public static bool SavesNothing => Current.SavesNothing;

    /// <inheritdoc cref="AppFolders.AppDataPath"/>
    public static string AppDataPath
    {
        get => Current.AppDataPath;
        set => Current.AppDataPath = value;
    }
}
