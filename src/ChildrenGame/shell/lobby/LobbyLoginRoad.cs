namespace ChildrenGame.Shell.Lobby;

public sealed partial class ChildrenGame
{
    // Until the store login exists the lobby is ready at once.
    partial void StartLoginRoad() => StartCoroutine(LoginSliderAnim());
}
