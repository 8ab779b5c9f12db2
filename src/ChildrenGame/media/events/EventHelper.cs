using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;

namespace Playroom.Media.Events;

/// <summary>Pointer-event listeners on scene objects through the engine's event trigger, and passing an event on.</summary>
public static class EventHelper
{
    /// <summary>Adds a listener for <paramref name="triggerType"/>; an object keeps at most one entry per kind.</summary>
    public static void Add(GameObject gameObject, EventTriggerType triggerType, AddEventCallBack? addEventCallBack)
    {
        var trigger = gameObject.GetComponent<EventTrigger>() ?? gameObject.AddComponent<EventTrigger>();
        foreach (var entry in trigger.Triggers)
        {
            if (entry.EventId == triggerType)
            {
                Log.Error(triggerType + "已在" + gameObject.Name + "上存在，添加失败");
                return;
            }
        }

        var added = new EventTriggerEntry { EventId = triggerType };
        added.Callback.AddListener(data => addEventCallBack?.Invoke(data));
        trigger.Triggers.Add(added);
    }

    /// <summary>
    /// Hands <paramref name="data"/> to an element under the pointer: when exactly one element is there and it is not
    /// the one the event's own hit names, to that one; otherwise to <paramref name="Obj"/> when it is among them.
    /// <paramref name="func"/> runs on each handler of kind <typeparamref name="T"/> on the chosen element.
    /// </summary>
    public static void PassEvent<T>(PointerEvent data, Action<T, PointerEvent> func, GameObject Obj)
        where T : class
    {
        var router = Obj.Engine?.Input ?? EngineLoop.Current?.Input;
        if (router == null)
        {
            return;
        }

        var results = new List<GameObject>();
        router.HitTestAll(data.Position, results);
        if (results.Count == 1 && results[0] != data.CurrentHit)
        {
            Execute(results[0], data, func);
            return;
        }

        foreach (var element in results)
        {
            if (element == Obj)
            {
                Execute(element, data, func);
                return;
            }
        }
    }

    private static void Execute<T>(GameObject target, PointerEvent data, Action<T, PointerEvent> func)
        where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                func(handler, data);
            }
        }
    }
}
