using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Profiles;

/// <summary>
/// "谁在玩？": one big button per child (its head and its name) over the whole lobby. A press (or Enter on the ringed
/// one) makes that child the one playing. Opened from the lobby's profile card, Escape keeps the child who was playing.
/// </summary>
public sealed class ProfilePicker : Component
{
    public const string Template = "Prefab/ui/Children/ProfilePicker";
    public const string TitlePath = "title";
    public const string Title = "谁在玩？";
    public const string KidsPath = "kids";
    public const string ClosePath = "closeBtn";

    /// <summary>The button of the child at that place in the list: "kids/kid0" …</summary>
    public static string KidPath(int k) => KidsPath + "/kid" + k.ToString(CultureInfo.InvariantCulture);

    private const float SlotWidth = 320, SlotHeight = 360, Gap = 48;

    private readonly List<GameObject> kids = [];
    private Action<int>? picked;
    private Button? escape;

    /// <summary>The ids of the buttons on show, in order.</summary>
    public IReadOnlyList<int> Shown { get; private set; } = [];

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake() => kids.Add(GameObject.FindRequired(KidPath(0)));

    /// <summary>Shows the children; <paramref name="pick"/> gets the id pressed. <paramref name="canKeep"/> lets Escape close it.</summary>
    public void Open(IReadOnlyList<ChildProfile> children, Action<int> pick, bool canKeep)
    {
        picked = pick;
        var row = GameObject.FindRequired(KidsPath);
        while (kids.Count < children.Count)
        {
            var copy = kids[0].Instantiate(row);
            copy.Name = "kid" + kids.Count.ToString(CultureInfo.InvariantCulture);
            kids.Add(copy);
        }

        // One row of up to three, two rows beyond: the buttons stay big and centred however many there are.
        var perRow = children.Count <= 3 ? children.Count : (children.Count + 1) / 2;
        var rows = (children.Count + perRow - 1) / Math.Max(1, perRow);
        for (var k = 0; k < kids.Count; k++)
        {
            var kid = kids[k];
            kid.SetActive(k < children.Count);
            if (k >= children.Count)
            {
                continue;
            }

            var child = children[k];
            var (r, c) = (k / perRow, k % perRow);
            var inRow = Math.Min(perRow, children.Count - (r * perRow));
            kid.Rect.AnchoredPosition = new Vector2(((c - ((inRow - 1) / 2f)) * (SlotWidth + Gap)), (((rows - 1) / 2f) - r) * (SlotHeight + Gap));
            for (var h = 0; h < 4; h++)
            {
                kid.Find("head" + h.ToString(CultureInfo.InvariantCulture))?.SetActive(h == child.Avatar);
            }

            if (kid.Find("name")?.GetComponent<Text>() is { } name)
            {
                name.Value = child.Name;
            }

            var button = kid.GetRequiredComponent<Button>();
            button.OnClick.RemoveAllListeners();
            var id = child.Id;
            button.OnClick.AddListener(() => Pick(id));
        }

        Shown = [.. children.Select(c => c.Id)];
        // Opened from the lobby, the child who was playing can stay: the back button (and Escape) keeps them.
        var close = GameObject.FindRequired(ClosePath);
        close.SetActive(canKeep);
        if (escape == null)
        {
            escape = close.GetRequiredComponent<Button>();
            escape.Keys |= ButtonKeys.Escape;
            escape.OnClick.AddListener(Close);
        }

        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    private void Pick(int id)
    {
        Close();
        picked?.Invoke(id);
    }

    public void Close() => GameObject.SetActive(false);
}
