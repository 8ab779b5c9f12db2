using System.Globalization;
using System.Numerics;
using Playroom.Shell.Registries;
using Engine;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweens;
using Engine.Hosting;

namespace Playroom.Media.Tweens;

/// <summary>
/// The framework's tween facade: fixed argument sets over the engine's tweens, a <see cref="MoveCompoent"/> relay on
/// each animated object for completion callbacks, and the coin fly (copies of a template flying one after another
/// from a start object to an end object).
/// </summary>
public sealed class MoveManagerUtil
{
    /// <summary>What a tween gets when the caller names no curve.</summary>
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    /// <summary>Timer ids of coin-fly steps that have not run yet.</summary>
    public readonly List<long> LongWaitList = [];

    public static MoveManagerUtil Instance => HostServices.Current.Get(() => new MoveManagerUtil());

    private static MoveCompoent Relay(GameObject go) => go.GetComponent<MoveCompoent>() ?? go.AddComponent<MoveCompoent>();

    public void MoveToWithActionEaseType(GameObject go, Vector3 end, float time, Action<GameObject>? Event, bool isLocal, float waitTime, EaseType easeType)
    {
        if (go is not { IsAlive: true })
        {
            return;
        }

        var relay = Relay(go);
        relay.MoveEvent(Event);
        var tween = isLocal
            ? go.MoveToLocal(end, time, easeType, waitTime)
            : go.MoveToWorld(new Vector2(end.X, end.Y), time, easeType, waitTime);
        tween.OnComplete(relay.MoveDone);
    }

    public void MoveToWithAction(GameObject go, Vector3 end, float time, Action<GameObject>? Event, bool isLocal, float waitTime) =>
        MoveToWithActionEaseType(go, end, time, Event, isLocal, waitTime, DefaultEase);

    public void MoveLocalToWithAction(GameObject go, Vector3 end, float time, Action<GameObject>? Event) =>
        MoveToWithActionEaseType(go, end, time, Event, true, 0, DefaultEase);

    /// <summary>Rotates in the parent's space; the curve is always easeInOutExpo, whatever <paramref name="easeType"/> says.</summary>
    public void RotateToAction(GameObject go, Vector3 end, float time, Action<GameObject>? Event, EaseType easeType)
    {
        _ = easeType;
        if (go is not { IsAlive: true })
        {
            return;
        }

        var relay = Relay(go);
        relay.MoveEvent(Event);
        go.RotateTo(end.Z, time, EaseType.easeInOutExpo).OnComplete(relay.MoveDone);
    }

    public void ChangeScale(GameObject go, Vector3 scale, float time, Action<GameObject>? Event)
    {
        if (go is not { IsAlive: true })
        {
            return;
        }

        var relay = Relay(go);
        relay.ScaleEndEvent(Event);
        go.ScaleTo(scale, time, DefaultEase).OnComplete(relay.ScaleDone);
    }

    /// <summary>Scales over exactly one second; <paramref name="time"/> is not used.</summary>
    public void ChangeScale1(GameObject target, Vector3 scale, float time)
    {
        _ = time;
        if (target is { IsAlive: true })
        {
            target.ScaleTo(scale, 1f, DefaultEase);
        }
    }

    /// <summary>From the object's current tint to <paramref name="color"/> (r, g, b, a in 0..1).</summary>
    public void ChangeColorTo(GameObject img, Vector4 color, float time)
    {
        if (img is { IsAlive: true })
        {
            img.ColorTo(TweenPlacement.ToColor(color), time, DefaultEase);
        }
    }

    /// <summary>Shows <paramref name="color"/> at once and fades back to the previous tint.</summary>
    public void ChangeColorForm(GameObject img, Vector4 color, float time)
    {
        Log.Error("StartColorChange22");
        if (img is not { IsAlive: true })
        {
            return;
        }

        var graphic = img.GetComponent<Engine.UI.Graphic>();
        var previous = graphic?.Color ?? Engine.Rendering.Color.White;
        var now = TweenPlacement.ToColor(color);
        foreach (var c in img.Components)
        {
            if (c is Engine.UI.Graphic g)
            {
                g.Color = now;
            }
        }

        img.ColorTo(previous, time, DefaultEase);
    }

    /// <summary>
    /// <paramref name="count"/> copies of <paramref name="goName"/> fly from <paramref name="start"/> to
    /// <paramref name="end"/>, one per whole second of <paramref name="waitTime"/> (the fraction is dropped, so under a
    /// second they all start together); <paramref name="Event"/> gets each copy that arrives and decides its fate.
    /// </summary>
    public void Ie_CoinFly(int count, float waitTime, float FlyTime, string goName, GameObject start, GameObject? end, Action<GameObject>? Event)
    {
        var timers = GameApp.Instance.TimeManagerScript;
        if (timers == null)
        {
            Log.Error("Ie_CoinFly: no timer scheduler");
            return;
        }

        var step = (long)Math.Truncate(waitTime) * 1000;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var id = 0L;
            id = timers.AddSchedule(() => CoinStep(index, id, FlyTime, goName, start, end, Event), index * step);
            LongWaitList.Add(id);
        }
    }

    private void CoinStep(int i, long id, float flyTime, string goName, GameObject start, GameObject? end, Action<GameObject>? Event)
    {
        if (start is not { IsAlive: true })
        {
            return;
        }

        var copy = CloneCoin(goName, start);
        if (copy != null)
        {
            copy.Name = i.ToString(CultureInfo.InvariantCulture) + start.Name;
            if (end is { IsAlive: true })
            {
                var target = TweenPlacement.GetWorldPosition(end.Rect);
                MoveToWithAction(copy, new Vector3(target, 0), flyTime, arrived =>
                {
                    if (arrived.IsAlive)
                    {
                        Event?.Invoke(arrived);
                    }
                }, false, 0);
            }
        }

        LongWaitList.Remove(id);
    }

    /// <summary>
    /// One copy of the template under <paramref name="parent"/> at its origin, scale 1, no rotation, active, cloned
    /// from the bundles by the loader's clone; null (with the loader's error line) when it cannot be made.
    /// </summary>
    internal static GameObject? CloneCoin(string goName, GameObject parent)
    {
        if (GameApp.Instance.GameLoad is not { } loader)
        {
            Log.Error(GameLoad.CloneErrorPrefix + goName + "_:no loader");
            return null;
        }

        return loader.CloneSceneObject(goName, parent, Vector3.Zero, true, false);
    }
}
