using Engine.Storage;

namespace Playroom.Shell.Profiles;

/// <summary>
/// The store the game reads and writes: each key goes to the family's store or to the store of the child playing, as
/// <see cref="StoredKeys.BelongsToChild"/> says, so every key keeps its name and no call site knows about profiles.
/// </summary>
public sealed class ProfileScopedStore(IKeyValueStore family, IKeyValueStore child) : IKeyValueStore, IDisposable
{
    public IKeyValueStore Family { get; } = family;

    /// <summary>The store of the child playing; replaced when another child is picked.</summary>
    public IKeyValueStore Child { get; internal set; } = child;

    private IKeyValueStore For(string key) => StoredKeys.BelongsToChild(key) ? Child : Family;

    public IReadOnlyCollection<string> Keys =>
        [.. Family.Keys.Where(k => !StoredKeys.BelongsToChild(k)), .. Child.Keys.Where(StoredKeys.BelongsToChild)];

    public bool HasKey(string key) => For(key).HasKey(key);

    public int GetInt(string key, int fallback = 0) => For(key).GetInt(key, fallback);

    public string GetString(string key, string fallback = "") => For(key).GetString(key, fallback);

    public void SetInt(string key, int value) => For(key).SetInt(key, value);

    public void SetString(string key, string value) => For(key).SetString(key, value);

    public void DeleteKey(string key) => For(key).DeleteKey(key);

    /// <summary>Closes the family's store, as the host closed it before there were profiles; the book closes the child's.</summary>
    public void Dispose() => (Family as IDisposable)?.Dispose();
}
