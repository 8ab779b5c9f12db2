using System.Globalization;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Storage;
using Engine.Time;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>Stamina: one point per game, +5 per rewarded video, and the time-based grants.</summary>
public sealed partial class ChildrenGame
{
    public const string TiliKey = StoredKeys.TiLi;
    public const string TiliTimeKey = StoredKeys.TiliTime;
    public const string TiliSureButtonPath = TiliPanelPath + "/bg/sureBtn";
    public const string TiliCloseButtonPath = TiliPanelPath + "/bg/closeBtn";
    public const string TiliTitlePath = TiliPanelPath + "/bg/title";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const int MaxTili = 99999999;
    public const int TimeGrantCap = 30;

    partial void WireStaminaButton()
    {
        tiliBtn?.OnClick.AddListener(() =>
        {
            gameAfterVideo = 0;
            ShowTiliPanel(true);
        });
        RestoreTili();
        GetOutTimeTili();
    }

    /// <summary>Takes one stamina point to open a game; with none left, shows the stamina panel and refuses.</summary>
    private bool TakeStamina(int game)
    {
        if (GameData.Instance.Tili <= 0)
        {
            ShowTiliPanel(true);
            gameAfterVideo = game;
            return false;
        }

        ChangeTiLi(-1);
        return true;
    }

    // A restart continues from the stored count instead of refilling; a damaged value falls back to the default.
    private void RestoreTili()
    {
        if (!Prefs.HasKey(TiliKey))
        {
            ShowTili();
            return;
        }

        const int unreadable = int.MinValue;
        var stored = Prefs.GetInt(TiliKey, unreadable);
        if (stored == unreadable)
        {
            Log.Error("TiLi 存储损坏，使用默认体力 " + GameData.Instance.Tili);
            ShowTili();
            return;
        }

        SetTili(stored);
    }

    public void ShowTiliPanel(bool isShow)
    {
        if (TiliPanel is not { IsAlive: true })
        {
            TiliPanel = GameObject.FindRequired(TiliPanelPath);
            GameObject.FindRequired(TiliSureButtonPath).GetRequiredComponent<Button>().OnClick.AddListener(() =>
            {
                ShowTiliPanel(false);
                WatchRewardVideo();
            });
            var close = GameObject.FindRequired(TiliCloseButtonPath).GetRequiredComponent<Button>();
            close.Keys |= ButtonKeys.Escape;
            close.OnClick.AddListener(() =>
            {
                gameAfterVideo = 0;
                ShowTiliPanel(false);
            });
        }

        TiliPanel.SetActive(isShow);
        if (isShow)
        {
            TiliPanel.SetAsLastSibling();

            // Opened from the stamina button while points are left, the panel must not say they ran out.
            if (Bind<Text>(TiliTitlePath) is { } title)
            {
                title.Value = GameData.Instance.Tili <= 0 ? "体力用完啦" : "想要更多体力吗？";
            }
        }
    }

    /// <summary>Changes and stores the count at once; the counter shows it now, or when <paramref name="show"/> is false, later.</summary>
    internal void ChangeTiLi(int count, bool show = true) => SetTili((int)Math.Clamp((long)GameData.Instance.Tili + count, 0, MaxTili), show);

    /// <summary>
    /// The one place the count is set: the record and the stored value change together, and the label with them
    /// (unless <paramref name="show"/> is false: flying hearts bring it up to date as the last one lands).
    /// </summary>
    internal void SetTili(int value, bool show = true)
    {
        GameData.Instance.Tili = Math.Clamp(value, 0, MaxTili);
        Prefs.SetInt(TiliKey, GameData.Instance.Tili);
        // Logged once the store's write has returned, so the run's log tells which count was acknowledged.
        Log.Info("体力已保存:" + GameData.Instance.Tili.ToString(CultureInfo.InvariantCulture));
        if (show)
        {
            ShowTili();
        }
    }

    private void ShowTili()
    {
        if (tiliTxt != null)
        {
            tiliTxt.Value = GameData.Instance.Tili.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal void GetOutTimeTili()
    {
        var stored = Prefs.GetString(TiliTimeKey, string.Empty);
        var now = Clock.LocalNow;
        Prefs.SetString(TiliTimeKey, now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        if (!DateTime.TryParseExact(stored, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
        {
            // No usable time of a previous grant: nothing to credit, but the periodic grant still runs.
            if (stored.Length > 0)
            {
                Log.Error("tiliTime 无法解析: " + stored);
            }

            CheckGetTiliWithTime();
            return;
        }

        var minutes = (long)(now - last).TotalMinutes;
        var n = (int)Math.Max(0, Math.Min(int.MaxValue, minutes / waitMin));
        var tili = GameData.Instance.Tili;
        if ((long)tili + n <= TimeGrantCap)
        {
            GrantTili(n, HeartSourceFromButton());
        }
        else if (tili < TimeGrantCap)
        {
            GrantTili(TimeGrantCap - tili, HeartSourceFromButton());
        }

        CheckGetTiliWithTime();
    }

    internal void CheckGetTiliWithTime() =>
        waitTimeIndex = GameApp.Instance.TimeManagerScript!.AddSchedule(PeriodicGrant, waitMin / 2 * 60000);

    private void PeriodicGrant()
    {
        waitTimeIndex = -1;
        Prefs.SetString(TiliTimeKey, Clock.LocalNow.ToString(TimeFormat, CultureInfo.InvariantCulture));
        if (GameData.Instance.Tili < TimeGrantCap)
        {
            GrantTili(1, HeartSourceFromButton());
        }

        CheckGetTiliWithTime();
    }
}
