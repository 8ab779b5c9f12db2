/*
 * Checks the GameLoad component against real bundles and against a plain packaged-resources
 * folder. The constructor writes small sounds, pictures and descriptions into the fixture's
 * folder. Calling Build then packs that folder into bundles, makes it the packaged resources too,
 * initializes the loader and empties the log. With the same assets in both sources, a test can ask
 * for one path through either route and compare results. Assertions read the loader's own state
 * (manifest, bundle cache, paths) and the captured log, so a test that counts log lines starts
 * from zero after Build.
 */
using System.Numerics;
using Playroom.Media;
using Playroom.Shell.Registries;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Tests.Media;

public sealed class GameLoadTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// The three sprite paths are what ties this template to other bundles: the tests on opening
    /// order and on the diagnostic walk expect exactly Pics/A, Pics/B and Pics/C, in this order.
    /// </summary>
    private static readonly string Panel = """
        { "name": "Panel", "anchors": "center", "size": [300, 200], "children": [
          { "name": "a", "image": { "sprite": "Pics/A" } },
          { "name": "b", "image": { "sprite": "Pics/B" } },
          { "name": "c", "image": { "sprite": "Pics/C" } } ] }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test starts its own app with a
    /// new, empty folder, and nothing cached by one loader reaches the next test.
    /// </summary>
    private readonly BundleFixture f = new();

    /// <summary>
    /// Every sound has its own frequency, so comparing clip bytes tells which file was really
    /// opened. The name "x" exists under four folders and "Click" under two, so a wrong prefix
    /// would yield a different tone instead of a missing clip. This only writes source files;
    /// bundles appear when a test calls Build.
    /// </summary>
    public GameLoadTests() => f
        .With("Sound/Click.wav", BundleFixture.Wav(440))
        .With("Click.wav", BundleFixture.Wav(500))
        .With("full_sound/x.wav", BundleFixture.Wav(600))
        .With("sound/x.wav", BundleFixture.Wav(700))
        .With("sound/pt/nv/full_sound/x.wav", BundleFixture.Wav(800))
        .With("sound/pt/nan/y.wav", BundleFixture.Wav(900))
        .With("NewYear/sound/tune.wav", BundleFixture.Wav(1000))
        .With("Pics/A.png", BundleFixture.Png(new Color(255, 0, 0)))
        .With("Pics/B.png", BundleFixture.Png(new Color(0, 255, 0)))
        .With("Pics/C.png", BundleFixture.Png(new Color(0, 0, 255)))
        .With("ui/Panel.json", Panel)
        .With("Texts/Hello.txt", "你好")
        .With("Looks/Warm.mat", """{ "color": "#FF8800FF" }""")
        .With("Targets/Shot.rendertexture", """{ "width": 64, "height": 32 }""")
        .With("Fonts/Round.ttf", [0, 1, 0, 0, 42]);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Both paths end in "Click", so only the folder part tells them apart: "Sound/Click" must
    /// become "prefab/sound/click.assetbundle" and give 440 Hz, while plain "Click" gives 500 Hz.
    /// </summary>
    [Theory]
    [InlineData("Sound/Click", "prefab/sound/click.assetbundle", 440)]
    [InlineData("Click", "prefab/click.assetbundle", 500)]
    public void GetBundleOpensTheLowerCasedFileUnderPrefabAndLoadsTheLastComponent(string path, string key, double hz)
    {
        var load = f.Build();
        var clip = load.GetBundle<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(BundleFixture.Wav(hz), clip.Data);
        Assert.Equal(".wav", clip.FileType);
        Assert.True(load.bundles!.ContainsKey(key));
        // The key alone would not prove success, because a bundle that failed to open is cached
        // under its key with a null value.
        Assert.NotNull(load.bundles[key]);
    }

    /// <summary>
    /// The frequency shows the path taken. A non-card name containing "full_sound" is used as it
    /// stands (600), while a card name gets the voice folder even then: "sound/pt/nv/full_sound/x"
    /// (800). With isSet false the card folder is "sound/pt/nan/" (900), and other names go to
    /// "sound/" (700).
    /// </summary>
    [Theory]
    [InlineData("full_sound/x", false, true, 600)]
    [InlineData("full_sound/x", true, true, 800)]
    [InlineData("y", true, false, 900)]
    [InlineData("x", false, false, 700)]
    public void ClipPathsOfTheThreeArgumentBundleLoad(string name, bool isCard, bool isSet, double hz)
    {
        var load = f.Build();
        Assert.Equal(BundleFixture.Wav(hz), load.LoadAudioClicpBundle(name, isCard, isSet)?.Data);
    }

    [Fact]
    public void ClipPathsOfTheOtherClipLoads()
    {
        var load = f.Build();
        // The one-argument load prefixes "sound/" unless the name contains "full_sound";
        // GetAudioClicpBundle adds no clip folder, so its caller passes the whole path.
        Assert.Equal(BundleFixture.Wav(700), load.LoadAudioClicpBundle("x")?.Data);
        Assert.Equal(BundleFixture.Wav(600), load.LoadAudioClicpBundle("full_sound/x")?.Data);
        Assert.Equal(BundleFixture.Wav(440), load.GetAudioClicpBundle("Sound/Click")?.Data);

        // Packaged resources: the same prefixes, and the mini-game folder.
        Assert.Equal(BundleFixture.Wav(700), load.LoadResourcesAudioClip("x", false, true)?.Data);
        Assert.Equal(BundleFixture.Wav(800), load.LoadResourcesAudioClip("full_sound/x", true, true)?.Data);
        Assert.Equal(BundleFixture.Wav(900), load.LoadResourcesAudioClip("y", true, false)?.Data);
        Assert.Equal(BundleFixture.Wav(1000), load.LoadMiniGameAudioClip("tune")?.Data);
        // "tune" exists only under "NewYear/sound/", and a non-card name is looked up under
        // "sound/", so the ordinary load must not find what the mini-game load just did.
        Assert.Null(load.LoadResourcesAudioClip("tune", false, false));
    }

    [Fact]
    public void EveryKindLoadsFromBothSourcesAndAWrongKindIsNone()
    {
        var load = f.Build();
        // The pictures are filled with one colour, so any single pixel identifies the file.
        Assert.Equal(new Color(255, 0, 0), load.LoadTexture("Pics/A")!.GetPixel(0, 0));
        Assert.Equal(new Color(255, 0, 0), load.LoadTextureBundle("Pics/A")!.GetPixel(0, 0));
        Assert.Equal(4, load.LoadSprite("Pics/B", true)!.Width);
        Assert.Equal(new Color(0, 255, 0), load.LoadSpriteBundle("Pics/B")!.Texture.GetPixel(1, 1));
        Assert.Equal("你好", load.LoadTextAsset("Texts/Hello")!.Text);
        Assert.Equal("你好", load.LoadTextAssetBundle("Texts/Hello")!.Text);
        // The material text holds "#FF8800FF": hex 88 is 136, which gives (255, 136, 0).
        Assert.Equal(new Color(255, 136, 0), load.LoadMaterial("Looks/Warm")!.Color);
        Assert.Equal(new Color(255, 136, 0), load.LoadMaterialBundle("Looks/Warm")!.Color);
        Assert.Equal((64, 32), (load.LoadRenderTexture("Targets/Shot")!.Width, load.LoadRenderTexture("Targets/Shot")!.Height));
        Assert.Equal(32, load.LoadRenderTextureBundle("Targets/Shot")!.Height);
        // Five is the number of bytes written for the font in the constructor, so the data arrives
        // whole and is not parsed on the way.
        Assert.Equal(5, load.LoadFont("Fonts/Round")!.Data.Length);
        Assert.Equal(5, load.LoadFontBundle("Fonts/Round")!.Data.Length);
        Assert.Equal("Panel", load.LoadSceneObject("ui/Panel")!.Name);
        Assert.Equal("Panel", load.LoadSceneObjectBundle("ui/Panel")!.Name);

        // Another kind at the path, or nothing: none, and only the object-template load calls another kind an error.
        Assert.Null(load.LoadTexture("ui/Panel"));
        Assert.Null(load.LoadTextureBundle("ui/Panel"));
        Assert.Null(load.LoadTextAssetBundle("Pics/A"));
        Assert.Null(load.LoadSceneObject("nothing/here"));
        Assert.Throws<InvalidCastException>(() => load.LoadSceneObject("Pics/A"));
        Assert.Null(load.LoadSceneObjectBundle("Pics/A"));
    }

    [Fact]
    public void LoadSpriteWithoutIsLocalNeverLooksInThePackagedResources()
    {
        var load = f.Build();
        // Written after Build, so this picture exists as a packaged resource but in no bundle,
        // which makes the two sources distinguishable.
        f.With("Only/Packaged.png", BundleFixture.Png(Color.White));
        Assert.NotNull(load.LoadSprite("Only/Packaged", true));
        Assert.Null(load.LoadSprite("Only/Packaged", false));
        // The cached key shows that the call with false did go to the bundle folder and failed
        // there, instead of giving up earlier.
        Assert.True(load.bundles!.ContainsKey("prefab/only/packaged.assetbundle"));
        Assert.NotNull(load.LoadSprite("Pics/C", false));
    }

    [Fact]
    public void AMissingBundleIsTriedOnceAndThenAnsweredFromTheCache()
    {
        var load = f.Build();
        Assert.Null(load.LoadTextAssetBundle("Later/Added"));
        // Build emptied the log, so this one line comes from the load above; the count must stay
        // at one after the second attempt.
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, "Unable to open bundle file"));

        // Even once the file exists, the cached none stands until the cache is cleared.
        Directory.CreateDirectory(Path.Combine(f.Folder, "prefab/later"));
        // The copied file is a valid bundle, so a second attempt to open it would not repeat the
        // "Unable to open" failure. The null result and the unchanged error count below therefore
        // come from the cache.
        File.Copy(Path.Combine(f.Folder, "prefab/texts/hello.assetbundle"), Path.Combine(f.Folder, "prefab/later/added.assetbundle"));
        Assert.Null(load.LoadTextAssetBundle("Later/Added"));
        Assert.Equal(1, f.Game.LogSink.Count(LogLevel.Error, "Unable to open bundle file"));
        Assert.True(load.bundles!.ContainsKey("prefab/later/added.assetbundle"));
        // A key with a null value is how the cache remembers a failed open, so code reading this
        // dictionary must expect null values.
        Assert.Null(load.bundles["prefab/later/added.assetbundle"]);
    }

    [Fact]
    public void ClearTrueKeepsEverythingAndClearFalseForgetsTheManifestAndTheCache()
    {
        var load = f.Build();
        var text = load.LoadTextAssetBundle("Texts/Hello")!;
        var manifest = load.manifest;
        load.Clear(true);
        Assert.Same(manifest, load.manifest);
        // Texts/Hello refers to no other asset, so loading it leaves a single entry in the cache.
        Assert.Single(load.bundles!);

        // Taken before Clear(false) empties the dictionary, since afterwards there is no way to
        // reach the bundle and see that it was unloaded.
        var opened = load.bundles!.Values.Single()!;
        load.Clear(false);
        Assert.Null(load.manifest);
        Assert.Empty(load.bundles!);
        Assert.False(opened.IsLoaded);
        Assert.False(load.assetbundle!.IsLoaded);
        // An asset already handed out outlives its bundle: the text is still readable after the
        // unload.
        Assert.Equal("你好", text.Text);

        // Without a manifest the bundle itself still opens, after the line that asks for one.
        Assert.NotNull(load.LoadTextAssetBundle("Texts/Hello"));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "请先初始化manifest文件"));
    }

    [Fact]
    public void InitializeRunsOnceUnlessReloadedAndLogsItsLineEveryTime()
    {
        var load = f.Build();
        load.LoadTextAssetBundle("Texts/Hello");
        // Build has already initialized the loader, so false must leave the cached bundle alone,
        // while true below drops it and reads the manifest again.
        load.Initialize(false);
        Assert.Single(load.bundles!);
        load.Initialize(true);
        Assert.Empty(load.bundles!);
        Assert.NotNull(load.manifest);
        // Build's own line was cleared from the log, so the two counted here belong to the calls
        // with false and true: the line is logged even when nothing is reloaded.
        Assert.Equal(2, f.Game.LogSink.Count(LogLevel.Error, GameLoad.InitializeLogText));
        Assert.EndsWith("/ravo//Android/allasset/", load.DataPath, StringComparison.Ordinal);

        // The flag picks the base folder, but it only takes effect when InitPath runs again.
        GameData.Instance.IsUseStreamAssetZip = false;
        load.InitPath();
        Assert.Equal(Engine.AppPaths.AppDataPath + "/Android/allasset/", load.localpath);
    }

    [Fact]
    public void ATemplateBundleOpensItsPictureBundlesFirstAndItsCloneShowsThem()
    {
        var load = f.Build();
        var parent = new GameObject("parent");
        parent.SetParent(f.Game.Host.Loop.Root);
        var clone = load.CloneSceneObjectBundle("ui/Panel", parent, new Vector3(5, 6, 7), true)!;
        // The comparison covers order as well as content: the pictures named by the template come
        // first and the template's own bundle last.
        Assert.Equal(
            ["prefab/pics/a.assetbundle", "prefab/pics/b.assetbundle", "prefab/pics/c.assetbundle", "prefab/ui/panel.assetbundle"],
            load.bundles!.Keys);
        Assert.Same(parent, clone.Parent);
        Assert.Equal(new Color(0, 0, 255), clone.FindRequired("c").GetRequiredComponent<Image>().Sprite!.Texture.GetPixel(0, 0));
        // The same texture object is expected, not an equal one: the clone's picture and a later
        // direct load share what the bundle gave out.
        Assert.Same(load.LoadTextureBundle("Pics/C"), clone.FindRequired("c").GetRequiredComponent<Image>().Sprite!.Texture);

        // Two clones of one template are separate objects.
        var second = load.CloneSceneObject("ui/Panel", parent, Vector3.Zero, true, false)!;
        Assert.NotSame(clone, second);
        // Both clones were made with setparent true, so both hang under the parent.
        Assert.Equal(2, parent.Children.Count);
    }

    public static TheoryData<string> CloneSources => new() { "local", "bundle", "object", "generic" };

    /// <summary>
    /// Each source runs the same checks through a different clone overload, so a change to how one
    /// of them places its result shows up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloneSources))]
    public void EveryCloneIsPlacedActiveWithNoRotationAndScaleOneAndWithoutParentUnlessAsked(string source)
    {
        var load = f.Build();
        var parent = new GameObject("parent");
        var template = load.LoadSceneObject("ui/Panel")!;
        // Scale, rotation and the active flag are set to values a clone must not inherit. The
        // "object" case clones this very template, so its result is right only if the loader
        // resets all three.
        template.Rect.LocalScale = new Vector3(3, 3, 3);
        template.Rect.LocalRotation = 45;
        template.SetActive(false);
        var pos = new Vector3(12, -34, 0);
        GameObject? Clone(bool setparent) => source switch
        {
            "local" => load.CloneSceneObject("ui/Panel", parent, pos, setparent, true),
            "bundle" => load.CloneSceneObjectBundle("ui/Panel", parent, pos, setparent),
            "object" => load.CloneSceneObject(template, parent, pos, setparent),
            _ => load.CloneSceneObject<Button>("ui/Panel", parent, pos, setparent, true),
        };

        var loose = Clone(false)!;
        // The parent was passed in this call too; with setparent false it must be ignored.
        Assert.Null(loose.Parent);
        Assert.Equal(pos, loose.Rect.LocalPosition);
        Assert.Equal(Vector3.One, loose.Rect.LocalScale);
        Assert.Equal(0, loose.Rect.LocalRotation);
        Assert.True(loose.ActiveSelf);
        Assert.Same(parent, Clone(true)!.Parent);
        // The template describes no Button, so one can only come from the generic overload, which
        // puts the requested component on the clone.
        Assert.Equal(source == "generic", loose.GetComponent<Button>() != null);
    }

    [Fact]
    public void CloneFailuresAreLoggedAndGiveNone()
    {
        var load = f.Build();
        Assert.Null(load.CloneSceneObject("ui/Missing", null, Vector3.Zero, false, true));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "LoadInstantiateGameObject-error:ui/Missing_:"));
        // The cast selects the overload that takes a template object. With no path to report, the
        // log line carries "null" in its place.
        Assert.Null(load.CloneSceneObject((GameObject?)null, null, Vector3.Zero, false));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "LoadInstantiateGameObject-error:null_:"));
        // Loading this picture as a template directly throws InvalidCastException; through the
        // clone call the same failure becomes a log line and a null result.
        Assert.Null(load.CloneSceneObject("Pics/A", null, Vector3.Zero, false, true));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "LoadInstantiateGameObject-error:Pics/A_:"));
    }

    [Fact]
    public void BeforeInitializeBundleLoadsFailToTheCallerAndClonesLogTheError()
    {
        var holder = new GameObject("second loader");
        var fresh = holder.AddComponent<GameLoad>();
        // Adding a second loader replaces the shared one, so code reading
        // GameApp.Instance.GameLoad now gets this uninitialized component.
        Assert.Same(fresh, GameApp.Instance.GameLoad);
        Assert.Equal(string.Empty, fresh.DataPath);
        Assert.Throws<InvalidOperationException>(() => fresh.LoadTextureBundle("Pics/A"));
        // The last argument is false, so the template is sought in the bundles. That fails as in
        // the load above, but here the failure is logged and null comes back.
        Assert.Null(fresh.CloneSceneObject("ui/Panel", null, Vector3.Zero, false, false));
        Assert.True(f.Game.LogSink.Contains(LogLevel.Error, "LoadInstantiateGameObject-error:ui/Panel_:"));
        // Build was not called, so the packaged resources are still the app's own and not the
        // fixture's folder. They need no manifest.
        Assert.NotNull(fresh.LoadTexture("Texture/Lobby/star"));
    }

    [Fact]
    public void CreatedLoaderMakesTheDataFoldersAndItsFirstFrameFillsTheSceneRegistry()
    {
        foreach (var folder in new[] { "recode", "token", "Chat", "Email", "Notice", "Kefu", "Club", "Club/Play", "Club/GamePlay" })
        {
            Assert.True(Directory.Exists(Path.Combine(f.Game.DataFolder, folder)), folder);
        }

        Assert.Equal(Engine.AppPaths.PersistentDataPath, GameData.Instance.GameDataPath);
        var scenes = GameResource.Instance.SceneNames;
        Assert.Equal(18, scenes.Count);
        Assert.Equal(Enum.GetValues<SceneName>(), scenes.Keys.Order());
        // Both arrays follow the order of the SceneName values: position i in names and in groups
        // describes the i-th value. A new scene needs an entry at the same place in both.
        string[] names = ["Logo", "Login", "Main", "PDKPoker", "DDZPoker", "DTPoker", "Gold_PK_PDK", "CDPHZ", "CSMJ", "HZMJ", "ZZMJ", "LDFPF", "SYBP", "TJMJ", "JXNCMJ", "HSGMJ", "DZMJ", "YXPH"];
        string[] groups = ["", "", "main", "pdkpoker", "pdkpoker", "pdkpoker", "pdkpoker", "cdphz", "xzddcs", "xzddcs", "xzddcs", "cdphz", "cdphz", "xzddcs", "xzddcs", "xzddcs", "xzddcs", "cdphz"];
        Assert.Equal(names, Enum.GetValues<SceneName>().Select(id => scenes[id].SceneName));
        Assert.Equal(groups, Enum.GetValues<SceneName>().Select(id => scenes[id].SceneResource));
        // Changing an entry and registering again shows that registration restores the entries and
        // does not add to them: the name is "Main" again and the count stays 18.
        scenes[SceneName.MAIN].SceneName = "changed";
        GameResource.Instance.RegisterSceneName();
        Assert.Equal("Main", GameResource.Instance.SceneNames[SceneName.MAIN].SceneName);
        Assert.Equal(18, GameResource.Instance.SceneNames.Count);
        Assert.Equal("Start", GameResource.Instance.GameLevelName);
    }

    /// <summary>
    /// The first "allasset" counts: "allasset/main/allasset/x" gives "main", not "x". When nothing
    /// follows it, or it is absent, the result is empty and the url is logged.
    /// </summary>
    [Theory]
    [InlineData("a/allasset/cdphz/x", "cdphz", false)]
    [InlineData("a/allasset", "", true)]
    [InlineData("allasset/main/allasset/x", "main", false)]
    [InlineData("a/b/c", "", true)]
    public void GetGameTypeTakesTheSegmentAfterAllasset(string url, string expected, bool logged)
    {
        Assert.Equal(expected, f.Load.GetGameType(url));
        Assert.Equal(logged, f.Game.LogSink.Contains(LogLevel.Error, url + "--GetGameType-null:"));
    }

    /// <summary>
    /// Different groups usually give true, as cdphz with pdkpoker does, and equal groups false. A
    /// path in "main" is false for cdphz but true for "warehose", and a path in "warehose" is false
    /// in both rows. The spelling "warehose" is part of the rule.
    /// </summary>
    [Theory]
    [InlineData("cdphz", "pdkpoker", true)]
    [InlineData("main", "cdphz", false)]
    [InlineData("main", "warehose", true)]
    [InlineData("cdphz", "cdphz", false)]
    [InlineData("warehose", "cdphz", false)]
    [InlineData("warehose", "warehose", false)]
    public void GetIsOKDecidesByTheTwoGroups(string g, string allType, bool expected) =>
        Assert.Equal(expected, f.Load.GetIsOK("x/allasset/" + g + "/y", allType));

    [Fact]
    public void TheDiagnosticWalkReportsCrossGroupDependenciesAndNeedsAManifest()
    {
        var load = f.Build();
        // FilesUrl is static and the walk collects its findings there, so it is emptied first.
        // Each entry is the given name, a separator, the dependency and the two characters "/n",
        // which are not a line break.
        GameLoad.FilesUrl = string.Empty;
        load.LoadAssetBundle("prefab/ui/panel.assetbundle", "me", "pdkpoker");

        // localpath + "prefab/pics/a.assetbundle" has the group "prefab" after "allasset": reported for another group.
        Assert.Equal("me  ---   prefab/pics/a.assetbundle/nme  ---   prefab/pics/b.assetbundle/nme  ---   prefab/pics/c.assetbundle/n", GameLoad.FilesUrl);
        load.Clear(false);
        // The walk takes its dependencies from the manifest, which Clear(false) has just dropped,
        // so the call throws.
        Assert.Throws<InvalidOperationException>(() => load.LoadAssetBundle("prefab/ui/panel.assetbundle", "me", "x"));
    }
}
