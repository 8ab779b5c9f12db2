/*
 * Holds the scene tree and decides when component hooks run as it changes. Whether a node is
 * active, which root it has and which engine drives it are worked out by walking up the parent
 * links. SetActive and SetParent compare the active state before and after the change and pass a
 * difference down through NotifyActiveChanged. Instantiate copies a subtree in stages, with
 * references remapped before Awake and OnEnable run, and Destroy takes one down from the leaves
 * up. A node's Parent and its parent's child list must change together.
 */
using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, ordered children, an active flag, a rectangle and components.
/// A destroyed object reads as absent (<see cref="IsAlive"/> false) and is no longer part of any tree.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name)
    {
        Name = name;
        Rect = new RectTransform(this);
    }

    public string Name { get; set; }

    /// <summary>Rendering layer number, kept for screens that sort by it (5 is the UI layer).</summary>
    public int Layer { get; set; }

    public GameObject? Parent { get; private set; }

    public RectTransform Rect { get; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The engine this object is in, when its tree hangs under a scene root; null for templates.</summary>
    public EngineLoop? Engine => Root.ownerEngine;

    /// <summary>
    /// Engine reads this from Root, so a value on an object that has a parent has no effect there.
    /// </summary>
    internal EngineLoop? ownerEngine;

    /// <summary>The size a parentless object measures its anchors against (the design canvas for a scene root).</summary>
    internal Vector2 RootSize { get; set; } = new(1920, 1080);

    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// One inactive ancestor is enough for false, whatever the object's own flag says; a destroyed
    /// object is never active.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }

            return IsAlive;
        }
    }

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    /// <summary>Sets the object's own active flag; components below get enable/disable notifications.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
        {
            return;
        }

        SceneVersion.Invalidate(this);
        // Taken before the flag changes. Under an inactive parent both readings are false, so
        // SetActive(true) stores the flag but runs no hooks until the parent is activated.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        SceneVersion.TreeChanged(this);
        SceneVersion.Invalidate(this);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            NotifyActiveChanged(isActive);
        }
    }

    /// <summary>
    /// Runs the hooks of this object first, then of its children. Both lists are copied because a
    /// hook may add or remove entries while the walk goes on.
    /// </summary>
    private void NotifyActiveChanged(bool nowActive)
    {
        foreach (var c in components.ToArray())
        {
            if (nowActive)
            {
                c.RunEnable();
            }
            else
            {
                c.RunDisable();
            }
        }

        foreach (var ch in children.ToArray())
        {
            // A child with its own flag off was inactive before and stays so, and its whole
            // subtree with it.
            if (ch.activeSelf)
            {
                ch.NotifyActiveChanged(nowActive);
            }
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("bg/Games/game1"); null when absent.</summary>
    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        // The search starts at the children, so the object's own name is not part of the path.
        // Names must match exactly, inactive children count, and of siblings with one name the
        // first wins.
        var node = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in node.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Like <see cref="Find"/>, but a missing child is an engine error in the log and an exception for the caller.</summary>
    public GameObject FindRequired(string path) =>
        Find(path) ?? throw new MissingChildException(this, path);

    /// <summary>
    /// First match in the order of attachment; T may be an interface, and disabled components count
    /// too.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Whether an enabled <see cref="ISubtreeClip"/> confines the children to this object's rectangle.</summary>
    public bool ClipsSubtree
    {
        get
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ISubtreeClip && components[i].Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new MissingComponentException(this, typeof(T));

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs lazily as the caller enumerates, parent before children. Flags are tested from this
    /// object downwards, so an inactive ancestor does not empty the result. Take an array first if
    /// the loop may add components, as Instantiate does before it runs hooks.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            yield break;
        }

        foreach (var c in components)
        {
            if (c is T t)
            {
                yield return t;
            }
        }

        foreach (var ch in children.ToArray())
        {
            foreach (var t in ch.GetComponentsInChildren<T>(includeInactive))
            {
                yield return t;
            }
        }
    }

    /// <summary>Attaches a component; its creation hook runs at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // Destroy leaves this link set, so a component from a destroyed object is refused as well.
        if (component.GameObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Attach(this);
        components.Add(component);
        SceneVersion.TreeChanged(this);
        SceneVersion.Invalidate(this);
        // Awake comes before OnEnable and runs on inactive objects too. The active state is read
        // afterwards, since Awake may have changed it.
        component.RunAwake();
        if (ActiveInHierarchy)
        {
            component.RunEnable();
        }

        return component;
    }

    /// <summary>
    /// Runs no hooks: CloneTree needs that, as references in the copy may still point into the
    /// source tree at that moment.
    /// </summary>
    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    /// <summary>Re-parents the object (appended as the last child); null detaches it.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so an object is refused as its own parent too.
        // A cycle would leave the loops that climb to the root without an end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        SceneVersion.Invalidate(this);
        SceneVersion.TreeChanged(this);
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        SceneVersion.TreeChanged(this);
        SceneVersion.Invalidate(this);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && activeSelf)
        {
            NotifyActiveChanged(isActive);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent.children.Remove(this);
        // The index counts places after the removal: with A, B, C, moving A to 1 gives B, A, C.
        // Values out of range are clamped, so int.MaxValue means last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        SceneVersion.TreeChanged(this);
        SceneVersion.Invalidate(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Destroys the object and its subtree at once.</summary>
    public void Destroy()
    {
        if (!IsAlive)
        {
            return;
        }

        SceneVersion.Invalidate(this);
        SceneVersion.TreeChanged(this);
        // Read once before the children go, so that OnDisable runs only where the object was
        // active.
        var wasActive = ActiveInHierarchy;
        foreach (var ch in children.ToArray())
        {
            ch.Destroy();
        }

        foreach (var c in components.ToArray())
        {
            if (wasActive)
            {
                c.RunDisable();
            }

            c.RunDestroy();
        }

        // Unlinked only after the hooks, which still need the parent chain to find the engine
        // whose routines and timed calls they stop.
        Parent?.children.Remove(this);
        Parent = null;
        IsAlive = false;
    }

    /// <summary>Deep copy of this subtree (components included), placed under <paramref name="parent"/>; creation hooks run on the copy.</summary>
    public GameObject Instantiate(GameObject? parent = null)
    {
        var map = new CloneMap();
        var copy = CloneTree(map);
        // Needs the complete map, because a component may refer to an object cloned later than
        // itself.
        foreach (var (_, c) in map.Components)
        {
            c.RemapReferences(map);
        }

        if (parent != null)
        {
            // Linked directly and not through SetParent, which could run enable or disable hooks
            // before Awake.
            copy.Parent = parent;
            parent.children.Add(copy);
        }

        SceneVersion.TreeChanged(copy);
        SceneVersion.Invalidate(copy);
        // The components of the copy are awoken, inactive ones included, before the first is
        // enabled, so an OnEnable can rely on its neighbours' Awake having run.
        foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true).ToArray())
        {
            c.RunAwake();
        }

        foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true).ToArray())
        {
            if (c.GameObject!.ActiveInHierarchy)
            {
                c.RunEnable();
            }
        }

        return copy;
    }

    private GameObject CloneTree(CloneMap map)
    {
        var copy = new GameObject(Name) { activeSelf = activeSelf, RootSize = RootSize, Layer = Layer };
        copy.Rect.CopyFrom(Rect);
        map.Objects[this] = copy;
        foreach (var c in components)
        {
            var cc = c.CloneForCopy();
            copy.AddComponentSilently(cc);
            map.Components[c] = cc;
        }

        foreach (var ch in children)
        {
            var chCopy = ch.CloneTree(map);
            chCopy.Parent = copy;
            copy.children.Add(chCopy);
        }

        return copy;
    }

    /// <summary>
    /// Starts with the root's name, as in root/bg/game1, whereas Find on that root expects
    /// bg/game1.
    /// </summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var o = this; o != null; o = o.Parent)
            {
                parts.Add(o.Name);
            }

            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => Path;
}
