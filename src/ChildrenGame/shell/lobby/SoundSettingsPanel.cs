using Playroom.Media;
using Playroom.Platform;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// Music and effects, each switched on or off and with its volume. Every change goes straight to the audio manager,
/// whose setters save it in "music.txt"; opening the panel shows what the manager holds.
/// </summary>
public sealed class SoundSettingsPanel : Component
{
    public const string MusicTogglePath = "card/music/toggle";
    public const string MusicVolumePath = "card/music/volume";
    public const string EffectsTogglePath = "card/effects/toggle";
    public const string EffectsVolumePath = "card/effects/volume";
    public const string ListenPath = "card/effects/listen";
    public const string ClosePath = "card/closeBtn";

    private bool refreshing;

    public Toggle MusicToggle { get; private set; } = null!;

    public Slider MusicVolume { get; private set; } = null!;

    public Toggle EffectsToggle { get; private set; } = null!;

    public Slider EffectsVolume { get; private set; } = null!;

    protected override void Awake()
    {
        MusicToggle = GameObject.FindRequired(MusicTogglePath).GetRequiredComponent<Toggle>();
        MusicVolume = GameObject.FindRequired(MusicVolumePath).GetRequiredComponent<Slider>();
        EffectsToggle = GameObject.FindRequired(EffectsTogglePath).GetRequiredComponent<Toggle>();
        EffectsVolume = GameObject.FindRequired(EffectsVolumePath).GetRequiredComponent<Slider>();
        MusicToggle.OnValueChanged.AddListener(SetMusic);
        EffectsToggle.OnValueChanged.AddListener(on => MusicManager.Instance?.OpenOrCloseNormalAudio(on));
        MusicVolume.OnValueChanged.AddListener(v => Volume(v, bgm: true));
        EffectsVolume.OnValueChanged.AddListener(v => Volume(v, bgm: false));
        GameObject.FindRequired(ListenPath).GetRequiredComponent<Button>().OnClick.AddListener(() => Sounds.Play(SoundCue.Right));
        var close = GameObject.FindRequired(ClosePath).GetRequiredComponent<Button>();
        close.Keys |= ButtonKeys.Escape;
        close.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public void Show()
    {
        Refresh();
        GameObject.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    /// <summary>Shows the manager's current settings without acting on them.</summary>
    private void Refresh()
    {
        if (MusicManager.Instance is not { } m)
        {
            return;
        }

        MusicToggle.SetIsOnWithoutNotify(m.IsOpenBgm);
        EffectsToggle.SetIsOnWithoutNotify(m.IsOpenNormalAduio);
        refreshing = true;
        MusicVolume.Value = m.BgmVolume;
        EffectsVolume.Value = m.NowNormalVolume;
        refreshing = false;
    }


    private static void SetMusic(bool on)
    {
        if (MusicManager.Instance is not { } m)
        {
            return;
        }

        m.OpenOrCloseBgmAudio(on);

        // Music switched on with no playlist running (it was off at start, or stopped while off): start it afresh.
        if (on && m.Long_DelayedCallback == -1)
        {
            m.PlayRandomAudio([.. m.AudioClipNameList ?? BackgroundMusic.Playlist]);
        }
    }

    // A drag reports every small move; only a change of the stored whole percent is worth a save.
    private void Volume(float v, bool bgm)
    {
        if (refreshing || MusicManager.Instance is not { } m)
        {
            return;
        }

        var current = bgm ? m.BgmVolume : m.NowNormalVolume;
        if ((int)(v * 100f) == (int)(current * 100f))
        {
            return;
        }

        if (bgm)
        {
            m.SetBgmAudioVolume(v);
        }
        else
        {
            m.SetNormalAudioVolume(v);
        }
    }
}
