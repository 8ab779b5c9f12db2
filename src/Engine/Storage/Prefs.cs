namespace Engine.Storage;

/// <summary>The process's persistent key-value store; the host installs it at start, tests replace it.</summary>
public static class Prefs
{
    private static readonly HostValue<IKeyValueStore> Current = new("Prefs", () => new MemoryKeyValueStore());

    /// <summary>The current host's store (a detached memory store before any host exists).</summary>
    public static IKeyValueStore Store
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
