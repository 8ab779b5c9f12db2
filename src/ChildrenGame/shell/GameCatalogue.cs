using System.Diagnostics.CodeAnalysis;
using Playroom.Games.Arithmetic;
using Playroom.Games.Encyclopaedia;
using Playroom.Games.Hanzi;
using Playroom.Games.Idiom;
using Playroom.Games.Puzzle;
using Playroom.Games.Quiz;
using Playroom.Shell.Registries;
using Engine.Rendering;
using Engine.Scene;

namespace Playroom.Shell;

/// <summary>One of the games: how the lobby opens it and how the record, the review boxes and the corner name it.</summary>
/// <param name="Index">The game's number, from 1.</param>
/// <param name="Name">Its name in the learning record, the review boxes and the content files ("PoetryRepair" …).</param>
/// <param name="Title">What the child and the parent read: the lobby's button, the corner's rows, the review card.</param>
/// <param name="Colour">The colour of its lobby button; the corner's charts use it so they read like the buttons.</param>
/// <param name="Button">Path of its button below the lobby's game grid.</param>
/// <param name="Template">Its screen template.</param>
/// <param name="Screen">The screen's component class, added to a fresh copy of the template.</param>
/// <param name="Live">The screen already open, if any.</param>
/// <param name="CostsStamina">Whether opening it takes a stamina point.</param>
/// <param name="AsksQuestions">Whether it judges answers (counted in the record, missed ones kept for review).</param>
public sealed record CatalogueGame(int Index, string Name, string Title, Color Colour, string Button, string Template,
    [property: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    [param: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    Type Screen, Func<ChildrenGameApp, Component?> Live, bool CostsStamina, bool AsksQuestions)
{
    /// <summary>Adds the screen's component to a fresh copy of the template.</summary>
    public Component Attach(GameObject screen) => screen.AddComponent((Component)Activator.CreateInstance(Screen)!);
}

/// <summary>The game catalogue: the games in the order of the lobby's buttons, the one table every part reads.</summary>
public static class GameCatalogue
{
    public static readonly IReadOnlyList<CatalogueGame> All =
    [
        new(1, "PicturePuzzle", "拼图", Color.Parse("#FF9F43"), "game1", "Prefab/ui/Children/PicturePuzzlePanel", typeof(PicturePuzzle), a => a.picturePuzzle, CostsStamina: true, AsksQuestions: false),
        new(2, "IdiomFill", "成语填空", Color.Parse("#EE5A6F"), "game2", "Prefab/ui/Children/IdiomFillPanel", typeof(IdiomFill), a => a.idiomFill, CostsStamina: true, AsksQuestions: true),
        new(3, "GuessRiddle", "猜谜语", Color.Parse("#A66CFF"), "game3", "Prefab/ui/Children/RiddlePanel", typeof(GuessRiddle), a => a.guessRiddle, CostsStamina: true, AsksQuestions: true),
        new(4, "Encyclopaedia", "小百科", Color.Parse("#2ECC71"), "game4", "Prefab/ui/Children/EncyclopaediaPanel", typeof(Encyclopaedia), a => a.encyclopaedia, CostsStamina: true, AsksQuestions: false),
        new(5, "PoetryRepair", "古诗词", Color.Parse("#4D96FF"), "game5", "Prefab/ui/Children/PoetryPanel", typeof(PoetryRepair), a => a.poetryRepair, CostsStamina: true, AsksQuestions: true),
        new(6, "Calculation", "算一算", Color.Parse("#17C3B2"), "game6", "Prefab/ui/Children/CalculationPanel", typeof(Calculation), a => a.calculation, CostsStamina: true, AsksQuestions: true),
        new(7, "HanziWriting", "写汉字", Color.Parse("#E84393"), "game7", "Prefab/ui/Children/HanziPanel", typeof(HanziWriting), a => a.hanziWriting, CostsStamina: true, AsksQuestions: false),
    ];

    /// <summary>The games that judge answers, in the lobby's order.</summary>
    public static readonly IReadOnlyList<CatalogueGame> QuestionGames = [.. All.Where(g => g.AsksQuestions)];

    /// <summary>The game with that number, or null.</summary>
    public static CatalogueGame? ByIndex(int index) => index >= 1 && index <= All.Count ? All[index - 1] : null;

    /// <summary>The game of that record name, or null.</summary>
    public static CatalogueGame? ByName(string name)
    {
        foreach (var g in All)
        {
            if (g.Name == name)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The title of the game of that record name; the name itself for one no game has.</summary>
    public static string TitleOf(string name) => ByName(name)?.Title ?? name;
}
