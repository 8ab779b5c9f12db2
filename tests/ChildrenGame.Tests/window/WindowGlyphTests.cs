using Playroom.Tests.Visual;
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Playroom.Tests.Window;

/// <summary>
/// The window's own text path: every character the program can show is drawn by <see cref="RaylibFonts"/> (GPU pages,
/// source rectangles, padding, offsets, pages that receive new glyphs in part after their texture exists) into a
/// render texture at the atlas's base size, with small pages so there are several, and read back. Each glyph's cell must show exactly the font's own rendering of it and nothing else, so
/// a glyph sampled from a wrong area (pieces of other glyphs) fails with its character named.
/// </summary>
[Collection("Global")]
public sealed class WindowGlyphTests : OwnProcessTest
{
    private const int Cell = 112;
    private const int Side = 2240;

    [Fact]
    public void EveryShownCharacterDrawnThroughTheWindowAtlasLooksAsTheFontDrawsIt()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (the test command runs them under Xvfb).");
        var font = FontLocator.Find(null);
        Assert.True(font != null, "no CJK font installed (fonts-lxgw-wenkai)");
        var shown = ShownCharacters.All().Keys.Where(cp => cp != ' ').ToList();
        var direct = new GlyphSource(font).Rasterize(shown).ToDictionary(g => g.Codepoint);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "glyphs");
        var wrong = new List<string>();
        var pages = 0;
        try
        {
            using var fonts = new RaylibFonts(font, new GlyphAtlas(pageSize: 1024));
            var target = RL.LoadRenderTexture(Side, Side);
            var perSide = Side / Cell;
            for (var start = 0; start < shown.Count; start += perSide * perSide)
            {
                var chunk = shown.Skip(start).Take(perSide * perSide).ToList();
                RL.BeginTextureMode(target);
                RL.ClearBackground(Color.Black);
                for (var i = 0; i < chunk.Count; i++)
                {
                    if (i % 24 == 0)
                    {
                        // New glyphs arrive in batches mid-frame, as a screen's texts do, into pages already drawn from.
                        fonts.PrepareSize(string.Concat(chunk.Skip(i).Take(24).Select(char.ConvertFromUtf32)), GlyphSource.BaseSize);
                    }

                    fonts.DrawLine(char.ConvertFromUtf32(chunk[i]), Origin(i, perSide), GlyphSource.BaseSize, Color.White);
                }

                RL.EndTextureMode();
                var image = RL.LoadImageFromTexture(target.Texture);
                RL.ImageFlipVertical(ref image);
                for (var i = 0; i < chunk.Count; i++)
                {
                    Compare(image, chunk[i], direct.GetValueOrDefault(chunk[i]), Origin(i, perSide), wrong);
                }

                RL.UnloadImage(image);
            }

            RL.UnloadRenderTexture(target);
            pages = fonts.PageCount;
        }
        finally
        {
            RL.CloseWindow();
        }

        Assert.True(pages >= 3, $"only {pages} pages: the test does not exercise several pages");
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {shown.Count} glyphs drawn wrong:\n" + string.Join('\n', wrong.Take(40)));
    }

    private static System.Numerics.Vector2 Origin(int i, int perSide) => new((i % perSide * Cell) + 16, (i / perSide * Cell) + 8);

    private static unsafe void Compare(Image image, int cp, GlyphBitmap? expect, System.Numerics.Vector2 origin, List<string> wrong)
    {
        if (expect == null)
        {
            wrong.Add(ShownCharacters.Describe(cp) + ": no font has it");
            return;
        }

        var px = (byte*)image.Data;
        int ox = (int)origin.X - 16, oy = (int)origin.Y - 8;
        int gx = (int)origin.X + expect.OffsetX, gy = (int)origin.Y + expect.OffsetY;
        var bad = 0;
        for (var y = oy; y < oy + Cell; y++)
        {
            for (var x = ox; x < ox + Cell; x++)
            {
                var bx = x - gx;
                var by = y - gy;
                var want = bx >= 0 && by >= 0 && bx < expect.Width && by < expect.Height ? expect.Alpha[(by * expect.Width) + bx] : 0;
                var got = px[((y * image.Width) + x) * 4];
                if (Math.Abs(got - want) > 3)
                {
                    bad++;
                }
            }
        }

        if (bad > 0)
        {
            wrong.Add($"{ShownCharacters.Describe(cp)}: {bad} pixels of its cell differ from the font's own rendering");
        }
    }
}
