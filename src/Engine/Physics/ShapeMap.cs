/*
 * Scales a point, rotates it, then offsets it, using a sine and cosine computed once at
 * construction.
 */
using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>Maps points from a collider's object space into its body's space (rotation, offset, scale).</summary>
internal readonly struct ShapeMap
{
    public readonly Vector2 Position;
    public readonly float Cos, Sin;
    public readonly Vector2 Scale;

    public ShapeMap(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        Position = position;
        float r = rotationDegrees * PhysicsWorld.Deg2Rad;
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
        Scale = scale;
    }

    public nkast.Aether.Physics2D.Common.Vector2 Point(Vector2 local)
    {
        // Scale acts along the collider's own axes, before rotation: (1, 0) at scale (2, 1) and 90
        // degrees lands about (0, 2) from Position.
        var v = local * Scale;
        return new nkast.Aether.Physics2D.Common.Vector2(Position.X + v.X * Cos - v.Y * Sin, Position.Y + v.X * Sin + v.Y * Cos);
    }

    /// <summary>
    /// Takes the larger axis scale, ignoring mirroring: scale (-3, 2) turns 1 into 3.
    /// </summary>
    public float Length(float l) => l * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
