/*
 * Reads the four shipped content files from the repository and checks each record in them. Json
 * parses a file, then Subjects, Wikis or IdiomInfos maps it to typed records, and Texts flattens
 * those to string arrays for the checks that treat all four files alike. Most tests gather one
 * line per faulty record in a list and pass it to AssertNone, so a single run names them all.
 * Files are read again on each call, and only the lazily loaded font is shared, so the tests need
 * no order.
 */
using System.Text;
using Playroom.Games.Content;
using Playroom.Platform.Json;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// The content files the game ships, read through the game's own parser and record mapper: enough of them, well
/// formed, fair to answer, and every character drawable by the game's CJK font. A failure lists every offending
/// record by file, position (from 0) and text.
/// </summary>
public sealed class ShippedContentTests : OwnProcessTest
{
    /// <summary>
    /// The names carry no extension: the paths and messages add ".txt". Texts chooses the record
    /// type by name, and a name it does not list is read as a quiz file.
    /// </summary>
    private const string Poetry = "PoetryRepair";
    private const string Riddles = "GuessRiddle";
    private const string Encyclopaedia = "Encyclopaedia";
    private const string Idioms = "IdiomFill";

    /// <summary>The game's main CJK font, where the window looks for it first.</summary>
    private static readonly string[] FontPaths =
    [
        "/usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/opentype/lxgw/LXGWWenKai-Regular.ttf",
    ];

    /// <summary>
    /// The font is read at most once per process, when the first font check asks for it. A font
    /// that is not found gives a pair of nulls instead of an exception, so the test itself can say
    /// what to install.
    /// </summary>
    private static readonly Lazy<(string? Path, TrueTypeCmap? Cmap)> Font = new(LoadFont);

    /// <summary>
    /// These are floors, not exact counts, so adding records needs no change here. A new content
    /// file needs a row here and in AllFiles.
    /// </summary>
    public static TheoryData<string, int> Minimums => new()
    {
        { Poetry, 150 },
        { Riddles, 150 },
        { Encyclopaedia, 100 },
        { Idioms, 150 },
    };

    public static TheoryData<string> AllFiles => [Poetry, Riddles, Encyclopaedia, Idioms];

    /// <summary>
    /// The two files whose records map to SubjectInfo: a question, four choices and an Index from 1
    /// naming the right one.
    /// </summary>
    public static TheoryData<string> QuizFiles => [Poetry, Riddles];

    [Theory]
    [MemberData(nameof(Minimums))]
    public void EachFileHoldsEnoughRecords(string name, int minimum)
    {
        var count = Texts(name).Count;
        Assert.True(count >= minimum, $"{name}.txt holds {count} records, fewer than {minimum}");
    }

