using System.Globalization;
using Playroom.Shell.Parents;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Games.Hanzi;

/// <summary>What the record keeps of one character: its best stars and when it was last written.</summary>
public readonly record struct WrittenCharacter(string Char, int BestStars, long LastMs, int Times);

/// <summary>Characters written on one local day and the stars they earned.</summary>
public readonly record struct WritingDay(DateOnly Date, int Characters, int Stars);

/// <summary>
/// The writing game's part of the learning record (table "writing"): one row per finished character, written in its
/// own transaction, so a kill loses nothing written. The per-character record (best stars, last written) and the
/// corner's days are read from those rows one by one: a row that cannot be read is left out with one warning.
/// </summary>
public sealed class WritingStore
{
    private readonly SqliteConnection connection;

    internal WritingStore(SqliteConnection connection) => this.connection = connection;

    /// <summary>A character was finished on <paramref name="day"/> with <paramref name="stars"/> (1 to 3) after <paramref name="misses"/> misses.</summary>
    public bool Finished(DateOnly day, string hanzi, int stars, int misses, long atMs)
    {
        try
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO writing(day, hanzi, stars, misses, at_ms) VALUES($d, $h, $s, $m, $t)";
            cmd.Parameters.AddWithValue("$d", ProgressStore.DayText(day));
            cmd.Parameters.AddWithValue("$h", hanzi);
            cmd.Parameters.AddWithValue("$s", stars);
            cmd.Parameters.AddWithValue("$m", misses);
            cmd.Parameters.AddWithValue("$t", atMs);
            cmd.ExecuteNonQuery();
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error("Writing: keeping a written character failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Every character written so far, by character.</summary>
    public Dictionary<string, WrittenCharacter> Characters()
    {
        var map = new Dictionary<string, WrittenCharacter>(StringComparer.Ordinal);
        Read("SELECT hanzi, stars, at_ms FROM writing", null, r =>
        {
            var (hanzi, stars, at) = (Character(r, 0), Stars(r, 1), Number(r, 2));
            map[hanzi] = map.TryGetValue(hanzi, out var c)
                ? new WrittenCharacter(hanzi, Math.Max(c.BestStars, stars), Math.Max(c.LastMs, at), c.Times + 1)
                : new WrittenCharacter(hanzi, stars, at, 1);
        });
        return map;
    }

    /// <summary>The <paramref name="count"/> days up to <paramref name="last"/>, oldest first, days without writing included.</summary>
    public List<WritingDay> Days(DateOnly last, int count)
    {
        var first = last.AddDays(1 - count);
        var byDay = new Dictionary<string, (int Chars, int Stars)>(StringComparer.Ordinal);
        Read("SELECT day, hanzi, stars FROM writing WHERE day BETWEEN $a AND $b", (first, last), r =>
        {
            var day = r.GetValue(0) as string ?? throw new FormatException("day");
            _ = Character(r, 1);
            var stars = Stars(r, 2);
            var (chars, sum) = byDay.GetValueOrDefault(day);
            byDay[day] = (chars + 1, sum + stars);
        });
        return [.. Enumerable.Range(0, count).Select(i =>
        {
            var d = first.AddDays(i);
            var (chars, stars) = byDay.GetValueOrDefault(ProgressStore.DayText(d));
            return new WritingDay(d, chars, stars);
        })];
    }

    // A stored value as the program wrote it, or the row is no use: one character, stars 1 to 3, a whole number.
    private static string Character(SqliteDataReader r, int i) =>
        r.GetValue(i) is string s && s.EnumerateRunes().Count() == 1 ? s : throw new FormatException("hanzi");

    private static int Stars(SqliteDataReader r, int i) =>
        r.GetValue(i) is long n && n is >= 1 and <= 3 ? (int)n : throw new FormatException("stars");

    private static long Number(SqliteDataReader r, int i) => r.GetValue(i) is long n ? n : throw new FormatException("at_ms");

    private void Read(string sql, (DateOnly First, DateOnly Last)? range, Action<SqliteDataReader> row)
    {
        var left = 0;
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            if (range is { } r)
            {
                cmd.Parameters.AddWithValue("$a", ProgressStore.DayText(r.First));
                cmd.Parameters.AddWithValue("$b", ProgressStore.DayText(r.Last));
            }

            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                try
                {
                    row(reader);
                }
                catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
                {
                    left++;
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error("Writing: reading the written characters failed: " + e.Message);
        }

        if (left > 0)
        {
            Log.Warning("Writing: " + left.ToString(CultureInfo.InvariantCulture) + " stored rows cannot be read; they are left out");
        }
    }
}
