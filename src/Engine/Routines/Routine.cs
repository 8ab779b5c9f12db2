using System.Collections;

namespace Engine.Routines;

/// <summary>A running frame-driven routine (an iterator); yield null for the next frame, or one of the waits.</summary>
public sealed class Routine
{
    internal Routine(IRoutineOwner owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal IRoutineOwner Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal bool WaitingFixed { get; set; }

    public bool IsDone { get; internal set; }
}
