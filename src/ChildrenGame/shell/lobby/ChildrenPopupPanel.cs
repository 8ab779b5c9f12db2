/*
 * Shows a message over its sibling objects until the OK button hides it. Awake registers the panel
 * with the app, binds the label and button, and hides the object; ShowHint then replaces the text
 * and reactivates it.
 */
using Playroom.Shell.Registries;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>The lobby's modal message with one OK button.</summary>
public sealed class ChildrenPopupPanel : Component
{
    public const string HintPath = "bg/hint";
    public const string SureButtonPath = "bg/sureBtn";

    public Text? hintTxt;
    public Button? sureBtn;

    protected override void Awake()
    {
        ChildrenGameApp.Instance.popupPanel = this;
        hintTxt = Bind<Text>(HintPath);
        sureBtn = Bind<Button>(SureButtonPath);
        if (sureBtn != null)
        {
            // The one button of the message: Enter and Escape both close it.
            sureBtn.Keys |= ButtonKeys.Enter | ButtonKeys.Escape;
        }
        GameObject.SetActive(false);
    }

    protected override void Start() => sureBtn?.OnClick.AddListener(() => GameObject.SetActive(false));

    public void ShowHint(string info)
    {
        if (hintTxt != null)
        {
            hintTxt.Value = info;
        }

        GameObject.SetActive(true);
        // Moves the panel after its siblings so that they are not drawn over it.
        GameObject.SetAsLastSibling();
    }
}
