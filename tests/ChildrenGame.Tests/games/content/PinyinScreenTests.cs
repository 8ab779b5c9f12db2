/*
 * Runs the quiz, idiom and review screens of a started app on small content files and reads the
 * pinyin back from their labels. A test calls StartAsync first, which serves the files, marks the
 * place in the log and applies the parent's setting; it then opens a screen, waits for the content
 * it needs and compares what Shown returns. The app, the book and the setting are reached through
 * static members, so a test can switch the setting while a screen is open. DisposeAsync closes the
 * fixture after each test.
 */
using Playroom.Games.Content;
using Playroom.Games.Quiz;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// Pinyin over the poetry, riddle and idiom screens as the parent's setting asks: read on every question shown,
/// fetched once through the content loader, and a missing or damaged file costs the child only the pinyin.
/// </summary>
public sealed class PinyinScreenTests : OwnProcessTest, IAsyncLifetime
{
    /// <summary>
    /// Served as both the poetry and the riddle file. Index is the right choice counted from 1, so
    /// the tests answer the first question with toggle 4.
    /// </summary>
    private const string Questions = """
        [
          {"Problem": "床前明月光，____。", "Answer1": "低头", "Answer2": "长大", "Answer3": "还乡", "Answer4": "疑是地上霜", "Index": 4},
          {"Problem": "何时照我还？", "Answer1": "低头", "Answer2": "长大", "Answer3": "还乡", "Answer4": "疑是地上霜", "Index": 1}
        ]
        """;

    /// <summary>
    /// The index is the hidden character counted from 1: 心 in the first idiom and 人 in the second.
    /// </summary>
    private const string Idioms = """
        [
          {"idiom": "一心一意", "index": 2, "explain": "只想一件事。"},
          {"idiom": "长大成人", "index": 4, "explain": "长大。"}
        ]
        """;

    /// <summary>
    /// One reading per character, empty for punctuation: the first text has 11 characters, so five
    /// syllables are followed by six empty strings. The last record breaks that rule on purpose,
    /// with two readings for the three characters of "长大。", to show that a bad record is skipped
    /// alone.
    /// </summary>
    private const string Readings = """
        [
          {"Text": "床前明月光，____。", "Readings": ["chuáng", "qián", "míng", "yuè", "guāng", "", "", "", "", "", ""]},
          {"Text": "何时照我还？", "Readings": ["hé", "shí", "zhào", "wǒ", "huán", ""]},
          {"Text": "低头", "Readings": ["dī", "tóu"]},
          {"Text": "长大", "Readings": ["zhǎng", "dà"]},
          {"Text": "还乡", "Readings": ["huán", "xiāng"]},
          {"Text": "疑是地上霜", "Readings": ["yí", "shì", "dì", "shàng", "shuāng"]},
          {"Text": "一心一意", "Readings": ["yì", "xīn", "yí", "yì"]},
          {"Text": "只想一件事。", "Readings": ["zhǐ", "xiǎng", "yí", "jiàn", "shì", ""]},
          {"Text": "长大成人", "Readings": ["zhǎng", "dà", "chéng", "rén"]},
          {"Text": "长大。", "Readings": ["zhǎng", "dà"]}
        ]
        """;

    /// <summary>
    /// Stays null until StartAsync has run, so F may be used only after that call.
    /// </summary>
    private GameFixture? fixture;

    private GameFixture F => fixture!;

