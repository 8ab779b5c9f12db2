using Engine.Logging;
using Engine.Resources;
using Engine.Scene;

namespace Playroom.Shell.Registries;

/// <summary>The first scene's start-up component: builds the lobby and nothing else.</summary>
public sealed class CheckGame : Component
{
    public const string LobbyTemplate = "Prefab/ui/Children/ChildrenGame";

    /// <summary>The scene's camera object, set in the scene.</summary>
    public GameObject? MainCamera;

    protected override void Awake()
    {
        var template = ResourceStore.LoadTemplate(LobbyTemplate);
        if (template == null)
        {
            Log.Error("LoadInstantiateGameObject-error:" + LobbyTemplate + "_:template not found");
            return;
        }

        var lobby = template.Instantiate(GameObject.Root);
        lobby.SetActive(true);
        lobby.AddComponent<Lobby.ChildrenGame>();
        MainCamera?.SetActive(true);
    }
}
