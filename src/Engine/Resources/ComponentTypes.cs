using System.Text.Json;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Component types that screen templates may name. Built-in widgets are registered here; the game registers the
/// behaviour components its templates carry.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Func<JsonElement, TemplateContext, Component>> Factories = new(StringComparer.Ordinal);

    static ComponentTypes() => WidgetConfig.RegisterBuiltIns();

    public static void Register(string name, Func<JsonElement, TemplateContext, Component> factory) => Factories[name] = factory;

    /// <summary>Registers a component without template settings.</summary>
    public static void Register<T>()
        where T : Component, new() => Factories[typeof(T).Name] = (_, _) => new T();

    internal static Component Create(string name, JsonElement settings, TemplateContext ctx) =>
        Factories.TryGetValue(name, out var f) ? f(settings, ctx) : throw new InvalidOperationException($"Unknown component type '{name}'.");
}
