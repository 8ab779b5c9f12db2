using System.Globalization;
using Playroom.Shell.Registries;
using Playroom.Shell.Scheduler;
using Playroom.Util;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.Hosting;

namespace Playroom.Media;

/// <summary>
/// The audio manager: one background player, a growing pool of effect players, the player's sound settings kept in
/// "music.txt" in the data folder, a background playlist that moves on to a random track, and the vibration call.
/// The most recently created manager is <see cref="Instance"/>.
/// </summary>
public sealed class MusicManager : Component
{
    public const string SettingsFile = "music.txt";

    /// <summary>Full volumes, everything on (the switches are stored inverted: 0 means on).</summary>
    public const string DefaultSettings = "100,100,0,0,0,0,";

    /// <summary>A real settings file is one short line; a larger one is damaged and is not read.</summary>
    public const int MaxSettingsBytes = 64 * 1024;

    /// <summary>Name of the scene object the background player lives on.</summary>
    public const string MainCameraName = "Main Camera";

    public AudioSource? bgmaudio;
    public readonly Dictionary<string, AudioClip> _soundDictionary = [];
    public readonly List<AudioSource> AudioSourceList = [];
    public float NowNormalVolume = 1;
    public float BgmVolume = 1;
    public bool IsOpenBgm;
    public bool IsOpenNormalAduio;
    public bool IsShake = true;
    public bool IsPTAudio = true;
    public bool IsInit;
    public int NowPlayIndex;
    public List<string>? AudioClipNameList;
    public long Long_DelayedCallback = -1;

    /// <summary>The running app's audio manager, while it lives.</summary>
    public static MusicManager? Instance => HostServices.Current.Find<MusicManager>() is { IsAlive: true } m ? m : null;

    /// <summary>Where clips come from: the packaged resources, and the bundles through the registered bundle loader.</summary>
    public IAudioClipLoader Loader { get; set; } = new AudioClipLoader(BundleClip);

    /// <summary>Draws the next playlist track (seedable for tests).</summary>
    public Random Dice { get; set; } = Random.Shared;

    protected override void Awake()
    {
        Init();
        HostServices.Current.Set(this);
    }

    protected override void OnDisable() => CancelTrackTimer();

    // The loader is looked up at each load, so one created or re-initialised after the manager still serves it. A
    // bundle load before the loader's Initialize fails to its caller; a play must not take the frame down with it.
    private static AudioClip? BundleClip(string path)
    {
        try
        {
            return GameApp.Instance.GameLoad?.GetAudioClicpBundle(path);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Sound " + path + " not loaded from the bundles: " + e.Message);
            return null;
        }
    }

    /// <summary>The background player, created on the main camera's object when missing.</summary>
    public AudioSource BgmPlayAudio()
    {
        if (bgmaudio is not { IsAlive: true })
        {
            var host = GameObject.Root.Find(MainCameraName) ?? GameObject;
            bgmaudio = host.AddComponent<AudioSource>();
            bgmaudio.Streamed = true;
        }

        return bgmaudio;
    }

    /// <summary>Plays the packaged clip at <paramref name="name"/> once on the background player, even with music off.</summary>
    public void PlayMoiveMusic(string name)
    {
        Init();
        var player = BgmPlayAudio();
        player.Clip = ResourceStore.LoadAudio(name);
        player.Loop = false;
        player.Volume = BgmVolume;
        player.Play();
    }

    public void OpenOrCloseBgmAudio(bool isopen)
    {
        IsOpenBgm = isopen;
        var player = BgmPlayAudio();
        player.Volume = BgmVolume;
        if (isopen)
        {
            player.Play();
        }
        else
        {
            player.Stop();
        }

        Save();
    }

    /// <summary>Pauses or resumes the background player; not saved.</summary>
    public void PauseOrCloseBgmAudio(bool IsPause)
    {
        if (IsPause)
        {
            BgmPlayAudio().Pause();
        }
        else
        {
            BgmPlayAudio().UnPause();
        }
    }

