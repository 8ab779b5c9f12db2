namespace Engine.Storage;

/// <summary>The persistent key-value store: integer and text values by key. Every write is durable when it returns.</summary>
public interface IKeyValueStore
{
    /// <summary>The keys held now.</summary>
    IReadOnlyCollection<string> Keys { get; }

    bool HasKey(string key);

    /// <summary>The stored integer, or <paramref name="fallback"/> when absent or stored as text.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>The stored text, or <paramref name="fallback"/> when absent or stored as an integer.</summary>
    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);
}
