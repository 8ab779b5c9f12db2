namespace Playroom.Shell.Scheduler;

/// <summary>One scheduled task: what to run, when (local wall-clock ticks), and its id.</summary>
public sealed class TaskModel(long id, CallBack execut, long time)
{
    public CallBack execut = execut;
    public long time = time;
    public long id = id;

    public void run() => execut();
}
