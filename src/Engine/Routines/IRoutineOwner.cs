namespace Engine.Routines;

/// <summary>What routines and timed calls run for (a component): they are stopped with it, and skipped once it is gone.</summary>
public interface IRoutineOwner
{
    bool IsAlive { get; }
}
