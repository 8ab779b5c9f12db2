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

        (ruby ?? label.GameObject.AddComponent<RubyText>()).Show(text, found[start..(start + count)]);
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
