using Playroom.Platform.Json;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Engine.UI;

namespace Playroom.Games.Content;

/// <summary>
/// The pinyin of the texts the poetry, riddle, idiom and encyclopaedia screens show, from the content file "Pinyin": an array of
/// records {"Text", "Readings"} (<see cref="PinyinInfo"/>), the readings one per code point of the text ("" for
/// punctuation and other non-Han characters). It is
/// fetched through the content loader (and its text cache) the first time a screen wants pinyin; a file that is
/// missing or damaged leaves every text without pinyin, with one log line, and is not asked for again in the run.
/// </summary>
public sealed class PinyinBook : SimpleSingleton<PinyinBook>
{
    public const string ContentName = "Pinyin";

    /// <summary>Keys of a record: the text as a screen shows it, and its readings.</summary>
    public const string TextKey = "Text";

    public const string ReadingsKey = "Readings";

    private readonly List<(Text Label, string Text, Action Again)> waiting = [];
    private Dictionary<string, string[]>? readings;
    private bool requested;
    private bool failed;

    /// <summary>Whether the file has arrived and was read.</summary>
    public bool Loaded => readings != null;

    /// <summary>
    /// Least size of a reading in design units: 26 is 17 px in the default 1280 × 720 window, where a syllable's
    /// letters (an ascender or a tone mark to the baseline, three quarters of the size in the game's font) stand 12 px.
    /// </summary>
    public const float MinReadingSize = 25;

    /// <summary>
    /// Shows <paramref name="text"/> on <paramref name="label"/>, with pinyin above it when the parent has turned
    /// pinyin on and the text has readings; otherwise plain. The setting is read on every call.
    /// </summary>
    public void Show(Text? label, string text) => Show(label, text, 0, -1);

    /// <summary>
    /// Shows the characters <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> of
    /// <paramref name="source"/> (code points; -1 for the rest) on <paramref name="label"/>, with their readings in
    /// the whole text when pinyin is on: a character alone has the reading it has in its text.
    /// </summary>
    public void Show(Text? label, string source, int start, int count)
    {
        if (label == null)
        {
            return;
        }

        var runes = source.EnumerateRunes().Select(r => r.ToString()).ToArray();
        start = Math.Clamp(start, 0, runes.Length);
        count = count < 0 ? runes.Length - start : Math.Min(count, runes.Length - start);
        var text = string.Concat(runes.Skip(start).Take(count));
        var ruby = label.GameObject.GetComponent<RubyText>();
        var found = PinyinSetting.Enabled ? Lookup(source) : null;
        if (found == null)
        {
            ruby?.Clear();
            label.Value = text;
            if (PinyinSetting.Enabled && !Loaded && !failed)
            {
                // Shown plain for now; the readings follow when the file arrives.
                waiting.RemoveAll(w => ReferenceEquals(w.Label, label));
                waiting.Add((label, text, () => Show(label, source, start, count)));
                Request();
            }

            return;
        }

        ruby ??= label.GameObject.AddComponent<RubyText>();
        ruby.MinReadingSize = MinReadingSize;
        ruby.Show(text, found[start..(start + count)]);
    }

    /// <summary>
    /// Shows <paramref name="text"/> on <paramref name="label"/>, with pinyin when it is on, for a text the book may not
    /// hold as such (a question with its gap, one character of an idiom): its own readings when the book has them,
    /// else each character takes its reading in <paramref name="whole"/> (the same text with its gap filled) where the
    /// two agree, and any other Han character its most common reading in the book.
    /// </summary>
    public void ShowIn(Text? label, string text, string whole)
    {
        if (label == null)
        {
            return;
        }

        var ruby = label.GameObject.GetComponent<RubyText>();
        var found = PinyinSetting.Enabled && Loaded ? Lookup(text) ?? Aligned(text, whole) : null;
        if (found == null)
        {
            ruby?.Clear();
            label.Value = text;
            if (PinyinSetting.Enabled && !Loaded && !failed)
            {
                waiting.RemoveAll(w => ReferenceEquals(w.Label, label));
                waiting.Add((label, text, () => ShowIn(label, text, whole)));
                Request();
            }

            return;
        }

        ruby ??= label.GameObject.AddComponent<RubyText>();
        ruby.MinReadingSize = MinReadingSize;
        ruby.Show(text, found);
    }

