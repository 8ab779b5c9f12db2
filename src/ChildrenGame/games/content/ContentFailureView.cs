using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Games.Content;

/// <summary>
/// Shown on a game screen whose content did not arrive (the request failed or timed out): a card that says so in
/// plain words, and a retry button. It lies over the whole screen but its back button, so the child
/// can still leave. Created on first use, hidden once a retry starts.
/// </summary>
public static class ContentFailureView
{
    public const string ViewName = "contentFailed";
    public const string TitleText = "内容没有加载出来";
    public const string BodyText = "可能是网络没有连通，或者服务器没有响应。\n请检查网络，然后再试一次。";
    public const string RetryText = "再试一次";

    /// <summary>Shows the view on <paramref name="screen"/>; the retry button hides it and runs <paramref name="retry"/>.</summary>
    public static void Show(GameObject screen, GameObject? backButton, Action retry)
    {
        var view = Find(screen) ?? Build(screen, backButton);
        var button = view.FindRequired("card/retryBtn").GetRequiredComponent<Button>();
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            view.SetActive(false);
            retry();
        });
        view.SetActive(true);
    }

    /// <summary>Hides the view when it is there (content has arrived).</summary>
    public static void Hide(GameObject screen) => Find(screen)?.SetActive(false);

    /// <summary>Whether the view shows on <paramref name="screen"/>.</summary>
    public static bool Showing(GameObject screen) => Find(screen) is { ActiveInHierarchy: true };

    private static GameObject? Find(GameObject screen) => screen.Find("bg/" + ViewName) ?? screen.Find(ViewName);

    private static GameObject Build(GameObject screen, GameObject? backButton)
    {
        var parent = screen.Find("bg") ?? screen;
        var view = new GameObject(ViewName);
        view.SetParent(parent);
        view.Rect.Stretch();
        view.AddComponent(new Image { Color = Color.Parse("#FFF8EEE8") });

        // Over everything of the screen but its back button, so leaving still works.
        if (backButton != null && backButton.Parent == parent)
        {
            backButton.SetAsLastSibling();
        }

        var card = new GameObject("card");
        card.SetParent(view);
        card.Rect.SizeDelta = new Vector2(1100, 560);
        card.AddComponent(new Image { Color = Color.White, CornerRadius = 48, Shadow = 14 });
        Label(card, "title", TitleText, 64, "#E07A2E", new Vector2(0, 170), new Vector2(960, 100));
        Label(card, "body", BodyText, 42, "#6B5A4A", new Vector2(0, 20), new Vector2(960, 170));

        var retry = new GameObject("retryBtn");
        retry.SetParent(card);
        retry.Rect.AnchoredPosition = new Vector2(0, -170);
        retry.Rect.SizeDelta = new Vector2(440, 120);
        retry.AddComponent(new Image { Color = Color.Parse("#3A7BD5"), CornerRadius = 60, Shadow = 8 });
        retry.AddComponent(new Button { Keys = ButtonKeys.Enter });
        Label(retry, "Text", RetryText, 54, "#FFFFFF", Vector2.Zero, new Vector2(400, 110));
        return view;
    }

    private static void Label(GameObject parent, string name, string text, float size, string color, Vector2 pos, Vector2 box)
    {
        var l = new GameObject(name);
        l.SetParent(parent);
        l.Rect.AnchoredPosition = pos;
        l.Rect.SizeDelta = box;
        l.AddComponent(new Text { Value = text, FontSize = size, Color = Color.Parse(color), Alignment = TextAnchor.MiddleCenter, Wrap = true, BestFit = true, MinFontSize = 28 });
    }
}
