using Engine;

namespace ChildrenGame.Shell.Registries;

/// <summary>One lazily created instance per class, kept for the whole process. Main thread only.</summary>
public class SimpleSingleton<T>
    where T : class, new()
{
    private static T? instance;

    static SimpleSingleton() => ProcessState.Register("SimpleSingleton<" + typeof(T).FullName + ">", () => instance = null);

    public static T Instance => instance ??= new T();
}
