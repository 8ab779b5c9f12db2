using System.Text;
using Playroom.Games.Content;
using Playroom.Games.Idiom;
using Playroom.Games.Quiz;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Tests.Games;
using Engine.Scene;
using Engine.UI;
using ReaderScreen = Playroom.Games.Encyclopaedia.Encyclopaedia;

namespace Playroom.Tests.Visual;

/// <summary>
/// With pinyin on, every poem, riddle and idiom of the repository's files, shown on its screen with the real font's
/// metrics: each text of the question, the choices, the idiom and its candidates carries a reading over every Han
/// character, and the characters with their readings still fit the label's panel.
/// </summary>
public sealed class PinyinFitTests : OwnProcessTest
{
    private readonly List<string> problems = [];

    /// <summary>
    /// Covers the Han blocks Extension A, Unified Ideographs and Compatibility Ideographs.
    /// Punctuation, Latin letters and Han characters beyond U+FFFF need no reading here.
    /// </summary>
    private static bool IsHan(Rune r) => r.Value is (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF);

    private void Check(GameObject screen, string state, IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            var label = screen.FindRequired(path).GetRequiredComponent<Text>();
            if (!label.GameObject.ActiveInHierarchy || !label.Value.EnumerateRunes().Any(IsHan))
            {
                continue;
            }

            var ruby = label.GameObject.GetComponent<RubyText>();
            if (ruby is not { Showing: true })
            {
                problems.Add($"{state}: {path} \"{label.Value}\" shows no pinyin");
                continue;
            }

            var runes = label.Value.EnumerateRunes().ToArray();
            var bare = runes.Where((r, i) => IsHan(r) && ruby.Readings[i].Length == 0).Select(r => r.ToString()).ToList();
            if (bare.Count > 0)
            {
                problems.Add($"{state}: {path} \"{label.Value}\" has no reading over {string.Concat(bare)}");
            }

            // In the default window (720 px for the design's 1080) a syllable's letters, from an ascender or a tone
            // mark to the baseline, stand three quarters of the reading's size in the game's font (measured on the
            // font: "l" and "ǎ" are 74 and 76 px of ink at 100 px).
            var size0 = label.Rect.World.Size;
            var letters = ruby.Layout(size0.X, size0.Y).RubySize * (720f / 1080f) * 0.74f;
            if (letters < 12 - 0.01f)
            {
                problems.Add($"{state}: {path} \"{label.Value}\" has readings {letters:F1} px tall in the default window");
            }

            // The renderer centres each line's characters below its reading band: the ink spans the lines' pitch,
            // one band and one character.
            var size = label.Rect.World.Size;
            var layout = ruby.Layout(size.X, size.Y);
            var height = layout.Lines.Count == 0 ? 0 : ((layout.Lines.Count - 1) * layout.LineHeight) + layout.RubyHeight + layout.BaseSize;
            if (height > size.Y + 0.5f || layout.Width > size.X + 0.5f)
            {
                problems.Add($"{state}: {path} \"{label.Value}\" needs {layout.Width:F0}x{height:F0} ({layout.Lines.Count} lines at {layout.BaseSize:F0}) in {size.X:F0}x{size.Y:F0}");
            }
        }
    }

    [Fact]
    public async Task EveryShippedPoemRiddleAndIdiomShowsItsPinyinAndFits()
    {
        var files = Directory.EnumerateFiles(GameFixture.RepoContent, "*.txt").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);
        await using var f = await GameFixture.StartAsync(files);
        PinyinSetting.Enabled = true;
        var seen = new Dictionary<string, int>();
        TextFit.WithRealFont(() =>
        {
            string[] quizPaths = [ChoiceQuiz.ExplainPath, .. Enumerable.Range(1, 4).Select(k => ChoiceQuiz.TogglePrefix + k + "/Label")];
            foreach (var (game, name) in new[] { (5, "poetry"), (3, "riddle") })
            {
                var screen = f.Open(game);
                var quiz = game == 5 ? (ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
                Assert.True(f.StepUntil(() => quiz.subjectInfos.Count > 0 && PinyinBook.Instance.Loaded), name + " content or pinyin never came");
                for (var i = 0; i < quiz.subjectInfos.Count; i++)
                {
                    Check(screen, $"{name} item {i + 1}", quizPaths);
                    f.Click(screen, ChoiceQuiz.TogglePrefix + quiz.AnswerIndex);
                    f.Click(screen, ChoiceQuiz.SureButtonPath);
                    f.Game.Host.Step(1);
                    f.FinishCelebration();
                }

                seen[name] = quiz.subjectInfos.Count;
                f.Click(screen, ChoiceQuiz.ReturnButtonPath);
            }

            var idiomScreen = f.Open(2);
            var idiom = ChildrenGameApp.Instance.idiomFill!;
            Assert.True(f.StepUntil(() => idiom.idiomInfos.Count > 0), "idiom content never came");
            var candidates = idiomScreen.FindRequired(IdiomFill.CandidatesPath).Children.Select(c => IdiomFill.CandidatesPath + "/" + c.Name + "/Text");
            string[] idiomPaths = [IdiomFill.ExplainPath, .. Enumerable.Range(1, 4).Select(n => "bg/bg/idiom/" + n + "/Text"), .. candidates];
            for (var i = 0; i < idiom.idiomInfos.Count; i++)
            {
                Check(idiomScreen, $"idiom item {i + 1}", idiomPaths);
                f.Press(idiom.inputField!.GameObject);
                f.Game.Host.Type(idiom.RightStr);
                f.Click(idiomScreen, IdiomFill.SureButtonPath);
                f.Game.Host.Step(1);
                f.FinishCelebration();
            }

            seen["idiom"] = idiom.idiomInfos.Count;
        });

        Assert.All(seen, kv => Assert.True(kv.Value > 100, $"{kv.Key}: only {kv.Value} items"));
        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join('\n', problems));
    }

    /// <summary>
    /// Every encyclopaedia entry with its picture beside the body: the title and the body carry their readings and fit,
    /// the body at no less than the screen's readable size and the title at no less than its own smallest size.
    /// </summary>
    [Fact]
    public async Task EveryShippedEncyclopaediaEntryShowsItsPinyinBesideItsPictureAndFits()
    {
        var files = Directory.EnumerateFiles(GameFixture.RepoContent, "*.txt").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);
        await using var f = await GameFixture.StartAsync(files, GameFixture.RepoPictures());
        PinyinSetting.Enabled = true;
        var sizes = new List<float>();
        TextFit.WithRealFont(() =>
        {
            var screen = f.Open(4);
            var reader = ChildrenGameApp.Instance.encyclopaedia!;
            Assert.True(f.StepUntil(() => reader.wikiInfos.Count > 0 && PinyinBook.Instance.Loaded), "encyclopaedia content or pinyin never came");
            var title = screen.FindRequired(ReaderScreen.TitlePath);
            var body = screen.FindRequired(ReaderScreen.InfoPath);
            for (var i = 0; i < reader.wikiInfos.Count; i++)
            {
                var state = $"encyclopaedia item {i + 1} \"{reader.wikiInfos[i].Problem}\"";
                if (!reader.BodyBesidePicture)
                {
                    problems.Add(state + ": the body is not laid out beside a picture");
                }

                Check(screen, state, [ReaderScreen.TitlePath, ReaderScreen.InfoPath]);
                foreach (var (label, smallest) in new[] { (title, title.GetRequiredComponent<Text>().MinFontSize), (body, ReaderScreen.ReadableBodySize) })
                {
                    if (label.GetComponent<RubyText>() is { Showing: true } ruby)
                    {
                        var box = label.Rect.World.Size;
                        var size = ruby.Layout(box.X, box.Y).BaseSize;
                        if (label == body)
                        {
                            sizes.Add(size);
                        }

                        if (size < smallest - 0.01f)
                        {
                            problems.Add($"{state}: {label.Name} shrinks to {size} (below {smallest})");
                        }
                    }
                }

                f.Click(screen, ReaderScreen.NextButtonPath);
            }
        });

        Assert.True(sizes.Count > 100, $"only {sizes.Count} entries");
        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join('\n', problems));
    }
}
