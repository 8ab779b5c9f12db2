using System.Diagnostics.CodeAnalysis;
using ChildrenGame.Games.Arithmetic;
using ChildrenGame.Games.Encyclopaedia;
using ChildrenGame.Games.Idiom;
using ChildrenGame.Games.Puzzle;
using ChildrenGame.Games.Quiz;
using ChildrenGame.Shell.Registries;
using Engine.Scene;

namespace ChildrenGame.Shell.Lobby;

/// <summary>One of the six games as the lobby opens it.</summary>
/// <param name="Index">The game's number, 1 to 6.</param>
/// <param name="Button">Path of its button below the lobby's game grid.</param>
/// <param name="Template">Its screen template.</param>
/// <param name="Screen">The screen's component class, added to a fresh copy of the template.</param>
/// <param name="Live">The screen already open, if any.</param>
/// <param name="CostsStamina">Whether opening it takes a stamina point.</param>
public sealed record LobbyGame(int Index, string Button, string Template,
    [property: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    [param: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    Type Screen, Func<ChildrenGameApp, Component?> Live, bool CostsStamina)
{
    /// <summary>Adds the screen's component to a fresh copy of the template.</summary>
    public Component Attach(GameObject screen) => screen.AddComponent((Component)Activator.CreateInstance(Screen)!);
}

/// <summary>The lobby's six games, in the order of their buttons.</summary>
public static class LobbyGames
{
    public static readonly IReadOnlyList<LobbyGame> All =
    [
        new(1, "game1", "Prefab/ui/Children/PicturePuzzlePanel", typeof(PicturePuzzle), a => a.picturePuzzle, CostsStamina: true),
        new(2, "game2", "Prefab/ui/Children/IdiomFillPanel", typeof(IdiomFill), a => a.idiomFill, CostsStamina: true),
        new(3, "game3", "Prefab/ui/Children/RiddlePanel", typeof(GuessRiddle), a => a.guessRiddle, CostsStamina: true),
        new(4, "game4", "Prefab/ui/Children/EncyclopaediaPanel", typeof(Encyclopaedia), a => a.encyclopaedia, CostsStamina: true),
        new(5, "game5", "Prefab/ui/Children/PoetryPanel", typeof(PoetryRepair), a => a.poetryRepair, CostsStamina: true),
        new(6, "game6", "Prefab/ui/Children/CalculationPanel", typeof(Calculation), a => a.calculation, CostsStamina: true),
    ];

    /// <summary>The game with that number, or null.</summary>
    public static LobbyGame? ByIndex(int index) => index >= 1 && index <= All.Count ? All[index - 1] : null;
}
