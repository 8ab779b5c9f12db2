using System.Globalization;
using Playroom.Games.Content;
using Playroom.Games.Idiom;
using Playroom.Games.Quiz;
using Playroom.Games.Review;
using Playroom.Platform.Json;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Games.Review;

/// <summary>
/// No dead ends: every shipped question, as its game shows it and as the review card shows it once missed, offers its
/// right answer. Each question is missed through its screen (the path a child's wrong answer takes into the review
/// boxes) and then put through the card's choice of what to offer. A failure lists every question by file and position.
/// </summary>
public sealed class EveryQuestionAnswerableTests : OwnProcessTest
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(GameFixture.RepoContent, name + ".txt"));

    private static void AssertNone(List<string> failures) =>
        Assert.True(failures.Count == 0, failures.Count + " questions without their answer:\n" + string.Join("\n", failures));

    /// <summary>What the card would show for the item kept under that key, and whether its right answer is there.</summary>
    private static string? CardMisses(string game, string key, string where)
    {
        if (ReviewBook.Store.Find(game, key) is not { } item)
        {
            return where + ": the miss was not kept for review";
        }

        var q = item.Question;
        var offered = ReviewCard.ChoicesFor(q);
        if (offered.Length > ReviewCard.ChoiceSlots)
        {
            return where + ": the card would need " + offered.Length + " slots";
        }

        return offered.Contains(q.Answer, StringComparer.Ordinal) ? null
            : $"{where}: the card offers {string.Join(" / ", offered)} without {q.Answer} (kept: {string.Join(" / ", q.Choices)})";
    }

    public static TheoryData<int, string> Quizzes => new() { { 5, "PoetryRepair" }, { 3, "GuessRiddle" } };

    [Theory]
    [MemberData(nameof(Quizzes))]
    public async Task EveryShippedQuizQuestionOffersItsAnswerInTheGameAndOnTheReviewCard(int button, string name)
    {
        var text = Shipped(name);
        var questions = JsonMapper.ToList<SubjectInfo>(JsonValue.Parse(text));
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { [name + ".txt"] = text });
        var screen = f.Open(button);
        var quiz = button == 5 ? (ChoiceQuiz)ChildrenGameApp.Instance.poetryRepair! : ChildrenGameApp.Instance.guessRiddle!;
        Assert.True(f.StepUntil(() => quiz.subjectInfos.Count == questions.Count));

        var failures = new List<string>();
        for (var i = 0; i < questions.Count; i++)
        {
            var q = questions[i];
            var where = $"{name}.txt [{i}] \"{q.Problem}\"";
            string[] answers = [q.Answer1, q.Answer2, q.Answer3, q.Answer4];
            var labels = Enumerable.Range(1, 4).Select(k => GameFixture.TextOf(screen, ChoiceQuiz.TogglePrefix + k + "/Label")).ToArray();
            var right = q.Index is >= 1 and <= 4 ? answers[q.Index - 1] : null;
            if (right == null || string.IsNullOrWhiteSpace(right) || labels[q.Index - 1] != right || quiz.AnswerIndex != q.Index)
            {
                failures.Add($"{where}: the screen shows {string.Join(" / ", labels)} and judges choice {quiz.AnswerIndex} right, the file says {q.Index}");
                break;
            }

            // A wrong choice through the screen: the popup, and the question kept for review.
            var wrong = q.Index == 1 ? 2 : 1;
            f.Click(screen, ChoiceQuiz.TogglePrefix + wrong);
            f.Click(screen, ChoiceQuiz.SureButtonPath);
            f.ClosePopup();
            if (CardMisses(name, q.Problem, where) is { } miss)
            {
                failures.Add(miss);
            }

            // The right one moves on to the next question.
            f.Click(screen, ChoiceQuiz.TogglePrefix + q.Index);
            f.Click(screen, ChoiceQuiz.SureButtonPath);
            f.FinishCelebration();
            var next = questions[(i + 1) % questions.Count].Problem;
            if (quiz.explain?.Value != next)
            {
                failures.Add(where + ": the right choice did not move on to \"" + next + "\"");
                break;
            }
        }

        AssertNone(failures);
    }

    [Fact]
    public async Task EveryShippedIdiomOffersItsCharacterInTheGameAndOnTheReviewCard()
    {
        var text = Shipped("IdiomFill");
        var idioms = JsonMapper.ToList<IdiomInfo>(JsonValue.Parse(text));
        await using var f = await GameFixture.StartAsync(new Dictionary<string, string> { ["IdiomFill.txt"] = text });
        var screen = f.Open(2);
        var game = (IdiomFill)ChildrenGameApp.Instance.idiomFill!;
        Assert.True(f.StepUntil(() => game.idiomInfos.Count == idioms.Count));

        var failures = new List<string>();
        var sixth = 0;
        for (var i = 0; i < idioms.Count; i++)
        {
            var idiom = idioms[i];
            var where = $"IdiomFill.txt [{i}] {idiom.idiom}";
            game.ReadIndex = i;
            game.GetIdiomInfo();
            f.Game.Host.Step();
            var row = game.candidates.Where(c => c.GameObject.ActiveSelf).Select(c => GameFixture.TextOf(c.GameObject, "Text")).ToList();
            var hidden = idiom.idiom.EnumerateRunes().ElementAt(idiom.index - 1).ToString();
            if (!row.Contains(hidden) || game.RightStr != hidden)
            {
                failures.Add($"{where}: the row {string.Join(" ", row)} has no {hidden}");
                continue;
            }

            sixth += row.IndexOf(hidden) >= ReviewCard.ChoiceSlots ? 1 : 0;

            // A wrong character from the row, pressed and confirmed as a child does.
            var wrong = game.candidates.First(c => c.GameObject.ActiveSelf && GameFixture.TextOf(c.GameObject, "Text") != hidden);
            f.Press(wrong.GameObject);
            f.Click(screen, IdiomFill.SureButtonPath);
            f.ClosePopup();
            if (CardMisses("IdiomFill", idiom.idiom, where) is { } miss)
            {
                failures.Add(miss);
            }
        }

        AssertNone(failures);

        // The case that made this test: the right character beyond the card's slots in the game's row.
        Assert.True(sixth > 0, "no idiom had its character past the fourth candidate; the test no longer covers that case");
    }

    [Fact]
    public async Task EverySumTheGameDrawsCanBeTypedOnTheReviewCard()
    {
        await using var f = await GameFixture.StartAsync();
        f.Open(6);
        var calc = ChildrenGameApp.Instance.calculation!;
        calc.Rng = new Random(7);
        var failures = new List<string>();
        for (var n = 0; n < 2000; n++)
        {
            calc.RandomGet();
            var key = calc.num1Txt!.Value + calc.symbolTxt!.Value + calc.num2Txt!.Value;
            ReviewBook.MissedSum(calc.num1Txt.Value, calc.symbolTxt.Value, calc.num2Txt.Value, calc.answer);
            var q = ReviewBook.Store.Find("Calculation", key)!.Question;
            var answer = calc.answer.ToString(CultureInfo.InvariantCulture);
            if (!q.Typed || q.Answer != answer || answer.Length > ReviewCard.TypedDigits || !answer.All(char.IsAsciiDigit))
            {
                failures.Add($"{key} = {answer}: kept as \"{q.Answer}\", typed {q.Typed}");
            }
        }

        AssertNone(failures);
    }
}
