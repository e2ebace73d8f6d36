using System.Numerics;

namespace JointBrawl.Engine;

// SKELETON: the physics adapter replaces these bodies with the real thing; the
// public members are the agreed surface that game code uses.

/// <summary>A rigid body; drives its object's world pose after every physics step.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    /// <summary>Mass in kilograms (density is derived from the colliders' area).</summary>
    public float Mass { get; set; } = 1f;
    /// <summary>Multiplier of world gravity for this body; may be negative.</summary>
    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    /// <summary>Rotational inertia about the centre of mass; 0 keeps the value worked out from the colliders.</summary>
    public float Inertia { get; set; }
    public bool FreezeRotation { get; set; }
    /// <summary>Continuous collision against other moving bodies (for fast things like bullets).</summary>
    public bool ContinuousCollision { get; set; }
    /// <summary>World position of the body (its object's position).</summary>
    public Vector2 Position => Transform.Position;
    /// <summary>World rotation in degrees.</summary>
    public float Rotation => Transform.Rotation;
    /// <summary>Turns the body to this world rotation within the next step.</summary>
    public void MoveRotation(float degrees) { }
    /// <summary>A force applied during the next step only.</summary>
    public void AddForce(Vector2 force) { }
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint) { }
    public void AddTorque(float torque) { }
}

/// <summary>A collision shape; belongs to the nearest rigid body on its object or its ancestors.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector2 Offset { get; set; }
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();
}

public sealed class BoxCollider2D : Collider2D { public Vector2 Size { get; set; } = Vector2.One; }
public sealed class CircleCollider2D : Collider2D { public float Radius { get; set; } = 0.5f; }
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(0.5f, 1f);
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Vertical;
}
public sealed class PolygonCollider2D : Collider2D { public Vector2[] Points { get; set; } = Array.Empty<Vector2>(); }

/// <summary>A joint between this object's body and <see cref="ConnectedBody"/> (or the world).</summary>
public abstract class Joint2D : Component
{
    public Rigidbody2D? ConnectedBody { get; set; }
    /// <summary>Anchor in this body's local space.</summary>
    public Vector2 Anchor { get; set; }
    /// <summary>Anchor in the connected body's local space.</summary>
    public Vector2 ConnectedAnchor { get; set; }
    /// <summary>Work out <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;
    /// <summary>Reaction force (newtons) above which the joint breaks and is removed; infinity never breaks.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    /// <summary>Let the two jointed bodies collide with each other.</summary>
    public bool EnableCollision { get; set; }
    public Vector2 ReactionForce => Vector2.Zero;
}

/// <summary>A weld that holds two bodies together, springy in rotation.</summary>
public sealed class FixedJoint2D : Joint2D
{
    /// <summary>Spring frequency of the rotation (hertz); 0 is rigid.</summary>
    public float Frequency { get; set; }
    public float DampingRatio { get; set; }
}

/// <summary>A pin that lets two bodies turn about a shared point, with optional angle limits.</summary>
public sealed class HingeJoint2D : Joint2D
{
    public bool UseLimits { get; set; }
    /// <summary>Degrees, relative to the angle when the joint was made.</summary>
    public float LowerAngle { get; set; }
    public float UpperAngle { get; set; }
}

/// <summary>World-wide physics settings: gravity, layer-pair matrix, per-pair ignores.</summary>
public static class Physics2D
{
    public static Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) { }
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => false;
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) { }
}
