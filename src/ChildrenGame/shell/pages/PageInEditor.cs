using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Playroom.Shell.Pages;

/// <summary>
/// Builds and edits a horizontally paged view out of plain objects: a masked scrolling "Page View" whose strip
/// "Content" holds pages "Panel" side by side, each as wide as the view. With w the view's width and k the pages
/// active in the hierarchy, the strip is w × k wide and page i has its left edge at w × i.
/// </summary>
public static class PageInEditor
{
    public const int UiLayer = 5;
    public const string NoParentMessage = "必须有一个父节点";
    public const string NoPageViewMessage = "必须有一个父节点且为PageView组件";
    public static readonly Vector2 ViewSize = new(350, 350);
    public static readonly Color ViewColor = new(80, 129, 223, 210);
    public static readonly Color PanelColor = new(255, 255, 255, 100);

    /// <summary>A page view with one page under <paramref name="chosen"/>, or under a new canvas when none is above it.</summary>
    public static GameObject? Create(GameObject? chosen)
    {
        if (chosen is not { IsAlive: true })
        {
            Log.Error(NoParentMessage);
            return null;
        }

        return create(HasCanvasAbove(chosen) ? chosen : NewCanvas(SceneRoot(chosen)));
    }

    // An object outside the scene has no scene root above it; the canvas still belongs at the running scene's root.
    private static GameObject? SceneRoot(GameObject chosen) => chosen.Engine?.Root ?? EngineLoop.Current?.Root;

    public static void AddPanel(Component? pageView) => AddPanel(pageView, null);

    /// <summary>Appends <paramref name="_tfCreate"/> (or a new page when null) to the nearest page view at or above the component's object.</summary>
    public static void AddPanel(Component? pageView, GameObject? _tfCreate)
    {
        var o = pageView?.GameObject;
        if (o is not { IsAlive: true })
        {
            Log.Error(NoPageViewMessage);
            return;
        }

        var view = o.GetComponentInParent<PageView>();
        if (view == null)
        {
            Create(o);
            return;
        }

        var count = _tfCreate == null ? addPanel(view.GameObject) : addPanel(view.GameObject, _tfCreate);
        view.UpdateInPage(count);
    }

    /// <summary>Deletes page <paramref name="index"/> and closes the gap.</summary>
    public static void DelPanel(PageView _o, int index)
    {
        if (index < 0)
        {
            return;
        }

        var w = _o.Rect.Width;
        var strip = Strip(_o.GameObject);
        var n = strip.Children.Count;
        if (index >= n)
        {
            Log.Error("DelPanel: 没有第 " + index + " 页");
            return;
        }

        var s = ActiveCount(strip);
        strip.Children[index].Destroy();
        strip.Rect.SizeDelta = new Vector2(w * (s - 1), 0);
        for (var i = index; i < n - 1; i++)
        {
            var later = strip.Children[i];
            SetLocalPosition(later.Rect, new Vector3(LocalPosition(later.Rect).X - w, 0, 0));
        }

        _o.UpdateInPage(index);
    }

    /// <summary>Deletes the page <paramref name="panel"/>; its former index, or -1 when it is not a page of the view.</summary>
    public static int DelPanel(PageView _o, GameObject panel)
    {
        var w = _o.Rect.Width;
        var strip = Strip(_o.GameObject);
        var index = IndexOf(strip, panel);
        if (index < 0)
        {
            return -1;
        }

        var s = ActiveCount(strip);
        var n = strip.Children.Count;
        panel.Destroy();
        strip.Rect.SizeDelta = new Vector2(w * (s - 1), 0);
        for (var i = index; i < n - 1; i++)
        {
            var later = strip.Children[i];
            SetLocalPosition(later.Rect, new Vector3(LocalPosition(later.Rect).X - w, 0, 0));
        }

        return index;
    }

    /// <summary>Hides a visible page or shows a hidden one, moving the later pages; its index, or -1.</summary>
    public static int ActivePanel(PageView _o, GameObject panel)
    {
        var w = _o.Rect.Width;
        var strip = Strip(_o.GameObject);
        var s = ActiveCount(strip);
        var index = IndexOf(strip, panel);
        if (index < 0)
        {
            return -1;
        }

        var shown = !panel.ActiveSelf;
        panel.SetActive(shown);
        strip.Rect.SizeDelta = new Vector2(w * (shown ? s + 1 : s - 1), strip.Rect.SizeDelta.Y);
        var move = shown ? w : -w;
        for (var i = index + 1; i < strip.Children.Count; i++)
        {
            var later = strip.Children[i];
            SetLocalPosition(later.Rect, new Vector3(LocalPosition(later.Rect).X + move, 0, 0));
        }

        return index;
    }

