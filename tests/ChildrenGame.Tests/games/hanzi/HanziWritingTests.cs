/*
 * Opens the writing screen in a headless game loaded with the repository's stroke and pinyin
 * files, and writes on it with simulated pointer and keys. Most tests go from OpenAndWait to
 * Start, which shows a character and ends its demonstration, then to Draw or WriteStroke, which
 * feed a trace through the input router; the results are read back from the Game property, the
 * scene and the stored records. Strokes are kept in the box coordinates of the glyph and converted
 * to design coordinates only when fed to the pointer. Traces come from seeded generators, so a
 * failure repeats.
 */
using System.Numerics;
using Playroom.Games.Hanzi;
using Playroom.Games.Review;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Tests.Games.Hanzi;

/// <summary>
/// The writing screen driven as a child drives it: the pointer pressed, dragged and released on the board through the
/// input router of the headless host. Every shipped character is written stroke by stroke and taken; reversed,
/// misplaced and scribbled strokes are refused and counted; two misses light the hint; stars, the record, the review
/// boxes and the order of the characters follow.
/// </summary>
public sealed class HanziWritingTests : OwnProcessTest, IAsyncLifetime
{
    private GameFixture f = null!;

    public async Task InitializeAsync() => f = await GameFixture.StartAsync(new Dictionary<string, string>
    {
        [HanziWriting.ContentName + ".txt"] = File.ReadAllText(Path.Combine(GameFixture.RepoContent, HanziWriting.ContentName + ".txt")),
        ["Pinyin.txt"] = File.ReadAllText(Path.Combine(GameFixture.RepoContent, "Pinyin.txt")),
    });

    public async Task DisposeAsync() => await f.DisposeAsync();

    private static HanziWriting Game => ChildrenGameApp.Instance.hanziWriting!;

    private GameObject OpenAndWait()
    {
        var screen = f.Open(7);
        // Waits for the character and its reading together, since a test that went on with only
        // one of them would depend on loading order.
        Assert.True(f.StepUntil(() => Game.Current != null && Game.Reading.Length > 0), "no character or no reading came");
        return screen;
    }

    // Presses at the first point, moves through the rest a few points a frame, releases at the last.
    private void Draw(IReadOnlyList<Vector2> box)
    {
        // Frames are stepped by hand: one after the press, one after each third move and one after
        // the release, so several moves reach the game within one frame. A trace needs at least
        // one point; with exactly one, the press and release fall on the same spot.
        var input = f.Game.Host.Loop.Input;
        input.PointerDown(Game.ToDesign(box[0]));
        f.Game.Host.Step();
        for (var i = 1; i < box.Count; i++)
        {
            input.PointerMove(Game.ToDesign(box[i]));
            if (i % 3 == 0)
            {
                f.Game.Host.Step();
            }
        }

        input.PointerUp(Game.ToDesign(box[^1]));
        f.Game.Host.Step();
    }

    /// <summary>
    /// Adding k to the seed gives the strokes of a character different wobbles while keeping each
    /// run the same.
    /// </summary>
    private void WriteStroke(HanziGlyph g, int k, int seed = 1) => Draw(ShippedStrokes.Wobbly(g.Strokes[k].Median, seed + k));

    /// <summary>
    /// Single throws if the character is missing or listed twice. The demonstration is ended before
    /// drawing, so the strokes that follow are judged from the tracing phase.
    /// </summary>
    private void Start(string ch)
    {
        Game.Show(Game.Characters.Single(c => c.Char == ch));
        Game.FinishDemonstration();
        f.Game.Host.Step();
        Assert.Equal(WritingPhase.Tracing, Game.Phase);
    }

    [Fact]
    public void EveryShippedCharacterTracedThroughThePointerIsTaken()
    {
        OpenAndWait();
        Assert.Equal(ShippedStrokes.All.Count, Game.Characters.Count);
        var refused = new List<string>();
        foreach (var info in Game.Characters)
        {
            Start(info.Char);
            var g = Game.Current!;
            for (var k = 0; k < g.Strokes.Count; k++)
            {
                // The character's UTF-16 code is the seed, so characters get different hands
                // without any random state shared between them.
                WriteStroke(g, k, info.Char[0]);
                // A refused stroke leaves StrokeIndex behind, and later strokes would then be
                // judged against the wrong one, so this character is given up. The loop goes on
                // with the next, so one failure message lists all refused characters.
                if (Game.StrokeIndex != k + 1)
                {
                    refused.Add($"{info.Char} stroke {k + 1}: {Game.LastVerdict}");
                    break;
                }
            }

            if (Game.StrokeIndex == g.Strokes.Count)
            {
                Assert.Equal(WritingPhase.Finished, Game.Phase);
                Assert.Equal(3, Game.Stars);
            }
        }

        Assert.True(refused.Count == 0, string.Join("\n", refused));
        // Holds only if every character was finished, as the record gains its entry from a
        // completed writing.
        Assert.Equal(ShippedStrokes.All.Count, LearningRecord.Current.Writing.Characters().Count);
    }

