using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Stacks active children from the top, full width minus padding. Children with a wrapping text take the text's
/// height; the object's own height grows to fit its children (for scroll view content).
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; } = 16;

    public float Padding { get; set; } = 16;

    public bool FitHeight { get; set; } = true;

    protected internal override void Update() => Arrange();

    protected internal override void Start() => Arrange();

    public void Arrange()
    {
        var width = Rect.Width;
        var y = -Padding;
        foreach (var ch in GameObject.Children)
        {
            if (!ch.ActiveSelf)
            {
                continue;
            }

            var r = ch.Rect;
            var text = ch.GetComponent<Text>();
            var h = text != null ? Math.Max(text.PreferredHeight(width - (2 * Padding)), 1) : r.Height;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-2 * Padding, h);
            r.AnchoredPosition = new Vector2(0, y);
            y -= h + Spacing;
        }

        if (FitHeight)
        {
            var total = -y - Spacing + Padding;
            var r = Rect;
            var size = new Vector2(r.Width, Math.Max(total, 0));
            if (Math.Abs(r.Height - size.Y) > 0.5f)
            {
                r.SetSize(size);
            }
        }
    }
}
