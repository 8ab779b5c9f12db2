using System.Diagnostics;
using System.Runtime.InteropServices;
using Playroom.Media;
using Playroom.Platform;
using Playroom.Shell;
using Playroom.Shell.Profiles;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;

namespace Playroom.Desktop;

/// <summary>Process start: settings, data folder, logs, the store, the window, and the first scene.</summary>
public static class AppMain
{
    /// <summary>Exit code of a start without a usable display.</summary>
    public const int NoDisplayExitCode = 2;

    public static int Run(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        PrivateFiles.RestrictNewFilesToOwner();
        var settings = AppSettings.LoadForProcess(args, w => Console.Error.WriteLine(w));
        var options = settings.Options(out var errors);
        if (errors.Count > 0)
        {
            Console.Error.WriteLine("ChildrenGame cannot start, the settings have errors:");
            foreach (var e in errors)
            {
                Console.Error.WriteLine("  " + e);
            }

            return 2;
        }

        foreach (var unknown in settings.UnknownKeys)
        {
            Console.Error.WriteLine("Unknown setting ignored: " + unknown);
        }

        settings.ReadAesKeyFile(e => Console.Error.WriteLine(e));
        AppSettings.Current = settings;

        // Without a display the window library would crash the process; say so before anything is opened.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return NoDisplayExitCode;
        }

        var clock = MakeClock(settings, out var clockProblem);
        var folder = PrepareDataFolder(options.DataFolder);
        var dataFolder = folder.Path;
        var fileLog = folder.Persistent ? new FileLog(dataFolder) : null;

        if (clockProblem != null)
        {
            Log.Error(clockProblem);
        }

        Log.Info("Data folder: " + dataFolder);
        if (File.Exists(AppSettings.SystemFile))
        {
            Log.Info("Settings read from " + AppSettings.SystemFile + " too");
        }

        // The database opens (and checks itself) on a worker while the window opens; the lobby reads it only after both.
        // A folder that cannot be written plays on from a copy of what it saved; nothing new reaches it.
        var store = Task.Run(() => folder.Persistent || folder.SavedDataCopied ? OpenStore(dataFolder) : new MemoryKeyValueStore());
        RaylibHost opened;
        try
        {
            opened = new RaylibHost(clock, "儿童乐园", options.FontPath, partialPresent: options.PartialPresent);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            (store.GetAwaiter().GetResult() as IDisposable)?.Dispose();
            fileLog?.Dispose();
            folder.RemoveIfTemporary();
            return NoDisplayExitCode;
        }

        using var host = opened;
        GameComposition.Compose(host, settings, new GameRun(dataFolder, store.GetAwaiter().GetResult(), SavesNothing: !folder.Persistent));
        if (fileLog != null)
        {
            GameComposition.LendFileLog(fileLog);
        }

        // The display went away under the window: what is open is saved and closed, and the program ends as a close would.
        RaylibHost.DisplayLost = () =>
        {
            Log.Info("Window closed after " + host.FramesDrawn + " drawn frames: the display connection ended");
            GameComposition.Stop(host);
            fileLog?.Dispose();
            folder.RemoveIfTemporary();
            Environment.Exit(0);
        };
        host.ExitAfterFrames = options.ExitAfterFrames;
        host.ExitAfterSeconds = options.ExitAfterSeconds;
        host.AlwaysFullRedraw = options.FullRedraw;
        // A terminal's Ctrl+C or a session's SIGTERM closes the window the normal way, so the store closes cleanly.
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        void Close(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            host.RequestClose();
        }

        RaylibAudioDevice? sounds = null;
        var frameTimes = new List<double>();
        if (host.ExitAfterFrames > 0)
        {
            // A bounded run is a measuring run: keep each frame's work time for the summary at exit.
            host.FrameMeasured = frameTimes.Add;
        }

