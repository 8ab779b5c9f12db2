/*
 * Adds the toast and popup components to their lobby hosts, leaving the popup inactive until
 * ShowHint runs.
 */
namespace ChildrenGame.Shell.Lobby;

public sealed partial class ChildrenGame
{
    partial void AttachFeedback()
    {
        GameObject.FindRequired(ToastHostPath).AddComponent<ChildrenHintPanel>();
        var popup = GameObject.FindRequired(PopupHostPath);
        popup.AddComponent<ChildrenPopupPanel>();
        popup.SetActive(false);
    }
}
