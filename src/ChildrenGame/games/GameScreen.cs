using ChildrenGame.Shell.Lobby;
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

    public Button? returnBtn;

    protected override void Awake()
    {
        Register();
        returnBtn = GameObject.Find(ReturnPath)?.GetComponent<Button>();
        if (returnBtn != null)
        {
            // Escape goes back, as the back button does.
            returnBtn.Keys |= ButtonKeys.Escape;
        }
    }

    protected override void Start() => returnBtn?.OnClick.AddListener(() => GameObject.SetActive(false));

    /// <summary>Where the screen's back button sits.</summary>
    protected virtual string ReturnPath => ReturnButtonPath;

    /// <summary>Writes the screen into its registry entry.</summary>
    protected abstract void Register();

    public virtual void ShowAgain() => GameObject.SetActive(true);
}
