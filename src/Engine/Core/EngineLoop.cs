namespace JointBrawl.Engine;

/// <summary>
/// The frame loop. One frame:
/// 1 clocks; 2 physics steps and their contact calls; 3 Start of new components;
/// 4 Update, then routines waiting a frame or game/real seconds; 5 LateUpdate;
/// 6 drawing; 7 end-of-frame routines; 8 due destroys, then a requested scene load.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>The running engine of the calling thread's run (<see cref="EngineRun"/>). Created by <see cref="Boot"/>.</summary>
    public static EngineLoop Current
    {
        get
        {
            var run = EngineRun.Current;
            return run.Loop ??= new EngineLoop(run);
        }
    }

    /// <summary>The run this loop belongs to.</summary>
    internal readonly EngineRun Run;

    private EngineLoop(EngineRun run) { Run = run; }

    internal readonly List<GameObject> AllObjects = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<(EngineObject obj, float due)> destroyQueue = new();
    private bool listsDirty;
    private bool objectsDirty;
    private int requestedLoad = -1;
    private readonly List<IFrameStartHook> frameStartHooks = new();

    internal readonly RoutineScheduler Routines = new();

    public Scene ActiveScene { get; private set; } = new Scene("(none)", -1);
    public IPhysicsRunner? Physics { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The host program's own object for this run (the game puts its session here); the engine never reads it.</summary>
    public object? Host { get; set; }

    /// <summary>Raised after a scene has been built (its objects are awake, not yet started).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>True once the game asked to quit; hosts stop their loop.</summary>
    public bool QuitRequested { get; private set; }

    public int ObjectCount => AllObjects.Count;

    /// <summary>
    /// Starts a fresh engine run: new clocks, no objects, no routines; loads the first scene at once when given.
    /// Without a physics runner the engine gets a new <see cref="PhysicsWorld"/>.
    /// </summary>
    public static EngineLoop Boot(string? firstScene = null, IPhysicsRunner? physics = null)
    {
        var run = EngineRun.Current;
        run.Loop?.Shutdown();
        Time.Reset();
        Input.Reset();
        Audio.Reset();
        Platform.Reset();
        ReplayPicture.Showing = null;
        physics ??= new PhysicsWorld();
        var loop = run.Loop = new EngineLoop(run) { Physics = physics };
        physics.Reset();
        if (firstScene is not null) loop.LoadNow(firstScene);
        return loop;
    }

    public void AddFrameStartHook(IFrameStartHook hook) => frameStartHooks.Add(hook);
    public void RemoveFrameStartHook(IFrameStartHook hook) => frameStartHooks.Remove(hook);

    public void Quit() { QuitRequested = true; }

    /// <summary>Loads a scene now, outside the frame (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        int i = SceneManager.IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the scene list.");
        LoadIndex(i);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        // 1. clocks
        Time.Advance(realDelta);
        Input.BeginFrame();
        Platform.BeginFrame();
        for (int i = 0; i < frameStartHooks.Count; i++) frameStartHooks[i].OnFrameStart();

        // 2. physics (contacts are delivered by the runner after each step)
        Physics?.Advance(Time.DeltaTime);

        // 3. Start
        RunStarts();

        // 4. Update, then timed routines
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updaters[i];
            if (!b.enabledCalled || b.destroyed) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Report(b, "Update", e); }
        }
        Routines.Resume(endOfFrame: false);

        // 5. LateUpdate
        n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdaters[i];
            if (!b.enabledCalled || b.destroyed) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Report(b, "LateUpdate", e); }
        }

        // 6. drawing
        Renderer?.DrawFrame();

        // 7. end-of-frame routines
        Routines.Resume(endOfFrame: true);

        // 8. due destroys, then a requested load
        RunDestroys();
        if (listsDirty) CompactLists();
        if (objectsDirty) CompactObjects();
        if (requestedLoad >= 0)
        {
            int idx = requestedLoad;
            requestedLoad = -1;
            LoadIndex(idx);
        }

        // The frame's sound goes out last, so everything started this frame is heard.
        Audio.Pump(Time.UnscaledDeltaTime);
    }

    private static void Report(Behaviour b, string call, Exception e) => ReportFailure(b, call, e);

    /// <summary>Logs a component call that threw; the frame goes on.</summary>
    internal static void ReportFailure(Component c, string call, Exception e)
    {
        string who = c.gameObject is null ? c.GetType().Name : $"{c.GetType().Name} on '{c.gameObject.Name}'";
        Log.Error($"{who} failed in {call}: {e}");
    }

    private void RunStarts()
    {
        // Components created by a Start join this same phase.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.destroyed || b.started) continue;
            if (!b.enabledCalled) { b.queuedForStart = false; continue; }
            b.queuedForStart = false;
            try { b.CallStart(); }
            catch (Exception e) { b.started = true; Report(b, "Start", e); }
            if (b.destroyed) continue;
            if (b.flags.HasUpdate) updaters.Add(b);
            if (b.flags.HasLateUpdate) lateUpdaters.Add(b);
        }
        startQueue.Clear();
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        float now = Time.GameTime;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due) = destroyQueue[i];
            if (due > now) continue;
            DestroyObjectNow(obj);
        }
        int w = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var e = destroyQueue[i];
            if (!e.obj.destroyed) destroyQueue[w++] = e;
        }
        if (w < destroyQueue.Count) destroyQueue.RemoveRange(w, destroyQueue.Count - w);
    }

    private static void DestroyObjectNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        try
        {
            if (obj is GameObject go) go.DestroyNow();
            else if (obj is Component c) c.DestroyNow(detach: true);
        }
        catch (Exception e) { Log.Error($"Destroying '{obj.Name}' failed: {e}"); }
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        float due = Time.GameTime + delay;
        if (obj.destroyQueued)
        {
            // An earlier request that is due sooner wins.
            for (int i = 0; i < destroyQueue.Count; i++)
                if (ReferenceEquals(destroyQueue[i].obj, obj))
                {
                    if (due < destroyQueue[i].due) destroyQueue[i] = (obj, due);
                    return;
                }
        }
        obj.destroyQueued = true;
        destroyQueue.Add((obj, due));
    }

    internal void RequestLoad(int index) { requestedLoad = index; }

    /// <summary>A scene load is waiting for the end of this frame.</summary>
    public bool LoadPending => requestedLoad >= 0;

    private void LoadIndex(int index)
    {
        var entry = SceneManager.SceneList[index];
        // Tear down everything that does not survive loads.
        for (int i = AllObjects.Count - 1; i >= 0; i--)
        {
            if (i >= AllObjects.Count) continue;
            var go = AllObjects[i];
            if (go.destroyed || go.Transform.parent is not null || go.persistent) continue;
            DestroyObjectNow(go);
        }
        CompactObjects();
        CompactLists();
        RemoveDeadDestroys();
        ActiveScene = new Scene(entry.Name, index);
        entry.Build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void RemoveDeadDestroys()
    {
        int w = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
            if (!destroyQueue[i].obj.destroyed) destroyQueue[w++] = destroyQueue[i];
        destroyQueue.RemoveRange(w, destroyQueue.Count - w);
    }

    internal void Register(GameObject go)
    {
        AllObjects.Add(go);
        go.registered = true;
        go.loop = this;
        go.sequence = ++objectSequence;
        if (go.Tag is not null) TagList(go.Tag).Add(go);
    }

    // The objects of each tag, in the order they were made (the order of AllObjects), so a look-up by
    // tag walks only those. Destroyed objects leave with AllObjects' own clean-up.
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private long objectSequence;

    private List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    /// <summary>The objects that had <paramref name="tag"/> when last tagged (some may be destroyed or off since), in the order they were made; all objects for a null tag.</summary>
    internal List<GameObject> ObjectsTagged(string? tag)
    {
        if (tag is null) return AllObjects;
        return byTag.TryGetValue(tag, out var list) ? list : NoObjects;
    }

    private static readonly List<GameObject> NoObjects = new();

    /// <summary>An object's tag changed: it moves to its new tag's list, at its place in the order of creation.</summary>
    internal void Retag(GameObject go, string? old)
    {
        if (old is not null && byTag.TryGetValue(old, out var from))
        {
            int i = from.LastIndexOf(go);
            if (i >= 0) from.RemoveAt(i);
        }
        if (go.Tag is null) return;
        var to = TagList(go.Tag);
        int at = to.Count;
        while (at > 0 && to[at - 1].sequence > go.sequence) at--;
        to.Insert(at, go);
    }

    internal void Unregister(GameObject go)
    {
        go.registered = false;
        objectsDirty = true;
    }

    // EngineRun.ComponentVersion is bumped whenever a component is added or destroyed anywhere
    // (the physics caches who listens for contacts).
    internal void OnComponentAdded(Component c) { Run.ComponentVersion++; }

    internal void OnComponentEnabled(Component c)
    {
        if (c is Behaviour b && !b.started && !b.queuedForStart)
        {
            b.queuedForStart = true;
            startQueue.Add(b);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        Run.ComponentVersion++;
        if (c is Behaviour b && b.started && (b.flags.HasUpdate || b.flags.HasLateUpdate)) listsDirty = true;
    }

    private void CompactLists()
    {
        listsDirty = false;
        updaters.RemoveAll(static b => b.destroyed);
        lateUpdaters.RemoveAll(static b => b.destroyed);
    }

    private void CompactObjects()
    {
        objectsDirty = false;
        Compact(AllObjects);
        foreach (var list in byTag.Values) Compact(list);
    }

    private static void Compact(List<GameObject> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.destroyed) list[w++] = g;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private void Shutdown()
    {
        for (int i = AllObjects.Count - 1; i >= 0; i--)
        {
            if (i >= AllObjects.Count) continue;
            var go = AllObjects[i];
            if (!go.destroyed && go.Transform.parent is null)
            {
                try { go.DestroyNow(); } catch (Exception e) { Log.Error($"Shutdown of '{go.Name}' failed: {e.Message}"); }
            }
        }
        AllObjects.Clear();
        byTag.Clear();
        Routines.Clear();
        Physics?.Reset();
    }
}
