namespace ChildrenGame.Shell.Registries;

/// <summary>One lazily created instance per class, kept for the whole process. Main thread only.</summary>
public class SimpleSingleton<T>
    where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();

    /// <summary>Drops the instance so a test can start from a fresh process state.</summary>
    internal static void ResetForTests() => instance = null;
}
