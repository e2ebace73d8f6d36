using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>One keyframe of an <see cref="AnimationPlayer"/>: the pose relative to the object's own pose.</summary>
public readonly record struct AnimationKey(float Time, Vector2 Scale, float Alpha = 1f, Vector2 Offset = default, float Rotation = 0f)
{
    public static AnimationKey At(float time, float scale = 1f, float alpha = 1f) => new(time, new Vector2(scale, scale), alpha);
}
