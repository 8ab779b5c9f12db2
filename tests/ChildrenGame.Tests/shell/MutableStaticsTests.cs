using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Playroom.Tests.Shell;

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
        // Engine API the game's contracts name.
        ["Engine.Screen.<Orientation>k__BackingField"] = "orientation settings [Screen]",
        ["Engine.Screen.<AutorotateToLandscapeLeft>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToLandscapeRight>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToPortrait>k__BackingField"] = "[Screen]",
        ["Engine.Screen.<AutorotateToPortraitUpsideDown>k__BackingField"] = "[Screen]",
        ["Engine.UI.Button.<ClickSound>k__BackingField"] = "the click sound hook [Button.ClickSound]",
        // Static fields the game's contracts name.
        ["Playroom.Shell.Lobby.ChildrenGame.waitMin"] = "[ChildrenGame.waitTimeIndex]",
        ["Playroom.Shell.Lobby.ChildrenGame.waitTimeIndex"] = "[ChildrenGame.waitTimeIndex]",
        ["Playroom.Shell.Registries.MyTools.type"] = "[MyTools.type]",
        ["Playroom.Media.GameLoad.FilesUrl"] = "[GameLoad.FilesUrl]",
        ["Playroom.Shell.Scheduler.ConcurrentInteger.<Id>k__BackingField"] = "[ConcurrentInteger]",
        // Singletons still on the process, each with its reset.
        ["Playroom.Games.Puzzle.PicturePuzzle.prepared"] = "the pictures decoded beside the lobby",
        ["Playroom.Games.Puzzle.PuzzleHintTables.loading"] = "the hint tables, built once a process",
        ["Playroom.Platform.Http.HttpPolicy.<ContentTimeout>k__BackingField"] = "[HttpPolicy limits]",
        ["Playroom.Platform.Http.HttpPolicy.<PictureTimeout>k__BackingField"] = "[HttpPolicy limits]",
        ["Playroom.Platform.Http.HttpPolicy.<MaxContentBytes>k__BackingField"] = "[HttpPolicy limits]",
        ["Playroom.Platform.Http.HttpPolicy.<MaxPictureBytes>k__BackingField"] = "[HttpPolicy limits]",
        // A store is a server outside the app: its stand-in, and the tokens it issued, outlive a restart of the app.
        ["Playroom.Desktop.LocalServers.<Store>k__BackingField"] = "the store stand-in of the process",
        ["Playroom.Desktop.LocalServers.storeClientId"] = "the client id it serves",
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
        var named = Allowed.Values.Concat(AllowedHolders.Values).SelectMany(v => v.Split('[', ']').Where((_, i) => i % 2 == 1)).Distinct().ToList();
        Assert.All(named, n => Assert.Contains(n, registered));
    }

    // Read-only fields whose object holds state of its own (a registry, a queue, a server): as process-wide as a
    // mutable static, so listed the same way. Fixed tables built once and never changed are listed as such.
    private static readonly Dictionary<string, string> AllowedHolders = new(StringComparer.Ordinal)
    {
        // Fixed tables and serializer contexts: made once, never changed.
        ["Engine.Resources.Bundles.BundleJson.<Default>k__BackingField"] = "fixed",
        ["Engine.Resources.Bundles.BundleJson.<Indented>k__BackingField"] = "fixed",
        ["Engine.Resources.ComponentTypes.Factories"] = "fixed: the component kinds a bundle may name",
        ["Engine.Raylib.FontFileCheck.MinLength"] = "fixed",
        ["Playroom.Games.Review.ReviewJson.<Default>k__BackingField"] = "fixed",
        ["Playroom.Platform.Json.GameJsonContext.<Default>k__BackingField"] = "fixed",
        ["Playroom.Platform.Json.JsonFaults.NarrowIntegers"] = "fixed",
        ["Playroom.Platform.Json.JsonMapping+NoJsonFormFactory.Collections"] = "fixed",
        ["Playroom.Platform.Json.JsonValue.FalseValue"] = "fixed",
        ["Playroom.Platform.Json.JsonValue.TrueValue"] = "fixed",
        // The host bindings: each value is the current host's, the held one serves only while there is no host.
        ["Engine.AppPaths.Folders"] = "host value",
        ["Engine.Hosting.HostServices.Slot"] = "host value",
        ["Engine.Resources.ResourceStore.Resources"] = "host value",
        ["Engine.Storage.Prefs.Current"] = "host value",
        ["Engine.Typography.TextLayout.Current"] = "host value",
        ["Engine.ProcessState.Resets"] = "the reset list itself",
        // Still the process's, each emptied by its reset; these keep two apps from running side by side in one
        // process (the next step towards test classes that run in parallel).
        ["Playroom.Media.Events.GameEventManager.eventTable"] = "[GameEventManager]",
        ["Playroom.Shell.Parents.ProgressBook.meters"] = "the play-time meters running [ProgressBook]",
        ["Playroom.Shell.Parents.ProgressBook.missed"] = "the questions missed this run [ProgressBook]",
        ["Playroom.Platform.ContentServerHost.Server"] = "[ContentServerHost]",
        ["Playroom.Platform.StoreServerHost.Server"] = "the store's in-process handler, served again by each start",
        ["Playroom.Platform.BackOfficeServerHost.Server"] = "the back office's in-process handler, served again by each start",
        ["Playroom.Platform.Http.HttpPolicy.InProcess"] = "the in-process servers by host name, each replaced when served again",
    };

    private static readonly Type[] HolderTypes =
    [
        typeof(Dictionary<,>), typeof(List<>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentBag<>),
    ];

    private static IEnumerable<string> StateHolders()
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
                    var t = field.FieldType;
                    var holder = (t.IsGenericType && HolderTypes.Contains(t.GetGenericTypeDefinition()))
                        || (t.IsClass && t.Assembly == type.Assembly && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t)
                            && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.IsInitOnly));
                    if (field.IsInitOnly && holder)
                    {
                        yield return (type.FullName ?? type.Name) + "." + field.Name;
                    }
                }
            }
        }
    }

    [Fact]
    public void EveryStaticThatHoldsStateIsListed()
    {
        var found = StateHolders().ToHashSet(StringComparer.Ordinal);
        var unknown = found.Where(f => !AllowedHolders.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unknown.Count == 0, "static fields holding state to move onto the host's services (or list here): " + string.Join(", ", unknown));
        var gone = AllowedHolders.Keys.Where(a => !found.Contains(a)).ToList();
        Assert.True(gone.Count == 0, "listed but gone: " + string.Join(", ", gone));
    }
}
