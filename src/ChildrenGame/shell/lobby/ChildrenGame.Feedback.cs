using Engine.UI;
using Engine.Scene;

namespace Playroom.Shell.Lobby;

public sealed partial class ChildrenGame
{
    partial void AttachFeedback()
    {
        // Toasts draw above every dialog, those opened after them included, and never take a click.
        var toasts = GameObject.FindRequired(ToastHostPath);
        toasts.AddComponent<DrawOnTop>();
        toasts.AddComponent<ChildrenHintPanel>();
        GameObject.Find(FrameworkToastHostPath)?.AddComponent<DrawOnTop>();
        var popup = GameObject.FindRequired(PopupHostPath);
        popup.AddComponent<ChildrenPopupPanel>();
        popup.SetActive(false);
        AddBannerSlot();
    }

    // The advertising strip sits above the games but below the lobby's dialogs, whose dimming then covers it.
    private void AddBannerSlot()
    {
        var panel = GameObject.FindRequired(GamePanelPath);
        var slot = new GameObject(Platform.AdStandIn.BannerSlotName);
        slot.SetParent(panel.Parent!);
        slot.Rect.Stretch();
        slot.SetSiblingIndex(panel.SiblingIndex + 1);
    }
}
