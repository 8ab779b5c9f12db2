/*
 * Simulates the anti-addiction check inside the game's own UI. A caller creates the component on
 * its own layer, calls Init to hand over the result callback, then Startup, which throws before
 * Init. The configured outcome decides the path: an admission shows a short note and queues its
 * result for the next Update, while the other outcomes open a dialog whose code is reported when
 * its button is pressed. Both paths end in Report, which records the code and calls the callback.
 * Spending checks use the same queue but answer through their own callback.
 */
using System.Numerics;
using Playroom.Shell.Settings;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Platform;

/// <summary>
/// Our anti-addiction kit: draws its own dialogs and reports the kit's result codes through the callback given at
/// initialisation. The setting <see cref="OutcomeSetting"/> picks the player it sees: "Admit" (default, code 500),
/// "MinorAllowed" (a minor inside the allowed hours, tip dialog, 1095), "MinorOutsideHours" (1030) or "NoRealName"
/// (a player without real-name registration, 9002). <see cref="PayStatusSetting"/> is the spending check's status.
/// </summary>
public sealed class AntiAddictionStandIn : Component, IAntiAddictionKit
{
    public const string OutcomeSetting = "AntiAddictionOutcome";
    public const string PayStatusSetting = "AntiAddictionPayStatus";

    /// <summary>The note of an admission: the check is simulated here, nobody's identity was looked at.</summary>
    public const string AdmittedText = "这台电脑上的模拟检查：可以玩";

    /// <summary>How long the "admitted" note stays at the top of the window.</summary>
    public const double NoteSeconds = 2.0;

    /// <summary>
    /// Callbacks waiting for Update, run in the order in which they were queued.
    /// </summary>
    private readonly Queue<Action> due = new();
    private Action<AntiAddictionResult>? onResult;
    private GameObject? dialog;
    private Text? dialogTitle;
    private Text? dialogText;
    private Text? dialogButtonText;
    /// <summary>
    /// The code that pressing the button will report; ShowDialog sets it together with the texts,
    /// so the two match.
    /// </summary>
    private int dialogCode;
    private GameObject? note;
    /// <summary>
    /// In Engine.Time seconds; meaningful only once ShowNote has run.
    /// </summary>
    private double noteEnds;

    public bool Initialised { get; private set; }

    public bool InGame { get; private set; }

    public string? GameIdentifier { get; private set; }

    /// <summary>The last start: whether the store account identified the player, and the user identifier.</summary>
    public (bool UseTapLogin, string UserIdentifier)? LastStartup { get; private set; }

    public int Startups { get; private set; }

    /// <summary>Every code reported so far, in order.</summary>
    public List<int> Reported { get; } = [];

    public bool DialogShowing => dialog is { ActiveSelf: true };

    /// <summary>
    /// Keeps the last dialog's text after it is closed, and is empty until the first one is built.
    /// </summary>
    public string DialogText => dialogText?.Value ?? string.Empty;

    /// <summary>
    /// Read again at each Startup, so a changed setting takes effect at the next start.
    /// </summary>
    private static string Outcome => AppSettings.Current.Typed.AntiAddictionOutcome;

    public static AntiAddictionStandIn Create(EngineLoop engine)
    {
        var layer = new GameObject("AntiAddictionLayer");
        layer.SetParent(engine.Root);
        layer.Rect.Stretch();
        return layer.AddComponent<AntiAddictionStandIn>();
    }

