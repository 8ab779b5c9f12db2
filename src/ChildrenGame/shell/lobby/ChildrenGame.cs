using System.Collections;
using System.Numerics;
using Playroom.Games.Arithmetic;
using Playroom.Games.Encyclopaedia;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Playroom.Shell.Scheduler;
using Engine;
using Engine.Logging;
using Engine.Resources;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// The lobby: the one screen that lives for the whole run. It opens the games inside its game area and, once the
/// player is admitted, runs its ready routine (progress bar, guest name and head icon, advertisements).
/// </summary>
public sealed partial class ChildrenGame : Component
{
    public const string LoginButtonPath = "bg/LoginPanel/loginBtn";
    public const string SliderPath = "bg/LoginPanel/Slider";
    public const string HeadPrefix = "bg/userInfo/head";
    public const string UserNamePath = "bg/userInfo/userName";
    public const string TiliTextPath = "bg/userInfo/tiliImg/tili";
    public const string TiliButtonPath = "bg/userInfo/tiliImg";
    public const string GamesPath = "bg/Games";
    public const string GamePanelPath = "bg/GamePanel";
    public const string LoginPanelPath = "bg/LoginPanel";
    public const string TiliPanelPath = "bg/TiliPanel";
    public const string ToastHostPath = "bg/HitLogPanel";
    public const string FrameworkToastHostPath = "bg/CommonHint";
    public const string PopupHostPath = "bg/HintPanel";
    public const string ParentButtonPath = "bg/parentBtn";

    /// <summary>Screen template of each game, by button index 1 to 6.</summary>
    private static readonly Ambient<(int Min, long Index)> Wait = new(static () => (2, -1));

    public static int waitMin { get => Wait.Value.Min; set => Wait.Value = (value, Wait.Value.Index); }

    public static long waitTimeIndex { get => Wait.Value.Index; set => Wait.Value = (Wait.Value.Min, value); }

    static ChildrenGame() => ProcessState.Register("ChildrenGame.waitTimeIndex", () => (waitMin, waitTimeIndex) = (2, -1));

    public Button? loginBtn;
    public Slider? slider;
    public readonly GameObject?[] headObj = new GameObject?[4];
    public Text? userName;
    public Text? tiliTxt;
    public Button? tiliBtn;
    public GameObject? GamesTran;
    public GameObject? GamePanel;
    public GameObject? LoginPanel;
    public GameObject? TiliPanel;

    protected override void Awake()
    {
        ChildrenGameApp.Instance.childrenGame = this;
        SetScreenAuto();
        if (GameApp.Instance.TimeManagerScript is not { IsAlive: true })
        {
            GameApp.Instance.TimeManagerScript = GameObject.AddComponent<TimeManager>();
        }

        Step(() => AttachLoaders());
        Step(() => AttachFeedback());
        Step(FindWidgets);
        Step(() => WireStaminaButton());
    }

    protected override void Start()
    {
        Step(() =>
        {
            for (var k = 0; k < 4; k++)
            {
                headObj[k] = GameObject.FindRequired(HeadPrefix + k);
            }
        });
        Step(() =>
        {
            var games = GamesTran ?? GameObject.FindRequired(GamesPath);
            foreach (var game in GameCatalogue.All)
            {
                var index = game.Index;
                games.FindRequired(game.Button).GetRequiredComponent<Button>().OnClick.AddListener(() => GameBtn(index));
            }
        });
        Step(() => StartLoginRoad());
        Step(() => AttachReview());
        Step(() => AttachProfiles());
        Step(() => Invoke(nameof(PrepareGames), PrepareGamesSeconds));
        Step(() => Invoke(nameof(TellNothingIsKept), NothingKeptNoticeSeconds));
    }

    /// <summary>What a parent reads when the data folder cannot be written: the child plays on, nothing new is kept.</summary>
    public const string NothingKeptText = "这台电脑的磁盘已满或不能写入，这次玩的进度不会保存";

    /// <summary>When the notice shows: once the lobby is up, above the first dialogs of the start.</summary>
    public const float NothingKeptNoticeSeconds = 1f;

    private void TellNothingIsKept()
    {
        if (AppPaths.SavesNothing)
        {
            ChildrenHintPanel.Instance?.OpenHintBox(NothingKeptText, true);
        }
    }

    /// <summary>How long after the lobby starts the games' first pictures start decoding in the background.</summary>
    public const float PrepareGamesSeconds = 0.5f;

    // Once the lobby is on screen: the puzzle's pictures decode beside it, so its first opening does not wait for them.
    private void PrepareGames() => PicturePuzzle.Prepare(ResourceStore.Current);

    // Set when another game's screen let the puzzle's prepared picture go: prepared again once the lobby is back.
    private bool prepareAgain;

    protected override void Update()
    {
        if (prepareAgain && !GameCatalogue.All.Any(g => g.Live(ChildrenGameApp.Instance) is { GameObject.ActiveInHierarchy: true }))
        {
            prepareAgain = false;
            PrepareGames();
        }
    }

