using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>One live particle (world units, seconds).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>0..1 spread of the particle's size around the emitter's size curve.</summary>
    public float SizeFactor;
    public float Rotation;
    public float Spin;
    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float Life01 => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