    /// <summary>
    /// These labels select the arms of the switch in the test. "scribble" is taken by the default
    /// arm, so a new label needs an arm of its own or it is drawn as a scribble.
    /// </summary>
    public static TheoryData<string> WrongStrokes => ["reversed", "another stroke's place", "moved away", "scribble"];

    [Theory]
    [MemberData(nameof(WrongStrokes))]
    public void AWrongStrokeIsRefusedAndTwoMissesLightTheHint(string how)
    {
        var screen = OpenAndWait();
        Start("口");
        // 口 has three strokes, which the index 2 used below relies on.
        var g = Game.Current!;
        var median = g.Strokes[0].Median;
        // The wobble and offset are kept small so that the refusal comes from the one thing wrong:
        // the direction, the place or the 300 units of shift.
        List<Vector2> wrong = how switch
        {
            "reversed" => [.. ShippedStrokes.Wobbly(median, 3, 8, 8).AsEnumerable().Reverse()],
            "another stroke's place" => ShippedStrokes.Wobbly(g.Strokes[2].Median, 3, 8, 8),
            "moved away" => [.. ShippedStrokes.Wobbly(median, 3, 8, 0).Select(p => p + new Vector2(300, 0))],
            _ => ShippedStrokes.Scribble(9),
        };

        // The first miss is counted and changes the status text but gives no hint; the same trace
        // drawn again brings the second miss and the hint.
        Draw(wrong);
        Assert.Equal(0, Game.StrokeIndex);
        Assert.Equal(1, Game.Misses);
        Assert.NotEqual(TraceVerdict.Accepted, Game.LastVerdict);
        Assert.False(Game.HintShowing);
        Assert.Equal(HanziWriting.MissText, GameFixture.TextOf(screen, HanziWriting.StatusPath));

        Draw(wrong);
        Assert.True(Game.HintShowing);
        var glow = screen.FindRequired(HanziWriting.GlowPath);
        Assert.True(glow.ActiveSelf);

        // The glow sits on the stroke's start.
        var at = Game.ToBox(glow.Rect.World.Center);
        // The glow's centre is converted back to box coordinates to compare it with the stroke's
        // start; 2 units of a box about a thousand wide allow for rounding.
        Assert.True(Vector2.Distance(at, g.Strokes[0].Start) < 2, $"the glow is at {at}, the stroke starts at {g.Strokes[0].Start}");

        // The right stroke is still taken, the hint goes, and the character is worth fewer stars.
        for (var k = 0; k < g.Strokes.Count; k++)
        {
            WriteStroke(g, k);
        }

        Assert.False(Game.HintShowing);
        Assert.Equal(WritingPhase.Finished, Game.Phase);
        // The two misses above cost one star of three.
        Assert.Equal(2, Game.Stars);
    }

    [Fact]
    public void ATapIsNoMiss()
    {
        OpenAndWait();
        Start("人");
        var p = Game.Current!.Strokes[0].Start;
        // The two points lie about 3.6 units apart, too short a movement to be judged as a stroke,
        // so it must not cost the child a miss.
        Draw([p, p + new Vector2(3, 2)]);
        Assert.Equal(0, Game.Misses);
    }

    /// <summary>
    /// Pairs of misses and stars on both sides of each boundary: none gives 3, one or two give 2,
    /// three or more give 1, and 7 shows that the count does not fall below 1.
    /// </summary>
    public static TheoryData<int, int> StarsByMisses => new() { { 0, 3 }, { 1, 2 }, { 2, 2 }, { 3, 1 }, { 7, 1 } };

