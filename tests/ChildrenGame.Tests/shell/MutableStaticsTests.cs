using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace ChildrenGame.Tests.Shell;

/// <summary>
/// Process-wide state is kept to what must be process-wide: the current host, the log, and the few static fields the
/// game's contracts name. Everything else lives on the host's services. A new mutable static fails here until it is
/// either moved there or added below with the reset that gives the next app a fresh one.
/// </summary>
public sealed class MutableStaticsTests
{
    // Each with why it is process-wide; every one is put back by ProcessState.Reset (the reset's name in brackets).
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        // The roots every facade reads [GameHost, EngineLoop, Clock].
        ["Engine.Hosting.GameHost.<Current>k__BackingField"] = "the host of this process",
        ["Engine.EngineLoop.<Current>k__BackingField"] = "the frame loop of that host",
        ["Engine.Time.Clock.detached"] = "the clock before any host exists",
        ["Engine.HostValue`1.fromHost"] = "where hosts keep each value, bound once by the host type",
        ["Engine.HostValue`1.toHost"] = "the same binding's setter",
        ["Engine.Logging.Log.sinks"] = "the log is the process's, as its console is [Log sinks]",
        ["Engine.Rendering.SceneRenderer.onTop"] = "the walk's per-thread scratch list, empty between frames",
        ["Engine.Raylib.RaylibFonts.oneBytePages"] = "what the process's GL library can do [RaylibFonts one-byte pages]",
        ["Engine.Raylib.X11WindowGuard.<ConnectionLost>k__BackingField"] = "Xlib's error handlers are the process's: what the one for a lost display runs",
        ["Engine.Raylib.X11WindowGuard.errorsLogged"] = "how many ignored X errors the process's handler has logged",
        // Engine API the game's contracts name.
        ["Engine.Screen.<Orientation>k__BackingField"] = "orientation settings [Screen]",
        ["Engine.Screen.<AutorotateToLandscapeLeft>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToLandscapeRight>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToPortrait>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToPortraitUpsideDown>k__BackingField"] = "[Screen]",
        ["Engine.UI.Button.<ClickSound>k__BackingField"] = "the click sound hook [Button.ClickSound]",
        // Static fields the game's contracts name.
        ["ChildrenGame.Shell.Lobby.ChildrenGame.waitMin"] = "[ChildrenGame.waitTimeIndex]",
        ["ChildrenGame.Shell.Lobby.ChildrenGame.waitTimeIndex"] = "[ChildrenGame.waitTimeIndex]",
        ["ChildrenGame.Shell.Registries.MyTools.type"] = "[MyTools.type]",
        ["ChildrenGame.Media.GameLoad.FilesUrl"] = "[GameLoad.FilesUrl]",
        ["ChildrenGame.Shell.Scheduler.ConcurrentInteger.<Id>k__BackingField"] = "[ConcurrentInteger]",
        // Singletons still on the process, each with its reset.
        ["ChildrenGame.Games.Puzzle.PicturePuzzle.prepared"] = "the pictures decoded beside the lobby",
        ["ChildrenGame.Games.Puzzle.PuzzleHintTables.loading"] = "the hint tables, built once a process",
        ["ChildrenGame.Platform.Http.HttpPolicy.<ContentTimeout>k__BackingField"] = "[HttpPolicy limits]",
        ["ChildrenGame.Platform.Http.HttpPolicy.<PictureTimeout>k__BackingField"] = "[HttpPolicy limits]",
        ["ChildrenGame.Platform.Http.HttpPolicy.<MaxContentBytes>k__BackingField"] = "[HttpPolicy limits]",
        ["ChildrenGame.Platform.Http.HttpPolicy.<MaxPictureBytes>k__BackingField"] = "[HttpPolicy limits]",
        // A store is a server outside the app: its stand-in, and the tokens it issued, outlive a restart of the app.
        ["ChildrenGame.Desktop.LocalServers.<Store>k__BackingField"] = "the store stand-in of the process",
        ["ChildrenGame.Desktop.LocalServers.storeClientId"] = "the client id it serves",
    };

    private static IEnumerable<string> MutableStatics()
    {
        foreach (var name in new[] { "Engine", "Engine.Raylib", "ChildrenGame.Core", "ChildrenGame", "ContentServer.Core" })
        {
            foreach (var type in Assembly.Load(name).GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.IsLiteral && !field.IsInitOnly)
                    {
                        yield return (type.FullName ?? type.Name) + "." + field.Name;
                    }
                }
            }
        }
    }

    [Fact]
    public void EveryMutableStaticIsOneThatMustBeProcessWide()
    {
        var found = MutableStatics().ToHashSet(StringComparer.Ordinal);
        var unknown = found.Where(f => !Allowed.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unknown.Count == 0, "mutable statics to move onto the host's services (or list here with their reset): " + string.Join(", ", unknown));

        // A listed one that no longer exists is taken off, so the list stays the true inventory.
        var gone = Allowed.Keys.Where(a => !found.Contains(a)).ToList();
        Assert.True(gone.Count == 0, "listed but gone: " + string.Join(", ", gone));
    }

    [Fact]
    public void EveryListedResetIsRegisteredOnceTheTypesAreInUse()
    {
        foreach (var name in new[] { "Engine", "Engine.Raylib", "ChildrenGame.Core" })
        {
            foreach (var type in Assembly.Load(name).GetTypes().Where(t => t.TypeInitializer != null && !t.ContainsGenericParameters))
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }

        var registered = ProcessState.Registered;
        var named = Allowed.Values.SelectMany(v => v.Split('[', ']').Where((_, i) => i % 2 == 1)).Distinct().ToList();
        Assert.All(named, n => Assert.Contains(n, registered));
    }
}
