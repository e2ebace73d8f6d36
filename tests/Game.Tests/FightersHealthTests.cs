/*
 * Drives damage, death, break-up and revival of a fighter in a booted fight rig and checks the
 * state left behind after a chosen number of frames or seconds. Tests boot their own rig, let a
 * few frames pass, then call changeHealth, death or the session's steering and step the host on.
 * Delays are checked by bracketing: one look shortly before the expected moment and one shortly
 * after. Session state is reached through GameSession.Current, so it is read only after the rig it
 * belongs to has booted.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Damage overlay, death and break-up, removal delays and the player's revive.</summary>
public sealed class FightersHealthTests : FightersTestBase
{
    /// <summary>
    /// Slow motion is off so that it cannot stretch the game-time delays measured here. The before
    /// callback lets a test add its own objects during the boot.
    /// </summary>
    private static FightRig Boot(string dummy = FighterTemplates.EnemyDummy, Action? before = null)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, DummyTemplate = dummy, Effects = true, SlowMotion = false }, true, before);

    /// <summary>
    /// Expected alpha is 255 times damage over capacity, cut down to a whole number and capped at
    /// 255: 5 of 10 gives 127.5, so 127; 1 of 20 gives 12.75, so 12; 12 of 10 stays at 255.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 127)]
    [InlineData(10, 10, 255)]
    [InlineData(20, 1, 12)]
    [InlineData(10, 0, 0)]
    [InlineData(10, 12, 255)]
    public void The_overlay_grows_opaque_with_the_damage(int capacity, int damage, int alpha)
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Dummy);
        hp.health = capacity;
        Assert.Equal(0, hp.colorDame.A);
        if (damage > 0) hp.changeHealth(damage);
        Assert.Equal(alpha, hp.colorDame.A);
        foreach (var s in hp.SPR_S_C)
        {
            Assert.NotNull(s);
            // The sprite holds its alpha as a float from 0 to 1. Rounding keeps a tiny float error
            // from turning 127 into 126.
            Assert.Equal(alpha, (int)MathF.Round(s!.Color.A * 255f));
            Assert.Equal(3, s.SortingOrder);
        }
        // Damage equal to the capacity already kills: 10 of 10 is dead, 5 of 10 is not.
        Assert.Equal(damage >= capacity, hp.deathed);
    }

    [Fact]
    public void An_enemy_dies_once_breaks_apart_and_is_removed_after_four_seconds()
    {
        EnemiesLeft? registry = null;
        // The registry is created in the boot callback and handed out through the captured
        // variable; two frames later it must have counted the one dummy.
        var rig = Boot(before: () => registry = new GameObject("Enemies").AddComponent<EnemiesLeft>());
        rig.Frames(2);
        Assert.Equal(1, registry!.numTotalEnemy);
        var hp = FightRig.Health(rig.Dummy);
        // Parts and root are held here because they are checked again after leaving the hierarchy
        // and after being destroyed.
        var parts = hp.swapColorOnHits;
        var root = rig.Dummy;
        hp.changeHealth(hp.health);
        Assert.True(hp.deathed);
        // A second death must change nothing: the registry stays at 0 instead of dropping to -1.
        hp.death();
        Assert.Equal(0, registry.numTotalEnemy);
        Assert.False(FightRig.Movement(root).Enabled);

        // The fighter does not come apart in the call that kills it, so a few frames must pass
        // before joints and parts are checked.
        rig.Frames(6);
        Assert.All(hp.fixedJoint2D, j => Assert.False(j.Enabled));
        Assert.All(hp.hingeJoint2D, j => Assert.False(j.Enabled));
        // Assert.All passes on an empty array, so this proves that there were hinges to switch
        // off.
        Assert.NotEmpty(hp.hingeJoint2D);
        foreach (var part in parts)
        {
            Assert.True(part.death && part.blockdame && part.blockdame_death, part.Name);
            Assert.False(part.Enabled);
            // Only detachable parts leave the hierarchy; the others keep their parent.
            if (part.CanDetach) Assert.Null(part.Transform.Parent);
        }
        // the camera's point now rides on the head
        Assert.Equal("HeadPlayer", hp.centerTrans!.Parent!.GameObject.Name);

        // Death came two frames after the boot, so the game clock itself serves as the time since
        // death, and 3.8 and 4.2 enclose the four seconds.
        rig.Host.RunUntil(() => Time.GameTime > 3.8f, 10f);
        Assert.True(root.IsAlive);
        Assert.All(parts, p => Assert.True(p.IsAlive));
        rig.Host.RunUntil(() => Time.GameTime > 4.2f, 10f);
        Assert.False(root.IsAlive);
        Assert.All(parts, p => Assert.False(p.IsAlive));
    }

    [Fact]
    public void An_endless_enemy_goes_after_two_seconds_and_its_parts_after_three()
    {
        var rig = Boot(FighterTemplates.EnemyEndless);
        rig.Frames(2);
        var hp = FightRig.Health(rig.Dummy);
        Assert.True(hp.endlessMode);
        // Only detachable parts can outlive the root, because a part still parented to it is
        // destroyed along with it.
        var detached = Array.FindAll(hp.swapColorOnHits, p => p.CanDetach);
        float t0 = Time.GameTime;
        hp.death();
        rig.Host.RunUntil(() => Time.GameTime - t0 > 1.9f, 10f);
        Assert.True(rig.Dummy.IsAlive);
        rig.Host.RunUntil(() => Time.GameTime - t0 > 2.1f, 10f);
        Assert.False(rig.Dummy.IsAlive);
        Assert.All(detached, p => Assert.True(p.IsAlive));
        rig.Host.RunUntil(() => Time.GameTime - t0 > 2.9f, 10f);
        Assert.All(detached, p => Assert.True(p.IsAlive));
        rig.Host.RunUntil(() => Time.GameTime - t0 > 3.1f, 10f);
        Assert.All(detached, p => Assert.False(p.IsAlive));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_fighters_head_is_thrown_away_from_its_body_like_every_other_part(bool player)
    {
        // No gravity and no effects: the only push on the head is its death scatter.
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity: false);
        rig.Frames(30);
        var fighter = player ? rig.Player : rig.Dummy;
        var hp = FightRig.Health(fighter);
        var head = FightRig.Part(fighter, "HeadPlayer");
        var arm = FightRig.Part(fighter, "2Quad_Hand_Left");
        var body = FightRig.Part(fighter, "2Quad_NECT (2)_1_top");
        // The direction is taken before death, while head and body are still in place; afterwards
        // the scatter would have moved both.
        var away = FighterMath.Normalized(head.Transform.Position - body.Transform.Position);
        hp.death();
        rig.Frames(10);
        var headBody = head.rg2d!;
        // The dot product keeps only the speed along the outward direction, so a head flying
        // sideways or into the body would fail.
        float headOut = Vector2.Dot(headBody.Velocity, away);
        float armOut = Vector2.Dot(arm.rg2d!.Velocity, FighterMath.Normalized(arm.Transform.Position - fighter.Transform.Position));
        // The arm is the control: if it is not thrown either, the scatter as a whole failed and
        // not just the head's share.
        Assert.True(armOut > 0.5f, $"the arm was not thrown ({armOut})");
        Assert.True(headOut > 0.5f, $"the head was not thrown away from the body (speed {headOut} outwards, arm {armOut})");
    }

    [Fact]
    public void An_endless_enemys_head_goes_with_its_other_parts_after_three_seconds()
    {
        var rig = Boot(FighterTemplates.EnemyEndless);
        rig.Frames(2);
        var hp = FightRig.Health(rig.Dummy);
        var head = FightRig.Part(rig.Dummy, "HeadPlayer");
        float t0 = Time.GameTime;
        hp.death();
        rig.Host.RunUntil(() => Time.GameTime - t0 > 2.1f, 10f);
        Assert.False(rig.Dummy.IsAlive);
        Assert.True(head.IsAlive, "the head went with the root at 2 s");
        // Having no parent is what lets the head survive the root's removal at two seconds.
        Assert.Null(head.Transform.Parent);
        rig.Host.RunUntil(() => Time.GameTime - t0 > 2.9f, 10f);
        Assert.True(head.IsAlive);
        rig.Host.RunUntil(() => Time.GameTime - t0 > 3.1f, 10f);
        Assert.False(head.IsAlive);
    }

    [Fact]
    public void The_players_parts_stay_and_the_level_is_lost_unless_already_won()
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        hp.health = 10;
        hp.changeHealth(12);
        Assert.True(GameSession.Current.MatchFlags.lose);
        // The percentage is not clamped at zero: 12 damage on 10 health leaves -2 of 10, which is
        // -20.
        Assert.Equal(-20, hp.perHealthLeft());
        // Five seconds is longer than the four after which an ordinary enemy is removed, so a
        // player wrongly treated like one would be gone by now.
        rig.Seconds(5f);
        Assert.True(rig.Player.IsAlive);
        foreach (var part in hp.swapColorOnHits)
        {
            Assert.True(part.IsAlive);
            Assert.Same(rig.Player.Transform, part.Transform.Parent);
            Assert.True(part.blockdame);
        }

        var won = Boot();
        won.Frames(2);
        // The win must be set before the death, since a death without it marks the level as lost.
        // The body still breaks apart either way.
        GameSession.Current.MatchFlags.win = true;
        var hp2 = FightRig.Health(won.Player);
        hp2.death();
        Assert.False(GameSession.Current.MatchFlags.lose);
        won.Frames(6);
        Assert.All(hp2.fixedJoint2D, j => Assert.False(j.Enabled));
    }

    [Fact]
    public void A_revived_player_is_held_untouchable_at_the_origin_for_6_25_seconds_then_free_with_no_damage()
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        var m = FightRig.Movement(rig.Player);
        var head = FightRig.Part(rig.Player, "HeadPlayer");
        var kick = FightRig.Part(rig.Dummy, "3Quad_Leg_Left (1)");
        var triggers = new List<GameObject>();
        // Only areas active before death are noted, as one that was already off would fail the
        // final check that they are on again.
        foreach (var p in hp.swapColorOnHits)
            if (p.goTrigger != null && p.goTrigger.ActiveSelf) triggers.Add(p.goTrigger);
        Assert.NotEmpty(triggers);
        hp.death();
        rig.Frames(6);
        Assert.All(triggers, t => Assert.False(t.ActiveSelf));
        GameSession.Current.PlayerOneSteering!.revivePlayer();

        float start = Time.RealtimeSinceStartup;
        rig.Host.RunUntil(() => hp.inRevive, 2f);
        float heldFrom = Time.RealtimeSinceStartup - start;
        // The hold does not begin with the call: it starts about half a second later, and that
        // delay is subtracted below to get the length of the hold alone.
        Assert.InRange(heldFrom, 0.5f, 0.55f);
        Assert.Equal(0, hp.dame);
        Assert.All(hp.fixedJoint2D, j => Assert.True(j.Enabled));
        int own = Layers.NameToLayer(FighterTemplates.PlayerLayer);
        // While held, the player's layer ignores collisions with itself; the pair must be restored
        // when the hold ends.
        Assert.True(Physics2D.GetIgnoreLayerCollision(own, own));

        int frames = 0;
        // The frame cap stops a hold that never ends from hanging the test; the checks after the
        // loop would then fail.
        while (hp.inRevive && frames < 1000)
        {
            Assert.InRange(rig.Player.Transform.Position.Length(), 0f, 1e-3f);
            Assert.InRange(head.Transform.LocalPosition.Length(), 0f, 1e-4f);
            // Well into the hold, an enemy's kick on the head must do no damage.
            if (frames == 60)
            {
                head.HandleContact(kick.GameObject, head.Transform.Position);
                Assert.Equal(0, hp.dame);
            }
            rig.Host.Step();
            frames++;
        }
        float held = Time.RealtimeSinceStartup - start - heldFrom;
        Assert.InRange(held, 6.25f, 6.3f);
        Assert.False(hp.deathed);
        Assert.True(m.Enabled);
        Assert.False(m.isAdded);
        Assert.Equal(0f, m.speedTemp, 1);
        Assert.False(Physics2D.GetIgnoreLayerCollision(own, own));
        Assert.All(hp.swapColorOnHits, p => Assert.True(p.Enabled && !p.blockdame && !p.death));
        Assert.Equal(new Vector2(0f, -2.71f), hp.centerTrans!.LocalPosition);
        Assert.Same(rig.Player.Transform, hp.centerTrans.Parent);
        // The attack areas switched off by the break-up are back, so enemies lunge again.
        Assert.All(triggers, t => Assert.True(t.ActiveSelf));

        // The same contact that did nothing during the hold now costs 2, which shows that the hold
        // had blocked it and not a contact that never counts.
        head.HandleContact(kick.GameObject, head.Transform.Position);
        Assert.Equal(2, hp.dame);
    }

    [Fact]
    public void A_revived_player_is_held_at_inertia_1_and_gets_each_parts_own_inertia_back()
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        // every part its own rotational inertia, so that one part's value put back on another shows
        var bodies = new List<(Rigidbody2D Body, float Inertia)>();
        foreach (var part in hp.swapColorOnHits)
        {
            var rb = part.rg2d!;
            // Several parts may share one body. Setting it again would make the value stored for
            // it earlier wrong.
            if (bodies.Exists(b => b.Body == rb)) continue;
            // Values climb in steps of 0.03 (0.20, 0.23, 0.26), so no two bodies match and none
            // equals the 1 used during the hold until far more bodies exist.
            rb.Inertia = 0.2f + 0.03f * bodies.Count;
            bodies.Add((rb, rb.Inertia));
        }
        Assert.True(bodies.Count >= 10, $"only {bodies.Count} bodies");
        rig.Frames(1);
        // Checked before death as well, so that a later mismatch can be blamed on the death or
        // revival and not on ordinary frames.
        Assert.All(bodies, b => Assert.Equal(b.Inertia, b.Body.Inertia, 5));

        hp.death();
        rig.Frames(6);
        GameSession.Current.PlayerOneSteering!.revivePlayer();
        Assert.True(rig.Host.RunUntil(() => hp.inRevive, 2f));
        rig.Frames(1);
        Assert.All(bodies, b => Assert.Equal(1f, b.Body.Inertia, 5));

        Assert.True(rig.Host.RunUntil(() => !hp.inRevive, 8f));
        // One more frame runs after the hold ends before the restored values are read.
        rig.Frames(1);
        Assert.All(bodies, b => Assert.Equal(b.Inertia, b.Body.Inertia, 5));
    }

    [Fact]
    public void The_health_booster_restores_full_health()
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        hp.changeHealth(7);
        // The booster goes through the steering object, not the health component, and must clear
        // both the damage count and the overlay drawn from it.
        GameSession.Current.PlayerOneSteering!.resetDameHealth();
        Assert.Equal(0, hp.dame);
        Assert.Equal(0, hp.colorDame.A);
        Assert.Equal(100, GameSession.Current.PlayerOneSteering.perHealthLeft());
    }
}
