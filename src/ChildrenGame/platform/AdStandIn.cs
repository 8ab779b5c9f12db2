/*
 * Plays advertisements as plain panels inside the game's own scene, driven by command strings and
 * the engine clock. Command routes each request to a Show method, which builds its panel on first
 * use and afterwards only shows it again. Splash and video store an end time that Update compares
 * with Engine.Time on each frame; the banner has no end time. A video also stores two callbacks:
 * Update runs the reward one when time is up, and CloseVideo runs the missed one when the player
 * closes it early.
 */
using System.Globalization;
using System.Numerics;
using Playroom.Shell.Settings;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Platform;

/// <summary>
/// Our advertising layer: draws a splash that closes by itself or by its skip button, a banner strip along the bottom
/// edge, and a rewarded video with a visible countdown and a close button. The reward callback runs on the main thread,
/// and only when the countdown has played to its end. With the setting AdRewardFails the video fails to load.
/// </summary>
public sealed class AdStandIn : Component, IAdDispatcher
{
    /// <summary>
    /// Null until the first matching command builds it; after that the object is kept and only
    /// switched on and off.
    /// </summary>
    private GameObject? splash;
    private GameObject? banner;
    private GameObject? video;
    private Text? countdown;
    /// <summary>
    /// End times are absolute values of Engine.Time, fixed when the panel is shown, so a setting
    /// changed meanwhile affects only the next showing.
    /// </summary>
    private double splashEnds;
    private double videoEnds;
    /// <summary>
    /// Set together with missed when a video starts, and both are cleared before either is called.
    /// </summary>
    private Action? reward;
    private Action<RewardMiss>? missed;

    public string SplashUserData { get; private set; } = string.Empty;

    public static double VideoSeconds => AppSettings.Current.Typed.AdVideoSeconds;

    public static double SplashSeconds => AppSettings.Current.Typed.AdSplashSeconds;

    /// <summary>
    /// Name of the object a screen may provide for the banner: placed below that screen's dialogs, so their dimming
    /// covers the strip too. Without one the banner sits on this layer.
    /// </summary>
    public const string BannerSlotName = "AdBannerSlot";

    public static bool RewardFails => AppSettings.Current.Typed.AdRewardFails;

    /// <summary>Creates the layer as the top-most object of the engine's scene.</summary>
    public static AdStandIn Create(EngineLoop engine)
    {
        var layer = new GameObject("AdLayer");
        layer.SetParent(engine.Root);
        layer.Rect.Stretch();
        return layer.AddComponent<AdStandIn>();
    }

    /// <summary>
    /// False before the first build as well as after hiding, because the pattern does not match
    /// null.
    /// </summary>
    public bool VideoShowing => video is { ActiveSelf: true };

    public bool SplashShowing => splash is { ActiveSelf: true };

    public bool BannerShowing => banner is { ActiveSelf: true };

    public void SetSplashUserData(string userData) => SplashUserData = userData;

    public void Command(string command, Action? onComplete = null) => Command(command, onComplete, null);

    /// <summary>
    /// Only the video command uses the two callbacks; splash, banner and unknown commands call
    /// neither.
    /// </summary>
    public void Command(string command, Action? onComplete, Action<RewardMiss>? onMissed)
    {
        // Objects added to the scene root since the last command would otherwise be drawn over the
        // advertisement.
        GameObject.SetAsLastSibling();
        switch (command)
        {
            case "splash_express_load":
                ShowSplash();
                break;
            case "banner_load_show":
                ShowBanner();
                break;
            case "reward_normal_v":
                ShowVideo(onComplete, onMissed);
                break;
            default:
                Log.Warning("unknown ad command: " + command);
                break;
        }
    }

    private void ShowSplash()
    {
        splash ??= BuildSplash();
        splash.SetActive(true);
        splashEnds = Engine.Time + SplashSeconds;
    }

    private void ShowBanner()
    {
        banner ??= BuildBanner();
        banner.SetActive(true);
    }

    private void ShowVideo(Action? onComplete, Action<RewardMiss>? onMissed)
    {
        video ??= BuildVideo();
        // Checked before the callbacks and end time are stored, so a failed load reports Failed at
        // once and leaves that state untouched.
        if (RewardFails)
        {
            Log.Warning("reward_normal_v: video failed to load");
            onMissed?.Invoke(RewardMiss.Failed);
            return;
        }

        reward = onComplete;
        missed = onMissed;
        videoEnds = Engine.Time + VideoSeconds;
        video.SetActive(true);
        // Writes the first number now, so the panel does not appear with an empty or old text
        // until the next Update.
        UpdateCountdown();
    }

    protected override void Update()
    {
        if (splash is { ActiveSelf: true } && Engine.Time >= splashEnds)
        {
            splash.SetActive(false);
        }

        if (video is { ActiveSelf: true })
        {
            UpdateCountdown();
            if (Engine.Time >= videoEnds)
            {
                // The panel is hidden and the fields are cleared before the reward runs, so a
                // reward that requests another video keeps its new panel and callbacks.
                video.SetActive(false);
                var r = reward;
                reward = null;
                missed = null;
                r?.Invoke();
            }
        }
    }

    private void UpdateCountdown()
    {
        if (countdown != null)
        {
            // Rounds up, so 4.2 seconds left shows 5 and 0 appears only once the time is over; a
            // late frame at -1.5 gives -1, which Max lifts to 0.
            var left = Math.Max(0, (int)Math.Ceiling(videoEnds - Engine.Time));
            countdown.Value = left.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
        }
    }

