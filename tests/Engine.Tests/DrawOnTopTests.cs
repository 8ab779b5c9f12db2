using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A message layer drawn above what comes after it in the tree, out of the pointer's way, never hidden from a redraw.</summary>
public class DrawOnTopTests
{
    private static GameObject Box(GameObject parent, string name, Vector2 size, string? text = null)
    {
        var o = new GameObject(name);
        o.SetParent(parent);
        o.Rect.SizeDelta = size;
        o.AddComponent(new Image { Color = Rendering.Color.White });
        if (text != null)
        {
            o.AddComponent<Text>().Value = text;
        }

        return o;
    }

    [Fact]
    public void ItDrawsAfterADialogOpenedLaterTakesNoHitsAndItsChangesAreRedrawnUnderAnOpaqueCover()
    {
        var host = new HeadlessHost();
        var layer = Box(host.Loop.Root, "messages", new Vector2(400, 100), "消息");
        layer.AddComponent<DrawOnTop>();

        // A dialog opened after it, covering the whole screen with an opaque dimming that takes clicks.
        var dialog = Box(host.Loop.Root, "dialog", new Vector2(1920, 1080), "对话框");
        host.Loop.Dirty.Bump();
        host.Step();
        var texts = host.Renderer.FrameDraws.Where(d => d.Text != null).Select(d => d.Text).ToList();
        Assert.Equal(["对话框", "消息"], texts);
        Assert.Equal(dialog, host.Loop.Input.HitTest(Vector2.Zero));

        // Not drawn on top: drawn first, covered, and its change is left out of the redraw.
        var plain = Box(host.Loop.Root, "plain", new Vector2(200, 60), "下面");
        plain.SetSiblingIndex(0);
        host.Step();
        plain.GetComponent<Text>()!.Value = "下面变了";
        host.Step();
        Assert.DoesNotContain(host.Renderer.FrameDraws, d => d.Text == "下面变了");

        layer.GetComponent<Text>()!.Value = "新消息";
        host.Step();
        Assert.Equal("新消息", host.Renderer.FrameDraws.Last(d => d.Text != null).Text);
    }
}
