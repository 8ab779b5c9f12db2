/*
 * Turns the free scrolling of a horizontal ScrollView into paging. UpdateInPage fills posList with
 * one normalised scroll position per page stop, and must run again whenever pages are added or
 * removed. A finished drag and MoveToPage both pick an entry, report it through SetPageIndex and
 * start a tween towards it, while pageTo sets the position directly. Beginning a drag or calling
 * pageTo cancels the running tween.
 */
using System.Globalization;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace Playroom.Shell.Pages;

/// <summary>
/// Paging for a horizontal scroll view on the same object: after a drag the view eases to the nearest page.
/// The easing runs on the object's tweens over 1 ÷ <see cref="smooting"/> seconds.
/// </summary>
public sealed class PageView : Component, IDragHandler
{
    public ScrollView? rect;
    public float targethorizontal;
    public bool isDrag;
    public readonly List<float> posList = [];
    /// <summary>
    /// Starts at -1 so that the first move to page 0 also counts as a change and raises OnPageMove.
    /// </summary>
    public int currentPageIndex = -1;
    public Action<int>? OnPageMove;
    public Action<int>? OnPageChanged;
    public bool stopMove = true;
    public float smooting = 4;
    public float sensitivity;
    public float startTime;
    public float startDragHorizontal;

    /// <summary>The curve of the easing to a page.</summary>
    public const EaseType PageEase = EaseType.easeOutCubic;

    private TweenHandle easing;

    protected override void Awake()
    {
        // Must come before UpdateInPage, which measures the pages through rect.
        rect = GameObject.GetComponent<ScrollView>();
        UpdateInPage(0);
    }

    /// <summary>Rebuilds the pages' normalised positions and tells <see cref="OnPageChanged"/>.</summary>
    public void UpdateInPage(int index)
    {
        // The index selects nothing here and is only handed on: PageInEditor passes the new page
        // count after adding and the removed index after deleting.
        var content = rect?.Content;
        var w = content?.Rect.Width ?? 0;
        var v = Rect.Width;
        posList.Clear();
        posList.Add(0);
        var children = content?.Children.Count ?? 0;
        // The scrollable distance is w - v, so four pages of 350 (w = 1400) give 0, 350/1050,
        // 700/1050 and 1. The ends are fixed, so the list is never empty.
        for (var i = 1; i <= children - 2; i++)
        {
            posList.Add(v * i / (w - v));
        }

        posList.Add(1);
        OnPageChanged?.Invoke(index);
    }

    /// <summary>Jumps to page <paramref name="index"/> at once (ending any easing).</summary>
    public void pageTo(int index)
    {
        if (index < 0 || index >= posList.Count)
        {
            Log.Warning("pageTo: 页码 " + index.ToString(CultureInfo.InvariantCulture) + " 超出范围，共 " + posList.Count.ToString(CultureInfo.InvariantCulture) + " 个位置");
            return;
        }

        StopEasing();
        if (rect != null)
        {
            rect.HorizontalNormalizedPosition = posList[index];
        }

        SetPageIndex(index);
    }

    /// <summary>Eases to page <paramref name="index"/> as a drag that ended there would (arrow buttons).</summary>
    public void MoveToPage(int index)
    {
        if (index < 0 || index >= posList.Count || isDrag)
        {
            return;
        }

        SetPageIndex(index);
        targethorizontal = posList[index];
        startTime = 0;
        stopMove = false;
        StartEasing();
    }

    private void SetPageIndex(int index)
    {
        // Returning to the same page raises no event, though the view still eases back.
        if (currentPageIndex != index)
        {
            currentPageIndex = index;
            OnPageMove?.Invoke(index);
        }
    }

    public void OnBeginDrag(PointerEvent eventData)
    {
        StopEasing();
        isDrag = true;
        startDragHorizontal = rect?.HorizontalNormalizedPosition ?? 0;
    }

    public void OnDrag(PointerEvent eventData)
    {
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        var p = rect?.HorizontalNormalizedPosition ?? 0;
        // Sensitivity extends the drag by a share of its length: from 0 to 0.1 with sensitivity 1
        // gives 0.2, which among four pages is nearer 1/3 than 0. At 0 only the release position
        // counts.
        p = Math.Clamp(p + ((p - startDragHorizontal) * sensitivity), 0, 1);
        var index = 0;
        var best = Math.Abs(posList[0] - p);
        for (var i = 1; i < posList.Count; i++)
        {
            var d = Math.Abs(posList[i] - p);
            // Strict comparison, so a tie goes to the lower page.
            if (d < best)
            {
                best = d;
                index = i;
            }
        }

        SetPageIndex(index);
        targethorizontal = posList[index];
        isDrag = false;
        startTime = 0;
        stopMove = false;
        StartEasing();
    }

    protected override void Update()
    {
        if (!isDrag && !stopMove)
        {
            startTime += (float)Engine.DeltaTime;
        }
    }

    private void StartEasing()
    {
        if (rect is not { } view)
        {
            // Callers have already cleared stopMove; without a view no tween would ever set it
            // again.
            stopMove = true;
            return;
        }

        // The default of 4 gives 0.25 s; zero or less gives 0 instead of a division by zero.
        var seconds = smooting > 0 ? 1 / smooting : 0;
        easing = GameObject.ValueTo(() => view.HorizontalNormalizedPosition, v => view.HorizontalNormalizedPosition = v, targethorizontal, seconds, PageEase)
            .OnComplete(_ => stopMove = true);
    }

    private void StopEasing()
    {
        easing.Cancel();
        stopMove = true;
    }

    protected override Component CloneForCopy()
    {
        // Only the tuning values are carried over; Awake finds rect and rebuilds posList for the
        // copy.
        var copy = new PageView { smooting = smooting, sensitivity = sensitivity };
        return copy;
    }
}
