using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AWeld = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace JointBrawl.Engine;

/// <summary>
/// A rigid body; drives its object's world pose after every physics step.
/// The body lives in the physics world while the component is enabled on an active object;
/// switching it off takes the body out of the simulation, destroying it removes it for good.
/// Values set while the body is out of the world are kept and used when it comes back.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal PhysicsWorld? world;
    internal ABody? body;
    internal int depth;
    internal bool massDirty = true;
    internal bool hasMoveRotation;
    internal float moveRotationTarget;
    internal bool hasMovePosition;
    internal Vector2 movePositionTarget;
    internal float savedAngularVelocity;
    internal bool restoreAngular;
    internal nkast.Aether.Physics2D.Common.Vector2 savedLinearVelocity;
    internal bool restoreLinear;
    internal Vector2 pendingForce;
    internal float pendingTorque;

    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private Vector2 velocity;
    private float angularVelocity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private float inertia;
    private bool freezeRotation;
    private bool continuousCollision;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            CaptureVelocity();
            bodyType = value;
            if (body is not null)
            {
                body.BodyType = PhysicsWorld.ToAether(value);
                body.IgnoreCCD = value == BodyType.Static;
                if (value != BodyType.Static) { body.LinearVelocity = PhysicsWorld.ToAether(velocity); body.AngularVelocity = angularVelocity * PhysicsWorld.Deg2Rad; }
            }
            massDirty = true;
        }
    }

    /// <summary>Mass in kilograms (density is derived from the colliders' area).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Mass {value} refused on '{SafeName}'."); return; }
            mass = value;
            massDirty = true;
        }
    }

    /// <summary>Multiplier of world gravity for this body; may be negative.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) return;
            if (gravityScale == value) return;
            gravityScale = value;
            if (body is not null && bodyType == BodyType.Dynamic) body.Awake = true;
        }
    }

    /// <summary>Linear velocity of the centre of mass (units per second).</summary>
    public Vector2 Velocity
    {
        get => body is not null && bodyType != BodyType.Static ? PhysicsWorld.ToNumerics(body.LinearVelocity) : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            velocity = value;
            if (body is not null) body.LinearVelocity = PhysicsWorld.ToAether(value);
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => body is not null && bodyType != BodyType.Static ? body.AngularVelocity * PhysicsWorld.Rad2Deg : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * PhysicsWorld.Deg2Rad;
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Max(0f, value); if (body is not null) body.LinearDamping = linearDamping; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Max(0f, value); if (body is not null) body.AngularDamping = angularDamping; }
    }

    /// <summary>
    /// Rotational inertia about the centre of mass. Reads the value in use (worked out from the
    /// colliders and mass unless one was set); setting 0 goes back to the worked-out value.
    /// </summary>
    public float Inertia
    {
        get
        {
            if (inertia > 0f) return inertia;
            if (body is null || bodyType != BodyType.Dynamic) return 0f;
            if (massDirty) world?.SyncNow();
            var c = body.LocalCenter;
            return body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y);
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) return;
            inertia = value;
            massDirty = true;
        }
    }

    /// <summary>The inertia set by the game, or 0 when the worked-out value is used.</summary>
    internal float InertiaOverride => inertia;

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            if (body is not null) body.FixedRotation = value;
            massDirty = true;
        }
    }

    /// <summary>Continuous collision against other moving bodies (for fast things like bullets).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (body is not null) body.IsBullet = value; }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector2 Position => Transform.Position;
    /// <summary>World rotation in degrees.</summary>
    public float Rotation => Transform.Rotation;

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (body is null) return Transform.Position;
            if (massDirty) world?.SyncNow();
            return PhysicsWorld.ToNumerics(body.WorldCenter);
        }
    }

    /// <summary>True while the body is part of the running simulation.</summary>
    public bool IsSimulated => body is not null && enabledCalled && !destroyed;

    /// <summary>True when the physics engine has put the body to rest.</summary>
    public bool IsSleeping => body is not null && !body.Awake;

    public void WakeUp() { if (body is not null && bodyType != BodyType.Static) body.Awake = true; }

    /// <summary>Turns the body to this world rotation within the next step (its angular velocity is restored after it).</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        hasMoveRotation = true;
        moveRotationTarget = degrees;
    }

    /// <summary>Moves the body to this world position within the next step (kinematic and static bodies are placed there).</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        hasMovePosition = true;
        movePositionTarget = position;
    }

    /// <summary>A force (newtons) at the centre of mass, applied during the next step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || bodyType != BodyType.Dynamic) return;
        if (body is null) { pendingForce += force; return; }
        if (massDirty) world?.UpdateMass(this);
        var f = PhysicsWorld.ToAether(force);
        var c = body.WorldCenter;
        body.ApplyForce(ref f, ref c);
    }

    /// <summary>A force (newtons) at a world point, applied during the next step only; off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Y)) return;
        if (bodyType != BodyType.Dynamic) return;
        if (body is null) { pendingForce += force; return; }
        if (massDirty) world?.UpdateMass(this);
        var f = PhysicsWorld.ToAether(force);
        var p = PhysicsWorld.ToAether(worldPoint);
        body.ApplyForce(ref f, ref p);
    }

    /// <summary>A torque (newton metres, counter-clockwise) applied during the next step only.</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque) || bodyType != BodyType.Dynamic) return;
        if (body is null) { pendingTorque += torque; return; }
        body.ApplyTorque(torque);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (body is null) return velocity;
        return PhysicsWorld.ToNumerics(body.GetLinearVelocityFromWorldPoint(PhysicsWorld.ToAether(worldPoint)));
    }

    private string SafeName => gameObject is null ? "?" : gameObject.Name;

    private void CaptureVelocity()
    {
        if (body is null || bodyType == BodyType.Static) return;
        velocity = PhysicsWorld.ToNumerics(body.LinearVelocity);
        angularVelocity = body.AngularVelocity * PhysicsWorld.Rad2Deg;
    }

    /// <summary>Gives a new Aether body the values kept on the component.</summary>
    internal void ApplySettings(ABody b)
    {
        b.BodyType = PhysicsWorld.ToAether(bodyType);
        b.IgnoreGravity = true;
        b.IgnoreCCD = bodyType == BodyType.Static;
        b.IsBullet = continuousCollision;
        b.FixedRotation = freezeRotation;
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        if (bodyType != BodyType.Static)
        {
            b.LinearVelocity = PhysicsWorld.ToAether(velocity);
            b.AngularVelocity = angularVelocity * PhysicsWorld.Deg2Rad;
        }
    }

    internal void OnBodyLeaving()
    {
        CaptureVelocity();
    }

    internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Current;
        world?.AddBody(this);
    }

    internal override void OnDisableInternal() => world?.DisableBody(this);

    internal override void OnDestroyInternal() => world?.DestroyBody(this);
}

