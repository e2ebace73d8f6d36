using System.Collections;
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

/// <summary>A game component: the lifecycle calls and timed routines.</summary>
public abstract class Behaviour : Component
{
    // The lifecycle calls. Overriding one is what makes the engine call it.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    // A failing lifecycle call is reported and the engine goes on, as with Update.
    internal sealed override void OnAwakeInternal()
    {
        try { Awake(); }
        catch (Exception e) { EngineLoop.ReportFailure(this, "Awake", e); }
    }

    internal sealed override void OnEnableInternal()
    {
        try { OnEnable(); }
        catch (Exception e) { EngineLoop.ReportFailure(this, "OnEnable", e); }
    }

    internal sealed override void OnDisableInternal()
    {
        // Switching an object off stops its routines; switching only the component off does not.
        if (gameObject is not null && !gameObject.ActiveInHierarchy) StopAllRoutines();
        try { OnDisable(); }
        catch (Exception e) { EngineLoop.ReportFailure(this, "OnDisable", e); }
    }

    internal sealed override void OnDestroyInternal()
    {
        StopAllRoutines();
        // Only a component that was ever woken (its object was active once) hears OnDestroy.
        if (!awoken) return;
        try { OnDestroy(); }
        catch (Exception e) { EngineLoop.ReportFailure(this, "OnDestroy", e); }
    }

    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();

    // ---- timed routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes as its waits
    /// allow. Yield <c>null</c> (next frame), <see cref="WaitForSeconds"/> (game time),
    /// <see cref="WaitForRealSeconds"/> or <see cref="Wait.RealSeconds"/> (real time),
    /// <see cref="WaitForEndOfFrame"/>, another <see cref="Routine"/> or a nested enumerator.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || gameObject is null || !gameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{(gameObject is null ? "?" : gameObject.Name)}' is inactive.");
            return Routine.Finished;
        }
        return EngineLoop.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines() => EngineLoop.Current.Routines.StopAll(this);
}

/// <summary>Which lifecycle calls a component type overrides (worked out once per type).</summary>
internal sealed class LifecycleFlags
{
    public bool HasStart, HasUpdate, HasLateUpdate;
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
