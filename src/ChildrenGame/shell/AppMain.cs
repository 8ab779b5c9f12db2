using System.Diagnostics;
using System.Runtime.InteropServices;
using ChildrenGame.Media;
using ChildrenGame.Platform;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;

namespace ChildrenGame.Shell;

/// <summary>Process start: settings, data folder, logs, the store, the window, and the first scene.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        var settings = AppSettings.LoadForProcess(args, w => Console.Error.WriteLine(w));
        AppSettings.Current = settings;
        var clock = MakeClock(settings, out var clockProblem);
        Clock.Current = clock;
        var dataFolder = PrepareDataFolder(settings["DataFolder"]);
        AppPaths.PersistentDataPath = dataFolder;
        RollingFileLogSink? fileLog = null;
        try
        {
            fileLog = new RollingFileLogSink(Path.Combine(dataFolder, "logs"));
            Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Log file unavailable, logging to the console only: " + e.Message);
        }

        if (clockProblem != null)
        {
            Log.Error(clockProblem);
        }

        Log.Info("Data folder: " + dataFolder);
        Prefs.Store = OpenStore(dataFolder);
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var engine = new EngineLoop(clock);
        using var host = new RaylibHost(engine, "儿童乐园", settings["FontPath"]);
        host.ExitAfterFrames = settings.GetInt("ExitAfterFrames", 0);
        host.ExitAfterSeconds = settings.GetInt("ExitAfterSeconds", 0);
        host.AlwaysFullRedraw = settings.GetBool("FullRedraw", false);
        // A terminal's Ctrl+C or a session's SIGTERM closes the window the normal way, so the store closes cleanly.
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        void Close(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            host.RequestClose();
        }

        RaylibSoundBank? sounds = null;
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

            // Started once the lobby is on screen so its start-up work never competes with the first frame;
            // nothing asks for content before a game is opened.
            StartServers(settings);
            sounds = StartSounds();
        };
        Bootstrap.BuildFirstScene(engine);
        host.Run();
        LogFrameTimes(frameTimes);
        sounds?.Dispose();
        Log.Info("Window closed after " + host.FramesDrawn + " drawn frames");
        ContentServerHost.StopAsync().GetAwaiter().GetResult();
        StoreServerHost.StopAsync().GetAwaiter().GetResult();
        (Prefs.Store as IDisposable)?.Dispose();
        fileLog?.Dispose();
        return 0;
    }

    /// <summary>The system clock, or with StartTime / TimeZone set, the system clock started at that instant in that zone.</summary>
    internal static IClock MakeClock(AppSettings settings, out string? problem)
    {
        problem = null;
        IClock system = new SystemClock();
        DateTime? start = null;
        TimeZoneInfo? zone = null;
        if (settings.Has("StartTime"))
        {
            if (DateTime.TryParse(settings["StartTime"], System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var s))
            {
                start = s;
            }
            else
            {
                problem = "StartTime is not a date and time: " + settings["StartTime"] + "; using the real time.";
            }
        }

        if (settings.Has("TimeZone"))
        {
            try
            {
                zone = TimeZoneInfo.FindSystemTimeZoneById(settings["TimeZone"]);
            }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
            {
                problem = "TimeZone not found: " + settings["TimeZone"] + "; using the system's zone.";
            }
        }

        return start == null && zone == null ? system : new ShiftedClock(system, start, zone);
    }

    /// <summary>The feedback sounds on the window's audio device; every button press gives a soft pop.</summary>
    private static RaylibSoundBank StartSounds()
    {
        var bank = new RaylibSoundBank();
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            bank.Add((int)cue, FeedbackSounds.For(cue));
        }

        Sounds.Player = new CueSoundPlayer(bank.Play);
        Engine.UI.Button.ClickSound = () => Sounds.Play(SoundCue.Click);
        return bank;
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
        Log.Info($"Frame update+draw over {ms.Length} frames: p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {ms[^1]:F3} ms");
    }

    /// <summary>
    /// Without configured addresses, one loopback server in the background serves the content folder copied beside
    /// the program and the store stand-in; requests asked for meanwhile wait for it.
    /// </summary>
    internal static void StartServers(AppSettings settings)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var needContent = !settings.Has(ContentServerHost.BaseUrlSetting);
        if (!settings.Has(StoreApi.BaseUrlSetting))
        {
            var address = StoreServerHost.Start(content, StoreApi.ClientId);
            if (needContent)
            {
                ContentServerHost.Adopt(address);
            }
        }
        else if (needContent)
        {
            ContentServerHost.Start(content);
        }
    }

    /// <summary>The configured folder, else the per-user XDG data folder; an unwritable one falls back to a temporary folder.</summary>
    internal static string PrepareDataFolder(string configured)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var preferred = configured.Length > 0 ? configured
            : Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "ChildrenGame");
        foreach (var candidate in new[] { preferred, Path.Combine(Path.GetTempPath(), "ChildrenGame-" + Environment.UserName) })
        {
            try
            {
                Directory.CreateDirectory(candidate);
                var probe = Path.Combine(candidate, ".write-test");
                File.WriteAllText(probe, "ok");
                File.Delete(probe);
                if (candidate != preferred)
                {
                    Log.Error("Data folder " + preferred + " is not writable; using " + candidate + " instead.");
                }

                return candidate.TrimEnd('/');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Data folder " + candidate + " unusable: " + e.Message);
            }
        }

        return preferred.TrimEnd('/');
    }

    internal static IKeyValueStore OpenStore(string dataFolder)
    {
        try
        {
            return SqliteKeyValueStore.Open(Path.Combine(dataFolder, "prefs.db"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("Key-value store unavailable, progress of this run will not be kept: " + e.Message);
            return new MemoryKeyValueStore();
        }
    }
}
