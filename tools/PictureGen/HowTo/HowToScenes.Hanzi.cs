namespace PictureGen.HowTo;

/// <summary>
/// 写汉字: the strokes written before the child's eyes with the next one's way; the child tracing a stroke; the
/// finished character with its stars.
/// </summary>
internal static partial class HowToScenes
{
    private const string Ink = "#3b2f2a";
    private const string GhostInk = "#e8e0d6";

    public static void Hanzi1(SvgCanvas c) => WritingBoard(c, written: 2, trace: false, done: false);

    public static void Hanzi2(SvgCanvas c) => WritingBoard(c, written: 1, trace: true, done: false);

    public static void Hanzi3(SvgCanvas c)
    {
        WritingBoard(c, written: 3, trace: false, done: true);
        Stars(c, 755, 300);
    }

    // The game's own board: a 田字格 with the character 大 (its real outlines), and the card with its pinyin.
    private static void WritingBoard(SvgCanvas c, int written, bool trace, bool done)
    {
        Card(c, "#E84393");
        var glyph = HanziShapes.Of("大");
        RiceGrid(c, 60, 60, 480);
        using (c.Group(SvgCanvas.Translate(60, 60) + " " + SvgCanvas.Scale(480 / 1024.0)))
        {
            foreach (var s in glyph.Outlines)
            {
                c.Path(s, GhostInk);
            }

            for (var k = 0; k < written && k < glyph.Outlines.Length; k++)
            {
                c.Path(glyph.Outlines[k], Ink);
            }

            if (!done && !trace && written < glyph.Outlines.Length)
            {
                // The next stroke's way, as the hint's arrow shows it.
                var m = glyph.Medians[written];
                var (x0, y0) = m[0];
                var (x1, y1) = m[^1];
                c.Path($"M{SvgCanvas.N(x0)} {SvgCanvas.N(y0)} " + string.Concat(m.Skip(1).Select(p => $"L{SvgCanvas.N(p.X)} {SvgCanvas.N(p.Y)} ")), "none", "#ff8f1f", 22, 0.9);
                c.Circle(x0, y0, 60, "#ffd54f", opacity: 0.7);
                c.Circle(x1, y1, 26, "#ff8f1f");
            }

            if (trace)
            {
                var m = glyph.Medians[written];
                var end = m.Length * 3 / 4;
                c.Path($"M{SvgCanvas.N(m[0].X)} {SvgCanvas.N(m[0].Y)} " + string.Concat(m.Take(end).Skip(1).Select(p => $"L{SvgCanvas.N(p.X + 6)} {SvgCanvas.N(p.Y - 4)} ")), "none", "#4d7cfe", 34);
            }
        }

        if (trace)
        {
            var m = glyph.Medians[written];
            var (x, y) = m[(m.Length * 3 / 4) - 1];
            Hand(c, 60 + (x * 480 / 1024), 60 + (y * 480 / 1024), taps: false);
        }

        // Beside the board, a dot for each stroke, filled as the strokes are written.
        if (!done)
        {
            c.Rect(600, 200, 300, 120, "#ffffff", 40, "#f0c8dc", 4);
            for (var k = 0; k < 3; k++)
            {
                c.Circle(670 + (k * 80), 260, 24, k < written ? "#e84393" : "#f3d6e5");
            }
        }
    }

    // The paper: a square with a red frame and dashed middle lines.
    private static void RiceGrid(SvgCanvas c, double x, double y, double side)
    {
        c.Rect(x - 6, y + 10, side + 12, side + 12, "#000000", 20, opacity: 0.12);
        c.Rect(x, y, side, side, "#fffdf8", 16, "#d9534f", 8);
        for (var a = 8.0; a < side - 8; a += 40)
        {
            var b = Math.Min(a + 24, side - 8);
            c.Line(x + a, y + (side / 2), x + b, y + (side / 2), "#e9a3a1", 4);
            c.Line(x + (side / 2), y + a, x + (side / 2), y + b, "#e9a3a1", 4);
        }
    }
}
