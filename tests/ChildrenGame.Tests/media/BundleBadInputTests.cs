/*
 * Builds a small valid bundle folder with BundleFixture, spoils one part of it and checks what the
 * loader returns and logs. The spoiled part is a bundle file, an asset inside an intact bundle, a
 * resource path or the manifest of dependencies. Zip, DeclareSize and Index make the damaged
 * archives byte by byte, while BundleFormat.Write makes well-formed ones around bad content.
 * f.Build comes first in the loader tests, because the damage is laid over its output. The last
 * test leaves the loader out and checks the builder's own ordering of dependencies.
 */
using System.IO.Compression;
using System.Text;
using BundleBuilder;
using Engine.Logging;
using Engine.Resources.Bundles;

namespace Playroom.Tests.Media;

/// <summary>Damaged, hostile or inconsistent bundle folders: each gives a clear line and none, never a crash or a hang.</summary>
public sealed class BundleBadInputTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The one good asset, which several tests load after the damage to show that the loader still
    /// works.
    /// </summary>
    private readonly BundleFixture f = new BundleFixture().With("Texts/Hello.txt", "你好");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The file that the resource name "bad" leads to.
    /// </summary>
    private string BadFile => Path.Combine(f.Folder, "prefab/bad.assetbundle");

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        // The archive writes its central directory when disposed, so the inner block must end
        // before the bytes are taken. leaveOpen keeps the stream usable after that.
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }

        return ms.ToArray();
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Rewrites the uncompressed size that the archive declares for every entry named <paramref name="name"/>.</summary>
    private static byte[] DeclareSize(byte[] zip, string name, uint size)
    {
        // Works on a copy, so the caller's array stays as it was.
        var bytes = (byte[])zip.Clone();
        var nameBytes = Utf8(name);
        // Looks for header signatures at every byte offset. 46 is the fixed length of a central
        // header, the longer of the two kinds, so the fixed fields read below stay inside the
        // array.
        for (var i = 0; i + 46 < bytes.Length; i++)
        {
            var central = BitConverter.ToUInt32(bytes, i) == 0x02014b50;
            var local = BitConverter.ToUInt32(bytes, i) == 0x04034b50;
            if (!central && !local)
            {
                continue;
            }

            // The two ZIP headers hold the same fields at different offsets. In a central header
            // the name length is at 28, the uncompressed size at 24 and the name at 46; in a local
            // one they are at 26, 22 and 30.
            var nameAt = central ? 46 : 30;
            var nameLength = BitConverter.ToUInt16(bytes, i + (central ? 28 : 26));
            if (nameLength == nameBytes.Length && bytes.AsSpan(i + nameAt, nameLength).SequenceEqual(nameBytes))
            {
                // Done for both headers of an entry, so the false size is the same wherever a
                // reader takes it from.
                BitConverter.GetBytes(size).CopyTo(bytes, i + (central ? 24 : 22));
            }
        }

        return bytes;
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal, so Index("bad", "text") gives {"bad":
    /// "text"}.
    /// </summary>
    private static byte[] Index(string name, string kind) => Utf8($$"""{"{{name}}": "{{kind}}"}""");

    /// <summary>
    /// Pairs the kind of damage with a piece of the log line that has to name it.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "is damaged" },
        { "garbage", "is damaged" },
        { "truncated", "is damaged" },
        { "climbs out", "leaves the bundle" },
        { "absolute entry", "leaves the bundle" },
        { "huge declared size", "over the limit" },
        { "no index", "no index of its assets" },
        { "index not JSON", "its index is not a JSON map" },
        { "index names a missing asset", "which it does not hold" },
        { "unknown kind", "unknown kind" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedBundleFileGivesItsReasonAndNoneAndIsNotOpenedAgain(string damage, string line)
    {
        var load = f.Build();
        // Half of a real bundle serves as the truncated case: the central directory stands at the
        // end of a ZIP file, so it is lost.
        var good = File.ReadAllBytes(Path.Combine(f.Folder, "prefab/texts/hello.assetbundle"));
        Directory.CreateDirectory(Path.GetDirectoryName(BadFile)!);
        File.WriteAllBytes(BadFile, damage switch
        {
            "empty" => [],
            "garbage" => Utf8(new string('x', 300)),
            "truncated" => good[..(good.Length / 2)],
            "climbs out" => Zip((BundleFormat.IndexEntry, Index("../evil", "text")), ("../evil", Utf8("boo"))),
            "absolute entry" => Zip((BundleFormat.IndexEntry, Index("bad", "text")), ("bad", Utf8("ok")), ("/etc/evil", Utf8("boo"))),
            "huge declared size" => DeclareSize(Zip((BundleFormat.IndexEntry, Index("bad", "text")), ("bad", Utf8("small"))), "bad", 0x7FFFFFFF),
            "no index" => Zip(("bad", Utf8("hi"))),
            "index not JSON" => Zip((BundleFormat.IndexEntry, Utf8("{nope")), ("bad", Utf8("hi"))),
            "index names a missing asset" => Zip((BundleFormat.IndexEntry, Index("other", "text")), ("bad", Utf8("hi"))),
            _ => Zip((BundleFormat.IndexEntry, Index("bad", "script")), ("bad", Utf8("hi"))),
        });

        // Loaded twice on purpose. The counts of one below show that the failure is remembered and
        // the file is not opened and reported again.
        Assert.Null(load.LoadTextAssetBundle("bad"));
        Assert.Null(load.LoadTextAssetBundle("bad"));
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, line));
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, "Bundle file " + load.localpath + "prefab/bad.assetbundle is damaged"));
        Assert.Equal("你好", load.LoadTextAssetBundle("Texts/Hello")?.Text);
    }

    [Fact]
    public void AnEntryHoldingMoreThanItDeclaresIsReadNoFurtherThanItsDeclaredSize()
    {
        var load = f.Build();
        // Ten million zero bytes pack into a small file, while the headers admit to only 10.
        File.WriteAllBytes(BadFile, DeclareSize(Zip((BundleFormat.IndexEntry, Index("bad", "text")), ("bad", new byte[10_000_000])), "bad", 10));
        var asset = load.LoadTextAssetBundle("bad");

        // Either the surplus is never read, or reading it is refused as damage: never ten megabytes.
        Assert.True(asset == null ? f.Game.LogSink.Contains(LogLevel.Error, "is damaged") : asset.Bytes.Length == 10);
    }

    /// <summary>
    /// The first value chooses the load call, the second is the kind written into the bundle, and
    /// the third is the content that cannot be used.
    /// </summary>
    public static TheoryData<string, string, byte[]> DamagedAssets => new()
    {
        { "picture", AssetKind.Texture, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "picture", AssetKind.Texture, Utf8("not a picture at all") },
        { "template", AssetKind.Template, Utf8("{ \"name\": \"x\", \"children\": [") },
        { "template", AssetKind.Template, Utf8("{ \"name\": \"x\", \"components\": [{ \"type\": \"NoSuchThing\" }] }") },
        { "template", AssetKind.Template, Utf8("{ \"name\": \"x\", \"anchors\": \"sideways\" }") },
        { "material", AssetKind.Material, Utf8("{ \"color\": \"orange\" }") },
        { "target", AssetKind.RenderTexture, Utf8("{ \"width\": 100000, \"height\": 1 }") },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void ADamagedAssetInAnIntactBundleIsNoneWithALineAndItsCloneIsNone(string what, string kind, byte[] data)
    {
        var load = f.Build();
        // The archive and its index are well formed here, so the error has to name the asset and
        // not the whole file.
        BundleFormat.Write(BadFile, [new BundleAsset("bad", kind, data)]);
        object? asset = what switch
        {
            "picture" => load.LoadTextureBundle("bad"),
            "template" => load.CloneSceneObjectBundle("bad", null, System.Numerics.Vector3.Zero, false),
            "material" => load.LoadMaterialBundle("bad"),
            _ => load.LoadRenderTextureBundle("bad"),
        };
        Assert.Null(asset);
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, "Asset bad of bundle " + BadFile + " is damaged"));
        // Only the template goes through a clone call, which logs a line of its own on top of the
        // asset's.
        Assert.Equal(what == "template", f.Game.LogSink.Contains(LogLevel.Error, "LoadInstantiateGameObject-error:bad_:"));
    }

    [Fact]
    public void AnAssetAbsentFromItsBundleIsNoneWithALine()
    {
        var load = f.Build();
        // The copy has a new file name, but its index still lists hello. The bundle opens, and
        // only the lookup of "other" finds nothing.
        File.Copy(Path.Combine(f.Folder, "prefab/texts/hello.assetbundle"), Path.Combine(f.Folder, "prefab/texts/other.assetbundle"));
        Assert.Null(load.LoadTextAssetBundle("Texts/Other"));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Warning, "Bundle prefab/texts/other.assetbundle holds no text named other"));
        // The bundle stays in the table as opened, since a missing asset does not make its file
        // damaged.
        Assert.NotNull(load.bundles!["prefab/texts/other.assetbundle"]);
    }

    [Theory]
    [InlineData("../../../etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\b")]
    public void AResourcePathThatClimbsOutOfTheBundleFolderIsRefused(string path)
    {
        // The refusal does not depend on where a path ends: a\..\b would come back inside the
        // folder and is refused too, with backslashes taken into account.
        var load = f.Build();
        Assert.Null(load.LoadTextAssetBundle(path));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "Bundle name refused, it leaves the bundle folder"));
    }

    public static TheoryData<string, string> BadManifests => new()
    {
        { "missing", "could not be opened" },
        { "not JSON", "is not a JSON map" },
        { "wrong shape", "is not a JSON map" },
        { "climbing dependency", "unusable dependency" },
        { "climbing bundle", "outside the bundle folder" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void ABadManifestIsAnInitializeErrorAndBundlesStillOpenWithoutDependencies(string damage, string line)
    {
        var load = f.Build();
        var manifest = Path.Combine(f.Folder, BundleSet.ManifestFile);
        // The "missing" case ends here. The others write a valid manifest bundle whose JSON is
        // what is wrong.
        File.Delete(manifest);
        if (damage != "missing")
        {
            var json = damage switch
            {
                "not JSON" => "<html>not found</html>",
                "wrong shape" => """{"prefab/a.assetbundle": "prefab/b.assetbundle"}""",
                "climbing dependency" => """{"prefab/a.assetbundle": ["../../x.assetbundle"]}""",
                _ => """{"../a.assetbundle": []}""",
            };
            BundleFormat.Write(manifest, [new BundleAsset(BundleFormat.ManifestAsset, AssetKind.Manifest, Utf8(json))]);
        }

        // Initialized again because the manifest was replaced after the build.
        load.Initialize(true);
        Assert.Null(load.manifest);
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "ResourceManager1-Initialize-error:"));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, line));
        // Initialization counts as done even without a manifest, so loading goes on, and each
        // missing piece shows up in the log.
        Assert.True(load.isinit);
        Assert.Equal("你好", load.LoadTextAssetBundle("Texts/Hello")?.Text);
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "请先初始化manifest文件"));
    }

    /// <summary>
    /// Needs f.Build to have run. Each text bundle holds one asset whose name and text are both the
    /// bundle's short name, so the loaded text shows which bundle was opened. The log is cleared
    /// last, so that later counts cover loading alone.
    /// </summary>
    private void HandWrittenManifest(string json, params string[] textBundles)
    {
        foreach (var b in textBundles)
        {
            BundleFormat.Write(Path.Combine(f.Folder, "prefab", b + ".assetbundle"), [new BundleAsset(b, AssetKind.Text, Utf8(b))]);
        }

        BundleFormat.Write(Path.Combine(f.Folder, BundleSet.ManifestFile), [new BundleAsset(BundleFormat.ManifestAsset, AssetKind.Manifest, Utf8(json))]);
        f.Load.Initialize(true);
        f.Game.LogSink.Clear();
    }

    [Fact]
    public void ADependencyCycleIsCutAndReportedOnceAndEveryBundleOfItOpens()
    {
        var load = f.Build();
        HandWrittenManifest(
            """
            {"prefab/a.assetbundle": ["prefab/b.assetbundle", "prefab/a.assetbundle"],
             "prefab/b.assetbundle": ["prefab/c.assetbundle"],
             "prefab/c.assetbundle": ["prefab/a.assetbundle"]}
            """,
            "a", "b", "c");
        Assert.Equal("a", load.LoadTextAssetBundle("a")?.Text);
        Assert.Equal("b", load.LoadTextAssetBundle("b")?.Text);
        Assert.Equal("c", load.LoadTextAssetBundle("c")?.Text);
        // Three loads enter the same ring, and a also lists itself, yet only one line may appear.
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, "Bundle dependency cycle"));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "prefab/a.assetbundle -> prefab/b.assetbundle -> prefab/c.assetbundle -> prefab/a.assetbundle"));
        Assert.Equal(3, load.bundles!.Values.Count(b => b != null));
    }

    [Fact]
    public void AChainDeeperThanTheBoundIsCutWithALineInsteadOfExhaustingTheStack()
    {
        var load = f.Build();
        // Far beyond the bound of 256 that the expected line names.
        const int n = 2000;
        var names = Enumerable.Range(0, n).Select(i => "b" + i).ToArray();

        // Shallow-first lists: each open recurses into the next bundle before its own.
        var json = "{" + string.Join(",", names.Select((b, i) => $"\"prefab/{b}.assetbundle\": [" + string.Join(",", names.Skip(i + 1).Take(1).Select(d => $"\"prefab/{d}.assetbundle\"")) + "]")) + "}";
        // Each bundle depends on the next: b0 on b1, b1 on b2, and so on. For the last one Skip
        // leaves nothing, so its list is empty.
        HandWrittenManifest(json, names);
        // The cut falls deep in the chain, so the bundle that was asked for still loads.
        Assert.Equal("b0", load.LoadTextAssetBundle("b0")?.Text);
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "Bundle dependencies nested deeper than 256"));
    }

    [Fact]
    public void OurBuilderRefusesACycleAndAnUnknownDependencyBeforeWritingAnything()
    {
        // The assets do not matter to Transitive, so one dummy byte will do.
        PlannedBundle B(string name, params string[] deps) => new(name, [new BundleAsset("x", AssetKind.Text, [1])], deps);
        var cycle = Assert.Throws<InvalidDataException>(() => BundleSet.Transitive([B("a", "b"), B("b", "c"), B("c", "a")]));
        Assert.Contains("a -> b -> c -> a", cycle.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => BundleSet.Transitive([B("a", "nowhere")]));
        Assert.Throws<InvalidDataException>(() => BundleSet.Transitive([B("../a")]));

        // A diamond lists each bundle once, deepest first.
        var closure = BundleSet.Transitive([B("top", "l", "r"), B("l", "base"), B("r", "base"), B("base")]);
        // Both l and r need base, so it comes before them, and only once although it is reached
        // twice. A bundle is not in its own list.
        Assert.Equal(["base", "l", "r"], closure["top"]);
        Assert.Empty(closure["base"]);
    }
}
