/*
 * Paints the step pictures for the puzzle, idiom, riddle, encyclopaedia, poetry and arithmetic
 * games, and holds helpers that the 写汉字 scenes call too. A numbered public method such as Puzzle2
 * only picks the flags for one private painter, so a game's three pictures share one layout and
 * differ by what is lit, filled in or pointed at. A painter calls Card first, because it covers
 * the whole picture, then draws the board, and leaves Hand, Tick or Stars until after what they
 * must lie on. The canvas is the only thing that changes; the rest is fixed colours, digit strokes
 * and literal coordinates, so positions repeated between methods have to be kept in step by hand.
 */
namespace PictureGen.HowTo;

/// <summary>
/// The three "怎么玩" pictures of each game (960 × 600): what the child sees, what to press, and the reward. They
/// carry no words; the carousel's captions say each step in Chinese.
/// </summary>
internal static partial class HowToScenes
{
    /// <summary>
    /// Card follows these two sizes, but the scenes place things with literal numbers meant for 960
    /// × 600, so a change here means moving the scenes as well.
    /// </summary>
    public const int Width = 960;
    public const int Height = 600;

    /// <summary>
    /// The order matters: ShapeMark colours kinds 0 to 3 with the first four entries, and
    /// PuzzleBoard uses the same four for its rows.
    /// </summary>
    private static readonly string[] Tile = ["#ffb74d", "#4fc3f7", "#81c784", "#f06292", "#ba68c8", "#ffd54f", "#4db6ac", "#ff8a65"];

    // The card every picture sits on, in the game's colour.
    private static void Card(SvgCanvas c, string colour)
    {
        c.Rect(0, 0, Width, Height, c.Vertical(new Stop(0, ColorMath.Lighter(colour, 0.75)), new Stop(1, ColorMath.Lighter(colour, 0.45))), 48);
        c.Circle(90, 90, 120, "#ffffff", opacity: 0.25);
        c.Circle(880, 540, 160, "#ffffff", opacity: 0.2);
    }

    // A pointing hand whose fingertip is at (x, y), with little taps around the tip.
    private static void Hand(SvgCanvas c, double x, double y, bool taps = true)
    {
        if (taps)
        {
            // The taps are drawn outside the scaled group, so these offsets are in picture units.
            // Each line covers the outer 40 percent of its offset, which leaves a clear space
            // around the fingertip: the middle one runs from 20.4 to 34 above it.
            foreach (var (dx, dy) in new[] { (-30.0, -18.0), (0.0, -34.0), (30.0, -18.0) })
            {
                c.Line(x + (dx * 0.6), y + (dy * 0.6), x + dx, y + dy, "#ffffff", 7);
            }
        }

        // SVG applies the rightmost transform first, so the hand shrinks around its own origin and
        // is then moved. In the other order the position would shrink too and the finger would
        // miss its target.
        using (c.Group(SvgCanvas.Translate(x, y) + " " + SvgCanvas.Scale(0.7)))
        {
            // The origin lies just inside the fingertip, whose top edge is at -10, or 7 above (x,
            // y) after scaling. The rest of the hand hangs below, so the thing pointed at stays
            // visible.
            c.Path("M-14 0 Q-14 -10 0 -10 Q14 -10 14 0 L14 70 L40 62 Q62 58 66 80 L70 140 Q70 170 40 176 L-10 176 Q-40 172 -48 140 L-64 96 Q-70 78 -52 74 Q-38 72 -30 88 L-14 112 Z",
                "#ffe0c2", "#b07a4f", 6);
            c.Line(14, 84, 14, 118, "#d9a57a", 4);
            c.Line(40, 90, 40, 122, "#d9a57a", 4);
            c.Rect(-30, 176, 96, 30, "#4f8ff7", 10, "#2f5fb8", 5);
        }
    }

    /// <summary>
    /// Draws the shaft, then a triangular head turned to the shaft's direction. The head goes 10
    /// past (x2, y2), so callers stop the line a little short of the real goal.
    /// </summary>
    private static void Arrow(SvgCanvas c, double x1, double y1, double x2, double y2, string colour = "#ffffff")
    {
        c.Line(x1, y1, x2, y2, colour, 14);
        var a = Math.Atan2(y2 - y1, x2 - x1);
        // The two back corners lie 34 from the end, 0.5 radians (about 29 degrees) to either side
        // of the shaft. For the leftward arrow from 720 to 540 at y = 400 they come to about (570,
        // 384) and (570, 416), with the tip at (530, 400).
        var p1 = (x2 - (34 * Math.Cos(a - 0.5)), y2 - (34 * Math.Sin(a - 0.5)));
        var p2 = (x2 - (34 * Math.Cos(a + 0.5)), y2 - (34 * Math.Sin(a + 0.5)));
        c.Polygon([(x2 + (10 * Math.Cos(a)), y2 + (10 * Math.Sin(a))), p1, p2], colour, colour, 4);
    }

