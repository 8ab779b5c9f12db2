using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>"休息一下吧": covers the lobby and its games once today's play has reached the parents' limit.</summary>
public sealed class RestScreen : Component
{
    public const string TitlePath = "card/title";
    public const string ParentButtonPath = "parentBtn";
    public const string Title = "休息一下吧";

    /// <summary>Runs when the parent button is pressed (the opener puts the gate in front).</summary>
    public Action? ParentPressed { get; set; }

    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Awake() =>
        Bind<Button>(ParentButtonPath)?.OnClick.AddListener(() => ParentPressed?.Invoke());

    public void Show()
    {
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
