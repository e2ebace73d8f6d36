namespace JointBrawl.Engine;

/// <summary>Steps the physics world inside the frame's physics phase.</summary>
public interface IPhysicsRunner
{
    /// <summary>Advances the world by this frame's game time, in steps of <see cref="Time.FixedDeltaTime"/>, delivering contacts after each step.</summary>
    void Advance(float gameDelta);
    /// <summary>Forgets everything (a new engine run).</summary>
    void Reset();
}