    /// <summary>
    /// Every length, strokes included, is multiplied by s, so the badge keeps its proportions; its
    /// disc has radius 70 × s around (x, y).
    /// </summary>
    private static void Tick(SvgCanvas c, double x, double y, double s)
    {
        c.Circle(x, y, 70 * s, "#43a047", "#ffffff", 8 * s);
        c.Path($"M{SvgCanvas.N(x - (34 * s))} {SvgCanvas.N(y)} L{SvgCanvas.N(x - (8 * s))} {SvgCanvas.N(y + (26 * s))} L{SvgCanvas.N(x + (36 * s))} {SvgCanvas.N(y - (28 * s))}", "none", "#ffffff", 16 * s);
    }

    /// <summary>
    /// (x, y) is the centre of the big star, which wears the face; the small ones are centred 150
    /// to each side and 40 lower, so leave room for them when choosing x.
    /// </summary>
    private static void Stars(SvgCanvas c, double x, double y)
    {
        c.Path(Shapes.RoundStar(x, y, 90, 42), c.Radial(0.45, 0.35, 0.75, new Stop(0, "#fff59d"), new Stop(1, "#ffa000")), "#c77800", 6);
        c.Path(Shapes.RoundStar(x - 150, y + 40, 50, 24), "#ffe082", "#c77800", 5);
        c.Path(Shapes.RoundStar(x + 150, y + 40, 50, 24), "#ffe082", "#c77800", 5);
        Faces.Eye(c, x - 20, y + 4, 7);
        Faces.Eye(c, x + 20, y + 4, 7);
        Faces.Smile(c, x, y + 24, 14, "#a0522d", 4);
    }

    // A question mark drawn as a stroke and a dot.
    private static void Question(SvgCanvas c, double x, double y, double s, string colour)
    {
        // With s = 1 the hook starts 30 left of x, rises to 70 above y and ends 22 below it. The
        // dot is centred 52 below, so the whole mark sits roughly centred on y.
        c.Path($"M{SvgCanvas.N(x - (30 * s))} {SvgCanvas.N(y - (30 * s))} Q{SvgCanvas.N(x - (30 * s))} {SvgCanvas.N(y - (70 * s))} {SvgCanvas.N(x)} {SvgCanvas.N(y - (70 * s))} Q{SvgCanvas.N(x + (32 * s))} {SvgCanvas.N(y - (70 * s))} {SvgCanvas.N(x + (32 * s))} {SvgCanvas.N(y - (36 * s))} Q{SvgCanvas.N(x + (32 * s))} {SvgCanvas.N(y - (10 * s))} {SvgCanvas.N(x)} {SvgCanvas.N(y + (4 * s))} L{SvgCanvas.N(x)} {SvgCanvas.N(y + (22 * s))}",
            "none", colour, 16 * s);
        c.Circle(x, y + (52 * s), 11 * s, colour);
    }

    // Four answer buttons in a row; the one at `chosen` is lit when `lit`.
    private static void Answers(SvgCanvas c, double y, int chosen, bool lit, Action<int, double, double> face)
    {
        for (var i = 0; i < 4; i++)
        {
            // Button centres fall at 150, 370, 590 and 810. The painters aim their hands and ticks
            // at these values with their own numbers, so a change here must be repeated there.
            var x = 150 + (i * 220);
            var on = lit && i == chosen;
            c.Rect(x - 90, y - 55, 180, 110, on ? "#66bb6a" : "#ffffff", 30, on ? "#2e7d32" : "#c9b9a4", 6);
            // Called after the button's rectangle, so the face lies on top of it; it gets the
            // button's index and centre.
            face(i, x, y);
        }
    }

