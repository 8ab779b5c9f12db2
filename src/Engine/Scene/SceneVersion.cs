namespace Engine.Scene;

/// <summary>Reports changes to the dirty area of the engine they belong to (none for templates).</summary>
public static class SceneVersion
{
    /// <summary>A change of one object: its area is redrawn.</summary>
    public static void Invalidate(GameObject? o)
    {
        if (o is { IsAlive: true })
        {
            o.Root.ownerEngine?.Dirty.Invalidate(o);
        }
    }

    /// <summary>A change of part of one object (design units, y up, x/y = lower-left): only that part is redrawn.</summary>
    public static void Invalidate(GameObject? o, float x, float y, float width, float height)
    {
        if (o is { IsAlive: true })
        {
            o.Root.ownerEngine?.Dirty.Invalidate(o, x, y, width, height);
        }
    }

    /// <summary>A change of the tree's shape (objects, components, active flags): the engine's update list is rebuilt.</summary>
    public static void TreeChanged(GameObject o) => o.Root.ownerEngine?.MarkTreeChanged();

    /// <summary>A change with no known place (a picture's pixels, which any number of objects show): everything is redrawn.</summary>
    public static void Bump() => EngineLoop.Current?.Dirty.Bump();
}
