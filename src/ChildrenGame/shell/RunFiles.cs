namespace Playroom.Shell;

/// <summary>
/// What the composition root lends the withdrawal of consent: how to let go of the files it holds open (the store,
/// the log file) before the data folder is emptied, and how to open them again for the run that starts over.
/// </summary>
public sealed class RunFiles
{
    /// <summary>The run's files as the composition holds them; none until it sets them.</summary>
    public static RunFiles Current
    {
        get => Engine.Hosting.HostServices.Current.Get(() => new RunFiles());
        set => Engine.Hosting.HostServices.Current.Set(value);
    }

    /// <summary>Closes what the composition holds open in the data folder.</summary>
    public List<Action> Release { get; } = [];

    /// <summary>Opens them again, fresh, once the folder is empty.</summary>
    public List<Action> Reopen { get; } = [];
}
