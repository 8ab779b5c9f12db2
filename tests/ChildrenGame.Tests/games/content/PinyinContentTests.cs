/*
 * Checks the repository's pinyin file directly through PinyinBook, without starting the app or a
 * server. ShownTexts gathers the texts of the four question files, and two tests look texts up in
 * a freshly read book: one asks for a well-formed reading per character, the other for the exact
 * readings of known phrases. The font test instead compares the letters used in the file with the
 * character map of the font found on the machine. The parsed pinyin file is shared between tests,
 * while the question files are read again whenever ShownTexts is enumerated.
 */
using System.Text;
using System.Text.RegularExpressions;
using Playroom.Games.Content;
using Playroom.Platform.Json;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// The generated pinyin file against the shipped question files: every Han character of every text the poetry, riddle,
/// idiom and encyclopaedia screens show has a tone-marked reading, the game's font draws every reading, and polyphones known to
/// trip the library carry their reading in context. A failure lists every offending text.
/// </summary>
public sealed partial class PinyinContentTests : OwnProcessTest
{
    /// <summary>
    /// Parsed on first use and then shared. The field hides System.IO.File inside this class, so
    /// file reads here need the full name.
    /// </summary>
    private static readonly Lazy<JsonValue> File = new(() =>
        JsonValue.Parse(System.IO.File.ReadAllText(Path.Combine(GameFixture.RepoContent, PinyinBook.ContentName + ".txt")))!);

    /// <summary>
    /// Matches one lower-case syllable with nothing around it. Plain vowels are allowed, so
    /// neutral-tone readings such as "zi" and "bu" pass without a mark, while an empty string, a
    /// space or a tone digit as in "ma3" does not.
    /// </summary>
    [GeneratedRegex("^[a-zāáǎàēéěèīíǐìōóǒòūúǔùüǖǘǚǜńňǹ]+$")]
    private static partial Regex Syllable();

    /// <summary>
    /// A character outside these three ranges, such as 〇 (U+3007), counts as not Han, and the
    /// reading test then demands an empty reading for it.
    /// </summary>
    private static bool IsHan(Rune r) => r.Value is (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF);

