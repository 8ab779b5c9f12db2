using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>A running frame-driven routine (an iterator); yield null for the next frame, or one of the waits.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Component Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal bool WaitingFixed { get; set; }

    public bool IsDone { get; internal set; }
}
