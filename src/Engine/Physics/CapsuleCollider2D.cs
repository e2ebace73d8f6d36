using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine;

/// <summary>Which way a capsule's long side lies.</summary>
public enum CapsuleDirection { Vertical, Horizontal }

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
