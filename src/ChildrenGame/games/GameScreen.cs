using System.Numerics;
using Playroom.Shell.Lobby;
using Playroom.Shell.Parents;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Games;

/// <summary>
/// What every game screen shares: its back button hides the screen (it is kept for the next visit), and the lobby's
/// next press of the game's button shows it again.
/// </summary>
public abstract class GameScreen : Component, IGameScreen
{
    /// <summary>What the waiting indicator says while the screen's content is on its way.</summary>
    public const string WaitingText = "马上就好啦";

    public Button? returnBtn;

    /// <summary>The moment after a right answer, before the next question.</summary>
    public Celebration Celebration { get; } = new();

    // The child has begun the question or board on show and not finished it.
    private bool roundOpen;

    // A content request is on its way; the indicator shows while the screen is on show.
    private bool waiting;
    private bool showingHint;

    protected override void Awake()
    {
        Celebration.Ended = RoundEnded;
        Register();
        GameObject.AddComponent<PlayTimeMeter>().Game = GetType().Name;
        if (ReturnPath is { } path && Bind<Button>(path) is { } back)
        {
            // Escape goes back, as the back button does.
            returnBtn = back;
            returnBtn.Keys |= ButtonKeys.Escape;
        }
    }

    protected override void Start()
    {
        returnBtn?.OnClick.AddListener(() => GameObject.SetActive(false));
        HowToPlay.Attach(this);
    }

    /// <summary>Where the screen's back button sits; null for a screen that leaves in its own way.</summary>
    protected abstract string? ReturnPath { get; }

    /// <summary>Writes the screen into its registry entry.</summary>
    protected abstract void Register();

    public virtual void ShowAgain() => GameObject.SetActive(true);

    /// <summary>The learning record was cleared: the screen's position in its list goes back to the start.</summary>
    public virtual void RestartFromFirst()
    {
    }

    /// <summary>
    /// True while the child is in the middle of a question or board: the day's play limit waits for its end rather
    /// than take the screen away mid-move.
    /// </summary>
    public virtual bool MidRound => roundOpen;

    /// <summary>The child has begun the question or board on show (a choice, a digit, a wrong answer).</summary>
    protected void RoundBegun() => roundOpen = true;

    /// <summary>The question or board is over: a limit reached meanwhile ends play now.</summary>
    protected void RoundEnded()
    {
        roundOpen = false;
        ParentsCornerOpener.Current?.CheckLimit();
    }

    /// <summary>Where on the screen the waiting indicator sits, clear of the screen's own placeholder text.</summary>
    protected virtual Vector3 WaitingPosition => Vector3.Zero;

    /// <summary>The screen's content request has started: the waiting indicator shows until <see cref="EndWaiting"/>.</summary>
    protected void BeginWaiting()
    {
        waiting = true;
        if (GameObject.ActiveInHierarchy)
        {
            ShowHint();
        }
    }

    /// <summary>The content request has ended, with content or without.</summary>
    protected void EndWaiting()
    {
        waiting = false;
        HideHint();
    }

    /// <summary>A request whose routine belongs to the screen dies with it; one run by the lobby's loader goes on.</summary>
    protected virtual bool RequestOutlivesScreen => true;

    protected override void OnEnable()
    {
        if (waiting)
        {
            ShowHint();
        }
    }

    protected override void OnDisable()
    {
        // A screen left during a right answer's moment comes back with the next question.
        Celebration.Finish();

        // The lobby must not keep a waiting text of a screen that is no longer shown.
        HideHint();
        waiting = waiting && RequestOutlivesScreen;
    }

    private void ShowHint()
    {
        if (GameApp.Instance.WaitingHint is { } hint)
        {
            hint.ShowHintText(WaitingText, WaitingPosition);
            showingHint = true;
        }
    }

    // Only the screen whose text is on show takes it away: one indicator serves every screen.
    private void HideHint()
    {
        if (!showingHint)
        {
            return;
        }

        showingHint = false;
        GameApp.Instance.WaitingHint?.CloseHint();
    }
}
