using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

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
    /// <summary>
    /// World rotation in degrees; while a rotation move waits for the next step, the rotation it
    /// moves to. The physics steps at its own rate (50 Hz) and a 60 Hz frame loop runs one frame
    /// in six without a step, so steering that turns by <c>MoveRotation(Rotation + rate x frame
    /// time)</c> every frame must build on the move still waiting: read from the object, that
    /// frame's turn was lost and a fighter asked to turn at 180 degrees a second turned at 150.
    /// </summary>
    public float Rotation => hasMoveRotation ? moveRotationTarget : Transform.Rotation;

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

    /// <summary>
    /// Turns the body to this world rotation within the next step (its angular velocity is restored
    /// after it). Asked again before that step, the last target counts; <see cref="Rotation"/> reads
    /// it, so turns asked for relative to <see cref="Rotation"/> add up.
    /// </summary>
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
