using Engine;
using Engine.Time;

namespace Playroom.Shell.Parents;

/// <summary>
/// Where the games report what the child does: the progress part of the process's learning record
/// (<see cref="LearningRecord.Current"/>), and the game screens whose open time is still being counted.
/// </summary>
public static class ProgressBook
{
    // Per game, the question already counted whose first answer was wrong: a later right answer to it is no new question.
    private static readonly Ambient<(Dictionary<string, string> Missed, List<PlayTimeMeter> Meters)> Run =
        new(static () => (new(StringComparer.Ordinal), []));

    private static Dictionary<string, string> missed => Run.Value.Missed;

    private static List<PlayTimeMeter> meters => Run.Value.Meters;

    static ProgressBook() => ProcessState.Register("ProgressBook", Reset);

    public static ProgressStore Store => LearningRecord.Current.Progress;

    public static DateOnly Today => DateOnly.FromDateTime(Clock.LocalNow);

    public static void Reset()
    {
        missed.Clear();
        meters.Clear();
    }

    /// <summary>
    /// A game judged an answer to the question <paramref name="key"/>. The first answer to a question is recorded
    /// (right or not); answers after a wrong one to the same question only end it when right.
    /// </summary>
    public static void Judged(string game, string key, bool right)
    {
        if (missed.TryGetValue(game, out var open) && open == key)
        {
            if (right)
            {
                missed.Remove(game);
            }

            return;
        }

        Store.Answered(Today, game, right, Clock.UnixMilliseconds);
        if (right)
        {
            missed.Remove(game);
        }
        else
        {
            missed[game] = key;
        }
    }

    public static void PuzzleFinished() => Store.PuzzleFinished(Today, Clock.UnixMilliseconds);

    internal static void Opened(PlayTimeMeter meter)
    {
        if (!meters.Contains(meter))
        {
            meters.Add(meter);
        }
    }

    internal static void Closed(PlayTimeMeter meter) => meters.Remove(meter);

    /// <summary>Seconds played today: what is kept plus what open screens have counted since they last wrote.</summary>
    public static double SecondsToday()
    {
        var today = Today;
        return Store.PlayedSeconds(today) + meters.Where(m => m.PendingDay == today).Sum(m => m.PendingSeconds);
    }

    /// <summary>Writes what every open game screen has counted so far.</summary>
    public static void FlushMeters()
    {
        foreach (var m in meters.ToList())
        {
            m.Flush();
        }
    }

    /// <summary>Before the record is cleared: what open screens counted is written first, so the clearing takes it too.</summary>
    public static void BeforeClear() => FlushMeters();

    /// <summary>After the record was cleared: questions half answered start afresh.</summary>
    public static void AfterClear() => missed.Clear();

    /// <summary>
    /// Before another child plays: what open screens counted is the last child's, and a question that child missed is
    /// no retry for the next one (the same first question answered right by a sibling is the sibling's first try).
    /// </summary>
    public static void BeforeSwitch()
    {
        FlushMeters();
        missed.Clear();
    }
}
