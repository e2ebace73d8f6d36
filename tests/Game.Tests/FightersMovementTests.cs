/*
 * Checks how a fighter's movement component reacts to virtual input axes, direct push calls and
 * moved positions, by reading its public state after a set number of frames or seconds. Each test
 * boots the sandbox through the local Boot helper, lets a few frames pass so the components have
 * run, then sets an axis, calls a push or moves the root, and steps again before asserting. Axis
 * values stay set until changed, so tests that steer twice must overwrite the earlier value; the
 * base class zeroes them after each test. World gravity is off unless asked for, so movement comes
 * from steering, pushes and joints.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>The fighter's movement under scripted steering: turning, the speed ramp, pushes and locks, gravity sides.</summary>
public sealed class FightersMovementTests : FightersTestBase
{
    /// <summary>
    /// The before callback runs once the scene and both fighters exist but ahead of the first
    /// frame, so it can change session flags or add objects that components read when they first
    /// update.
    /// </summary>
    private static FightRig Boot(bool gravity = false, Action? before = null)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity, before);

    [Fact]
    public void The_drivers_copy_their_own_axes_and_never_steer_each_other()
    {
        GameObject? two = null;
        var rig = Boot(before: () => two = Templates.Instantiate(FighterTemplates.Player2, new Vector2(10f, 6f)));
        rig.Frames(2);
        var m1 = FightRig.Movement(rig.Player);
        var m2 = FightRig.Movement(two!);
        Assert.Equal(0f, m1.h);
        Assert.Equal(0f, m1.v);

        Input.SetVirtualAxis(Input.Horizontal, -1f);
        Input.SetVirtualAxis(Input.Vertical, 0.5f);
        rig.Frames(1);
        Assert.Equal(-1f, m1.h);
        Assert.Equal(0.5f, m1.v);
        Assert.Equal(0f, m2.h);
        Assert.Equal(0f, m2.v);

        // Player one's axes go back to zero before player two's are set, so a non-zero m1.h
        // afterwards could only have leaked from the second pair.
        Input.SetVirtualAxis(Input.Horizontal, 0f);
        Input.SetVirtualAxis(Input.Vertical, 0f);
        Input.SetVirtualAxis(Input.Horizontal2, 0.25f);
        Input.SetVirtualAxis(Input.Vertical2, -1f);
        rig.Frames(1);
        Assert.Equal(0.25f, m2.h);
        Assert.Equal(-1f, m2.v);
        Assert.Equal(0f, m1.h);
        Assert.Same(GameSession.Current.PlayerTwoSteering, two!.GetComponent<PlayerTwoSteering>());
        Assert.Same(GameSession.Current.PlayerOneSteering, rig.Player.GetComponent<PlayerOneSteering>());
    }

    /// <summary>
    /// The percentage is (capacity - damage) / capacity: 25 of 40 is 62.5 and gives 62, not 63.
    /// Damage beyond capacity is not clamped to zero, so 12 against 10 gives -20.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 100)]
    [InlineData(10, 10, 0)]
    [InlineData(40, 15, 62)]
    [InlineData(10, 12, -20)]
    public void Health_left_in_per_cent_is_truncated(int capacity, int damage, int expected)
    {
        var rig = Boot();
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        hp.health = capacity;
        hp.dame = damage;
        Assert.Equal(expected, GameSession.Current.PlayerOneSteering!.perHealthLeft());
    }

    [Fact]
    public void No_steering_leaves_the_driven_part_alone_but_the_speed_ramp_still_grows()
    {
        // a slow game speed, so that the ramp is still far from full once the fighter has settled
        var rig = Boot(before: () => GameSession.Current.MatchFlags.speedVelocity = 0.05f);
        rig.Frames(90);
        var m = FightRig.Movement(rig.Player);
        var rb = m.rigi2d!;
        // The exact ramp values below hold only while the ramp is under its ceiling; 95 frames at
        // 0.05 reach 4.75, which must stay below moveSpeed.
        Assert.True(0.05f * 95 < m.moveSpeed, $"the ramp fills at {m.moveSpeed}");
        Assert.Equal(0.05f * 90, m.speedTemp, 3);
        float rot = rb.Rotation;
        var vel = rb.Velocity;
        rig.Frames(5);
        // Over five unsteered frames the part may turn by half a degree and change speed by 0.05
        // at most, while speedTemp goes on from 4.5 to 4.75.
        Assert.InRange(MathF.Abs(rb.Rotation - rot), 0f, 0.5f);
        Assert.InRange((rb.Velocity - vel).Length(), 0f, 0.05f);
        Assert.Equal(0.05f * 95, m.speedTemp, 3);
    }

    [Fact]
    public void The_speed_ramp_counts_frames_and_falls_back_to_a_tenth_when_the_game_speed_is_zero()
    {
        var rig = Boot(before: () => GameSession.Current.MatchFlags.speedVelocity = 0f);
        rig.Frames(1);
        var m = FightRig.Movement(rig.Player);
        // One frame is enough for the component to take its step size from the session flag, and a
        // flag of zero becomes 0.1 instead of stopping the ramp.
        Assert.Equal(0.1f, m.speedVelocity);
        float s0 = m.speedTemp;
        rig.Frames(3);
        // Measured from s0, so the result does not depend on how many increments the first frame
        // made: three frames add 3 x 0.1.
        Assert.Equal(s0 + 0.3f, m.speedTemp, 4);
    }

    [Fact]
    public void Steering_left_turns_the_driven_part_at_180_degrees_a_second_and_right_not_at_all()
    {
        var rig = Boot();
        rig.Frames(5);
        var m = FightRig.Movement(rig.Player);
        var rb = m.rigi2d!;
        // hold the velocity drive out of the way: only the turning is measured
        m.inranger = true;

        // jointed: the body hanging from the head resists, but a left stick turns it counter-clockwise
        Input.SetVirtualAxis(Input.Horizontal, -1f);
        // The axis needs a frame to reach the movement and a physics step to act, so the starting
        // angle is read only after two frames.
        rig.Frames(2);
        float r0 = rb.Rotation;
        rig.Frames(30);
        Assert.True(rb.Rotation - r0 > 5f, $"turned {rb.Rotation - r0}");

        // with the joints off the driven part turns at the steered rate: 180 degrees a second of game
        // time, asked once a frame and carried out by the physics steps that follow (50 a second)
        foreach (var j in FightRig.Health(rig.Player).fixedJoint2D) j.Enabled = false;
        foreach (var j in FightRig.Health(rig.Player).hingeJoint2D) j.Enabled = false;
        // Spin left over from the jointed phase would go on turning the freed part and spoil the
        // check that steering right turns nothing.
        rb.AngularVelocity = 0f;
        Input.SetVirtualAxis(Input.Horizontal, 1f);
        rig.Frames(2);
        Assert.Equal(0f, m.angleTemp);
        r0 = rb.Rotation;
        rig.Frames(30);
        Assert.InRange(MathF.Abs(rb.Rotation - r0), 0f, 0.5f);

        Input.SetVirtualAxis(Input.Horizontal, -1f);
        rig.Frames(2);
        Assert.Equal(180f, m.angleTemp, 3);
        r0 = rb.Rotation;
        float t0 = Time.GameTime;
        rig.Frames(60);
        float turned = rb.Rotation - r0;
        float asked = 180f * (Time.GameTime - t0);
        // Sixty frames are about one second, so asked is near 180 degrees. If each of the 50 steps
        // carries out just one frame's 3 degrees, the part turns 150; with the margins, about 142
        // to 184 passes.
        Assert.InRange(turned, asked * 50f / 60f * 0.95f, asked * 1.02f);
    }

    [Fact]
    public void Steering_drives_the_fighter_in_the_steered_direction()
    {
        var rig = Boot();
        rig.Frames(5);
        // the steering pulls the driven part (the player's right shin); the rest of the figure trails it
        var driven = FightRig.Movement(rig.Player).rigi2d!.Transform;
        var start = driven.Position;
        Input.SetVirtualAxis(Input.Horizontal, 1f);
        Input.SetVirtualAxis(Input.Vertical, 0f);
        rig.Frames(30);
        var moved = driven.Position - start;
        Assert.True(moved.X > 3f, $"moved {moved}");
    }

    [Fact]
    public void A_second_push_within_the_cool_down_neither_pushes_nor_counts_nor_extends_the_lock()
    {
        var rig = Boot();
        rig.Frames(5);
        var m = FightRig.Movement(rig.Player);
        float lockTime = m.timeLockControl;
        float t0 = Time.GameTime;
        // The first push takes the lock (isAdded), starts the cool-down (delayAddForce), counts
        // one and sets the speed ramp back to zero, all within the call.
        m.add_force(new Vector2(1f, 0f));
        Assert.True(m.isAdded);
        Assert.True(m.delayAddForce);
        Assert.Equal(1, m.countAdd);
        Assert.Equal(0f, m.speedTemp);
        // 0.1 s is inside the 0.2 s cool-down, so the opposite push that follows has to be
        // ignored.
        rig.Host.RunSeconds(0.1f);
        m.add_force(new Vector2(-1f, 0f));
        Assert.Equal(1, m.countAdd);

        // the lock ends one period after the first push
        rig.Host.RunUntil(() => !m.isAdded, 2f);
        // Time is taken from the first push; had the refused one restarted or extended the lock,
        // it would end past the 0.05 s margin.
        Assert.InRange(Time.GameTime - t0, lockTime, lockTime + 0.05f);
        Assert.Equal(0, m.countAdd);
        Assert.Equal(0, m.countAddLate);
    }

    [Fact]
    public void Pushes_after_the_cool_down_extend_the_lock_by_exactly_one_more_period()
    {
        var rig = Boot();
        rig.Frames(5);
        var m = FightRig.Movement(rig.Player);
        // A one second lock leaves room for four more pushes at roughly 0.2, 0.4, 0.6 and 0.8 s,
        // all before the first period runs out.
        m.timeLockControl = 1f;
        float t0 = Time.GameTime;
        m.add_force(new Vector2(1f, 0f));
        // four more pushes, each after the 0.2 s cool-down, all inside the first period
        for (int i = 0; i < 4; i++)
        {
            rig.Host.RunUntil(() => !m.delayAddForce, 1f);
            m.add_force(new Vector2(0f, i % 2 == 0 ? 1f : -1f));
        }
        Assert.True(Time.GameTime - t0 < 1f, "the pushes land inside the first period");
        Assert.Equal(5, m.countAdd);

        rig.Host.RunUntil(() => !m.isAdded, 5f);
        // Five counted pushes give two periods, not five: however many land during the first
        // period, they buy a single extension.
        Assert.InRange(Time.GameTime - t0, 2f, 2.05f);
    }

    [Fact]
    public void While_locked_the_steering_has_no_effect_and_pushes_still_count()
    {
        var rig = Boot();
        rig.Frames(5);
        var m = FightRig.Movement(rig.Player);
        // A push with no direction still takes the lock, so the lock can be tested without a shove
        // in any direction.
        m.add_force(Vector2.Zero);
        Assert.True(m.isAdded);
        Input.SetVirtualAxis(Input.Horizontal, -1f);
        float ramp = m.speedTemp;
        rig.Frames(5);
        // The ramp stands still during the lock although h below still follows the stick: the axes
        // are copied, but not acted on.
        Assert.Equal(ramp, m.speedTemp);
        Assert.Equal(-1f, m.h);
    }

    [Fact]
    public void Gravity_turns_round_at_height_zero_and_the_driven_part_gets_twice_as_much()
    {
        // World gravity is zero here, yet the gravity scales are still written, and those are what
        // the test reads.
        var rig = Boot();
        rig.Frames(3);
        var m = FightRig.Movement(rig.Player);
        Assert.False(m.isUp);
        Assert.Equal(2f, m.rigi2d!.GravityScale);
        var thigh = FightRig.Part(rig.Player, "3Quad_Leg_Left").rg2d!;
        Assert.Equal(1f, thigh.GravityScale);

        // time stands still so the physics leaves the heights exactly where they are put; the
        // fighter is placed so that its driven part (the shin, below the head) is at each height
        Time.TimeScale = 0f;
        // Only the root is moved, so its height above the shin is added to each target: a root at
        // 3 + below puts the shin at 3.
        float below = rig.Player.Transform.Position.Y - m.rigi2d.Transform.Position.Y;
        rig.Player.Transform.Position = new Vector2(-7f, 0f + below);
        rig.Frames(2);
        Assert.False(m.isUp);
        Assert.Equal(2f, m.rigi2d.GravityScale);

        rig.Player.Transform.Position = new Vector2(-7f, 3f + below);
        rig.Frames(1);
        Assert.True(m.isUp);
        Assert.Equal(-2f, m.rigi2d.GravityScale);
        Assert.Equal(-1f, thigh.GravityScale);

        // At exactly zero the fighter keeps the side it came from: down stayed down above, and up
        // stays up here. Only a height past zero, such as -0.5 below, flips it.
        rig.Player.Transform.Position = new Vector2(-7f, 0f + below);
        rig.Frames(2);
        Assert.True(m.isUp);
        Assert.Equal(-2f, m.rigi2d.GravityScale);

        rig.Player.Transform.Position = new Vector2(-7f, -0.5f + below);
        rig.Frames(1);
        Assert.False(m.isUp);
        Assert.Equal(2f, m.rigi2d.GravityScale);
        Assert.Equal(1f, thigh.GravityScale);
    }

    [Fact]
    public void In_boxer_mode_the_push_power_is_200_higher()
    {
        // The controller appears after the parts have read their power but before the movement's
        // first update, so only the movement gets the extra 200: 100 + 200 = 300.
        var rig = Boot(before: () => new GameObject("Level").AddComponent(new LevelController { modeBoxer = true }));
        rig.Frames(2);
        // the player's scene power is 100
        Assert.Equal(300f, FightRig.Movement(rig.Player).power);
        // the parts were set up before the level controller existed in this test: scene value
        Assert.Equal(100f, FightRig.Part(rig.Player, "HeadPlayer").power);
    }

    [Fact]
    public void A_half_push_has_its_own_cool_down_and_takes_no_control_away()
    {
        var rig = Boot();
        rig.Frames(3);
        var m = FightRig.Movement(rig.Dummy);
        m.add_force_FixAI(new Vector2(1f, 0f));
        Assert.True(m.addForceFixAI);
        Assert.False(m.isAdded);
        Assert.False(m.delayAddForce);
        Assert.Equal(0, m.countAdd);
        // The checks at 0.45 s and then 0.55 s bracket the end of the half push's cool-down, at
        // about half a second.
        rig.Host.RunSeconds(0.45f);
        Assert.True(m.addForceFixAI);
        rig.Host.RunSeconds(0.1f);
        Assert.False(m.addForceFixAI);
    }
}
