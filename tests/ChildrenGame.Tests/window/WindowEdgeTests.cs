/*
 * Checks the program's window from the outside: the tests start it as a separate process through
 * RealProgram and read its geometry, log lines, exit code, store files and screenshots. The
 * opening size is the exception, computed by calling WindowGeometry directly. Tests that need a
 * window first wait for a frame or a visible window, then act on it with a close request, a resize
 * or key presses. The keyboard test takes its sample points from a headless layout, converts them
 * to screen pixels and polls screenshots until the expected colour appears or goes.
 */
using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;
using Engine.Hosting;

namespace Playroom.Tests.Window;

/// <summary>The window as a person meets it: its size, its close button, a start without a display, the keyboard.</summary>
[Collection("Global")]
public sealed class WindowEdgeTests : OwnProcessTest
{
    /// <summary>
    /// The tighter side decides. For 1366 by 768, ninety percent is 1229.4 by 691.2; the height
    /// binds and gives 1228 by 691. For 1024 by 1280 the width binds, 921.6, giving 921 by 518. The
    /// 400 by 300 row shows a lower bound of 480 by 270 that wins even over the monitor's size, and
    /// a monitor reported as 0 by 0 leaves the requested size alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, 1152, 648)]
    [InlineData(1280, 720, 1366, 768, 1228, 691)]
    [InlineData(1280, 720, 1024, 1280, 921, 518)]
    [InlineData(1280, 720, 400, 300, 480, 270)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void TheOpeningSizeIsAtMostNinetyPercentOfTheMonitorInTheSameShape(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (gw, gh) = WindowGeometry.Initial(w, h, mw, mh);
        Assert.Equal((ew, eh), (gw, gh));
        // Cutting to whole pixels bends the ratio a little, as 1228 / 691 = 1.777 shows, so an
        // exact 16:9 cannot be asked for.
        Assert.InRange(gw / (double)gh, (16 / 9.0) - 0.01, (16 / 9.0) + 0.01);
    }

    [Fact]
    public async Task OnTheVirtualMonitorItOpensSmallerThanTheMonitorAndAWindowManagerCloseEndsItCleanly()
    {
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0");
        await game.WaitForFirstFrame();
        var (_, _, w, h) = game.Geometry();
        var root = RealProgram.Run("xdotool", "getdisplaygeometry").Split(' ');
        var (mw, mh) = (int.Parse(root[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(root[1], System.Globalization.CultureInfo.InvariantCulture));
        // The extra pixel allows for rounding.
        Assert.True(w <= mw * 0.9 + 1 && h <= mh * 0.9 + 1, $"window {w}x{h} on a {mw}x{mh} monitor");
        Assert.InRange(w / (double)h, (16 / 9.0) - 0.01, (16 / 9.0) + 0.01);

        game.RequestCloseLikeAWindowManager();
        Assert.True(game.Process.WaitForExit(15000), "The window's close request did not end the program:\n" + game.AllOutput);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains(game.Output, l => l.Contains("Window closed", StringComparison.Ordinal));
        // SQLite removes the -wal file when the last connection closes properly, so a file left
        // behind shows that the store was still open at exit.
        Assert.False(File.Exists(Path.Combine(game.Data, "prefs.db-wal")), "the store was not closed");
    }

    [Theory]
    [InlineData("destroyed", "Window destroyed from outside")]
    [InlineData("connection closed", "the display connection ended")]
    public async Task AWindowGoneFromOutsideEndsTheProgramWithCodeZeroAndTheStoreClosed(string how, string logged)
    {
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0");
        await game.WaitForFirstFrame();
        // Two different losses: the window alone is destroyed while the display connection lives
        // on, or the connection itself is cut. Each has its own log line, but both must end in the
        // same orderly shutdown.
        if (how == "destroyed")
        {
            game.DestroyWindowFromOutside();
        }
        else
        {
            game.KillClient();
        }

        Assert.True(game.Process.WaitForExit(15000), "The program went on without its window:\n" + game.AllOutput);
        // The overload with a timeout can return before redirected output has been fully read.
        // This one also waits for the end of that output, so the log checks below see the last
        // lines.
        game.Process.WaitForExit();
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains(game.Output, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Contains(game.Output, l => l.Contains("Window closed", StringComparison.Ordinal));
        // This is the text Xlib's default error handler prints before it ends the process, which
        // would skip closing the store.
        Assert.DoesNotContain("X Error of failed request", game.AllOutput, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(game.Data, "prefs.db-wal")), "the store was not closed:\n" + game.AllOutput);
        Assert.True(File.Exists(Path.Combine(game.Data, "prefs.db")), "nothing was stored");
    }

    /// <summary>
    /// From the moment the window can be seen until its first frame, and just after it is resized, every look at it
    /// finds either the lobby or the splash colour, never a black window.
    /// </summary>
    [Fact]
    public async Task TheWindowIsNeverBlackAtItsStartOrOnAResize()
    {
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0");
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        string? window = null;
        var looks = new List<(string When, double Black)>();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Runs without a pause so that short black moments are caught. It goes on until the first
        // frame is logged and at least three looks were taken, so a fast start cannot pass without
        // having been looked at.
        while (!game.Output.Any(l => l.Contains("First frame on screen", StringComparison.Ordinal)) || looks.Count(l => l.When == "start") < 3)
        {
            Assert.False(game.Process.HasExited, "The game exited early:\n" + game.AllOutput);
            Assert.True(DateTime.UtcNow < deadline, "No first frame:\n" + game.AllOutput);
            // Searches until the window is mapped, then keeps its id for the later looks.
            window ??= Visible(game);
            if (window != null)
            {
                looks.Add(("start", BlackShare(game.WindowShot(window))));
            }
        }

        Assert.NotNull(window);
        // 1000 by 562 is almost exactly 16:9, so the new size hardly leaves room for margins that
        // would count as black. The looks follow at once, because the moment right after the
        // resize is the one in question.
        RealProgram.Run("xdotool", "windowsize", window, "1000", "562");
        for (var i = 0; i < 6; i++)
        {
            looks.Add(("resize", BlackShare(game.WindowShot(window))));
        }

        // Up to a fifth may be dark, which leaves room for dark parts of the picture itself.
        // Checking after the loops lets the message list the whole sequence of looks.
        Assert.All(looks, l => Assert.True(l.Black < 0.2, $"{l.When}: {l.Black:P0} of the window black (looks: {string.Join(", ", looks.Select(k => $"{k.When} {k.Black:P0}"))})"));
    }

    // The window once it is mapped; null before.
    private static string? Visible(RealProgram game)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--pid", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        // xdotool reports failure when nothing matches, which is the ordinary answer before the
        // window is mapped, so it becomes null and not a test failure.
        return p.ExitCode == 0 ? id : null;
    }

    // The share of sampled pixels that are black or nearly so.
    private static double BlackShare(Texture2D shot)
    {
        // Every eighth pixel in both directions is enough: a 1000 by 562 shot gives 125 * 71 =
        // 8875 samples.
        var (dark, all) = (0, 0);
        for (var y = 0; y < shot.Height; y += 8)
        {
            for (var x = 0; x < shot.Width; x += 8)
            {
                var c = shot.GetPixel(x, y);
                all++;
                dark += c.R < 20 && c.G < 20 && c.B < 20 ? 1 : 0;
            }
        }

        // An empty shot counts as wholly black, so it fails the check instead of passing unseen.
        return all == 0 ? 1 : dark / (double)all;
    }

    /// <summary>
    /// The rows cover a display that is missing, empty, or named but unreachable, and a Wayland
    /// session without an X display, which gets its own wording.
    /// </summary>
    [Theory]
    [InlineData(null, null, "needs a graphical display")]
    [InlineData("", null, "needs a graphical display")]
    [InlineData(":97", null, "cannot open the display")]
    [InlineData("localhost:55", null, "cannot open the display")]
    [InlineData(null, "wayland-0", "needs an X display")]
    public void WithoutADisplayItSaysSoInOneSentenceAndExitsWithAnError(string? display, string? wayland, string sentence)
    {
        using var game = RealProgram.Start(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(game.Process.WaitForExit(30000), "still running");
        game.Process.WaitForExit();
        Assert.Equal(Playroom.Desktop.AppMain.NoDisplayExitCode, game.Process.ExitCode);
        var lines = game.Output.Where(l => l.Trim().Length > 0).ToList();
        // Exactly one line that is not blank: a stack trace or a native library's message beside
        // the sentence would fail here.
        Assert.Single(lines);
        Assert.Contains(sentence, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Segmentation", game.AllOutput, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(game.Data, "prefs.db-wal")));
        // No store file may exist either, so the display has to be checked before the store is
        // created.
        Assert.False(File.Exists(Path.Combine(game.Data, "prefs.db")));
    }

    [Fact]
    public async Task TabShowsTheFocusRingInTheWindowEnterOpensTheGameAndEscapeGoesBack()
    {
        using var game = RealProgram.Start(null, "--AdSplashSeconds=0", "--HowToPlay=false");
        await game.WaitForFirstFrame();
        var (ring, title) = DesignPoints();
        var (rx, ry) = game.ToScreen(ring);
        var (tx, ty) = game.ToScreen(title);
        // Proves that the ring colour is not there beforehand; otherwise the check after the Tab
        // presses would mean nothing.
        Assert.False(RingAt(game.Screenshot(), rx, ry));

        // The stamina and sound buttons come first, then the six games (the poetry game is the fifth).
        game.Keys("Tab", "Tab", "Tab");
        Assert.True(await Eventually(() => RingAt(game.Screenshot(), rx, ry)), "no focus ring left of game1");
        // Three presses reached game1, so four more reach game5, the poetry game, and Return opens
        // it.
        game.Keys("Tab", "Tab", "Tab", "Tab", "Return");
        Assert.True(await Eventually(() => !RingAt(game.Screenshot(), rx, ry)), "the ring did not move on");
        Assert.True(await Eventually(() => IsPoetryBlue(game.Screenshot().GetPixel(tx, ty))), "Enter did not open the poetry game:\n" + game.AllOutput);
        game.Keys("Escape");
        Assert.True(await Eventually(() => !IsPoetryBlue(game.Screenshot().GetPixel(tx, ty))), "Escape did not go back");
    }

    /// <summary>
    /// Tries at once and then every 150 ms, up to 30 times, which is about 4.5 seconds plus the
    /// time the condition takes. It returns false instead of failing, so each caller can give its
    /// own message.
    /// </summary>
    private static async Task<bool> Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 30; i++)
        {
            if (condition())
            {
                return true;
            }

            await Task.Delay(150);
        }

        return false;
    }

    // The ring stands a few pixels off the button's edge; a short run of pixels left of it is searched.
    private static bool RingAt(Texture2D shot, int x, int y) => Enumerable.Range(x - 14, 14).Any(px => IsRing(shot.GetPixel(px, y)));

    /// <summary>
    /// Red and green are compared with the renderer's colour, but blue just has to be below 30. A
    /// new ring colour with more blue would need a change here too.
    /// </summary>
    private static bool IsRing(Color c) => Math.Abs(c.R - SceneRenderer.FocusRingColor.R) < 30 && Math.Abs(c.G - SceneRenderer.FocusRingColor.G) < 12 && c.B < 30;

    /// <summary>
    /// Blue must clearly exceed red as well as be bright, so white, with equal channels, does not
    /// pass.
    /// </summary>
    private static bool IsPoetryBlue(Color c) => c.B > c.R + 40 && c.B > 180;

    // The left edge of game1's button, and the poetry screen's background.
    private static (Vector2 Ring, Vector2 Title) DesignPoints()
    {
        // The resource folder is set before the templates are loaded, as they are looked up there.
        ResourceStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        global::Playroom.Shell.GameComponents.Register();
        var host = new HeadlessHost();
        var lobby = ResourceStore.LoadTemplate("Prefab/ui/Children/ChildrenGame")!.Instantiate(host.Loop.Root);
        var button = lobby.Find("bg/Games/game1")!.Rect.World;
        var panel = ResourceStore.LoadTemplate("Prefab/ui/Children/PoetryPanel")!.Instantiate(host.Loop.Root);
        var t = panel.Find("bg/title")!.Rect.World;
        // The first point is the middle of the button's left edge, from which RingAt searches
        // outwards. The second lies 150 design units right of the title's box, so the sample hits
        // background and not lettering.
        return (new Vector2(button.Min.X, button.Center.Y), new Vector2(t.Max.X + 150, t.Center.Y));
    }
}
