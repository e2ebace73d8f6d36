using JointBrawl.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace JointBrawl.Bench;

/// <summary>
/// A bare physics world with no game code in it, copied from the live game world: the same bodies
/// (type, mass, inertia, damping, the bullet and continuous-collision flags), fixtures (shapes, friction, bounce, what each meets) and joints
/// (welds with their springs, hinges with their limits), on the same physics package. It is what
/// the fight must cost in physics alone.
///
/// Driven the same way: before each of its rounds <see cref="Mirror"/> puts every body where the
/// game's body is, moving as fast (the game's steering and hits set velocities and forces), with
/// the game's gravity scale; then <see cref="Step"/> runs the steps the game ran in that frame,
/// applying each body's gravity as the game's adapter does. What each fixture meets is the game's
/// layer matrix as collision categories, the game's ignored collider pairs in a small filter, and
/// trigger fixtures are kept out of the solver before it runs, as the game's are (the package's
/// own sensors allocate on every overlap test). It finds its pairs with the game's broad phase
/// (<see cref="PairBroadPhase"/>), as the game's world does.
///
/// <see cref="Lean"/> builds instead the leanest construction of the same ragdolls: one shape per
/// body (its largest solid one: a limb's polygon, a head's or fist's circle; extra colliders
/// dropped), and trigger fixtures that meet only the solid layers of the other side.
/// </summary>
public sealed class ReferenceWorld
{
    private readonly PairBroadPhase broadPhase = new();
    private readonly World world;
    private readonly List<(ABody game, ABody bare, Rigidbody2D? rb)> bodies = new();
    private readonly HashSet<long> ignoredPairs = new();
    private readonly List<ABody> dynamic = new();
    private readonly List<float> gravityScale = new();

    /// <summary>Bodies, fixtures and joints of this world (to print beside the game's).</summary>
    public int BodyCount => world.BodyList.Count;
    public int FixtureCount { get; private set; }
    public int JointCount => world.JointList.Count;
    /// <summary>Touching contacts after the last step.</summary>
    public int TouchingCount
    {
        get
        {
            int n = 0;
            var head = world.ContactList;
            for (var c = head.Next; c != head; c = c.Next) if (c.IsTouching) n++;
            return n;
        }
    }

    /// <summary>Contacts the world keeps (pairs whose boxes overlap, touching or not).</summary>
    public int ContactCount => world.ContactCount;

    /// <summary>The game world's body and joint counts this copy was made from (a change means a new copy).</summary>
    public int SourceBodies { get; }
    public int SourceJoints { get; }

    private sealed class FixtureInfo
    {
        public int Id;
        public bool Trigger;
    }

    private ReferenceWorld(PhysicsWorld game, bool lean)
    {
        // The game's broad phase, as the game's world has it (it hands the world the same pairs as
        // the package's own, only faster, so the copy costs what the game's physics must cost).
        world = new World(broadPhase) { Gravity = AVec.Zero };
        broadPhase.Filter = Filter;
        var src = game.AetherWorld;
        SourceBodies = src.BodyList.Count;
        SourceJoints = CountEnabledJoints(src);
        world.ContactManager.PreSolve = PreSolve;
        world.ContactManager.ContactFilter = Filter;
        world.Island.Reset(256, 4096, 256, world.ContactManager);

        // Which solid layers each side stands on, for the lean world's triggers.
        var solidLayers = new HashSet<int>();
        if (lean)
            foreach (var b in src.BodyList)
                if (b.BodyType == ABodyType.Dynamic)
                    foreach (var f in b.FixtureList)
                        if (f.Tag is Collider2D c && !c.builtAsTrigger) solidLayers.Add(c.layer);

        var map = new Dictionary<ABody, ABody>();
        var fixtureIds = new Dictionary<Fixture, int>();
        var copied = new Dictionary<Fixture, Fixture>();
        int nextId = 0;
        foreach (var b in src.BodyList)
        {
            var nb = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            nb.IgnoreGravity = true;
            nb.LinearDamping = b.LinearDamping;
            nb.AngularDamping = b.AngularDamping;
            nb.FixedRotation = b.FixedRotation;
            nb.IsBullet = b.IsBullet;
            nb.IgnoreCCD = b.IgnoreCCD;
            nb.SleepingAllowed = b.SleepingAllowed;
            nb.Enabled = b.Enabled;
            var keep = lean ? LeanFixtures(b) : b.FixtureList;
            int solidLayer = -1;
            foreach (var f in b.FixtureList)
                if (f.Tag is Collider2D c && !c.builtAsTrigger) { solidLayer = c.layer; break; }
            foreach (var f in keep)
            {
                var nf = new Fixture(f.Shape.Clone())
                {
                    Friction = f.Friction,
                    Restitution = f.Restitution,
                };
                var col = f.Tag as Collider2D;
                bool trigger = col is not null && col.builtAsTrigger;
                int layer = col?.layer ?? 0;
                int mask = Physics2D.GetLayerCollisionMask(layer);
                if (lean && trigger)
                {
                    mask = 0;
                    foreach (int l in solidLayers)
                        if (l != solidLayer && (uint)l < 32) mask |= unchecked((int)(1u << l));
                }
                nf.Tag = new FixtureInfo { Id = nextId, Trigger = trigger };
                fixtureIds[f] = nextId++;
                copied[f] = nf;
                nb.Add(nf);
                // (categories refilter the fixture's contacts: set once it is on its body)
                nf.CollisionCategories = Bit(layer);
                nf.CollidesWith = (Category)mask;
                FixtureCount++;
            }
            if (b.BodyType == ABodyType.Dynamic)
            {
                nb.Mass = b.Mass;
                nb.LocalCenter = b.LocalCenter;
                nb.Inertia = b.Inertia;
                dynamic.Add(nb);
                gravityScale.Add(0f);
            }
            nb.LinearVelocity = b.LinearVelocity;
            nb.AngularVelocity = b.AngularVelocity;
            nb.Awake = b.Awake;
            map[b] = nb;
            bodies.Add((b, nb, b.Tag as Rigidbody2D));
        }

        // The game's ignored collider pairs, between the fixtures that were copied.
        foreach (var (f, nf) in copied)
        {
            if (f.Tag is not Collider2D c || c.ignored is null) continue;
            foreach (var (g, ng) in copied)
            {
                if (g.Tag is not Collider2D d || !c.ignored.Contains(d)) continue;
                ignoredPairs.Add(Key(((FixtureInfo)nf.Tag!).Id, ((FixtureInfo)ng.Tag!).Id));
            }
        }

        foreach (var j in src.JointList)
        {
            if (!j.Enabled || !map.TryGetValue(j.BodyA, out var a) || !map.TryGetValue(j.BodyB, out var b)) continue;
            Joint made;
            switch (j)
            {
                case WeldJoint w:
                    made = new WeldJoint(a, b, w.LocalAnchorA, w.LocalAnchorB, false)
                    {
                        ReferenceAngle = w.ReferenceAngle, FrequencyHz = w.FrequencyHz, DampingRatio = w.DampingRatio,
                    };
                    break;
                case RevoluteJoint r:
                    var nr = new RevoluteJoint(a, b, r.LocalAnchorA, r.LocalAnchorB, false) { ReferenceAngle = r.ReferenceAngle };
                    nr.SetLimits(r.LowerLimit, r.UpperLimit);
                    nr.LimitEnabled = r.LimitEnabled;
                    made = nr;
                    break;
                default:
                    throw new InvalidOperationException($"bench: the game world holds a {j.GetType().Name}, which the reference world does not copy.");
            }
            made.CollideConnected = j.CollideConnected;
            world.Add(made);
        }
    }

