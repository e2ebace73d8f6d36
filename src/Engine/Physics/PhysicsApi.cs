using System.Numerics;

namespace JointBrawl.Engine;

// The public surface of the 2D physics adapter. Angles are in degrees
// (counter-clockwise), lengths in world units, masses in kilograms, forces in newtons.
// Implementation: PhysicsWorld (over Aether.Physics2D).

public enum BodyType { Dynamic, Kinematic, Static }

public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>One point of a contact, in world space.</summary>
public struct ContactPoint2D
{
    public Vector2 Point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector2 Normal;
    public Collider2D Collider;
    public Collider2D OtherCollider;
}

/// <summary>
/// A contact as one side sees it. Instances are reused by the engine: read what you need
/// during the call and do not keep the object.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    internal readonly ContactPoint2D[] points = new ContactPoint2D[2];
    public int ContactCount { get; internal set; }
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }
}