/// <summary>
/// A collision shape; belongs to the nearest rigid body on its object or its ancestors (a part of
/// that body at the collider's place), or, with no rigid body anywhere above it, to a fixed body
/// of its own that follows the object when game code moves it. The object's layer decides what it
/// collides with (<see cref="Physics2D.IgnoreLayerCollision"/>).
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal readonly List<AFixture> fixtures = new(3);
    /// <summary>The body the fixtures are on (the owner's body or <see cref="holder"/>).</summary>
    internal ABody? fixtureBody;
    internal Rigidbody2D? owner;
    internal ABody? holder;
    internal bool shapeDirty = true;
    internal int layer;
    internal Vector2 relPosition;
    internal float relRotation;
    internal Vector2 relScale = Vector2.One;
    internal List<Collider2D>? ignored;

    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; ShapeChanged(); } }

    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) return;
            friction = value;
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = value;
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value)) return;
            bounciness = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = bounciness;
        }
    }

    /// <summary>The rigid body this collider is part of, or none for a fixed collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (owner is not null && !owner.destroyed) return owner;
            return gameObject is null ? null : GameObject.GetComponentInParent<Rigidbody2D>();
        }
    }

    /// <summary>Marks the shape for rebuilding before the next step.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (owner is not null) owner.massDirty = true;
    }

    /// <summary>Adds this collider's fixtures to <paramref name="body"/>; points map from the object's space with <paramref name="toBody"/>.</summary>
    internal abstract void BuildFixtures(ABody body, in ShapeMap toBody);

    /// <summary>Which contact calls the collider's object and its body's object have behaviours for (<see cref="ContactListeners"/>).</summary>
    internal int listenerMask;
    internal int listenerVersion = -1;

    /// <summary>The fixtures were built as a trigger (read by the contact filter and the contact calls).</summary>
    internal bool builtAsTrigger;

    /// <summary>
    /// Trigger fixtures are ordinary fixtures whose contacts the world switches off before solving
    /// (see <see cref="PhysicsWorld"/>): the engine's own sensors allocate on every overlap test.
    /// </summary>
    internal void ConfigureFixture(AFixture f)
    {
        f.Tag = this;
        builtAsTrigger = isTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
        fixtures.Add(f);
    }

    internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Current;
        world?.AddCollider(this);
    }

    internal override void OnDisableInternal() => world?.RemoveCollider(this);

    internal override void OnDestroyInternal()
    {
        world?.DestroyCollider(this);
        Physics2D.ForgetIgnores(this);
    }
}

