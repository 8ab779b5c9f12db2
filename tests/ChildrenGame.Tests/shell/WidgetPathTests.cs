/*
 * Compares the path constants declared by screen classes with the node trees of their templates,
 * so a renamed node fails a test. Screens() yields rows of a template, a start node and a class;
 * the theory loads the template, collects the constants by reflection and looks each one up from
 * that node. The other two tests cover the lobby notice, which is found by its component, and the
 * error lines a component logs when its children are missing. The harness is built but not started
 * here, as no running game is needed.
 */
using System.Reflection;
using Playroom.Games.Puzzle;
using Playroom.Shell;
using Playroom.Shell.Lobby;
using Engine.Resources;
using Engine.Scene;

namespace Playroom.Tests.Shell;

/// <summary>Every child path a screen declares exists in the template it runs on.</summary>
public sealed class WidgetPathTests : OwnProcessTest
{
    private const string Lobby = "Prefab/ui/Children/ChildrenGame";

    public static TheoryData<string, string, Type> Screens()
    {
        // The second value is the node from which the class's paths are looked up; an empty one
        // means the template's root.
        var rows = new TheoryData<string, string, Type>
        {
            { Lobby, string.Empty, typeof(global::Playroom.Shell.Lobby.ChildrenGame) },
            { Lobby, global::Playroom.Shell.Lobby.ChildrenGame.ToastHostPath, typeof(ChildrenHintPanel) },
            { Lobby, global::Playroom.Shell.Lobby.ChildrenGame.PopupHostPath, typeof(ChildrenPopupPanel) },
            { Lobby, "bg/YinSiPanel", typeof(YinSiPanel) },
            { GameCatalogue.ByIndex(1)!.Template, PicturePuzzle.ChooserPath, typeof(PictureItem) },
            { PicturePuzzle.FinishTemplate, string.Empty, typeof(PicturePuzzle.FinishPaths) },
            { global::Playroom.Shell.Parents.ParentsCornerOpener.GateTemplate, string.Empty, typeof(global::Playroom.Shell.Parents.ParentGate) },
            { global::Playroom.Shell.Parents.ParentsCornerOpener.CornerTemplate, string.Empty, typeof(global::Playroom.Shell.Parents.ParentsCorner) },
            { global::Playroom.Shell.Parents.ParentsCornerOpener.RestTemplate, string.Empty, typeof(global::Playroom.Shell.Parents.RestScreen) },
        };
        // Catalogue games come from the table itself, so a new entry is checked without another
        // row above.
        foreach (var game in GameCatalogue.All)
        {
            rows.Add(game.Template, string.Empty, game.Screen);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryDeclaredPathExistsInTheScreensTemplate(string template, string node, Type screen)
    {
        using var game = new GameHarness();
        GameComponents.Register();
        var root = ResourceStore.LoadTemplate(template);
        Assert.NotNull(root);
        var at = node.Length == 0 ? root : root.Find(node);
        Assert.True(at != null, $"{template} has no node {node} for {screen.Name}");
        // Takes public string constants, inherited ones included, whose names end in "Path". A
        // path kept in a readonly field or built by a method is not seen, so it goes unchecked.
        var paths = screen.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string) && f.Name.EndsWith("Path", StringComparison.Ordinal))
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();
        // A class whose constants were renamed or made private would otherwise pass with nothing
        // compared.
        Assert.NotEmpty(paths);
        // Missing paths are gathered first, so one failure names them all for this screen.
        var missing = paths.Where(p => at.Find(p.Value) == null).Select(p => $"{screen.Name}.{p.Name} = \"{p.Value}\"").ToList();
        Assert.True(missing.Count == 0, $"{template}: no such child for " + string.Join(", ", missing));
    }

    [Fact]
    public void ThereIsANoticeInTheLobbyAndItsPathsExist()
    {
        using var game = new GameHarness();
        GameComponents.Register();
        var root = ResourceStore.LoadTemplate(Lobby)!;
        // Single fails on no notice and on two. Inactive nodes are searched too, so a notice that
        // is hidden in the template still counts.
        var notice = root.GetComponentsInChildren<ChildrenNotice>(includeInactive: true).Single().GameObject;
        Assert.NotNull(notice.Find(ChildrenNotice.BackgroundPath));
        Assert.NotNull(notice.Find(ChildrenNotice.NoticeTextPath));
    }

    [Fact]
    public void AMissingWidgetIsOneErrorLineNamingTheScreenAndThePath()
    {
        using var game = new GameHarness();
        var screen = new GameObject("Broken");
        // Adding the component to a bare object is enough to make it look for its children,
        // without a frame being stepped.
        screen.AddComponent<ChildrenPopupPanel>();
        var errors = game.LogSink.Lines.Where(l => l.Level == Engine.Logging.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("ChildrenPopupPanel: no child at 'bg/hint' under 'Broken'", errors);
    }
}
