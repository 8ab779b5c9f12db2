using System.Globalization;
using Playroom.Platform.Json;
using Engine.Logging;

namespace Playroom.Games.Content;

/// <summary>
/// Reads the records of a parsed content file. A bad record (a field missing or of the wrong kind, or a record the
/// screen cannot show) is left out with one warning line naming the file, the record's position (from 0) and why;
/// the others are kept. A file that yields no record at all says why, so its load can end as a failed one.
/// </summary>
public static class ContentRecords
{
    /// <summary>Start of every skip line: "Content: PoetryRepair record 12 skipped: field "Index" is text, expected a number".</summary>
    public const string Prefix = "Content: ";

    /// <summary>Start of the reason of a file whose top level is not an array.</summary>
    public const string NotRecordsPrefix = "Content file is not an array of records: ";

    /// <summary>Start of the reason of a file none of whose records can be shown.</summary>
    public const string NoneUsablePrefix = "Content file holds no usable record: ";

    /// <summary>Skip lines one file may write; past them one line counts the rest, so a broken file cannot flood the log.</summary>
    public const int MaxSkipLines = 100;

    /// <summary>
    /// The usable records of the content file <paramref name="name"/>. <paramref name="failure"/> is null when there
    /// is at least one, else the reason the file is of no use (for the loader's log line and the screen's retry).
    /// </summary>
    public static List<T> Read<T>(JsonValue? root, string name, out string? failure)
        where T : class, IContentRecord
    {
        if (root is not { IsArray: true })
        {
            failure = NotRecordsPrefix + "it holds " + JsonRecords.Found(root);
            return [];
        }

        if (root.Count == 0)
        {
            failure = ChildrenLoadConfig.NoRecordsText;
            return [];
        }

        var skipped = 0;
        var records = JsonMapper.ToRecords<T>(
            root,
            (index, why) =>
            {
                if (++skipped <= MaxSkipLines)
                {
                    Log.Warning(SkipLine(name, index, why));
                }
            },
            r => r.Unusable());
        if (skipped > MaxSkipLines)
        {
            Log.Warning(Prefix + name + ": " + (skipped - MaxSkipLines).ToString(CultureInfo.InvariantCulture) + " more records skipped, not listed");
        }

        failure = records.Count == 0
            ? NoneUsablePrefix + root.Count.ToString(CultureInfo.InvariantCulture) + (root.Count == 1 ? " record, skipped" : " records, all skipped")
            : null;
        return records;
    }

    /// <summary>The warning of one skipped record; a reason quoting the file (a stray key) is cut to a log line's length.</summary>
    public static string SkipLine(string name, int index, string why) =>
        Prefix + name + " record " + index.ToString(CultureInfo.InvariantCulture) + " skipped: " + Log.Quote(why);

    /// <summary>"field "Index" is 5, expected 1 to 4" when the number names no position from 1 to <paramref name="last"/>.</summary>
    internal static string? OutsidePositions(string field, int value, int last) =>
        value >= 1 && value <= last ? null : Field(field) + " is " + value.ToString(CultureInfo.InvariantCulture) + ", expected 1 to " + last.ToString(CultureInfo.InvariantCulture);

    /// <summary>"field "Answer2" is empty" for a text of nothing but white space.</summary>
    internal static string? Empty(string field, string text) => string.IsNullOrWhiteSpace(text) ? Field(field) + " is empty" : null;

    internal static string Field(string name) => "field \"" + name + "\"";

    /// <summary>"1 character", "3 characters".</summary>
    internal static string Count(int n, string thing) => n.ToString(CultureInfo.InvariantCulture) + " " + thing + (n == 1 ? string.Empty : "s");
}