    [Theory]
    [MemberData(nameof(StarsByMisses))]
    public void StarsByMissesAndTheRecordAndTheReviewBoxes(int misses, int stars)
    {
        OpenAndWait();
        Start("山");
        var g = Game.Current!;
        for (var m = 0; m < misses; m++)
        {
            // A new seed for each miss, so the refusals do not rest on one lucky zigzag.
            Draw(ShippedStrokes.Scribble(m + 1));
        }

        for (var k = 0; k < g.Strokes.Count; k++)
        {
            WriteStroke(g, k);
        }

        Assert.Equal(stars, Game.Stars);
        var kept = LearningRecord.Current.Writing.Characters()["山"];
        Assert.Equal(stars, kept.BestStars);
        var stars3 = Game.GameObject.FindRequired(HanziWriting.StarsPath);
        // A star counts as earned when it is active and drawn in plain white, so unearned ones may
        // be hidden or tinted.
        Assert.Equal(stars, stars3.Children.Count(s => s.ActiveSelf && s.GetRequiredComponent<Image>().Color == Engine.Rendering.Color.White));
        Assert.True(GameFixture.ToastShows(HanziWriting.DoneText));

        var review = ReviewBook.Store.Items.Where(i => i.Game == "HanziWriting").ToList();
        // The limit is read from the game's constant, so changing it moves the branch taken here
        // along with it.
        if (misses >= HanziWriting.MissesForReview)
        {
            var q = Assert.Single(review).Question;
            Assert.Equal("哪个是「shān」字？", q.Prompt);
            Assert.Contains("山", q.Choices);
            Assert.Equal(4, q.Choices.Distinct().Count());
            // The detail goes with the question, so it must not give the answer away.
            Assert.DoesNotContain("山", q.Detail);
        }
        else
        {
            Assert.Empty(review);
        }
    }

    [Fact]
    public void TheDemonstrationWritesTheStrokesInOrderAndReplays()
    {
        var screen = OpenAndWait();
        Start("人");
        var board = screen.FindRequired(HanziWriting.BoardPath + "/strokes").GetRequiredComponent<VectorGraphic>();
        // One stroke is taken before the replay so that the end of the test can show that progress
        // survives it.
        WriteStroke(Game.Current!, 0);
        Assert.Equal(1, Game.StrokeIndex);

        Game.Replay();
        Assert.Equal(WritingPhase.Demonstrating, Game.Phase);
        Assert.Equal(HanziWriting.WatchText, GameFixture.TextOf(screen, HanziWriting.StatusPath));

        // Part way through the first stroke, less of it is drawn than the whole stroke.
        var drawing = board.Layers[3].Mesh;
        // 0.55 seconds stops inside the first stroke; the 5 seconds further on outlast the rest of
        // this two-stroke character.
        f.Game.Host.Advance(TimeSpan.FromSeconds(0.55));
        var part = drawing.TriangleCount;
        // The bound is on the number of triangles, not on area: for a fill of 20 triangles, 1 to
        // 39 pass.
        Assert.InRange(part, 1, (2 * Game.Current!.Strokes[0].Fill.TriangleCount) - 1);
        f.Game.Host.Advance(TimeSpan.FromSeconds(5));

        // Once shown, the pen is the child's again, where it was.
        Assert.Equal(WritingPhase.Tracing, Game.Phase);
        Assert.Equal(1, Game.StrokeIndex);
        Assert.Equal(0, drawing.TriangleCount);
    }

    [Fact]
    public void TheFirstCharactersAreTheSimplestThenThoseMetInOtherGames()
    {
        OpenAndWait();
        Assert.Equal("一", Game.Current!.Char);
        var order = Game.Order().Select(c => c.Char).ToList();
        Assert.Equal(["一", "人", "口", "日", "月", "山", "水", "大", "小", "上", "下"], order.Take(11));

        // The child has gone past the first ten poetry questions: their characters come right after the simple ones.
        Prefs.SetInt(StoredKeys.PoetryIndex, 10);
        // The simple characters have level 1 and keep their place; the rest must split into a
        // front part whose Poem is 0 to 9 and a remainder with none of these. Counting met first
        // gives the point of the split.
        var rest = Game.Order().Where(c => c.Level > 1).ToList();
        var met = rest.Count(c => c.Poem is >= 0 and < 10);
        Assert.True(met > 0);
        Assert.All(rest.Take(met), c => Assert.InRange(c.Poem, 0, 9));
        Assert.All(rest.Skip(met), c => Assert.False(c.Poem is >= 0 and < 10));
        Assert.Equal(Game.Order().Take(11).Select(c => c.Char), order.Take(11));

        // 下一个 goes on along the order; written characters are passed over until all are written.
        Prefs.SetInt(StoredKeys.PoetryIndex, 0);
        // With 一 written, Next goes to 人. 人 is left unwritten, yet Next moves on to 口, so the
        // search starts after the current character and not at the front.
        WriteAll("一");
        Game.Next();
        Assert.Equal("人", Game.Current!.Char);
        Game.Next();
        Assert.Equal("口", Game.Current!.Char);
        // 日 is written out of turn, so from 口 the next is 月: 日 lies between them and is passed
        // over.
        WriteAll("日");
        Game.Show(Game.Characters.Single(c => c.Char == "口"));
        Game.Next();
        Assert.Equal("月", Game.Current!.Char);
    }

