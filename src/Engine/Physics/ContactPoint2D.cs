using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>One point of a contact, in world space.</summary>
public struct ContactPoint2D
{
    public Vector2 Point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector2 Normal;
    public Collider2D Collider;
    public Collider2D OtherCollider;
}
