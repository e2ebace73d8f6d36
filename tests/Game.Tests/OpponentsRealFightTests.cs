/*
 * Plays shipped levels through LevelWorld to check that enemy steering, fight camera, slow motion,
 * hit effects and rewards work together on real fighters. The first two tests let the fight run by
 * itself and watch for a result within a time limit. The last one calls death() on the enemies in
 * turn and follows rewards, camera and time scale up to the pause that ends the level. Shared
 * state such as the purse and match flags is read through GameSession.Current.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The opponents, the fight camera and slow motion in a real level with real fighters and physics.</summary>
public class OpponentsRealFightTests
{
    /// <summary>
    /// The caller names the child, so this serves an enemy's CenterPoint as well as the player's
    /// FollowPoint; a missing child makes it throw.
    /// </summary>
    private static Vector2 FollowPoint(GameObject fighter, string child) => fighter.Transform.Find(child)!.Position;

    [Fact]
    public void Enemies_close_in_on_the_player_and_the_camera_follows_the_average()
    {
        // An open level: on Classic_3 an enemy that comes knee first can press against the end of
        // the middle platform for as long as a player who stays put sits behind it (the controller
        // steers straight at the player, with no way round).
        using var w = LevelWorld.Boot("Classic_4");
        w.StartPlay();
        var player = w.Level.Player;
        var enemies = w.Level.EnemyObjects;
        var brains = new List<EnemyMovement>();
        foreach (var e in enemies) brains.Add(e.GetComponent<EnemyMovement>()!);
        Assert.All(brains, b => Assert.True(b.callStart));
        // Taken once play has begun, as the reference for the approach checked at the end.
        float start = brains[1].distance;
        Assert.True(start > 15f, $"the far enemy starts {start} away");

        w.Run(1f);
        var cam = GameSession.Current.FightCamera!;
        var expected = FollowPoint(player, "FollowPoint");
        foreach (var e in enemies) expected += FollowPoint(e, "CenterPoint");
        // The player counts as one more point, hence the + 1: with x values 0, 6 and 12 for the
        // player and two enemies, the target is 18 / 3 = 6.
        expected /= enemies.Count + 1;
        Assert.Equal(expected.X, cam.target.X, 3);
        Assert.Equal(expected.Y, cam.target.Y, 3);

        // The gap must shrink by over two fifths: from 20 units to less than 12, within 8 seconds.
        Assert.True(w.RunUntil(() => brains[1].distance < start * 0.6f, 8f), $"the far enemy stayed {brains[1].distance} away");
    }

    [Fact]
    public void A_real_fight_slows_time_on_hits_shows_hit_texts_and_effects()
    {
        using var w = LevelWorld.Boot("Classic_3");
        w.StartPlay();
        // Hits recorded before this point must not satisfy the wait below.
        GameSession.Current.SimulationStats.Reset();
        bool slowed = false;
        Assert.True(w.RunUntil(() =>
        {
            // The slow-down is remembered once seen, because the frame that shows it need not be
            // the one in which the hit is found recorded.
            if (Time.TimeScale == 0.05f) slowed = true;
            return slowed && GameSession.Current.SimulationStats.Hits.Count > 0;
        }, 30f), "no hit in 30 s of fighting");
        Assert.True(GameSession.Current.SlowMotionZoom!.slowOnHit);
        Assert.Equal(0.001f, Time.FixedDeltaTime, 6);
        int effects = 0;
        // Both pools are counted together, as either a flash or a ring is enough; empty slots are
        // skipped.
        foreach (var g in GameSession.Current.HitFlashEffects!.ob!.objectsPool) if (g != null && g.ActiveSelf) effects++;
        foreach (var g in GameSession.Current.HitRingEffects!.ob!.objectsPool) if (g != null && g.ActiveSelf) effects++;
        Assert.True(effects > 0, "a damaging hit showed no flash and no ring");
    }

    [Fact]
    public void Killing_real_enemies_pays_rewards_drops_them_from_the_camera_and_wins()
    {
        using var w = LevelWorld.Boot("Classic_3");
        w.StartPlay();
        int coins = GameSession.Current.Purse.coin;
        var cam = GameSession.Current.FightCamera!;
        Assert.Equal(2, cam.enemiesTrans.Length);
        w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!.death();
        w.Frames(1);
        Assert.Equal(coins + 10, GameSession.Current.Purse.coin);
        Assert.Null(cam.enemiesTrans[0]);
        Assert.True(cam.styleA);
        Assert.False(GameSession.Current.MatchFlags.win);
        w.Level.EnemyObjects[1].GetComponent<FighterHealth>()!.death();
        // Read before the next frame runs, since one frame later the scale has already risen to
        // 0.05.
        Assert.Equal(0.01f, Time.TimeScale, 6); // the death slow-down starts at a hundredth
        w.Frames(1);
        Assert.Equal(0.05f, Time.TimeScale, 6);
        // The second kill pays 20 on top of the first one's 10.
        Assert.Equal(coins + 30, GameSession.Current.Purse.coin);
        Assert.True(GameSession.Current.MatchFlags.win);
        // With no enemy left to average in, the camera target falls back to the player's follow
        // point alone.
        var follow = w.Level.Player.Transform.Find("FollowPoint")!.Position;
        Assert.Equal(follow.X, cam.target.X, 3);
        Assert.Equal(follow.Y, cam.target.Y, 3);
        // The pause marks the end of the win sequence; by then the view size is 14 and time stands
        // still.
        Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.pause, 6f));
        Assert.Equal(14f, Camera.Main!.OrthographicSize);
        Assert.Equal(0f, Time.TimeScale);
    }
}
