/*
 * Registers the components that screen templates name, before Bootstrap builds the first scene;
 * the two that point at other objects get factories that read their paths from the template's
 * JSON.
 */
using Playroom.Shell.Lobby;
using Engine.Resources;

namespace Playroom.Shell;

/// <summary>The behaviour components that the game's screen templates carry.</summary>
public static class GameComponents
{
    public static void Register()
    {
        ComponentTypes.Register<ChildrenNotice>();
        ComponentTypes.Register<CommonHintDlg>();
        ComponentTypes.Register<WaitingHint>();
        ComponentTypes.Register<WaitingDots>();
        ComponentTypes.Register<SoundPanelOpener>();
        ComponentTypes.Register<Parents.ParentsCornerOpener>();
        ComponentTypes.Register(nameof(YinSiPanel), (e, ctx) =>
        {
            var panel = new YinSiPanel();
            if (e.TryGetProperty("objList", out var list))
            {
                foreach (var path in list.EnumerateArray().Select(p => p.GetString() ?? string.Empty))
                {
                    // Resolving waits until the deferred action receives the root, so obj_list is
                    // still empty when the factory returns the panel.
                    ctx.Defer(root => panel.obj_list.Add(TemplateContext.Resolve(root, path)));
                }
            }

            return panel;
        });
        ComponentTypes.Register(nameof(ShowOnClick), (e, ctx) =>
        {
            var link = new ShowOnClick();
            // A missing or null target defers nothing and leaves Target unassigned, whereas a null
            // entry in objList is still resolved, as an empty path.
            if (e.TryGetProperty("target", out var target) && target.GetString() is { } path)
            {
                ctx.Defer(root => link.Target = TemplateContext.Resolve(root, path));
            }

            return link;
        });
    }
}
