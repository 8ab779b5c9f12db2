using System.Numerics;
using Engine.Logging;
using Engine.Scene;

namespace Playroom.Media;

/// <summary>Instantiate-and-attach: a copy of a template, placed at a local position with no rotation and scale 1, active.</summary>
public sealed partial class GameLoad
{
    /// <summary>Starts the error line of a clone that could not be made: then the template, "_:" and the error's text.</summary>
    public const string CloneErrorPrefix = "LoadInstantiateGameObject-error:";

    /// <summary>Clones the template <paramref name="name"/> from the packaged resources with <paramref name="islocal"/>, else from the bundles.</summary>
    public GameObject? CloneSceneObject(string name, GameObject? parents, Vector3 pos, bool setparent, bool islocal) =>
        Guarded(name, () => islocal ? LoadSceneObject(name) : LoadSceneObjectBundle(name), parents, pos, setparent);

    /// <summary>Clones the given template object.</summary>
    public GameObject? CloneSceneObject(GameObject? name, GameObject? parents, Vector3 pos, bool setparent) =>
        Guarded(name?.ToString() ?? "null", () => name, parents, pos, setparent);

    public GameObject? CloneSceneObjectBundle(string name, GameObject? parents, Vector3 pos, bool setparent) =>
        Guarded(name, () => LoadSceneObjectBundle(name), parents, pos, setparent);

    /// <summary>As the first form; the clone gets a component of kind T when it has none.</summary>
    public GameObject? CloneSceneObject<T>(string name, GameObject? parents, Vector3 pos, bool setparent, bool islocal)
        where T : Component, new()
    {
        var copy = CloneSceneObject(name, parents, pos, setparent, islocal);
        if (copy != null && copy.GetComponent<T>() == null)
        {
            copy.AddComponent<T>();
        }

        return copy;
    }

    private static GameObject? Guarded(string label, Func<GameObject?> template, GameObject? parents, Vector3 pos, bool setparent)
    {
        try
        {
            var source = template() ?? throw new InvalidOperationException("template not found");
            var copy = source.Instantiate(setparent ? parents : null);
            copy.Rect.LocalPosition = pos;
            copy.Rect.LocalRotation = 0;
            copy.Rect.LocalScale = Vector3.One;
            copy.SetActive(true);
            return copy;
        }
        catch (Exception e)
        {
            Log.Error(CloneErrorPrefix + label + "_:" + e.Message);
            return null;
        }
    }
}
