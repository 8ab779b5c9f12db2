using ChildrenGame.Media;
using ChildrenGame.Platform;
using ChildrenGame.Shell.Registries;
using Engine;
using Engine.Scene;

namespace ChildrenGame.Shell;

/// <summary>The first scene: a camera object and the start-up object carrying <see cref="CheckGame"/>.</summary>
public static class Bootstrap
{
    public static void BuildFirstScene(EngineLoop engine)
    {
        GameComponents.Register();
        AdDispatcher.Factory = () => AdStandIn.Create(engine);
        TapSdk.LoginFactory = () => TapLoginStandIn.Create(engine);
        TapSdk.KitFactory = () => AntiAddictionStandIn.Create(engine);
        var camera = new GameObject("Main Camera");
        camera.SetActive(false);
        camera.SetParent(engine.Root);
        var start = new GameObject("Start");
        start.SetParent(engine.Root);

        // The loader comes first: the lobby's waiting indicator clones its view from the bundles.
        start.AddComponent<GameLoad>().Initialize(false);
        var check = new CheckGame { MainCamera = camera };
        start.AddComponent(check);
    }
}
