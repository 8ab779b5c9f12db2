using System.Numerics;
using Playroom.Media.Tweens;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.Tweens;

namespace Playroom.Shell.Lobby;

/// <summary>
/// Granted stamina is shown as hearts flying into the counter: the count is stored at once, and the counter shows
/// it when the last heart lands (or a little after, should no heart make it, so the counter never stays behind).
/// </summary>
public sealed partial class ChildrenGame
{
    public const string HeartTemplate = "Prefab/ui/Children/HeartFly";
    public const string HeartSourceName = "HeartSource";
    public const string TiliIconPath = "bg/userInfo/tiliImg/icon";
    public const string TiliPlusPath = "bg/userInfo/tiliImg/plus";
    public const string TiliPanelIconPath = "bg/TiliPanel/bg/icon";

    /// <summary>At most this many hearts fly for one grant, one per second.</summary>
    public const int MaxHearts = 3;

    public const float HeartFlySeconds = 0.7f;
    public const float HeartStepSeconds = 1f;

    private int heartFlights;

    /// <summary>Adds <paramref name="count"/> points and flies hearts from <paramref name="from"/> to the counter.</summary>
    internal void GrantTili(int count, GameObject? from)
    {
        var before = GameData.Instance.Tili;
        ChangeTiLi(count, show: false);
        var granted = GameData.Instance.Tili - before;
        var icon = GameObject.Find(TiliIconPath);
        if (granted <= 0 || from == null || icon == null || GameApp.Instance.TimeManagerScript == null)
        {
            ShowTili();
            return;
        }

        var hearts = Math.Min(granted, MaxHearts);
        var landed = 0;
        var flight = ++heartFlights;
        MoveManagerUtil.Instance.Ie_CoinFly(hearts, HeartStepSeconds, HeartFlySeconds, HeartTemplate, from, icon, heart =>
        {
            heart.Destroy();
            icon.VisualScaleTo(1.3f, 0.35f, EaseType.punch);
            if (++landed == hearts && flight == heartFlights)
            {
                ShowTili();
            }
        });

        // The fallback: a heart that could not be made or was lost still lets the counter catch up.
        var wait = (long)((((hearts - 1) * HeartStepSeconds) + HeartFlySeconds + 0.5f) * 1000);
        GameApp.Instance.TimeManagerScript.AddSchedule(() =>
        {
            if (flight == heartFlights)
            {
                ShowTili();
            }
        }, wait);
    }

    // Hearts from the rewarded video come from where the stamina panel's heart was; the panel itself has closed.
    private GameObject? HeartSourceFromPanel()
    {
        var bg = GameObject.Find("bg");
        var panelIcon = GameObject.Find(TiliPanelIconPath);
        if (bg == null || panelIcon == null)
        {
            return null;
        }

        var source = bg.Find(HeartSourceName);
        if (source == null)
        {
            source = new GameObject(HeartSourceName);
            source.SetParent(bg);
            source.Rect.SizeDelta = panelIcon.Rect.SizeDelta;
        }

        source.SetAsLastSibling();
        TweenPlacement.SetWorldPosition(source.Rect, TweenPlacement.GetWorldPosition(panelIcon.Rect));
        return source;
    }

    private GameObject? HeartSourceFromButton() => GameObject.Find(TiliPlusPath);
}
