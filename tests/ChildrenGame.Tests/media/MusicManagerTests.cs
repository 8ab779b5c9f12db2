/*
 * Covers MusicManager: its settings file, effect player pool, clip cache, playlist timer and
 * screen shake. Run starts the app over the test's own data folder, so a second Run in a test acts
 * as a restart that reads what the first one saved. The tests then work through the shared
 * MusicManager.Instance, often after replacing its Loader with FakeClips, whose path list shows
 * where each clip was sought. The simulated device records what was started, and advancing the
 * host moves clips and timers on without waiting.
 */
using System.Numerics;
using System.Text;
using Playroom.Media;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;

namespace Playroom.Tests.Media;

[Collection("Global")]
public sealed class MusicManagerTests : OwnProcessTest, IDisposable
{
    /// <summary>
    /// One folder per test, shared by all its runs, so that settings written by one run are there
    /// for the next.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("childrengame-music-").FullName;
    private readonly List<GameHarness> runs = [];

    public void Dispose()
    {
        // The apps are shut down before their data folder is deleted, because they work in it
        // until then.
        foreach (var r in runs)
        {
            r.Dispose();
        }

        Directory.Delete(data, recursive: true);
    }

    private string SettingsPath => Path.Combine(data, "music.txt");

    /// <summary>
    /// Decoding the raw bytes keeps a byte order mark visible as a character, which
    /// File.ReadAllText would drop, so comparisons with this text are exact.
    /// </summary>
    private string Stored => Encoding.UTF8.GetString(File.ReadAllBytes(SettingsPath));

    /// <summary>Starts the app over the test's data folder, as a fresh process would.</summary>
    private GameHarness Run(string? musicTxt = null)
    {
        // With null the file is left as it is: missing on a first run, or as the previous run
        // saved it.
        if (musicTxt != null)
        {
            File.WriteAllText(SettingsPath, musicTxt);
        }

        var game = new GameHarness(dataFolder: data).Start();
        runs.Add(game);
        return game;
    }

    /// <summary>
    /// Read afresh at each use because the shared instance changes when another run starts or
    /// another manager is added.
    /// </summary>
    private static MusicManager Manager => MusicManager.Instance!;

    private static SimulatedAudioDevice Device(GameHarness g) => (SimulatedAudioDevice)g.Host.Loop.Audio;