/// <summary>Maps points from a collider's object space into its body's space (rotation, offset, scale).</summary>
internal readonly struct ShapeMap
{
    public readonly Vector2 Position;
    public readonly float Cos, Sin;
    public readonly Vector2 Scale;

    public ShapeMap(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        Position = position;
        float r = rotationDegrees * PhysicsWorld.Deg2Rad;
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
        Scale = scale;
    }

    public nkast.Aether.Physics2D.Common.Vector2 Point(Vector2 local)
    {
        var v = local * Scale;
        return new nkast.Aether.Physics2D.Common.Vector2(Position.X + v.X * Cos - v.Y * Sin, Position.Y + v.X * Sin + v.Y * Cos);
    }

    public float Length(float l) => l * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    public Vector2 Size
    {
        get => size;
        set { if (size == value || !(value.X > 0f) || !(value.Y > 0f)) return; size = value; ShapeChanged(); }
    }

    internal override void BuildFixtures(ABody body, in ShapeMap m)
    {
        var h = size * 0.5f;
        var v = new nkast.Aether.Physics2D.Common.Vertices(4)
        {
            m.Point(Offset + new Vector2(-h.X, -h.Y)),
            m.Point(Offset + new Vector2(h.X, -h.Y)),
            m.Point(Offset + new Vector2(h.X, h.Y)),
            m.Point(Offset + new Vector2(-h.X, h.Y)),
        };
        PhysicsShapes.AddPolygon(this, body, v);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius
    {
        get => radius;
        set { if (radius == value || !(value > 0f) || !float.IsFinite(value)) return; radius = value; ShapeChanged(); }
    }

    internal override void BuildFixtures(ABody body, in ShapeMap m)
        => PhysicsShapes.AddCircle(this, body, m.Point(Offset), m.Length(radius));
}

/// <summary>A rounded box: a rectangle with half circles on its two short ends (a circle when it is no longer than wide).</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection direction = CapsuleDirection.Vertical;

    public Vector2 Size
    {
        get => size;
        set { if (size == value || !(value.X > 0f) || !(value.Y > 0f)) return; size = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; ShapeChanged(); }
    }

    internal override void BuildFixtures(ABody body, in ShapeMap m)
    {
        bool vertical = direction == CapsuleDirection.Vertical;
        float across = vertical ? size.X : size.Y;
        float along = vertical ? size.Y : size.X;
        float r = across * 0.5f;
        float half = along * 0.5f - r; // half length of the straight part
        if (half <= 0.001f)
        {
            PhysicsShapes.AddCircle(this, body, m.Point(Offset), m.Length(MathF.Max(across, along) * 0.5f));
            return;
        }
        var axis = vertical ? new Vector2(0f, half) : new Vector2(half, 0f);
        var side = vertical ? new Vector2(r, 0f) : new Vector2(0f, r);
        var v = new nkast.Aether.Physics2D.Common.Vertices(4)
        {
            m.Point(Offset - axis - side),
            m.Point(Offset - axis + side),
            m.Point(Offset + axis + side),
            m.Point(Offset + axis - side),
        };
        PhysicsShapes.AddPolygon(this, body, v);
        PhysicsShapes.AddCircle(this, body, m.Point(Offset + axis), m.Length(r));
        PhysicsShapes.AddCircle(this, body, m.Point(Offset - axis), m.Length(r));
    }
}

