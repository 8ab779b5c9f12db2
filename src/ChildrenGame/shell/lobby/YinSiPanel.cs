using System.Numerics;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using Engine.Logging;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// The privacy consent panel, carried by the lobby template. Agreeing runs the callback of the latest
/// <see cref="ShowAgreePanel"/>; refusing only closes. The policy text view is filled from the 17 policy texts the
/// first time the panel is shown, and kept.
/// </summary>
public sealed class YinSiPanel : Component
{
    public const string TextResourcePrefix = "Res/yinsi_";
    public const int TextCount = 17;
    public const string PanelPath = "panel";
    public const string TextPanelPath = "panel/TextPanel";
    public const string AgreePanelPath = "panel/AgreePanel";
    public const string ContentPath = "panel/TextPanel/bg/Scroll View/Viewport/Content";
    public const string ItemPath = "panel/TextPanel/bg/Scroll View/Viewport/Content/item";
    public const string AgreeButtonPath = "panel/AgreePanel/btn_agree";
    public const string RefuseButtonPath = "panel/AgreePanel/btn_close";
    public const string CloseTextButtonPath = "panel/TextPanel/bg/btn_close";

    /// <summary>The consent's short summary of what is kept, under the consent dialog.</summary>
    public const string SummaryPath = "panel/AgreePanel/desc";

    /// <summary>The toast of a refusal: nothing starts, and the login button waits for another try.</summary>
    public const string RefusedText = "同意隐私政策后才能开始玩哦";

    public Action? agreeEvent;
    public GameObject? obj_panel;
    public GameObject? obj_yinsi;

    /// <summary>Extra objects named by the template; shown 1 s after each opening, hidden when the text view closes.</summary>
    public List<GameObject> obj_list = [];

    public GameObject? AgreePanel;
    public GameObject? Content;
    public GameObject? txtItem;

    protected override void Awake()
    {
        ChildrenGameApp.Instance.YinSiPanel = this;
        try
        {
            obj_panel = GameObject.FindRequired(PanelPath);
            obj_yinsi = GameObject.FindRequired(TextPanelPath);
            AgreePanel = GameObject.FindRequired(AgreePanelPath);
            Content = GameObject.FindRequired(ContentPath);
            txtItem = GameObject.FindRequired(ItemPath);
            if (GameObject.Find(SummaryPath)?.GetComponent<Text>() is { } summary)
            {
                summary.Value = PolicyText.Fill(summary.Value, AppSettings.Current);
            }

            GameObject.FindRequired(AgreeButtonPath).GetRequiredComponent<Button>().OnClick.AddListener(Agree);
            var refuse = GameObject.FindRequired(RefuseButtonPath).GetRequiredComponent<Button>();
            refuse.Keys |= ButtonKeys.Escape;
            refuse.OnClick.AddListener(Refuse);
            var closeText = GameObject.FindRequired(CloseTextButtonPath).GetRequiredComponent<Button>();
            closeText.Keys |= ButtonKeys.Escape;
            closeText.OnClick.AddListener(() =>
            {
                obj_yinsi.SetActive(false);
                CloseTextPanel();
            });
        }
        catch (Exception e) when (e is MissingChildException or MissingComponentException)
        {
            Log.Error(e.Message);
        }

        GameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (Content == null || txtItem == null)
        {
            return;
        }

        for (var n = 1; n <= TextCount; n++)
        {
            var block = txtItem.Instantiate(Content);
            block.Rect.LocalPosition = Vector3.Zero;
            block.Rect.LocalRotation = 0;
            block.Rect.LocalScale = Vector3.One;
            var text = ResourceStore.LoadText(TextResourcePrefix + n);
            var label = block.GetComponent<Text>();
            if (text == null || label == null)
            {
                Log.Error("LoadText-error:" + TextResourcePrefix + n + "_:" + (text == null ? "text resource not found" : "the text block has no label"));
                return;
            }

            label.Value = PolicyText.Fill(text.TrimEnd(), AppSettings.Current);
            block.Name = "yinsi_" + n;
            block.SetActive(true);
        }
    }

    /// <summary>Opens the consent dialog; <paramref name="call"/> runs once the user agrees.</summary>
    public void ShowAgreePanel(Action? call)
    {
        AgreePanel?.SetActive(true);
        SetAgreeEvent(call);
        GameObject.SetActive(true);
    }

    /// <summary>Keeps the callback, shows the panel's content, and shows the template's extra objects 1 s later.</summary>
    public void SetAgreeEvent(Action? call)
    {
        obj_panel?.SetActive(true);
        agreeEvent = call;
        GameApp.Instance.TimeManagerScript?.AddSchedule(() =>
        {
            foreach (var o in obj_list)
            {
                o.SetActive(true);
            }
        }, 1000);
    }

    /// <summary>Hides the template's extra objects.</summary>
    public void CloseTextPanel()
    {
        foreach (var o in obj_list)
        {
            o.SetActive(false);
        }
    }

    protected override void RemapReferences(CloneMap map)
    {
        // The copy gets its own list, pointing into the cloned tree.
        obj_list = obj_list.Select(o => map.Map(o)!).ToList();
        obj_panel = map.Map(obj_panel);
        obj_yinsi = map.Map(obj_yinsi);
        AgreePanel = map.Map(AgreePanel);
        Content = map.Map(Content);
        txtItem = map.Map(txtItem);
    }

    private void Agree()
    {
        agreeEvent?.Invoke();
        obj_panel?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void Refuse()
    {
        obj_panel?.SetActive(false);
        GameObject.SetActive(false);
        ChildrenHintPanel.Instance?.OpenHintBox(RefusedText, true);
    }
}
