/*
 * Feeds good and damaged content files to the record readers and compares the kept records, the
 * failure text and the logged warnings with what is expected. The Formats table drives it: each
 * entry holds a format's fields, three good records and a Read function that hides whether
 * ContentRecords or PinyinBook does the reading. Theory data carry names, by which a test looks up
 * its Format and Mutation again. A typical test damages the middle record with Replace, joins the
 * three with File, calls Read, and checks the result against Print and Warnings.
 */
using System.Globalization;
using Playroom.Games.Content;
using Playroom.Platform.Json;
using Engine.Logging;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// One bad record of a content file costs only that record. Every field of every format gets a value of the wrong
/// kind (or none, or null), and the middle one of three records is skipped with one warning naming the file, the
/// record and the field, while the records before and after it are kept whole; a key the record does not know costs
/// nothing. A file with no usable record says why, so its load can fail as a failed request does.
/// </summary>
[Collection("Global")]
public sealed class ContentRecordsTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The tests compare whole lists of warnings, so the log must hold only the lines of the
    /// current case. xUnit creates the class anew for each case, which gives each its own
    /// GlobalState, released in Dispose.
    /// </summary>
    private readonly GlobalState global = new();

    public void Dispose() => global.Dispose();

    /// <summary>
    /// The kind of a field decides which mutations apply to it, which word the warning expects and
    /// how Print writes its value.
    /// </summary>
    public enum Kind
    {
        Text,
        Number,
        /// <summary>
        /// An array whose items must all be text, such as the readings of a poem's characters.
        /// </summary>
        Texts,
    }

    /// <summary>
    /// A content format: its fields, three good records, and how the game reads a file of it, which gives each kept
    /// record as its field values in field order ("|" between fields, "," between the items of a list).
    /// </summary>
    private sealed record Format(string Name, (string Field, Kind Kind)[] Fields, string[] Good, Func<JsonValue, (List<string> Kept, string? Failure)> Read);

    /// <summary>
    /// Two formats share this shape and differ only in name. The name is passed on to
    /// ContentRecords.Read, since the warnings are expected to carry it.
    /// </summary>
    private static Format Quiz(string name) => new(
        name,
        [("Problem", Kind.Text), ("Answer1", Kind.Text), ("Answer2", Kind.Text), ("Answer3", Kind.Text), ("Answer4", Kind.Text), ("Index", Kind.Number)],
        [
            """{"Problem": "第一题", "Answer1": "甲", "Answer2": "乙", "Answer3": "丙", "Answer4": "丁", "Index": 2}""",
            """{"Problem": "第二题", "Answer1": "一", "Answer2": "二", "Answer3": "三", "Answer4": "四", "Index": 4}""",
            """{"Problem": "第三题", "Answer1": "日", "Answer2": "月", "Answer3": "星", "Answer4": "云", "Index": 1}""",
        ],
        root => Records<SubjectInfo>(root, name, q => [q.Problem, q.Answer1, q.Answer2, q.Answer3, q.Answer4, Number(q.Index)]));

    /// <summary>
    /// The order in Fields must match the order in which the format's reader lists its values,
    /// because both sides are compared as joined strings. Fields holds required fields only: the
    /// optional Picture of Encyclopaedia is left out, since the "missing" and "null" mutations
    /// expect a warning for each field listed. Names must be unique, as tests find a format with
    /// Single. The three good records differ from each other, so a test can tell which of them was
    /// kept.
    /// </summary>
    private static readonly Format[] Formats =
    [
        Quiz("PoetryRepair"),
        Quiz("GuessRiddle"),
        new(
            "IdiomFill",
            [("idiom", Kind.Text), ("index", Kind.Number), ("explain", Kind.Text)],
            [
                """{"idiom": "守株待兔", "index": 1, "explain": "等兔子"}""",
                """{"idiom": "精卫填海", "index": 3, "explain": "小鸟填海"}""",
                """{"idiom": "一心一意", "index": 4, "explain": "只想一件事"}""",
            ],
            root => Records<IdiomInfo>(root, "IdiomFill", x => [x.idiom, Number(x.index), x.explain])),
        new(
            "Encyclopaedia",
            [("Problem", Kind.Text), ("Answer", Kind.Text)],
            [
                """{"Problem": "太阳", "Answer": "太阳是一颗恒星。"}""",
                """{"Problem": "熊猫", "Answer": "熊猫爱吃竹子。"}""",
                """{"Problem": "月亮", "Answer": "月亮绕着地球转。"}""",
            ],
            root => Records<WikiInfo>(root, "Encyclopaedia", w => [w.Problem, w.Answer])),
        new(
            PinyinBook.ContentName,
            [(PinyinBook.TextKey, Kind.Text), (PinyinBook.ReadingsKey, Kind.Texts)],
            [
                """{"Text": "低头", "Readings": ["dī", "tóu"]}""",
                """{"Text": "长大", "Readings": ["zhǎng", "dà"]}""",
                """{"Text": "还乡", "Readings": ["huán", "xiāng"]}""",
            ],
            Pinyin),
    ];

    /// <summary>A wrong value for a field of some kinds: its JSON (null: the key is left out) and what the warning then says.</summary>
    private sealed record Mutation(Kind[] Kinds, string? Json, Func<Kind, string> Says);

    /// <summary>
    /// The expected half of a warning. A mutation supplies the found half, so a number put in
    /// Readings gives "is a number, expected an array".
    /// </summary>
    private static string Word(Kind kind) => kind switch
    {
        Kind.Text => "text",
        Kind.Number => "a number",
        _ => "an array",
    };

    /// <summary>
    /// Keyed by the name that appears in the theory data. Kinds limits a mutation to fields for
    /// which its value really is wrong: an array is a fault for text or a number but not for a
    /// list, and a fraction is tried on numbers alone, where the warning quotes the value itself. A
    /// Json of null leaves the key out, while the text "null" keeps the key with a null value, and
    /// the two expect different warnings.
    /// </summary>
    private static readonly Dictionary<string, Mutation> Mutations = new()
    {
        ["number as text"] = new([Kind.Number], "\"2\"", k => "is text, expected " + Word(k)),
        ["text as number"] = new([Kind.Text, Kind.Texts], "42", k => "is a number, expected " + Word(k)),
        ["object instead of array"] = new([Kind.Texts], """{"0": "dī"}""", k => "is an object, expected " + Word(k)),
        ["object instead of a value"] = new([Kind.Text, Kind.Number], """{"value": "一"}""", k => "is an object, expected " + Word(k)),
        ["array instead of a value"] = new([Kind.Text, Kind.Number], """["一"]""", k => "is an array, expected " + Word(k)),
        ["true instead of a value"] = new([Kind.Text, Kind.Number], "true", k => "is true or false, expected " + Word(k)),
        ["fraction"] = new([Kind.Number], "2.5", _ => "is 2.5, expected a whole number"),
        ["null"] = new([Kind.Text, Kind.Number, Kind.Texts], "null", k => "is null, expected " + Word(k)),
        ["missing"] = new([Kind.Text, Kind.Number, Kind.Texts], null, _ => "is missing"),
        ["item of the wrong kind"] = new([Kind.Texts], """["dī", 5]""", _ => "item 1 is a number, expected text"),
        ["null item"] = new([Kind.Texts], """["dī", null]""", _ => "item 1 is null, expected text"),
    };

    /// <summary>
    /// Crosses each field with the mutations that fit its kind. Text fields get 6, number fields 7
    /// and list fields 6, so a quiz format with five texts and one number yields 5 × 6 + 7 = 37
    /// cases. A new entry in Formats or Mutations is picked up here without further change.
    /// </summary>
    public static TheoryData<string, string, string> WrongFields()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var format in Formats)
        {
            foreach (var (field, kind) in format.Fields)
            {
                foreach (var (name, mutation) in Mutations.Where(m => m.Value.Kinds.Contains(kind)))
                {
                    data.Add(format.Name, field, name);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WrongFields))]
    public void AFieldOfTheWrongKindSkipsItsRecordWithOneWarningAndKeepsTheOthers(string formatName, string field, string mutationName)
    {
        var format = Formats.Single(f => f.Name == formatName);
        var mutation = Mutations[mutationName];
        var kind = format.Fields.Single(f => f.Field == field).Kind;
        // Only this one field differs from a good record, so the warning can have no other cause.
        var bad = Replace(Parse(format.Good[1]), field, mutation.Json);

        var (kept, failure) = format.Read(File(Parse(format.Good[0]), bad, Parse(format.Good[2])));

        Assert.Null(failure);
        // Records 0 and 2 must come back complete and in file order, which shows that reading went
        // on after the bad one.
        Assert.Equal([Print(format, 0), Print(format, 2)], kept);
        // Records are counted from 0, so the middle one of three is record 1. Comparing the whole
        // list also proves that there was exactly one warning.
        Assert.Equal([ContentRecords.Prefix + format.Name + " record 1 skipped: field \"" + field + "\" " + mutation.Says(kind)], Warnings());
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Here the whole record is replaced rather than a field. The third value is the word the
    /// warning uses for what it found.
    /// </summary>
    public static TheoryData<string, string, string> WrongRecords()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var format in Formats)
        {
            data.Add(format.Name, """["第二题", 4]""", "an array");
            data.Add(format.Name, "\"第二题\"", "text");
            data.Add(format.Name, "7", "a number");
            data.Add(format.Name, "null", "null");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WrongRecords))]
    public void ARecordThatIsNoObjectIsSkippedWithOneWarning(string formatName, string record, string found)
    {
        var format = Formats.Single(f => f.Name == formatName);
        var (kept, failure) = format.Read(File(Parse(format.Good[0]), Parse(record), Parse(format.Good[2])));
        Assert.Null(failure);
        Assert.Equal([Print(format, 0), Print(format, 2)], kept);
        Assert.Equal([ContentRecords.Prefix + format.Name + " record 1 skipped: the record is " + found + ", expected an object"], Warnings());
    }

    public static TheoryData<string> FormatNames() => [.. Formats.Select(f => f.Name)];

    /// <summary>A field a later version of the file may carry is no fault: every record stays, whatever that field holds.</summary>
    [Theory]
    [MemberData(nameof(FormatNames))]
    public void AnUnknownExtraFieldIsNoFault(string formatName)
    {
        var format = Formats.Single(f => f.Name == formatName);
        var first = Parse(format.Good[0]);
        first!["Note"] = "以后的版本";
        var middle = Parse(format.Good[1]);
        // The unknown values are awkward on purpose: a nested object with a mixed array here, and
        // a null below.
        middle!["Extra"] = Parse("""{"nested": [1, "二", null]}""");
        middle["Z"] = null;

        var (kept, failure) = format.Read(File(first, middle, Parse(format.Good[2])));

        Assert.Null(failure);
        Assert.Equal([Print(format, 0), Print(format, 1), Print(format, 2)], kept);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The entry's picture came with a later version of the file: left out or null it is no fault (the entry shows its
    /// text alone), while a value of the wrong kind still costs the record like any other field.
    /// </summary>
    [Theory]
    [InlineData(null, "太阳|太阳是一颗恒星。|", null)]
    [InlineData("null", "太阳|太阳是一颗恒星。|", null)]
    [InlineData("\"sun\"", "太阳|太阳是一颗恒星。|sun", null)]
    [InlineData("12", null, "field \"Picture\" is a number, expected text")]
    [InlineData("[\"sun\"]", null, "field \"Picture\" is an array, expected text")]
    public void TheEntrysPictureMayBeLeftOutButNotOfAnotherKind(string? json, string? kept, string? warning)
    {
        var format = Formats.Single(f => f.Name == "Encyclopaedia");
        // Good[0] has no Picture, so this merely makes a copy to work on. Replace changes only
        // keys that are already there, which is why the picture is set separately below.
        var middle = Replace(Parse(format.Good[0]), "Picture", null);
        // A null json leaves the key out, while the text "null" stores a JSON null. Both must keep
        // the record, and a missing picture prints as nothing after the last "|".
        if (json != null)
        {
            middle["Picture"] = Parse(json);
        }

        // Calls ContentRecords directly because the format's own reader prints only Problem and
        // Answer, which would hide the picture.
        var records = ContentRecords.Read<WikiInfo>(File(Parse(format.Good[1]), middle, Parse(format.Good[2])), "Encyclopaedia", out var failure);

        Assert.Null(failure);
        Assert.Equal(kept == null ? 2 : 3, records.Count);
        if (kept != null)
        {
            Assert.Equal(kept, records[1].Problem + "|" + records[1].Answer + "|" + records[1].Picture);
        }

        // The first record has no Picture key, and the property must then be null rather than an
        // empty string.
        Assert.Null(records[0].Picture);
        Assert.Equal(warning == null ? [] : [ContentRecords.Prefix + "Encyclopaedia record 1 skipped: " + warning], Warnings());
    }

    /// <summary>Fields that read well but leave the record unplayable: the games cannot show it, so it is skipped too.</summary>
    public static TheoryData<string, string, string, string> Unusable => new()
    {
        { "PoetryRepair", "Index", "0", "field \"Index\" is 0, expected 1 to 4" },
        { "PoetryRepair", "Index", "5", "field \"Index\" is 5, expected 1 to 4" },
        { "GuessRiddle", "Index", "-1", "field \"Index\" is -1, expected 1 to 4" },
        { "PoetryRepair", "Answer3", "\"\"", "field \"Answer3\" is empty" },
        { "GuessRiddle", "Answer1", "\"  \"", "field \"Answer1\" is empty" },
        { "PoetryRepair", "Problem", "\"\"", "field \"Problem\" is empty" },
        { "IdiomFill", "idiom", "\"画蛇\"", "field \"idiom\" has 2 characters, expected 4" },
        { "IdiomFill", "idiom", "\"一二三四五\"", "field \"idiom\" has 5 characters, expected 4" },
        { "IdiomFill", "index", "0", "field \"index\" is 0, expected 1 to 4" },
        { "IdiomFill", "index", "5", "field \"index\" is 5, expected 1 to 4" },
        { "Encyclopaedia", "Problem", "\"\"", "field \"Problem\" is empty" },
        { "Encyclopaedia", "Answer", "\" \"", "field \"Answer\" is empty" },
        { PinyinBook.ContentName, "Readings", "[\"zhǎng\"]", "field \"Readings\" has 1 reading, expected 2 (one per character of \"Text\")" },
        { PinyinBook.ContentName, "Text", "\"长大了\"", "field \"Readings\" has 2 readings, expected 3 (one per character of \"Text\")" },
    };

    /// <summary>
    /// The damaged field and the one named in the warning can differ: a Text of three characters
    /// beside two readings is reported against Readings, whose count must match the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void ARecordTheScreenCannotShowIsSkippedWithOneWarning(string formatName, string field, string json, string says)
    {
        var format = Formats.Single(f => f.Name == formatName);
        var (kept, failure) = format.Read(File(Parse(format.Good[0]), Replace(Parse(format.Good[1]), field, json), Parse(format.Good[2])));
        Assert.Null(failure);
        Assert.Equal([Print(format, 0), Print(format, 2)], kept);
        Assert.Equal([ContentRecords.Prefix + format.Name + " record 1 skipped: " + says], Warnings());
    }

    /// <summary>
    /// Covers three ways to hold nothing usable: a root that is no array, an empty array, and an
    /// array of bad records only. The last column is the number of warnings, which is 0 unless
    /// there were records to skip.
    /// </summary>
    public static TheoryData<string, string, string, int> UselessFiles()
    {
        var data = new TheoryData<string, string, string, int>();
        foreach (var format in Formats)
        {
            data.Add(format.Name, format.Good[0], ContentRecords.NotRecordsPrefix + "it holds an object", 0);
            data.Add(format.Name, "\"" + format.Name + "\"", ContentRecords.NotRecordsPrefix + "it holds text", 0);
            data.Add(format.Name, "12", ContentRecords.NotRecordsPrefix + "it holds a number", 0);
            data.Add(format.Name, "[]", ChildrenLoadConfig.NoRecordsText, 0);
            data.Add(format.Name, "[null]", ContentRecords.NoneUsablePrefix + "1 record, skipped", 1);
            // An array, an object without its required fields and a text: three different faults,
            // each with its own warning. The failure text counts them together and reads
            // differently from that for a single record.
            data.Add(format.Name, "[[], {}, \"x\"]", ContentRecords.NoneUsablePrefix + "3 records, all skipped", 3);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UselessFiles))]
    public void AFileWithoutAUsableRecordSaysWhy(string formatName, string text, string failure, int skipped)
    {
        var format = Formats.Single(f => f.Name == formatName);
        // Parsed directly and not through File, which would wrap the text in an array and so hide
        // a root of the wrong kind.
        var (kept, why) = format.Read(JsonValue.Parse(text)!);
        Assert.Empty(kept);
        Assert.Equal(failure, why);
        Assert.Equal(skipped, Warnings().Count);
        // Only the start of each line is compared, because the empty object is missing different
        // fields in each format.
        Assert.All(Warnings(), w => Assert.StartsWith(ContentRecords.Prefix + format.Name + " record ", w, StringComparison.Ordinal));
    }

    [Fact]
    public void AFileOfManyBadRecordsListsTheFirstHundredAndCountsTheRest()
    {
        var format = Formats[0];
        // Record 200 is the only good one among 250. It lies well past the point where listing
        // stops, so keeping it proves that records are still read after the warnings are cut off.
        var records = Enumerable.Range(0, 250).Select(i => i == 200 ? Parse(format.Good[0]) : Replace(Parse(format.Good[1]), "Index", "\"4\"")).ToArray();
        var (kept, failure) = format.Read(File(records));
        Assert.Null(failure);
        Assert.Equal([Print(format, 0)], kept);
        var lines = Warnings();
        // One line for each listed skip and one for the count of the rest.
        Assert.Equal(ContentRecords.MaxSkipLines + 1, lines.Count);
        // Records 0 to 99 are all bad, so the hundredth and last listed line belongs to record 99.
        Assert.Equal(ContentRecords.Prefix + "PoetryRepair record 99 skipped: field \"Index\" is text, expected a number", lines[ContentRecords.MaxSkipLines - 1]);
        // 249 bad records less the 100 listed leave 149.
        Assert.Equal(ContentRecords.Prefix + "PoetryRepair: 149 more records skipped, not listed", lines[^1]);
    }

    /// <summary>The shipped files read whole: no record of them is skipped (every skip is a warning).</summary>
    [Theory]
    [MemberData(nameof(FormatNames))]
    public void NoShippedRecordIsSkipped(string formatName)
    {
        var format = Formats.Single(f => f.Name == formatName);
        // The full name is needed because this class has its own method called File.
        var text = System.IO.File.ReadAllText(Path.Combine(GameFixture.RepoContent, formatName + ".txt"));
        var root = JsonValue.Parse(text)!;
        var (_, failure) = format.Read(root);
        Assert.Null(failure);
        // Without a lower limit, a file cut down to a few records would pass as well.
        Assert.True(root.Count > 100);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Filtered from the log at each call and kept in log order, so it must be called after the
    /// read it is to check.
    /// </summary>
    private List<string> Warnings() => global.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    private List<string> Errors() => global.LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>
    /// Used by the readers and by Print alike, so both sides of a comparison write numbers the same
    /// way whatever the culture of the machine.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fits ContentRecords.Read to the shape Format.Read needs: each kept record becomes one string
    /// of its fields joined by "|", and the failure text is passed through unchanged.
    /// </summary>
    private static (List<string>, string?) Records<T>(JsonValue root, string name, Func<T, string[]> fields)
        where T : class, IContentRecord
    {
        var records = ContentRecords.Read<T>(root, name, out var failure);
        return (records.Select(r => string.Join("|", fields(r))).ToList(), failure);
    }

    // Through the pinyin book, as the screens use the file: the kept records are the good texts it has readings for.
    private static (List<string>, string?) Pinyin(JsonValue root)
    {
        // A new book for each call, so readings from an earlier file cannot make a skipped record
        // look kept.
        var book = new PinyinBook();
        var failure = book.Read(root);
        var format = Formats.Single(f => f.Name == PinyinBook.ContentName);
        // The book is asked for each good text in turn, so the result follows the order of Good
        // and not that of the file. A text without readings counts as skipped. A kept one prints
        // like "低头|dī,tóu", the same form Print gives.
        var kept = format.Good.Select(g => (string)Parse(g)![PinyinBook.TextKey])
            .Where(t => book.Lookup(t) != null)
            .Select(t => t + "|" + string.Join(",", book.Lookup(t)!))
            .ToList();
        return (kept, failure);
    }

    /// <summary>The good record's field values as the format's reader prints a kept record.</summary>
    private static string Print(Format format, int good)
    {
        // Built from the JSON and not through the reader under test, so the expected value is
        // independent of it. The first IdiomFill record gives "守株待兔|1|等兔子".
        var record = Parse(format.Good[good])!;
        return string.Join("|", format.Fields.Select(f => f.Kind switch
        {
            Kind.Text => record[f.Field]!.ToText(),
            Kind.Number => Number(record[f.Field]!.ToInt32()),
            _ => string.Join(",", record[f.Field]!.Elements.Select(e => e!.ToText())),
        }));
    }

    private static JsonValue? Parse(string json) => JsonValue.Parse(json);

    /// <summary>A copy of the record with the field set to the JSON value, or left out when that is null.</summary>
    private static JsonValue Replace(JsonValue? record, string field, string? json)
    {
        // Built key by key, so the order of the keys stays the same and the record passed in is
        // left unchanged. A field that the record does not have is not added.
        var copy = JsonValue.CreateObject();
        foreach (var (key, value) in record!.Properties)
        {
            if (key != field)
            {
                copy[key] = value;
            }
            else if (json != null)
            {
                // The text "null" gets here and stores a null value, whereas a null json skips
                // both branches and drops the key.
                copy[key] = Parse(json);
            }
        }

        return copy;
    }

    // Written out and parsed again, as the loader parses a downloaded text.
    private static JsonValue File(params JsonValue?[] records)
    {
        var array = JsonValue.CreateArray();
        foreach (var record in records)
        {
            // Null entries are added as well, so a null record keeps its place and the numbering
            // of those after it holds.
            array.Add(record);
        }

        return JsonValue.Parse(array.ToJson())!;
    }
}
