/*
 * Turns collider outlines into Aether fixtures on a body. AddCircle makes one fixture; AddPolygon
 * adds a small convex outline whole and otherwise splits it, sending the pieces through AddConvex.
 * Fixtures pass through the collider's ConfigureFixture before they join the body, and outlines
 * with too little area add nothing.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;

namespace JointBrawl.Engine;

/// <summary>Shape building shared by the collider kinds.</summary>
internal static class PhysicsShapes
{
    private const float MinArea = 1e-6f;

    public static void AddCircle(Collider2D c, ABody body, AVec centre, float radius)
    {
        // Written as a negation so that NaN is turned away along with zero and negative radii.
        if (!(radius > 0f)) return;
        var shape = new CircleShape(radius, 1f) { Position = centre };
        var f = new Fixture(shape);
        c.ConfigureFixture(f);
        body.Add(f);
    }

    /// <summary>Adds a polygon; concave outlines and outlines longer than the engine allows are split into convex parts.</summary>
    public static void AddPolygon(Collider2D c, ABody body, Vertices v)
    {
        if (v.Count < 3) return;
        // Puts the points in counter-clockwise order, changing the caller's own list.
        if (v.GetSignedArea() < 0f) v.Reverse();
        if (MathF.Abs(v.GetArea()) < MinArea) return;
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddConvex(c, body, v);
            return;
        }
        List<Vertices> parts;
        // If the split throws, the whole outline becomes the single part and still goes through
        // the size checks below.
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception e)
        {
            Log.Warning($"Polygon collider on '{c.GameObject.Name}' could not be split ({e.Message}); using its outline's convex hull.");
            parts = new List<Vertices> { v };
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Count < 3 || MathF.Abs(p.GetArea()) < MinArea) continue;
            if (p.Count > Settings.MaxPolygonVertices)
            {
                // Still too many points: fan it into pieces that fit.
                for (int k = 1; k + 1 < p.Count; k += Settings.MaxPolygonVertices - 2)
                {
                    // Neighbouring pieces share p[0] and one more corner, so no gap is left
                    // between them: with a limit of 8, 12 points give 0 to 7, then 0 and 7 to 11.
                    var piece = new Vertices(Settings.MaxPolygonVertices) { p[0] };
                    for (int m = k; m < p.Count && piece.Count < Settings.MaxPolygonVertices; m++) piece.Add(p[m]);
                    if (piece.Count >= 3) AddConvex(c, body, piece);
                }
            }
            else AddConvex(c, body, p);
        }
    }

    private static void AddConvex(Collider2D c, ABody body, Vertices v)
    {
        if (v.GetSignedArea() < 0f) v.Reverse();
        var shape = new PolygonShape(v, 1f);
        var f = new Fixture(shape);
        c.ConfigureFixture(f);
        body.Add(f);
    }
}
