using Engine;
using Engine.Logging;

namespace Playroom.Media.Events;

/// <summary>
/// The process-wide typed event bus. Each identifier has one ordered listener list of one signature (a multicast
/// delegate: adding appends, removing takes the last equal callback, equal meaning the same method on the same
/// target). A mismatched signature is logged and never called. Main thread only; no locking.
/// </summary>
public static class GameEventManager
{
    public const string DiscrepancyMessage = "Event Type of discrepancy handler!";
    public const string NoEntryMessage = "EventType is Null!";
    public const string EmptyMessage = "Event is Null!";
    public const string BroadcastMismatchMessage = "EventType Is Null!";

    // A present key with a null value is an entry with an empty list.
    private static readonly Ambient<Dictionary<GameEvents, Delegate?>> Table = new(static () => []);

    private static Dictionary<GameEvents, Delegate?> eventTable => Table.Value;

    static GameEventManager() => ProcessState.Register(nameof(GameEventManager), () => eventTable.Clear());

    /// <summary>Listener count of an identifier, or -1 when it has no entry (diagnostics and tests).</summary>
    public static int ListenerCount(GameEvents eventType) =>
        eventTable.TryGetValue(eventType, out var d) ? d?.GetInvocationList().Length ?? 0 : -1;

    public static bool IsAddListener(GameEvents eventType, Delegate handler)
    {
        if (!eventTable.TryGetValue(eventType, out var existing))
        {
            eventTable[eventType] = null;
            existing = null;
        }

        if (existing == null || existing.GetType() == handler.GetType())
        {
            return true;
        }

        Log.Error(DiscrepancyMessage);
        return false;
    }

    public static void AddListener(GameEvents eventType, Callback handler)
    {
        if (IsAddListener(eventType, handler))
        {
            eventTable[eventType] = (Callback?)eventTable[eventType] + handler;
        }
    }

    public static void AddListener<T>(GameEvents eventType, Callback<T> handler)
    {
        if (IsAddListener(eventType, handler))
        {
            eventTable[eventType] = (Callback<T>?)eventTable[eventType] + handler;
        }
    }

    public static bool IsRemoveListener(GameEvents eventType, Delegate handler)
    {
        if (!eventTable.TryGetValue(eventType, out var existing))
        {
            Log.Error(NoEntryMessage);
            return false;
        }

        if (existing == null)
        {
            Log.Error(EmptyMessage);
            return false;
        }

        if (existing.GetType() != handler.GetType())
        {
            Log.Error(DiscrepancyMessage);
            return false;
        }

        return true;
    }

    public static void RemoveListener(GameEvents eventType, Callback handler)
    {
        if (IsRemoveListener(eventType, handler))
        {
            Store(eventType, (Callback?)eventTable[eventType] - handler);
        }
    }

    public static void RemoveListener<T>(GameEvents eventType, Callback<T> handler)
    {
        if (IsRemoveListener(eventType, handler))
        {
            Store(eventType, (Callback<T>?)eventTable[eventType] - handler);
        }
    }

    /// <summary>Calls every no-argument listener in order; a listener's failure ends the broadcast and reaches the caller.</summary>
    public static void Broadcast(GameEvents eventType)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
        {
            return;
        }

        if (d is Callback callback)
        {
            callback();
        }
        else
        {
            Log.Error(BroadcastMismatchMessage);
        }
    }

    public static void Broadcast<T>(GameEvents eventType, T argl)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
        {
            return;
        }

        if (d is Callback<T> callback)
        {
            callback(argl);
        }
        else
        {
            Log.Error(BroadcastMismatchMessage);
        }
    }

    private static void Store(GameEvents eventType, Delegate? remaining)
    {
        if (remaining == null)
        {
            eventTable.Remove(eventType);
        }
        else
        {
            eventTable[eventType] = remaining;
        }
    }
}
