using Engine;

namespace Playroom.Shell.Scheduler;

/// <summary>The process-wide task id source; the first id is 1 and ids are never reused. Main thread only.</summary>
public static class ConcurrentInteger
{
    static ConcurrentInteger() => ProcessState.Register(nameof(ConcurrentInteger), () => Id = 0);

    public static long Id { get; set; }

    public static long GetId()
    {
        Id = Id + 1;
        return Id;
    }
}
