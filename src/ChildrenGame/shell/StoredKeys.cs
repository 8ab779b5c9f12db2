namespace ChildrenGame.Shell;

/// <summary>
/// Every key the game keeps in the persistent key-value store, spelled as stored files already hold them, with the
/// value a fresh install starts from. No other place spells a key.
/// </summary>
public static class StoredKeys
{
    /// <summary>Stamina points.</summary>
    public const string TiLi = "TiLi";

    /// <summary>Local time of the last stamina grant ("yyyy-MM-dd HH:mm:ss").</summary>
    public const string TiliTime = "tiliTime";

    /// <summary>The admitted guest id; present once the first login road has been passed.</summary>
    public const string IsLogin = "IsLogin";

    /// <summary>Which of the four head pictures the profile card shows.</summary>
    public const string HeadIndex = "headIndex";

    /// <summary>Positions in each game's main sequence, from 0.</summary>
    public const string PoetryIndex = "PoetryIndex";

    public const string RiddleIndex = "RiddleIndex";

    public const string ReadIndex = "ReadIndex";

    public const string EncyclopaediaIndex = "EncyclopaediaIndex";

    /// <summary>Stamina a fresh install (and a first login) starts with.</summary>
    public const int TiLiDefault = 30;

    /// <summary>The keys and their defaults on a fresh install ("" for a text key that starts absent).</summary>
    public static readonly IReadOnlyList<(string Key, string Default)> All =
    [
        (TiLi, "30"),
        (TiliTime, string.Empty),
        (IsLogin, "0"),
        (HeadIndex, "0"),
        (PoetryIndex, "0"),
        (RiddleIndex, "0"),
        (ReadIndex, "0"),
        (EncyclopaediaIndex, "0"),
    ];
}
