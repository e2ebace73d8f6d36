using System.Numerics;

namespace JointBrawl.Game;

/// <summary>Small vector helpers shared by the fighter components.</summary>
public static class FighterMath
{
    /// <summary>Unit vector along <paramref name="v"/>; the zero vector when its length is 1e-5 or less.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }
}
