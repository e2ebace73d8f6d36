namespace JointBrawl.Game;

/// <summary>The ring where a fighter dies, at the end of the frame it died in.</summary>
public sealed class DeathRingEffects : DeathEffects
{
    protected override int FrameEndsAfterDeath => 1;
    protected override void Register(GameSession session) => session.DeathRingEffects = this;
    protected override bool IsCurrent(GameSession session) => ReferenceEquals(session.DeathRingEffects, this);
}
