using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks run on the engine's main thread; components on inactive objects
/// (or disabled ones) do not tick.
/// </summary>
// Invoke finds methods by name on the run-time type; the annotation keeps them on every component class when trimmed.
[DynamicallyAccessedMembers(InvokeTargets.Members)]
public abstract class Component : IRoutineOwner
{
    private bool enabled = true;
    private bool awoken;
    private bool destroyed;

    /// <summary>The object this component is attached to; set once when attached.</summary>
    public GameObject GameObject { get; private set; } = null!;

    internal bool Started { get; set; }

    /// <summary>
    /// Which drawing contracts this component implements, as the scene renderer worked them out on first meeting it
    /// (0 until then); a type's interfaces never change, and the walk then spares a type test per contract.
    /// </summary>
    internal int DrawRoles;

    /// <summary>True while the object exists and the component was not destroyed with it.</summary>
    public bool IsAlive => !destroyed && GameObject != null && GameObject.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (GameObject != null)
            {
                SceneVersion.TreeChanged(GameObject);
            }

            SceneVersion.Invalidate(GameObject);
            if (GameObject != null && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    RunEnable();
                }
                else
                {
                    RunDisable();
                }
            }
        }
    }

    /// <summary>True when the component ticks: enabled and its object active in the hierarchy.</summary>
    /// <summary>
    /// The widget of kind <typeparamref name="T"/> at a child path of this object (a screen's path constant). A missing
    /// node or widget is one error line naming the screen and the path, and null: the screen goes on without it.
    /// </summary>
    protected T? Bind<T>(string path)
        where T : class
    {
        var node = GameObject.Find(path);
        var found = node?.GetComponent<T>();
        if (found == null)
        {
            Log.Error($"{GetType().Name}: no {(node == null ? "child" : typeof(T).Name)} at '{path}' under '{GameObject.Path}'");
        }

        return found;
    }

    /// <summary>The child object at a path of this object; missing, it is one error line naming the screen and the path.</summary>
    protected GameObject? BindObject(string path)
    {
        var node = GameObject.Find(path);
        if (node == null)
        {
            Log.Error($"{GetType().Name}: no child at '{path}' under '{GameObject.Path}'");
        }

        return node;
    }

    public bool IsActiveAndEnabled => enabled && GameObject != null && GameObject.ActiveInHierarchy;

    public RectTransform Rect => GameObject.Rect;

    /// <summary>The engine that drives this component (its tree's engine, else the current one).</summary>
    protected EngineLoop Engine => GameObject?.Engine ?? EngineLoop.Current ?? throw new InvalidOperationException("No engine is running.");

    internal void Attach(GameObject owner) => GameObject = owner;

    /// <summary>Created: runs once, when the component is attached, or when a clone that holds it is made.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes active and enabled (after <see cref="Awake"/>).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>First frame: runs once, before the first fixed step or frame update in which the component ticks.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Each frame, after input has been routed.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Each fixed step (50 per second by default), before the frame's input and updates.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Disabled: the component or its object stopped ticking. Its routines have been stopped.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Copy for a cloned object: fields are copied shallowly, then <see cref="RemapReferences"/> fixes references into the clone.</summary>
    protected internal virtual Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null!;
        c.awoken = false;
        c.destroyed = false;
        c.Started = false;
        return c;
    }

    /// <summary>Points object and component references of the copy at their counterparts in the cloned tree.</summary>
    protected internal virtual void RemapReferences(CloneMap map)
    {
    }

    internal void RunAwake()
    {
        if (awoken)
        {
            return;
        }

        awoken = true;
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    internal void RunEnable()
    {
        if (!enabled)
        {
            return;
        }

        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    internal void RunDisable()
    {
        (GameObject?.Engine ?? EngineLoop.Current)?.Routines.StopAll(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    internal void RunDestroy()
    {
        destroyed = true;
        var engine = GameObject?.Engine ?? EngineLoop.Current;
        engine?.Routines.StopAll(this);
        engine?.Invokes.Cancel(this);
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Starts a frame-driven routine owned by this component; its first part runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null)
        {
            Engine.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component once, after <paramref name="seconds"/>.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var m = InvokeTargets.Find(GetType(), methodName);
        if (m == null)
        {
            Log.Error($"Invoke: {GetType().Name} has no method {methodName}");
            return;
        }

        Engine.Invokes.Add(this, m, seconds);
    }

    public void CancelInvoke() => Engine.Invokes.Cancel(this);

    public bool IsInvoking(string methodName) => Engine.Invokes.IsPending(this, methodName);

    internal bool Destroyed => destroyed;
}

/// <summary>Finds the methods <see cref="Component.Invoke"/> calls by name; kept outside Component, whose annotation would reach it.</summary>
internal static class InvokeTargets
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base classes walked are components too, and Component's annotation keeps their methods.")]
    internal static MethodInfo? Find([DynamicallyAccessedMembers(Members)] Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                return m;
            }
        }

        return null;
    }
}
