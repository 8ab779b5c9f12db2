/*
 * Paints a cat in a garden onto the canvas handed to Draw, working from back to front: sky, far
 * hill, fence, lawn, props, cat, then tulips and insects. Later shapes cover earlier ones, so the
 * order of calls decides what stands in front. One Dice with a fixed seed supplies the scattered
 * details, so the order of the calls that roll it shapes the picture too. The cat, bird, stones,
 * yarn and can are built from fixed offsets and take no dice. Coordinates are canvas units, with y
 * growing downwards and the right and bottom edges at 1024.
 */
namespace PictureGen.Scenes;

/// <summary>The default puzzle picture: a smiling ginger cat sitting in a flower garden.</summary>
internal static class GardenCat
{
    /// <summary>
    /// Fur is also the outer stop of the body and head gradients. Their lighter inner stops are
    /// written out in DrawCat, so a new fur colour needs those two changed with it.
    /// </summary>
    private const string Fur = "#f7a24b";
    private const string Stripe = "#d2691e";
    private const string Cream = "#fff0d6";
    private const string Line = "#8a4b1f";

    public static void Draw(SvgCanvas c)
    {
        var dice = new Dice(101);
        Nature.Sky(c, 620, "#6ec6ff", "#e2f6ff");
        Nature.Sun(c, 135, 135, 68);
        Nature.Cloud(c, 440, 125, 0.95);
        Nature.Cloud(c, 850, 215, 0.72);
        Nature.Cloud(c, 660, 55, 0.45, 0.9);
        Nature.Bird(c, 705, 120, 1.2);
        Nature.Bird(c, 748, 96, 0.9);
        Nature.Bird(c, 300, 255, 1);
        Nature.Plane(c, 905, 80, 0.9);

        Nature.Hill(c, [(0, 470), (220, 420), (480, 455), (760, 405), (1024, 450)], 700, c.Vertical(new Stop(0, "#a8e07a"), new Stop(1, "#7cc95a")));
        Nature.Speckles(c, dice, 0, 1024, 440, 520, 60, ["#8fd16b", "#c3ec9c"], 2, 5);

        Nature.Fence(c, -10, 1034, 420, 610);
        Nature.Tree(c, dice, 125, 640, 1.5, "#e53935");
        Nature.Bird(c, 900, 395, 0.8, "#6b4d8a");
        SittingBird(c, 958, 418);

        Nature.Bush(c, dice, 330, 625, 85, "#43a047", "#ff5a7a");
        Nature.Bush(c, dice, 700, 625, 95, "#4caf50", "#ffd23f");
        Nature.Bush(c, dice, 940, 630, 80, "#388e3c", "#ffffff");

        // The lawn runs from 600 to 600 + 424 = 1024, the bottom edge, and hides whatever has been
        // painted below 600. Things that stand on the grass therefore have to come after it.
        c.Rect(0, 600, 1024, 424, c.Vertical(new Stop(0, "#7cc95a"), new Stop(1, "#4f9d3a")));
        Nature.GrassTexture(c, dice, 0, 1024, 615, 1024, 1300, Nature.Greens, 1.1);
        Nature.Speckles(c, dice, 0, 1024, 620, 1020, 140, ["#ffffff", "#fff59d", "#ffc1d6"], 2, 4);
        SteppingStones(c);

        for (var i = 0; i < 9; i++)
        {
            var x = 230 + (i * 90) + dice.Range(-20, 20);
            // Keeps flowers out of the space where the cat sits. With a jitter of at most 20, i =
            // 2, 3 and 4 (centres 410, 500, 590) are skipped, while i = 1 ends at 340 and i = 5
            // starts at 660, which the strict test lets through. A skipped flower has used one
            // roll for x but none of the rolls below.
            if (x > 380 && x < 660)
            {
                continue;
            }

            Nature.StemFlower(c, x, 600 + dice.Range(0, 30), 50, 18, dice.Pick(Nature.FlowerColors), dice.Range(-10, 10));
        }

        Nature.Mushroom(c, 150, 935, 1.2);
        Nature.Mushroom(c, 212, 955, 0.8, "#ff9800");
        Nature.Ladybug(c, 270, 770, 1.3, 20);
        Yarn(c, 830, 905);
        WateringCan(c, 895, 745);

        // Placed between the lawn props and the tulips, so the cat covers the first where they
        // meet and the tulips cover the cat.
        DrawCat(c);

        for (var i = 0; i < 14; i++)
        {
            var x = 20 + (i * 75) + dice.Range(-10, 10);
            Nature.Tulip(c, x, 975 + dice.Range(-15, 15), 0.75, dice.Pick(Nature.FlowerColors));
        }

        Nature.Butterfly(c, 800, 330, 1.5, "#ff7bc1", "#ffe066", 15);
        Nature.Butterfly(c, 290, 360, 1.2, "#4cc9f0", "#ffffff", -20);
        Nature.Butterfly(c, 900, 640, 1.1, "#ffb627", "#9b5de5", 10);
        Nature.Bee(c, 720, 520, 1.4, -10);
    }

