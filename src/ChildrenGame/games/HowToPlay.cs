using System.Globalization;
using System.Numerics;
using Playroom.Games.Arithmetic;
using Playroom.Games.Encyclopaedia;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Shell.Pages;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Games;

/// <summary>
/// The "怎么玩" carousel of a game screen: three pictures with a caption each, paged by swiping or by the arrows,
/// shown the first time the child opens the game (remembered in the store once closed) and again from the small
/// "?" button at the screen's top right.
/// </summary>
public sealed class HowToPlay : Component
{
    public const string PanelTemplate = "Prefab/ui/Children/HowToPanel";
    public const string ButtonTemplate = "Prefab/ui/Children/HowToButton";
    public const string PanelName = "HowToPanel";
    public const string ButtonName = "howtoBtn";
    public const string SeenKeyPrefix = Shell.StoredKeys.HowToSeenPrefix;

    /// <summary>Setting that turns the first-time carousel off (it stays reachable from the "?" button).</summary>
    public const string Setting = "HowToPlay";

    public const int Pages = 3;

    /// <summary>How far a swipe is carried on before the nearest page is chosen.</summary>
    public const float SwipeSensitivity = 4;

    private static readonly Vector2 PictureSize = new(864, 540);

    /// <summary>The captions of each game's three pictures, by lobby button index.</summary>
    public static readonly IReadOnlyDictionary<int, string[]> Captions = new Dictionary<int, string[]>
    {
        [1] = ["小方块被打乱啦", "点一点空格旁边的方块，它就滑过去", "把图拼回原来的样子，就赢啦！"],
        [2] = ["成语里少了一个字", "从下面选出缺的那个字", "填对了，成语就完整啦！"],
        [3] = ["先读一读谜语", "从四个答案里选一个", "猜对了，有星星哦！"],
        [4] = ["翻开小百科看一看", "向左滑，看下一页", "每天知道一点新东西！"],
        [5] = ["古诗里少了一句", "选出最合适的那一句", "诗句连起来，读一读！"],
        [6] = ["看一看上面的算式", "点下面的数字，写出得数", "按确定，算对了真棒！"],
        [7] = ["先看一看，这个字怎么写", "按住鼠标，一笔一笔跟着写", "写完了，得到小星星！"],
    };

    private GameObject? panel;
    private PageView? pages;
    private Text? caption;

    /// <summary>Which game this is (its catalogue index).</summary>
    public int GameIndex { get; private set; }

    public bool IsShowing => panel is { IsAlive: true } && panel.ActiveSelf;

    public PageView? PageView => pages;

    /// <summary>The game index of a screen, or 0 for a screen without a carousel.</summary>
    public static int IndexOf(GameScreen screen) => screen switch
    {
        PicturePuzzle => 1,
        IdiomFill => 2,
        GuessRiddle => 3,
        Encyclopaedia.Encyclopaedia => 4,
        PoetryRepair => 5,
        Calculation => 6,
        Hanzi.HanziWriting => 7,
        _ => 0,
    };

    /// <summary>Adds the "?" button to the screen and opens the carousel when this game was never explained.</summary>
    public static HowToPlay? Attach(GameScreen screen)
    {
        var index = IndexOf(screen);
        if (index == 0)
        {
            return null;
        }

        var h = screen.GameObject.GetComponent<HowToPlay>() ?? screen.GameObject.AddComponent<HowToPlay>();
        h.GameIndex = index;
        h.AddButton();
        if (!Prefs.HasKey(SeenKeyPrefix + index) && AppSettings.Current.Typed.HowToPlay)
        {
            h.Show();
        }

        return h;
    }

    public static string PicturePath(int game, int page) =>
        "Texture/HowTo/howto" + game.ToString(CultureInfo.InvariantCulture) + "_" + (page + 1).ToString(CultureInfo.InvariantCulture);

    private void AddButton()
    {
        var bg = GameObject.Find("bg") ?? GameObject;
        if (bg.Find(ButtonName) != null)
        {
            return;
        }

        var template = ResourceStore.LoadTemplate(ButtonTemplate);
        if (template == null)
        {
            Log.Error("HowToPlay: 缺少模板 " + ButtonTemplate);
            return;
        }

        var button = template.Instantiate(bg);
        button.Name = ButtonName;
        button.GetComponent<Button>()?.OnClick.AddListener(Show);
    }

    /// <summary>Opens the carousel on its first page.</summary>
    public void Show()
    {
        if (panel is not { IsAlive: true } && !Build())
        {
            return;
        }

        panel!.SetActive(true);
        panel.SetAsLastSibling();
        pages?.pageTo(0);
        OnPage(0);
        var card = panel.Find("card");
        if (card != null)
        {
            card.Rect.VisualScale = 0.85f;
            card.VisualScaleTo(1f, 0.25f, EaseType.easeOutBack);
        }
    }

    /// <summary>Closes the carousel; the game counts as explained from now on.</summary>
    public void Close()
    {
        Prefs.SetInt(SeenKeyPrefix + GameIndex, 1);
        panel?.SetActive(false);
    }