/// <summary>A polygon in the object's space; concave outlines and outlines of more than eight points are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = Array.Empty<Vector2>();
    public Vector2[] Points
    {
        get => points;
        set { points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }

    /// <summary>Call after changing the points array in place.</summary>
    public void PointsChanged() => ShapeChanged();

    internal override void BuildFixtures(ABody body, in ShapeMap m)
    {
        if (points.Length < 3) return;
        var v = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        for (int i = 0; i < points.Length; i++) v.Add(m.Point(Offset + points[i]));
        PhysicsShapes.AddPolygon(this, body, v);
    }
}

/// <summary>
/// A joint between this object's body and <see cref="ConnectedBody"/> (or a fixed point of the
/// world when there is none). The joint is made before the next step from the poses the bodies
/// have then; switching the component off takes it out of the world and switching it back on puts
/// the same joint back (same anchors and rest angle). Changing the connected body, an anchor or
/// the collision switch makes a new joint before the next step.
/// A joint whose reaction force goes above <see cref="BreakForce"/> breaks: the component is
/// destroyed right after that step, so the game's next look at it reads none (<c>== null</c>).
/// </summary>
public abstract class Joint2D : Component
{
    internal PhysicsWorld? world;
    internal AJoint? joint;
    internal bool inWorld;
    internal bool dirty = true;
    internal Rigidbody2D? ownBody;

    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure = true;
    private float breakForce = float.PositiveInfinity;
    private bool enableCollision;

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody is not null && connectedBody.destroyed ? null : connectedBody;
        set { if (ReferenceEquals(connectedBody, value)) return; connectedBody = value; dirty = true; }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector2 Anchor { get => anchor; set { if (anchor == value) return; anchor = value; dirty = true; } }

    /// <summary>Anchor in the connected object's local space (a world point with no connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (connectedAnchor == value) return; connectedAnchor = value; if (!autoConfigure) dirty = true; }
    }

    internal void SetConnectedAnchorFromPhysics(Vector2 v) => connectedAnchor = v;

    /// <summary>A connected body was given (it may have been destroyed since; then the joint holds nothing).</summary>
    internal bool ConnectedBodyWasSet => connectedBody is not null;

    /// <summary>Work out <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> when the joint is made, so the bodies stay where they are.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigure; set { if (autoConfigure == value) return; autoConfigure = value; dirty = true; } }

    /// <summary>Reaction force (newtons) above which the joint breaks and is removed; infinity never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set { if (float.IsNaN(value) || value < 0f) return; breakForce = value; }
    }

    /// <summary>Let the two jointed bodies collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set { if (enableCollision == value) return; enableCollision = value; dirty = true; } }

    /// <summary>Force (newtons) the joint applied to hold the bodies in the last step.</summary>
    public Vector2 ReactionForce
    {
        get
        {
            if (joint is null || !inWorld || world is null || world.LastInvDt <= 0f) return Vector2.Zero;
            return PhysicsWorld.ToNumerics(joint.GetReactionForce(world.LastInvDt));
        }
    }

    /// <summary>Torque (newton metres) the joint applied in the last step.</summary>
    public float ReactionTorque
    {
        get
        {
            if (joint is null || !inWorld || world is null || world.LastInvDt <= 0f) return 0f;
            return joint.GetReactionTorque(world.LastInvDt);
        }
    }

    /// <summary>True while the joint is acting in the world.</summary>
    public bool IsActive => joint is not null && inWorld;

    internal abstract AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal);

    internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Current;
        world?.AddJoint(this);
    }

    internal override void OnDisableInternal() => world?.DisableJoint(this);

    internal override void OnDestroyInternal() => world?.DestroyJoint(this);
}

/// <summary>A weld that holds two bodies together, springy in rotation.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private float frequency;
    private float dampingRatio;

    /// <summary>Spring frequency of the rotation (hertz); 0 is rigid.</summary>
    public float Frequency
    {
        get => frequency;
        set { if (!float.IsFinite(value) || value < 0f) return; frequency = value; if (joint is AWeld w) w.FrequencyHz = value; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { if (!float.IsFinite(value) || value < 0f) return; dampingRatio = value; if (joint is AWeld w) w.DampingRatio = value; }
    }

    internal override AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal)
    {
        var w = new AWeld(connected, own, connectedLocal, ownLocal, false)
        {
            ReferenceAngle = own.Rotation - connected.Rotation,
            FrequencyHz = frequency,
            DampingRatio = dampingRatio,
            CollideConnected = EnableCollision,
        };
        return w;
    }
}

