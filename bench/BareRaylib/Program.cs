using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BareRaylib;

/// <summary>
/// The floor the game is compared against: the same window, font file and lobby textures in plain Raylib-cs, no engine.
/// Modes: --frames N draws N frames; --scroll moves one text 2 units per 20 ms step, redrawing only when it moved, for
/// --seconds S; --idle-seconds S stays open without redrawing.
/// </summary>
public static class Program
{
    private const string FontFile = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf";
    private const string Notice = "欢迎来到儿童乐园！每天登录可以领取体力，快来玩拼图、成语、猜谜、百科、古诗和算术吧！";

    public static int Main(string[] args)
    {
        var frames = IntArg(args, "--frames", 1);
        var seconds = IntArg(args, "--seconds", 20);
        var idleSeconds = IntArg(args, "--idle-seconds", 0);
        var scroll = args.Contains("--scroll");

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(1280, 720, "bare");
        RL.SetTargetFPS(60);

        // The glyphs the game rasterises up front, plus those of the scrolling text.
        var chars = new string(Enumerable.Range(32, 95).Select(c => (char)c).ToArray())
            + "，。！？：；、“”‘’（）《》…—·～游客体力拼图成语猜谜百科古诗算术返回确定关闭登录" + Notice;
        var codepoints = chars.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = File.Exists(FontFile) ? RL.LoadFontEx(FontFile, 72, codepoints, codepoints.Length) : RL.GetFontDefault();
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var textures = new List<Texture2D>();
        var lobby = FindLobbyTextures();
        if (lobby != null)
        {
            foreach (var png in Directory.EnumerateFiles(lobby, "*.png").Order())
            {
                textures.Add(RL.LoadTexture(png));
            }
        }

        Console.WriteLine("Lobby textures loaded: " + textures.Count + (lobby == null ? " (folder not present)" : " from " + lobby));

        var times = new List<double>();
        var x = 1280f;
        var clock = Stopwatch.StartNew();
        DrawFrame(font, textures, x, times);
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine($"first frame after {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");

        if (scroll)
        {
            var stepStart = clock.Elapsed.TotalSeconds;
            var accumulator = 0.0;
            var end = stepStart + seconds;
            while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < end)
            {
                var now = clock.Elapsed.TotalSeconds;
                accumulator += now - stepStart;
                stepStart = now;
                var moved = false;
                while (accumulator >= 0.02)
                {
                    accumulator -= 0.02;
                    x -= 2;
                    moved = true;
                }

                if (x < -3000)
                {
                    x = 1280;
                }

                if (moved)
                {
                    DrawFrame(font, textures, x, times);
                }
                else
                {
                    RL.WaitTime(1.0 / 60);
                    RL.PollInputEvents();
                }
            }
        }
        else
        {
            for (var i = 1; i < frames && !RL.WindowShouldClose(); i++)
            {
                DrawFrame(font, textures, x, times);
            }
        }

        if (idleSeconds > 0)
        {
            var end = clock.Elapsed.TotalSeconds + idleSeconds;
            while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < end)
            {
                RL.WaitTime(1.0 / 60);
                RL.PollInputEvents();
            }
        }

        if (times.Count > 1)
        {
            var ms = times.Skip(1).Select(s => s * 1000).Order().ToArray();
            double At(double q) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
            Console.WriteLine($"Frame update+draw over {ms.Length} frames: p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {ms[^1]:F3} ms");
        }

        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }

        RL.UnloadFont(font);
        RL.CloseWindow();
        return 0;
    }

    /// <summary>One frame; its work time (draw calls submitted, before the swap) is added to <paramref name="times"/>.</summary>
    private static void DrawFrame(Font font, List<Texture2D> textures, float noticeX, List<double> times)
    {
        var t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(40, 36, 48, 255));
        var x = 0;
        foreach (var t in textures)
        {
            RL.DrawTexture(t, x % 1280, (x / 1280) * 200, Color.White);
            x += 200;
        }

        RL.DrawTextEx(font, "游客  体力 5/5", new Vector2(40, 30), 36, 0, Color.White);
        RL.DrawTextEx(font, "拼图  成语  猜谜  百科  古诗  算术", new Vector2(200, 340), 48, 0, Color.White);
        RL.BeginScissorMode(0, 100, 1280, 50);
        RL.DrawTextEx(font, Notice, new Vector2(noticeX, 105), 32, 0, Color.Yellow);
        RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        times.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
        RL.EndDrawing();
    }

    private static string? FindLobbyTextures()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "ChildrenGame", "Resources", "Texture", "Lobby");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
