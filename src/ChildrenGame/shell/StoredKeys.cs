namespace Playroom.Shell;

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

    /// <summary>The puzzle's starting level, 0 to 2.</summary>
    public const string PuzzleLevel = "PuzzleLevel";

    /// <summary>The puzzle's picture: 0 the opening one, 1 to 10 the chooser's entry last confirmed.</summary>
    public const string PuzzlePicture = "PuzzlePicture";

    /// <summary>Per level and picture records of the puzzle, e.g. "PuzzleBestTimeEasyPic1" (seconds), "PuzzleFewestMovesEasyPic1".</summary>
    public const string PuzzleBestTimePrefix = "PuzzleBestTime";

    public const string PuzzleFewestMovesPrefix = "PuzzleFewestMoves";

    /// <summary>Per game: the how-to-play pictures were seen (1), e.g. "HowToSeen_3".</summary>
    public const string HowToSeenPrefix = "HowToSeen_";

    /// <summary>The parents' limit on play a day in minutes (0: none), and the local day ("yyyy-MM-dd") a parent lifted it.</summary>
    public const string PlayLimitMinutes = "PlayLimitMinutes";

    public const string PlayLimitLifted = "PlayLimitLifted";

    /// <summary>The version of the privacy policy a parent agreed to (0: none yet), and when (UTC, ISO 8601).</summary>
    public const string ConsentVersion = "PolicyConsentVersion";

    public const string ConsentTime = "PolicyConsentTime";

    /// <summary>Until when (UTC, ISO 8601) the parents' gate rests after three wrong answers.</summary>
    public const string GatePausedUntil = "ParentGatePausedUntil";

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
        (PuzzleLevel, "0"),
        (PuzzlePicture, "0"),
        (PinyinSetting.Key, "0"),
        (PlayLimitMinutes, "0"),
        (PlayLimitLifted, string.Empty),
        (ConsentVersion, "0"),
        (ConsentTime, string.Empty),
        (GatePausedUntil, string.Empty),
    ];

    /// <summary>Families of keys named by a prefix and what follows it; absent until first written.</summary>
    public static readonly IReadOnlyList<string> Prefixes = [PuzzleBestTimePrefix, PuzzleFewestMovesPrefix, HowToSeenPrefix];

    /// <summary>
    /// Keys the whole family shares: the login, and what a parent did for all the children (the consent to the policy
    /// and the gate's pause, which a child must not undo by picking a sibling). Every other key of the table belongs
    /// to one child.
    /// </summary>
    public static readonly IReadOnlyList<string> Family = [IsLogin, ConsentVersion, ConsentTime, GatePausedUntil];

    /// <summary>
    /// Whether <paramref name="key"/> is kept per child (in the store of the child playing). A key the table does not
    /// know stays with the family, so a key added elsewhere never lands in one child's store by accident.
    /// </summary>
    public static bool BelongsToChild(string key) => IsKnown(key) && !Family.Contains(key);

    /// <summary>Whether <paramref name="key"/> is one of the game's keys.</summary>
    public static bool IsKnown(string key) =>
        All.Any(k => k.Key == key) || Prefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal));
}
