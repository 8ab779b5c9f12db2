using Engine.Scene;

namespace ChildrenGame.Shell.Lobby;

public sealed partial class ChildrenGame
{
    partial void AttachFeedback()
    {
        GameObject.FindRequired(ToastHostPath).AddComponent<ChildrenHintPanel>();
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
