using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Window;

/// <summary>
/// The real program in a real window on the test's X display: started with settings, clicked and scrolled with xdotool
/// at design-space points, and grabbed with ImageMagick once its picture has stopped changing.
/// </summary>
internal sealed class RealWindow : IDisposable
{
    private readonly Process game;
    private readonly ConcurrentQueue<string> output = new();
    private string window = string.Empty;
    private Vector2 size;

    private RealWindow(Process game) => this.game = game;

    public IReadOnlyCollection<string> Output => output;

    public string OutputText => string.Join('\n', output);

    public static async Task<RealWindow> StartAsync(string dataFolder, params string[] settings)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        var dll = RealProgram.Dll;
        var psi = new ProcessStartInfo("dotnet", [dll, "--DataFolder=" + dataFolder, .. settings])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RealProgram.Folder,
        };
        var w = new RealWindow(Process.Start(psi)!);
        w.game.OutputDataReceived += (_, e) => { if (e.Data != null) { w.output.Enqueue(e.Data); } };
        w.game.ErrorDataReceived += (_, e) => { if (e.Data != null) { w.output.Enqueue(e.Data); } };
        w.game.BeginOutputReadLine();
        w.game.BeginErrorReadLine();
        await w.WaitForLogAsync("First frame on screen", 60);
        w.window = Run("xdotool", "search", "--sync", "--pid", w.game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Run("xdotool", "getwindowgeometry", "--shell", w.window);
        int Get(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        w.size = new Vector2(Get("WIDTH"), Get("HEIGHT"));
        return w;
    }

    /// <summary>Waits until the program has logged a line containing the text.</summary>
    public async Task WaitForLogAsync(string text, double seconds = 20)
    {
        var deadline = Stopwatch.StartNew();
        while (!output.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"The game exited while waiting for \"{text}\":\n{OutputText}");
            Assert.True(deadline.Elapsed.TotalSeconds < seconds, $"No \"{text}\" after {seconds} s:\n{OutputText}");
            await Task.Delay(50);
        }
    }

    public int LogCount(string text) => output.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A design-space point (y up, as the scene's world rectangles) in window pixels.</summary>
    public (int X, int Y) ToWindow(Vector2 design)
    {
        var (scale, offset) = CanvasScaler.Fit(new Vector2(1920, 1080), size);
        return ((int)MathF.Round(offset.X + (design.X * scale)), (int)MathF.Round(offset.Y + ((1080 - design.Y) * scale)));
    }

    /// <summary>A scene object's rectangle in window pixels (top-down), for masking.</summary>
    public RectF ToWindow(GameObject o)
    {
        var r = o.Rect.World;
        var (x0, y0) = ToWindow(new Vector2(Math.Min(r.Min.X, r.Max.X), Math.Max(r.Min.Y, r.Max.Y)));
        var (x1, y1) = ToWindow(new Vector2(Math.Max(r.Min.X, r.Max.X), Math.Min(r.Min.Y, r.Max.Y)));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // A press the window takes up in a slow frame must not find the pointer already parked elsewhere: the window
    // asks for the pointer at each press, and the click also holds it where it pressed for a few frames.
    private const string Hold = "0.15";

    public void Click(Vector2 design)
    {
        var (x, y) = ToWindow(design);
        Run("xdotool", "mousemove", "--window", window, Str(x), Str(y), "click", "1", "sleep", Hold);
    }

    public void Click(GameObject o) => Click(o.Rect.World.Center);

    /// <summary>
    /// Presses at the first design point, moves through the others with the button held (a frame's time apart, so
    /// the window sees each one) and releases at the last: a stroke drawn with the mouse.
    /// </summary>
    public void Drag(IReadOnlyList<Vector2> design)
    {
        var args = new List<string>();
        for (var i = 0; i < design.Count; i++)
        {
            var (x, y) = ToWindow(design[i]);
            args.AddRange(["mousemove", "--window", window, Str(x), Str(y)]);
            args.AddRange(i == 0 ? ["mousedown", "1", "sleep", "0.05"] : ["sleep", "0.02"]);
        }

        args.AddRange(["sleep", "0.05", "mouseup", "1", "sleep", Hold]);
        Run("xdotool", [.. args]);
    }

    /// <summary>Turns the mouse wheel over the point: positive notches scroll down.</summary>
    public void Wheel(GameObject o, int notches)
    {
        var (x, y) = ToWindow(o.Rect.World.Center);
        Run("xdotool", "mousemove", "--window", window, Str(x), Str(y), "click", "--repeat", Str(Math.Abs(notches)), "--delay", "15", notches > 0 ? "5" : "4", "sleep", Hold);
    }

    /// <summary>Presses a key (an xdotool key name) in the window, which has the focus under the pointer.</summary>
    public void Key(string key) => Run("xdotool", "key", "--clearmodifiers", key);

    /// <summary>Moves the pointer out of the way, so no hover state shows in a picture.</summary>
    public void Park() => Run("xdotool", "mousemove", "--window", window, Str((int)size.X - 1), Str((int)size.Y - 1));

    /// <summary>The window's picture once two grabs a quarter second apart agree outside the masked areas.</summary>
    public async Task<(Texture2D Picture, bool Settled)> SettledAsync(IReadOnlyList<RectF> masks, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = Grab();
        var same = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            await Task.Delay(250);
            var next = Grab();
            same = ScreenshotComparer.Differences(last, next, masks, 0).Count == 0 ? same + 1 : 0;
            last = next;
            if (same >= 2)
            {
                return (last, true);
            }
        }

        return (last, false);
    }

    public Texture2D Grab() => Texture2D.Decode(RunBytes("import", "-window", window, "png:-"));

    public void Dispose()
    {
        if (!game.HasExited)
        {
            Run("kill", "-TERM", Str(game.Id));
            if (!game.WaitForExit(10000))
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
        }

        game.Dispose();
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Run(string exe, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        Assert.True(p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return text;
    }

    private static byte[] RunBytes(string exe, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit(20000);
        Assert.True(p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return ms.ToArray();
    }
}
