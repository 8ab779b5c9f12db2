using Engine.Scene;

namespace Engine.Resources;

/// <summary>While a template is read: lets components refer to other objects by path, resolved once the tree exists.</summary>
public sealed class TemplateContext
{
    private readonly List<Action<GameObject>> fixups = [];

    /// <summary>Where the template's "sprite" paths are looked up: the packaged resources unless the reader is told otherwise.</summary>
    public Func<string, Rendering.Texture2D?> Pictures { get; init; } = ResourceStore.LoadDrawnTexture;

    public void Defer(Action<GameObject> resolveWithRoot) => fixups.Add(resolveWithRoot);

    internal void Resolve(GameObject root)
    {
        foreach (var f in fixups)
        {
            f(root);
        }
    }

    /// <summary>Finds an object by a path relative to the template's root ("" or "." for the root itself).</summary>
    public static GameObject Resolve(GameObject root, string path) =>
        path is "" or "." ? root : root.Find(path) ?? throw new InvalidOperationException($"Template reference '{path}' not found.");
}