    /// <summary>
    /// The two volumes are percentages and the four flags are inverted: 0 is on, any other number
    /// is off. So "50,80,1,0,0,1," gives 0.5, 0.8, vibration off, voice and music on, effects off.
    /// A sixth field without its closing comma counts as damage. In the fifth row 150 is not cut to
    /// 100, the flags 2 and 5 mean off, and the extra fields are ignored.
    /// </summary>
    public static TheoryData<string?, float, float, bool, bool, bool, bool, string> Files => new()
    {
        // file (null: none) → effect volume, music volume, vibration, voice "pt", music, effects → file afterwards
        { null, 1f, 1f, true, true, true, true, "100,100,0,0,0,0,\n" },
        { "50,80,1,0,0,1,\n", 0.5f, 0.8f, false, true, true, false, "50,80,1,0,0,1,\n" },
        { "50,80,1,0,0,1\n", 1f, 1f, true, true, true, true, "100,100,0,0,0,0,\n" },
        { "no commas here\n", 1f, 1f, true, true, true, true, "100,100,0,0,0,0,\n" },
        { "150,7,2,5,0,1,9,extra,\n", 1.5f, 0.07f, false, false, true, false, "150,7,2,5,0,1,9,extra,\n" },
        { "50,8x,0,0,0,0,\n", 1f, 1f, true, true, true, true, "100,100,0,0,0,0,\n" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheSettingsFileIsReadAtCreationAndADamagedOneIsReplacedByTheDefaults(
        string? file, float effects, float music, bool shake, bool pt, bool musicOn, bool effectsOn, string after)
    {
        var game = Run(file);
        Assert.Equal(effects, Manager.NowNormalVolume);
        Assert.Equal(music, Manager.BgmVolume);
        Assert.Equal([shake, pt, musicOn, effectsOn], new[] { Manager.IsShake, Manager.IsPTAudio, Manager.IsOpenBgm, Manager.IsOpenNormalAduio });
        Assert.True(Manager.IsInit);
        // A readable file must stay as it was, extra fields included; only a missing or damaged
        // one is rewritten with the defaults.
        Assert.Equal(after, Stored);

        // Only a field that is not a whole number is worth a log line; the other damage is repaired silently.
        var logged = game.LogSink.Count(LogLevel.Warning, "music.txt damaged");
        Assert.Equal(file?.Contains("8x", StringComparison.Ordinal) == true ? 1 : 0, logged);
        // Neither reading nor repairing the settings may leave a temporary file behind in the data
        // folder.
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void EverySetterSavesAllSixFieldsInvertedAndAFreshStartReadsThemBack()
    {
        Run();
        Manager.SetNormalAudioVolume(0.25f);
        Assert.Equal("25,100,0,0,0,0,\n", Stored);
        // The percentage is cut, not rounded: 0.555 is stored as 55, and the restart below reads
        // back 0.55.
        Manager.SetBgmAudioVolume(0.555f);
        Manager.OpenOrCloseBgmAudio(false);
        Manager.OpenOrCloseNormalAudio(false);
        Manager.SetShake(false);
        // After the volumes come vibration, voice, music and effects. Voice has not been touched
        // yet, so its field is the one flag still 0.
        Assert.Equal("25,55,1,0,1,1,\n", Stored);
        Manager.SetPTAudio(false);
        Assert.Equal("25,55,1,1,1,1,\n", Stored);
        Assert.False(Manager.GetPTAudio());

        // A new app over the same folder; from here on Manager is the new instance, so these
        // values can only come from the file.
        Run();
        Assert.Equal(0.25f, Manager.NowNormalVolume);
        Assert.Equal(0.55f, Manager.BgmVolume);
        Assert.False(Manager.IsShake || Manager.IsPTAudio || Manager.IsOpenBgm || Manager.IsOpenNormalAduio);
    }

    [Fact]
    public void MutingEverythingSilencesEveryPlayerButIsNeverSaved()
    {
        Run();
        var before = Stored;
        // A playing effect is needed first, so that the pool holds a player on which the mute can
        // be seen.
        var effect = Manager.PlayPublicAudioEffect("right", false, true)!;
        Manager.OpenOrCloseAllAudio(false);
        Assert.True(effect.Mute);
        Assert.True(Manager.BgmPlayAudio().Mute);
        Assert.Equal(before, Stored);

        // The next save writes what the player chose (vibration off here), with both sounds still switched on.
        Manager.SetShake(false);
        // Music and effects stay 0, meaning on, although everything is muted at this moment: the
        // mute is kept apart from the two saved switches.
        Assert.Equal("100,100,1,0,0,0,\n", Stored);
        Manager.OpenOrCloseAllAudio(true);
        Assert.False(effect.Mute || Manager.BgmPlayAudio().Mute);

        // Nor does a fresh start find anything muted or switched off.
        Manager.OpenOrCloseAllAudio(false);
        Run();
        Assert.True(Manager.IsOpenBgm && Manager.IsOpenNormalAduio);
        Assert.False(Manager.BgmPlayAudio().Mute);
    }

    /// <summary>
    /// Fourteen bytes is the settings line with no padding. The limit is inclusive: a file of
    /// exactly MaxSettingsBytes is read, and one byte more is treated as damage, giving the default
    /// volume 1 and one warning.
    /// </summary>
    public static TheoryData<int, float, int> SettingsSizes => new()
    {
        // bytes of a file whose line says effect volume 0.5 → effect volume read, warnings
        { 14, 0.5f, 0 },
        { MusicManager.MaxSettingsBytes, 0.5f, 0 },
        { MusicManager.MaxSettingsBytes + 1, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(SettingsSizes))]
    public void ASettingsFileOverItsSizeLimitCountsAsDamaged(int bytes, float effects, int warnings)
    {
        // The sixth field's comma ends the settings; what follows it is ignored.
        const string Line = "50,80,0,0,0,0,";
        // The text is plain ASCII and is written without a byte order mark, so its number of
        // characters equals the file's size in bytes.
        var game = Run(Line + new string('x', bytes - Line.Length));
        Assert.Equal(effects, Manager.NowNormalVolume);
        Assert.Equal(warnings, game.LogSink.Lines.Count(l => l.Level >= LogLevel.Warning && l.Message.Contains(MusicManager.SettingsFile, StringComparison.Ordinal)));
        // The undamaged files differ from the defaults, so the two texts match only where a
        // warning was expected.
        Assert.Equal(warnings == 1, Stored == MusicManager.DefaultSettings + "\n");
    }

    [Fact]
    public void AHugeSettingsFileIsNotReadIntoMemory()
    {
        var game = Run();
        using (var huge = File.Create(SettingsPath))
        {
            // 200 shifted left by 20 is 200 MiB, far above the allocation allowed below.
            huge.SetLength(200L << 20); // sparse: costs the disk nothing
        }

        game.LogSink.Clear();
        // Init does its work only while IsInit is false, so clearing it makes the running manager
        // read the file again without a restart.
        Manager.IsInit = false;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Manager.Init();
        // At most 1 MiB may be allocated on this thread, so reading the 200 MiB file into an array
        // or string during Init would fail here.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1 << 20);
        Assert.Equal(1f, Manager.NowNormalVolume);
        Assert.True(Manager.IsOpenBgm && Manager.IsOpenNormalAduio);
        var warning = Assert.Single(game.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(MusicManager.SettingsFile, warning.Message, StringComparison.Ordinal);
        Assert.Equal(MusicManager.DefaultSettings + "\n", Stored);
    }

    [Fact]
    public void WithEffectsOffOnlyTheResourcePlayStillSounds()
    {
        // The sixth field is the inverted effects switch, so 1 starts the app with effects off.
        var game = Run("100,100,0,0,0,1,\n");
        var clips = new FakeClips(new() { ["bundle:sound/pt/nv/hello"] = 1, ["res:sound/hello"] = 1 });
        Manager.Loader = clips;
        // The lobby may have started its music by now, so later counts are compared with this one
        // and not with zero.
        var started = Device(game).Started.Count;
        Assert.Null(Manager.PlayAudioEffect("hello", false, true, true));
        Assert.Null(Manager.MPlayAudioEffect("hello", false));
        Assert.Null(Manager.PlayPublicAudioEffect("hello", false, true));
        Sounds.Play(SoundCue.Right);
        Assert.Empty(Manager.AudioSourceList);
        // No path was asked for, so the switch is checked before a clip is loaded, and the pool is
        // not grown either.
        Assert.Empty(clips.Asked);
        Assert.Equal(started, Device(game).Started.Count);

        // This call does not look at the effects switch, so a caller that must respect the
        // player's choice has to check it first.
        var res = Manager.PlayResAudioEffect("hello", false);
        Assert.NotNull(res);
        Assert.True(res.IsPlaying);
        Assert.Equal("res:sound/hello", Device(game).Started[^1].Clip);
    }

    [Fact]
    public void EachPlayTakesItsClipFromItsOwnSource()
    {
        var game = Run();
        // Keys are the full paths FakeClips builds: "bundle:" or "res:" for the source, then the
        // folder, then the name. A call that picks another source or folder finds no clip and is
        // seen in Asked.
        var clips = new FakeClips(new()
        {
            ["bundle:sound/pt/nv/card"] = 1,
            ["bundle:sound/pt/nan/card"] = 1,
            ["bundle:full_sound/x"] = 1,
            ["bundle:sound/m"] = 1,
            ["res:sound/pub"] = 1,
            ["res:NewYear/sound/mini"] = 1,
        });
        Manager.Loader = clips;
        Assert.NotNull(Manager.PlayAudioEffect("card", true, IsCard: true, IsSex: true));
        Assert.NotNull(Manager.PlayAudioEffect("card", false, IsCard: true, IsSex: false));
        Assert.NotNull(Manager.PlayAudioEffect("full_sound/x", false, IsCard: false, IsSex: true));
        Assert.NotNull(Manager.MPlayAudioEffect("m", false));
        Assert.NotNull(Manager.PlayPublicAudioEffect("pub", false, false));
        Assert.NotNull(Manager.PlayResAudioEffect("mini", true));
        // This call gives null and leaves no path in the list below, so it does not reach the
        // loader at all; the missing clip after it is asked for and not found.
        Assert.Null(Manager.PlayPokerAudioEffect("card", false, true, true));
        Assert.Null(Manager.PlayAudioEffect("missing", false, false, false));
        Assert.Equal(
            ["bundle:sound/pt/nv/card", "bundle:sound/pt/nan/card", "bundle:full_sound/x", "bundle:sound/m", "res:sound/pub", "res:NewYear/sound/mini", "bundle:sound/missing"],
            clips.Asked);

        // The voice variant is part of the cache key, so a cached clip is found again without a load.
        Assert.Contains("card_IsCardTrue_IsSexTrue_pt", Manager._soundDictionary.Keys);
        Assert.Contains("card_IsCardTrue_IsSexFalse_pt", Manager._soundDictionary.Keys);
        Manager.PlayAudioEffect("card", false, true, true);
        // Still seven paths: the repeated card play was answered from the cache.
        Assert.Equal(7, clips.Asked.Count);
        // Switching the voice changes the cache key, so the same card play goes back to the loader
        // and makes the eighth request.
        Manager.SetPTAudio(false);
        Manager.PlayAudioEffect("card", false, true, true);
        Assert.Equal(8, clips.Asked.Count);

        // Every effect plays at the effect volume, looping only when asked.
        Assert.All(Device(game).Started.Where(s => !s.Streamed), s => Assert.Equal(1f, s.Volume));
        // Only the first play of this card passed true for looping.
        Assert.True(Device(game).Started.First(s => s.Clip == "bundle:sound/pt/nv/card").Loop);
    }

    public static TheoryData<string, string> ShippedBundleClips => new()
    {
        // the play call, the clip (its bundle is "prefab/sound/" + clip + ".assetbundle")
        { "effect", "press" },
        { "mplay", "right" },
        { "public", "wrong" },
        { "bgm", "bgm_meadow" },
        { "mini", "bgm_lullaby" },
    };

    /// <summary>
    /// Each row uses the manager's normal loader, not FakeClips, so a renamed or missing bundle in
    /// the build output fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedBundleClips))]
    public void APlayByBundlePathPlaysTheClipOfTheShippedBundles(string call, string clip)
    {
        // The bundles the build puts beside the program, opened by the program's own start.
        var game = Run();
        // Without this flag the two music calls would take the packaged clip; with it they open
        // the bundle, as the "bgm" and "mini" rows need.
        GameApp.Instance.IsUsedLocalAssetBundle = true;
        var load = GameApp.Instance.GameLoad!;
        Assert.Equal(Engine.AppPaths.AppDataPath + "/Android/allasset/", load.DataPath);
        game.LogSink.Clear();
        var player = call switch
        {
            "effect" => Manager.PlayAudioEffect(clip, false, false, false),
            "mplay" => Manager.MPlayAudioEffect(clip, true),
            "public" => Manager.PlayPublicAudioEffect(clip, false, false),
            "bgm" => Play(() => Manager.PlayBgmAudioEffect(clip, false)),
            _ => Play(() => Manager.PlayMiniBgmAudioEffect(clip, false)),
        };

        // The music calls return nothing, so this local function runs one and hands back the
        // background player, which lets all five calls share the checks below.
        AudioSource? Play(Action play)
        {
            play();
            return Manager.BgmPlayAudio();
        }

        Assert.NotNull(player);
        Assert.True(player.IsPlaying);

        // A bundle clip is named by its asset; the packaged one would be "sound/" + clip.
        Assert.Equal(clip, player.Clip!.Name);
        Assert.Equal(clip, Device(game).Started[^1].Clip);
        // The bundled clip and the packaged one must last equally long, to three decimals, so a
        // bundle holding another tune under the right name is noticed.
        Assert.Equal(Engine.Resources.ResourceStore.LoadAudio("sound/" + clip)!.Length, player.Clip.Length, 3);
        Assert.True(load.bundles!.ContainsKey("prefab/sound/" + clip + ".assetbundle"));
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ABundleClipThatIsNotThereOrABundleLoaderNotReadyGivesNoPlayerAndNoCrash()
    {
        var game = Run();
        // As a card sound the path becomes "sound/pt/nv/press", which has no bundle, although
        // plain "sound/press" does.
        Assert.Null(Manager.PlayAudioEffect("press", false, IsCard: true, IsSex: true));
        Assert.Null(Manager.MPlayAudioEffect("nothing", false));
        Assert.Empty(Manager.AudioSourceList);

        // A null cache puts the loader in a state where it cannot serve bundles. The play must
        // turn that failure into a null result and an error line naming the clip.
        GameApp.Instance.GameLoad!.bundles = null;
        Assert.Null(Manager.PlayAudioEffect("press", false, false, false));
        Assert.True(game.LogSink.Contains(LogLevel.Error, "sound/press"));
    }

    /// <summary>
    /// The flag sends music, mini-game music and public effects to the bundles, where the mini-game
    /// tune comes from "sound/" and not from "NewYear/sound/". The calls whose test or resource
    /// argument is true stay with the packaged resources even while bundles are in use.
    /// </summary>
    [Theory]
    [InlineData(false, "bgm", "res:sound/x")]
    [InlineData(true, "bgm", "bundle:sound/x")]
    [InlineData(true, "bgmTest", "res:sound/x")]
    [InlineData(false, "mini", "res:NewYear/sound/x")]
    [InlineData(true, "mini", "bundle:sound/x")]
    [InlineData(true, "miniTest", "res:NewYear/sound/x")]
    [InlineData(true, "public", "bundle:sound/x")]
    [InlineData(true, "publicRes", "res:sound/x")]
    public void BundlesInUseMoveTheClipSourceUnlessTheCallAsksForResources(bool bundles, string call, string path)
    {
        Run();
        GameApp.Instance.IsUsedLocalAssetBundle = bundles;
        // With no clips listed nothing can play, but the path is recorded before the lookup, and
        // that path is all this test needs.
        var clips = new FakeClips([]);
        Manager.Loader = clips;
        Action play = call switch
        {
            "bgm" => () => Manager.PlayBgmAudioEffect("x", false),
            "bgmTest" => () => Manager.PlayBgmAudioEffect("x", true),
            "mini" => () => Manager.PlayMiniBgmAudioEffect("x", false),
            "miniTest" => () => Manager.PlayMiniBgmAudioEffect("x", true),
            "public" => () => Manager.PlayPublicAudioEffect("x", false, false),
            _ => () => Manager.PlayPublicAudioEffect("x", false, true),
        };
        play();
        Assert.Equal([path], clips.Asked);
    }

    /// <summary>
    /// All plays use the name "x", so only source, card flag and voice can keep the cache entries
    /// apart. If "res" and "res mini" shared a key, the second row would play the New Year clip in
    /// place of "res:sound/x".
    /// </summary>
    public static TheoryData<string, string, string> CachedClips => new()
    {
        // first play, second play → the clip the second one plays
        { "res", "res mini", "res:NewYear/sound/x" },
        { "res mini", "res", "res:sound/x" },
        { "res mini", "public", "res:sound/x" },
        { "res", "res", "res:sound/x" },
        { "effect", "effect card nv", "bundle:sound/pt/nv/x" },
        { "effect card nv", "effect", "bundle:sound/x" },
        { "effect card nv", "effect card nan", "bundle:sound/pt/nan/x" },
        { "effect card nan", "effect card nan", "bundle:sound/pt/nan/x" },
    };

    [Theory]
    [MemberData(nameof(CachedClips))]
    public void TheClipCacheNeverHandsOnTheClipOfAnotherSource(string first, string second, string clip)
    {
        Run();
        var clips = new FakeClips(new()
        {
            ["res:sound/x"] = 1,
            ["res:NewYear/sound/x"] = 1,
            ["bundle:sound/x"] = 1,
            ["bundle:sound/pt/nv/x"] = 1,
            ["bundle:sound/pt/nan/x"] = 1,
        });
        Manager.Loader = clips;
        // The last arm serves "effect card nan"; a new call name in the table needs its own arm,
        // or it would silently run as that one.
        AudioSource? Play(string call) => call switch
        {
            "res" => Manager.PlayResAudioEffect("x", MiniGame: false),
            "res mini" => Manager.PlayResAudioEffect("x", MiniGame: true),
            "public" => Manager.PlayPublicAudioEffect("x", false, true),
            "effect" => Manager.PlayAudioEffect("x", false, IsCard: false, IsSex: true),
            "effect card nv" => Manager.PlayAudioEffect("x", false, IsCard: true, IsSex: true),
            _ => Manager.PlayAudioEffect("x", false, IsCard: true, IsSex: false),
        };

        Assert.NotNull(Play(first));
        Assert.Equal(clip, Play(second)!.Clip!.Name);

        // The same call twice is answered from the cache.
        Assert.Equal(first == second ? 1 : 2, clips.Asked.Count);
    }

    [Fact]
    public void BusyPlayersGrowThePoolAndTheLastIdlePlayerIsReused()
    {
        var game = Run();
        Manager.Loader = new FakeClips(new() { ["res:sound/a"] = 0.5, ["res:sound/b"] = 0.5 });
        var first = Manager.PlayPublicAudioEffect("a", false, true)!;
        var second = Manager.PlayPublicAudioEffect("b", false, true)!;
        Assert.NotSame(first, second);
        // The first player was still busy, so a second was added to the pool, after the first.
        Assert.Equal([first, second], Manager.AudioSourceList);
        Assert.Same(Manager.GameObject, second.GameObject);

        // Both clips last 0.5 s, so after 0.6 s both players are idle but remain in the pool.
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(first.IsPlaying || second.IsPlaying);
        var third = Manager.PlayPublicAudioEffect("a", false, true)!;
        // With both idle, the later one in the list is chosen, and the pool stays at two players.
        Assert.Same(second, third);
        Assert.Equal(2, Manager.AudioSourceList.Count);

        // While the reused one plays, the first is the only idle one; a new volume reaches every player of the pool.
        Assert.Same(first, Manager.GetIsFreeAudioSource());
        Manager.SetNormalAudioVolume(0.4f);
        Assert.All(Manager.AudioSourceList, p => Assert.Equal(0.4f, p.Volume));
    }

    [Fact]
    public void SwitchingEffectsOffStopsThemAndOnBringsBackOnlyTheLoopingOnes()
    {
        Run();
        // "once" lasts 5 s and no time passes in this test, so its silence at the end is due to
        // the switch and not to the clip having run out.
        Manager.Loader = new FakeClips(new() { ["res:sound/loop"] = 0.5, ["res:sound/once"] = 5 });
        var loop = Manager.PlayPublicAudioEffect("loop", true, true)!;
        var once = Manager.PlayPublicAudioEffect("once", false, true)!;
        Manager.OpenOrCloseNormalAudio(false);
        Assert.False(loop.IsPlaying || once.IsPlaying);
        Manager.OpenOrCloseNormalAudio(true);
        Assert.True(loop.IsPlaying);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void ThePlaylistStartsAtItsFirstTrackAndMovesOnToAnotherWhenItsTimeIsUp()
    {
        var game = Run();
        var clips = new FakeClips(new() { ["res:sound/t0"] = 2.7, ["res:sound/t1"] = 2.2, ["res:sound/t2"] = 0.4 });
        Manager.Loader = clips;
        // A fixed seed makes the random picks the same on each run of the test.
        Manager.Dice = new Random(7);
        Manager.PlayRandomAudio(["t0", "t1", "t2"]);
        var player = Manager.BgmPlayAudio();
        Assert.Same(game.Host.Find("Main Camera"), player.GameObject);
        Assert.Equal("res:sound/t0", Device(game).Started[^1].Clip);
        Assert.True(Device(game).Started[^1].Loop && Device(game).Started[^1].Streamed);
        var timers = GameApp.Instance.TimeManagerScript!;
        var firstTimer = Manager.Long_DelayedCallback;
        // An id of -1 means no track change is pending, so a real id shows that the timer was set
        // together with the first track.
        Assert.NotEqual(-1, firstTimer);

        // 2.7 s of track: the next one comes after 2 whole seconds.
        Assert.InRange(timers.GetRemainTime(firstTimer), 1900, 2000);
        game.Host.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Equal(0, Manager.NowPlayIndex);
        // 1.9 s and 0.2 s add up to 2.1 s, just past the 2 s timer, so the change must fall within
        // this step.
        game.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.NotEqual(0, Manager.NowPlayIndex);
        Assert.NotEqual(firstTimer, Manager.Long_DelayedCallback);
        Assert.NotEqual(-1, Manager.Long_DelayedCallback);
        Assert.Equal("res:sound/t" + Manager.NowPlayIndex, Device(game).Started[^1].Clip);

        // Over many tracks the pick never repeats the current one (the 0.4 s track moves on after a delay of 0).
        game.Host.Advance(TimeSpan.FromSeconds(20));
        // Only clips from the fake loader carry "res:", so music the app started before the loader
        // was replaced is left out.
        var tracks = Device(game).Started.Where(t => t.Clip.StartsWith("res:", StringComparison.Ordinal)).Select(t => t.Clip).ToList();
        Assert.True(tracks.Count > 10, string.Join(' ', tracks));
        // Pairing the list with itself shifted by one compares each track with the one that
        // followed it.
        Assert.All(tracks.Zip(tracks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal(3, tracks.Distinct().Count());
    }

    [Fact]
    public void AOneTunePlaylistRepeatsItAndAMissingTuneStopsThePlaylistWithALogLine()
    {
        var game = Run();
        Manager.Loader = new FakeClips(new() { ["res:sound/only"] = 1.2 });
        Manager.PlayRandomAudio(["only"]);
        game.Host.Advance(TimeSpan.FromSeconds(3.5));
        // The 1.2 s tune gets a timer of 1 whole second, so in 3.5 s it starts at 0, 1, 2 and 3 s:
        // four times.
        Assert.Equal(4, Device(game).Started.Count(s => s.Clip == "res:sound/only"));

        // The playlist begins with its first entry. As that clip is missing, the list stops there
        // with no timer set, even though "only" could have been played.
        Manager.PlayRandomAudio(["gone", "only"]);
        Assert.Equal(-1, Manager.Long_DelayedCallback);
        Assert.Equal(1, game.LogSink.Count(LogLevel.Warning, "gone"));
        // An empty list is accepted without an exception and leaves no timer pending.
        Manager.PlayRandomAudio([]);
        Assert.Equal(-1, Manager.Long_DelayedCallback);
    }

    [Fact]
    public void WithMusicOffThePlaylistIsLeftAlone()
    {
        // The fifth field is the inverted music switch, so this run starts with music off.
        Run("100,100,0,0,1,0,\n");
        var before = Manager.AudioClipNameList;
        Manager.Loader = new FakeClips(new() { ["res:sound/t0"] = 2 });
        Manager.PlayRandomAudio(["t0", "t1"]);
        // The same list object is still in place, so the call returned before storing the new
        // names, and switching music on later does not find them.
        Assert.Same(before, Manager.AudioClipNameList);
        Assert.Equal(-1, Manager.Long_DelayedCallback);
        Assert.False(Manager.BgmPlayAudio().IsPlaying);
    }

    [Fact]
    public void DisablingTheManagerCancelsThePendingTrackTimer()
    {
        var game = Run();
        Manager.Loader = new FakeClips(new() { ["res:sound/t0"] = 1.5, ["res:sound/t1"] = 1.5 });
        Manager.PlayRandomAudio(["t0", "t1"]);
        var timer = Manager.Long_DelayedCallback;
        var starts = Device(game).Started.Count;
        // Deactivating the object disables the manager, which has to cancel its timer; otherwise
        // the callback would start a track on a switched-off manager.
        Manager.GameObject.SetActive(false);
        Assert.Equal(-1, Manager.Long_DelayedCallback);
        // Three seconds is well past the 1 s timer of a 1.5 s track, so a timer left running would
        // have shown itself by an extra start.
        game.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(0, GameApp.Instance.TimeManagerScript!.GetRemainTime(timer));
        Assert.Equal(starts, Device(game).Started.Count);
        Assert.Equal(0, Manager.NowPlayIndex);
    }

    [Fact]
    public void TheNewestManagerIsTheSharedOneAndReadsTheSettingsItself()
    {
        var game = Run("30,40,0,0,0,0,\n");
        var first = Manager;
        var host = new GameObject("second");
        host.SetParent(game.Host.Loop.Root);
        // The file is changed behind the first manager's back, which makes it visible who reads it
        // and when.
        File.WriteAllText(SettingsPath, "60,70,0,0,0,0,\n");
        var second = host.AddComponent<MusicManager>();
        Assert.Same(second, MusicManager.Instance);
        // The older manager keeps the 0.3 it read at its own creation: settings belong to the
        // instance and are not shared or reread.
        Assert.Equal(0.3f, first.NowNormalVolume);
        Assert.Equal(0.6f, second.NowNormalVolume);
    }

    [Fact]
    public void TheGamesOwnSoundsPlayAsEffectsAtTheEffectVolume()
    {
        var game = Run("40,100,0,0,0,0,\n");
        // Clicking a real lobby button covers the whole way from the click to the device; the
        // stored 40 must arrive there as volume 0.4.
        game.Host.Click(game.Find("bg/Games/game1"));
        var press = Device(game).Started.Last(s => !s.Streamed);
        Assert.Equal("sound/press", press.Clip);
        Assert.Equal(0.4f, press.Volume);
        // Going through all the enum values means that a new cue without a playable clip fails
        // this test.
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            Sounds.Play(cue);
            Assert.Equal("sound/" + Sounds.ClipName(cue), Device(game).Started[^1].Clip);
        }

        // The lobby's music is our own packaged tune, streamed and looping.
        var music = Device(game).Started.First(s => s.Streamed);
        Assert.Equal("sound/" + BackgroundMusic.Playlist[0], music.Clip);
    }

    /// <summary>
    /// The third field of the settings is the inverted vibration switch, and the same steps run
    /// with it on and off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShakeNudgesTheScreenSidewaysAndBackOnlyWhenAllowed(bool allowed)
    {
        var game = Run(allowed ? "100,100,0,0,0,0,\n" : "100,100,1,0,0,0,\n");
        var screen = game.Host.Loop.Root;
        var rest = screen.Rect.LocalPosition;
        Manager.Shake();
        var offsets = new List<float>();
        // Twenty frames must be enough for the whole movement, since the checks after the loop
        // expect the screen back in its place.
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step();
            offsets.Add(screen.Rect.LocalPosition.X - rest.X);

            // The moved screen still covers the whole window.
            var world = screen.Rect.World;
            // The window is 1920 wide; the 0.01 tolerance absorbs float rounding. It is checked
            // after each frame, so no bare edge may show even briefly.
            Assert.True(world.Min.X <= 0.01f && world.Max.X >= 1919.99f, $"{world.Min} {world.Max}");
        }

        // Position and scale must both return exactly, or repeated shakes would leave the screen a
        // little further off each time.
        Assert.Equal(rest, screen.Rect.LocalPosition);
        Assert.Equal(Vector3.One, screen.Rect.LocalScale);
        // With vibration on, at least one frame has to move by more than 3, so a nudge too small
        // to notice fails; with it off, none may.
        Assert.Equal(allowed, offsets.Any(x => Math.Abs(x) > 3));
        Assert.All(offsets, x => Assert.InRange(Math.Abs(x), 0, ScreenNudge.Amplitude));
        Assert.All(offsets, x => Assert.Equal(0, screen.Rect.LocalPosition.Y - rest.Y));
    }

    [Fact]
    public void PausingTheMusicHoldsItsPlaceAndIsNotSaved()
    {
        var game = Run();
        var before = Stored;
        Manager.Loader = new FakeClips(new() { ["res:sound/song"] = 1 });
        Manager.PlayBgmAudioEffect("song", IsTest: false);
        var player = Manager.BgmPlayAudio();
        Assert.True(player.IsPlaying && player.Loop);
        Manager.PauseOrCloseBgmAudio(true);
        // The song is only 1 s long, but music loops, so silence after 2 s is the effect of the
        // pause and not the end of the clip.
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(player.IsPlaying);
        Manager.PauseOrCloseBgmAudio(false);
        Assert.True(player.IsPlaying);
        // Pausing leaves the saved music switch alone, so a restart during a pause would still
        // begin with music on.
        Assert.Equal(before, Stored);

        // A missing clip leaves the background player as it was; a one-shot film track does not loop.
        Manager.PlayBgmAudioEffect("nothing", IsTest: true);
        Assert.Equal("res:sound/song", player.Clip!.Name);
        // The film call takes the full resource path. The clip's name has no "res:" in front, so
        // it did not come through the fake loader.
        Manager.PlayMoiveMusic("sound/right");
        Assert.False(player.Loop);
        Assert.Equal("sound/right", Device(game).Started[^1].Clip);
    }

    /// <summary>
    /// The bounds are seconds: short ones for the effects, half a minute to a minute for the tunes.
    /// A replaced sound has to stay within them, and a new sound needs its own row.
    /// </summary>
    [Theory]
    [InlineData("press", 0.05, 0.2)]
    [InlineData("right", 0.5, 1.2)]
    [InlineData("wrong", 0.4, 1)]
    [InlineData("finished", 1, 2)]
    [InlineData("bgm_meadow", 30, 60)]
    [InlineData("bgm_lullaby", 30, 60)]
    [InlineData("bgm_bubbles", 30, 60)]
    public void EveryPackagedSoundIsAnOggVorbisClipOfItsLength(string name, double min, double max)
    {
        Run();
        var clip = Engine.Resources.ResourceStore.LoadAudio("sound/" + name);
        Assert.NotNull(clip);
        // The type is asserted as well as the length, so a sound swapped for a WAV of equal
        // duration would still fail.
        Assert.Equal(".ogg", clip.FileType);
        Assert.InRange(clip.Length, min, max);
    }
}
