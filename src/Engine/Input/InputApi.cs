using System.Numerics;

namespace JointBrawl.Engine;

// SKELETON: the input layer fills these in.

/// <summary>Named input axes ("Horizontal", "Vertical", "Horizontal2", "Vertical2"), each -1..1.</summary>
public static class Input
{
    public static float GetAxis(string name) => 0f;
}
