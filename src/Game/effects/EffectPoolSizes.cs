namespace JointBrawl.Game;

/// <summary>Pool sizes of a level's effects.</summary>
/// <remarks>Effects run on game time, so in slow motion each one stays up to twenty times longer: the hit pools are sized for a flurry of hits.</remarks>
public sealed record EffectPoolSizes(int Smoke = 8, int HitCircle = 8, int HitFlash = 8, int DeathBurst = 3, int DeathRing = 3, int CoinText = 4, int SkillText = 8);
