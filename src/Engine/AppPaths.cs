namespace Engine;

/// <summary>Folders of the running app.</summary>
public static class AppPaths
{
    /// <summary>The engine's writable per-app folder (key-value store, caches, logs), without a trailing separator.</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "ChildrenGame");

    /// <summary>The folder the program runs from.</summary>
    public static string AppDataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/');
}
