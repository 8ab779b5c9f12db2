using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Playroom.Tests.Shell;

/// <summary>
/// Process-wide state is kept to what must be process-wide: the current host, the log, and the few static fields the
/// game's contracts name. Everything else lives on the host's services. A new mutable static fails here until it is
/// either moved there or added below with the reset that gives the next app a fresh one.
/// </summary>
public sealed class MutableStaticsTests : OwnProcessTest
{
    // Each with why it is process-wide; every one is put back by ProcessState.Reset (the reset's name in brackets).
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Engine.HostValue`1.fromHost"] = "where hosts keep each value, bound once by the host type",
        ["Engine.HostValue`1.toHost"] = "the same binding's setter",
        ["Engine.Rendering.SceneRenderer.onTop"] = "the walk's per-thread scratch list, empty between frames",
        ["Engine.Raylib.RaylibFonts.oneBytePages"] = "what the process's GL library can do [RaylibFonts one-byte pages]",
        ["Engine.Raylib.X11WindowGuard.<ConnectionLost>k__BackingField"] = "Xlib's error handlers are the process's: what the one for a lost display runs",
        ["Engine.Raylib.X11WindowGuard.errorsLogged"] = "how many ignored X errors the process's handler has logged",
        // A cache of what never changes.
        ["Playroom.Games.Puzzle.PuzzleHintTables.loading"] = "the hint tables, built once a process",
    };

    // State the contracts name as statics, scoped to the async flow when a test run keeps hosts side by side (one
    // process's in the program), each with its reset; a new one is listed here too.
    private static readonly Dictionary<string, string> FlowScoped = new(StringComparer.Ordinal)
    {
        ["Engine.Hosting.GameHost.CurrentHost"] = "the current host [GameHost]",
        ["Engine.Time.Clock.Detached"] = "the clock before any host exists [Clock]",
        ["Engine.EngineLoop.CurrentLoop"] = "its frame loop [EngineLoop]",
        ["Engine.Logging.Log.Sinks"] = "where lines go; outlives the flow's hosts [Log sinks]",
        ["Engine.Screen.OrientationValue"] = "[Screen]",
        ["Engine.Screen.Rotations"] = "[Screen]",
        ["Engine.UI.Button.Click"] = "the click sound hook [Button.ClickSound]",
        ["Playroom.Shell.Lobby.ChildrenGame.Wait"] = "waitMin and waitTimeIndex [ChildrenGame.waitTimeIndex]",
        ["Playroom.Shell.Registries.MyTools.Type"] = "[MyTools.type]",
        ["Playroom.Media.GameLoad.Files"] = "[GameLoad.FilesUrl]",
        ["Playroom.Shell.Scheduler.ConcurrentInteger.Last"] = "[ConcurrentInteger]",
        ["Playroom.Games.Puzzle.PicturePuzzle.Prepared"] = "the tiles cut beside the lobby [PicturePuzzle prepared tiles]",
        ["Playroom.Media.Events.GameEventManager.Table"] = "[GameEventManager]",
        ["Playroom.Shell.Parents.ProgressBook.Run"] = "the open misses and play-time meters [ProgressBook]",
        ["Playroom.Platform.Http.HttpPolicy.Limits"] = "[HttpPolicy limits]",
        // Servers outside the app: they, and the tokens the store issued, outlive the app's restarts in their flow.
        ["Playroom.Platform.Http.HttpPolicy.Served"] = "the in-process servers by host name, each replaced when served again",
        ["Playroom.Platform.ContentServerHost.Servers"] = "[ContentServerHost]",
        ["Playroom.Platform.StoreServerHost.Servers"] = "the store's handler, served again by each start",
        ["Playroom.Platform.BackOfficeServerHost.Servers"] = "the back office's handler, served again by each start",
        ["Playroom.Desktop.LocalServers.Stores"] = "the store stand-in and its client id",
        ["Playroom.Desktop.LocalServers.BackOffices"] = "the back-office stand-in",
    };

    // Every static field our assemblies declare, with its type's name (compiler-made types left out).
    private static IEnumerable<(string Name, FieldInfo Field, Type Owner)> StaticFields()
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
                    yield return ((type.FullName ?? type.Name) + "." + field.Name, field, type);
                }
            }
        }
    }

    private static IEnumerable<string> MutableStatics() =>
        StaticFields().Where(f => !f.Field.IsLiteral && !f.Field.IsInitOnly).Select(f => f.Name);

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
        var named = Allowed.Values.Concat(AllowedHolders.Values).Concat(FlowScoped.Values).SelectMany(v => v.Split('[', ']').Where((_, i) => i % 2 == 1)).Distinct().ToList();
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
    };

    private static readonly Type[] HolderTypes =
    [
        typeof(Dictionary<,>), typeof(List<>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentBag<>),
    ];

    private static IEnumerable<string> StateHolders()
    {
        foreach (var (name, field, type) in StaticFields().Where(f => f.Field.IsInitOnly))
        {
            var t = field.FieldType;

            // Scoped to the async flow when tests run hosts side by side: listed on their own.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Ambient<>))
            {
                yield return "flow:" + name;
                continue;
            }

            var holder = (t.IsGenericType && (HolderTypes.Contains(t.GetGenericTypeDefinition()) || t.GetGenericTypeDefinition().Name == "HostValue`1"))
                || (t.IsClass && t.Assembly == type.Assembly && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t)
                    && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.IsInitOnly));
            if (holder)
            {
                yield return name;
            }
        }
    }

    [Fact]
    public void EveryStaticThatHoldsStateIsListed()
    {
        var all = StateHolders().ToList();
        foreach (var (found, listed) in new[]
        {
            (all.Where(f => !f.StartsWith("flow:", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal), AllowedHolders),
            (all.Where(f => f.StartsWith("flow:", StringComparison.Ordinal)).Select(f => f[5..]).ToHashSet(StringComparer.Ordinal), FlowScoped),
        })
        {
            var unknown = found.Where(f => !listed.ContainsKey(f)).Order(StringComparer.Ordinal).ToList();
            Assert.True(unknown.Count == 0, "static fields holding state to move onto the host's services (or list here): " + string.Join(", ", unknown));
            var gone = listed.Keys.Where(a => !found.Contains(a)).ToList();
            Assert.True(gone.Count == 0, "listed but gone: " + string.Join(", ", gone));
        }
    }
}
