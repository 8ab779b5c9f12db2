/*
 * Connects the export and withdrawal buttons of the settings page to DataControls and to their
 * dialogs. AttachDataControls binds them once from Awake, and Show and Close both call
 * HideDataDialogs, so neither dialog carries over to the next visit. Export acts on the first
 * press and then reports the path, while withdrawal acts only after a second, confirming press.
 */
using Playroom.Shell.Lobby;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Parents;

/// <summary>The corner's data controls: 导出学习记录 and 撤回同意并删除所有数据, each with its dialog.</summary>
public sealed partial class ParentsCorner
{
    public const string ExportButtonPath = "card/settings/data/exportBtn";
    public const string WithdrawButtonPath = "card/settings/data/withdrawBtn";
    public const string ExportedPath = "exported";
    public const string ExportedTextPath = "exported/card/text";
    public const string ExportedOkPath = "exported/card/okBtn";
    public const string WithdrawPath = "withdraw";
    public const string WithdrawCancelPath = "withdraw/card/cancelBtn";
    public const string WithdrawSurePath = "withdraw/card/sureBtn";

    /// <summary>The toast when the copy could not be written.</summary>
    public const string ExportFailedText = "没能导出学习记录，请看看文档文件夹能不能写入";

    /// <summary>
    /// Null when the scene has no such dialog; the open checks then give false and the buttons
    /// still work.
    /// </summary>
    private GameObject? exported;
    private GameObject? withdraw;

    /// <summary>Where the last export went; null before one.</summary>
    public string? ExportedTo { get; private set; }

    public bool ExportedOpen => exported is { ActiveSelf: true };

    public bool WithdrawOpen => withdraw is { ActiveSelf: true };

    partial void AttachDataControls()
    {
        exported = GameObject.Find(ExportedPath);
        withdraw = GameObject.Find(WithdrawPath);
        Bind<Button>(ExportButtonPath)?.OnClick.AddListener(ExportRecord);
        if (Bind<Button>(ExportedOkPath) is { } ok)
        {
            // The dialog only informs, so Enter and Escape both dismiss it; the withdrawal dialog
            // gives Escape to cancel and no key to confirming.
            ok.Keys |= ButtonKeys.Escape | ButtonKeys.Enter;
            ok.OnClick.AddListener(() => exported?.SetActive(false));
        }

        Bind<Button>(WithdrawButtonPath)?.OnClick.AddListener(() =>
        {
            withdraw?.SetActive(true);
            withdraw?.SetAsLastSibling();
        });
        if (Bind<Button>(WithdrawCancelPath) is { } cancel)
        {
            cancel.Keys |= ButtonKeys.Escape;
            cancel.OnClick.AddListener(() => withdraw?.SetActive(false));
        }

        Bind<Button>(WithdrawSurePath)?.OnClick.AddListener(WithdrawConsent);
    }

    partial void HideDataDialogs()
    {
        exported?.SetActive(false);
        withdraw?.SetActive(false);
    }

    /// <summary>The pressed 导出学习记录: the copy is written and the dialog says where.</summary>
    public void ExportRecord()
    {
        // A null path means no copy was made: the toast shows, and ExportedTo keeps the path of an
        // earlier export.
        if (DataControls.Export() is not { } path)
        {
            ChildrenHintPanel.Instance?.OpenHintBox(ExportFailedText, true);
            return;
        }

        ExportedTo = path;
        if (GameObject.Find(ExportedTextPath)?.GetComponent<Text>() is { } text)
        {
            text.Value = "孩子的学习记录已经写进了这个文件：\n" + path + "\n可以用浏览器或文本编辑器打开。";
        }

        exported?.SetActive(true);
        exported?.SetAsLastSibling();
    }

    /// <summary>The confirmed 撤回同意并删除所有数据: every file of the program goes and the app starts over.</summary>
    public void WithdrawConsent()
    {
        // The corner is hidden directly, not through Close, so the book is not switched back to
        // the playing child before the data goes.
        withdraw?.SetActive(false);
        GameObject.SetActive(false);
        DataControls.Withdraw(Engine);
    }
}
