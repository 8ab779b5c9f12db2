/*
 * Awake's first step: puts both loader components on the lobby's own object, before widgets are
 * looked up.
 */
using Playroom.Games.Content;

namespace Playroom.Shell.Lobby;

public sealed partial class ChildrenGame
{
    partial void AttachLoaders()
    {
        GameObject.AddComponent<ChildrenLoadImage>();
        GameObject.AddComponent<ChildrenLoadConfig>();
    }
}
