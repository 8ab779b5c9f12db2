/*
 * Builds a dialog's parts as scene objects, each helper attaching a new object to the given parent
 * before setting its rectangle and components. A dialog nests them: a layer over its owner, a card
 * on the layer, labels and buttons on the card. No state is kept here, so callers hold on to
 * whatever they must later change or hide.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Platform;

/// <summary>Building blocks for the stand-ins' own dialogs: a dimmed layer, a rounded card, labels and big buttons.</summary>
internal static class StandInWidgets
{
    public static GameObject Layer(GameObject parent, string name)
    {
        var layer = new GameObject(name);
        layer.SetParent(parent);
        layer.Rect.Stretch();
        layer.AddComponent(new Image { Color = Color.Parse("#00000088") });
        return layer;
    }

    public static GameObject Card(GameObject parent, Vector2 size, string color = "#FFFFFF")
    {
        var card = new GameObject("card");
        card.SetParent(parent);
        card.Rect.SizeDelta = size;
        card.AddComponent(new Image { Color = Color.Parse(color), CornerRadius = 48, Shadow = 14 });
        return card;
    }

    /// <summary>
    /// Returns the text component, not its object, so a caller can change Value later, as the login
    /// dialog does with its status line.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float size, string color, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = new GameObject(name);
        l.SetParent(parent);
        l.Rect.AnchoredPosition = pos;
        l.Rect.SizeDelta = box;
        var t = new Text { Value = text, FontSize = size, Color = Color.Parse(color), Alignment = align, Wrap = true, BestFit = true, MinFontSize = 30 };
        l.AddComponent(t);
        return t;
    }

    public static Button Button(GameObject parent, string name, string text, Vector2 pos, Vector2 box, string color, Action onClick)
    {
        var b = new GameObject(name);
        b.SetParent(parent);
        b.Rect.AnchoredPosition = pos;
        b.Rect.SizeDelta = box;
        // A radius of half the height rounds the ends fully: a box 112 high gets 56.
        b.AddComponent(new Image { Color = Color.Parse(color), CornerRadius = box.Y / 2, Shadow = 8 });
        var button = b.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        // The caption is 40 narrower than the button, so a 380 wide box leaves it 340.
        Label(b, "Text", text, 50, "#FFFFFF", Vector2.Zero, box - new Vector2(40, 0));
        return button;
    }
}