    private static bool IsHan(string s) => char.ConvertToUtf32(s, 0) is (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF);

    // The readings of text lined up with those of whole over their common start and end; null when none is found.
    private string[]? Aligned(string text, string whole)
    {
        var t = text.EnumerateRunes().Select(r => r.ToString()).ToArray();
        var w = whole.EnumerateRunes().Select(r => r.ToString()).ToArray();
        var result = new string[t.Length];
        Array.Fill(result, string.Empty);
        if (Lookup(whole) is { } wr && wr.Length == w.Length)
        {
            var start = 0;
            while (start < t.Length && start < w.Length && t[start] == w[start])
            {
                result[start] = wr[start];
                start++;
            }

            for (var end = 1; end <= t.Length - start && end <= w.Length - start && t[^end] == w[^end]; end++)
            {
                result[t.Length - end] = wr[w.Length - end];
            }
        }

        for (var i = 0; i < t.Length; i++)
        {
            if (result[i].Length == 0 && IsHan(t[i]) && CommonReadings().TryGetValue(t[i], out var r))
            {
                result[i] = r;
            }
        }

        return result.All(string.IsNullOrEmpty) ? null : result;
    }

    private Dictionary<string, string>? common;

    // Each Han character's most frequent reading over the whole book, worked out once per file.
    private Dictionary<string, string> CommonReadings()
    {
        if (common != null)
        {
            return common;
        }

        var counts = new Dictionary<(string Character, string Reading), int>();
        foreach (var (text, textReadings) in readings ?? [])
        {
            var runes = text.EnumerateRunes().Select(r => r.ToString()).ToArray();
            for (var i = 0; i < runes.Length && i < textReadings.Length; i++)
            {
                if (textReadings[i].Length > 0)
                {
                    counts[(runes[i], textReadings[i])] = counts.GetValueOrDefault((runes[i], textReadings[i])) + 1;
                }
            }
        }

        common = counts
            .GroupBy(c => c.Key.Character, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.OrderByDescending(c => c.Value).ThenBy(c => c.Key.Reading, StringComparer.Ordinal).First().Key.Reading, StringComparer.Ordinal);
        return common;
    }

    /// <summary>
    /// Asks for the file whatever the pinyin setting (a screen that always shows readings); <paramref name="arrived"/>
    /// runs once it has been read, at once when it is here already. A file that failed is not asked for again.
    /// </summary>
    public void Require(Action arrived)
    {
        if (Loaded)
        {
            arrived();
            return;
        }

        if (failed)
        {
            return;
        }

        required.Add(arrived);
        Request();
    }

    private readonly List<Action> required = [];

    /// <summary>The readings of <paramref name="text"/>, or null when it has none (or the file is not here).</summary>
    public string[]? Lookup(string text) => readings != null && readings.TryGetValue(text, out var r) ? r : null;

    private void Request()
    {
        if (requested)
        {
            return;
        }

        if (ChildrenGameApp.Instance.loadConfig is not { } loader)
        {
            return;
        }

        requested = true;

        // The loader logs a failed request, a text that is no JSON or a file without a usable record; either way this
        // file is done for the run.
        loader.LoadConfig(ContentName, Read, finished: () =>
        {
            if (readings == null)
            {
                failed = true;
                waiting.Clear();
                required.Clear();
            }
        });
    }

    /// <summary>
    /// Takes the parsed file; a record that cannot be read, or whose readings do not pair off with its text, is left
    /// out with its warning. Returns why the file holds no record (nothing is taken then), or null.
    /// </summary>
    public string? Read(JsonValue json)
    {
        var records = ContentRecords.Read<PinyinInfo>(json, ContentName, out var failure);
        if (failure != null)
        {
            return failure;
        }

        var map = new Dictionary<string, string[]>(records.Count, StringComparer.Ordinal);
        foreach (var record in records)
        {
            map[record.Text] = record.Readings;
        }

        readings = map;
        common = null;
        var arrived = required.ToList();
        required.Clear();
        foreach (var a in arrived)
        {
            a();
        }

        var again = waiting.ToList();
        waiting.Clear();
        foreach (var (label, text, show) in again)
        {
            // A label that moved on to another text meanwhile keeps what it shows.
            if (label.IsAlive && label.Value == text)
            {
                show();
            }
        }

        return null;
    }
}
