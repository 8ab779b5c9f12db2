namespace Playroom.Media;

/// <summary>A scene's name and the resource group its bundles belong to (empty for scenes without one).</summary>
public sealed class SceneData
{
    public string SceneName = string.Empty;
    public string SceneResource = string.Empty;
}