    [Fact]
    public void OnceEveryCharacterIsWrittenTheWeakestAndOldestComesBack()
    {
        var all = ShippedStrokes.All.Take(4).ToList();
        // The second value is the stars and the third orders the writings, lower being older. Two
        // characters share the lowest star count, 1, with 30 and 20.
        var written = new Dictionary<string, WrittenCharacter>
        {
            [all[0].Char] = new(all[0].Char, 3, 10, 1),
            [all[1].Char] = new(all[1].Char, 1, 30, 1),
            [all[2].Char] = new(all[2].Char, 1, 20, 1),
            [all[3].Char] = new(all[3].Char, 2, 5, 1),
        };

        // Among the two with one star, 20 is older than 30, so all[2] wins. When all[2] is the
        // current character it is left out and all[1] follows.
        Assert.Equal(all[2].Char, HanziOrder.Next(all, written, null)!.Char);
        Assert.Equal(all[1].Char, HanziOrder.Next(all, written, all[2].Char)!.Char);
        // Without its record all[0] counts as unwritten and goes before any weak one, although it
        // lies ahead of the current all[3]: the search wraps round to the front.
        written.Remove(all[0].Char);
        Assert.Equal(all[0].Char, HanziOrder.Next(all, written, all[3].Char)!.Char);
    }

    private void WriteAll(string ch)
    {
        Start(ch);
        var g = Game.Current!;
        for (var k = 0; k < g.Strokes.Count; k++)
        {
            WriteStroke(g, k);
        }

        // The strokes are not checked one by one; a refused stroke would leave the character
        // unfinished and fail here.
        Assert.Equal(WritingPhase.Finished, Game.Phase);
    }

    [Fact]
    public void StartingToWriteEndsTheDemonstration()
    {
        OpenAndWait();
        // Show is called directly because Start would end the demonstration that this test needs
        // running.
        Game.Show(Game.Characters.Single(c => c.Char == "十"));
        Assert.Equal(WritingPhase.Demonstrating, Game.Phase);
        WriteStroke(Game.Current!, 0);
        Assert.Equal(WritingPhase.Tracing, Game.Phase);
        // A leftover Value tween would mean that the demonstration still animates under the
        // child's stroke.
        Assert.False(Game.GameObject.FindRequired(HanziWriting.BoardPath + "/strokes").HasTweens(TweenKind.Value));
    }