    /// <summary>
    /// Clearing reward here is what keeps an early close from paying out. As in Update, the
    /// callback comes last so that it may start a new video.
    /// </summary>
    private void CloseVideo()
    {
        var m = missed;
        reward = null;
        missed = null;
        video?.SetActive(false);
        m?.Invoke(RewardMiss.ClosedEarly);
    }

    private GameObject BuildSplash()
    {
        var s = Panel(GameObject, "splash", Color.Parse("#FFE8B0"), stretch: true);
        s.GetComponent<Image>()!.GradientBottom = Color.Parse("#FFC78A");
        Label(s, "title", "儿童乐园", 110, Color.Parse("#A8531C"), new Vector2(0, 120), new Vector2(1200, 160));
        Label(s, "sub", "快乐学习 · 健康成长", 56, Color.Parse("#8A6040"), new Vector2(0, -20), new Vector2(1200, 90));
        Label(s, "ad", "广告", 34, Color.Parse("#8A6040"), new Vector2(-880, 490), new Vector2(120, 50));
        var skip = ButtonAt(s, "skipBtn", "跳过", new Vector2(820, 470), new Vector2(200, 90), Color.Parse("#00000055"));
        skip.GetComponent<Button>()!.Keys = ButtonKeys.Escape;
        // Hiding is enough: Update ignores splashEnds while the panel is inactive, and the next
        // showing sets it anew.
        skip.GetComponent<Button>()!.OnClick.AddListener(() => s.SetActive(false));
        return s;
    }

    private GameObject BuildBanner()
    {
        var b = new GameObject("banner");
        // The slot is searched for once, from the scene root, when the strip is first built.
        b.SetParent(Named(GameObject.Root, BannerSlotName) ?? GameObject);
        b.Rect.AnchorMin = Vector2.Zero;
        b.Rect.AnchorMax = new Vector2(1, 0);
        b.Rect.Pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's width, so the negative X narrows the strip: a parent 1920
        // wide leaves 1200, enough for the 1100 label.
        b.Rect.SizeDelta = new Vector2(-720, 60);
        b.AddComponent(new Image { Color = Color.Parse("#FFFFFFCC"), CornerRadius = 24, RaycastTarget = false });
        Label(b, "Text", "广告 · 每天运动一小时，健康快乐每一天", 32, Color.Parse("#6B5A48"), Vector2.Zero, new Vector2(1100, 56));
        return b;
    }

    /// <summary>
    /// Depth-first search that tests the node itself before its children; the first match wins, and
    /// null means the name is nowhere below.
    /// </summary>
    private static GameObject? Named(GameObject node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            if (Named(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private GameObject BuildVideo()
    {
        var v = Panel(GameObject, "video", Color.Parse("#000000E0"), stretch: true);
        var screen = Panel(v, "screen", Color.Parse("#2E5C8A"), stretch: false);
        screen.Rect.SizeDelta = new Vector2(1280, 720);
        screen.GetComponent<Image>()!.GradientBottom = Color.Parse("#2E6A9A");
        Label(screen, "title", "小视频播放中……", 72, Color.White, new Vector2(0, 60), new Vector2(1100, 110));
        var cd = Label(screen, "countdown", string.Empty, 48, Color.Parse("#FFE08A"), new Vector2(0, -80), new Vector2(1100, 80));
        // Kept so that UpdateCountdown can rewrite the text without searching for it on each
        // frame.
        countdown = cd.GetComponent<Text>();
        var close = ButtonAt(v, "closeBtn", "关闭", new Vector2(780, 440), new Vector2(200, 90), Color.Parse("#FFFFFF40"));
        close.GetComponent<Button>()!.Keys = ButtonKeys.Escape;
        close.GetComponent<Button>()!.OnClick.AddListener(CloseVideo);
        // ShowVideo builds the panel before it checks for a failed load, so it must start hidden
        // or a failure would leave it on screen.
        v.SetActive(false);
        return v;
    }

    /// <summary>
    /// Without stretch the caller must set the size itself, as BuildVideo does for the screen.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Color color, bool stretch)
    {
        var p = new GameObject(name);
        p.SetParent(parent);
        if (stretch)
        {
            p.Rect.Stretch();
        }

        // A stretched panel gets square corners, since rounded ones would let the scene show
        // through at the edges.
        p.AddComponent(new Image { Color = color, CornerRadius = stretch ? 0 : 36 });
        return p;
    }

    private static GameObject Label(GameObject parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box)
    {
        var l = new GameObject(name);
        l.SetParent(parent);
        l.Rect.AnchoredPosition = pos;
        l.Rect.SizeDelta = box;
        l.AddComponent(new Text { Value = text, FontSize = size, Color = color, BestFit = true });
        return l;
    }

    private static GameObject ButtonAt(GameObject parent, string name, string text, Vector2 pos, Vector2 box, Color color)
    {
        var b = new GameObject(name);
        b.SetParent(parent);
        b.Rect.AnchoredPosition = pos;
        b.Rect.SizeDelta = box;
        // Half the height rounds the ends fully: a box 90 high gets a radius of 45.
        b.AddComponent(new Image { Color = color, CornerRadius = box.Y / 2 });
        b.AddComponent<Button>();
        Label(b, "Text", text, 44, Color.White, Vector2.Zero, box);
        return b;
    }
}