    /// <summary>
    /// Builds the cat at a fixed place, symmetrical about x = 512 apart from the tail and the
    /// three-part forehead marking. Paired parts are mirrored by a side of -1 or 1, or written as
    /// two positions equally far from 512. There is no origin to shift, so moving the cat means
    /// changing the numbers throughout.
    /// </summary>
    private static void DrawCat(SvgCanvas c)
    {
        // Tail behind the body, curling up on the right.
        var tail = "M620 860 Q760 880 770 760 Q778 660 720 620";
        // The outline comes from stroking one curve twice: 52 wide in the line colour, then 42
        // wide in fur, which leaves a 5-unit rim on both sides.
        c.Path(tail, "none", Line, 52);
        c.Path(tail, "none", Fur, 42);
        var stripes = c.ClipPath(() => c.Path(tail, "none", "#000", 42));
        using (c.Group(clip: stripes))
        {
            foreach (var (x, y, a) in new (double, double, double)[] { (700, 866, 20), (752, 820, 60), (772, 740, 90), (760, 675, 120) })
            {
                c.Ellipse(x, y, 9, 30, Stripe, rotate: a);
            }
        }

        // The pale tip covers the end of the tail curve at (720, 620), so the two must move
        // together.
        c.Circle(720, 622, 22, Cream, Line, 4);

        // Body and legs.
        c.Ellipse(385, 880, 75, 45, Fur, Line, 4);
        c.Ellipse(639, 880, 75, 45, Fur, Line, 4);
        var body = c.Radial(0.4, 0.3, 0.8, new Stop(0, "#ffc27a"), new Stop(1, Fur));
        c.Path("M512 570 C640 570 700 700 690 800 C684 880 600 910 512 910 C424 910 340 880 334 800 C324 700 384 570 512 570 Z", body, Line, 4);
        c.Ellipse(512, 790, 95, 110, Cream);
        foreach (var side in new[] { -1, 1 })
        {
            for (var k = 0; k < 3; k++)
            {
                // Stripes start near the flank and curve inwards. For side 1 the starts are x =
                // 662, 656 and 650 at y = 680, 730 and 780; for side -1 they are 362, 368 and 374.
                var x0 = 512 + (side * (150 - (k * 6)));
                var y0 = 680 + (k * 50);
                c.Path($"M{x0} {y0} Q{x0 - (side * 25)} {y0 + 10} {x0 - (side * 40)} {y0 + 30}", "none", Stripe, 10);
            }
        }

        foreach (var x in new double[] { 455, 569 })
        {
            c.Ellipse(x, 905, 48, 30, Cream, Line, 4);
            c.Line(x - 14, 893, x - 14, 915, "#d9b48a", 3);
            c.Line(x + 14, 893, x + 14, 915, "#d9b48a", 3);
        }

        // Collar with a bell.
        c.Path("M400 600 Q512 660 624 600", "none", "#e53935", 22);
        c.Circle(512, 648, 22, c.Radial(0.35, 0.3, 0.7, new Stop(0, "#fff59d"), new Stop(1, "#f2a900")), "#9a6a00", 3);
        c.Line(498, 652, 526, 652, "#9a6a00", 3);
        c.Circle(512, 660, 4, "#9a6a00");

        // Ears.
        foreach (var side in new[] { -1, 1 })
        {
            var bx = 512 + (side * 140);
            // Both base corners, for side 1 at (642, 400) and (552, 345), lie inside the head
            // ellipse painted next, which hides the open join between ear and head.
            c.Path($"M{bx - (side * 10)} 400 Q{512 + (side * 130)} 270 {512 + (side * 120)} 262 Q{512 + (side * 80)} 290 {512 + (side * 40)} 345 Z", Fur, Line, 4);
            c.Path($"M{512 + (side * 118)} 370 Q{512 + (side * 118)} 300 {512 + (side * 114)} 292 Q{512 + (side * 85)} 315 {512 + (side * 62)} 350 Z", "#ffb3c1");
        }

        // Head.
        var head = c.Radial(0.4, 0.3, 0.8, new Stop(0, "#ffc785"), new Stop(1, Fur));
        c.Ellipse(512, 462, 168, 142, head, Line, 4);
        c.Path("M490 326 L500 372 L510 326 Z", Stripe);
        c.Path("M514 322 L522 378 L532 322 Z", Stripe);
        c.Path("M470 332 L484 366 L488 330 Z", Stripe);
        c.Path("M536 330 L540 366 L554 332 Z", Stripe);
        foreach (var side in new[] { -1, 1 })
        {
            c.Path($"M{512 + (side * 168)} 440 L{512 + (side * 128)} 448", "none", Stripe, 9);
            c.Path($"M{512 + (side * 164)} 480 L{512 + (side * 126)} 482", "none", Stripe, 9);
        }

        // Muzzle pads go down before the nose and mouth, which would otherwise be painted over.
        // The pads sit 36 either side of 512, the eyes 69 and the cheeks 110.
        c.Ellipse(476, 528, 50, 38, Cream);
        c.Ellipse(548, 528, 50, 38, Cream);
        c.Ellipse(512, 565, 40, 22, Cream);
        Faces.BigEye(c, 443, 448, 40, "#5cb85c");
        Faces.BigEye(c, 581, 448, 40, "#5cb85c");
        Faces.Cheek(c, 402, 520, 26);
        Faces.Cheek(c, 622, 520, 26);
        c.Path("M496 500 Q512 492 528 500 Q522 514 512 518 Q502 514 496 500 Z", "#ff7f91", "#b34a5a", 2.5);
        // Starts at (512, 518), the lowest point of the nose, then splits at y = 534 into two
        // mirrored curves.
        c.Path("M512 518 L512 534 Q498 552 480 540 M512 534 Q526 552 544 540", "none", Line, 4);
        c.Path("M500 545 Q512 570 524 545 Z", "#ff7f91");
        foreach (var side in new[] { -1, 1 })
        {
            for (var k = -1; k <= 1; k++)
            {
                // Whiskers fan out: they leave the muzzle 10 apart (520, 530, 540) and end 22
                // apart (493, 515, 537).
                c.Line(512 + (side * 60), 530 + (k * 10), 512 + (side * 150), 515 + (k * 22), "#6b4a35", 2.5);
            }
        }
    }

