using Engine;

namespace Playroom.Shell.Scheduler;

/// <summary>The process-wide task id source; the first id is 1 and ids are never reused. Main thread only.</summary>
public static class ConcurrentInteger
{
    static ConcurrentInteger() => ProcessState.Register(nameof(ConcurrentInteger), () => Id = 0);

    private static readonly Ambient<long> Last = new(static () => 0);

    public static long Id { get => Last.Value; set => Last.Value = value; }

    public static long GetId()
    {
        Id = Id + 1;
        return Id;
    }
}
