using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell;

/// <summary>A template-carried link: a click on this object's button shows the target object.</summary>
public sealed class ShowOnClick : Component
{
    public GameObject? Target;

    protected override void Awake() =>
        GameObject.GetComponent<Button>()?.OnClick.AddListener(() => Target?.SetActive(true));

    protected override void RemapReferences(CloneMap map) => Target = map.Map(Target);
}