    /// <summary>
    /// The remainder by 4 picks circle, triangle, square or heart, and kinds from 4 up give the
    /// same shapes in white: 2 is a coloured square, 6 a white one. The kind must not be negative,
    /// since it also indexes Tile.
    /// </summary>
    private static void ShapeMark(SvgCanvas c, int kind, double x, double y, double r)
    {
        var colour = kind >= 4 ? "#ffffff" : Tile[kind % Tile.Length];
        switch (kind % 4)
        {
            case 0:
                c.Circle(x, y, r, colour, "#5d4037", 4);
                break;
            case 1:
                // The triangle and the heart get a larger radius than the circle, 1.2 and 1.1
                // times r.
                c.Polygon(Shapes.RegularPolygon(x, y, r * 1.2, 3), colour, "#5d4037", 4);
                break;
            case 2:
                c.Rect(x - r, y - r, 2 * r, 2 * r, colour, 8, "#5d4037", 4);
                break;
            default:
                c.Path(Shapes.Heart(x, y, r * 1.1), colour, "#5d4037", 4);
                break;
        }
    }

    // Puzzle: a scrambled board with a gap; press a tile beside the gap; the finished picture.
    public static void Puzzle1(SvgCanvas c) => PuzzleBoard(c, scrambled: true, hand: false);

    public static void Puzzle2(SvgCanvas c) => PuzzleBoard(c, scrambled: true, hand: true);

    public static void Puzzle3(SvgCanvas c)
    {
        PuzzleBoard(c, scrambled: false, hand: false);
        Stars(c, 760, 150);
    }

    private static void PuzzleBoard(SvgCanvas c, bool scrambled, bool hand)
    {
        Card(c, "#ff8a2b");
        const double x0 = 250;
        const double y0 = 80;
        const double s = 110;
        // Position k holds the home number of the tile lying there, counted row by row, and -1
        // marks the gap. The scrambled gap is at index 10, column 2 of row 2, and the hand and
        // arrow below rely on that place.
        int[] order = scrambled ? [1, 0, 2, 3, 4, 6, 10, 7, 8, 5, -1, 11, 12, 9, 13, 14] : [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, -1];
        for (var k = 0; k < 16; k++)
        {
            var x = x0 + (k % 4 * s);
            // The division is between integers, so it gives the row before s is applied: k = 9 is
            // row 2, at y = 300.
            var y = y0 + (k / 4 * s);
            // The gap has to leave the loop here. Integer arithmetic on -1 would give colour 0 and
            // mark kind 3, and so paint a stray tile with a heart.
            if (order[k] < 0)
            {
                c.Rect(x + 4, y + 4, s - 8, s - 8, "#ffffff", 14, "#e0c9a6", 4, 0.5);
                continue;
            }

            // A tile's colour is its home row and its mark its home column, so the finished board reads in stripes.
            c.Rect(x + 4, y + 4, s - 8, s - 8, Tile[order[k] / 4], 14, "#7a4a1e", 4);
            // Adding 4 selects the white marks, which stand out on the tile's colour. Tile 6, for
            // example, has colour 1 and kind 6, a white square.
            ShapeMark(c, (order[k] % 4) + 4, x + (s / 2), y + (s / 2), 22);
        }

        if (hand)
        {
            // The tile left of the gap slides into it.
            Arrow(c, x0 + (1.5 * s), y0 + (2.5 * s) - 70, x0 + (2.5 * s) - 10, y0 + (2.5 * s) - 70);
            // Points at column 1 of row 2, the tile with home number 5; the arrow runs 70 above so
            // that the hand does not cover it.
            Hand(c, x0 + (1.5 * s), y0 + (2.5 * s));
        }
    }

    // Idiom: four boxes with one missing; tap the matching card; all four filled.
    public static void Idiom1(SvgCanvas c) => IdiomRow(c, filled: false, hand: false);

    public static void Idiom2(SvgCanvas c) => IdiomRow(c, filled: false, hand: true);

    public static void Idiom3(SvgCanvas c)
    {
        IdiomRow(c, filled: true, hand: false);
        Tick(c, 820, 110, 0.9);
    }

