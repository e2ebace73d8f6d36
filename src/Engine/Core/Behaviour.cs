using System.Collections;

namespace JointBrawl.Engine;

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
    /// <see cref="CoroutineUtil.WaitForRealSeconds"/> (real time), <see cref="WaitForEndOfFrame"/>,
    /// a <see cref="CustomYieldInstruction"/>, another <see cref="Routine"/> or a nested enumerator;
    /// anything else is refused (logged, and the routine stops).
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