    /// <summary>
    /// Places the parts relative to (x, y), the centre of the body. Head and beak lie at positive x
    /// offsets and the tail at negative ones, so the bird faces right.
    /// </summary>
    private static void SittingBird(SvgCanvas c, double x, double y)
    {
        c.Ellipse(x, y, 24, 18, "#4fa3f7", "#1e5fa8", 2);
        c.Circle(x + 18, y - 14, 12, "#4fa3f7", "#1e5fa8", 2);
        c.Path($"M{x + 28} {y - 16} L{x + 40} {y - 12} L{x + 28} {y - 8} Z", "#ffa726");
        c.Circle(x + 21, y - 17, 2.5, "#222");
        c.Path($"M{x - 20} {y - 2} L{x - 40} {y - 10} L{x - 34} {y + 6} Z", "#1e88e5");
        c.Ellipse(x - 2, y + 2, 12, 7, "#90caf9");
    }

    private static void SteppingStones(SvgCanvas c)
    {
        (double X, double Y, double W)[] stones = [(120, 1000, 46), (170, 880, 40), (240, 810, 34), (300, 700, 30), (250, 650, 24)];
        foreach (var (x, y, w) in stones)
        {
            // The height follows from the width, for example 46 * 0.45 = 20.7. Widths shrink from
            // 46 at y = 1000 to 24 at y = 650, which makes the path seem to recede.
            Nature.Stone(c, x, y, w, w * 0.45, "#c9bfae");
        }
    }

    private static void Yarn(SvgCanvas c, double x, double y)
    {
        // The loose thread goes first so that the ball covers its start, which is about 42 units
        // from the centre and so inside the radius of 44.
        c.Path($"M{x - 30} {y + 30} Q{x - 80} {y + 60} {x - 140} {y + 40}", "none", "#e056a0", 4);
        c.Circle(x, y, 44, c.Radial(0.35, 0.3, 0.8, new Stop(0, "#ff9fd0"), new Stop(1, "#e056a0")), "#a8326e", 3);
        for (var k = -2; k <= 2; k++)
        {
            c.Path($"M{x - 40} {y + (k * 14)} Q{x} {y + (k * 14) - 20} {x + 40} {y + (k * 14)}", "none", "#b83b80", 3);
        }

        c.Path($"M{x - 20} {y - 38} Q{x + 10} {y} {x - 10} {y + 42}", "none", "#ffd1ea", 3);
    }

    private static void WateringCan(SvgCanvas c, double x, double y)
    {
        // The spout is painted before the body, whose right edge at x + 45 then covers most of the
        // joint. The rose and the drops further down are placed by offsets from the same (x, y),
        // so they need adjusting by hand if the spout changes.
        c.Path($"M{x + 40} {y - 10} L{x + 95} {y - 55} L{x + 102} {y - 46} L{x + 48} {y + 10} Z", "#4fc3f7", "#0277bd", 3);
        c.Rect(x - 45, y - 35, 90, 75, c.Vertical(new Stop(0, "#81d4fa"), new Stop(1, "#29b6f6")), 12, "#0277bd", 3);
        c.Path($"M{x - 30} {y - 35} Q{x} {y - 85} {x + 30} {y - 35}", "none", "#0277bd", 8);
        c.Circle(x, y, 12, "#ffffff", opacity: 0.8);
        c.Ellipse(x + 100, y - 52, 10, 6, "#0288d1", rotate: -40);
        foreach (var (dx, dy) in new (double, double)[] { (108, -38), (116, -28), (104, -22) })
        {
            c.Ellipse(x + dx, y + dy, 3, 5, "#4fc3f7");
        }
    }
}
