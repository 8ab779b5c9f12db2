using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// The waiting indicator: a text on a background with a row of moving dots. Its view is cloned from the bundles on
/// first use and only hidden afterwards.
/// </summary>
public sealed class WaitingHint : Component
{
    public const string TemplatePath = "full_prefab/ui/WaitingHintlop";
    public const string TextPath = "log_Text";
    public const string BackgroundPath = "log_bg";
    public const string DotsPath = "log_dian";

    public GameObject? HintLog;
    public int textWidth = 48;
    public int dianinterval = 35;
    public bool isInit;

    protected override void Start() => GameApp.Instance.WaitingHint = this;

    /// <summary>Shows <paramref name="message"/> at local position <paramref name="ver"/>.</summary>
    public void ShowHintText(string message, Vector3 ver)
    {
        if (!isInit)
        {
            Init();
        }

        if (HintLog == null)
        {
            // Without a view there is nothing to show; the loader has logged why.
            Log.Error("WaitingHint has no view, not shown: " + message);
            return;
        }

        HintLog.Rect.LocalPosition = ver;
        HintLog.SetActive(true);
        var n = message.Length;
        if (HintLog.Find(TextPath)?.GetComponent<Text>() is { } text)
        {
            text.Value = message;
        }

        if (HintLog.Find(BackgroundPath) is { } bg)
        {
            bg.Rect.SizeDelta = new Vector2((88 * n) + 50, 65);
        }

        if (HintLog.Find(DotsPath) is { } dots)
        {
            dots.Rect.LocalPosition = new Vector3(((n / 2) * textWidth) + dianinterval, 0, 0);
        }
    }

    public void CloseHint()
    {
        if (!isInit)
        {
            Init();
        }

        HintLog?.SetActive(false);
    }

    // Marked done first: a view that cannot be cloned is not tried again.
    private void Init()
    {
        isInit = true;
        if (GameApp.Instance.GameLoad is not { } loader)
        {
            Log.Error("LoadInstantiateGameObject-error:" + TemplatePath + "_:no loader");
            return;
        }

        var view = loader.CloneSceneObject(TemplatePath, GameObject, Vector3.Zero, true, false);
        if (view == null)
        {
            return;
        }

        view.Rect.OffsetMin = Vector2.Zero;
        view.Rect.OffsetMax = Vector2.Zero;
        HintLog = view;
    }
}
