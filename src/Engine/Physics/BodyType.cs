namespace JointBrawl.Engine;

// The public surface of the 2D physics adapter. Angles are in degrees
// (counter-clockwise), lengths in world units, masses in kilograms, forces in newtons.
// Implementation: PhysicsWorld (over Aether.Physics2D).

/// <summary>How a rigid body moves: by forces, only where game code puts it, or not at all.</summary>
public enum BodyType { Dynamic, Kinematic, Static }