    /// <summary>
    /// Nothing is started here because each test picks its own pinyin file and setting.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // A test that fails before the fixture exists must still be disposed without a second
        // error.
        if (fixture != null)
        {
            await fixture.DisposeAsync();
        }
    }

    /// <summary>
    /// With a null pinyinFile no such file is put on the server, and the loader gets a 404 for it.
    /// </summary>
    private async Task StartAsync(string? pinyinFile, bool on)
    {
        var files = new Dictionary<string, string> { ["PoetryRepair.txt"] = Questions, ["GuessRiddle.txt"] = Questions, ["IdiomFill.txt"] = Idioms };
        if (pinyinFile != null)
        {
            files[PinyinBook.ContentName + ".txt"] = pinyinFile;
        }

        fixture = await GameFixture.StartAsync(files);
        // Taken after start-up and before a screen is opened, so Errors and the warning check see
        // just the lines the test itself causes.
        logFrom = F.Game.LogSink.Lines.Count;
        // Set before a screen opens, since opening one with the setting on is what leads to the
        // fetch.
        PinyinSetting.Enabled = on;
    }

    /// <summary>The readings shown over the label at the path, or null when it shows plain text.</summary>
    private static string? Shown(GameObject screen, string path)
    {
        // A label must show one or the other: if no readings are showing, the plain text itself
        // has to be enabled, or the assertion fails instead of returning null.
        var label = screen.FindRequired(path).GetRequiredComponent<Text>();
        var ruby = label.GameObject.GetComponent<RubyText>();
        if (ruby is not { Showing: true })
        {
            Assert.True(label.Enabled, path + " shows neither readings nor its text");
            return null;
        }

        // Empty readings keep their separators, so "hé shí zhào wǒ huán " ends in a space for the
        // question mark. Expected strings must carry these spaces.
        return string.Join(' ', ruby.Readings);
    }

    private int logFrom;

    /// <summary>Error lines since the lobby became ready (its start-up logs its own).</summary>
    private List<string> Errors() => F.Game.LogSink.Lines.Skip(logFrom).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    private static string Text(GameObject screen, string path) => GameFixture.TextOf(screen, path);

    private static ChoiceQuiz Quiz(int game) => game == 5 ? ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;

    /// <summary>
    /// The questions arrive over the network after the screen opens, so labels are worth reading
    /// only once the list is filled.
    /// </summary>
    private GameObject OpenQuiz(int game)
    {
        var screen = F.Open(game);
        Assert.True(F.StepUntil(() => Quiz(game).subjectInfos.Count > 0));
        return screen;
    }

    public static TheoryData<int> QuizGames => [5, 3];

    [Theory]
    [MemberData(nameof(QuizGames))]
    public async Task TheQuestionAndEveryChoiceCarryTheirReadingsWhileTheSettingIsOn(int game)
    {
        await StartAsync(Readings, on: true);
        var screen = OpenQuiz(game);
        // The book loads separately from the questions. The two frames after it give the open
        // screen time to put the readings on its labels.
        Assert.True(F.StepUntil(() => PinyinBook.Instance.Loaded));
        F.Game.Host.Step(2);

        Assert.Equal("床前明月光，____。", Text(screen, ChoiceQuiz.ExplainPath));
        Assert.Equal("chuáng qián míng yuè guāng      ", Shown(screen, ChoiceQuiz.ExplainPath));
        Assert.Equal(
            ["dī tóu", "zhǎng dà", "huán xiāng", "yí shì dì shàng shuāng"],
            Enumerable.Range(1, 4).Select(k => Shown(screen, ChoiceQuiz.TogglePrefix + k + "/Label")));

        // Turned off (as the parents' corner does) before the next question: that question shows plain.
        PinyinSetting.Enabled = false;
        // Choice 4 is right for the first question, so confirming it and ending the celebration
        // brings up the second one.
        F.Click(screen, ChoiceQuiz.TogglePrefix + "4");
        F.Click(screen, ChoiceQuiz.SureButtonPath);
        F.FinishCelebration();
        Assert.Equal("何时照我还？", Text(screen, ChoiceQuiz.ExplainPath));
        Assert.Null(Shown(screen, ChoiceQuiz.ExplainPath));
        Assert.All(Enumerable.Range(1, 4), k => Assert.Null(Shown(screen, ChoiceQuiz.TogglePrefix + k + "/Label")));

        // Back on: the next time the question is shown it has its readings again.
        PinyinSetting.Enabled = true;
        F.Click(screen, ChoiceQuiz.ReturnButtonPath);
        F.Open(game);
        // Reopening shows the same second question, so the readings must come back without a new
        // question being drawn.
        Assert.Equal("hé shí zhào wǒ huán ", Shown(screen, ChoiceQuiz.ExplainPath));
        Assert.Empty(Errors());
    }

    [Fact]
    public async Task WithTheSettingOffNothingIsFetchedAndEveryTextIsPlain()
    {
        await StartAsync(Readings, on: false);
        var screen = OpenQuiz(5);
        // Leaves some frames in which an unwanted fetch could begin before the book is checked.
        F.Game.Host.Step(10);
        Assert.False(PinyinBook.Instance.Loaded);
        Assert.Null(Shown(screen, ChoiceQuiz.ExplainPath));
        // Stricter than Shown returning null: with the setting off the label must not even have
        // been given a RubyText.
        Assert.Null(screen.FindRequired(ChoiceQuiz.ExplainPath).GetComponent<RubyText>());
    }

    [Fact]
    public async Task TheIdiomsCharactersCarryTheirReadingsInTheIdiomAndTheOpenSlotNone()
    {
        await StartAsync(Readings, on: true);
        var screen = F.Open(2);
        var game = ChildrenGameApp.Instance.idiomFill!;
        // The idioms and the pinyin come from two files that may finish in either order, so both
        // are awaited.
        Assert.True(F.StepUntil(() => game.idiomInfos.Count > 0 && PinyinBook.Instance.Loaded));
        F.Game.Host.Step(2);

        // Gives null for the open slot, which has no character and so no reading.
        string? Slot(int n) => Shown(screen, "bg/bg/idiom/" + n + "/Text");
        Assert.Equal(["一", "", "一", "意"], Enumerable.Range(1, 4).Select(n => Text(screen, "bg/bg/idiom/" + n + "/Text")));

        // Each 一 has its own tone in the idiom.
        Assert.Equal(["yì", null, "yí", "yì"], Enumerable.Range(1, 4).Select(Slot));
        Assert.Equal("zhǐ xiǎng yí jiàn shì ", Shown(screen, "bg/bg/explainTxt/explain"));

        // The candidates carry their readings too: the right one from this idiom, the others from theirs.
        var candidates = screen.FindRequired(global::Playroom.Games.Idiom.IdiomFill.CandidatesPath).Children.Where(c => c.ActiveSelf)
            .ToDictionary(c => Text(c, "Text"), c => Shown(c, "Text"));
        // Compared as a whole, so an extra or missing candidate fails too, and ToDictionary throws
        // if a character is offered twice. 长 is read "zhǎng" because that is its reading in 长大成人.
        Assert.Equal(new Dictionary<string, string?> { ["心"] = "xīn", ["长"] = "zhǎng", ["大"] = "dà", ["成"] = "chéng", ["人"] = "rén" }, candidates);

        // The next idiom's explanation has fewer readings than characters: that entry is left out, the text shows plain.
        F.Press(screen.FindRequired(IdiomFillCandidate(screen, game.RightStr)));
        // Confirming the right character moves on to 长大成人, whose fourth slot is the open one.
        F.Click(screen, "bg/bg/sureBtn");
        F.FinishCelebration();
        Assert.Equal("长大。", Text(screen, "bg/bg/explainTxt/explain"));
        // The idiom's own record is intact, so its slots keep their readings although the
        // explanation's record was dropped.
        Assert.Equal(["zhǎng", "dà", "chéng", null], Enumerable.Range(1, 4).Select(Slot));
        // Records are numbered from 0, so the tenth and last one is record 9. Single also proves
        // that it is reported once.
        Assert.Equal(
            "Content: Pinyin record 9 skipped: field \"Readings\" has 2 readings, expected 3 (one per character of \"Text\")",
            Assert.Single(F.Game.LogSink.Lines.Skip(logFrom), l => l.Level == LogLevel.Warning).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheReviewCardCarriesTheReadingsOfItsQuestionAndChoicesWhileTheSettingIsOn(bool on)
    {
        await StartAsync(Readings, on);
        var screen = F.Open(2);
        var game = ChildrenGameApp.Instance.idiomFill!;
        // With the setting off the book is never fetched, so waiting for it would run into the
        // frame limit.
        Assert.True(F.StepUntil(() => game.idiomInfos.Count > 0 && (!on || PinyinBook.Instance.Loaded)));
        // Any active candidate except the right one will do; 一 is ruled out because it already
        // stands in the idiom.
        var wrong = screen.FindRequired(global::Playroom.Games.Idiom.IdiomFill.CandidatesPath).Children
            .First(c => c.ActiveSelf && Text(c, "Text") != game.RightStr && Text(c, "Text") != "一");
        // The wrong answer is what gives the review card a question to ask later.
        F.Press(wrong);
        F.Click(screen, "bg/bg/sureBtn");
        F.ClosePopup();
        F.Click(screen, "bg/returnBtn");

        var card = F.Game.Lobby.reviewCard!;
        // The wall clock goes a day ahead first, then game time runs just past BadgeSeconds, after
        // which the badge is expected to be there to press.
        F.Game.Host.Clock.SetWallClock(F.Game.Host.Clock.UtcNow + TimeSpan.FromDays(1));
        F.Game.Host.Advance(TimeSpan.FromSeconds(global::Playroom.Games.Review.ReviewCard.BadgeSeconds + 0.1));
        F.Press(card.GameObject.FindRequired(global::Playroom.Games.Review.ReviewCard.BadgePath));
        var question = global::Playroom.Games.Review.ReviewCard.QuestionPath;
        Assert.Equal("一（ ）一意", Text(card.GameObject, question));
        var choices = Enumerable.Range(1, 4)
            .Select(k => card.GameObject.FindRequired(global::Playroom.Games.Review.ReviewCard.TogglesPath + "/t" + k))
            .Where(t => t.ActiveSelf)
            .ToDictionary(t => Text(t, "Label"), t => Shown(t, "Label"));
        // With four choices active, no toggle was filtered out, so a choice's place in the
        // dictionary plus one is its toggle number further down.
        Assert.Equal(4, choices.Count);
        if (!on)
        {
            Assert.Null(Shown(card.GameObject, question));
            Assert.All(choices.Values, Assert.Null);
            return;
        }

        // The characters round the gap keep their tones in the idiom; the right choice its reading there, the others
        // their usual one in the book.
        Assert.Equal("yì    yí yì", Shown(card.GameObject, question));
        Assert.Equal("xīn", choices["心"]);
        // Three of these four appear as wrong choices, and which three is left open, so each is
        // checked by its character.
        var usual = new Dictionary<string, string> { ["长"] = "zhǎng", ["大"] = "dà", ["成"] = "chéng", ["人"] = "rén" };
        Assert.All(choices.Where(c => c.Key != "心"), c => Assert.Equal(usual[c.Key], c.Value));

        // Answered right, the completed idiom carries all four.
        var right = choices.Keys.ToList().IndexOf("心") + 1;
        // The right choice's toggle is worked out from its position rather than fixed, so the test
        // does not depend on the order of the choices.
        F.Click(card.GameObject, global::Playroom.Games.Review.ReviewCard.TogglesPath + "/t" + right);
        F.Click(card.GameObject, global::Playroom.Games.Review.ReviewCard.SurePath);
        Assert.Equal("一心一意", Text(card.GameObject, question));
        Assert.Equal("yì xīn yí yì", Shown(card.GameObject, question));
    }

    /// <summary>
    /// Finds the active candidate by its character and returns its path, because the object's name
    /// does not have to tell which character it carries. First throws if none matches.
    /// </summary>
    private static string IdiomFillCandidate(GameObject screen, string character) =>
        global::Playroom.Games.Idiom.IdiomFill.CandidatesPath + "/" + screen.FindRequired(global::Playroom.Games.Idiom.IdiomFill.CandidatesPath).Children
            .First(c => c.ActiveSelf && c.FindRequired("Text").GetRequiredComponent<Text>().Value == character).Name;

    /// <summary>
    /// Each row stops the load at a different stage: no file, text cut off inside the JSON, an
    /// object where an array belongs, and an array whose one record has a string instead of a list
    /// of readings. The second value is a part of the expected log line.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        { null, "404" },
        { "[{\"Text\": \"床前明月光，____。\", \"Readings\": [\"chuáng\"", "Content text is not JSON:" },
        { "{\"床前明月光，____。\": [\"chuáng\", \"qián\"]}", "Content file is not an array of records: it holds an object (file ChildrenGame/Pinyin.txt" },
        { "[{\"Text\": \"低头\", \"Readings\": \"dī tóu\"}]", "Content file holds no usable record: 1 record, skipped (file ChildrenGame/Pinyin.txt" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task AMissingOrDamagedFileLeavesThePlainTextsWithOneLogLineAndIsNotAskedAgain(string? file, string logged)
    {
        await StartAsync(file, on: true);
        var screen = OpenQuiz(5);
        F.Game.Host.Step(20);
        // Waits for the failure to be logged; the frames after it leave room for a second line,
        // which Single would then catch.
        Assert.True(F.StepUntil(() => Errors().Count > 0));
        F.Game.Host.Step(20);

        Assert.Contains(logged, Assert.Single(Errors()), StringComparison.Ordinal);
        Assert.Equal("床前明月光，____。", Text(screen, ChoiceQuiz.ExplainPath));
        Assert.Null(Shown(screen, ChoiceQuiz.ExplainPath));

        // The next question and another game show plain too, without a second try or a second line.
        F.Click(screen, ChoiceQuiz.TogglePrefix + "4");
        F.Click(screen, ChoiceQuiz.SureButtonPath);
        F.Click(screen, ChoiceQuiz.ReturnButtonPath);
        // Opens the riddles with the setting still on, which would ask for the file again if the
        // failure were not remembered.
        var riddle = OpenQuiz(3);
        F.Game.Host.Step(20);
        Assert.Null(Shown(screen, ChoiceQuiz.ExplainPath));
        Assert.Null(Shown(riddle, ChoiceQuiz.ExplainPath));
        // Counts from the start of the test, so both screens together may log one error.
        Assert.Single(Errors());
    }
}
