using System.Globalization;
using Playroom.Games.Content;
using Engine;
using Engine.Time;

namespace Playroom.Games.Review;

/// <summary>
/// Where the games put the questions a child got wrong: the review boxes of the process's learning record
/// (<see cref="Shell.LearningRecord.Current"/>). Nothing here touches a game's stored position.
/// </summary>
public static class ReviewBook
{
    /// <summary>The boxes of this process; the record opens on first use.</summary>
    public static ReviewStore Store => Shell.LearningRecord.Current.Review;

    /// <summary>A four-choice question (poetry or riddle) was answered wrong.</summary>
    public static void MissedChoice(string game, SubjectInfo info)
    {
        string[] choices = [info.Answer1, info.Answer2, info.Answer3, info.Answer4];
        if (info.Index is < 1 or > 4 || string.IsNullOrEmpty(choices[info.Index - 1]))
        {
            // A question no choice answers can never be learnt; it is not kept.
            return;
        }

        var question = new ReviewQuestion { Prompt = info.Problem, Choices = choices, Answer = choices[info.Index - 1] };
        Store.Missed(game, info.Problem, question, Clock.UtcNow);
    }

    /// <summary>An idiom's missing character was answered wrong; <paramref name="choices"/> are the characters offered.</summary>
    public static void MissedIdiom(IdiomInfo info, string right, IReadOnlyList<string> choices)
    {
        var chars = info.idiom.EnumerateRunes().Select(r => r.ToString()).ToArray();
        if (info.index < 1 || info.index > chars.Length || right.Length == 0)
        {
            return;
        }

        chars[info.index - 1] = "（ ）";
        var offered = choices.Contains(right) ? choices.ToArray() : [.. choices.Take(3), right];
        var question = new ReviewQuestion { Prompt = string.Concat(chars), Detail = info.explain, Choices = offered, Answer = right };
        Store.Missed("IdiomFill", info.idiom, question, Clock.UtcNow);
    }

    /// <summary>
    /// A character was written with two misses or more. The card cannot take writing, so it asks the character back
    /// among three others (<paramref name="choices"/>, four in the order shown): its reading, and its line with the
    /// character left out.
    /// </summary>
    public static void MissedHanzi(string hanzi, string reading, string line, IReadOnlyList<string> choices)
    {
        if (hanzi.Length == 0 || choices.Count != 4 || !choices.Contains(hanzi))
        {
            return;
        }

        var prompt = reading.Length > 0 ? "哪个是「" + reading + "」字？" : "哪个字能填进去？";
        var detail = line.Replace(hanzi, "（ ）", StringComparison.Ordinal);
        var question = new ReviewQuestion { Prompt = prompt, Detail = detail, Choices = [.. choices], Answer = hanzi };
        Store.Missed("HanziWriting", hanzi, question, Clock.UtcNow);
    }

    /// <summary>A sum was answered wrong.</summary>
    public static void MissedSum(string first, string sign, string second, int answer)
    {
        var prompt = first + " " + sign + " " + second + " = ?";
        var question = new ReviewQuestion { Prompt = prompt, Answer = answer.ToString(CultureInfo.InvariantCulture) };
        Store.Missed("Calculation", first + sign + second, question, Clock.UtcNow);
    }
}
