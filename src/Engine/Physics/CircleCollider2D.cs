/*
 * Hands the body a circle whose centre and radius are both mapped out of the object's space.
 */
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine;

/// <summary>A circle, centred on the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius
    {
        get => radius;
        // Infinity would pass the greater-than test, hence the separate finite check.
        set { if (radius == value || !(value > 0f) || !float.IsFinite(value)) return; radius = value; ShapeChanged(); }
    }

    internal override void BuildFixtures(ABody body, in ShapeMap m)
        => PhysicsShapes.AddCircle(this, body, m.Point(Offset), m.Length(radius));
}
