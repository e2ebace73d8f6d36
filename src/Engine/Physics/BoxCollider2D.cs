/*
 * Turns size and offset into four corners, mapped to the body's space and added as a polygon; an
 * accepted size change marks it for rebuilding.
 */
using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine;

/// <summary>A box, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    public Vector2 Size
    {
        get => size;
        // NaN compares false, so the negated tests reject it along with zero and negatives,
        // silently keeping the old size.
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
