using System.Text;
using ChildrenGame.Games.Content;
using ChildrenGame.Games.Idiom;
using ChildrenGame.Games.Quiz;
using ChildrenGame.Shell;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Tests.Games;
using Engine.Scene;
using Engine.UI;

namespace ChildrenGame.Tests.Visual;

/// <summary>
/// With pinyin on, every poem, riddle and idiom of the repository's files, shown on its screen with the real font's
/// metrics: each text of the question, the choices, the idiom and its candidates carries a reading over every Han
/// character, and the characters with their readings still fit the label's panel.
/// </summary>
[Collection("Global")]
public sealed class PinyinFitTests
{
    private readonly List<string> problems = [];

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
}
