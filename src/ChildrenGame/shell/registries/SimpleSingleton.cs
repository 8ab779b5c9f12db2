namespace ChildrenGame.Shell.Registries;

/// <summary>
/// One lazily created instance per class, kept for the whole process. Used from the main thread only,
/// so creation takes no lock.
/// </summary>
public class SimpleSingleton<T>
    where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();

    /// <summary>Drops the instance so the next read creates a fresh one; tests only.</summary>
    internal static void ResetForTests() => instance = null;
}
