using System.Numerics;
using Playroom.Media.Tweens;
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.Tweens;

namespace Playroom.Shell.Lobby;

/// <summary>
/// Granted stamina is shown as hearts flying into the counter: the count is stored at once, and the counter shows
/// it when the last heart lands (or a little after, should no heart make it, so the counter never stays behind).
/// Every heart flies from the counter's own plus button to its heart, so no flight crosses another button, and what
/// the grant leads to (the game a video was watched for) waits until they have landed.
/// </summary>
public sealed partial class ChildrenGame
{
    public const string HeartTemplate = "Prefab/ui/Children/HeartFly";
    public const string TiliIconPath = "bg/userInfo/tiliImg/icon";
    public const string TiliPlusPath = "bg/userInfo/tiliImg/plus";

    /// <summary>At most this many hearts fly for one grant, one per second.</summary>
    public const int MaxHearts = 3;

    public const float HeartFlySeconds = 0.7f;
    public const float HeartStepSeconds = 1f;

    private int heartFlights;

    /// <summary>
    /// Adds <paramref name="count"/> points and flies hearts from <paramref name="from"/> to the counter;
    /// <paramref name="landed"/> runs once the counter shows the new count.
    /// </summary>
    internal void GrantTili(int count, GameObject? from, Action? landed = null)
    {
        var before = GameData.Instance.Tili;
        ChangeTiLi(count, show: false);
        var granted = GameData.Instance.Tili - before;
        var icon = GameObject.Find(TiliIconPath);
        if (granted <= 0 || from == null || icon == null || GameApp.Instance.TimeManagerScript == null)
        {
            ShowTili();
            landed?.Invoke();
            return;
        }

        var done = false;
        void Land()
        {
            ShowTili();
            if (!done)
            {
                done = true;
                landed?.Invoke();
            }
        }

        var hearts = Math.Min(granted, MaxHearts);
        var arrived = 0;
        var flight = ++heartFlights;
        MoveManagerUtil.Instance.Ie_CoinFly(hearts, HeartStepSeconds, HeartFlySeconds, HeartTemplate, from, icon, heart =>
        {
            heart.Destroy();
            icon.VisualScaleTo(1.3f, 0.35f, EaseType.punch);
            if (++arrived == hearts && flight == heartFlights)
            {
                Land();
            }
        });

        // The fallback: a heart that could not be made or was lost still lets the counter catch up.
        var wait = (long)((((hearts - 1) * HeartStepSeconds) + HeartFlySeconds + 0.5f) * 1000);
        GameApp.Instance.TimeManagerScript.AddSchedule(() =>
        {
            if (flight == heartFlights)
            {
                Land();
            }
        }, wait);
    }

    private GameObject? HeartSourceFromButton() => GameObject.Find(TiliPlusPath);
}