/// <summary>
/// A pin that lets two bodies turn about a shared point, with optional angle limits. The joint
/// angle is this body's rotation minus the connected body's, relative to what it was when the
/// joint was made (degrees, counter-clockwise).
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; if (joint is ARevolute r) r.LimitEnabled = value; }
    }

    /// <summary>Degrees, relative to the angle when the joint was made.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set { if (!float.IsFinite(value)) return; lowerAngle = value; ApplyLimits(); }
    }

    public float UpperAngle
    {
        get => upperAngle;
        set { if (!float.IsFinite(value)) return; upperAngle = value; ApplyLimits(); }
    }

    /// <summary>The current joint angle in degrees (0 at the pose the joint was made in).</summary>
    public float JointAngle => joint is ARevolute r && inWorld ? r.JointAngle * PhysicsWorld.Rad2Deg : 0f;

    private void ApplyLimits()
    {
        if (joint is not ARevolute r) return;
        float lo = MathF.Min(lowerAngle, upperAngle), hi = MathF.Max(lowerAngle, upperAngle);
        r.SetLimits(lo * PhysicsWorld.Deg2Rad, hi * PhysicsWorld.Deg2Rad);
    }

    internal override AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal)
    {
        var r = new ARevolute(connected, own, connectedLocal, ownLocal, false)
        {
            ReferenceAngle = own.Rotation - connected.Rotation,
            CollideConnected = EnableCollision,
        };
        float lo = MathF.Min(lowerAngle, upperAngle), hi = MathF.Max(lowerAngle, upperAngle);
        r.SetLimits(lo * PhysicsWorld.Deg2Rad, hi * PhysicsWorld.Deg2Rad);
        r.LimitEnabled = useLimits;
        return r;
    }
}

/// <summary>
/// World-wide physics settings: gravity and the layer-pair matrix are project settings that stay
/// across engine runs (<see cref="ResetSettings"/> puts them back to the defaults); per-pair ignores
/// belong to the two colliders and end when either is destroyed.
/// </summary>
public static class Physics2D
{
    private static readonly uint[] layerMasks = NewMasks();

    private static uint[] NewMasks()
    {
        var m = new uint[Layers.Max];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>World gravity (units per second squared); each body scales it by its gravity scale.</summary>
    public static Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Switches collisions (and trigger calls) between two layers off or back on, at once for contacts already touching.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Max || (uint)layerB >= Layers.Max)
        {
            Log.Warning($"IgnoreLayerCollision: layer {layerA} or {layerB} is not 0 to {Layers.Max - 1}.");
            return;
        }
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
        PhysicsWorld.Current?.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA >= Layers.Max || (uint)layerB >= Layers.Max) return false;
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Max ? unchecked((int)layerMasks[layer]) : 0;

    internal static bool LayersCollide(int a, int b)
        => (uint)a >= Layers.Max || (uint)b >= Layers.Max || (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Switches collisions between two colliders off or back on.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a is null || b is null || a.destroyed || b.destroyed || ReferenceEquals(a, b)) return;
        if (GetIgnoreCollision(a, b) == ignore) return;
        if (ignore)
        {
            (a.ignored ??= new List<Collider2D>(2)).Add(b);
            (b.ignored ??= new List<Collider2D>(2)).Add(a);
        }
        else
        {
            RemoveRef(a.ignored, b);
            RemoveRef(b.ignored, a);
        }
        PhysicsWorld.Refilter(a);
        PhysicsWorld.Refilter(b);
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b)
    {
        if (a is null || b is null) return false;
        var l = a.ignored;
        if (l is null) return false;
        for (int i = 0; i < l.Count; i++) if (ReferenceEquals(l[i], b)) return true;
        return false;
    }

    internal static void ForgetIgnores(Collider2D c)
    {
        var l = c.ignored;
        if (l is null) return;
        for (int i = 0; i < l.Count; i++) RemoveRef(l[i].ignored, c);
        l.Clear();
    }

    private static void RemoveRef(List<Collider2D>? l, Collider2D c)
    {
        if (l is null) return;
        for (int i = l.Count - 1; i >= 0; i--) if (ReferenceEquals(l[i], c)) l.RemoveAt(i);
    }

    /// <summary>Back to the defaults: every layer collides with every layer, gravity (0, -9.81).</summary>
    public static void ResetSettings()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        Gravity = new Vector2(0f, -9.81f);
        PhysicsWorld.Current?.RefilterAll();
    }
}