        host.FirstFrameShown = () =>
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            // Against the system clock: a StartTime setting moves the game's clock, not the process's start.
            Log.Info($"First frame on screen after {(new SystemClock().UtcNow - started).TotalMilliseconds:F0} ms");
            sounds = new RaylibAudioDevice();
            host.Loop.Audio = sounds;
            LogMemory("first frame");
        };
        GameComposition.Start(host);
        host.Run();
        LogFrameTimes(frameTimes);
        LogMemory("exit");
        sounds?.Dispose();
        Log.Info("Window closed after " + host.FramesDrawn + " drawn frames (" + host.EarlyFrames + " frames started early for input)");
        GameComposition.Stop(host);
        fileLog?.Dispose();
        folder.RemoveIfTemporary();
        return 0;
    }

    /// <summary>The system clock, or with StartTime / TimeZone set, the system clock started at that instant in that zone.</summary>
    internal static IClock MakeClock(AppSettings settings, out string? problem)
    {
        problem = null;
        IClock system = new SystemClock();
        DateTime? start = null;
        TimeZoneInfo? zone = null;
        var options = settings.Typed;
        if (options.StartTime.Length > 0)
        {
            if (DateTime.TryParse(options.StartTime, System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var s))
            {
                start = s;
            }
            else
            {
                problem = "StartTime is not a date and time: " + options.StartTime + "; using the real time.";
            }
        }

        if (options.TimeZone.Length > 0)
        {
            try
            {
                zone = TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone);
            }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
            {
                problem = "TimeZone not found: " + options.TimeZone + "; using the system's zone.";
            }
        }

        return start == null && zone == null ? system : new ShiftedClock(system, start, zone);
    }

    /// <summary>Where the resident memory is: the managed heap (live and committed) against the whole process.</summary>
    internal static void LogMemory(string when)
    {
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        const double MiB = 1024 * 1024;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Memory at {when}: managed heap {GC.GetTotalMemory(false) / MiB:F1} MiB, live {GC.GetTotalMemory(true) / MiB:F1} ({gc.TotalCommittedBytes / MiB:F1} committed), resident {self.WorkingSet64 / MiB:F1} MiB, peak {self.PeakWorkingSet64 / MiB:F1} MiB"));
    }

    /// <summary>Percentiles of the frame work times; the first frame (start-up work) is left out.</summary>
    private static void LogFrameTimes(List<double> seconds)
    {
        if (seconds.Count < 2)
        {
            return;
        }

        var ms = seconds.Skip(1).Select(s => s * 1000).Order().ToArray();
        double At(double q) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
        // Which frames were slowest tells start-up work (early frames) from steady hiccups.
        var worst = string.Join(", ", seconds.Select((s, i) => (s, i)).Skip(1).OrderByDescending(f => f.s).Take(3)
            .Select(f => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{f.i} {f.s * 1000:F1}")));
        Log.Info($"Frame update+draw over {ms.Length} frames: p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {ms[^1]:F3} ms (slowest: {worst})");
    }

    /// <summary>
    /// The configured folder, else the per-user XDG data folder, created this user's only. When it cannot be created
    /// or written (no permission, a full disk, a file in the way) the run keeps nothing: one error line, the store in
    /// memory, and the caches in a fresh private temporary folder (never a fixed /tmp name another user could create
    /// first) that is removed at exit.
    /// </summary>
    internal static DataFolder PrepareDataFolder(string configured)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var preferred = (configured.Length > 0 ? configured
            : Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "ChildrenGame")).TrimEnd('/');
        string reason;
        var probe = Path.Combine(preferred, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrivateFiles.CreateFolder(preferred);
            using (var s = PrivateFiles.OpenWrite(probe, FileMode.CreateNew))
            {
                // More than a directory entry: a full disk refuses the data, not the name.
                s.Write(new byte[4096]);
                s.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return new DataFolder(preferred, Persistent: true, RemoveAtExit: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            try
            {
                File.Delete(probe);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The probe was never created, or cannot be removed either; the line below says the folder is unusable.
            }
        }

        string run;
        try
        {
            run = Directory.CreateTempSubdirectory("ChildrenGame-run-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to write at all: the features' own writes fail with their own log lines.
            run = preferred;
        }

        var copied = run != preferred && CopySavedData(preferred, run);
        Log.Error("Data folder " + preferred + " cannot be used (" + reason + "); nothing of this run will be kept: "
            + (copied ? "the saved data is read from a copy in " + run + ", removed at exit." : run != preferred ? "the store is in memory and caches go to " + run + ", removed at exit." : "the store is in memory."));
        return new DataFolder(run, Persistent: false, RemoveAtExit: run != preferred) { SavedDataCopied = copied };
    }

    /// <summary>
    /// Copies the saved data of a folder this run cannot write (the family's store, the login, the sound settings: the
    /// files at its top; and each child's store and learning record under "profiles") into the run's folder, so the child plays on with what was saved and nothing of
    /// the run is kept. Caches, logs and rebuildable tables stay behind. True when the store came along.
    /// </summary>
    internal static bool CopySavedData(string saved, string run)
    {
        if (!Directory.Exists(saved))
        {
            return false;
        }

        var store = CopyFiles(saved, run);

        // Each child's store and record live in a folder of its own under "profiles", beside the family's list.
        var profiles = Path.Combine(saved, ProfileBook.FolderName);
        try
        {
            if (Directory.Exists(profiles) && (new DirectoryInfo(profiles).Attributes & FileAttributes.ReparsePoint) == 0)
            {
                var to = Path.Combine(run, ProfileBook.FolderName);
                PrivateFiles.CreateFolder(to);
                CopyFiles(profiles, to);
                foreach (var child in new DirectoryInfo(profiles).EnumerateDirectories())
                {
                    if (int.TryParse(child.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _) && (child.Attributes & FileAttributes.ReparsePoint) == 0)
                    {
                        PrivateFiles.CreateFolder(Path.Combine(to, child.Name));
                        CopyFiles(child.FullName, Path.Combine(to, child.Name));
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Saved data in " + profiles + " not read: " + e.Message);
        }

        return store;
    }

    // The files at the top of one folder; true when the key-value store was among them.
    private static bool CopyFiles(string saved, string run)
    {
        const long Largest = 64L * 1024 * 1024;
        var store = false;
        try
        {
            foreach (var file in new DirectoryInfo(saved).EnumerateFiles())
            {
                if (file.Length > Largest || file.Name.EndsWith(".tmp", StringComparison.Ordinal) || file.Name.StartsWith("puzzle-hint-tables", StringComparison.Ordinal)
                    || file.Name.StartsWith(".write-test-", StringComparison.Ordinal) || (file.Attributes & FileAttributes.ReparsePoint) != 0)
                {
                    continue;
                }

                try
                {
                    using (var from = file.OpenRead())
                    using (var to = PrivateFiles.OpenWrite(Path.Combine(run, file.Name), FileMode.CreateNew))
                    {
                        from.CopyTo(to);
                    }

                    store |= file.Name == "prefs.db";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Saved file " + file.FullName + " not read: " + e.Message);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Saved data in " + saved + " not read: " + e.Message);
        }

        return store;
    }

    internal static IKeyValueStore OpenStore(string dataFolder) => OpenStoreFile(Path.Combine(dataFolder, "prefs.db"));

    /// <summary>The store in that file; on failure one error line and a store in memory for the run.</summary>
    internal static IKeyValueStore OpenStoreFile(string path)
    {
        try
        {
            return SqliteKeyValueStore.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("Key-value store unavailable, progress of this run will not be kept: " + e.Message);
            return new MemoryKeyValueStore();
        }
    }
}
