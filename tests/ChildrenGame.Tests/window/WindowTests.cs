/*
 * Starts the built program as a separate process, clicks one game button with xdotool and judges
 * from screen pixels whether the poetry screen opened, then ends the program with SIGTERM and
 * checks its exit. The click point is worked out, not written down: DesignPoints lays out the same
 * prefabs in a headless host inside the test process, and the test maps those design coordinates
 * onto the window. Run wraps the outside tools, and Screenshot uses it to capture the whole
 * display. The game process and its data folder are fields so that Dispose can clear them up after
 * a failed assertion too.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;

namespace Playroom.Tests.Window;

/// <summary>Starts the real program in a real window (under the test command's virtual display) and clicks it.</summary>
[Collection("Global")]
public sealed class WindowTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// Passed to the game as its data folder and also used for shot.png. The GUID keeps runs apart,
    /// and nothing creates the folder here, so Dispose checks that it exists.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "cg-window-" + Guid.NewGuid().ToString("N"));
    private Process? game;

    public void Dispose()
    {
        // The pattern is false for null as well, which covers a test that failed before the start.
        // The game is stopped before its folder is removed, so it can't still be writing there.
        if (game is { HasExited: false })
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit(5000);
        }

        game?.Dispose();
        if (Directory.Exists(data))
        {
            Playroom.Tests.Util.TestFolders.Remove(data);
        }
    }

    [Fact]
    public async Task ClickingAGameButtonInTheRealWindowOpensThatGame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        var dll = RealProgram.Dll;
        var psi = new ProcessStartInfo("dotnet", [dll, "--DataFolder=" + data, "--AdSplashSeconds=0", "--HowToPlay=false"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RealProgram.Folder,
        };
        game = Process.Start(psi)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Both redirected streams have to be drained, or a full pipe would block the game. The
        // handlers run on other threads, hence the concurrent queue; a null Data marks the end of
        // a stream.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!output.Any(l => l.Contains("First frame on screen", StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, "The game exited early:\n" + string.Join('\n', output));
            Assert.True(DateTime.UtcNow < deadline, "No first frame:\n" + string.Join('\n', output));
            await Task.Delay(100);
        }

        Assert.DoesNotContain(output, l => l.Contains("No CJK font", StringComparison.Ordinal));
        // With --sync, xdotool waits until a window of this process exists. It prints one id per
        // line, and the first is used.
        var window = Run("xdotool", "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Run("xdotool", "getwindowgeometry", "--shell", window);
        int Get(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var (x, y, w, h) = (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));

        var (button, title) = DesignPoints();
        // Fits the 1920x1080 design into the window and centres it. A 1280x800 window gives scale
        // min(0.667, 0.741) = 0.667, ox 0 and oy (800 - 720) / 2 = 40. Design Y grows upwards and
        // screen Y downwards, so ToScreen uses 1080 - d.Y.
        var scale = Math.Min(w / 1920f, h / 1080f);
        var ox = (w - (1920 * scale)) / 2;
        var oy = (h - (1080 * scale)) / 2;
        (int X, int Y) ToScreen(System.Numerics.Vector2 d) => ((int)(x + ox + (d.X * scale)), (int)(y + oy + ((1080 - d.Y) * scale)));

        var before = Screenshot();
        var (tx, ty) = ToScreen(title);
        // The same point is sampled before the click, so blue already present in the lobby can't
        // pass for an opened screen.
        var lobbyPixel = before.GetPixel(tx, ty);
        var (bx, by) = ToScreen(button);
        Run("xdotool", "mousemove", bx.ToString(System.Globalization.CultureInfo.InvariantCulture), by.ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1", "sleep", "0.15");
        Color after = default;
        // Polls up to 40 times, 150 ms apart plus the time of each capture, because the screen
        // takes a while to change.
        for (var i = 0; i < 40; i++)
        {
            await Task.Delay(150);
            after = Screenshot().GetPixel(tx, ty);
            if (IsPoetryBlue(after))
            {
                break;
            }
        }

        Assert.False(IsPoetryBlue(lobbyPixel), $"lobby pixel {lobbyPixel}");
        Assert.True(IsPoetryBlue(after), $"after the click the pixel is {after}; output:\n{string.Join('\n', output)}");

        // A session's SIGTERM closes the window the normal way (the embedded server must not swallow it).
        Run("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(game.WaitForExit(15000), "The game ignored SIGTERM");
        // Exit code 0 shows that the program shut itself down rather than being ended by the
        // signal.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(output, l => l.Contains("Window closed", StringComparison.Ordinal));
    }

    // The poetry screen's background is a light blue gradient.
    private static bool IsPoetryBlue(Color c) => c.B > c.R + 40 && c.B > 180;

    private static (System.Numerics.Vector2 Button, System.Numerics.Vector2 Title) DesignPoints()
    {
        // The root has to be set before LoadTemplate, which finds the prefabs below it.
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        global::Playroom.Shell.GameComponents.Register();
        var host = new HeadlessHost();
        var lobby = ResourceStore.LoadTemplate("Prefab/ui/Children/ChildrenGame")!.Instantiate(host.Loop.Root);
        var button = lobby.Find("bg/Games/game5")!.Rect.World.Center;
        var panel = ResourceStore.LoadTemplate("Prefab/ui/Children/PoetryPanel")!.Instantiate(host.Loop.Root);
        var title = panel.Find("bg/title")!.Rect.World;
        // A point beside the title, on the screen's plain background.
        return (button, new System.Numerics.Vector2(title.Max.X + 150, title.Center.Y));
    }

    private Texture2D Screenshot()
    {
        var file = Path.Combine(data, "shot.png");
        Directory.CreateDirectory(data);
        // Captures the root window, so pixels are indexed by display coordinates; that is why
        // ToScreen adds the window's own X and Y.
        Run("import", "-window", "root", file);
        return Texture2D.FromFile(file);
    }

    private static string Run(string exe, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reads standard output to its end before waiting, since a tool blocked on a full pipe
        // would not exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        Assert.True(p.ExitCode == 0, $"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return text;
    }
}