    /// <summary>The server sends the bytes as they are: a byte-order mark or a broken sequence would reach the parser.</summary>
    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EachFileIsUtf8WithoutAByteOrderMark(string name)
    {
        // Raw bytes are needed here: File.ReadAllText, which the other tests go through, drops a
        // byte-order mark and replaces broken sequences, so neither would show.
        var bytes = File.ReadAllBytes(Path.Combine(GameFixture.RepoContent, name + ".txt"));
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), name + ".txt starts with a byte-order mark");
        try
        {
            // Only the exception matters, so the decoded text is thrown away. Without
            // throwOnInvalidBytes the decoder would put in replacement characters and the test
            // would pass.
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            Assert.Fail(name + ".txt is not valid UTF-8 at byte " + e.Index);
        }
    }

    [Theory]
    [MemberData(nameof(QuizFiles))]
    public void EveryQuestionOffersFourDistinctChoicesAndDoesNotGiveAwayItsAnswer(string name)
    {
        var failures = new List<string>();
        foreach (var (q, i) in Subjects(name).Select((q, i) => (q, i)))
        {
            string[] choices = [q.Answer1, q.Answer2, q.Answer3, q.Answer4];
            var where = $"{name}.txt [{i}] \"{q.Problem}\" ({string.Join(" / ", choices)})";
            if (string.IsNullOrWhiteSpace(q.Problem))
            {
                failures.Add(where + ": empty question");
            }

            if (choices.Any(string.IsNullOrWhiteSpace))
            {
                failures.Add(where + ": an empty choice");
            }

            // Trimming makes two choices that differ only in outer spaces count as one. The checks
            // are independent, so a record with two empty choices is listed both here and above.
            if (choices.Select(c => c.Trim()).Distinct().Count() != 4)
            {
                failures.Add(where + ": choices repeat");
            }

            // Index counts from 1, so Index 3 reads choices[2]. The range test comes first because
            // the else branch uses Index to reach into the array. The Length pattern skips a blank
            // right answer, since every string contains the empty string.
            if (q.Index is < 1 or > 4)
            {
                failures.Add(where + ": Index " + q.Index + " names no choice");
            }
            else if (choices[q.Index - 1].Trim() is { Length: > 0 } right && q.Problem.Contains(right, StringComparison.Ordinal))
            {
                failures.Add(where + ": the question contains its answer \"" + right + "\"");
            }
        }

        AssertNone(failures);
    }

    [Fact]
    public void EveryIdiomFitsTheSlotsAndItsExplanationDoesNotGiveAwayTheMissingCharacter()
    {
        var failures = new List<string>();
        foreach (var (idiom, i) in IdiomInfos().Select((x, i) => (x, i)))
        {
            var where = $"{Idioms}.txt [{i}] {idiom.idiom} (index {idiom.index}) \"{idiom.explain}\"";
            // Runes, not chars: a character outside the basic plane is two UTF-16 units but fills
            // one slot. The two early exits below protect chars[idiom.index - 1], which needs four
            // entries and an index from 1 to 4.
            var chars = idiom.idiom.EnumerateRunes().ToList();
            if (chars.Count != 4 || chars.Any(c => !Rune.IsLetter(c)))
            {
                failures.Add(where + ": not four characters");
                continue;
            }

            if (idiom.index is < 1 or > 4)
            {
                failures.Add(where + ": index names no character");
                continue;
            }

            if (string.IsNullOrWhiteSpace(idiom.explain))
            {
                failures.Add(where + ": no explanation");
            }

            var hidden = chars[idiom.index - 1].ToString();
            if (idiom.explain.Contains(hidden, StringComparison.Ordinal))
            {
                failures.Add(where + ": the explanation contains the missing character " + hidden);
            }

            // The hidden character always counts itself once, so only a second occurrence is a
            // fault. In 一心一意, index 1 hides 一, which is seen again in slot 3 (count 2, reported),
            // while index 2 hides 心 (count 1, accepted).
            if (chars.Count(c => c.ToString() == hidden) > 1)
            {
                failures.Add(where + ": the missing character " + hidden + " shows in another slot");
            }
        }

        AssertNone(failures);
    }

    /// <summary>
    /// A couplet asked one way and then the other hands the child the second answer: the first question showed it.
    /// Within 20 questions no couplet comes twice.
    /// </summary>
    [Fact]
    public void NoCoupletIsAskedTwiceWithinTwentyQuestions() => AssertNone(CoupletRepeats(Subjects(Poetry), 20));

    /// <summary>
    /// Tests CoupletRepeats itself on made-up questions, so that an empty result for the shipped
    /// file means something.
    /// </summary>
    [Fact]
    public void TheCoupletCheckCatchesALineAskedBothWays()
    {
        SubjectInfo Ask(string problem, string right) =>
            new() { Problem = problem, Answer1 = right, Answer2 = "处处闻啼鸟", Answer3 = "低头思故乡", Answer4 = "春来发几枝", Index = 1 };
        // Both questions fill in to 床前明月光疑是地上霜, one with the second line blank and one with the
        // first.
        List<SubjectInfo> pair = [Ask("《静夜思》李白：床前明月光，____。", "疑是地上霜"), Ask("《静夜思》李白：____，疑是地上霜。", "床前明月光")];
        Assert.Single(CoupletRepeats(pair, 20));
        // With a window of 0 no later question is near enough to compare, so even the same pair
        // gives nothing.
        Assert.Empty(CoupletRepeats(pair, 0));
        // Same poem and title but another couplet: the filled lines differ, so it is not a repeat.
        Assert.Empty(CoupletRepeats([pair[0], Ask("《静夜思》李白：举头望明月，____。", "低头思故乡")], 20));
    }

    [Fact]
    public void EveryEncyclopaediaEntryHasATitleAndABody()
    {
        // Positions are attached before the filter, so the number reported is the place in the
        // file and not the place among the failures.
        var failures = Wikis()
            .Select((w, i) => (w, i))
            .Where(x => string.IsNullOrWhiteSpace(x.w.Problem) || string.IsNullOrWhiteSpace(x.w.Answer))
            .Select(x => $"{Encyclopaedia}.txt [{x.i}] \"{x.w.Problem}\": empty title or body")
            .ToList();
        AssertNone(failures);
    }

    /// <summary>
    /// Every entry names its own picture, a file of the image folder the server serves that the game's decoder reads,
    /// square and at the size the generator writes (a picture of another entry or a stray size is a slip).
    /// </summary>
    [Fact]
    public void EveryEncyclopaediaEntryHasItsOwnPictureThatDecodes()
    {
        var failures = new List<string>();
        // Maps each picture name to the last record that used it. A third use is therefore
        // reported against the second. The comparison is ordinal, so names that differ only in
        // case are two pictures.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (w, i) in Wikis().Select((w, i) => (w, i)))
        {
            var where = $"{Encyclopaedia}.txt [{i}] \"{w.Problem}\"";
            if (string.IsNullOrEmpty(w.Picture))
            {
                failures.Add(where + ": no picture");
                continue;
            }

            if (seen.TryGetValue(w.Picture, out var other))
            {
                failures.Add($"{where}: picture \"{w.Picture}\" is also record {other}'s");
            }

            // Noted before the file is looked for, so a name counts as seen even when its picture
            // is missing or damaged.
            seen[w.Picture] = i;
            var file = Path.Combine(GameFixture.RepoContent, "Image", w.Picture + ".png");
            if (!File.Exists(file))
            {
                failures.Add($"{where}: {file} is missing");
                continue;
            }

            try
            {
                var picture = Engine.Rendering.Texture2D.Decode(File.ReadAllBytes(file));
                // Size is checked first because the pixel positions below assume it: (180, 180) is
                // the middle of a 360x360 picture and must not be fully transparent, while the
                // corner (0, 0) must be.
                if (picture.Width != 360 || picture.Height != 360)
                {
                    failures.Add($"{where}: {w.Picture}.png is {picture.Width}x{picture.Height}, expected 360x360");
                }
                else if (picture.GetPixel(180, 180).A == 0 || picture.GetPixel(0, 0).A != 0)
                {
                    failures.Add($"{where}: {w.Picture}.png is not a tile with clear corners");
                }
            }
            catch (Exception e)
            {
                // A picture that fails to decode becomes one more line, so the loop still reaches
                // the records after it.
                failures.Add($"{where}: {w.Picture}.png does not decode: {e.Message}");
            }
        }

        // Counts distinct names, so at least 101 are needed. This also stops an empty list from
        // passing for want of anything to check.
        Assert.True(seen.Count > 100, "only " + seen.Count + " pictures");
        AssertNone(failures);
    }

    /// <summary>A child who always picks the same position should not do well: the right positions come about equally often.</summary>
    [Theory]
    [MemberData(nameof(QuizFiles))]
    [InlineData(Idioms)]
    public void RightPositionsAreSpreadEvenlyOverTheFour(string name)
    {
        var positions = name == Idioms ? IdiomInfos().Select(x => x.index).ToList() : Subjects(name).Select(q => q.Index).ToList();
        // Each position may stray 15% from a quarter of the records, with both bounds rounded
        // inwards. For 150 records the quarter is 37.5, the bounds 31.875 and 43.125, and each
        // position must occur 32 to 43 times. Dividing by 4.0 keeps the fraction.
        var quarter = positions.Count / 4.0;
        var low = (int)Math.Ceiling(quarter * 0.85);
        var high = (int)Math.Floor(quarter * 1.15);
        var counts = Enumerable.Range(1, 4).Select(p => positions.Count(x => x == p)).ToArray();
        var uneven = Enumerable.Range(1, 4).Where(p => counts[p - 1] < low || counts[p - 1] > high).ToList();
        Assert.True(
            uneven.Count == 0,
            $"{name}.txt: right positions 1-4 occur {string.Join(", ", counts)} times of {positions.Count}; each should be {low}-{high}; uneven: {string.Join(", ", uneven)}");
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void NoQuestionIsAskedTwice(string name)
    {
        // The first text is the question, title or idiom. Normalising it makes two that differ
        // only in spacing or punctuation count as a repeat.
        var keys = Texts(name).Select(t => Normalised(t[0])).ToList();
        var failures = keys
            .Select((k, i) => (k, i))
            .GroupBy(x => x.k)
            .Where(g => g.Count() > 1)
            .Select(g => $"{name}.txt [{string.Join(", ", g.Select(x => x.i))}] repeat \"{g.Key}\"")
            .ToList();
        AssertNone(failures);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EveryCharacterIsDrawnByTheGameFont(string name)
    {
        var (path, cmap) = Font.Value;
        // A missing font fails the test instead of skipping it, as the content would otherwise go
        // unchecked without notice.
        if (cmap == null)
        {
            Assert.Fail(
                "The game's CJK font LXGW WenKai (package fonts-lxgw-wenkai) was not found at "
                + string.Join(", ", FontPaths) + " nor below /usr/share/fonts, so the content cannot be checked against it; "
                + ".ci/install.sh installs it.");
        }

        var failures = new List<string>();
        foreach (var (texts, i) in Texts(name).Select((t, i) => (t, i)))
        {
            foreach (var text in texts)
            {
                // Control characters such as line breaks are left out because they are not drawn.
                // Runes join surrogate pairs into the whole code points that the font's table is
                // keyed by.
                var missing = text.EnumerateRunes()
                    .Where(r => !Rune.IsControl(r) && !cmap.Maps(r.Value))
                    .Distinct()
                    .Select(r => $"{r} U+{r.Value:X4}")
                    .ToList();
                if (missing.Count > 0)
                {
                    failures.Add($"{name}.txt [{i}] \"{text}\": {string.Join(", ", missing)} not in {path}");
                }
            }
        }

        AssertNone(failures);
    }

    /// <summary>
    /// Pairs of questions at most <paramref name="window"/> apart that ask the same couplet (the blank filled in, the
    /// title left out, punctuation ignored).
    /// </summary>
    private static List<string> CoupletRepeats(IReadOnlyList<SubjectInfo> questions, int window)
    {
        // An Index outside 1 to 4 fills the blank with nothing instead of throwing; the quiz test
        // reports such a record.
        string Right(SubjectInfo q) => q.Index is >= 1 and <= 4 ? new[] { q.Answer1, q.Answer2, q.Answer3, q.Answer4 }[q.Index - 1] : "";
        // Keeps what follows the first full-width colon, which drops title and poet. With no colon
        // IndexOf gives -1, the slice starts at 0 and the whole text is kept.
        string Lines(SubjectInfo q) => q.Problem[(q.Problem.IndexOf('：', StringComparison.Ordinal) + 1)..];
        // The blank must be filled before normalising, because underscores are punctuation and
        // would be stripped, leaving nothing to replace.
        var filled = questions.Select(q => Normalised(Lines(q).Replace("____", Right(q), StringComparison.Ordinal))).ToList();
        var failures = new List<string>();
        for (var i = 0; i < questions.Count; i++)
        {
            // Looks only forwards, so each pair is reported once. With a window of 20, question 0
            // is compared with questions 1 to 20.
            for (var j = i + 1; j < questions.Count && j <= i + window; j++)
            {
                if (filled[i] == filled[j])
                {
                    failures.Add($"{Poetry}.txt [{i}] \"{questions[i].Problem}\" and [{j}] \"{questions[j].Problem}\" ask the same couplet");
                }
            }
        }

        return failures;
    }

    private static void AssertNone(List<string> failures) =>
        Assert.True(failures.Count == 0, failures.Count + " problems:\n" + string.Join("\n", failures));

    /// <summary>
    /// Drops Unicode punctuation, which covers 《》，。 and the underscore as well as ASCII marks.
    /// Symbols such as + are not punctuation and stay.
    /// </summary>
    private static string Normalised(string text) =>
        new(text.Where(c => !char.IsWhiteSpace(c) && !char.IsPunctuation(c)).ToArray());

    /// <summary>The file parsed as the loader parses a downloaded body.</summary>
    private static JsonValue? Json(string name) =>
        JsonValue.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt")));

    private static List<SubjectInfo> Subjects(string name) => JsonMapper.ToList<SubjectInfo>(Json(name));

    private static List<WikiInfo> Wikis() => JsonMapper.ToList<WikiInfo>(Json(Encyclopaedia));

    private static List<IdiomInfo> IdiomInfos() => JsonMapper.ToList<IdiomInfo>(Json(Idioms));

    /// <summary>Each record's shown texts, the question (or idiom) first.</summary>
    private static List<string[]> Texts(string name) => name switch
    {
        Encyclopaedia => Wikis().Select(w => new[] { w.Problem, w.Answer }).ToList(),
        Idioms => IdiomInfos().Select(x => new[] { x.idiom, x.explain }).ToList(),
        _ => Subjects(name).Select(q => new[] { q.Problem, q.Answer1, q.Answer2, q.Answer3, q.Answer4 }).ToList(),
    };

    private static (string? Path, TrueTypeCmap? Cmap) LoadFont()
    {
        var path = FontPaths.FirstOrDefault(File.Exists);
        if (path == null && Directory.Exists("/usr/share/fonts"))
        {
            // Fallback for a font installed in another folder or with another extension. The
            // Directory.Exists test above is needed because enumerating a folder that does not
            // exist throws.
            path = Directory.EnumerateFiles("/usr/share/fonts", "LXGWWenKai-Regular*", SearchOption.AllDirectories).FirstOrDefault();
        }

        // Path and table are both null or both set, so callers need to test only one of them.
        return path == null ? ((string?)null, (TrueTypeCmap?)null) : (path, TrueTypeCmap.Read(path));
    }
}