    /// <summary>An exact copy of the game world's bodies, fixtures and joints.</summary>
    public static ReferenceWorld Bare(PhysicsWorld game) => new(game, lean: false);

    /// <summary>The leanest construction of the same ragdolls: one shape per body, opponent-only triggers.</summary>
    public static ReferenceWorld Lean(PhysicsWorld game) => new(game, lean: true);

    /// <summary>True when the game world has gained or lost bodies or joints since this copy was made.</summary>
    public bool IsStale(PhysicsWorld game) => game.AetherWorld.BodyList.Count != SourceBodies || CountEnabledJoints(game.AetherWorld) != SourceJoints;

    /// <summary>Every body where the game's is, as fast, as awake, with the game's gravity scale (not timed).</summary>
    public void Mirror()
    {
        int k = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var (g, b, rb) = bodies[i];
            if (b.Enabled != g.Enabled) b.Enabled = g.Enabled;
            if (g.BodyType != ABodyType.Static)
            {
                var p = g.Position;
                if (p != b.Position || g.Rotation != b.Rotation) b.SetTransform(ref p, g.Rotation);
                b.LinearVelocity = g.LinearVelocity;
                b.AngularVelocity = g.AngularVelocity;
                if (b.Awake != g.Awake) b.Awake = g.Awake;
            }
            if (b.BodyType == ABodyType.Dynamic) gravityScale[k++] = rb?.GravityScale ?? 1f;
        }
    }

    /// <summary>One step: gravity as mass x world gravity x the body's scale, then the package's own step.</summary>
    public void Step(float dt)
    {
        var gv = Physics2D.Gravity;
        if (gv.X != 0f || gv.Y != 0f)
            for (int i = 0; i < dynamic.Count; i++)
            {
                var b = dynamic[i];
                if (!b.Awake || !b.Enabled) continue;
                float m = b.Mass * gravityScale[i];
                if (m == 0f) continue;
                var f = new AVec(gv.X * m, gv.Y * m);
                var c = b.WorldCenter;
                b.ApplyForce(ref f, ref c);
            }
        PhysicsWorld.StepWorld(world, dt);
    }

    private static IEnumerable<Fixture> LeanFixtures(ABody b)
    {
        Fixture? solid = null;
        float best = -1f;
        var triggers = new List<Fixture>();
        foreach (var f in b.FixtureList)
        {
            if (f.Tag is Collider2D c && c.builtAsTrigger) { triggers.Add(f); continue; }
            float area = f.Shape.MassData.Area;
            if (area > best) { best = area; solid = f; }
        }
        if (solid is not null) yield return solid;
        foreach (var t in triggers) yield return t;
    }

    private static int CountEnabledJoints(World w)
    {
        int n = 0;
        foreach (var j in w.JointList) if (j.Enabled) n++;
        return n;
    }

    private static Category Bit(int layer) => (uint)layer < 32 ? (Category)unchecked((int)(1u << layer)) : Category.All;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool Filter(Fixture a, Fixture b)
    {
        if (ignoredPairs.Count == 0) return true;
        return a.Tag is not FixtureInfo x || b.Tag is not FixtureInfo y || !ignoredPairs.Contains(Key(x.Id, y.Id));
    }

    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag is FixtureInfo { Trigger: true }) || (contact.FixtureB.Tag is FixtureInfo { Trigger: true }))
            contact.Enabled = false;
    }
}