    /// <summary>Every text a poetry, riddle, idiom or encyclopaedia screen shows, with where it comes from.</summary>
    private static IEnumerable<(string Where, string Text)> ShownTexts()
    {
        JsonValue Read(string name) => JsonValue.Parse(System.IO.File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt")))!;
        foreach (var name in new[] { "PoetryRepair", "GuessRiddle" })
        {
            foreach (var (q, i) in JsonMapper.ToList<SubjectInfo>(Read(name)).Select((q, i) => (q, i)))
            {
                // Lookup takes a whole text, so the question and its choices are yielded one by
                // one rather than joined.
                foreach (var t in new[] { q.Problem, q.Answer1, q.Answer2, q.Answer3, q.Answer4 })
                {
                    yield return ($"{name} [{i}]", t);
                }
            }
        }

        foreach (var (x, i) in JsonMapper.ToList<IdiomInfo>(Read("IdiomFill")).Select((x, i) => (x, i)))
        {
            yield return ($"IdiomFill [{i}]", x.idiom);
            yield return ($"IdiomFill [{i}]", x.explain);
        }

        foreach (var (w, i) in JsonMapper.ToList<WikiInfo>(Read("Encyclopaedia")).Select((w, i) => (w, i)))
        {
            yield return ($"Encyclopaedia [{i}]", w.Problem);
            yield return ($"Encyclopaedia [{i}]", w.Answer);
        }
    }

    [Fact]
    public void EveryHanCharacterOfEveryShownTextHasOneToneMarkedReading()
    {
        var book = new PinyinBook();
        book.Read(File.Value);
        var failures = new List<string>();
        var count = 0;
        foreach (var (where, text) in ShownTexts())
        {
            count++;
            // Null means there are no readings for the text as a whole, so there is nothing to
            // compare character by character.
            var readings = book.Lookup(text);
            if (readings == null)
            {
                failures.Add($"{where} \"{text}\": no readings");
                continue;
            }

            var runes = text.EnumerateRunes().ToArray();
            // Readings line up with runes, not UTF-16 units: in "长大。" index 0 and 1 need a
            // syllable, and index 2, the full stop, must have an empty string.
            for (var i = 0; i < runes.Length; i++)
            {
                var ok = IsHan(runes[i]) ? Syllable().IsMatch(readings[i]) : readings[i].Length == 0;
                if (!ok)
                {
                    failures.Add($"{where} \"{text}\": {runes[i]} has \"{readings[i]}\"");
                }
            }
        }

        // Without this floor, question files that came out empty would give no failures and the
        // test would pass having checked nothing.
        Assert.True(count > 1700, "only " + count + " texts");
        Assert.True(failures.Count == 0, failures.Count + " problems:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void TheGameFontDrawsEveryLetterOfTheReadings()
    {
        var path = Engine.Raylib.FontLocator.Find(null);
        Assert.True(path != null, "The game's CJK font (fonts-lxgw-wenkai) is not installed; .ci/install.sh installs it.");
        var cmap = TrueTypeCmap.Read(path);
        // Collects the distinct code points of all readings; the empty readings of punctuation add
        // none.
        var letters = File.Value.Elements
            .SelectMany(r => r![PinyinBook.ReadingsKey]!.Elements)
            .SelectMany(e => e!.ToText().EnumerateRunes())
            .Distinct()
            .ToList();

        // Every tone-marked vowel, whether or not today's texts use it, and every letter they do use.
        var all = "āáǎàēéěèīíǐìōóǒòūúǔùǖǘǚǜü".EnumerateRunes().Concat(letters).Distinct();
        // What remains are the code points missing from the font's map, each printed with its U+
        // number because a missing glyph may not be visible in the failure output.
        Assert.Empty(all.Where(r => !cmap.Maps(r.Value)).Select(r => $"{r} U+{r.Value:X4}"));
    }

    // Polyphones the library reads wrongly in these texts; each phrase is found in a shipped text and must carry the
    // reading a school edition gives it.
    public static TheoryData<string, string> Polyphones => new()
    {
        { "明月何时照我还", "míng yuè hé shí zhào wǒ huán" },
        { "远上寒山石径斜", "yuǎn shàng hán shān shí jìng xié" },
        { "入竹万竿斜", "rù zhú wàn gān xié" },
        { "青山郭外斜", "qīng shān guō wài xié" },
        { "遍绕篱边日渐斜", "biàn rào lí biān rì jiàn xié" },
        { "黑发不知勤学早", "hēi fà bù zhī qín xué zǎo" },
        { "西塞山前白鹭飞", "xī sài shān qián bái lù fēi" },
        { "千磨万击还坚劲", "qiān mó wàn jī hái jiān jìng" },
        { "天天钻泥土", "tiān tiān zuān ní tǔ" },
        { "一头钻到地底下", "yì tóu zuān dào dì dǐ xià" },
        { "遇山钻山洞", "yù shān zuān shān dòng" },
        { "心脏长在胸口", "xīn zàng zhǎng zài xiōng kǒu" },
        { "河流和湖泊", "hé liú hé hú pō" },
        { "月球上几乎没有空气", "yuè qiú shàng jī hū méi yǒu kōng qì" },
        { "竹子一天能长高差不多一米", "zhú zi yì tiān néng zhǎng gāo chà bu duō yì mǐ" },
        { "长大", "zhǎng dà" },
        { "乡音无改鬓毛衰", "xiāng yīn wú gǎi bìn máo cuī" },
        { "少小离家老大回", "shào xiǎo lí jiā lǎo dà huí" },
        { "独在异乡为异客", "dú zài yì xiāng wéi yì kè" },
        { "朝辞白帝彩云间", "zhāo cí bái dì cǎi yún jiān" },
        { "山重水复疑无路", "shān chóng shuǐ fù yí wú lù" },
        { "卧看牵牛织女星", "wò kān qiān niú zhī nǚ xīng" },
        { "临行密密缝", "lín xíng mì mì féng" },
        { "只在此山中", "zhǐ zài cǐ shān zhōng" },
        { "曲项向天歌", "qū xiàng xiàng tiān gē" },
        { "浅草才能没马蹄", "qiǎn cǎo cái néng mò mǎ tí" },
        { "一道残阳铺水中", "yí dào cán yáng pū shuǐ zhōng" },
        { "看家本领大", "kān jiā běn lǐng dà" },
        { "不知秋思落谁家", "bù zhī qiū sì luò shuí jiā" },
    };

    [Theory]
    [MemberData(nameof(Polyphones))]
    public void PolyphonesCarryTheirReadingInContext(string phrase, string expected)
    {
        var book = new PinyinBook();
        book.Read(File.Value);
        // Repeated texts are checked once. A phrase found in no shipped text fails the next
        // assertion, so dropping a question from the content can mean dropping its row from
        // Polyphones too.
        var holders = ShownTexts().Select(t => t.Text).Distinct().Where(t => t.Contains(phrase, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(holders);
        foreach (var text in holders)
        {
            var runes = text.EnumerateRunes().Select(r => r.ToString()).ToList();
            var readings = book.Lookup(text)!;
            var at = string.Concat(runes).IndexOf(phrase, StringComparison.Ordinal);
            // IndexOf counts UTF-16 units but readings are counted in runes. If five characters
            // stand before the phrase and one of them is a surrogate pair, the index is 6 and the
            // start must be 5. Only the first occurrence in a text is compared.
            var start = text[..at].EnumerateRunes().Count();
            var got = string.Join(' ', readings.Skip(start).Take(phrase.EnumerateRunes().Count()));
            Assert.True(expected == got, $"\"{text}\": {phrase} read \"{got}\", not \"{expected}\"");
        }
    }
}