    private static GameObject create(GameObject parent)
    {
        var view = new GameObject("Page View") { Layer = UiLayer };
        view.SetParent(parent);

        var content = new GameObject("Content") { Layer = UiLayer };
        content.SetParent(view);
        var c = content.Rect;
        c.LocalRotation = 0;
        c.LocalScale = Vector3.One;
        c.Pivot = new Vector2(0, 0.5f);
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(0, 1);
        c.SizeDelta = new Vector2(350, 0);
        SetLocalPosition(c, new Vector3(-50, 0, 0));

        var r = view.Rect;
        SetLocalPosition(r, Vector3.Zero);
        r.LocalRotation = 0;
        r.LocalScale = Vector3.One;
        r.SizeDelta = ViewSize;
        view.AddComponent<Image>().Color = ViewColor;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.ScrollSensitivity = 0;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        view.AddComponent<Mask>();
        view.AddComponent<PageView>();

        addPanel(view);
        return view;
    }

    private static int addPanel(GameObject _o)
    {
        var strip = Strip(_o);
        var w = _o.Rect.Width;
        var v = _o.Rect.Size;
        var a = ActiveCount(strip);
        strip.Rect.SizeDelta = new Vector2(w * (a + 1), 0);

        var panel = new GameObject("Panel") { Layer = UiLayer };
        panel.SetParent(strip);
        var r = panel.Rect;
        r.LocalRotation = 0;
        r.LocalScale = Vector3.One;
        r.SizeDelta = v;
        SetLocalPosition(r, new Vector3((w * a) + (0.5f * w * (a + 1)), 0, 0));
        r.Pivot = new Vector2(0, 0.5f);
        r.AnchorMin = new Vector2(0, 0.5f);
        r.AnchorMax = new Vector2(0, 0.5f);
        panel.AddComponent<Image>().Color = PanelColor;
        return a + 1;
    }

    private static int addPanel(GameObject _o, GameObject _tfCreate)
    {
        var strip = Strip(_o);
        var w = _o.Rect.Width;
        var v = _o.Rect.Size;
        var a = ActiveCount(strip);
        strip.Rect.SizeDelta = new Vector2(w * (a + 1), 0);

        _tfCreate.Layer = UiLayer;
        _tfCreate.SetParent(strip);
        var r = _tfCreate.Rect;
        r.LocalRotation = 0;
        r.LocalScale = Vector3.One;
        r.SizeDelta = v;
        SetLocalPosition(r, new Vector3(w * a, 0, 0));
        r.Pivot = new Vector2(0, 0.5f);
        r.AnchorMin = new Vector2(0, 0.5f);
        r.AnchorMax = new Vector2(0, 0.5f);
        (_tfCreate.GetComponent<Image>() ?? _tfCreate.AddComponent<Image>()).Color = PanelColor;
        return a + 1;
    }

    private static bool HasCanvasAbove(GameObject o)
    {
        for (var n = o; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static GameObject NewCanvas(GameObject? sceneRoot)
    {
        var canvas = new GameObject("Canvas") { Layer = UiLayer };
        if (sceneRoot == null)
        {
            Log.Warning("PageInEditor.Create: no scene is running; the new Canvas has no parent.");
        }
        else
        {
            canvas.SetParent(sceneRoot);
        }

        canvas.Rect.Stretch();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        return canvas;
    }

    private static GameObject Strip(GameObject view) => view.Children[0];

    private static int ActiveCount(GameObject strip)
    {
        var n = 0;
        foreach (var ch in strip.Children)
        {
            if (ch.ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    private static int IndexOf(GameObject strip, GameObject panel)
    {
        for (var i = 0; i < strip.Children.Count; i++)
        {
            if (strip.Children[i] == panel)
            {
                return i;
            }
        }

        return -1;
    }

    // Local positions here are measured from the parent's pivot, as the page geometry is written; the engine's
    // rectangle keeps its position from the anchor reference point, so convert through the anchors' point.
    private static Vector2 AnchorPointFromParentPivot(RectTransform r)
    {
        var parent = r.Owner.Parent;
        if (parent == null)
        {
            return Vector2.Zero;
        }

        var size = parent.Rect.Size;
        var anchor = r.AnchorMin + ((r.AnchorMax - r.AnchorMin) * r.Pivot);
        return size * (anchor - parent.Rect.Pivot);
    }

    private static void SetLocalPosition(RectTransform r, Vector3 p) =>
        r.LocalPosition = new Vector3(new Vector2(p.X, p.Y) - AnchorPointFromParentPivot(r), p.Z);

    private static Vector2 LocalPosition(RectTransform r) => r.AnchoredPosition + AnchorPointFromParentPivot(r);
}
