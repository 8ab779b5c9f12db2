namespace Playroom.Shell.Scheduler;

/// <summary>A parameterless callback with no result.</summary>
public delegate void CallBack();
