using ChildrenGame.Shell.Lobby;
using Engine.Resources;

namespace ChildrenGame.Shell;

/// <summary>The behaviour components that the game's screen templates carry.</summary>
public static class GameComponents
{
    public static void Register()
    {
        ComponentTypes.Register<ChildrenNotice>();
        ComponentTypes.Register<CommonHintDlg>();
    }
}