    private static void IdiomRow(SvgCanvas c, bool filled, bool hand)
    {
        Card(c, "#e53935");
        for (var i = 0; i < 4; i++)
        {
            var x = 180 + (i * 200);
            c.Rect(x - 80, 90, 160, 160, "#fff8e1", 20, "#c62828", 8);
            if (i == 2 && !filled)
            {
                Question(c, x, 170, 0.9, "#c62828");
            }
            else
            {
                // A box's index is also its mark's kind, so the box left open, number 2, is the
                // one that wants the square.
                ShapeMark(c, i, x, 170, 42);
            }
        }

        // The cards show kinds 1, 3, 2 and 0 from left to right: the plain shift by one would put
        // the square at index 3, so 2 and 3 are swapped. That brings the square to index 2, the
        // card lit and pointed at.
        Answers(c, 410, 2, hand, (i, x, y) => ShapeMark(c, (i + 1) % 4 == 3 ? 2 : (i + 1) % 4 == 2 ? 3 : (i + 1) % 4, x, y, 30));
        if (hand)
        {
            Hand(c, 150 + (2 * 220), 430);
        }
    }

    // Riddle: a bubble asks; tap an answer; the right one is ticked.
    public static void Riddle1(SvgCanvas c) => RiddleBoard(c, hand: false, done: false);

    public static void Riddle2(SvgCanvas c) => RiddleBoard(c, hand: true, done: false);

    public static void Riddle3(SvgCanvas c) => RiddleBoard(c, hand: false, done: true);

    private static void RiddleBoard(SvgCanvas c, bool hand, bool done)
    {
        Card(c, "#8e5cf7");
        c.Path("M180 60 L780 60 Q830 60 830 110 L830 250 Q830 300 780 300 L420 300 L360 360 L370 300 L180 300 Q130 300 130 250 L130 110 Q130 60 180 60 Z", "#ffffff", "#6a3fc9", 8);
        if (done)
        {
            ShapeMark(c, 2, 480, 180, 60);
        }
        else
        {
            Question(c, 480, 190, 1.3, "#8e5cf7");
        }
        // Button 1 shows kind 2, the same square the bubble reveals when done. The last button
        // gets kind 4, a white circle.
        Answers(c, 440, 1, hand || done, (i, x, y) => ShapeMark(c, i + 1, x, y, 30));
        if (hand)
        {
            Hand(c, 370, 460);
        }

        if (done)
        {
            // Centred on button 1 with a radius of 49, so it covers the small square there; the
            // large one in the bubble still shows the answer.
            Tick(c, 370, 440, 0.7);
            Stars(c, 760, 170);
        }
    }

    // Encyclopaedia: a book of pictures; swipe to the next page; learn something new.
    public static void Wiki1(SvgCanvas c) => Book(c, swipe: false, bulb: false);

    public static void Wiki2(SvgCanvas c) => Book(c, swipe: true, bulb: false);

    public static void Wiki3(SvgCanvas c) => Book(c, swipe: false, bulb: true);

    private static void Book(SvgCanvas c, bool swipe, bool bulb)
    {
        Card(c, "#26a69a");
        c.Rect(170, 70, 620, 420, "#ffffff", 24, "#00796b", 8);
        c.Line(480, 80, 480, 480, "#b2dfdb", 6);
        Nature.Sun(c, 320, 210, 70);
        Nature.Flower(c, 640, 200, 50, "#f06292");
        Nature.Stem(c, 640, 250, 380, 10);
        for (var i = 0; i < 3; i++)
        {
            c.Rect(220, 330 + (i * 40), 220, 16, "#cfd8dc", 8);
        }

        if (swipe)
        {
            Arrow(c, 720, 400, 540, 400, "#00796b");
            // The hand starts at the arrow's tail and has no taps, since this step is a swipe and
            // not a press.
            Hand(c, 720, 420, taps: false);
        }

        if (bulb)
        {
            c.Circle(830, 130, 80, "#fff59d", "#f9a825", 8);
            c.Rect(800, 200, 60, 40, "#90a4ae", 10, "#546e7a", 5);
            c.Path("M800 110 Q830 80 860 110", "none", "#ffffff", 10);
        }
    }

    // Poetry: a scroll with a missing line; tap the line that fits; the poem is whole.
    public static void Poetry1(SvgCanvas c) => Scroll(c, hand: false, done: false);

    public static void Poetry2(SvgCanvas c) => Scroll(c, hand: true, done: false);

    public static void Poetry3(SvgCanvas c) => Scroll(c, hand: false, done: true);

