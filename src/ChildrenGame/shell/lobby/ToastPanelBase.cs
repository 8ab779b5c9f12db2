using System.Numerics;
using Playroom.Shell.Registries;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Shell.Lobby;

/// <summary>
/// Stacking toasts that hide themselves on the scheduler: pooled toast objects cloned from the child "hitlog",
/// placed by the number visible when they appear. The two panels differ only in geometry, life and log lines.
/// </summary>
public abstract class ToastPanelBase : Component
{
    public GameObject? hitlog;
    public int count;
    public readonly List<GameObject> cache = [];
    public bool IsExit;
    public float Width;
    public readonly List<long> Long_DelayDestoryList = [];
    public readonly List<string> MessageCache = [];

    protected abstract float ComputeWidth(int characters);

    protected abstract Vector3 PositionFor(int visible);

    protected abstract float ToastScale { get; }

    protected abstract bool ResetRotation { get; }

    protected abstract long Life { get; }

    protected virtual void LogCall(string text)
    {
    }

    protected virtual void LogShown(string text)
    {
    }

    protected virtual void LogDuplicate(string text)
    {
    }

    public const string ToastTemplatePath = "hitlog";

    protected override void Awake() => hitlog = BindObject(ToastTemplatePath);

    public void OpenHintBox(string hintText, bool isCheckContains)
    {
        LogCall(hintText);
        try
        {
            Width = ComputeWidth(hintText.Length);
            if (IsExit)
            {
                return;
            }

            if (isCheckContains && MessageCache.Contains(hintText))
            {
                LogDuplicate(hintText);
                return;
            }

            LogShown(hintText);
            GameObject toast;
            if (cache.Count > 0)
            {
                toast = cache[0];
                cache.RemoveAt(0);
            }
            else
            {
                toast = (hitlog ?? throw new MissingChildException(GameObject, "hitlog")).Instantiate(GameObject);
            }

            MessageCache.Add(hintText);
            var r = toast.Rect;
            r.LocalScale = new Vector3(ToastScale, ToastScale, ToastScale);
            if (ResetRotation)
            {
                r.LocalRotation = 0;
            }

            r.LocalPosition = PositionFor(count);
            r.SizeDelta = new Vector2(Width, 100);
            toast.SetActive(true);
            toast.SetAsLastSibling();
            toast.FindRequired("Text").GetRequiredComponent<Text>().Value = hintText;
            Appear(toast);
            count++;
            var record = new ToastRecord(hintText, isCheckContains, toast);
            var id = GameApp.Instance.TimeManagerScript!.AddSchedule(() => Hide(record), Life);
            record.HideId = id;
            Long_DelayDestoryList.Add(id);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    private void Hide(ToastRecord record)
    {
        // Remove this toast's own text: toasts ending in one step run newest first, and dropping the oldest entry
        // there would leave a stale text behind that blocks that toast for the rest of the run.
        if (record.CheckContains)
        {
            MessageCache.Remove(record.Text);
        }

        if (record.Obj.IsAlive)
        {
            record.Obj.SetActive(false);
            cache.Add(record.Obj);
        }

        count--;
        Long_DelayDestoryList.Remove(record.HideId);
    }

    /// <summary>How long a toast takes to grow from its pop-in scale to full size.</summary>
    public const float PopSeconds = 5 / 60f;

    /// <summary>The draw scale a toast starts from.</summary>
    public const float PopScale = 0.7f;

    // A short pop: drawn a little smaller and growing to full size; the resting position never moves.
    private static void Appear(GameObject toast)
    {
        toast.Rect.VisualScale = PopScale;
        toast.VisualScaleTo(1f, PopSeconds, EaseType.linear);
    }
}
