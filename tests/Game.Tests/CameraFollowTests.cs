/*
 * Checks where the camera aims and how it gets there: it glides while styleA is true and otherwise
 * sits exactly on the target. The scenes are built with no attack range, and most tests switch the
 * enemy brains off, so that the fighters stay where they are put and the averages can be worked
 * out by hand. Tests of hard follow or of a newly armed glide first run three seconds, because
 * play opens with a glide of its own.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class CameraFollowTests
{
    private static FightScene Fight(Vector2 player, Vector2[] enemies, Vector2 cameraAt = default)
        => FightScene.Boot(new FightSetup { Player = player, Enemies = enemies, CameraAt = cameraAt, RangeAttack = 0f });

    /// <summary>
    /// Called before the frames that are measured; an enemy that walked would move the average.
    /// </summary>
    private static void Freeze(FightScene f)
    {
        foreach (var b in f.Brains) b.Enabled = false;
    }

    [Theory]
    [InlineData(0f, 0f, new[] { 10f, 0f }, 5f, 0f)]
    [InlineData(0f, 0f, new[] { 10f, 0f, -4f, 6f }, 2f, 2f)]
    [InlineData(3f, -3f, new float[0], 3f, -3f)]
    public void The_target_is_the_average_of_the_player_and_the_live_enemies(float px, float py, float[] enemyXY, float tx, float ty)
    {
        // The enemies come as a flat list of x and y, since attribute arguments cannot hold
        // vectors. {10, 0, -4, 6} means (10, 0) and (-4, 6), which with a player at the origin
        // average to (2, 2).
        var enemies = new Vector2[enemyXY.Length / 2];
        for (int i = 0; i < enemies.Length; i++) enemies[i] = new Vector2(enemyXY[2 * i], enemyXY[2 * i + 1]);
        var f = Fight(new Vector2(px, py), enemies).StartPlay();
        Freeze(f);
        f.Frames(1);
        var c = f.CamScript!;
        Assert.Equal(tx, c.target.X, 4);
        Assert.Equal(ty, c.target.Y, 4);
        Assert.Equal(-10f, c.target.Z);
        // The player is counted as well, so with no enemies the count is 1 and the target is the
        // player.
        Assert.Equal(enemies.Length + 1, c.countIndex);
    }

    [Fact]
    public void A_dead_enemy_leaves_the_average_and_arms_a_glide()
    {
        var f = Fight(Vector2.Zero, new[] { new Vector2(10, 0), new Vector2(-4, 0) }).StartPlay();
        Freeze(f);
        f.Run(3f);
        var c = f.CamScript!;
        Assert.False(c.styleA); // the opening glide is over: hard follow
        Assert.Equal(2f, c.target.X, 4);
        // The camera tracks each enemy's CenterPoint child, so that transform is passed, not the
        // enemy's own. The average goes from (0 + 10 - 4) / 3 = 2 to (0 + 10) / 2 = 5.
        c._RemoveTarger(f.Enemies[1].Transform.Find("CenterPoint"));
        f.Frames(1);
        Assert.Equal(5f, c.target.X, 4);
        Assert.True(c.styleA);
        // The slot is emptied, not removed, so the other enemies keep their index.
        Assert.Null(c.enemiesTrans[1]);
        Assert.NotNull(c.enemiesTrans[0]);
    }

    [Fact]
    public void A_glide_closes_five_per_cent_a_frame_and_ends_at_the_next_half_second_check()
    {
        var f = Fight(new Vector2(-10, 0), Array.Empty<Vector2>(), cameraAt: Vector2.Zero);
        f.Run(0.5f);
        Assert.Equal(Vector2.Zero, f.Cam!.Transform.Position); // the camera stands still before play
        // Play is started by hand here, so that the glide's very first frame can be counted.
        f.Slow.camstart = false;
        f.Gui.offReady();
        var c = f.CamScript!;
        Assert.True(c.styleA);
        float start = f.RealNow;
        f.Frames(1);
        Assert.Equal(-0.5f, f.Cam.Transform.Position.X, 4);
        // 103 frames in all leave 10 × 0.95^103, about 0.051, still outside the 0.05 limit; one
        // more leaves about 0.048.
        f.Frames(102);
        Assert.False(c.contact);
        f.Frames(1); // 104 frames: within 0.05 of the target
        Assert.True(c.contact);
        // Contact alone does not end the glide; the next half-second check does.
        Assert.True(c.styleA);
        Assert.True(f.RunUntil(() => !c.styleA, 1f));
        float glide = f.RealNow - start;
        // 104 frames = 1.73 s: the fourth half-second check ends it (each check lands on a frame, so a few frames later).
        Assert.InRange(glide, 2f - 0.001f, 2f + 6f / 60f);
        f.Player.Transform.Position = new Vector2(-20, 3);
        f.Frames(1);
        Assert.Equal(new Vector2(-20, 3), f.Cam.Transform.Position); // hard follow
    }

    [Fact]
    public void The_camera_stands_still_while_paused()
    {
        var f = Fight(Vector2.Zero, new[] { new Vector2(10, 0) }).StartPlay();
        Freeze(f);
        f.Run(1f);
        var before = f.Cam!.Transform.Position;
        f.Gui.click_Pause();
        // Moves the target during the pause, so a camera that still followed would be caught.
        f.Player.Transform.Position = new Vector2(-30, 10);
        f.Run(1f);
        Assert.Equal(before, f.Cam.Transform.Position);
        f.Gui.click_UnPause();
        f.Frames(1);
        Assert.NotEqual(before, f.Cam.Transform.Position);
    }

    [Fact]
    public void New_enemies_are_tracked_from_the_next_frame_up_to_the_given_count()
    {
        var f = Fight(Vector2.Zero, new[] { new Vector2(10, 0) }).StartPlay();
        Freeze(f);
        f.Run(3f);
        var c = f.CamScript!;
        var points = new Transform?[4];
        // Points at x = 3, 6, 9 and 12, one more than the count passed below, so the last must be
        // ignored.
        for (int i = 0; i < points.Length; i++) points[i] = new GameObject("CenterPoint", new Vector2(i * 3 + 3, 0)).Transform;
        c.addNewEnemies(3, points);
        Assert.True(c.styleA);
        // The call leaves the old array in place. The next frame swaps it, and the frame after
        // that aims by it.
        Assert.Single(c.enemiesTrans);
        f.Frames(1);
        Assert.Equal(3, c.enemiesTrans.Length);
        f.Frames(1);
        // The player at 0 and the three new points give 4.5; the earlier enemy at 10 is no longer
        // part of the average.
        Assert.Equal((3f + 6f + 9f) / 4f, c.target.X, 4);
    }

    [Fact]
    public void The_players_revive_arms_a_glide_without_restarting_a_running_one()
    {
        var f = Fight(Vector2.Zero, new[] { new Vector2(10, 0) }).StartPlay();
        Freeze(f);
        f.Run(3f);
        var c = f.CamScript!;
        Assert.False(c.styleA);
        c.slowCam();
        Assert.True(c.styleA);
        Assert.False(c.blockStyleA);
        f.Frames(1);
        // The glide's first frame sets this flag. A second slowCam must leave it set, which is how
        // the test sees that the running glide was not begun again.
        Assert.True(c.blockStyleA);
        c.slowCam();
        Assert.True(c.blockStyleA);
    }
}
