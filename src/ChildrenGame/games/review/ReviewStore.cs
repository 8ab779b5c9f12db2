using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Playroom.Games.Review;

/// <summary>
/// The review boxes, kept in the learning record (<see cref="Shell.LearningRecord"/>): one transaction per answer, so
/// an answer the child has seen judged is on disk before the next frame. Reads come from an in-memory copy loaded at
/// open; each stored row is read on its own, so a row that cannot be read is one warning line and is left out.
/// </summary>
public sealed class ReviewStore : IDisposable
{
    /// <summary>The box of a question answered right in box 3: learnt, no longer asked.</summary>
    public const int Retired = 4;

    /// <summary>Days until a question in box 1, 2 or 3 is due.</summary>
    public static readonly int[] BoxDays = [0, 1, 3, 7];

    /// <summary>The due time stored for a retired question: the last millisecond a date can hold, so it reads back.</summary>
    internal static readonly long RetiredMillis = Millis(DateTime.MaxValue);

    private readonly SqliteConnection? connection;
    private readonly string? filePath;
    private readonly SqliteCommand? upsert;
    private readonly SqliteCommand? log;
    private readonly Dictionary<(string Game, string Key), ReviewItem> items = [];
    private Shell.LearningRecord? owned;
    private long sequence;

    /// <summary>The boxes of the record open on <paramref name="connection"/> (null: in memory only, nothing written).</summary>
    internal ReviewStore(SqliteConnection? connection, string? filePath)
    {
        this.connection = connection;
        this.filePath = filePath;
        if (connection == null)
        {
            return;
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO review_item(game, item, question, box, due_ms, seq) VALUES($g, $k, $q, $b, $d, $s) " +
            "ON CONFLICT(game, item) DO UPDATE SET question = excluded.question, box = excluded.box, due_ms = excluded.due_ms";
        foreach (var name in new[] { "$g", "$k", "$q", "$b", "$d", "$s" })
        {
            upsert.Parameters.Add(name, name is "$b" or "$d" or "$s" ? SqliteType.Integer : SqliteType.Text);
        }

        log = connection.CreateCommand();
        log.CommandText = "INSERT INTO review_answer(game, item, at_ms, source, right, box) VALUES($g, $k, $t, $o, $r, $b)";
        foreach (var name in new[] { "$g", "$k", "$t", "$o", "$r", "$b" })
        {
            log.Parameters.Add(name, name is "$g" or "$k" or "$o" ? SqliteType.Text : SqliteType.Integer);
        }

        Load(connection);
    }

    private void Load(SqliteConnection c)
    {
        var left = 0;
        try
        {
            using var read = c.CreateCommand();
            read.CommandText = "SELECT game, item, question, box, due_ms, seq FROM review_item";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                if (ReadItem(r) is { } item)
                {
                    items[(item.Game, item.Key)] = item;
                    sequence = Math.Max(sequence, item.Sequence);
                }
                else
                {
                    left++;
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error("Review: the boxes cannot be read, this run starts them empty: " + e.Message);
        }

        if (left > 0)
        {
            Log.Warning($"Review: {left} stored questions cannot be read; they are left out");
        }
    }

    // One row: any value of another type or out of range leaves this row out, never the rest.
    private static ReviewItem? ReadItem(SqliteDataReader r)
    {
        try
        {
            if (r.GetValue(0) is not string game || r.GetValue(1) is not string key || r.GetValue(2) is not string json
                || r.GetValue(3) is not long box || r.GetValue(4) is not long due || r.GetValue(5) is not long seq)
            {
                return null;
            }

            if (box is < 1 or > Retired || ReviewQuestion.FromJson(json) is not { } question)
            {
                return null;
            }

            return new ReviewItem
            {
                Game = game,
                Key = key,
                Question = question,
                Box = (int)box,
                // Earlier versions stored a retired question's due time as the largest integer: any time past the last
                // date reads as that date, and one before the first as the first.
                DueUtc = box == Retired || due >= RetiredMillis ? DateTime.MaxValue : DateTime.UnixEpoch.AddMilliseconds(Math.Max(due, Millis(DateTime.MinValue))),
                Sequence = seq,
            };
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The file behind the boxes; null when they live in memory only.</summary>
    public string? FilePath => filePath;

    /// <summary>Boxes that live in memory only, nothing written.</summary>
    public static ReviewStore InMemory() => new(null, null);

    /// <summary>The boxes of the learning record in <paramref name="folder"/>, opened for them alone (tools, tests); disposing them closes it.</summary>
    public static ReviewStore Open(string folder)
    {
        var record = Shell.LearningRecord.Open(folder);
        record.Review.owned = record;
        return record.Review;
    }

    /// <summary>Every question ever missed, in any box (retired ones included).</summary>
    public IReadOnlyCollection<ReviewItem> Items => items.Values;

    public ReviewItem? Find(string game, string key) => items.GetValueOrDefault((game, key));

    /// <summary>Questions due at <paramref name="nowUtc"/>, the longest overdue first.</summary>
    public List<ReviewItem> Due(DateTime nowUtc) =>
        [.. items.Values.Where(i => i.Box is >= 1 and <= 3 && i.DueUtc <= nowUtc).OrderBy(i => i.DueUtc).ThenBy(i => i.Sequence)];

    public int DueCount(DateTime nowUtc)
    {
        // Asked every second by the lobby's badge: a plain loop, so the steady lobby allocates nothing.
        var count = 0;
        foreach (var i in items.Values)
        {
            if (i.Box is >= 1 and <= 3 && i.DueUtc <= nowUtc)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A question was answered wrong in its game: into box 1 (back to box 1 if it was further on).</summary>
    public ReviewItem Missed(string game, string key, ReviewQuestion question, DateTime nowUtc)
    {
        if (!items.TryGetValue((game, key), out var item))
        {
            item = new ReviewItem { Game = game, Key = key, Question = question, Sequence = ++sequence };
            items[(game, key)] = item;
        }

        item.Question = question;
        Place(item, 1, nowUtc);
        Write(item, nowUtc, "game", right: false);
        return item;
    }

    /// <summary>An answer on the review card: right moves the question up a box (out of box 3 it retires), wrong back to box 1.</summary>
    public void Answered(ReviewItem item, bool right, DateTime nowUtc)
    {
        if (right)
        {
            Place(item, item.Box + 1, nowUtc);
        }
        else
        {
            Place(item, 1, nowUtc);
        }

        Write(item, nowUtc, "review", right);
    }

    private static void Place(ReviewItem item, int box, DateTime nowUtc)
    {
        item.Box = Math.Clamp(box, 1, Retired);
        item.DueUtc = item.Box == Retired ? DateTime.MaxValue : nowUtc.AddDays(BoxDays[item.Box]);
    }

    private static long Millis(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>The item's new box and the answer that moved it, in one transaction.</summary>
    private void Write(ReviewItem item, DateTime nowUtc, string source, bool right)
    {
        if (connection == null || upsert == null || log == null)
        {
            return;
        }

        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            upsert.Parameters["$g"].Value = item.Game;
            upsert.Parameters["$k"].Value = item.Key;
            upsert.Parameters["$q"].Value = item.Question.ToJson();
            upsert.Parameters["$b"].Value = item.Box;
            upsert.Parameters["$d"].Value = Millis(item.DueUtc);
            upsert.Parameters["$s"].Value = item.Sequence;
            upsert.ExecuteNonQuery();
            log.Transaction = tx;
            log.Parameters["$g"].Value = item.Game;
            log.Parameters["$k"].Value = item.Key;
            log.Parameters["$t"].Value = Millis(nowUtc);
            log.Parameters["$o"].Value = source;
            log.Parameters["$r"].Value = right ? 1 : 0;
            log.Parameters["$b"].Value = item.Box;
            log.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // The box stays right in memory for this run; the log tells that it could not be kept.
            Log.Error($"Review: keeping the answer to {item.Key} failed: {e.Message}");
        }
    }

    /// <summary>Forgets the boxes in memory once the record's rows are gone.</summary>
    internal void Forget() => items.Clear();

    /// <summary>Reads the boxes again after rows went behind the store's back (the old ones a start deletes).</summary>
    internal void Reload(SqliteConnection c)
    {
        items.Clear();
        Load(c);
    }

    public void Dispose()
    {
        upsert?.Dispose();
        log?.Dispose();
        if (owned is { } record)
        {
            owned = null;
            record.Dispose();
        }
    }
}
