/*
 * Attaches pointer listeners to a scene object by finding or creating its event trigger and
 * appending one entry per call.
 */
using Engine;
using Engine.Input;
using Engine.Scene;
using Engine.Hosting;

namespace Playroom.Media.Events;

/// <summary>Appends pointer-event listeners to scene objects; unlike <see cref="EventHelper.Add"/>, duplicates are allowed.</summary>
public sealed class AddEventHelper
{
    public static AddEventHelper Instance => HostServices.Current.Get(() => new AddEventHelper());

    public void AddTriggerListener(GameObject obj, EventTriggerType eventID, Action<PointerEvent> action)
    {
        var trigger = obj.GetComponent<EventTrigger>() ?? obj.AddComponent<EventTrigger>();
        if (trigger.Triggers.Count == 0)
        {
            trigger.Triggers = [];
        }

        var entry = new EventTriggerEntry { EventId = eventID };
        entry.Callback.AddListener(action);
        // An entry added here makes a later EventHelper.Add for the same event kind log an error
        // and add nothing.
        trigger.Triggers.Add(entry);
    }
}
