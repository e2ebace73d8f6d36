/*
 * Checks how EnemyMovement turns the player's position into the steering values h and v of
 * FighterMovement. Each test boots a FightScene with one enemy, steps single frames, and moves the
 * enemy or sets flags by hand in between. Steering uses the range found in the frame before, so a
 * new position needs one frame to update inRanger and a second to show in h and v. The dodge test
 * follows the phases in real time instead of counting frames.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class OpponentsEnemyMovementTests
{
    /// <summary>
    /// The player stands at the origin by default, so enemyAt is also the enemy's offset from the
    /// player and its length is the distance.
    /// </summary>
    private static FightScene OneEnemy(Vector2 enemyAt, float range = 3f, bool boxer = false)
        => FightScene.Boot(new FightSetup { Enemies = new[] { enemyAt }, RangeAttack = range, Boxer = boxer, WithCamera = false });

    [Fact]
    public void Set_up_finds_the_player_the_centre_point_and_the_boxer_flag()
    {
        var f = OneEnemy(new Vector2(10, 0));
        f.Frames(1);
        var b = f.Brains[0];
        Assert.True(b.callStart);
        Assert.Same(f.PlayerHealth, b.targetMovement);
        Assert.Same(f.Player.Transform.Find("FollowPoint"), b.transPlayer);
        Assert.Same(f.Enemies[0].Transform.Find("CenterPoint"), b.pointCenter);

        var boxer = OneEnemy(new Vector2(10, 0), boxer: true);
        boxer.Frames(1);
        Assert.True(boxer.Brains[0].modeBoxer);
        // In boxer levels the enemy follows the player's root transform, not the FollowPoint child
        // used elsewhere.
        Assert.Same(boxer.Player.Transform, boxer.Brains[0].transPlayer);
    }

    [Fact]
    public void Starts_by_steering_away_then_approaches_until_in_range_then_backs_off()
    {
        var f = OneEnemy(new Vector2(10, 0));
        var m = f.Enemies[0].GetComponent<FighterMovement>()!;
        f.Frames(1);
        // Created "in range": the first frame steers away from the player.
        Assert.Equal((1f, 0f), (m.h, m.v));
        // The distance is measured after the steering in the same frame, so inRanger turns false
        // here and the approach begins one frame later.
        Assert.Equal(10f, f.Brains[0].distance, 4);
        Assert.False(f.Brains[0].inRanger);
        f.Frames(1);
        Assert.Equal((-1f, 0f), (m.h, m.v));

        // Exactly at the attack range counts as in range.
        f.Enemies[0].Transform.Position = new Vector2(3, 0);
        f.Frames(1);
        Assert.True(f.Brains[0].inRanger);
        f.Frames(1);
        Assert.Equal((1f, 0f), (m.h, m.v));
    }

    [Fact]
    public void A_dead_player_freezes_the_last_steering()
    {
        var f = OneEnemy(new Vector2(0, 10));
        var m = f.Enemies[0].GetComponent<FighterMovement>()!;
        f.Frames(2);
        Assert.Equal((0f, -1f), (m.h, m.v));
        f.PlayerHealth.deathed = true;
        // From this spot a living player would draw the enemy to the right, (1, 0); keeping (0,
        // -1) proves that the steering was not worked out again.
        f.Enemies[0].Transform.Position = new Vector2(-10, 0);
        f.Frames(3);
        Assert.Equal((0f, -1f), (m.h, m.v));
    }

    /// <summary>
    /// Columns are the direction to the player, then the expected steering. The component with the
    /// smaller absolute value changes sign: for (0.6, -0.8) that is 0.6, giving (-0.6, -0.8). On a
    /// tie the vertical one flips, as the third case shows.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -0.8f, -0.6f, -0.8f)]
    [InlineData(0.8f, 0.6f, 0.8f, -0.6f)]
    [InlineData(0.70710678f, 0.70710678f, 0.70710678f, -0.70710678f)]
    public void The_side_step_flips_the_smaller_component(float dx, float dy, float h, float v)
    {
        // The player's follow point sits at the origin; put the enemy so that the direction towards it is (dx, dy).
        var f = OneEnemy(new Vector2(-dx * 5, -dy * 5));
        f.Frames(1);
        var b = f.Brains[0];
        // Setting the flags by hand jumps straight to the side-step phase, skipping the timed
        // retreat. It follows one frame, so the set-up has already run.
        b.switchDirec = true;
        b.move90 = true;
        b.moveBackward = false;
        f.Frames(1);
        var m = f.Enemies[0].GetComponent<FighterMovement>()!;
        Assert.Equal(h, m.h, 4);
        Assert.Equal(v, m.v, 4);
    }

    [Fact]
    public void A_dodge_backs_off_half_a_second_side_steps_one_second_and_cools_down_four()
    {
        var f = OneEnemy(new Vector2(10, 0));
        f.Frames(2);
        var b = f.Brains[0];
        var m = f.Enemies[0].GetComponent<FighterMovement>()!;
        float t0 = f.RealNow;
        b.switchDirection();
        Assert.True(b.switchDirec && b.moveBackward && !b.move90 && b.blockSwitch);
        f.Frames(1);
        Assert.Equal((1f, 0f), (m.h, m.v)); // steering away from the player at (0, 0)

        f.RunUntil(() => b.move90, 2f);
        // The upper bound allows two frames at 60 per second, since a phase can end only on a
        // frame.
        Assert.InRange(f.RealNow - t0, 0.5f - 0.001f, 0.5f + 2f / 60f);
        Assert.False(b.moveBackward);

        // A push one second after the first one starts nothing new.
        f.RunUntil(() => f.RealNow - t0 >= 1f, 2f);
        // blockSwitch is still set, so this call must neither restart the dodge nor lengthen it:
        // the end stays at 0.5 + 1 = 1.5 seconds.
        b.switchDirection();
        f.RunUntil(() => !b.switchDirec, 2f);
        Assert.InRange(f.RealNow - t0, 1.5f - 0.001f, 1.5f + 2f / 60f);
        Assert.True(b.blockSwitch);

        f.RunUntil(() => !b.blockSwitch, 5f);
        // The four seconds of cool-down count from the end of the side step: 1.5 + 4 = 5.5.
        Assert.InRange(f.RealNow - t0, 5.5f - 0.001f, 5.5f + 2f / 60f);

        // A push 5.6 s after the first one starts the next dodge.
        f.RunUntil(() => f.RealNow - t0 >= 5.6f, 1f);
        b.switchDirection();
        Assert.True(b.switchDirec && b.moveBackward);
    }

    [Fact]
    public void In_boxer_levels_an_enemy_in_range_dodges_and_reports_the_range()
    {
        var f = OneEnemy(new Vector2(10, 0), boxer: true);
        var m = f.Enemies[0].GetComponent<FighterMovement>()!;
        f.Frames(1);
        // Starts "in range": the first frame starts a dodge.
        Assert.True(f.Brains[0].switchDirec);
        Assert.False(m.inranger);
        // Two units is inside the default range of 3, and FighterMovement learns of it within the
        // same frame.
        f.Enemies[0].Transform.Position = new Vector2(2, 0);
        f.Frames(1);
        Assert.True(m.inranger);
    }
}
