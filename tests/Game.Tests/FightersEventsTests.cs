using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// A fighter tells the game what happened to it (damaged, died) and those who listen do their
/// part: the level controller, the registry, the fight stats, the camera. Played in a real level
/// scene, headless.
/// </summary>
public class FightersEventsTests
{
    private sealed class Heard
    {
        public readonly List<FighterDamage> Damaged = new();
        public readonly List<FighterHealth> Died = new();
        public int Kills;

        public Heard(GameEvents events)
        {
            events.FighterDamaged += d => Damaged.Add(d);
            events.FighterDied += f => Died.Add(f);
            events.EnemyKilled += () => Kills++;
        }
    }

    private static int Shown(EffectPoolBuilder pool) => pool.objectsPool.Count(g => g != null && g.ActiveInHierarchy);

    private static BodyPartContact Part(GameObject fighter, string tag)
        => fighter.GetComponentsInChildren<BodyPartContact>(true).First(p => p.GameObject.Tag == tag);

    [Theory]
    // struck side, part, damage
    [InlineData(false, "HEAD", 3)]
    [InlineData(false, "BODY", 1)]
    [InlineData(true, "HEAD", 2)]
    public void AHit_RaisesDamagedOnce_WithTheAmountPartAndTheDealersSide(bool onPlayer, string tag, int amount)
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var fighter = onPlayer ? w.Level.Player : w.Level.EnemyObjects[0];
        var health = fighter.GetComponent<FighterHealth>()!;
        var heard = new Heard(GameSession.Current.GameEvents);
        int before = health.dame;

        Part(fighter, tag).changeHealth(amount);

        var d = Assert.Single(heard.Damaged);
        Assert.Same(health, d.Fighter);
        Assert.Equal(amount, d.Amount);
        Assert.Equal(tag, d.Part);
        Assert.Equal(!onPlayer, d.ByPlayerSide); // the one who dealt it is on the other side
        Assert.Equal(before + amount, health.dame);
        Assert.Empty(heard.Died);

        w.Frames(1);
        var stats = GameSession.Current.FightStats!;
        Assert.Equal(onPlayer ? 0 : amount, stats.DamageDealt);
        Assert.Equal(onPlayer ? amount : 0, stats.DamageTaken);
    }

    [Fact]
    public void AnEnemysKillingHit_RaisesDiedOnce_AndTheRegistryStatsAndCameraSeeIt()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var enemy = w.Level.EnemyObjects[0];
        var health = enemy.GetComponent<FighterHealth>()!;
        var registry = GameSession.Current.EnemiesLeft!;
        int left = registry.numTotalEnemy;
        int coins = GameSession.Current.Purse.coin;
        var heard = new Heard(GameSession.Current.GameEvents);
        int blow = health.health - health.dame;

        var rings = GameSession.Current.DeathRingEffects!.ob!;
        var bursts = GameSession.Current.DeathBurstEffects!.ob!;
        int ringsShown = Shown(rings), burstsShown = Shown(bursts);
        var slow = GameSession.Current.SlowMotionZoom!;
        slow.slowing = true; // as the hit's slow motion leaves it

        Part(enemy, "HEAD").changeHealth(blow);
        health.checkHealth(); // a second look at a beaten fighter does not kill it again
        w.Frames(1);
        Assert.Equal(ringsShown + 1, Shown(rings));   // the death ring at the end of the first frame,
        Assert.Equal(burstsShown, Shown(bursts));
        w.Frames(1);
        Assert.Equal(burstsShown + 1, Shown(bursts)); // the burst at the end of the next

        Assert.Same(health, Assert.Single(heard.Died));
        Assert.True(health.deathed);
        Assert.Equal(blow, Assert.Single(heard.Damaged).Amount);
        Assert.Equal(1, heard.Kills);
        Assert.Equal(left - 1, registry.numTotalEnemy);
        Assert.Equal(coins + 10, GameSession.Current.Purse.coin); // the first kill's reward
        Assert.Equal(blow, GameSession.Current.FightStats!.DamageDealt);
        Assert.DoesNotContain(GameSession.Current.FightCamera!.enemiesTrans, t => t is not null && ReferenceEquals(t, health.centerTrans));
        Assert.False(GameSession.Current.MatchFlags.lose);
        // broken apart a few frames later: slow motion's death slowing is over
        Assert.True(slow.slowing);
        Assert.True(w.RunUntil(() => !slow.slowing, 1f));
    }

    [Fact]
    public void ThePlayerBeaten_RaisesDiedOnce_AndTheLevelControllerLosesTheLevel()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var heard = new Heard(GameSession.Current.GameEvents);
        var player = w.PlayerHealth;

        Part(w.Level.Player, "BODY").changeHealth(player.health);

        Assert.Same(player, Assert.Single(heard.Died));
        Assert.True(GameSession.Current.MatchFlags.lose);
        Assert.Equal(0, heard.Kills);
        // the lose panel comes 5 real seconds later, from the level controller
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveInHierarchy, 8f));
        Assert.False(GameSession.Current.MatchFlags.win);
        Assert.Single(heard.Died);
    }

    [Fact]
    public void TheGamesPartsOfADeath_RunInTheirStepOrder_WhoeverListenedFirst_ThenTheOtherListeners()
    {
        var events = new GameEvents();
        var done = new List<string>();
        events.FighterDied += _ => done.Add("listener");
        foreach (var step in new[] { DeathStep.Camera, DeathStep.Registry, DeathStep.Sound, DeathStep.LevelController, DeathStep.SlowMotion, DeathStep.MatchFlags, DeathStep.Endless })
            events.ListenToDeaths(step, _ => done.Add(step.ToString()));
        Action<FighterHealth> gone = _ => done.Add("gone");
        events.ListenToDeaths(DeathStep.Sound, gone);
        events.StopListeningToDeaths(DeathStep.Sound, gone);

        events.RaiseFighterDied(new FighterHealth());

        Assert.Equal(new[] { "Sound", "SlowMotion", "MatchFlags", "LevelController", "Registry", "Endless", "Camera", "listener" }, done);
    }
}
