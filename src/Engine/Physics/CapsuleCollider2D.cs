using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine;

/// <summary>Which way a capsule's long side lies.</summary>
public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>
/// A rounded box: a rectangle with half circles on its two short ends (a circle when it is no
/// longer than wide). It is built as one convex polygon of eight points whose edges touch the
/// rounded ends at 0, 45, 90, 135 and 180 degrees: the same length and width as the capsule, the
/// corners of the ends standing out at most 8 % of the radius. One shape instead of a box and two
/// circles makes a third of the contacts in a crowd of limbs, and every shape pair it meets is
/// worked out the same way.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Below this radius the rounding is finer than the physics resolves: the capsule is built as its bounding box.</summary>
    public const float MinRoundedRadius = 0.025f;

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

    // tan(22.5 degrees): where the straight sides meet the first slanted edge of an end, as a part of the radius
    private const float Tan22 = 0.41421356f;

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
        // u along the capsule, w across it
        var u = vertical ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        var w = vertical ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
        var v = new nkast.Aether.Physics2D.Common.Vertices(8);
        if (r * m.Length(1f) < MinRoundedRadius)
        {
            float end = half + r;
            v.Add(m.Point(Offset - u * end - w * r));
            v.Add(m.Point(Offset - u * end + w * r));
            v.Add(m.Point(Offset + u * end + w * r));
            v.Add(m.Point(Offset + u * end - w * r));
        }
        else
        {
            float k = r * Tan22;
            v.Add(m.Point(Offset + u * (half + k) + w * r));
            v.Add(m.Point(Offset + u * (half + r) + w * k));
            v.Add(m.Point(Offset + u * (half + r) - w * k));
            v.Add(m.Point(Offset + u * (half + k) - w * r));
            v.Add(m.Point(Offset - u * (half + k) - w * r));
            v.Add(m.Point(Offset - u * (half + r) - w * k));
            v.Add(m.Point(Offset - u * (half + r) + w * k));
            v.Add(m.Point(Offset - u * (half + k) + w * r));
        }
        PhysicsShapes.AddPolygon(this, body, v);
    }
}
