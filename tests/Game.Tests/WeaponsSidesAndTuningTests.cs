using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// Guns fired for real in the fight sandbox: whose side a bullet is on, how many bullets a
/// MAC10's burst sends, and the tuning of loose weapons and of the hand joint in slow motion.
/// </summary>
public sealed class WeaponsSidesAndTuningTests : FightersTestBase
{
    private const string Chest = "2Quad_NECT (2)_1_top";

    private static FightRig Boot(bool slowMotion = false, bool gravity = false)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = slowMotion }, gravity: gravity);

    private static (MeleeWeapon stick, GunFiring gun) GunInHand(FightRig rig, GameObject holder, string template)
    {
        var hand = WeaponsMeleeTests.Hand(holder);
        var go = WeaponTemplates.Place(template, hand.Transform.Position + new Vector2(0f, -4f))!;
        var stick = go.GetComponent<MeleeWeapon>()!;
        var gun = go.GetComponent<GunFiring>()!;
        rig.Frames(1);
        hand.TryTake(stick.GameObject);
        gun.timeShoot = 100f; // fires only when told
        rig.Frames(2);
        Assert.True(stick.used);
        return (stick, gun);
    }

    /// <summary>Runs frames until the gun sends its next bullet (at most 1.5 s) and returns that bullet: the one at the barrel.</summary>
    private static PistolBullet NextBullet(FightRig rig, BulletPool pool, GunFiring gun, int fired = -1)
    {
        if (fired < 0) fired = gun.bulletsFired;
        Assert.True(rig.Host.RunUntil(() => gun.bulletsFired > fired, 1.5f), "the gun fired");
        var muzzle = gun.posStart!.Position;
        var atBarrel = pool.go.Where(g => g.ActiveSelf && Vector2.Distance(g.Transform.Position, muzzle) < 1.5f).ToList();
        Assert.True(atBarrel.Count == 1, $"one bullet just left the barrel, saw {atBarrel.Count}");
        return atBarrel[0].GetComponent<PistolBullet>()!;
    }

    /// <summary>Sends a bullet the gun fired (its side left as the gun gave it) at a fighter's chest from 3 units to its left.</summary>
    private static BodyPartContact AimAtChest(PistolBullet b, GameObject fighter)
    {
        var chest = FightRig.Part(fighter, Chest);
        var from = chest.Transform.Position + new Vector2(-3f, 0f);
        b.SetOnStart(new Vector3(from.X, from.Y, 0f), new Vector3(1f, 0f, 0f));
        return chest;
    }

    [Theory]
    // who holds the gun -> the bullet strikes the other side and flies through its own
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_fired_by_one_side_hurts_the_other_and_flies_through_its_own(bool playerFires)
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts(bullets: 4);
        rig.Frames(3);
        var shooter = playerFires ? rig.Player : rig.Dummy;
        var target = playerFires ? rig.Dummy : rig.Player;
        var (_, gun) = GunInHand(rig, shooter, WeaponTemplates.Pistol);
        var shooterHealth = FightRig.Health(shooter);
        var targetHealth = FightRig.Health(target);
        Assert.Equal(0, shooterHealth.dame);
        Assert.Equal(0, targetHealth.dame);

        // The first shot goes at its own fighter: through, no damage.
        gun._Shoot();
        var own = NextBullet(rig, pool, gun);
        var ownChest = AimAtChest(own, shooter);
        rig.Seconds(0.2f);
        Assert.Equal(0, shooterHealth.dame);
        Assert.True(own.Transform.Position.X > ownChest.Transform.Position.X + 1f, "flew on past its own fighter's chest");

        // The second goes at the other side: it strikes, is spent, and hurts.
        gun._Shoot();
        var other = NextBullet(rig, pool, gun);
        AimAtChest(other, target);
        Assert.True(rig.Host.RunUntil(() => !other.GameObject.ActiveSelf, 1f), "the bullet is spent on the other side's chest");
        Assert.True(targetHealth.dame >= 1, "the other side took the bullet's damage");
        Assert.Equal(0, shooterHealth.dame);
    }

    [Fact]
    public void One_pull_of_a_MAC10_sends_three_bullets_into_the_target_a_tenth_of_a_second_apart()
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts(bullets: 8);
        rig.Frames(3);
        var (_, mac) = GunInHand(rig, rig.Player, WeaponTemplates.MAC10);
        var dummy = FightRig.Health(rig.Dummy);
        var times = new List<float>();
        int strikes = 0, damage = dummy.dame;
        mac._Shoot();
        // Frame by frame for 1.5 s, well past the burst: each bullet, as it leaves the barrel,
        // is sent at the dummy's chest; every rise of the dummy's damage is one bullet striking.
        for (int frame = 0; frame < 90; frame++)
        {
            int fired = mac.bulletsFired;
            rig.Frames(1);
            if (mac.bulletsFired > fired)
            {
                var muzzle = mac.posStart!.Position;
                var b = pool.go.Single(g => g.ActiveSelf && Vector2.Distance(g.Transform.Position, muzzle) < 1.5f).GetComponent<PistolBullet>()!;
                times.Add(Time.GameTime);
                AimAtChest(b, rig.Dummy);
            }
            if (dummy.dame > damage) { strikes++; damage = dummy.dame; }
        }
        Assert.Equal(3, mac.bulletsFired);
        Assert.Equal(1, mac.sequencesStarted);
        Assert.Equal(3, times.Count);
        Assert.Equal(3, strikes);
        Assert.Equal(0, pool.Flying); // all three spent
        Assert.InRange(times[1] - times[0], 0.09f, 0.12f);
        Assert.InRange(times[2] - times[1], 0.09f, 0.12f);
        Assert.Equal(0, FightRig.Health(rig.Player).dame);
    }

    [Theory]
    // where the loose weapon lies -> its gravity scale (the world pulls up at 12; above the
    // middle line that is turned round), and its speed after half a second: with the body's
    // damping of 1.2, v = 12 / 1.2 * (1 - e^-0.6) = 4.5 toward the middle line
    [InlineData(6f, -1f, -4.5f)]
    [InlineData(-6f, 1f, 4.5f)]
    public void A_loose_weapon_falls_toward_the_middle_line_at_the_worlds_gravity(float y, float scale, float speedAfterHalfSecond)
    {
        var rig = Boot(gravity: true);
        rig.Frames(1);
        Assert.Equal(new Vector2(0f, 12f), Physics2D.Gravity);
        var sword = WeaponsMeleeTests.Weapon(WeaponTemplates.Sword, new Vector2(-15f, y));
        rig.Frames(1);
        sword.rg2d!.Velocity = Vector2.Zero;
        sword.rg2d.AngularVelocity = 0f;
        Assert.False(sword.used);
        Assert.Equal(scale, sword.rg2d.GravityScale);
        rig.Seconds(0.5f);
        Assert.False(sword.used, "nobody picked it up");
        Assert.InRange(sword.rg2d.Velocity.Y, speedAfterHalfSecond - 0.35f, speedAfterHalfSecond + 0.35f);
        Assert.Equal(scale, sword.rg2d.GravityScale);
    }

    [Fact]
    public void While_a_hit_fighter_is_slowed_the_hand_joint_holds_twenty_times_its_full_speed_limit()
    {
        // Slow motion on a hit runs at 0.05 of full speed in steps of 1 ms instead of 20: a knock
        // reads twenty times as strong in such a step, so the joint's limit of 3,000 becomes 60,000.
        var rig = Boot(slowMotion: true);
        rig.Frames(3);
        var hand = WeaponsMeleeTests.Hand(rig.Player);
        var sword = WeaponsMeleeTests.Weapon(WeaponTemplates.Sword, hand.Transform.Position);
        hand.TryTake(sword.GameObject);
        rig.Frames(5);
        Assert.True(sword.used);
        Assert.Equal(3000f, sword.fixedJoint2D!.BreakForce);

        FightRig.Part(rig.Dummy, Chest).changeHealth(5); // the dummy is beaten: slow motion begins
        rig.Frames(3);
        Assert.Equal(0.05f, Time.TimeScale, 4);
        Assert.Equal(0.001f, Time.FixedDeltaTime, 5);
        Assert.True(sword.used);
        Assert.Equal(60000f, sword.fixedJoint2D.BreakForce, 0);

        // Full speed again: back to 3,000.
        Assert.True(rig.Host.RunUntil(() => Time.TimeScale == 1f, 3f));
        rig.Frames(2);
        Assert.Equal(3000f, sword.fixedJoint2D.BreakForce);
    }
}
