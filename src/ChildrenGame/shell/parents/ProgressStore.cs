using System.Globalization;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Shell.Parents;

/// <summary>
/// The child's progress, kept in the learning record (<see cref="LearningRecord"/>): answers, finished puzzles and
/// time played, each event in its own transaction, so a kill loses nothing written. Days are local calendar days
/// ("yyyy-MM-dd"). Rows are read one by one: a row that cannot be read is left out with one warning line per read.
/// </summary>
public sealed class ProgressStore : IDisposable
{
    private readonly SqliteConnection connection;
    private LearningRecord? owned;

    internal ProgressStore(SqliteConnection connection, bool inMemory)
    {
        this.connection = connection;
        InMemoryOnly = inMemory;
    }

    /// <summary>True when the progress of this run is not kept on disk.</summary>
    public bool InMemoryOnly { get; }

    /// <summary>The progress of the learning record in <paramref name="folder"/>, opened for it alone (tools, tests); disposing it closes the record.</summary>
    public static ProgressStore Open(string folder)
    {
        var record = LearningRecord.Open(folder);
        record.Progress.owned = record;
        return record.Progress;
    }

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A question was answered for the first time; <paramref name="firstTry"/> when that answer was right.</summary>
    public void Answered(DateOnly day, string game, bool firstTry, long atMs) =>
        Write("INSERT INTO answer(day, game, first_try, at_ms) VALUES($d, $g, $f, $t)", ("$d", DayText(day)), ("$g", game), ("$f", firstTry ? 1 : 0), ("$t", atMs));

    public void PuzzleFinished(DateOnly day, long atMs) =>
        Write("INSERT INTO puzzle(day, at_ms) VALUES($d, $t)", ("$d", DayText(day)), ("$t", atMs));

    /// <summary>Adds time a game's screen was open on <paramref name="day"/>.</summary>
    public void AddPlaySeconds(DateOnly day, string game, double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        Write("INSERT INTO playtime(day, game, seconds) VALUES($d, $g, $s) ON CONFLICT(day, game) DO UPDATE SET seconds = seconds + excluded.seconds",
            ("$d", DayText(day)), ("$g", game), ("$s", seconds));
    }

    /// <summary>Seconds of all games on <paramref name="day"/>.</summary>
    public double PlayedSeconds(DateOnly day)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT COALESCE(SUM(seconds), 0) FROM playtime WHERE day = $d";
            cmd.Parameters.AddWithValue("$d", DayText(day));
            return Convert.ToDouble(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException e)
        {
            Log.Error("Progress: reading the time played failed: " + e.Message);
            return 0;
        }
    }

    /// <summary>The <paramref name="count"/> days up to and including <paramref name="last"/>, oldest first (days without play included).</summary>
    public List<ProgressDay> Days(DateOnly last, int count)
    {
        var first = last.AddDays(1 - count);
        var days = Enumerable.Range(0, count).Select(i => new ProgressDay { Date = first.AddDays(i) }).ToList();
        var byText = days.ToDictionary(d => DayText(d.Date), StringComparer.Ordinal);
        try
        {
            Read("SELECT day, game, COUNT(*), SUM(first_try) FROM answer WHERE day BETWEEN $a AND $b GROUP BY day, game", first, last, r =>
            {
                if (byText.TryGetValue(r.GetString(0), out var d))
                {
                    d.Answered[r.GetString(1)] = r.GetInt32(2);
                    d.FirstTry[r.GetString(1)] = r.GetInt32(3);
                }
            });
            Read("SELECT day, COUNT(*) FROM puzzle WHERE day BETWEEN $a AND $b GROUP BY day", first, last, r =>
            {
                if (byText.TryGetValue(r.GetString(0), out var d))
                {
                    d.Puzzles = r.GetInt32(1);
                }
            });
            Read("SELECT day, game, seconds FROM playtime WHERE day BETWEEN $a AND $b", first, last, r =>
            {
                if (byText.TryGetValue(r.GetString(0), out var d))
                {
                    d.Seconds[r.GetString(1)] = r.GetDouble(2);
                }
            });
        }
        catch (SqliteException e)
        {
            Log.Error("Progress: reading the days failed: " + e.Message);
        }

        return days;
    }

    private void Read(string sql, DateOnly first, DateOnly last, Action<SqliteDataReader> row)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$a", DayText(first));
        cmd.Parameters.AddWithValue("$b", DayText(last));
        using var r = cmd.ExecuteReader();
        var left = 0;
        while (r.Read())
        {
            try
            {
                row(r);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                left++;
            }
        }

        if (left > 0)
        {
            Log.Warning($"Progress: {left} stored rows cannot be read; they are left out");
        }
    }

    // One event, one transaction: on disk before the call returns.
    private void Write(string sql, params (string Name, object Value)[] values)
    {
        try
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            foreach (var (name, value) in values)
            {
                cmd.Parameters.AddWithValue(name, value);
            }

            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            Log.Error("Progress: keeping an event failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (owned is { } record)
        {
            owned = null;
            record.Dispose();
        }
    }
}