    private static void Scroll(SvgCanvas c, bool hand, bool done)
    {
        Card(c, "#3f7fd8");
        c.Rect(190, 50, 580, 280, "#fff3d6", 16, "#a1783f", 6);
        c.Rect(170, 40, 30, 300, "#a1783f", 14);
        c.Rect(760, 40, 30, 300, "#a1783f", 14);
        for (var i = 0; i < 4; i++)
        {
            var y = 90 + (i * 58);
            // Row 2 is the missing line: an empty frame with a question mark until done, then a
            // green bar among the brown ones.
            if (i == 2 && !done)
            {
                c.Rect(260, y, 440, 30, "none", 10, "#a1783f", 5);
                Question(c, 480, y + 10, 0.45, "#a1783f");
            }
            else
            {
                c.Rect(260, y, 440, 30, i == 2 ? "#81c784" : "#8d6e63", 10);
            }
        }

        // The faces are all the same bar, so only the lighting and the hand at x = 810 tell that
        // button 3 is the answer.
        Answers(c, 450, 3, hand || done, (_, x, y) => c.Rect(x - 60, y - 10, 120, 20, "#8d6e63", 10));
        if (hand)
        {
            Hand(c, 810, 470);
        }

        if (done)
        {
            Tick(c, 860, 120, 0.8);
        }
    }

    // Arithmetic as its screen is: a sum in boxes beside an empty answer box, the keypad of digits and 删, and 确定;
    // the answer typed on the keypad; 确定 pressed and the sum ticked.
    public static void Math1(SvgCanvas c) => Sum(c, typed: string.Empty, hand: null, done: false);

    public static void Math2(SvgCanvas c) => Sum(c, typed: "1", hand: 7, done: false);

    public static void Math3(SvgCanvas c) => Sum(c, typed: "17", hand: -1, done: true);

    private const string Teal = "#00796b";

    // Each digit as strokes in a box one unit high and 0.6 wide, written as a child learns them.
    private static readonly string[] DigitStrokes =
    [
        "M0.5 0 Q0 0 0 0.5 Q0 1 0.5 1 Q1 1 1 0.5 Q1 0 0.5 0 Z",
        "M0.25 0.2 L0.6 0 L0.6 1",
        "M0.05 0.25 Q0.1 0 0.5 0 Q0.95 0 0.92 0.3 Q0.88 0.55 0.05 1 L0.98 1",
        "M0.08 0.12 Q0.5 -0.06 0.85 0.15 Q0.98 0.42 0.42 0.48 Q1 0.55 0.94 0.8 Q0.82 1.04 0.06 0.92",
        "M0.72 1 L0.72 0 L0.02 0.7 L0.98 0.7",
        "M0.92 0 L0.2 0 L0.12 0.45 Q0.5 0.3 0.86 0.55 Q1.02 0.86 0.6 0.98 Q0.3 1.05 0.06 0.88",
        "M0.84 0.05 Q0.2 0.08 0.08 0.62 Q0.1 1 0.5 1 Q0.92 1 0.92 0.68 Q0.9 0.4 0.5 0.4 Q0.18 0.4 0.1 0.62",
        "M0.02 0 L0.98 0 L0.4 1",
        "M0.5 0.46 Q0.1 0.42 0.12 0.22 Q0.15 0 0.5 0 Q0.85 0 0.88 0.22 Q0.9 0.42 0.5 0.46 Q0.02 0.52 0.04 0.75 Q0.06 1 0.5 1 Q0.94 1 0.96 0.75 Q0.98 0.52 0.5 0.46 Z",
        "M0.9 0.38 Q0.82 0.6 0.5 0.6 Q0.1 0.6 0.1 0.3 Q0.12 0 0.5 0 Q0.9 0 0.9 0.35 Q0.9 0.7 0.7 1",
    ];

