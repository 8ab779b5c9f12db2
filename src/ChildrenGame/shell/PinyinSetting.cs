using Engine.Storage;

namespace Playroom.Shell;

/// <summary>Whether poems, riddles, idioms and encyclopaedia entries show pinyin over their characters: a parent's choice, kept in the store.</summary>
/// <remarks>Screens read it each time they show a question, so a change made in the parents' corner needs no event.</remarks>
public static class PinyinSetting
{
    /// <summary>Stored key: 1 shows pinyin, 0 (or absent) hides it.</summary>
    public const string Key = "PinyinOn";

    public static bool Enabled
    {
        get => Prefs.GetInt(Key, 0) == 1;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
