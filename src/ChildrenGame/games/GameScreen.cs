using ChildrenGame.Shell.Lobby;
using Engine.Scene;
using Engine.UI;

namespace ChildrenGame.Games;

/// <summary>
/// What every game screen shares: its back button hides the screen (it is kept for the next visit), and the lobby's
/// next press of the game's button shows it again.
/// </summary>
public abstract class GameScreen : Component, IGameScreen
{
    public Button? returnBtn;

    protected override void Awake()
    {
        Register();
        if (ReturnPath is { } path)
        {
            returnBtn = Bind<Button>(path);
        }
    }

    protected override void Start() => returnBtn?.OnClick.AddListener(() => GameObject.SetActive(false));

    /// <summary>Where the screen's back button sits; null for a screen that leaves in its own way.</summary>
    protected abstract string? ReturnPath { get; }

    /// <summary>Writes the screen into its registry entry.</summary>
    protected abstract void Register();

    public virtual void ShowAgain() => GameObject.SetActive(true);
}