    public void PlayBgmAudioEffect(string audioEffectName, bool IsTest)
    {
        Init();
        var clip = FromResources(IsTest)
            ? Loader.LoadResourcesAudioClip(audioEffectName, false, true)
            : Loader.LoadAudioClicpBundle(audioEffectName, false, true);
        PlayBackground(clip);
    }

    public void PlayMiniBgmAudioEffect(string audioEffectName, bool IsTest)
    {
        Init();
        var clip = FromResources(IsTest)
            ? Loader.LoadMiniGameAudioClip(audioEffectName)
            : Loader.LoadAudioClicpBundle(audioEffectName, false, true);
        PlayBackground(clip);
    }

    private static bool FromResources(bool isTest) => !GameApp.Instance.IsUsedLocalAssetBundle || isTest;

    private void PlayBackground(AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }

        var player = BgmPlayAudio();
        player.Clip = clip;
        player.Loop = true;
        player.Volume = BgmVolume;
        if (IsOpenBgm)
        {
            player.Play();
        }
    }

    public void SetBgmAudioVolume(float Volume)
    {
        BgmVolume = Volume;
        BgmPlayAudio().Volume = Volume;
        Save();
    }

    /// <summary>Starts a playlist at its first name when background music is on; later tracks are drawn at random.</summary>
    public void PlayRandomAudio(List<string> audioeffectname)
    {
        Init();
        if (!IsOpenBgm)
        {
            return;
        }

        AudioClipNameList = audioeffectname;
        NowPlayIndex = 0;
        PlayTrack();
    }

    private void PlayTrack()
    {
        var list = AudioClipNameList;
        if (list == null || NowPlayIndex < 0 || NowPlayIndex >= list.Count)
        {
            return;
        }

        var clip = Loader.LoadResourcesAudioClip(list[NowPlayIndex], false, true);
        CancelTrackTimer();
        if (clip == null)
        {
            // Without a clip there is no length to time the next track by; the playlist stops here.
            Log.Warning("Background track " + list[NowPlayIndex] + " not found; the playlist stops.");
            return;
        }

        var player = BgmPlayAudio();
        player.Clip = clip;
        player.Loop = true;
        player.Volume = BgmVolume;
        player.Play();
        if (GameApp.Instance.TimeManagerScript is not { IsAlive: true } timers)
        {
            Log.Warning("No timer scheduler: the background track repeats without moving on.");
            return;
        }

        Long_DelayedCallback = timers.AddSchedule(NextTrack, (long)clip.Length * 1000);
    }

    private void NextTrack()
    {
        Long_DelayedCallback = -1;
        var list = AudioClipNameList;

        // Switched off meanwhile: the next track must not bring the music back; the playlist rests.
        if (list == null || list.Count == 0 || !IsOpenBgm)
        {
            return;
        }

        // One name has no other track to move to: it simply plays again.
        if (list.Count > 1)
        {
            int next;
            do
            {
                next = Dice.Next(list.Count);
            }
            while (next == NowPlayIndex);
            NowPlayIndex = next;
        }

        PlayTrack();
    }

    private void CancelTrackTimer()
    {
        if (Long_DelayedCallback != -1)
        {
            GameApp.Instance.TimeManagerScript?.removeMission(Long_DelayedCallback);
            Long_DelayedCallback = -1;
        }
    }

    /// <summary>Plays a packaged clip once ("NewYear/sound/" or "sound/" + name), whatever the effects switch says.</summary>
    public AudioSource? PlayResAudioEffect(string audioEffectName, bool MiniGame)
    {
        // The mini-game folder is another clip of the same name; the plain one shares its key with the public play.
        var key = MiniGame ? audioEffectName + "_MiniGame" : audioEffectName;
        if (!_soundDictionary.TryGetValue(key, out var clip))
        {
            clip = MiniGame ? Loader.LoadMiniGameAudioClip(audioEffectName) : Loader.LoadResourcesAudioClip(audioEffectName, false, true);
            if (clip == null)
            {
                return null;
            }

            _soundDictionary[key] = clip;
        }

        return PlayEffect(clip, false);
    }

