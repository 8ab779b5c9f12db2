using System.Numerics;
using ChildrenGame.Shell.Lobby;
using ChildrenGame.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace ChildrenGame.Games;

/// <summary>
/// What every game screen shares: the back button at "bg/returnBtn" hides the screen (it is kept for the next visit),
/// and the lobby's next press of the game's button shows it again.
/// </summary>
public abstract class GameScreen : Component, IGameScreen
{
    public const string ReturnButtonPath = "bg/returnBtn";

    /// <summary>What the waiting indicator says while the screen's content is on its way.</summary>
    public const string WaitingText = "马上就好啦";

    public Button? returnBtn;

    // A content request is on its way; the indicator shows while the screen is on show.
    private bool waiting;

    protected override void Awake()
    {
        Register();
        returnBtn = GameObject.Find(ReturnPath)?.GetComponent<Button>();
    }

    protected override void Start() => returnBtn?.OnClick.AddListener(() => GameObject.SetActive(false));

    /// <summary>Where the screen's back button sits.</summary>
    protected virtual string ReturnPath => ReturnButtonPath;

    /// <summary>Writes the screen into its registry entry.</summary>
    protected abstract void Register();

    public virtual void ShowAgain() => GameObject.SetActive(true);

    /// <summary>The screen's content request has started: the waiting indicator shows until <see cref="EndWaiting"/>.</summary>
    protected void BeginWaiting()
    {
        waiting = true;
        if (GameObject.ActiveInHierarchy)
        {
            GameApp.Instance.WaitingHint?.ShowHintText(WaitingText, Vector3.Zero);
        }
    }

    /// <summary>The content request has ended, with content or without.</summary>
    protected void EndWaiting()
    {
        if (!waiting)
        {
            return;
        }

        waiting = false;
        GameApp.Instance.WaitingHint?.CloseHint();
    }

    /// <summary>A request whose routine belongs to the screen dies with it; one run by the lobby's loader goes on.</summary>
    protected virtual bool RequestOutlivesScreen => true;

    protected override void OnEnable()
    {
        if (waiting)
        {
            GameApp.Instance.WaitingHint?.ShowHintText(WaitingText, Vector3.Zero);
        }
    }

    protected override void OnDisable()
    {
        if (!waiting)
        {
            return;
        }

        // The lobby must not keep a waiting text of a screen that is no longer shown.
        GameApp.Instance.WaitingHint?.CloseHint();
        waiting = RequestOutlivesScreen;
    }
}
