/*
 * Captures one headless frame of the lobby as tab-separated text lines and PNG files. Run composes
 * and starts the game, steps it until the notice has scrolled far enough, then passes a Recorder
 * to SceneRenderer.Draw as the renderer. Each drawing callback becomes lines in draw order, while
 * the picture numbers, the clip stack and the notice flag carry over from one callback to the
 * next. The list and its totals are complete only once Draw has returned, so Run reads them after
 * it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Time;
using Engine.UI;
using Playroom.Desktop;
using Engine.Storage;

namespace Bench;

/// <summary>
/// Writes the lobby's draw calls (design units, top-down) and the pictures they use, so the bare Raylib-cs floor in
/// bench/BareRaylib draws exactly the game's lobby (same pictures, same layout, same texts) without the engine.
/// "lobby-drawlist DIR": DIR/drawlist.txt, one call a line, and DIR/tex*.png.
/// The lobby is taken once its notice text has entered the strip; the notice's line is marked so the floor can scroll it.
/// </summary>
public static class LobbyDrawList
{
    public const string Command = "lobby-drawlist";

    public static int Run(string folder)
    {
        // The folder must exist before the draw, because the recorder writes pictures into it as
        // it meets them.
        Directory.CreateDirectory(folder);
        ProcessState.Reset();
        Log.SetSinks(new MemoryLogSink());
        var metrics = Engine.Raylib.FontMetrics.ForInstalledFont();
        using var host = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc), measurer: metrics);
        GameComposition.Compose(host, new AppSettings { ["AdSplashSeconds"] = "0" }, new GameRun(Directory.CreateTempSubdirectory("cg-drawlist-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(host);
        host.Step(2);
        var notice = ChildrenGameApp.Instance.Notice?.NoticeText;
        // A missing notice or an empty text keeps the condition false, so neither can end the wait
        // early.
        host.StepUntil(() => notice is { Value.Length: > 0 } && notice.Rect.LocalPosition.X < 600, maxFrames: 1200);
        var recorder = new Recorder(folder, notice?.Value);
        SceneRenderer.Draw(host.Loop, recorder);
        File.WriteAllText(Path.Combine(folder, "drawlist.txt"), recorder.ToString());
        Console.WriteLine($"{recorder.Calls} draw calls, {recorder.Pictures} pictures, notice {(recorder.NoticeFound ? "found" : "missing")} -> {folder}");
        // Exit code 1 means no line was marked as the notice; the list and pictures have been
        // written by then all the same.
        return recorder.NoticeFound ? 0 : 1;
    }

    private sealed class Recorder(string folder, string? noticeText) : IRenderer
    {
        private readonly StringBuilder lines = new();
        private readonly Dictionary<Texture2D, int> pictures = [];
        private readonly Stack<RectF> clips = new();

        public int Calls { get; private set; }

        public int Pictures => pictures.Count;

        public bool NoticeFound { get; private set; }

        public override string ToString() => lines.ToString();

        private void Line(params object[] parts)
        {
            // "R" with the invariant culture keeps floats exact and the decimal mark a point: 0.5f
            // is written 0.5 under any system locale.
            lines.AppendJoin('\t', parts.Select(p => p is float f ? f.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(p, CultureInfo.InvariantCulture)));
            lines.Append('\n');
            Calls++;
        }

        private static object[] C(Color c) => [c.R, c.G, c.B, c.A];

        public void FillRect(RectF r, Color color, float radius, ImageShape shape, Color gradientBottom) =>
            Line(["fill", r.X, r.Y, r.Width, r.Height, .. C(color), radius, shape == ImageShape.Ellipse ? 1 : 0, .. C(gradientBottom)]);

        public void StrokeRect(RectF r, Color color, float width, float radius, ImageShape shape) =>
            Line(["stroke", r.X, r.Y, r.Width, r.Height, .. C(color), width, radius, shape == ImageShape.Ellipse ? 1 : 0]);

        public void DrawSprite(Sprite sprite, RectF r, Color tint, float rotationDegrees)
        {
            var t = sprite.Texture;
            if (!pictures.TryGetValue(t, out var id))
            {
                // The count before insertion is the next free number, so ids run 0, 1, 2. Sprites
                // sharing a texture reuse its id and file, and differ in their source rectangle.
                id = pictures.Count;
                pictures[t] = id;
                File.WriteAllBytes(Path.Combine(folder, $"tex{id}.png"), t.EncodeToPng());
            }

            Line(["sprite", id, r.X, r.Y, r.Width, r.Height, sprite.X, sprite.Y, sprite.Width, sprite.Height, .. C(tint), rotationDegrees]);
        }

        public void DrawTextLine(string line, Vector2 topLeft, float fontSize, Color color)
        {
            // A prefix is enough because a line may hold only the start of the text. The length
            // check matters, since every string starts with the empty one.
            var isNotice = !NoticeFound && noticeText != null && line.Length > 0 && noticeText.StartsWith(line, StringComparison.Ordinal) && clips.Count > 0;
            if (isNotice)
            {
                var strip = clips.Peek();
                Line("strip", strip.X, strip.Y, strip.Width, strip.Height);
                NoticeFound = true;
            }

            Line([isNotice ? "notice" : "text", topLeft.X, topLeft.Y, fontSize, .. C(color), line]);
        }

        public void PushClip(RectF r)
        {
            // Clips are stored already intersected: 50 to 150 pushed inside 0 to 100 is recorded
            // as 50 to 100.
            var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
            clips.Push(clip);
            Line("push", clip.X, clip.Y, clip.Width, clip.Height);
        }

        public void PopClip()
        {
            clips.Pop();
            Line("pop");
        }
    }
}