#pragma warning disable IDE0060 // isTest and parentUrl are part of the call's shape and unused.
    public AudioSource? PlayAudioEffect(string audioEffectName, bool isloop, bool IsCard, bool IsSex, bool isTest = false, string parentUrl = "")
#pragma warning restore IDE0060
    {
        if (!IsOpenNormalAduio || audioEffectName.Length == 0)
        {
            return null;
        }

        // Every argument that chooses the folder is in the key: a card voice and a plain clip may share a name.
        var key = audioEffectName + "_IsCard" + (IsCard ? "True" : "False") + "_IsSex" + (IsSex ? "True" : "False") + "_" + (IsPTAudio ? "pt" : "cs");
        if (!_soundDictionary.TryGetValue(key, out var clip))
        {
            clip = Loader.LoadAudioClicpBundle(audioEffectName, IsCard, IsSex);
            if (clip == null)
            {
                return null;
            }

            _soundDictionary[key] = clip;
        }

        return PlayEffect(clip, isloop);
    }

    public AudioSource? MPlayAudioEffect(string audioEffectName, bool isloop)
    {
        if (!IsOpenNormalAduio || audioEffectName.Length == 0)
        {
            return null;
        }

        var clip = Loader.LoadAudioClicpBundle(audioEffectName);
        return clip == null ? null : PlayEffect(clip, isloop);
    }

    /// <summary>The game's own effects: packaged clips (or bundle clips when bundles are in use), only with effects on.</summary>
    public AudioSource? PlayPublicAudioEffect(string audioEffectName, bool isloop, bool isRes)
    {
        if (!IsOpenNormalAduio || audioEffectName.Length == 0)
        {
            return null;
        }

        if (!_soundDictionary.TryGetValue(audioEffectName, out var clip))
        {
            clip = !GameApp.Instance.IsUsedLocalAssetBundle || isRes
                ? Loader.LoadResourcesAudioClip(audioEffectName, false, true)
                : Loader.LoadAudioClicpBundle(audioEffectName, false, true);
            if (clip == null)
            {
                return null;
            }

            _soundDictionary[audioEffectName] = clip;
        }

        return PlayEffect(clip, isloop);
    }

#pragma warning disable IDE0060, CA1822 // Card sounds are not part of this game; the call stays for its callers.
    public AudioSource? PlayPokerAudioEffect(string audioEffectName, bool isloop, bool IsCard, bool IsSex) => null;
