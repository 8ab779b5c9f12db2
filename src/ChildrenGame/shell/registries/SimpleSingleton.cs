using Engine.Hosting;

namespace Playroom.Shell.Registries;

/// <summary>One lazily created instance per class, kept with the running app's services. Main thread only.</summary>
public class SimpleSingleton<T>
    where T : class, new()
{
    public static T Instance => HostServices.Current.Get(() => new T());
}