    [Fact]
    public void TabReachesReplayHintAndNextEnterPressesThemAndEscapeGoesBack()
    {
        var screen = OpenAndWait();
        Game.FinishDemonstration();
        f.Game.Host.Step();
        var input = f.Game.Host.Loop.Input;
        var seen = new List<string>();
        // Tabs until a name comes round again, which closes the ring; 20 is only a guard against
        // looping for ever.
        for (var i = 0; i < 20; i++)
        {
            f.Game.Host.Key(Engine.Input.Key.Tab);
            var name = input.FocusedButton!.GameObject.Name;
            if (seen.Contains(name))
            {
                break;
            }

            seen.Add(name);
        }

        // The first argument is the superset: the four buttons must all have been reached, and
        // others may be in the ring too.
        Assert.Subset(seen.ToHashSet(), new HashSet<string> { "replayBtn", "hintBtn", "nextBtn", "returnBtn" });

        // Presses nothing if the button already has the focus. If it is not reached in 20 presses
        // the loop just ends, and the assertion after Enter fails instead.
        void Ring(string name)
        {
            for (var i = 0; i < 20 && input.FocusedButton!.GameObject.Name != name; i++)
            {
                f.Game.Host.Key(Engine.Input.Key.Tab);
            }
        }

        Ring("hintBtn");
        f.Game.Host.Key(Engine.Input.Key.Enter);
        Assert.True(Game.HintShowing);

        Ring("nextBtn");
        var before = Game.Current!.Char;
        f.Game.Host.Key(Engine.Input.Key.Enter);
        Assert.NotEqual(before, Game.Current!.Char);

        Ring("replayBtn");
        // Ends any demonstration still running, so the Demonstrating phase checked below can only
        // come from the Enter press.
        Game.FinishDemonstration();
        f.Game.Host.Key(Engine.Input.Key.Enter);
        Assert.Equal(WritingPhase.Demonstrating, Game.Phase);

        f.Game.Host.Key(Engine.Input.Key.Escape);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void EveryCharacterAndEveryStateFitsWithTheRealFont() => Visual.TextFit.WithRealFont(() =>
    {
        OpenAndWait();
        var root = f.Game.Host.Loop.Root;
        var overflows = new List<string>();
        foreach (var info in Game.Characters)
        {
            // The demonstration is not ended here, so these characters are measured in the state
            // in which they first appear.
            Game.Show(info);
            f.Game.Host.Step();
            overflows.AddRange(Visual.TextFit.Overflows(root, "写汉字 " + info.Char));
        }

        Start("霜");
        // Two misses light the hint, which puts the miss text and the glow on the screen before it
        // is measured.
        Draw(ShippedStrokes.Scribble(4));
        Draw(ShippedStrokes.Scribble(5));
        overflows.AddRange(Visual.TextFit.Overflows(root, "写汉字 hint"));
        WriteAll("霜");
        f.Game.Host.Step(5);
        overflows.AddRange(Visual.TextFit.Overflows(root, "写汉字 finished"));
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    });

    /// <summary>
    /// This screen's texts and the lobby's tile against what they are drawn on, by WCAG's contrast ratio: 4.5 for
    /// text, 3 for large text (36 design units and up, 24 pixels in the 1280-wide window).
    /// </summary>
    [Fact]
    public void EveryTextOfTheScreenMeetsAaContrast()
    {
        var screen = OpenAndWait();
        Game.FinishDemonstration();
        f.Game.Host.Step();
        var low = new List<string>();
        var roots = new[] { screen, f.Game.Find("bg/Games/game7") };
        foreach (var t in roots.SelectMany(r => r.GetComponentsInChildren<Text>()))
        {
            // The "?" button is every game's (HowToButton), not this screen's.
            if (t.Value.Length == 0 || !t.GameObject.ActiveInHierarchy || t.GameObject.Parent?.Name == global::Playroom.Games.HowToPlay.ButtonName)
            {
                continue;
            }

            // Large text gets the lower limit, and the text has to pass against each colour
            // Backgrounds yields, so a gradient is judged at its worse end too.
            var needed = t.FontSize >= 36 ? 3.0 : 4.5;
            foreach (var back in Backgrounds(t.GameObject))
            {
                var ratio = Contrast(t.Color, back);
                if (ratio < needed)
                {
                    low.Add($"{t.GameObject.Name} \"{t.Value}\" {ratio:F2} on {back}, needs {needed}");
                }
            }
        }

        Assert.True(low.Count == 0, string.Join("\n", low));
    }

    // The nearest panel under the text, both ends of a gradient, a translucent one laid over white.
    private static IEnumerable<Engine.Rendering.Color> Backgrounds(GameObject o)
    {
        // Climbs from the text's own object to the root and stops at the first plain panel. Images
        // with a sprite are passed over, as are those with alpha 128 or less; if none is left,
        // white is assumed.
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<Image>() is { Sprite: null } img && img.Color.A > 0x80)
            {
                yield return OverWhite(img.Color);
                // A bottom colour with alpha 0 is taken as no gradient.
                if (img.GradientBottom.A > 0)
                {
                    yield return OverWhite(img.GradientBottom);
                }

                yield break;
            }
        }

        yield return Engine.Rendering.Color.White;
    }

    private static Engine.Rendering.Color OverWhite(Engine.Rendering.Color c)
    {
        // Integer arithmetic, with both parts rounded down: 100 at alpha 204 gives 80 + 51 = 131.
        // The first part cannot exceed the alpha and the second is 255 minus it, so the sum fits a
        // byte.
        byte Mix(byte v) => (byte)((v * c.A / 255) + (255 * (255 - c.A) / 255));
        return new Engine.Rendering.Color(Mix(c.R), Mix(c.G), Mix(c.B));
    }

    private static double Contrast(Engine.Rendering.Color a, Engine.Rendering.Color b)
    {
        // Turns a gamma-encoded byte into linear light. The limit falls just above 10, so 0 to 10
        // take the straight part and 11 upwards the power curve.
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        static double L(Engine.Rendering.Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (x, y) = (L(a), L(b));
        // The lighter colour goes on top, so the order of the arguments does not matter. Equal
        // colours give 1, and black on white gives 1.05 / 0.05 = 21; the 0.05 also keeps the
        // divisor from being zero.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