#pragma warning restore IDE0060, CA1822

    private AudioSource PlayEffect(AudioClip clip, bool loop)
    {
        var player = GetIsFreeAudioSource();
        player.Clip = clip;
        player.Loop = loop;
        player.Volume = NowNormalVolume;
        player.Play();
        return player;
    }

    /// <summary>The last pooled player that is alive and idle; a new one joins the pool when all are busy.</summary>
    public AudioSource GetIsFreeAudioSource()
    {
        AudioSource? free = null;
        foreach (var p in AudioSourceList)
        {
            if (p.IsAlive && !p.IsPlaying)
            {
                free = p;
            }
        }

        if (free == null)
        {
            free = GameObject.AddComponent<AudioSource>();
            free.Volume = NowNormalVolume;
            AudioSourceList.Add(free);
        }

        free.Volume = NowNormalVolume;
        return free;
    }

    /// <summary>
    /// Switches the effects. Switching on brings back the looping effects that switching off stopped; finished
    /// one-shot effects are not replayed (a burst of old sounds would greet the player).
    /// </summary>
    public void OpenOrCloseNormalAudio(bool isopen)
    {
        IsOpenNormalAduio = isopen;
        foreach (var p in AudioSourceList)
        {
            if (!p.IsAlive)
            {
                continue;
            }

            if (!isopen)
            {
                p.Stop();
            }
            else if (p.Loop && p.Clip != null && !p.IsPlaying)
            {
                p.Play();
            }
        }

        Save();
    }

    public void SetNormalAudioVolume(float volume)
    {
        NowNormalVolume = volume;
        foreach (var p in AudioSourceList)
        {
            if (p.IsAlive)
            {
                p.Volume = volume;
            }
        }

        Save();
    }

    /// <summary>Mutes or unmutes every player; not saved, and the switches stay as they are.</summary>
    public void OpenOrCloseAllAudio(bool IsOpen)
    {
        foreach (var p in AudioSourceList)
        {
            if (p.IsAlive)
            {
                p.Mute = !IsOpen;
            }
        }

        BgmPlayAudio().Mute = !IsOpen;
    }

    public void SetShake(bool shake)
    {
        IsShake = shake;
        Save();
    }

    /// <summary>A desktop cannot vibrate; the screen gets a short gentle nudge instead.</summary>
    public void Shake()
    {
        if (IsShake)
        {
            ScreenNudge.Start(GameObject.Root);
        }
    }

    public void SetPTAudio(bool shake)
    {
        IsPTAudio = shake;
        Save();
    }

    public bool GetPTAudio() => IsPTAudio;

    /// <summary>Reads "music.txt" once; a missing or damaged file is replaced by the defaults.</summary>
    public void Init()
    {
        if (IsInit)
        {
            return;
        }

        var text = Oversized() ? null : FileHelper.LoadFile(AppPaths.PersistentDataPath, SettingsFile, false);
        if (text == null || !text.Contains(',', StringComparison.Ordinal))
        {
            text = WriteDefaults();
        }

        var parts = text.Split(',');
        if (parts.Length <= 6)
        {
            parts = WriteDefaults().Split(',');
        }

        var numbers = new int[6];
        for (var i = 0; i < 6; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                Log.Warning("Sound settings " + SettingsFile + " damaged (field " + (i + 1) + " is not a whole number); defaults written back.");
                parts = WriteDefaults().Split(',');
                numbers = [.. parts.Take(6).Select(p => int.Parse(p, CultureInfo.InvariantCulture))];
                break;
            }
        }

        NowNormalVolume = numbers[0] / 100f;
        BgmVolume = numbers[1] / 100f;
        IsShake = numbers[2] == 0;
        IsPTAudio = numbers[3] == 0;
        IsOpenBgm = numbers[4] == 0;
        IsOpenNormalAduio = numbers[5] == 0;
        IsInit = true;
    }

    // Looked at before reading: a huge file would be read whole into memory, and it is read before the first frame.
    private static bool Oversized()
    {
        long size;
        try
        {
            var file = new FileInfo(Path.Combine(AppPaths.PersistentDataPath, SettingsFile));
            if (!file.Exists)
            {
                return false;
            }

            size = file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }

        if (size <= MaxSettingsBytes)
        {
            return false;
        }

        Log.Warning("Sound settings " + SettingsFile + " damaged (" + size + " bytes, over " + MaxSettingsBytes + "); not read, defaults written back.");
        return true;
    }

    /// <summary>The settings line as it is stored.</summary>
    public string SettingsLine()
    {
        static string On(bool on) => on ? "0" : "1";
        static string Percent(float v)
        {
            float scaled = v * 100f;
            return ((int)scaled).ToString(CultureInfo.InvariantCulture);
        }

        return Percent(NowNormalVolume) + "," + Percent(BgmVolume) + "," + On(IsShake) + "," + On(IsPTAudio) + ","
            + On(IsOpenBgm) + "," + On(IsOpenNormalAduio) + ",";
    }

    private void Save() => Write(SettingsLine());

    private static string WriteDefaults()
    {
        Write(DefaultSettings);
        return DefaultSettings;
    }

    // The file goes through a temporary file and a rename; an unwritable data folder costs the saved settings only.
    private static void Write(string line)
    {
        try
        {
            FileHelper.CreateFile(AppPaths.PersistentDataPath, SettingsFile, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Sound settings not saved: " + e.Message);
        }
    }
}
