namespace Engine.Scene;

/// <summary>Old-to-new lookup while cloning, so references inside the cloned subtree point into the copy.</summary>
public sealed class CloneMap
{
    internal Dictionary<GameObject, GameObject> Objects { get; } = [];

    internal Dictionary<Component, Component> Components { get; } = [];

    public GameObject? Map(GameObject? o) => o != null && Objects.TryGetValue(o, out var n) ? n : o;

    public T? Map<T>(T? c)
        where T : Component => c != null && Components.TryGetValue(c, out var n) ? (T)n : c;
}
