using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Playroom.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Scene;
using Engine.Time;

namespace Playroom.Shell.Parents;

/// <summary>
/// What a parent does with the child's data beyond clearing the record: the old rows go at each start after the
/// setting's days, a readable copy of the whole record is written as one JSON file into the documents folder, and a
/// withdrawn consent removes every file the program wrote and starts the run over as a first start.
/// </summary>
public static class DataControls
{
    /// <summary>The export's file name before its time stamp.</summary>
    public const string ExportPrefix = "儿童乐园-学习记录-";

    /// <summary>Process state a start over resets: what the game itself keeps outside the host's services.</summary>
    private static readonly string[] GameState = ["ProgressBook", "PicturePuzzle prepared tiles", "GameEventManager", "MyTools.type", "ChildrenGame.waitTimeIndex", "GameLoad.FilesUrl"];

    /// <summary>Deletes the learning record's rows older than the setting's days (nothing when there is no record yet).</summary>
    public static void PruneOldRows()
    {
        if (File.Exists(Path.Combine(AppPaths.PersistentDataPath, LearningRecord.FileName)))
        {
            LearningRecord.Current.Prune(ProgressBook.Today, Clock.UtcNow, AppSettings.Current.Typed.LearningRecordDays);
        }
    }

    /// <summary>
    /// The folder the export goes to: the ExportFolder setting, else the user's documents folder as the desktop names
    /// it (XDG_DOCUMENTS_DIR in user-dirs.dirs), else ~/Documents.
    /// </summary>
    public static string ExportFolder()
    {
        if (AppSettings.Current.Typed.ExportFolder is { Length: > 0 } set)
        {
            return set;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        return DocumentsFolder(home, Path.Combine(config, "user-dirs.dirs"));
    }

    /// <summary>XDG_DOCUMENTS_DIR from <paramref name="userDirs"/> ("$HOME/…" or an absolute path); ~/Documents without one.</summary>
    public static string DocumentsFolder(string home, string userDirs)
    {
        try
        {
            if (File.Exists(userDirs))
            {
                foreach (var line in File.ReadLines(userDirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    var value = t["XDG_DOCUMENTS_DIR=".Length..].Trim('"');
                    value = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
                    // The desktop's own rule: a documents folder that is the home folder itself, or relative, is none.
                    if (Path.IsPathRooted(value) && Path.GetFullPath(value).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
                    {
                        return value;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DataControls: " + userDirs + " not read, exporting to ~/Documents: " + e.Message);
        }

        return Path.Combine(home, "Documents");
    }

    /// <summary>
    /// Writes the whole learning record, table by table with each row's columns named, and what the parents' corner
    /// shows about it, to one JSON file in <see cref="ExportFolder"/> (created when missing). The path written, or null
    /// after one error line.
    /// </summary>
    public static string? Export()
    {
        ProgressBook.FlushMeters();
        var folder = ExportFolder();
        var path = Path.Combine(folder, ExportPrefix + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
            {
                WriteExport(stream);
            }

            File.Move(tmp, path, overwrite: true);
            Log.Info("DataControls: learning record exported to " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("DataControls: the learning record could not be exported to " + path + ": " + e.Message);
            return null;
        }
    }

    private static void WriteExport(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var record = LearningRecord.Current;
        w.WriteStartObject();
        w.WriteString("说明", "儿童乐园在这台电脑上保存的学习记录的完整副本。每张表一项，每行一条记录；day 是当地日期，at_ms 和 due_ms 是 1970 年起的毫秒数（UTC）。");
        w.WriteString("导出时间", Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        w.WriteNumber("同意的隐私政策版本", PolicyConsent.Agreed);
        w.WriteString("同意的时间", PolicyConsent.AgreedAt?.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) ?? string.Empty);
        w.WriteString("记录保存的天数", AppSettings.Current.Typed.LearningRecordDays.ToString(CultureInfo.InvariantCulture));
        w.WriteStartObject("tables");
        foreach (var (table, columns) in LearningRecord.Tables)
        {
            w.WriteStartArray(table);
            foreach (var row in record.Rows(table))
            {
                w.WriteStartObject();
                for (var i = 0; i < columns.Length; i++)
                {
                    switch (row[i])
                    {
                        case null:
                            w.WriteNull(columns[i]);
                            break;
                        case long n:
                            w.WriteNumber(columns[i], n);
                            break;
                        case double d:
                            w.WriteNumber(columns[i], d);
                            break;
                        case byte[] b:
                            w.WriteBase64String(columns[i], b);
                            break;
                        case var v:
                            w.WriteString(columns[i], Convert.ToString(v, CultureInfo.InvariantCulture));
                            break;
                    }
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// The withdrawn consent: every file and folder the program writes in the data folder goes (the store with the
    /// login, stamina and settings, the learning record, the login token, the logs, the caches; <see cref="OurEntries"/>),
    /// what the run holds open is closed first
    /// and opened fresh after, and on the next frame the scene is built again as on a first start. True when all of
    /// them went; false after one error line per entry that could not be removed.
    /// </summary>
    public static bool Withdraw(EngineLoop engine)
    {
        Log.Info("DataControls: consent withdrawn by a parent, deleting every file of the program in " + AppPaths.PersistentDataPath);
        ProgressBook.Reset();
        LearningRecord.CloseCurrent();
        var files = RunFiles.Current;
        foreach (var release in files.Release)
        {
            release();
        }

        var whole = RemoveOurs(AppPaths.PersistentDataPath);
        foreach (var reopen in files.Reopen)
        {
            reopen();
        }

        Log.Info(whole ? "DataControls: every file of the program in the data folder is deleted; starting over as a first start" : "DataControls: some files could not be deleted (see above); starting over as a first start");
        var again = new GameObject("FirstStartAgain");
        again.SetParent(engine.Root);
        again.AddComponent(new StartOver(engine));
        return whole;
    }

    /// <summary>
    /// What the program writes at the top of its data folder ("*": any run of characters), as the policy's appendix
    /// names it. A withdrawal deletes these and leaves anything else alone: a data folder set to a shared folder keeps
    /// what is not the program's.
    /// </summary>
    public static readonly IReadOnlyList<string> OurEntries =
    [
        "prefs.db*", "learning.db*", "progress.db*", "review.db*", "taptap_token.json*", "music.txt*", "logs",
        "puzzle-hint-tables.bin*", "ImageCache", "recode", "token", "Chat", "Email", "Notice", "Kefu", "Club", "ravo", "All",
        "*.tmp", ".write-test-*",
    ];

    /// <summary>True when <paramref name="name"/>, at the top of the data folder, is one of <see cref="OurEntries"/>.</summary>
    public static bool IsOurs(string name) =>
        OurEntries.Any(p => System.Text.RegularExpressions.Regex.IsMatch(name, "^" + System.Text.RegularExpressions.Regex.Escape(p).Replace(@"\*", ".*", StringComparison.Ordinal) + "$"));

    private static bool RemoveOurs(string folder)
    {
        var whole = true;
        if (!Directory.Exists(folder))
        {
            return true;
        }

        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (!IsOurs(entry.Name))
            {
                Log.Warning("DataControls: " + entry.FullName + " is not the program's, left in place");
                continue;
            }

            try
            {
                if (entry is DirectoryInfo d && (d.Attributes & FileAttributes.ReparsePoint) == 0)
                {
                    d.Delete(recursive: true);
                }
                else
                {
                    entry.Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                whole = false;
                Log.Error("DataControls: " + entry.FullName + " not deleted: " + e.Message);
            }
        }

        return whole;
    }

    /// <summary>Tears the scene down after the frame that withdrew, and builds the first scene again.</summary>
    private sealed class StartOver(EngineLoop engine) : Component
    {
        private bool done;

        protected override void Update()
        {
            if (done)
            {
                return;
            }

            done = true;
            foreach (var o in engine.Root.Children.ToArray())
            {
                o.Destroy();
            }

            // The settings and what the composition lent stay; every registry, manager and stand-in is made anew.
            global::Engine.Hosting.HostServices.Current.DisposeAllExcept(o => o is AppSettings or RunFiles);
            global::Engine.ProcessState.Reset(GameState);
            Bootstrap.BuildFirstScene(engine);
        }
    }
}