    private bool Build()
    {
        var template = ResourceStore.LoadTemplate(PanelTemplate);
        if (template == null)
        {
            Log.Error("HowToPlay: 缺少模板 " + PanelTemplate);
            return false;
        }

        panel = template.Instantiate(GameObject);
        panel.Name = PanelName;
        var holder = panel.FindRequired("card/pages");
        caption = panel.Find("card/caption")?.GetComponent<Text>();

        // The paged view comes from the page builder: one blank page to start, resized to the pictures, the
        // blank page swapped for the three pictures.
        var view = PageInEditor.Create(holder);
        pages = view?.GetComponent<PageView>();
        if (view == null || pages == null)
        {
            return false;
        }

        view.Rect.SizeDelta = PictureSize;
        view.GetComponent<Image>()!.Color = new Color(255, 248, 238);
        PageInEditor.DelPanel(pages, 0);

        picturesLoaded = 1;
        for (var i = 0; i < Pages; i++)
        {
            // The builder places an existing node by its left edge only when it already hangs from the left.
            var page = new GameObject("Panel");
            page.Rect.Pivot = new Vector2(0, 0.5f);
            page.Rect.AnchorMin = page.Rect.AnchorMax = new Vector2(0, 0.5f);
            var img = page.AddComponent<Image>();
            PageInEditor.AddPanel(pages, page);
            img.Color = Color.White;
            slots[i] = img;
        }

        ShowPictures(0, 1);

        pages.UpdateInPage(Pages);
        pages.OnPageMove = OnPage;

        // A short swipe (a fifth of a page or so) is enough for small hands.
        pages.sensitivity = SwipeSensitivity;
        Wire("card/skipBtn", Close, ButtonKeys.Escape);
        Wire("card/startBtn", Close, ButtonKeys.Enter | ButtonKeys.Escape);
        Wire("card/prevBtn", () => Step(-1));
        Wire("card/nextBtn", () => Step(1), ButtonKeys.Enter);
        return true;
    }

    // Escape closes the carousel; Enter turns to the next page and, on the last, starts the game.
    private void Wire(string path, Action action, ButtonKeys keys = ButtonKeys.None)
    {
        if (panel?.Find(path)?.GetComponent<Button>() is { } button)
        {
            button.Keys |= keys;
            button.OnClick.AddListener(action);
        }
    }

    // Only the first picture is decoded when the carousel opens: many children skip it, and the other two would
    // hold their pixels on the GPU for as long as the screen lives. They come the moment the pages start to turn.
    private readonly Image?[] slots = new Image?[Pages];
    private int picturesLoaded;

    private void ShowPictures(int from, int to)
    {
        // Only ever drawn: once on the GPU the pictures keep no memory copy. Several decode side by side, as a
        // template's pictures do.
        var game = GameIndex;
        var pictures = new Texture2D?[to];
        Parallel.For(from, to, i => pictures[i] = ResourceStore.LoadDrawnTexture(PicturePath(game, i)));
        for (var i = from; i < to; i++)
        {
            if (pictures[i] is { } tex && slots[i] is { } img)
            {
                img.Sprite = Sprite.Whole(tex);
            }
            else
            {
                Log.Error("HowToPlay: 缺少图片 " + PicturePath(GameIndex, i));
            }
        }
    }

    private void ShowAllPictures()
    {
        if (picturesLoaded < Pages)
        {
            ShowPictures(picturesLoaded, Pages);
            picturesLoaded = Pages;
        }
    }

    protected override void Update()
    {
        // A swipe has begun or the strip moved off the first page (the wheel scrolls it too): the next pages come
        // into view from this frame on.
        if (picturesLoaded < Pages && pages is { } p && (p.isDrag || (p.rect?.HorizontalNormalizedPosition ?? 0) > 0.0001f))
        {
            ShowAllPictures();
        }
    }

    private void Step(int delta)
    {
        if (pages == null)
        {
            return;
        }

        ShowAllPictures();

        var next = Math.Clamp(Math.Max(0, pages.currentPageIndex) + delta, 0, Pages - 1);
        pages.MoveToPage(next);
    }

    private void OnPage(int index)
    {
        if (panel == null)
        {
            return;
        }

        var texts = Captions.TryGetValue(GameIndex, out var t) ? t : [];
        if (caption != null)
        {
            caption.Value = index >= 0 && index < texts.Length ? texts[index] : string.Empty;
        }

        panel.Find("card/prevBtn")?.SetActive(index > 0);
        panel.Find("card/nextBtn")?.SetActive(index < Pages - 1);
        panel.Find("card/dots")?.SetActive(index < Pages - 1);
        panel.Find("card/startBtn")?.SetActive(index == Pages - 1);
        for (var k = 0; k < Pages; k++)
        {
            if (panel.Find("card/dots/dot" + k)?.GetComponent<Image>() is { } dot)
            {
                dot.Color = k == index ? new Color(224, 122, 46) : new Color(224, 122, 46, 90);
            }
        }
    }
}
