using Playroom.Media;
using Playroom.Net;
using Playroom.Platform;
using Playroom.Shell.Registries;
using Engine;
using Engine.Scene;

namespace Playroom.Shell;

/// <summary>
/// The first scene: a camera object, the start-up object carrying the loader, <see cref="CheckGame"/> and the request
/// pump, and the audio manager.
/// </summary>
public static class Bootstrap
{
    public static void BuildFirstScene(EngineLoop engine)
    {
        GameComponents.Register();
        Parents.ParentsCorner.FinishInterruptedClear();
        Parents.DataControls.PruneOldRows();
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

        // The framework's queued requests hand their replies on only when pumped, once per frame.
        start.AddComponent<HttpRequestPump>();

        // After the lobby, whose creation adds the timer scheduler that the playlist runs on.
        var music = new GameObject("MusicManager");
        music.SetParent(engine.Root);
        music.AddComponent<MusicManager>();
        music.AddComponent<BackgroundMusic>();
        Engine.UI.Button.ClickSound = () => Sounds.Play(SoundCue.Click);
    }
}
