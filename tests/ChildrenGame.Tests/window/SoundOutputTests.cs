/*
 * Plays the real program into a private PulseAudio server and judges what comes out by measuring
 * recorded samples. The test starts the server, writes the sound settings, launches the game and
 * waits for its audio log line, then clicks through xdotool while parec records the sink's
 * monitor. Click positions come from a headless copy of the user interface, in design coordinates,
 * and are converted with the geometry of the live window. Every child process gets the same
 * runtime folder, which is how it finds this server and not the desktop's. Dispose tears down in
 * the order game, server, folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Playroom.Media;
using Playroom.Shell.Lobby;
using Engine.Hosting;
using Engine.Resources;

namespace Playroom.Tests.Window;

/// <summary>
/// Sound that really comes out: the real program plays into a private PulseAudio server's null sink, and the sink's
/// monitor is recorded while a player presses the buttons of the sound panel.
/// </summary>
[Collection("Global")]
public sealed class SoundOutputTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Samples per second, shared by the recorder and by the arithmetic in Peak; the two must agree
    /// or the measured frequencies shift.
    /// </summary>
    private const int Rate = 44100;
    private const string Sink = "cgtest";
    /// <summary>
    /// The server's socket lies below this folder, and Unix socket paths are limited to about a
    /// hundred bytes, so the name has to stay short.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "cg-sound-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// The output handlers add lines from other threads while the test searches and joins them,
    /// hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> output = new();
    private Process? game;

    public SoundOutputTests()
    {
        Directory.CreateDirectory(Runtime);
        // An XDG runtime folder must be open to its owner alone.
        File.SetUnixFileMode(Runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Data);
    }

    private string Runtime => Path.Combine(root, "run");

    private string Data => Path.Combine(root, "data");

    public void Dispose()
    {
        // The field is still null when a server command failed before the game was launched.
        if (game is { HasExited: false })
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit(5000);
        }

        game?.Dispose();

        // Our own sound server only: it lives in this test's runtime folder.
        if (File.Exists(Path.Combine(Runtime, "pulse", "pid")))
        {
            // The exit code is ignored: a pid file can outlive its server, and a failed cleanup
            // command should not hide the test's own result.
            Run(false, "pactl", "exit");
        }

        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task TheRightAnswerChimeReachesTheSpeakersAndEffectsOffIsSilence()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        // With -n the default configuration is skipped, so just the Unix socket module is loaded
        // here and no real sound card is touched. The negative idle time keeps the server alive
        // while no client is connected.
        Run(true, "pulseaudio", "-D", "--exit-idle-time=-1", "--system=false", "-n", "--load=module-native-protocol-unix", "--log-target=stderr");
        Run(true, "pactl", "load-module", "module-null-sink", "sink_name=" + Sink);
        Run(true, "pactl", "set-default-sink", Sink);

        // Music off, so the recording holds nothing but the effects.
        File.WriteAllText(Path.Combine(Data, MusicManager.SettingsFile), "100,100,0,0,1,0,\n");
        await StartGame();
        var points = DesignPoints();
        var screen = await WindowMapping();
        Click(screen(points.Speaker));
        await Task.Delay(800);

        // The chime is two notes, E6 at 1318.5 Hz and C6 at 1046.5 Hz; both must be found, so a
        // stray noise at one pitch is not enough.
        var chime = await Record(() => Click(screen(points.Listen)));
        var chimeLevel = Peak(chime, 1318.5);
        Assert.True(chimeLevel > 1500, $"E6 level {chimeLevel:F0} while the chime played; log:\n{string.Join('\n', output)}");
        Assert.True(Peak(chime, 1046.5) > 800, "no C6 in the chime");

        Click(screen(points.EffectsToggle));
        await Task.Delay(800);
        // The same button is pressed as before, so the toggle is what accounts for the difference.
        // Record rejects a nearly empty file, so silence here means recorded silence.
        var quiet = await Record(() => Click(screen(points.Listen)));
        Assert.True(Peak(quiet, 1318.5) < 30, $"E6 level {Peak(quiet, 1318.5):F0} with effects off");
        // Peak looks at one pitch; the RMS over the whole recording also catches sound at any
        // other.
        Assert.True(Rms(quiet) < 30, $"RMS {Rms(quiet):F0} with effects off");
        // Compared with the file written before the start, just the sixth field has gone from 0 to
        // 1, so a 1 there stands for effects switched off.
        Assert.Equal("100,100,0,0,1,1,", File.ReadAllText(Path.Combine(Data, MusicManager.SettingsFile)).TrimEnd('\n'));
    }

    private async Task StartGame()
    {
        var dll = RealProgram.Dll;
        var psi = new ProcessStartInfo("dotnet", [dll, "--DataFolder=" + Data, "--AdSplashSeconds=0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RealProgram.Folder,
        };
        Environ(psi);
        psi.Environment["PULSE_SINK"] = Sink;
        game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Polls the log every 100 ms. An early exit or a "No audio device" line fails at once
        // instead of using up the 60 seconds.
        while (!output.Any(l => l.Contains("Audio device ready", StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, "The game exited early:\n" + string.Join('\n', output));
            Assert.DoesNotContain(output, l => l.Contains("No audio device", StringComparison.Ordinal));
            Assert.True(DateTime.UtcNow < deadline, "No audio device:\n" + string.Join('\n', output));
            await Task.Delay(100);
        }
    }

    /// <summary>Records the sink's monitor around an action: a little before, and long enough for the whole chime.</summary>
    private async Task<short[]> Record(Action during)
    {
        var file = Path.Combine(root, Guid.NewGuid().ToString("N") + ".raw");
        var psi = new ProcessStartInfo("parec", ["--device=" + Sink + ".monitor", "--format=s16le", "--rate=" + Rate, "--channels=1", "--raw", file])
        {
            RedirectStandardError = true,
        };
        Environ(psi);
        using var rec = Process.Start(psi)!;
        // Gives parec time to connect before the action; a sound played earlier than that would be
        // missing from the file.
        await Task.Delay(600);
        during();
        await Task.Delay(1800);
        rec.Kill();
        await rec.WaitForExitAsync();
        var bytes = File.ReadAllBytes(file);
        // Rate is compared with a byte count here: at two bytes a sample, 44100 bytes are half a
        // second, well below the roughly 2.4 seconds waited for.
        Assert.True(bytes.Length > Rate, "parec recorded almost nothing: " + rec.StandardError.ReadToEnd());
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    /// <summary>The loudest 50 ms of the recording at one frequency, as a sample amplitude (Goertzel).</summary>
    internal static double Peak(short[] s, double frequency)
    {
        // 44100 / 20 = 2205 samples, which is 50 ms. Windows overlap by half, so a short note cut
        // by one window's edge is covered better by the next. A recording shorter than one window
        // yields 0.
        const int n = Rate / 20;
        var coeff = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double best = 0;
        for (var start = 0; start + n <= s.Length; start += n / 2)
        {
            double q1 = 0, q2 = 0;
            for (var i = 0; i < n; i++)
            {
                var q0 = (coeff * q1) - q2 + s[start + i];
                q2 = q1;
                q1 = q0;
            }

            // A sine of amplitude A gives a magnitude of about A * n / 2, so multiplying by 2 / n
            // returns A in sample units. Rounding can push the power slightly below zero, which
            // would make the root NaN.
            var power = (q1 * q1) + (q2 * q2) - (coeff * q1 * q2);
            best = Math.Max(best, 2 * Math.Sqrt(Math.Max(0, power)) / n);
        }

        return best;
    }

    private static double Rms(short[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    private void Environ(ProcessStartInfo psi)
    {
        psi.Environment["XDG_RUNTIME_DIR"] = Runtime;
        // PULSE_SERVER takes precedence over the runtime folder, so an inherited value would lead
        // the clients to another server.
        psi.Environment.Remove("PULSE_SERVER");
    }

    private void Click((int X, int Y) p) =>
        Run(true, "xdotool", "mousemove", p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture), "click", "1", "sleep", "0.15");

    private async Task<Func<Vector2, (int X, int Y)>> WindowMapping()
    {
        var window = Run(true, "xdotool", "search", "--sync", "--pid", game!.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Run(true, "xdotool", "getwindowgeometry", "--shell", window);
        int Get(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        var (x, y, w, h) = (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
        // The design area is 1920 by 1080 and keeps its shape, so the smaller ratio counts and the
        // rest becomes equal margins. A 1280 by 800 window has scale 2/3, no side margin and 40
        // pixels above and below.
        var scale = Math.Min(w / 1920f, h / 1080f);
        var ox = (w - (1920 * scale)) / 2;
        var oy = (h - (1080 * scale)) / 2;

        // Let the lobby settle in before the first press.
        await Task.Delay(1000);
        // Design Y grows upwards and screen Y downwards, hence 1080 - d.Y. In that 1280 by 800
        // window, design point (0, 1080) lands 40 pixels below the window's top.
        return d => ((int)(x + ox + (d.X * scale)), (int)(y + oy + ((1080 - d.Y) * scale)));
    }

    private static (Vector2 Speaker, Vector2 Listen, Vector2 EffectsToggle) DesignPoints()
    {
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        global::Playroom.Shell.GameComponents.Register();
        // The prefabs are laid out without a window, so a button moved in a prefab moves the click
        // with it.
        var host = new HeadlessHost();
        var lobby = ResourceStore.LoadTemplate("Prefab/ui/Children/ChildrenGame")!.Instantiate(host.Loop.Root);
        var panel = ResourceStore.LoadTemplate(SoundPanelOpener.Template)!.Instantiate(host.Loop.Root);
        return (
            lobby.Find("bg/userInfo/soundBtn")!.Rect.World.Center,
            panel.Find(SoundSettingsPanel.ListenPath)!.Rect.World.Center,
            panel.Find(SoundSettingsPanel.EffectsTogglePath)!.Rect.World.Center);
    }

    private string Run(bool mustSucceed, string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        Environ(psi);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(20000);
        Assert.True(!mustSucceed || p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {err}");
        return text;
    }
}
