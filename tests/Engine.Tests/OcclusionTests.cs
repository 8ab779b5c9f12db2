/*
 * Builds one small scene per situation, draws it into a recorder of colours and checks whether a
 * probe colour still reached the renderer. Each case name travels from the data table to the
 * builder, which places the probe and the cover, and then to the test, which also picks the
 * redrawn area from it. The host is stepped once between building and drawing. Since the check is
 * on colours, the probe and cover colours must stay distinct, and each visible cover must keep its
 * exact colour.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// The scene walk leaves out what an opaque panel drawn later hides from all of the area being drawn (a game screen
/// over the lobby), and only that: a panel that leaves any of the area open, lets it show through, moves, draws on
/// top or is held inside a smaller clip hides nothing, and what it hides still puts off what draws on top.
/// </summary>
public class OcclusionTests
{
    /// <summary>
    /// Only nodes meant to be hidden or revealed carry this colour, so finding it in the recording
    /// means that one of them was drawn.
    /// </summary>
    private static readonly Color Probe = new(11, 22, 33, 255);
    /// <summary>
    /// Alpha 255 makes a plain panel in this colour opaque, which hiding depends on.
    /// </summary>
    private static readonly Color Cover = new(240, 230, 220, 255);

    // The clipped frame redraws 200 x 200 near the top-left corner (design units, top-down).
    private static readonly RectF Strip = new(100, 100, 200, 200);

    // A screen opening is redrawn as its dirty area, which reaches past the screen by its margins.
    private static readonly RectF PastEdges = new(-24, -24, 1968, 1128);

    /// <summary>
    /// Each row holds the situation, whether the frame is clipped, and whether the probe must be
    /// drawn. The situation is also the key of the switch in Build, so the two texts must match to
    /// the letter.
    /// </summary>
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "under an opaque panel over the whole screen", false, false },
        { "under a screen whose backdrop, two levels down, is opaque", false, false },
        { "the parent's own picture, under its child's opaque panel", false, false },
        { "under a panel that leaves a strip of the screen open", false, true },
        { "under a panel that leaves a strip open, in a frame that redraws only what it covers", true, false },
        { "under an opaque panel over the whole screen, in a frame whose area runs past the screen's edges", true, false },
        { "under a translucent panel", false, true },
        { "under a rounded panel", false, true },
        { "under a picture", false, true },
        { "under a panel scaled for press feedback", false, true },
        { "under a turned opaque panel", false, true },
        { "under an opaque panel that is switched off", false, true },
        { "under an opaque panel that draws on top", false, true },
        { "under a panel held inside its parent's smaller clip", false, true },
        { "above the panel: drawn after it", false, true },
        { "drawing on top, inside a subtree the panel hides", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatAnOpaquePanelHidesFromTheWholeAreaIsLeftOut(string situation, bool clipped, bool drawn)
    {
        // The host lays the scene out in a 1920 x 1080 design space, which the panel sizes below
        // rely on.
        var host = new HeadlessHost();
        Build(host.Loop.Root, situation);
        host.Step();

        var rec = new ColorRecorder();
        // A null area draws the whole screen. A clipped case uses the strip unless its name
        // mentions the screen's edges; that area runs from -24 to 1944 across and to 1104 down, so
        // a 1920 x 1080 panel covers it only if the part off the screen is disregarded.
        SceneRenderer.Draw(host.Loop, rec, !clipped ? null : situation.Contains("past the screen's edges", StringComparison.Ordinal) ? PastEdges : Strip);
        Assert.Equal(drawn, rec.Colors.Contains(Probe));

        // The cover itself is always drawn (the switched-off one excepted).
        Assert.Equal(situation != "under an opaque panel that is switched off", rec.Colors.Contains(Cover));
    }

    private static void Build(GameObject root, string situation)
    {
        // Added first, so panels added to the root later are drawn over it. It spans 100 to 400 on
        // both axes, which overlaps the redrawn strip (100 to 300).
        var under = Node(root, 100, 100, 300, 300);
        under.AddComponent<Image>().Color = Probe;
        switch (situation)
        {
            case "under an opaque panel over the whole screen":
            case "under an opaque panel over the whole screen, in a frame whose area runs past the screen's edges":
                // Both cases share this scene and differ only in the area drawn.
                Panel(root, 0, 0, 1920, 1080);
                break;
            case "under a screen whose backdrop, two levels down, is opaque":
            {
                // Neither wrapper node has a picture of its own, so the cover is found only by
                // looking down through both of them.
                var screens = Node(root, 0, 0, 1920, 1080);
                var screen = Node(screens, 0, 0, 1920, 1080);
                Panel(screen, 0, 0, 1920, 1080);
                Node(screen, 500, 500, 100, 100).AddComponent<Text>().Value = "题目";
                break;
            }

            case "the parent's own picture, under its child's opaque panel":
            {
                // The probe's node is the parent: its own drawing comes before its children's.
                under.GetComponent<Image>()!.Color = Color.Transparent;
                var lobby = Node(root, 0, 0, 1920, 1080);
                lobby.AddComponent<Image>().Color = Probe;
                Node(lobby, 50, 50, 100, 100).AddComponent<Image>().Color = Probe;
                // Added as the last child, it comes after both the lobby's own picture and the
                // earlier child, so both probes must vanish.
                Panel(lobby, 0, 0, 1920, 1080);
                break;
            }

            case "under a panel that leaves a strip of the screen open":
            case "under a panel that leaves a strip open, in a frame that redraws only what it covers":
                // Leaves 1000 to 1080 open at the bottom. The probe ends at 400 and lies wholly
                // under the panel, yet it is still drawn in a full frame, because the rule asks
                // for the whole area to be covered. The strip ends at 300, so there the same panel
                // is enough.
                Panel(root, 0, 0, 1920, 1000);
                break;
            case "under a translucent panel":
                // Alpha 254 is the nearest value to opaque that still lets something through. It
                // also differs from the cover colour, so the small panel below supplies that
                // colour for the second assertion while hiding almost nothing.
                Panel(root, 0, 0, 1920, 1080).Color = new Color(240, 230, 220, 254);
                Panel(root, 1800, 0, 10, 10);
                break;
            case "under a rounded panel":
                Panel(root, 0, 0, 1920, 1080).CornerRadius = 8;
                break;
            case "under a picture":
            {
                var picture = Panel(root, 0, 0, 1920, 1080);
                picture.Sprite = Sprite.Whole(new Texture2D(4, 4));
                picture.Color = Cover;
                break;
            }

            case "under a panel scaled for press feedback":
                // At 0.98 the panel is only 1881.6 units wide, so it no longer spans the screen.
                Panel(root, 0, 0, 1920, 1080).Rect.VisualScale = 0.98f;
                break;
            case "under a turned opaque panel":
                Panel(root, 0, 0, 1920, 1080).Rect.LocalRotation = 3;
                break;
            case "under an opaque panel that is switched off":
                Panel(root, 0, 0, 1920, 1080).GameObject.SetActive(false);
                break;
            case "under an opaque panel that draws on top":
                Panel(root, 0, 0, 1920, 1080).GameObject.AddComponent<DrawOnTop>();
                break;
            case "under a panel held inside its parent's smaller clip":
            {
                var mask = Node(root, 0, 0, 1920, 540);
                mask.AddComponent<Mask>();
                var panel = Panel(mask, 0, 0, 1920, 1080);
                // Puts the panel's centre 270 below the mask's. Being 1080 tall, it then has its
                // top edge level with the mask's, and the clip cuts it down to the upper 540 units
                // of the screen.
                panel.Rect.AnchoredPosition = new Vector2(0, -270);
                break;
            }

            case "above the panel: drawn after it":
                Panel(root, 0, 0, 1920, 1080);
                under.SetAsLastSibling();
                break;
            case "drawing on top, inside a subtree the panel hides":
            {
                // Clears the first probe, so only the picture inside the toast can put the colour
                // in the recording.
                under.GetComponent<Image>()!.Color = Color.Transparent;
                var toast = Node(under, 0, 0, 100, 50);
                toast.AddComponent<DrawOnTop>();
                Node(toast, 0, 0, 100, 50).AddComponent<Image>().Color = Probe;
                Panel(root, 0, 0, 1920, 1080);
                break;
            }

            default:
                // A row without a matching case fails here instead of testing a scene with no
                // cover.
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    // A node with its top-left corner at (x, y) of its parent's rectangle, top-down, centred anchors.
    private static GameObject Node(GameObject parent, float x, float y, float w, float h)
    {
        var o = new GameObject("n");
        o.SetParent(parent);
        // A parent with a zero size, such as the root, is taken to be the full design size.
        var p = parent.Rect.SizeDelta == Vector2.Zero ? new Vector2(1920, 1080) : parent.Rect.SizeDelta;
        o.Rect.SizeDelta = new Vector2(w, h);
        // Converts a top-down corner into a centre offset with y pointing up. For the probe at
        // (100, 100), 300 square, under the root: x = 100 + 150 - 960 = -710 and y = 540 - 250 =
        // 290.
        o.Rect.AnchoredPosition = new Vector2(x + (w / 2) - (p.X / 2), (p.Y / 2) - (y + (h / 2)));
        return o;
    }

    private static Image Panel(GameObject parent, float x, float y, float w, float h)
    {
        var img = Node(parent, x, y, w, h).AddComponent<Image>();
        img.Color = Cover;
        return img;
    }
}
