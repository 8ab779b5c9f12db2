using Engine.Scene;

namespace Playroom.Shell.Parents;

internal static class WidgetBuild
{
    /// <summary>Adds <paramref name="component"/> to the object and hands it back, typed.</summary>
    public static T With<T>(this GameObject o, T component)
        where T : Component
    {
        o.AddComponent(component);
        return component;
    }
}
