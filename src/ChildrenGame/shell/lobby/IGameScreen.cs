namespace Playroom.Shell.Lobby;

/// <summary>A game screen the lobby shows again instead of creating a second one.</summary>
public interface IGameScreen
{
    void ShowAgain();
}
