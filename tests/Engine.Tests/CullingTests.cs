using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Drawing a clipped frame leaves out only calls whose pixels all fall outside the clip: anything that reaches into
/// it (a shadow, an outline, a turned sprite's corner, text running past its box, a child outside its parent) is
/// still drawn, or the partial redraw would differ from a whole one.
/// </summary>
public class CullingTests
{
    /// <summary>
    /// A colour that no other node in these scenes uses, so finding it proves that the node under
    /// test was drawn.
    /// </summary>
    private static readonly Color Probe = new(11, 22, 33, 255);

    // Clip: design units, top-down. The node is placed by its top-left corner and size, top-down too.
    public static TheoryData<string, bool> Cases => new()
    {
        { "far away", false },
        { "inside", true },
        { "above, without shadow", false },
        { "above, shadow reaching down into the clip", true },
        { "right, without outline", false },
        { "right, outline reaching into the clip", true },
        { "right, sprite turned so a corner reaches in", true },
        { "right, sprite not turned", false },
        { "unwrapped text running sideways past its box into the clip", true },
        { "short text below the clip", false },
        { "child outside its far parent, inside the clip", true },
        { "child of a far mask, placed inside the clip", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyCallsThatCannotReachTheClipAreLeftOut(string situation, bool drawn)
    {
        var host = new HeadlessHost();
        // Covers x 0 to 200 and y 300 to 500, top-down; the distances in Build are measured from
        // these edges.
        var clip = new RectF(0, 300, 200, 200);
        Build(host.Loop.Root, situation);
        host.Step();

        var clipped = new ColorRecorder();
        SceneRenderer.Draw(host.Loop, clipped, clip);
        var whole = new ColorRecorder();
        SceneRenderer.Draw(host.Loop, whole);

        // Guards the "not drawn" cases: without it, a node that never draws at all would pass
        // them.
        Assert.Contains(Probe, whole.Colors);
        Assert.Equal(drawn, clipped.Colors.Contains(Probe));
    }

    private static void Build(GameObject root, string situation)
    {
        switch (situation)
        {
            case "far away":
                Img(root, 900, 600, 100, 100);
                break;
            case "inside":
                Img(root, 50, 350, 100, 100);
                break;
            case "above, without shadow":
                // The bottom edge is at 180 + 110 = 290, 10 units above the clip.
                Img(root, 50, 180, 100, 110);
                break;
            case "above, shadow reaching down into the clip":
                // Same box as the case before, but a shadow of 24 is more than the 10-unit gap.
                Img(root, 50, 180, 100, 110).Shadow = 24;
                break;
            case "right, without outline":
                // The left edge is 15 units to the right of the clip's edge at 200.
                Img(root, 215, 350, 100, 100);
                break;
            case "right, outline reaching into the clip":
            {
                var img = Img(root, 215, 350, 100, 100);
                // A width of 16 just bridges the 15-unit gap. The fill is made transparent so that
                // the probe colour can come only from the outline.
                img.BorderWidth = 16;
                img.BorderColor = Probe;
                img.Color = Color.Transparent;
                break;
            }

            case "right, sprite turned so a corner reaches in":
            {
                var img = Img(root, 215, 350, 100, 100);
                // A sprite is needed here because DrawSprite is the one recorder method that takes
                // a rotation.
                img.Sprite = Sprite.Whole(new Texture2D(4, 4));
                // Turned by 45 degrees, the 100-unit square reaches about 70.7 from its centre at
                // x = 265, so its left corner comes to about 194, inside the clip.
                img.Rect.LocalRotation = 45;
                break;
            }

            case "right, sprite not turned":
                Img(root, 215, 350, 100, 100).Sprite = Sprite.Whole(new Texture2D(4, 4));
                break;
            case "unwrapped text running sideways past its box into the clip":
                // A label keeps only the lines that fit its box, but a line it may not wrap runs past its sides.
                Txt(root, 250, 350, 44, 44, "一二三四五六七八九十一二三四五六七八九十", wrap: false);
                break;
            case "short text below the clip":
                // Starts 200 units below the clip's bottom edge, and two characters are too few to
                // overflow the box.
                Txt(root, 50, 700, 300, 44, "一二");
                break;
            case "child outside its far parent, inside the clip":
            {
                var parent = Node(root, 900, 600, 100, 100);
                var child = Node(parent, 0, 0, 100, 100);
                // Replaces the position set by Node, which is reckoned from the root. The parent's
                // centre is at (950, 650) top-down, so this offset puts the child's centre at
                // (100, 400), well inside the clip.
                child.Rect.AnchoredPosition = new Vector2(-850, 250);
                child.AddComponent<Image>().Color = Probe;
                break;
            }

            case "child of a far mask, placed inside the clip":
            {
                var mask = Node(root, 900, 600, 100, 100);
                mask.AddComponent<Image>().Color = Color.White;
                mask.AddComponent<Mask>();
                var child = Node(mask, 0, 0, 100, 100);
                // Same place as in the previous case, but the mask covers only x 900 to 1000 and y
                // 600 to 700, so nothing of the child can show in the clip.
                child.Rect.AnchoredPosition = new Vector2(-850, 250);
                child.AddComponent<Image>().Color = Probe;
                break;
            }

            default:
                // A name added to Cases without a branch here fails loudly instead of testing an
                // empty scene.
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    // A node of the root (1920 x 1080, centred anchors) with its top-left corner at (x, y), top-down.
    private static GameObject Node(GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject("n");
        o.SetParent(parent);
        o.Rect.SizeDelta = new Vector2(w, h);
        // Turns a top-left corner measured downwards into a centre offset measured upwards from
        // the middle of the screen. A 100 x 100 node at (50, 350) gets (-860, 140).
        o.Rect.AnchoredPosition = new Vector2(x + (w / 2) - 960, 540 - (y + (h / 2)));
        return o;
    }

    private static Image Img(GameObject root, float x, float y, float w, float h)
    {
        var img = Node(root, x, y, w, h).AddComponent<Image>();
        img.Color = Probe;
        return img;
    }

    private static void Txt(GameObject root, float x, float y, float w, float h, string value, bool wrap = true)
    {
        var t = Node(root, x, y, w, h).AddComponent<Text>();
        t.Wrap = wrap;
        t.FontSize = 40;
        t.Color = Probe;
        t.Value = value;
    }
}
