using Engine.Logging;

namespace ChildrenGame.Desktop;

/// <summary>The run's data folder; <paramref name="Persistent"/> is false for a private temporary one that keeps nothing.</summary>
internal sealed record DataFolder(string Path, bool Persistent)
{
    /// <summary>Removes a temporary folder at exit; a persistent one is left alone.</summary>
    public void RemoveIfTemporary()
    {
        if (Persistent || !Directory.Exists(Path))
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
