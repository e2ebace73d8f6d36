/*
 * Holds one arena platform; these defaults stand where the file gives no size.
 */
using System.Numerics;

namespace JointBrawl.Game;

public sealed class LevelPlatform
{
    public Vector2 Position;
    public float Width = 6f;
    public float Height = 1f;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
}
