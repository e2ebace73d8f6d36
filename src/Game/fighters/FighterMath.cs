using System.Numerics;

namespace JointBrawl.Game;

/// <summary>Small vector helpers shared by the fighter components.</summary>
public static class FighterMath
{
    /// <summary>A direction this short or shorter has no direction: it normalises to the zero vector.</summary>
    public const float ZeroLength = 1e-5f;

    /// <summary>Unit vector along <paramref name="v"/>; the zero vector when its length is 1e-5 or less.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > ZeroLength ? v / len : Vector2.Zero;
    }
}
