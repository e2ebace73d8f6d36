namespace JointBrawl.Game;

/// <summary>The burst where a fighter dies, at the end of the frame after its death.</summary>
public sealed class DeathBurstEffects : DeathEffects
{
    protected override int FrameEndsAfterDeath => 2;
    protected override void Register(GameSession session) => session.DeathBurstEffects = this;
    protected override bool IsCurrent(GameSession session) => ReferenceEquals(session.DeathBurstEffects, this);
}
