using ChildrenGame.Games.Content;

namespace ChildrenGame.Shell.Lobby;

public sealed partial class ChildrenGame
{
    partial void AttachLoaders()
    {
        GameObject.AddComponent<ChildrenLoadImage>();
        GameObject.AddComponent<ChildrenLoadConfig>();
    }
}
