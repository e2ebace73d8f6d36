using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NVec = System.Numerics.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;

namespace JointBrawl.Engine;

/// <summary>
/// The physics phase of the frame, over one Aether.Physics2D world.
///
/// Each frame adds the game delta to an accumulator and runs whole steps of
/// <see cref="Time.FixedDeltaTime"/> (at most <see cref="MaxStepsPerFrame"/>; a longer
/// backlog is dropped). Around each step:
/// before it, bodies whose objects game code moved are placed there, changed colliders are
/// rebuilt, masses worked out, joints made, moves and buffered forces applied;
/// after it, joints over their break force are removed (their components destroyed), body poses
/// are written back into the transforms (parents before children), and the contact and trigger
/// calls of that step are made on the components of both objects. Game code never runs inside
/// the step itself.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsRunner
{
    /// <summary>Most physics steps run in one frame; a longer backlog is dropped so a slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 8;
    /// <summary>Steps shorter than this (a paused game sets a zero step) are not run.</summary>
    public const float MinStep = 1e-6f;

    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The physics world of the running engine, if it uses this adapter.</summary>
    public static PhysicsWorld? Current => EngineLoop.Current.Physics as PhysicsWorld;

    // The run this world belongs to (made on its thread): its layer matrix and change counters.
    private readonly EngineRun run = EngineRun.Current;
    private World world = null!;
    private PairBroadPhase broadPhase = null!;
    private ABody ground = null!;
    // Sized for a crowded fight up front (50 fighters of 14 parts, weapons, a bullet pool), so a
    // bullet coming out of its pool at a new peak does not grow (and copy) a list.
    private readonly List<Rigidbody2D> bodies = new(1024);
    private readonly List<Collider2D> colliders = new(2048);
    /// <summary>Colliders switched off together with their body, their fixtures kept on it (see <see cref="RemoveCollider"/>).</summary>
    private readonly List<Collider2D> parked = new(256);
    private readonly List<Joint2D> joints = new(1024);
    // Sized for a crowded fight up front, so that the contact book and the event lists do not
    // grow (and allocate) in the middle of one.
    private const int PairCapacity = 2048, EventCapacity = 1024;
    /// <summary>Sizes the physics engine's island buffers are made with (they only grow from there).</summary>
    private const int IslandBodies = 256, IslandContacts = 4096, IslandJoints = 256;
    private readonly List<Joint2D> broken = new(64);
    private readonly List<Collider2D> scratchColliders = new();
    private readonly Dictionary<long, PairState> pairs = new(PairCapacity);
    private List<ContactEvent> pending = new(EventCapacity);
    private List<ContactEvent> delivering = new(EventCapacity);
    private readonly Collision2D collision = new();
    private readonly BeginContactDelegate onBegin;
    private readonly EndContactDelegate onEnd;
    private readonly CollisionFilterDelegate onFilter;
    private readonly PreSolveDelegate onPreSolve;
    private float accumulator;
    private int stepIndex;
    private bool pairsStale;

    /// <summary>
    /// Solver passes a step: 6 velocity and 2 position passes instead of the package's 8 and 3.
    /// Measured with 20 fighters: a frame 1.42 -> 1.30 ms (most of a step is finding and working
    /// out contacts, not solving them); over the autopilot's seeded 300 s runs from Classic_1
    /// (seeds 1 to 3) as many levels won (14 against 13), damage per run within the runs' spread,
    /// kicks and punches still most of the hit texts. 4 velocity passes saved only 3 % more and
    /// soften the welds further. The bench's reference worlds step with the same passes. (A field,
    /// not a constant: the package takes it by reference; each step hands it a copy, so worlds on
    /// two threads never share one.)
    /// </summary>
    internal static readonly SolverIterations Iterations = new()
    {
        VelocityIterations = 6,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    public PhysicsWorld()
    {
        onBegin = BeginContact;
        onEnd = EndContact;
        onFilter = ShouldCollide;
        onPreSolve = PreSolve;
        CreateWorld();
    }

    /// <summary>Steps run since the world was made.</summary>
    public int StepCount => stepIndex;
    /// <summary>Rigid bodies taking part in the simulation now.</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount => colliders.Count;
    /// <summary>Joints acting now.</summary>
    public int ActiveJointCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < joints.Count; i++) if (joints[i].inWorld) n++;
            return n;
        }
    }
    /// <summary>Touching collider pairs (collisions and trigger overlaps).</summary>
    public int TouchingPairCount => pairs.Count;

    private long aetherTicks, phaseTicks;

    /// <summary>Time spent inside the physics engine's own steps during frames (the bare physics cost of the game's real state).</summary>
    public TimeSpan AetherStepTime => Stopwatch.GetElapsedTime(0, aetherTicks);
    /// <summary>Time spent in the frames' physics phase: steps plus syncing, pose writing and the contact calls (game code included).</summary>
    public TimeSpan PhysicsPhaseTime => Stopwatch.GetElapsedTime(0, phaseTicks);
    public void ResetTimers() { aetherTicks = phaseTicks = 0; }

    private long aetherBytes;

    /// <summary>
    /// Bytes allocated on the game's thread inside the physics engine's own code since the world
    /// was made: its steps (its continuous collision makes a small buffer for every swept pair it
    /// tests), and its bodies going in and out of the simulation or placed where game code moved
    /// them (its broad-phase buffers growing to a new peak). The rest of a frame's allocations
    /// are the game's and this adapter's own.
    /// </summary>
    public long AetherAllocatedBytes => aetherBytes;

    /// <summary>Bodies placed where game code moved their objects, since the world was made.</summary>
    public int Teleports { get; private set; }
    /// <summary>Colliders looked at again because their shape or pose changed.</summary>
    public int ColliderChecks { get; private set; }
    /// <summary>Times a body's mass was worked out again.</summary>
    public int MassUpdates { get; private set; }

    /// <summary>1 / length of the last step (0 before the first).</summary>
    internal float LastInvDt { get; private set; }
    internal World AetherWorld => world;

    /// <summary>True while the body of <paramref name="rb"/> is in this world (switched-off bodies stay in it, out of the simulation).</summary>
    public bool Contains(Rigidbody2D rb) => rb is not null && rb.body is not null && rb.body.World == world;

    private void CreateWorld()
    {
        broadPhase = new PairBroadPhase();
        world = new World(broadPhase) { Gravity = AVec.Zero };
        world.ContactManager.BeginContact = onBegin;
        world.ContactManager.EndContact = onEnd;
        world.ContactManager.ContactFilter = onFilter;
        broadPhase.Filter = onFilter;
        world.ContactManager.PreSolve = onPreSolve;
        world.Add(new GravityController(bodies));
        // The island grows its buffers to the world's whole body, contact and joint counts the first
        // time a step sees them; making them that big now keeps a fight's new peaks from allocating.
        world.Island.Reset(IslandBodies, IslandContacts, IslandJoints, world.ContactManager);
        ground = world.CreateBody(AVec.Zero, 0f, ABodyType.Static);
        ground.IgnoreCCD = true;
    }

    public void Reset()
    {
        bodies.Clear();
        bodiesUnsorted = true;
        fullSync = true;
        jointsStale = true;
        colliders.Clear();
        parked.Clear();
        joints.Clear();
        broken.Clear();
        pairs.Clear();
        stayPairs.Clear();
        stayListenersVersion = -1;
        pending.Clear();
        delivering.Clear();
        accumulator = 0f;
        stepIndex = 0;
        aetherBytes = 0;
        LastInvDt = 0f;
        pairsStale = false;
        CreateWorld();
    }

    // ---------------------------------------------------------------- frame

    public void Advance(float gameDelta)
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt >= MinStep) || !float.IsFinite(dt) || !(gameDelta > 0f) || !float.IsFinite(gameDelta)) return;
        long start = Stopwatch.GetTimestamp();
        try { RunSteps(gameDelta, dt); }
        finally { phaseTicks += Stopwatch.GetTimestamp() - start; }
    }

    private void RunSteps(float gameDelta, float dt)
    {
        accumulator += gameDelta;
        int steps = 0;
        while (accumulator >= dt)
        {
            if (steps == MaxStepsPerFrame) { accumulator = 0f; break; }
            accumulator -= dt;
            Step(dt);
            steps++;
            // A contact call may have changed the step length (slow motion starts on a hit).
            float next = Time.FixedDeltaTime;
            if (!(next >= MinStep) || !float.IsFinite(next)) { accumulator = 0f; break; }
            dt = next;
        }
    }

    /// <summary>Runs one full step now (sync, step, breaks, poses, contact calls).</summary>
    public void Step(float dt)
    {
        if (!(dt >= MinStep) || !float.IsFinite(dt)) return;
        if (pairsStale) RebuildPairs();
        Sync(dt);
        stepIndex++;
        long t0 = Stopwatch.GetTimestamp();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        StepWorld(world, dt);
        aetherBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        aetherTicks += Stopwatch.GetTimestamp() - t0;
        LastInvDt = 1f / dt;
        RestoreMoves();
        CheckBreaks();
        WritePoses();
        CollectStays();
        Deliver();
    }

    /// <summary>
    /// Steps only the Aether world (no syncing, pose writing or contact calls): the bare physics
    /// cost of the same bodies and joints, for the benchmark. Contact bookkeeping is rebuilt on the
    /// next full step. With <paramref name="keepAwake"/> every simulated body is woken first, so that
    /// bodies the game would be steering do not fall asleep and make the bare world look cheaper.
    /// </summary>
    public void StepBare(float dt, bool keepAwake = false)
    {
        if (!(dt >= MinStep)) return;
        if (keepAwake)
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i].body;
                if (b is not null && b.BodyType != ABodyType.Static) b.Awake = true;
            }
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        try { StepWorld(world, dt); }
        finally
        {
            world.ContactManager.BeginContact = onBegin;
            world.ContactManager.EndContact = onEnd;
            pairsStale = true;
        }
    }

    /// <summary>
    /// One step of an Aether world with the game's solver passes. The package's continuous
    /// collision pass walks every contact of the world after each step looking for a fast body
    /// that could pass through another; only a bullet, or a body moved by code (kinematic) that
    /// takes part in it, can start one (fighters' parts are neither, and fixed shapes are kept out
    /// of it). With no such body the pass would find nothing and change nothing, so it is not run:
    /// 2 to 3 % of a 20-fighter step. A bullet in flight brings it back for that step.
    /// </summary>
    internal static void StepWorld(World w, float dt)
    {
        var iterations = Iterations;
        lock (PackageStatics)
        {
            // Checked under the lock: once a second game can run, no step turns the switch off.
            if (EngineRun.OneGameOnly)
            {
                Settings.ContinuousPhysics = MayHaveTimeOfImpact(w);
                try { w.Step(dt, ref iterations); }
                finally { Settings.ContinuousPhysics = true; }
                return;
            }
        }
        // Several games in the process: the switch stays on and every world steps at once, each
        // on its own thread. A world with no body that could start a time-of-impact event runs
        // the pass and it finds nothing, as above, so each world steps exactly as it would alone.
        // (Passing the lock above waits for a one-game step that turned the switch off before
        // the second game came.)
        w.Step(dt, ref iterations);
    }

    /// <summary>
    /// Held while the one game of a process steps its world with the continuous-collision switch
    /// above turned off (the package keeps that switch class-wide: two games stepping at once
    /// would mix it, a bullet missing its time-of-impact pass because the other world switched
    /// it off). Once several games can run (<see cref="EngineRun.OneGameOnly"/> is false) no
    /// step touches the switch and worlds step side by side: the rest of what the package keeps
    /// class-wide during a step is per thread (the time-of-impact solver's working values, the
    /// distance counters) or belongs to chain shapes, which the engine never makes (their
    /// contacts share one scratch edge). Outside the engine, code that steps a package world of
    /// its own and turns the switch (tests, the bench) holds it too.
    /// </summary>
    internal static readonly object PackageStatics = new();

    /// <summary>True when a body of the world could start a time-of-impact event (the package's own rule: a bullet, or a body not moved by forces, that does not ignore continuous collision).</summary>
    internal static bool MayHaveTimeOfImpact(World w)
    {
        var list = w.BodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Enabled || b.IgnoreCCD) continue;
            if (b.IsBullet || b.BodyType != ABodyType.Dynamic) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var pos = ToAether(t.Position);
        float rot = t.Rotation * Deg2Rad;
        if (rb.body is null || rb.body.World != world)
        {
            var b = world.CreateBody(pos, rot, ToAether(rb.BodyType));
            b.Tag = rb;
            rb.ApplySettings(b);
            rb.body = b;
        }
        else
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            rb.body.Enabled = true;
            rb.body.SetTransform(ref pos, rot);
            rb.body.Awake = true;
            aetherBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        t.poseDirty = false;
        t.physicsTracked = true;
        fullSync = true;
        jointsStale = true;
        rb.massDirty = true;
        if (!bodies.Contains(rb)) { bodies.Add(rb); bodiesUnsorted = true; }
        // Colliders below may have belonged to an outer body or stood alone until now; those whose
        // fixtures stayed on this body while it was off come back with it as they are.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!KeepsFixturesOn(c, rb)) c.shapeDirty = true;
        }
        scratchColliders.Clear();
        // A collider kept on the body that does not come back with it (switched off itself, or on
        // an object still off) must not collide through the body: its fixtures go.
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            var c = parked[i];
            if (!ReferenceEquals(c.owner, rb) || (c.Enabled && c.IsAlive && c.GameObject.ActiveInHierarchy)) continue;
            parked.RemoveAt(i);
            RemoveFixtures(c);
            c.shapeDirty = true;
        }
    }

    internal void DisableBody(Rigidbody2D rb)
    {
        jointsStale = true;
        bodies.Remove(rb);
        rb.hasMoveRotation = rb.hasMovePosition = false;
        if (rb.body is null || rb.body.World != world) return;
        rb.OnBodyLeaving();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        rb.body.Enabled = false;
        aetherBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        jointsStale = true;
        bodies.Remove(rb);
        var b = rb.body;
        rb.body = null;
        if (b is null || b.World != world) return;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.joint is not null && (j.joint.BodyA == b || j.joint.BodyB == b)) ForgetJoint(j);
        }
        ForgetFixturesOn(colliders, b);
        ForgetFixturesOn(parked, b);
        world.Remove(b);
    }

    private static void ForgetFixturesOn(List<Collider2D> list, ABody b)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.fixtureBody != b) continue;
            c.fixtures.Clear();
            c.fixtureBody = null;
            c.owner = null;
            c.listenerVersion = -1;
            c.shapeDirty = true;
        }
    }

    internal void AddCollider(Collider2D c)
    {
        bool wasParked = parked.Remove(c);
        if (!colliders.Contains(c)) colliders.Add(c);
        c.Transform.physicsTracked = true;
        fullSync = true;
        int layer = c.GameObject.Layer;
        var rb = c.GameObject.GetComponentInParent<Rigidbody2D>();
        if (rb is not null) rb.massDirty = true;
        if (wasParked && rb is not null && KeepsFixturesOn(c, rb))
        {
            // Back with the body it was switched off with (a pooled bullet fired again): the same
            // fixtures serve, only a layer changed meanwhile is filtered again.
            if (layer != c.layer) { c.layer = layer; Refilter(c); }
            return;
        }
        if (wasParked) RemoveFixtures(c);
        c.layer = layer;
        c.shapeDirty = true;
    }

    /// <summary>The collider's fixtures, unchanged since they were built, are on <paramref name="rb"/>'s body in this world.</summary>
    private bool KeepsFixturesOn(Collider2D c, Rigidbody2D rb)
        => !c.shapeDirty && ReferenceEquals(c.owner, rb) && rb.body is not null && ReferenceEquals(c.fixtureBody, rb.body)
           && rb.body.World == world && c.fixtures.Count > 0;

    /// <summary>
    /// A collider switched off. When its body goes out of the simulation with it (the object of the
    /// body is switched off: a bullet going back to its pool), its fixtures stay on that body, which
    /// no longer collides, and serve again when the two come back: building them anew made a
    /// fixture, a shape and their buffers on every shot. A collider switched off on its own
    /// (its body still in the fight) takes its fixtures off the body, as before.
    /// </summary>
    internal void RemoveCollider(Collider2D c)
    {
        colliders.Remove(c);
        var owner = c.owner;
        if (owner is not null && owner.IsAlive && KeepsFixturesOn(c, owner) && (!owner.GameObject.ActiveInHierarchy || !owner.Enabled))
        {
            if (!parked.Contains(c)) parked.Add(c);
            return;
        }
        RemoveFixtures(c);
        c.shapeDirty = true;
    }

    internal void DestroyCollider(Collider2D c)
    {
        colliders.Remove(c);
        parked.Remove(c);
        RemoveFixtures(c);
    }

    internal void AddJoint(Joint2D j)
    {
        jointsStale = true;
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void DisableJoint(Joint2D j)
    {
        jointsStale = true;
        joints.Remove(j);
        if (j.joint is not null && j.inWorld && j.joint.World == world) world.Remove(j.joint);
        j.inWorld = false;
    }

    internal void DestroyJoint(Joint2D j)
    {
        DisableJoint(j);
        j.joint = null;
    }

    private void ForgetJoint(Joint2D j)
    {
        jointsStale = true;
        if (j.joint is not null && j.inWorld && j.joint.World == world) world.Remove(j.joint);
        j.joint = null;
        j.inWorld = false;
        j.dirty = true;
    }

    private void RemoveFixtures(Collider2D c)
    {
        var fb = c.fixtureBody;
        if (fb is not null && fb.World == world)
        {
            for (int i = 0; i < c.fixtures.Count; i++)
            {
                var f = c.fixtures[i];
                if (f.Body == fb) fb.Remove(f);
            }
        }
        c.fixtures.Clear();
        if (c.owner is not null) c.owner.massDirty = true;
        if (c.holder is not null)
        {
            if (c.holder.World == world) world.Remove(c.holder);
            c.holder = null;
        }
        c.fixtureBody = null;
        c.owner = null;
        c.listenerVersion = -1;
    }

    // ---------------------------------------------------------------- before a step

    private void Sync(float dt)
    {
        SyncState();
        ApplyMoves(dt);
    }

    /// <summary>
    /// Brings the world up to date with the components now (teleports, colliders, masses, joints),
    /// without stepping; used by reads such as <see cref="Rigidbody2D.Inertia"/> that depend on the
    /// colliders before the first step has run.
    /// </summary>
    internal void SyncNow()
    {
        if (world.IsLocked) return;
        if (pairsStale) RebuildPairs();
        SyncState();
    }

    /// <summary>The versions of moved transforms and of layers the last sync saw; a body or collider joining forces a full look.</summary>
    private int syncedPoseVersion, syncedLayerVersion;
    private bool fullSync = true;
    /// <summary>A body or joint came, went or broke since the joints were last all looked at.</summary>
    private bool jointsStale = true;

    private void SyncState()
    {
        // Most steps of a fight follow frames in which game code moved no body or collider and
        // changed no layer: then every pose flag is clear and every layer as filtered, and only
        // the colliders' own shape flags need a look (20 fighters: 300 bodies, 600 colliders).
        bool posesMoved = fullSync || syncedPoseVersion != run.PhysicsPoseVersion;
        bool layersChanged = fullSync || syncedLayerVersion != run.LayerVersion;
        syncedPoseVersion = run.PhysicsPoseVersion;
        syncedLayerVersion = run.LayerVersion;
        fullSync = false;

        // Bodies that game code moved (or whose ancestors it moved) go where their objects are.
        if (posesMoved)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var t = rb.Transform;
                if (!t.poseDirty) continue;
                t.poseDirty = false;
                Teleport(rb.body!, t.Position, t.Rotation);
            }

        // Colliders: layer changes, shape changes, moved child colliders.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (layersChanged)
            {
                int layer = c.GameObject.Layer;
                if (layer != c.layer)
                {
                    c.layer = layer;
                    Refilter(c);
                }
            }
            if (!c.shapeDirty && !posesMoved) continue;
            var t = c.Transform;
            if (c.shapeDirty || t.poseDirty)
            {
                t.poseDirty = false;
                ColliderChecks++;
                try { ResolveCollider(c); }
                catch (Exception e) { c.shapeDirty = false; Log.Error($"Collider on '{c.GameObject.Name}' could not be built: {e.Message}"); }
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.massDirty) { UpdateMass(rb); MassUpdates++; }
            if (rb.pendingForce != NVec.Zero || rb.pendingTorque != 0f)
            {
                if (b.BodyType == ABodyType.Dynamic)
                {
                    var f = ToAether(rb.pendingForce);
                    var c = b.WorldCenter;
                    b.ApplyForce(ref f, ref c);
                    b.ApplyTorque(rb.pendingTorque);
                }
                rb.pendingForce = NVec.Zero;
                rb.pendingTorque = 0f;
            }
        }

        // A joint is looked at again when it changed itself, or when a body or joint came, went or
        // broke since the last look; otherwise its last look left it as the next would.
        bool allJoints = jointsStale;
        jointsStale = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!allJoints && !j.dirty) continue;
            try { SyncJoint(j); }
            catch (Exception e) { j.dirty = false; jointsStale = true; Log.Error($"Joint on '{j.GameObject.Name}' could not be made: {e.Message}"); }
        }

    }

    private void ApplyMoves(float dt)
    {
        // Moves asked for since the last step.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.hasMovePosition)
            {
                rb.hasMovePosition = false;
                if (b.BodyType == ABodyType.Static) Teleport(b, rb.movePositionTarget, b.Rotation * Rad2Deg);
                else
                {
                    rb.savedLinearVelocity = b.LinearVelocity;
                    rb.restoreLinear = true;
                    var p = b.Position;
                    b.LinearVelocity = new AVec((rb.movePositionTarget.X - p.X) / dt, (rb.movePositionTarget.Y - p.Y) / dt);
                }
            }
            if (rb.hasMoveRotation)
            {
                rb.hasMoveRotation = false;
                if (b.BodyType == ABodyType.Static) Teleport(b, ToNumerics(b.Position), rb.moveRotationTarget);
                else
                {
                    float delta = WrapDegrees(rb.moveRotationTarget - b.Rotation * Rad2Deg);
                    rb.savedAngularVelocity = b.AngularVelocity;
                    rb.restoreAngular = true;
                    b.AngularVelocity = delta * Deg2Rad / dt;
                }
            }
        }
    }

    private void Teleport(ABody b, NVec position, float rotationDegrees)
    {
        var p = b.Position;
        float r = rotationDegrees * Deg2Rad;
        if (MathF.Abs(p.X - position.X) < 1e-5f && MathF.Abs(p.Y - position.Y) < 1e-5f && MathF.Abs(b.Rotation - r) < 1e-5f) return;
        Teleports++;
        var np = ToAether(position);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        b.SetTransform(ref np, r);
        if (b.BodyType != ABodyType.Static) b.Awake = true;
        aetherBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }

    private void ResolveCollider(Collider2D c)
    {
        var go = c.GameObject;
        var rb = go.GetComponentInParent<Rigidbody2D>();
        var t = c.Transform;
        var scale = t.LossyScale;
        if (rb is not null && rb.body is null)
        {
            // Its body is not in the world yet (or any more); the body's arrival marks us again.
            RemoveFixtures(c);
            c.shapeDirty = false;
            return;
        }

        if (rb is not null)
        {
            var bt = rb.Transform;
            float bodyRot = bt.Rotation;
            var rel = Transform.Rotate(t.Position - bt.Position, -bodyRot);
            float relRot = t.Rotation - bodyRot;
            if (!c.shapeDirty && ReferenceEquals(c.owner, rb) && c.fixtureBody == rb.body
                && NearlySame(rel, c.relPosition) && MathF.Abs(relRot - c.relRotation) < 1e-4f && NearlySame(scale, c.relScale))
                return;
            RemoveFixtures(c);
            c.relPosition = rel;
            c.relRotation = relRot;
            c.relScale = scale;
            c.owner = rb;
            c.listenerVersion = -1;
            c.fixtureBody = rb.body;
            c.BuildFixtures(rb.body!, new ShapeMap(rel, relRot, scale));
            rb.massDirty = true;
        }
        else
        {
            if (!c.shapeDirty && c.holder is not null && c.holder.World == world && NearlySame(scale, c.relScale))
            {
                Teleport(c.holder, t.Position, t.Rotation);
                return;
            }
            RemoveFixtures(c);
            var h = world.CreateBody(ToAether(t.Position), t.Rotation * Deg2Rad, ABodyType.Static);
            h.IgnoreCCD = true;
            h.Tag = c;
            c.holder = h;
            c.fixtureBody = h;
            c.relScale = scale;
            c.BuildFixtures(h, new ShapeMap(NVec.Zero, 0f, scale));
        }
        c.shapeDirty = false;
    }

    private static bool NearlySame(NVec a, NVec b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;

    /// <summary>Density from mass / solid area (triggers weigh nothing unless the body has nothing else), then the game's inertia if it set one.</summary>
    internal void UpdateMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b is null) return;
        if (b.BodyType != ABodyType.Dynamic) { b.ResetMassData(); return; }
        var list = b.FixtureList;
        float solid = 0f, all = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            float a = f.Shape.MassData.Area;
            all += a;
            if (!IsTrigger(f)) solid += a;
        }
        bool useSensors = solid <= 0f;
        float area = useSensors ? all : solid;
        float density = area > 0f ? rb.Mass / area : 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            float d = useSensors || !IsTrigger(f) ? density : 0f;
            if (f.Shape.Density != d) f.Shape.Density = d;
        }
        b.ResetMassData();
        if (area <= 0f) b.Mass = rb.Mass;
        float inertia = rb.InertiaOverride;
        if (inertia > 0f && !rb.FreezeRotation)
        {
            var c = b.LocalCenter;
            b.Inertia = inertia + b.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    private void SyncJoint(Joint2D j)
    {
        var own = j.ownBody;
        if (own is null || own.destroyed)
        {
            own = j.ownBody = j.GameObject.GetComponent<Rigidbody2D>();
            if (own is null) { if (j.joint is not null) ForgetJoint(j); return; }
        }
        var ownBody = own.body;
        var cb = j.ConnectedBody;
        ABody? other = cb is not null ? cb.body : (j.ConnectedBodyWasSet ? null : ground);
        if (ownBody is null || other is null || other == ownBody || ownBody.World != world || other.World != world)
        {
            // Nothing to hold on to now: out of the world until both bodies are there.
            if (j.joint is not null && j.inWorld) { world.Remove(j.joint); j.inWorld = false; }
            if (ownBody is null || other is null || other.World != world) j.dirty = true;
            return;
        }
        if (j.joint is not null && !j.dirty)
        {
            if (j.joint.BodyA == other && j.joint.BodyB == ownBody)
            {
                if (!j.inWorld) { world.Add(j.joint); j.inWorld = true; }
                return;
            }
        }
        if (j.joint is not null && j.inWorld) world.Remove(j.joint);
        j.joint = null;
        j.inWorld = false;

        var worldAnchor = j.Transform.TransformPoint(j.Anchor);
        var ownLocal = ownBody.GetLocalPoint(ToAether(worldAnchor));
        if (j.AutoConfigureConnectedAnchor)
            j.SetConnectedAnchorFromPhysics(cb is not null ? cb.Transform.InverseTransformPoint(worldAnchor) : worldAnchor);
        var connectedWorld = cb is not null ? cb.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        var otherLocal = other.GetLocalPoint(ToAether(connectedWorld));
        var made = j.CreateJoint(other, ownBody, otherLocal, ownLocal);
        world.Add(made);
        j.joint = made;
        j.inWorld = true;
        j.dirty = false;
    }

    // ---------------------------------------------------------------- after a step

    private void RestoreMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.restoreAngular) { rb.restoreAngular = false; rb.body!.AngularVelocity = rb.savedAngularVelocity; }
            if (rb.restoreLinear) { rb.restoreLinear = false; rb.body!.LinearVelocity = rb.savedLinearVelocity; }
        }
    }

    private void CheckBreaks()
    {
        broken.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.joint is null || !j.inWorld) continue;
            float limit = j.BreakForce;
            if (!float.IsFinite(limit)) continue;
            var f = j.joint.GetReactionForce(LastInvDt);
            if (f.X * f.X + f.Y * f.Y > limit * limit) broken.Add(j);
        }
        for (int i = 0; i < broken.Count; i++)
        {
            var j = broken[i];
            ForgetJoint(j);
            try { j.DestroyNow(detach: true); }
            catch (Exception e) { Log.Error($"Removing the broken joint on '{j.GameObject.Name}' failed: {e.Message}"); }
        }
        broken.Clear();
    }

    /// <summary>The object tree (<see cref="Transform.HierarchyVersion"/>) the bodies were last put in order for.</summary>
    private int sortedAtHierarchy;
    /// <summary>A body joined since the bodies were last put in order.</summary>
    private bool bodiesUnsorted = true;

    private void WritePoses()
    {
        // Parents before children: a child's local pose is worked out from its parent's new pose.
        // The order holds until a body comes or goes or an object changes parent.
        if (bodiesUnsorted || sortedAtHierarchy != run.HierarchyVersion) SortBodiesByDepth();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (b.BodyType == ABodyType.Static) continue;
            rb.Transform.SetWorldPoseFromPhysics(ToNumerics(b.Position), b.Rotation * Rad2Deg);
        }
    }

    private void SortBodiesByDepth()
    {
        bodiesUnsorted = false;
        sortedAtHierarchy = run.HierarchyVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            int d = 0;
            for (var p = bodies[i].Transform.Parent; p is not null; p = p.Parent) d++;
            bodies[i].depth = d;
        }
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int k = i - 1;
            while (k >= 0 && bodies[k].depth > x.depth) { bodies[k + 1] = bodies[k]; k--; }
            bodies[k + 1] = x;
        }
    }

    // ---------------------------------------------------------------- helpers

    internal static AVec ToAether(NVec v) => new(v.X, v.Y);
    internal static NVec ToNumerics(AVec v) => new(v.X, v.Y);

    internal static ABodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    private static float WrapDegrees(float d) => d - 360f * MathF.Floor((d + 180f) / 360f);

}
