using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Playroom.Shell.Profiles;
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

    /// <summary>
    /// Deletes the rows older than the setting's days from every child's learning record, the one playing through the
    /// run's record and each other one opened on its own and closed again (nothing where a child has no record yet).
    /// </summary>
    public static void PruneOldRows()
    {
        var days = AppSettings.Current.Typed.LearningRecordDays;
        if (File.Exists(Path.Combine(ProfileBook.RecordFolder, LearningRecord.FileName)))
        {
            LearningRecord.Current.Prune(ProgressBook.Today, Clock.UtcNow, days);
        }

        if (ProfileBook.Installed is not { } book)
        {
            return;
        }

        foreach (var child in book.All.Where(c => c.Id != book.Current.Id))
        {
            var folder = book.FolderOf(child.Id);
            if (File.Exists(Path.Combine(folder, LearningRecord.FileName)))
            {
                using var record = LearningRecord.Open(folder);
                record.Prune(ProgressBook.Today, Clock.UtcNow, days);
            }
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
        var child = ProfileBook.Installed?.Current;
        var named = child == null ? string.Empty : FileNamePart(child.Name) + "-";
        var path = Path.Combine(folder, ExportPrefix + named + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
            {
                WriteExport(stream, child);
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

    /// <summary>
    /// A child's name as a part of a file name: what no file system takes (a slash, a colon, a quote …) becomes "_",
    /// so a name a parent typed can never lead the copy out of the documents folder.
    /// </summary>
    public static string FileNamePart(string name)
    {
        var bad = Path.GetInvalidFileNameChars().Concat("\\/:*?\"<>|").ToHashSet();
        var part = new string([.. name.Select(c => bad.Contains(c) ? '_' : c)]).Trim();
        return part.TrimStart('.') is { Length: > 0 } p ? p : "_";
    }

    private static void WriteExport(Stream stream, ChildProfile? child)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var record = LearningRecord.Current;
        w.WriteStartObject();
        w.WriteString("说明", "儿童乐园在这台电脑上保存的学习记录的完整副本。每张表一项，每行一条记录；day 是当地日期，at_ms 和 due_ms 是 1970 年起的毫秒数（UTC）。");
        if (child != null)
        {
            w.WriteString("孩子", child.Name);
            w.WriteString("年龄段", ChildProfile.AgeTitles[Math.Clamp((int)child.Age, 0, ChildProfile.AgeTitles.Count - 1)]);
        }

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
    /// The withdrawn consent: every file and folder the program writes in the data folder goes (the family's store
    /// with the login and the consent, every child's folder with its settings and learning record, the list of the
    /// children, the login token, the logs, the caches; <see cref="OurEntries"/>),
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
    /// names it: the family's store, the folder "profiles" (the list of the children, and each child's settings and
    /// learning record in a folder of its own) and the staging folder a change to that layout may leave, the earlier
    /// single record, the token, the logs and the caches. A withdrawal deletes these and leaves anything else alone: a
    /// data folder set to a shared folder keeps what is not the program's.
    /// </summary>
    public static readonly IReadOnlyList<string> OurEntries =
    [
        "prefs.db*", "learning.db*", "progress.db*", "review.db*", ProfileBook.FolderName, ProfileBook.StagingName, "taptap_token.json*", "music.txt*", "logs",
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

            // The settings, what the composition lent and the children's book it opened afresh stay; every registry,
            // manager and stand-in is made anew.
            global::Engine.Hosting.HostServices.Current.DisposeAllExcept(o => o is AppSettings or RunFiles or ProfileBook);
            global::Engine.ProcessState.Reset(GameState);
            Bootstrap.BuildFirstScene(engine);
        }
    }
}