    private void FindWidgets()
    {
        GamesTran = GameObject.FindRequired(GamesPath);
        GamePanel = GameObject.FindRequired(GamePanelPath);
        LoginPanel = GameObject.FindRequired(LoginPanelPath);
        loginBtn = GameObject.FindRequired(LoginButtonPath).GetRequiredComponent<Button>();
        slider = GameObject.FindRequired(SliderPath).GetRequiredComponent<Slider>();
        userName = GameObject.FindRequired(UserNamePath).GetRequiredComponent<Text>();
        tiliTxt = GameObject.FindRequired(TiliTextPath).GetRequiredComponent<Text>();
        tiliBtn = GameObject.FindRequired(TiliButtonPath).GetRequiredComponent<Button>();
    }

    /// <summary>Landscape-left only.</summary>
    public void SetScreenAuto()
    {
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Screen.AutorotateToLandscapeLeft = true;
        Screen.AutorotateToLandscapeRight = false;
        Screen.AutorotateToPortrait = false;
        Screen.AutorotateToPortraitUpsideDown = false;
    }

    /// <summary>Opens the game of that catalogue index, reusing its screen when it exists.</summary>
    public void GameBtn(int index)
    {
        if (GameCatalogue.ByIndex(index) is not { } game)
        {
            return;
        }

        // Today's play has reached the parents' limit: no game opens (and no stamina goes) until the rest screen lifts.
        if (Parents.PlayLimit.Reached())
        {
            GameObject.Find(ParentButtonPath)?.GetComponent<Parents.ParentsCornerOpener>()?.CheckLimit();
            return;
        }

        if (game.CostsStamina && !TakeStamina(index))
        {
            return;
        }

        // What the puzzle's first opening was prepared with waits in memory only while the lobby is on show.
        if (game.Screen != typeof(PicturePuzzle) && PicturePuzzle.LetGoOfOpeningPicture(ResourceStore.Current))
        {
            prepareAgain = true;
        }

        if (game.Live(ChildrenGameApp.Instance) is IGameScreen screen and Component { IsAlive: true })
        {
            screen.ShowAgain();
            return;
        }

        var template = ResourceStore.LoadTemplate(game.Template);
        if (template == null || GamePanel == null)
        {
            Log.Error("LoadInstantiateGameObject-error:" + game.Template + "_:template not found");
            return;
        }

        var clone = template.Instantiate(GamePanel);
        var r = clone.Rect;
        r.LocalPosition = Vector3.Zero;
        r.LocalRotation = 0;
        r.LocalScale = Vector3.One;
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        game.Attach(clone);
        clone.SetActive(true);
    }

    /// <summary>Stores the admitted guest id and starts the ready routine.</summary>
    public void LoadLoginAnim()
    {
        Prefs.SetInt(StoredKeys.IsLogin, GameData.Instance.PlayerID);
        StartCoroutine(LoginSliderAnim());
    }

    /// <summary>How long the ready routine's progress bar takes to fill.</summary>
    public const float LoginFillSeconds = 1f;

    /// <summary>The ready routine: fill the progress bar, show name and head icon, request the advertisements.</summary>
    public IEnumerator LoginSliderAnim()
    {
        loginBtn?.GameObject.SetActive(false);

        // A hundred steps of 0.01 every 0.01 s: one steady rise of 1 over a second, on the bar's own tween.
        if (slider is { } bar)
        {
            var fill = bar.GameObject.ValueTo(() => bar.Value, v => bar.Value = v, bar.Value + 1f, LoginFillSeconds, EaseType.linear);
            yield return new WaitUntil(() => !fill.IsRunning);
        }

        var id = Prefs.GetInt(StoredKeys.IsLogin, 0);
        LoginPanel?.SetActive(false);
        if (userName != null)
        {
            userName.Value = NameLine(id);
        }

        var head = Prefs.GetInt(StoredKeys.HeadIndex, 0);
        for (var k = 0; k < 4; k++)
        {
            headObj[k]?.SetActive(k == head);
        }

        Invoke(nameof(SetSplashUserDatadSplashAD), 0.1f);
        Invoke(nameof(LoadBANNERAD), 0.2f);
        Invoke(nameof(LoadSplashAD), 0.5f);
    }

    private void SetSplashUserDatadSplashAD() => AdDispatcher.Instance.SetSplashUserData(SplashUserData);

    private void LoadBANNERAD() => AdDispatcher.Instance.Command("banner_load_show");

    // The splash belongs over the lobby: a game the child has opened meanwhile is never covered by it.
    private void LoadSplashAD()
    {
        if (GamePanel?.Children.Any(c => c.ActiveSelf) == true)
        {
            Log.Info("splash_express_load skipped: a game is open");
            return;
        }

        AdDispatcher.Instance.Command("splash_express_load");
    }

    /// <summary>What the splash carries: the app's own identity only, never the player's.</summary>
    internal const string SplashUserData = "{\"app\":\"ChildrenGame\",\"scene\":\"lobby\"}";

    /// <summary>Runs one creation or first-frame step; a missing child is logged and only that step is cut short.</summary>
    private static void Step(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is MissingChildException or MissingComponentException)
        {
            Log.Error(e.Message);
        }
    }

    // Steps that later parts of the lobby add; each is implemented in its own file.
    partial void AttachLoaders();

    partial void AttachFeedback();

    partial void WireStaminaButton();

    partial void StartLoginRoad();

    partial void AttachReview();

    partial void AttachProfiles();
}