    /// <summary>
    /// Throws on a null or empty identifier before anything is stored. A second call replaces the
    /// callback, and results already queued then go to the new one.
    /// </summary>
    public void Init(string gameIdentifier, bool useTimeLimit, bool usePaymentLimit, Action<AntiAddictionResult> onResult, Action<string> onError)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameIdentifier);
        GameIdentifier = gameIdentifier;
        this.onResult = onResult;
        Initialised = true;
    }

    public void Startup(bool useTapLogin, string userIdentifier)
    {
        if (!Initialised)
        {
            throw new InvalidOperationException("The anti-addiction kit is not initialised.");
        }

        LastStartup = (useTapLogin, userIdentifier);
        Startups++;
        GameObject.SetAsLastSibling();
        // Case is ignored, and any value not listed here counts as an admission.
        switch (Outcome.ToLowerInvariant())
        {
            case "minorallowed":
                ShowDialog("健康游戏提示（模拟）", "你好，小朋友！今天你还可以玩 60 分钟。玩一会儿就休息一下，保护好眼睛哦！（这是这台电脑上模拟的提示，没有核对身份。）", "开始游戏", AntiAddictionResult.OpenAlertTip);
                break;
            case "minoroutsidehours":
                ShowDialog("健康游戏提示（模拟）", "按照国家规定，未成年人只能在周五、周六、周日和法定节假日的 20:00 到 21:00 玩游戏。现在不是游戏时间，去休息一下吧！（这是这台电脑上模拟的检查。）", "知道了", AntiAddictionResult.PeriodRestrict);
                break;
            case "norealname":
                ShowDialog("实名认证（模拟）", "这是这台电脑上模拟的检查，不读取任何身份信息。它模拟的是：按照国家规定，玩游戏前要先完成实名认证。", "关闭", AntiAddictionResult.RealNameStop);
                break;
            default:
                ShowNote();
                due.Enqueue(() => Report(AntiAddictionResult.LoginSuccess));
                break;
        }
    }

    public void EnterGame() => InGame = true;

    public void Logout() => InGame = false;

    public void CheckPayLimit(long amount, Action<PayLimitResult> onResult, Action<string> onError)
    {
        // The status is read at the time of the call, not when the answer is delivered. Only 1
        // allows the purchase; an amount of 600 comes back as the text "600" whatever the culture.
        var status = AppSettings.Current.Typed.AntiAddictionPayStatus;
        due.Enqueue(() => onResult(new PayLimitResult(status, status == 1 ? "可以购买" : "暂时不能购买", amount.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>Presses the dialog's button.</summary>
    public void PressDialogButton()
    {
        // Covers both a dialog never built and one already closed, so a second press reports
        // nothing.
        if (dialog is not { ActiveSelf: true })
        {
            return;
        }

        // Hidden before reporting, because the callback may call Startup and open the dialog
        // again; hiding it afterwards would close that new one.
        dialog.SetActive(false);
        Report(dialogCode);
    }

    protected override void Update()
    {
        // Results come a frame after the start, as the kit's do: never inside the caller's own call.
        var count = due.Count;
        // The count is taken before the loop, so work queued by a callback waits for the next
        // Update. If one queued result's callback calls Startup again, the new result is not run
        // in this pass.
        for (var i = 0; i < count; i++)
        {
            due.Dequeue()();
        }

        if (note is { ActiveSelf: true } && Engine.Time >= noteEnds)
        {
            note.SetActive(false);
        }
    }

    private void Report(int code)
    {
        // Recorded first, so the callback already finds its own code in the list.
        Reported.Add(code);
        onResult?.Invoke(new AntiAddictionResult(code, null));
    }

    private void ShowDialog(string title, string text, string button, int code)
    {
        // Built once and reused; BuildDialog also fills the three text fields that are
        // dereferenced below.
        dialog ??= BuildDialog();
        dialogTitle!.Value = title;
        dialogText!.Value = text;
        dialogButtonText!.Value = button;
        dialogCode = code;
        dialog.SetActive(true);
    }

    private void ShowNote()
    {
        if (note == null)
        {
            note = new GameObject("admittedNote");
            note.SetParent(GameObject);
            // Anchors and pivot at the top centre make the offset of -40 the gap between the
            // note's top edge and the layer's.
            note.Rect.AnchorMin = new Vector2(0.5f, 1);
            note.Rect.AnchorMax = new Vector2(0.5f, 1);
            note.Rect.Pivot = new Vector2(0.5f, 1);
            note.Rect.AnchoredPosition = new Vector2(0, -40);
            note.Rect.SizeDelta = new Vector2(900, 110);
            // The radius of 55 is half the height of 110, which gives fully round ends. The note
            // takes no pointer input, so it does not block what lies beneath it.
            note.AddComponent(new Image { Color = Color.Parse("#FFFFFFEE"), CornerRadius = 55, Shadow = 8, RaycastTarget = false });
            StandInWidgets.Label(note, "Text", AdmittedText, 46, "#2E8B57", Vector2.Zero, new Vector2(820, 100));
        }

        note.SetActive(true);
        // Showing the note again restarts its time: shown at 10.0, it goes at the first Update
        // from 12.0 on.
        noteEnds = Engine.Time + NoteSeconds;
    }

    private GameObject BuildDialog()
    {
        var layer = StandInWidgets.Layer(GameObject, "kitDialog");
        var card = StandInWidgets.Card(layer, new Vector2(1100, 640), "#FFFDF7");
        dialogTitle = StandInWidgets.Label(card, "title", string.Empty, 60, "#A8531C", new Vector2(0, 220), new Vector2(960, 90));
        dialogText = StandInWidgets.Label(card, "text", string.Empty, 46, "#5A4A3A", new Vector2(0, 20), new Vector2(960, 260), TextAnchor.MiddleLeft);
        var button = StandInWidgets.Button(card, "okBtn", string.Empty, new Vector2(0, -220), new Vector2(420, 112), "#3A7BD5", PressDialogButton);
        button.Keys = ButtonKeys.Enter;
        // Relies on the button having a child named "Text"; without it this line throws.
        dialogButtonText = button.GameObject.Find("Text")!.GetComponent<Text>();
        // Starts hidden, so the empty labels are not seen before ShowDialog has filled them.
        layer.SetActive(false);
        return layer;
    }
}
