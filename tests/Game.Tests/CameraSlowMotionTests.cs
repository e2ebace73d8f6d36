/*
 * Checks how hits and deaths slow the game, how the physics step keeps pace, and how the camera's
 * size changes on opening, pause, slow-down and zoom-out. Lengths are measured on the real clock,
 * because the game's own clock is what is being slowed. Events are fed straight to f.Slow and
 * frames are then run one by one, so limits allow for effects that land on a frame boundary. The
 * zoom tests set sizes, speeds and lookedPlayer by hand to get steps that can be worked out.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class CameraSlowMotionTests
{
    /// <summary>
    /// One frame in seconds, used as the slack in the time and size limits.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static FightScene Playing() => FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();

    /// <summary>Hits at the given real-time offsets; returns how long the game stayed slowed after the first one.</summary>
    private static float SlowDuration(FightScene f, float[] hitsAt, bool deathAtFirst = false)
    {
        float t0 = f.RealNow;
        int next = 0;
        float lastSlow = t0;
        // Runs for five real seconds, well past the longest slow-down expected, so a late one
        // would be noticed.
        while (f.RealNow - t0 < 5f)
        {
            // Hands over every hit that is due before running the frame. The small tolerance keeps
            // rounding in the clock from delaying a hit by a frame.
            while (next < hitsAt.Length && f.RealNow - t0 >= hitsAt[next] - 1e-4f)
            {
                f.Slow._SlowOnHit();
                if (deathAtFirst && next == 0) f.Slow._slowOnDeath();
                next++;
            }
            f.Frames(1);
            // Remembers the latest slowed frame, so a gap at normal speed between two slow-downs
            // is included in the result.
            if (Time.TimeScale == 0.05f) lastSlow = f.RealNow; // the slow-down's speed
        }
        return lastSlow - t0;
    }

    /// <summary>
    /// Time is cut into periods of 0.2 s, and a hit during one adds one more after it. Hits at 0
    /// and 0.1 last to 0.4; a third at 0.3 falls in the second period and extends it to 0.6. Three
    /// extra hits within the first period still add only one, hence 0.4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 0.2f)]
    [InlineData(new[] { 0f, 0.1f }, 0.4f)]
    [InlineData(new[] { 0f, 0.1f, 0.3f }, 0.6f)]
    [InlineData(new[] { 0f, 0.05f, 0.1f, 0.15f }, 0.4f)]
    public void A_hit_slows_the_game_until_a_quiet_fifth_of_a_second(float[] hits, float expected)
    {
        var f = Playing();
        Assert.Equal(1f, Time.TimeScale);
        float slowed = SlowDuration(f, hits);
        // Each period ends at the first frame at or after its end, so every period may add a frame.
        float periods = MathF.Round(expected / 0.2f);
        Assert.InRange(slowed, expected - 0.001f, expected + (periods + 1) * Frame);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Slow.slowOnHit);
        Assert.Equal(0, f.Slow.countSlowOnHit);
    }

    [Fact]
    public void A_hit_after_the_slow_down_ended_starts_a_new_one()
    {
        var f = Playing();
        // The first slow-down ends at 0.2, so the hit at 0.25 opens its own period, which ends at
        // 0.45.
        float slowed = SlowDuration(f, new[] { 0f, 0.25f });
        Assert.InRange(slowed, 0.45f - 0.001f, 0.45f + 2 * Frame);
    }

    [Fact]
    public void A_death_gives_eight_tenths_of_a_second_starting_at_one_hundredth()
    {
        var f = Playing();
        f.Slow._SlowOnHit();
        f.Slow._slowOnDeath();
        // The death sets this speed at once, before a frame has run; the next frame raises it to
        // the usual 0.05.
        Assert.Equal(0.01f, Time.TimeScale);
        f.Frames(1);
        Assert.Equal(0.05f, Time.TimeScale);
        // One frame has already run since the death, so it is added to what is measured from here.
        float slowed = SlowDuration(f, Array.Empty<float>()) + Frame;
        Assert.InRange(slowed, 0.8f - 0.001f, 0.8f + 2 * Frame);

        var g = Playing();
        float withHits = SlowDuration(g, new[] { 0f, 0.7f }, deathAtFirst: true);
        // The hit at 0.7 s is seen when the 0.8 s period ends, which then waits one more quiet 0.2 s.
        Assert.InRange(withHits, 1.0f - 0.001f, 1.0f + 3 * Frame);
    }

    [Fact]
    public void The_physics_step_follows_the_time_scale()
    {
        var f = Playing();
        f.Frames(1);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        f.Slow._SlowOnHit();
        f.Frames(1);
        // 0.02 × 0.05 = 0.001: the step shrinks with the time scale, so physics is stepped as
        // often per real second as at full speed.
        Assert.Equal(0.001f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Nothing_changes_the_time_scale_before_play_or_while_paused()
    {
        // StartPlay is left out on purpose: camstart stays true and time stands still, so the hit
        // has no speed to change.
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Run(0.5f);
        Assert.True(f.Slow.camstart);
        Assert.Equal(0f, Time.TimeScale);
        f.Slow._SlowOnHit();
        f.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Pause_sets_camera_size_14_and_resume_the_normal_time_scale_even_during_a_slow_down()
    {
        var f = Playing();
        // The normal speed that resuming should return to, set by hand so that the check does not
        // rest on a default.
        f.Slow.timeScale = 1f;
        f.Slow._SlowOnHit();
        f.Frames(2);
        Assert.Equal(0.05f, Time.TimeScale);
        f.Gui.click_Pause();
        Assert.Equal(14f, f.Cam!.OrthographicSize);
        Assert.Equal(0f, Time.TimeScale);
        f.Run(1f); // the slow-down ends on time while paused
        Assert.False(f.Slow.slowOnHit);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(14f, f.Cam.OrthographicSize);
        f.Gui.click_UnPause();
        // Checked before a frame runs and again after one: the slow-down's 0.05 must not come
        // back.
        Assert.Equal(1f, Time.TimeScale);
        f.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_opening_zoom_in_goes_from_16_down_to_the_normal_size()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        Assert.Equal(16f, f.Cam!.OrthographicSize);
        f.Slow.ortgSizeNormal = 15f;
        f.Slow.smooth = 0.01f;
        f.Slow.startCamZoom();
        Assert.True(f.RunUntil(() => f.Cam.OrthographicSize <= 15f, 5f));
        Assert.InRange(f.Cam.OrthographicSize, 15f - 0.02f, 15f);
        // Half a second more shows that the zoom has stopped; otherwise 30 further steps of 0.02
        // would take it about 0.6 lower.
        f.Run(0.5f);
        Assert.InRange(f.Cam.OrthographicSize, 15f - 0.02f, 15f);
    }

    [Fact]
    public void The_opening_zoom_in_steps_two_hundredths_at_a_time_and_stops_at_the_first_size_not_above_normal()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        Assert.Equal(16f, f.Cam!.OrthographicSize);
        f.Slow.ortgSizeNormal = 15.5f;
        f.Slow.smooth = 0.01f; // shorter than a frame: one step each frame
        f.Slow.startCamZoom();
        var sizes = new List<float> { 16f };
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            float size = f.Cam.OrthographicSize;
            Assert.True(size <= sizes[^1], $"the size grew from {sizes[^1]} to {size}");
            // Keeps only changes, so the list holds the start size and one entry per step, and
            // frames after the stop add nothing.
            if (size != sizes[^1]) sizes.Add(size);
        }
        Assert.Equal(15.98f, sizes[1], 4);
        for (int i = 1; i < sizes.Count; i++) Assert.Equal(0.02f, sizes[i - 1] - sizes[i], 4);
        // 0.5 in steps of 0.02: 25 steps, give or take the last one that float sums may call for
        Assert.InRange(sizes.Count - 1, 25, 26);
        // The last size is the first one at or below the normal size: the one before it was still
        // above.
        Assert.True(sizes[^1] <= 15.5f && sizes[^2] > 15.5f, $"stopped at {sizes[^1]} after {sizes[^2]}");
    }

    [Fact]
    public void During_a_slow_down_in_view_the_camera_closes_in_by_a_tenth_per_frame_down_to_the_minimum()
    {
        var f = Playing();
        f.Slow.ortgSizeMin = 15f;
        f.Cam!.OrthographicSize = 15.55f;
        f.Slow.lookedPlayer = true;
        // Lengthens the slow-down to a second, so that it surely lasts through the eleven frames
        // run here.
        f.Slow.realtimeCDOnHit = 1f;
        f.Slow._SlowOnHit();
        f.Frames(1);
        Assert.Equal(15.45f, f.Cam.OrthographicSize, 4);
        f.Frames(10);
        // The size falls by 0.1 a frame through 15.05 to 14.95 and stays there: a step is taken
        // while it is still above 15, so it may end up to one step below the minimum.
        Assert.Equal(14.95f, f.Cam.OrthographicSize, 4);
    }

    [Fact]
    public void Out_of_view_the_camera_zooms_out_after_a_quarter_second_up_to_the_maximum()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        // The edited maximum gets 2 added once, before the first frame.
        f.Slow.ortgSizeMax = 15f;
        f.StartPlay();
        Assert.Equal(17f, f.Slow.ortgSizeMax);
        f.Slow.speedZoomOut = 6f;
        f.Cam!.OrthographicSize = 14f;
        f.Slow.lookedPlayer = false;
        // Still inside the quarter-second wait, so the size must not have moved.
        f.Run(0.2f);
        Assert.Equal(14f, f.Cam.OrthographicSize);
        f.Run(0.5f);
        Assert.True(f.Cam.OrthographicSize > 14.5f);
        f.Run(2f);
        // At 6 units per second a frame adds 0.1, so the last step may pass the maximum by that
        // much.
        Assert.InRange(f.Cam.OrthographicSize, 17f, 17f + 6f * Frame);
    }
}
