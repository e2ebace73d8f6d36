using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

[Collection(ProcessWide.Name)] // counts this thread's allocated bytes: see ProcessWide
public class EffectsSteadyStateTests
{
    /// <summary>Everything one hit and one death ask of the effects, the texts and slow motion.</summary>
    private static void HitsAndADeath(FightScene f, int round)
    {
        var smoke = GameSession.Current.HitSmokeEffects!;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector2(3f + k * 2f, 3f + round * 3f); // each puff over a unit from the last one
            smoke.playEffect(p);
            GameSession.Current.HitRingEffects!.playHit(p);
            GameSession.Current.HitFlashEffects!.play(p);
            GameSession.Current.HitTextPool!.playEffect(p, "HEAD KICK");
            f.Slow._SlowOnHit();
        }
        GameSession.Current.DeathBurstEffects!.play(Vector2.Zero);
        GameSession.Current.DeathRingEffects!.play(Vector2.Zero);
        GameSession.Current.CoinTextPool!.playEffect(Vector2.Zero, "30");
        f.Slow._slowOnDeath();
    }

    [Fact]
    public void Once_every_pool_member_has_played_hits_and_deaths_allocate_nothing()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        HitsAndADeath(f, 0); // first showing of each member: particle pools and animation targets are made
        f.Run(30f);
        Assert.False(f.Slow.slowOnHit);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 1; round <= 3; round++)
        {
            HitsAndADeath(f, round);
            f.Run(30f); // effects play out, texts hide, the slow-down ends
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(f.Slow.slowOnHit);
        Assert.Equal(0, allocated);
    }
}
