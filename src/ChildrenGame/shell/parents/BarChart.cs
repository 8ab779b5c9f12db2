using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>
/// A column chart drawn with the engine's widgets inside a template node: one column per day ("d0" oldest), each with
/// a pale bar ("back"), an optional solid bar in front of it ("front"), its value above and its day below, and three
/// light grid lines with their values on the left. The top of the axis is a round number at or above the tallest bar.
/// </summary>
public sealed class BarChart
{
    public const float BarWidth = 46;
    public const float ValueHeight = 34;

    private static readonly int[] Steps = [3, 6, 9, 15, 30, 45, 60, 90, 120, 150, 300, 600, 900, 1500, 3000];
    private static readonly Color GridColor = Color.Parse("#E3D6C4");
    private static readonly Color LabelColor = Color.Parse("#6B5D4D");

    private readonly GameObject area;
    private readonly List<(Image Back, Image Front, Text Value, Text Day)> columns = [];
    private readonly List<(GameObject Line, Text Label)> grid = [];

    public BarChart(GameObject area, int count, bool dayLabels)
    {
        this.area = area;
        var width = area.Rect.Width;
        var slot = width / count;
        for (var i = 0; i < count; i++)
        {
            var col = Child(area, "d" + i.ToString(CultureInfo.InvariantCulture), new(0, 0), new(0.5f, 0), new(slot * (i + 0.5f), 0), new(slot, area.Rect.Height));
            var back = Child(col, "back", new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(BarWidth, 0)).With(new Image { CornerRadius = 10, RaycastTarget = false });
            var front = Child(col, "front", new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(BarWidth, 0)).With(new Image { CornerRadius = 10, RaycastTarget = false });
            var value = Child(col, "value", new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(slot, ValueHeight))
                .With(new Text { FontSize = 26, Color = Color.Parse("#5A4632"), Alignment = TextAnchor.MiddleCenter, Wrap = false });
            var day = Child(col, "day", new(0.5f, 0), new(0.5f, 1), new(0, -6), new(slot, 40))
                .With(new Text { FontSize = 24, Color = LabelColor, Alignment = TextAnchor.MiddleCenter, Wrap = false });
            day.GameObject.SetActive(dayLabels);
            columns.Add((back, front, value, day));
        }

        for (var g = 1; g <= 3; g++)
        {
            var line = Child(area, "grid" + g.ToString(CultureInfo.InvariantCulture), new(0, 0), new(0, 0.5f), Vector2.Zero, new(width, 2));
            line.With(new Image { Color = GridColor, RaycastTarget = false });
            line.SetSiblingIndex(0);
            var label = Child(area, "axis" + g.ToString(CultureInfo.InvariantCulture), new(0, 0), new(1, 0.5f), new(-12, 0), new(70, 30))
                .With(new Text { FontSize = 24, Color = LabelColor, Alignment = TextAnchor.MiddleRight, Wrap = false });
            grid.Add((line, label));
        }
    }

    /// <summary>The value at the top of the axis.</summary>
    public int Top { get; private set; } = Steps[0];

    public int Count => columns.Count;

    /// <summary>The smallest round top that holds <paramref name="max"/>.</summary>
    public static int TopFor(int max)
    {
        foreach (var s in Steps)
        {
            if (max <= s)
            {
                return s;
            }
        }

        return (max + 2999) / 3000 * 3000;
    }

    /// <summary>Shows the values: <paramref name="back"/> as pale bars with their numbers, <paramref name="front"/> (when given) solid in front.</summary>
    public void Show(IReadOnlyList<int> back, IReadOnlyList<int>? front, IReadOnlyList<string> days, Color backColor, Color frontColor)
    {
        Top = TopFor(back.Concat(front ?? []).DefaultIfEmpty(0).Max());
        var height = area.Rect.Height - ValueHeight;
        for (var i = 0; i < columns.Count; i++)
        {
            var (b, f, value, day) = columns[i];
            var v = i < back.Count ? back[i] : 0;
            var w = front != null && i < front.Count ? front[i] : 0;
            b.Color = backColor;
            f.Color = frontColor;
            b.Rect.SizeDelta = new(BarWidth, height * v / Top);
            f.Rect.SizeDelta = new(BarWidth, height * w / Top);
            f.GameObject.SetActive(front != null && w > 0);
            b.GameObject.SetActive(v > 0);
            value.Value = v > 0 ? v.ToString(CultureInfo.InvariantCulture) : string.Empty;
            value.Rect.AnchoredPosition = new(0, (height * v / Top) + 2);
            day.Value = i < days.Count ? days[i] : string.Empty;
        }

        for (var g = 0; g < grid.Count; g++)
        {
            var y = height * (g + 1) / grid.Count;
            grid[g].Line.Rect.AnchoredPosition = new(0, y);
            grid[g].Label.Rect.AnchoredPosition = new(-12, y);
            grid[g].Label.Value = (Top * (g + 1) / grid.Count).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The height of column <paramref name="i"/>'s pale bar, in design units.</summary>
    public float BackHeight(int i) => columns[i].Back.GameObject.ActiveSelf ? columns[i].Back.Rect.Height : 0;

    public float FrontHeight(int i) => columns[i].Front.GameObject.ActiveSelf ? columns[i].Front.Rect.Height : 0;

    /// <summary>The height a value of <paramref name="v"/> is drawn at.</summary>
    public float HeightOf(int v) => (area.Rect.Height - ValueHeight) * v / Top;

    public string ValueText(int i) => columns[i].Value.Value;

    public string DayText(int i) => columns[i].Day.Value;

    internal static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(name);
        o.SetParent(parent);
        var r = o.Rect;
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return o;
    }
}