    // A number written at (x, y) as the centre of its line, digits `height` high.
    private static void Number(SvgCanvas c, string digits, double x, double y, double height, string colour)
    {
        var w = height * 0.6;
        var gap = height * 0.2;
        // Half the line's full width is taken off x. For "12" at height 64 a digit is 38.4 wide
        // and the gap 12.8, 89.6 in all, so centred on 125 the first digit starts at 80.2 and the
        // second at 131.4.
        var left = x - (((digits.Length * w) + ((digits.Length - 1) * gap)) / 2);
        foreach (var d in digits)
        {
            // The strokes' points (x, y pairs after each command letter) placed in the digit's box.
            var k = 0;
            var ox = left;
            var path = System.Text.RegularExpressions.Regex.Replace(DigitStrokes[d - '0'], @"-?\d+(\.\d+)?", m =>
            {
                // The stroke table writes its numbers with a decimal point, so they are parsed
                // without regard to the machine's culture.
                var v = double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture);
                // Numbers alternate x and y, and k starts again at 0 for each digit, so the
                // strokes may use only commands that take whole points, such as M, L and Q; a lone
                // H or V value would swap the axes from there on. Both coordinates are fractions
                // of the digit's box: in "12" at (125, 150) and height 64, the 1's first point,
                // 0.25 0.2, lands at (89.8, 130.8).
                return SvgCanvas.N(k++ % 2 == 0 ? ox + (v * w) : y - (height / 2) + (v * height));
            });
            c.Path(path, "none", colour, height * 0.13);
            left += w + gap;
        }
    }

    /// <summary>
    /// Without a stroke colour the box gets a pale border 4 wide and sw is ignored; with one, sw
    /// must be given too, as its default is 0.
    /// </summary>
    private static void Box(SvgCanvas c, double x, double y, double w, double h, string fill = "#ffffff", string? stroke = null, double sw = 0) =>
        c.Rect(x, y, w, h, fill, 26, stroke ?? "#b2dfdb", stroke == null ? 4 : sw);

    /// <summary>
    /// typed is what the answer box shows. hand is null for no hand, 0 to 10 for a key of the
    /// keypad and -1 for the button 确定. The steps spell out 12 + 5: nothing typed, then "1" with
    /// the hand on 7, then "17" with the hand on 确定.
    /// </summary>
    private static void Sum(SvgCanvas c, string typed, int? hand, bool done)
    {
        Card(c, "#26a69a");

        // The sum: 12 + 5 = ? and the answer box.
        Box(c, 40, 80, 170, 140);
        Number(c, "12", 125, 150, 64, Teal);
        Box(c, 226, 80, 100, 140);
        c.Line(256, 150, 296, 150, "#e65100", 10);
        c.Line(276, 130, 276, 170, "#e65100", 10);
        Box(c, 342, 80, 140, 140);
        Number(c, "5", 412, 150, 64, Teal);
        Box(c, 498, 80, 130, 140);
        c.Line(516, 140, 548, 140, "#607d8b", 8);
        c.Line(516, 160, 548, 160, "#607d8b", 8);
        Question(c, 588, 150, 0.55, "#607d8b");
        Box(c, 646, 74, 276, 152, done ? "#c8e6c9" : "#fff3d6", done ? "#2e7d32" : "#26a69a", 8);
        if (typed.Length > 0)
        {
            Number(c, typed, 784, 150, 72, done ? "#2e7d32" : Teal);
        }

        // The keypad: 0 to 9 and the key that takes the last digit back.
        for (var k = 0; k <= 10; k++)
        {
            // Eleven keys 72 wide at steps of 82 run from 34 to 926, leaving the same margin of 34
            // on the right.
            var x = 34 + (k * 82);
            // A null hand equals no k, so no key looks pressed in the first picture.
            var pressed = hand == k;
            Box(c, x, 290, 72, 92, k == 10 ? "#ffd8b0" : pressed ? "#b2dfdb" : "#ffffff");
            if (k < 10)
            {
                Number(c, k.ToString(System.Globalization.CultureInfo.InvariantCulture), x + 36, 336, 44, Teal);
            }
            else
            {
                // x is a whole number here, so plain interpolation cannot bring in a decimal
                // comma; a fractional x would need SvgCanvas.N as elsewhere.
                c.Path($"M{x + 14} 336 L{x + 30} 318 L{x + 60} 318 L{x + 60} 354 L{x + 30} 354 Z", "none", "#e65100", 5);
                c.Line(x + 38, 328, x + 50, 344, "#e65100", 5);
                c.Line(x + 50, 328, x + 38, 344, "#e65100", 5);
            }
        }

        // 确定, a green button with a tick on it.
        c.Rect(350, 440, 260, 96, "#43a047", 48, "#2e7d32", 5);
        c.Path("M440 490 L468 514 L522 462", "none", "#ffffff", 12);
        if (hand is int key && key >= 0)
        {
            // Repeats the keypad's spacing plus half a key: key 7 gives x = 644. At y = 378 the
            // fingertip is at the key's lower edge, below the digit, which ends at 358.
            Hand(c, 34 + (key * 82) + 36, 378);
        }
        else if (hand == -1)
        {
            Hand(c, 520, 500);
        }

        if (done)
        {
            Tick(c, 880, 80, 0.6);
            c.Path(Shapes.RoundStar(860, 500, 56, 26), "#ffd54f", "#c77800", 5);
        }
    }
}
