using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine;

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
