using System.Numerics;
using BenchmarkDotNet.Attributes;
using BundleBuilder;
using Playroom.Media;
using Playroom.Shell;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Resources.Bundles;
using Engine.Scene;
using Engine.Storage;
using Engine.Time;
using Playroom.Desktop;

namespace Bench;

/// <summary>
/// The bundle loader over bundles made by our builder: opening the manifest; a template bundle with three picture
/// dependencies opened and cloned from a fresh cache (cold) and again from the warm cache; a chain of 100 bundles
/// opened from its head. One headless lobby frame is measured beside them as the yardstick for a warm clone.
/// </summary>
[MemoryDiagnoser]
public class BundleBenchmarks
{
    private const string Panel = """
        { "name": "Panel", "anchors": "center", "size": [600, 400], "image": { "color": "#FFF8EE", "radius": 40 }, "children": [
          { "name": "a", "anchors": "left", "size": [128, 128], "image": { "sprite": "Pics/A" } },
          { "name": "b", "anchors": "center", "size": [128, 128], "image": { "sprite": "Pics/B" } },
          { "name": "c", "anchors": "right", "size": [128, 128], "image": { "sprite": "Pics/C" } },
          { "name": "label", "anchors": "bottom", "size": [500, 60], "text": { "value": "马上就好啦" } } ] }
        """;

    private readonly MemoryLogSink log = new();
    private string root = string.Empty;
    private GameLoad load = null!;
    private GameLoad installed = null!;
    private GameObject parent = null!;
    private HeadlessHost lobby = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        Log.SetSinks(log);
        root = Directory.CreateTempSubdirectory("bundle-bench-").FullName;
        AppPaths.PersistentDataPath = Path.Combine(root, "data");
        var resources = Path.Combine(root, "resources");
        Directory.CreateDirectory(Path.Combine(resources, "Pics"));
        Directory.CreateDirectory(Path.Combine(resources, "ui"));
        foreach (var (name, c) in new[] { ("A", new Color(240, 90, 70)), ("B", new Color(80, 180, 90)), ("C", new Color(70, 120, 230)) })
        {
            var t = new Texture2D(128, 128);
            var px = new byte[128 * 128 * 4];
            for (var i = 0; i < px.Length; i += 4)
            {
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, (byte)255);
            }

            t.SetPixels(px);
            File.WriteAllBytes(Path.Combine(resources, "Pics", name + ".png"), t.EncodeToPng());
        }

        File.WriteAllText(Path.Combine(resources, "ui", "Panel.json"), Panel);
        var plan = ResourcePlanner.Plan(resources, w => throw new InvalidOperationException(w)).ToList();

        // The chain: c0 needs c1, which needs c2, … up to c99.
        for (var i = 0; i < 100; i++)
        {
            plan.Add(new PlannedBundle($"prefab/chain/c{i}.assetbundle", [new BundleAsset($"c{i}", AssetKind.Text, [(byte)i])], i < 99 ? [$"prefab/chain/c{i + 1}.assetbundle"] : []));
        }

        GameData.Instance.IsUseStreamAssetZip = true;
        load = new GameObject("loader").AddComponent<GameLoad>();
        load.InitPath();
        BundleSet.Write(load.localpath, plan);
        load.Initialize(true);
        parent = new GameObject("parent");
        if (load.CloneSceneObjectBundle("ui/Panel", parent, Vector3.Zero, true)?.FindRequired("c").GetComponent<Engine.UI.Image>()?.Sprite == null)
        {
            throw new InvalidOperationException("The template bundle did not clone with its pictures: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
        }

        // The yardstick: the real lobby on the headless host, its notice scrolling.
        lobby = new HeadlessHost(new ManualClock(new DateTime(2026, 12, 23, 1, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc));
        GameComposition.Compose(lobby, new AppSettings { ["AdSplashSeconds"] = "0" }, new GameRun(Directory.CreateTempSubdirectory("cg-bench-").FullName, new MemoryKeyValueStore()));
        GameComposition.Start(lobby);
        lobby.Step(120);
        load = new GameObject("bench loader").AddComponent<GameLoad>();
        load.Initialize(true);
        load.CloneSceneObjectBundle("ui/Panel", parent, Vector3.Zero, true);

        installed = new GameObject("installed loader").AddComponent<GameLoad>();
        InitializeInstalledBundles();
        if (installed.manifest == null)
        {
            throw new InvalidOperationException("The installed bundles did not open: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
        }

        // Initialize logs a line on every call; measured runs must not pile them up.
        Log.SetSinks(new Discard());
    }

    private sealed class Discard : ILogSink
    {
        public void Write(LogLevel level, DateTime localTime, string message)
        {
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    /// <summary>The manifest of this set: 105 bundles, about 5,000 dependency names (the chain's lists are complete).</summary>
    [Benchmark]
    public void Initialize() => load.Initialize(true);

    /// <summary>The manifest of the bundles the program ships with (beside the benchmark program).</summary>
    [Benchmark]
    public void InitializeInstalledBundles()
    {
        GameData.Instance.IsUseStreamAssetZip = false;
        installed.Initialize(true);
        GameData.Instance.IsUseStreamAssetZip = true;
    }

    [Benchmark]
    public GameObject? ColdOpenAndClone()
    {
        load.Initialize(true);
        var clone = load.CloneSceneObjectBundle("ui/Panel", parent, Vector3.Zero, true);
        clone?.Destroy();
        return clone;
    }

    [Benchmark]
    public GameObject? WarmClone()
    {
        var clone = load.CloneSceneObjectBundle("ui/Panel", parent, Vector3.Zero, true);
        clone?.Destroy();
        return clone;
    }

    [Benchmark]
    public AssetBundle? ChainOf100()
    {
        load.Initialize(true);
        return load.LoadAssetBundle("prefab/chain/c0.assetbundle", false);
    }

    [Benchmark]
    public void LobbyFrame() => lobby.Step();
}
