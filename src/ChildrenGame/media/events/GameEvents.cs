namespace Playroom.Media.Events;

/// <summary>Identifiers of the bus's events.</summary>
public enum GameEvents
{
    DE_EVENT_MANUALSORTING_IPOINTDOWN = 0,
    DE_EVENT_MANUALSORTING_IPOINTUP = 1,
    DE_EVENT_PITCHHIGHLIGHT = 2,
}
