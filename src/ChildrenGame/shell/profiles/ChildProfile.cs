using System.Globalization;
using System.Text;

namespace Playroom.Shell.Profiles;

/// <summary>One child of the family: a number that names its folder, a name, one of the four heads and an age band.</summary>
public sealed record ChildProfile(int Id, string Name, int Avatar, AgeBand Age)
{
    /// <summary>Longest name kept, in characters.</summary>
    public const int NameLength = 8;

    /// <summary>Names a parent can pick instead of typing one.</summary>
    public static readonly IReadOnlyList<string> Suggestions = ["小宝", "贝贝", "乐乐", "果果", "豆豆", "星星"];

    /// <summary>What each age band reads as.</summary>
    public static readonly IReadOnlyList<string> AgeTitles = ["4–5岁", "6–7岁", "8岁以上"];

    /// <summary>The name as it is kept: no control characters, trimmed, at most <see cref="NameLength"/> characters; null when nothing is left.</summary>
    public static string? CleanName(string? name)
    {
        if (name == null)
        {
            return null;
        }

        var b = new StringBuilder();
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            {
                b.Append(rune.ToString());
            }
        }

        var clean = b.ToString().Trim();
        var info = new StringInfo(clean);
        if (info.LengthInTextElements > NameLength)
        {
            clean = info.SubstringByTextElements(0, NameLength);
        }

        return clean.Length == 0 ? null : clean;
    }

    /// <summary>The stored defaults a new profile of this age band starts with: pinyin for the youngest, an easier puzzle.</summary>
    public IReadOnlyList<(string Key, int Value)> Defaults() =>
    [
        (StoredKeys.HeadIndex, Avatar),
        (PinyinSetting.Key, Age == AgeBand.Young ? 1 : 0),
        (StoredKeys.PuzzleLevel, (int)Age),
    ];
}
