using System.Collections;
using System.Numerics;
using ChildrenGame.Games.Arithmetic;
using ChildrenGame.Games.Encyclopaedia;
using ChildrenGame.Games.Idiom;
using ChildrenGame.Games.Puzzle;
using ChildrenGame.Games.Quiz;
using ChildrenGame.Platform;
using ChildrenGame.Shell.Registries;
using ChildrenGame.Shell.Scheduler;
using Engine;
using Engine.Logging;
using Engine.Resources;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;

namespace ChildrenGame.Shell.Lobby;

/// <summary>
/// The lobby: the one screen that lives for the whole run. It opens the six games inside its game area and, once the
/// player is admitted, runs its ready routine (progress bar, guest name and head icon, advertisements).
/// </summary>
public sealed partial class ChildrenGame : Component
{
    public const string LoginButtonPath = "bg/LoginPanel/loginBtn";
    public const string SliderPath = "bg/LoginPanel/Slider";
    public const string HeadPath = "bg/userInfo/head";
    public const string UserNamePath = "bg/userInfo/userName";
    public const string TiliTextPath = "bg/userInfo/tiliImg/tili";
    public const string TiliButtonPath = "bg/userInfo/tiliImg";
    public const string GamesPath = "bg/Games";
    public const string GamePanelPath = "bg/GamePanel";
    public const string LoginPanelPath = "bg/LoginPanel";
    public const string TiliPanelPath = "bg/TiliPanel";
    public const string ToastHostPath = "bg/HitLogPanel";
    public const string PopupHostPath = "bg/HintPanel";

    /// <summary>Screen template of each game, by button index 1 to 6.</summary>
    public static readonly IReadOnlyDictionary<int, string> GameTemplates = new Dictionary<int, string>
    {
        [1] = "Prefab/ui/Children/PicturePuzzlePanel",
        [2] = "Prefab/ui/Children/IdiomFillPanel",
        [3] = "Prefab/ui/Children/RiddlePanel",
        [4] = "Prefab/ui/Children/EncyclopaediaPanel",
        [5] = "Prefab/ui/Children/PoetryPanel",
        [6] = "Prefab/ui/Children/CalculationPanel",
    };

    public static int waitMin = 2;
    public static long waitTimeIndex = -1;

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
                headObj[k] = GameObject.FindRequired(HeadPath + k);
            }
        });
        Step(() =>
        {
            var games = GamesTran ?? GameObject.FindRequired(GamesPath);
            for (var k = 1; k <= 6; k++)
            {
                var index = k;
                games.FindRequired("game" + k).GetRequiredComponent<Button>().OnClick.AddListener(() => GameBtn(index));
            }
        });
        Step(() => StartLoginRoad());
        Step(() => AttachReview());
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

    /// <summary>Opens game 1 to 6, reusing its screen when it exists.</summary>
    public void GameBtn(int index)
    {
        if (!GameTemplates.TryGetValue(index, out var path))
        {
            return;
        }

        var open = true;
        StaminaGate(ref open);
        if (!open)
        {
            return;
        }

        var app = ChildrenGameApp.Instance;
        Component? live = index switch
        {
            1 => app.picturePuzzle,
            2 => app.idiomFill,
            3 => app.guessRiddle,
            4 => app.encyclopaedia,
            5 => app.poetryRepair,
            _ => app.calculation,
        };
        if (live is IGameScreen screen)
        {
            screen.ShowAgain();
            return;
        }

        var template = ResourceStore.LoadTemplate(path);
        if (template == null || GamePanel == null)
        {
            Log.Error("LoadInstantiateGameObject-error:" + path + "_:template not found");
            return;
        }

        var clone = template.Instantiate(GamePanel);
        var r = clone.Rect;
        r.LocalPosition = Vector3.Zero;
        r.LocalRotation = 0;
        r.LocalScale = Vector3.One;
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        switch (index)
        {
            case 1:
                clone.AddComponent<PicturePuzzle>();
                break;
            case 2:
                clone.AddComponent<IdiomFill>();
                break;
            case 3:
                clone.AddComponent<GuessRiddle>();
                break;
            case 4:
                clone.AddComponent<Encyclopaedia>();
                break;
            case 5:
                clone.AddComponent<PoetryRepair>();
                break;
            default:
                clone.AddComponent<Calculation>();
                break;
        }

        clone.SetActive(true);
    }

    /// <summary>Stores the admitted guest id and starts the ready routine.</summary>
    public void LoadLoginAnim()
    {
        Prefs.SetInt("IsLogin", GameData.Instance.PlayerID);
        StartCoroutine(LoginSliderAnim());
    }

    /// <summary>The ready routine: fill the progress bar, show name and head icon, request the advertisements.</summary>
    public IEnumerator LoginSliderAnim()
    {
        loginBtn?.GameObject.SetActive(false);
        for (var i = 0; i < 100; i++)
        {
            if (slider != null)
            {
                slider.Value += 0.01f;
            }

            yield return new WaitForSeconds(0.01);
        }

        var id = Prefs.GetInt("IsLogin", 0);
        LoginPanel?.SetActive(false);
        if (userName != null)
        {
            userName.Value = "游客" + id;
        }

        var head = Prefs.GetInt("headIndex", 0);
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

    private void LoadSplashAD() => AdDispatcher.Instance.Command("splash_express_load");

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

    partial void StaminaGate(ref bool open);

    partial void StartLoginRoad();

    partial void AttachReview();
}
