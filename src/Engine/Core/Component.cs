using System.Reflection;

namespace JointBrawl.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
///
/// Lifecycle (the game relies on this order):
/// <list type="bullet">
/// <item><c>Awake</c> once, when the component first finds its object active in the hierarchy
///   (at once when added to an active object; for a subtree switched on together, every
///   component of the subtree is woken before any of them gets <c>OnEnable</c>).</item>
/// <item><c>OnEnable</c> each time the component becomes enabled and its object active.</item>
/// <item><c>Start</c> once, in the frame's start phase, before the component's first <c>Update</c>
///   (also for components created during a frame: they start in the next start phase).</item>
/// <item>Per frame: clocks, physics steps (each step followed by its contact and trigger calls),
///   <c>Start</c> of new components, <c>Update</c>, routines waiting for a frame or for game/real
///   seconds, <c>LateUpdate</c>, drawing, routines waiting for the end of the frame, then due
///   destroys and a requested scene load.</item>
/// <item><c>OnDisable</c> when switched off or before destruction; <c>OnDestroy</c> when destroyed.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObject;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool queuedForStart;
    internal readonly LifecycleFlags flags;

    protected Component() { flags = LifecycleFlags.For(GetType()); }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    private bool enabled = true;

    /// <summary>The component's own switch; a switched-off component gets no calls (its routines go on).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || gameObject is null || !gameObject.ActiveInHierarchy) return;
            if (value)
            {
                if (!awoken) RunAwake();
                RunEnable();
            }
            else RunDisable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && gameObject is not null && enabledCalled;

    internal virtual void RunAwake()
    {
        awoken = true;
        OnAwakeInternal();
    }

    internal virtual void RunEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        EngineLoop.Current.OnComponentEnabled(this);
        OnEnableInternal();
    }

    internal virtual void RunDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        OnDisableInternal();
    }

    /// <summary>Engine-side hooks for built-in components (physics, drawing); game code uses <see cref="Behaviour"/>.</summary>
    internal virtual void OnAwakeInternal() { }
    internal virtual void OnEnableInternal() { }
    internal virtual void OnDisableInternal() { }
    internal virtual void OnDestroyInternal() { }

    internal void DestroyNow(bool detach)
    {
        if (destroyed) return;
        // A failing OnDisable/OnDestroy must not leave the component (or the rest of its
        // object) half alive: report it and finish the teardown.
        try
        {
            if (enabledCalled) RunDisable();
            OnDestroyInternal();
        }
        catch (Exception e) { EngineLoop.ReportFailure(this, "OnDestroy", e); }
        finally
        {
            destroyed = true;
            EngineLoop.Current.OnComponentDestroyed(this);
            if (detach) gameObject?.RemoveComponent(this);
        }
    }
}

/// <summary>Which lifecycle calls a component type overrides (worked out once per type).</summary>
internal sealed class LifecycleFlags
{
    public bool HasStart, HasUpdate, HasLateUpdate;
    /// <summary>The contact and trigger calls the type overrides (<see cref="ContactListeners"/> bits); none for a component that is no behaviour.</summary>
    public int Contacts;
    /// <summary>The type is a UI element (the layout walks every component of every UI object).</summary>
    public bool IsUiElement;
    private static readonly Dictionary<Type, LifecycleFlags> cache = new();

    public static LifecycleFlags For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            f = new LifecycleFlags
            {
                HasStart = Overrides(t, "Start"),
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                Contacts = typeof(Behaviour).IsAssignableFrom(t) ? ContactListeners.MaskOfType(t) : 0,
                IsUiElement = typeof(UIElement).IsAssignableFrom(t),
            };
            cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        if (!typeof(Behaviour).IsAssignableFrom(t)) return false;
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
