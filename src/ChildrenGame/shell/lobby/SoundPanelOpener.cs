using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>The speaker button on the profile card: opens the sound settings, building the panel the first time.</summary>
public sealed class SoundPanelOpener : Component
{
    public const string Template = "Prefab/ui/Children/SoundPanel";

    private SoundSettingsPanel? panel;

    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(() => Open());

    public SoundSettingsPanel? Open()
    {
        if (panel is not { IsAlive: true })
        {
            var template = ResourceStore.LoadTemplate(Template);
            if (template == null)
            {
                Log.Error("LoadInstantiateGameObject-error:" + Template + "_:template not found");
                return null;
            }

            // Over the whole lobby, beside its other panels.
            var host = GameObject.Parent?.Parent ?? GameObject.Root;
            var view = template.Instantiate(host);
            view.Rect.OffsetMin = System.Numerics.Vector2.Zero;
            view.Rect.OffsetMax = System.Numerics.Vector2.Zero;
            panel = view.AddComponent<SoundSettingsPanel>();
        }

        panel.Show();
        return panel;
    }
}
