using Engine.Logging;

namespace Playroom.Desktop;

/// <summary>
/// The run's data folder. <paramref name="Persistent"/> is false when the run keeps nothing; <paramref name="RemoveAtExit"/>
/// is true only for the private temporary folder made for such a run (never for a folder the user named).
/// </summary>
internal sealed record DataFolder(string Path, bool Persistent, bool RemoveAtExit)
{
    /// <summary>True when the run's folder holds a copy of the saved data of a folder it could not write.</summary>
    public bool SavedDataCopied { get; init; }

    /// <summary>Removes the run's temporary folder at exit; any other folder is left alone.</summary>
    public void RemoveIfTemporary()
    {
        if (!RemoveAtExit || !Directory.Exists(Path))
        {
            return;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Temporary data folder " + Path + " not removed: " + e.Message);
        }
    }
}
