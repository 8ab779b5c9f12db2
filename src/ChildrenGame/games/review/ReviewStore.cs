using Engine.Storage;
using System.Globalization;
using Engine.Logging;
using Engine.Time;
using Microsoft.Data.Sqlite;

namespace ChildrenGame.Games.Review;

/// <summary>
/// The review boxes in a SQLite file of their own beside the key-value store: WAL journal, synchronous=FULL, one
/// transaction per answer, so an answer the child has seen judged is on disk before the next frame. The schema
/// carries its version (PRAGMA user_version) and is brought up to date step by step when opened. Reads come from
/// an in-memory copy loaded at open. Without a usable file the boxes live in memory for the run.
/// </summary>
public sealed class ReviewStore : IDisposable
{
    /// <summary>The box of a question answered right in box 3: learnt, no longer asked.</summary>
    public const int Retired = 4;

    /// <summary>Days until a question in box 1, 2 or 3 is due.</summary>
    public static readonly int[] BoxDays = [0, 1, 3, 7];

    /// <summary>Each step takes the schema from version i to i + 1.</summary>
    internal static readonly string[] Migrations =
    [
        "CREATE TABLE review_item(game TEXT NOT NULL, item TEXT NOT NULL, question TEXT NOT NULL, box INTEGER NOT NULL, due_ms INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY(game, item))",
        "CREATE TABLE review_answer(id INTEGER PRIMARY KEY, game TEXT NOT NULL, item TEXT NOT NULL, at_ms INTEGER NOT NULL, source TEXT NOT NULL, right INTEGER NOT NULL, box INTEGER NOT NULL);" +
        "CREATE INDEX review_item_due ON review_item(due_ms)",
    ];

    public static int SchemaVersion => Migrations.Length;

    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsert;
    private readonly SqliteCommand? log;
    private readonly Dictionary<(string Game, string Key), ReviewItem> items = [];
    private long sequence;

    private ReviewStore(SqliteConnection? connection)
    {
        this.connection = connection;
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

        using var read = connection.CreateCommand();
        read.CommandText = "SELECT game, item, question, box, due_ms, seq FROM review_item";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var question = ReviewQuestion.FromJson(r.GetString(2));
            if (question == null)
            {
                Log.Warning("Review: question " + r.GetString(1) + " of " + r.GetString(0) + " cannot be read; it is left out");
                continue;
            }

            var item = new ReviewItem
            {
                Game = r.GetString(0),
                Key = r.GetString(1),
                Question = question,
                Box = r.GetInt32(3),
                DueUtc = DateTime.UnixEpoch.AddMilliseconds(r.GetInt64(4)),
                Sequence = r.GetInt64(5),
            };
            items[(item.Game, item.Key)] = item;
            sequence = Math.Max(sequence, item.Sequence);
        }
    }

    /// <summary>The file behind the boxes; null when they live in memory only.</summary>
    public string? FilePath => connection?.DataSource;

    /// <summary>Boxes that live in memory only, for a run without a usable data folder.</summary>
    public static ReviewStore InMemory() => new(null);

    /// <summary>Opens (or creates) the boxes at <paramref name="path"/>; a damaged file is moved aside and replaced.</summary>
    public static ReviewStore Open(string path) =>
        SqliteFiles.OpenVersioned(path, Migrations, "Review", "boxes") is { } c ? new ReviewStore(c) : InMemory();

    /// <summary>Runs the steps from the file's version to the current one, each in its own transaction.</summary>
    internal static void Migrate(SqliteConnection c) => SqliteFiles.Migrate(c, Migrations);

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

    private static long Millis(DateTime utc) => utc == DateTime.MaxValue ? long.MaxValue : (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;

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

    /// <summary>Empties every box and the answers that moved them, in one transaction.</summary>
    public void Clear()
    {
        items.Clear();
        if (connection == null)
        {
            return;
        }

        SqliteFiles.ExecInTransaction(connection, "DELETE FROM review_item; DELETE FROM review_answer", "Review: clearing the boxes");
    }

    public void Dispose()
    {
        upsert?.Dispose();
        log?.Dispose();
        connection?.Dispose();
    }
}
