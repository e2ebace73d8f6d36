using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The endless run's and the wave levels' spawners, in their real scenes.</summary>
public class OpponentsSpawnerTests
{
    /// <summary>Boots the endless scene and runs its countdown (it starts by itself) until play.</summary>
    private static LevelWorld Endless(Action? beforeLoad = null)
    {
        var w = LevelWorld.Boot(LevelNames.EndlessMode, beforeLoad: beforeLoad);
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f), "the endless run did not start by itself");
        return w;
    }

    /// <summary>
    /// Entries are child transforms, so the active state is read from the parent, the enemy's root.
    /// Empty slots are skipped.
    /// </summary>
    private static int ShownPooled(Transform?[] pool) => pool.Count(c => c != null && c.Parent!.GameObject.ActiveSelf);

    [Theory]
    // distances of spawn points 0, 1, 2 from the player, and the point chosen: farthest, the earlier on a tie
    [InlineData(3f, 8f, 8f, 1)]
    [InlineData(8f, 3f, 8f, 0)]
    [InlineData(3f, 3f, 9f, 2)]
    [InlineData(5f, 5f, 5f, 0)]
    public void The_spawn_point_farthest_from_the_player_is_chosen(float d0, float d1, float d2, int chosen)
    {
        using var w = Endless();
        var s = w.Level.Endless!;
        var player = new Vector2(-2f, 1f);
        // Each direction has length 1, (-0.6, -0.8) included, so a point lies d away from the
        // player. For d = 9 the third one is at (-2 - 5.4, 1 - 7.2) = (-7.4, -6.2).
        var dirs = new[] { new Vector2(1, 0), new Vector2(0, 1), new Vector2(-0.6f, -0.8f) };
        var d = new[] { d0, d1, d2 };
        s.posSpawn = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i, player + dirs[i] * d[i]).Transform).ToList();
        Assert.Equal(s.posSpawn[chosen].Position, s.positionSpwan(player));
        // With 3, 8, 8 point 1 beats point 0, while point 2 is only equal and so does not replace
        // it.
        Assert.Equal(chosen, s.indexMax);
    }

    [Fact]
    public void The_endless_pool_of_50_is_built_once_and_a_request_while_all_50_still_fight_spawns_nothing()
    {
        using var w = Endless();
        var s = w.Level.Endless!;
        Assert.Equal(50, s.maxEnemy);
        Assert.Equal(50, s.transEnemy.Length);
        Assert.Equal(0, ShownPooled(s.transEnemy)); // built switched off, before the first frame
        Assert.All(s.transEnemy, c => Assert.True(c!.Parent!.GameObject.GetComponent<EnemyMovement>()!.callStart));
        Assert.Equal("kill :", w.Level.Ui.Display.txtTitleTime!.Text);

        var player = w.Level.Player.Transform.Position;
        s._GetEnemy(player);
        // the first enemy stands on the spawn point farthest from the player
        var farthest = s.posSpawn.OrderByDescending(p => Vector2.Distance(p.Position, player)).First().Position;
        Assert.Equal(farthest, s.transEnemy[0]!.Parent!.Position);
        for (int i = 1; i < 51; i++) s._GetEnemy(player);
        // Every pooled enemy is out and none is beaten: the 51st has no place to come from.
        Assert.Equal(50, s.count);
        Assert.Equal(50, ShownPooled(s.transEnemy));
        Assert.Equal(" 50", w.Level.Ui.Display.txtTime!.Text);
        w.Frames(2);

        // One of them is beaten: its place in the pool is made ready again, and the next request is served.
        var beaten = s.transEnemy[7]!.Parent!.GameObject;
        beaten.GetComponent<FighterHealth>()!.death();
        s._GetEnemy(player);
        Assert.Equal(51, s.count);
        Assert.Equal(50, s.transEnemy.Length);
        Assert.NotSame(beaten, s.transEnemy[7]!.Parent!.GameObject);
        Assert.True(s.transEnemy[7]!.Parent!.GameObject.ActiveSelf);
        Assert.Equal(" 51", w.Level.Ui.Display.txtTime!.Text);

        w.PlayerHealth.death();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 7f));
        Assert.Equal("51", w.Level.Ui.EndPanel.txtCurrentkill!.Text);
        Assert.Equal(51, Store.GetInt(SavedKeys.BESTKILL));
    }

    /// <summary>The one endless enemy on the floor now (placed or pooled), or none.</summary>
    private static FighterHealth? Fighting(LevelWorld w) =>
        w.Level.EnemyObjects.Concat(w.Level.Endless!.transEnemy.Select(c => c?.Parent?.GameObject))
            .Where(g => g != null && g.IsAlive && g.ActiveInHierarchy)
            .Select(g => g!.GetComponent<FighterHealth>()).FirstOrDefault(h => h != null && !h.deathed);

    [Fact]
    public void An_endless_run_past_60_kills_still_spawns_and_its_scene_does_not_grow()
    {
        using var w = Endless();
        var s = w.Level.Endless!;
        w.PlayerHealth.health = 1_000_000; // the player stands through the whole run
        w.Run(1.2f); // past the first real second, in which requests are dropped
        // Enemies in the scene, shown or waiting switched off: never more than the pool and the placed one,
        // with a beaten one or two still falling apart.
        int Enemies() => SceneManager.ActiveScene.GetRootObjects().Count(r => r.GetComponent<FighterHealth>() is { isPlayer: false });
        int most = 0;
        while (s.count < 65)
        {
            // (one the player beat on its own may still be on its way: a replacement comes a second later)
            Assert.True(w.RunUntil(() => Fighting(w) != null, 2f), $"no enemy on the floor after {s.count} kills");
            int before = s.count;
            var enemy = Fighting(w);
            enemy!.death();
            Assert.True(w.RunUntil(() => s.count > before, 3f), $"kill {before + 1} brought no newcomer");
            // The kill record is the count, on the play display as the run goes.
            Assert.Equal(" " + s.count, w.Level.Ui.Display.txtTime!.Text);
            w.Run(3.5f); // the beaten one's body parts are gone by now
            most = Math.Max(most, Enemies());
        }
        Assert.True(w.RunUntil(() => Fighting(w) != null, 2f));
        Assert.Equal(50, s.transEnemy.Length);
        // Past the pool's 50 the run neither builds up enemies nor leaves beaten ones behind.
        Assert.InRange(most, 50, 50 + 1 + 2);
        Assert.False(GameSession.Current.MatchFlags.lose);
    }

    [Fact]
    public void Each_endless_newcomer_comes_in_faster_than_the_last_up_to_the_players_speed()
    {
        using var w = Endless();
        var s = w.Level.Endless!;
        for (int i = 0; i < 30; i++) s._GetEnemy(w.Level.Player.Transform.Position);
        float Speed(int newcomer) => s.transEnemy[newcomer - 1]!.Parent!.GameObject.GetComponent<FighterMovement>()!.moveSpeed;
        // newcomer (= kills so far), its top speed: 8 for the first, 0.15 more per kill, at most 12
        var expected = new (int, float)[] { (1, 8f), (2, 8.15f), (11, 9.5f), (27, 11.9f), (28, 12f), (30, 12f) };
        foreach (var (n, speed) in expected) Assert.Equal(speed, Speed(n), 3);
        // the placed enemy keeps its template's speed
        Assert.Equal(8f, w.Level.EnemyObjects[0].GetComponent<FighterMovement>()!.moveSpeed);
    }

    [Fact]
    public void A_request_in_the_first_real_second_is_dropped_and_a_death_brings_a_replacement_a_second_later()
    {
        using var w = LevelWorld.Boot(LevelNames.EndlessMode);
        w.Run(0.5f);
        var s = w.Level.Endless!;
        Assert.True(s.blocked);
        s._GetEnemy(Vector2.Zero);
        Assert.Equal(0, s.count);
        Assert.Equal(0, ShownPooled(s.transEnemy));
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
        Assert.False(s.blocked);

        // A placed endless enemy dies: its replacement comes 1 real second later, and the kill counter shows it.
        var enemy = w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!;
        enemy.death();
        float at = LevelWorld.RealNow;
        Assert.True(w.RunUntil(() => s.count == 1, 3f));
        Assert.InRange(LevelWorld.RealNow - at, 0.95f, 1.1f);
        Assert.Equal(1, ShownPooled(s.transEnemy));
        Assert.Equal(" 1", w.Level.Ui.Display.txtTime!.Text);
        Assert.False(GameSession.Current.MatchFlags.win);
    }

    [Theory]
    // best kill stored before the run, enemies spawned in it, best kill shown and stored after
    [InlineData(0, 3, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(3, 3, 3)]
    public void The_best_kill_is_stored_only_when_a_run_beats_it(int storedBest, int spawned, int best)
    {
        // For a stored best of 0 nothing is written, which covers a player with no earlier record.
        using var w = Endless(() => { if (storedBest > 0) { Store.SetInt(SavedKeys.BESTKILL, storedBest); Store.Save(); } });
        var s = w.Level.Endless!;
        for (int i = 0; i < spawned; i++) s._GetEnemy(w.Level.Player.Transform.Position);
        w.PlayerHealth.death();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 7f));
        Assert.True(w.Level.Ui.EndPanel.endLessModeGo!.ActiveSelf);
        // Spawned enemies are what counts, since the test kills none. The best is the larger of
        // the two numbers: 5 stored and 3 spawned leave 5.
        Assert.Equal(spawned.ToString(), w.Level.Ui.EndPanel.txtCurrentkill!.Text);
        Assert.Equal(best.ToString(), w.Level.Ui.EndPanel.txtBestkill!.Text);
        // Opened afresh from the data folder, so this reads what was really saved and not the
        // store in memory.
        Assert.Equal(best, SavedStore.Open(w.DataDir).GetInt(SavedKeys.BESTKILL));
    }

    // ---- waves ----

    private static LevelFile WaveLevel(int placed, int maxEnemy, string weapon = "") => LevelLoader.Parse("Wavetest_1.json", $$"""
        {
          "mode": "Wavetest", "level": 1,
          "arena": { "theme": "forest", "width": 44, "height": 28 },
          "player": { "template": "Player", "x": -15, "y": -9 },
          "enemies": [ {{string.Join(", ", Enumerable.Range(0, placed).Select(i => $"{{ \"template\": \"Enemy\", \"x\": {8 + 5 * i}, \"y\": -9 }}"))}} ],
          "spawn": { "points": [ { "x": -19, "y": 8 }, { "x": 19, "y": 8 }, { "x": 19, "y": -9 } ], "enemies": [ "Enemy_Small", "Enemy_Green" ], "maxEnemy": {{maxEnemy}}, "weapon": "{{weapon}}" },
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 },
          "flags": { "spawnSmooth": true }
        }
        """);

    /// <summary>
    /// The scene name must match the mode and level number in the JSON, Wavetest and 1. Because the
    /// JSON sets spawnSmooth, the death of the last placed enemy calls on the wave spawner, and
    /// winning takes placed + maxEnemy deaths.
    /// </summary>
    private static LevelWorld Wave(int placed, int maxEnemy, string weapon = "")
    {
        var w = LevelWorld.Boot("Wavetest_1", extraLevels: new[] { WaveLevel(placed, maxEnemy, weapon) });
        w.StartPlay();
        return w;
    }

    [Fact]
    public void A_wave_level_with_2_placed_enemies_and_a_pool_of_3_is_won_by_the_fifth_death()
    {
        using var w = Wave(placed: 2, maxEnemy: 3);
        var wave = w.Level.Wave!;
        Assert.Equal(3, wave.transEnemy.Length);
        Assert.Equal(0, ShownPooled(wave.transEnemy));
        var deaths = new List<FighterHealth>(w.Level.EnemyObjects.Select(e => e.GetComponent<FighterHealth>()!));

        // shown after each death: 0, 1, then 2, 3; the fifth death wins
        int[] shownAfter = { 0, 1, 2, 3 };
        for (int i = 0; i < 4; i++)
        {
            deaths[i].death();
            w.Frames(1);
            Assert.Equal(shownAfter[i], wave.count);
            Assert.False(GameSession.Current.MatchFlags.win, $"won after death {i + 1}");
            if (i >= 1) deaths.Add(wave.transEnemy[wave.count - 1]!.Parent!.GameObject.GetComponent<FighterHealth>()!);
        }
        deaths[4].death();
        Assert.True(GameSession.Current.MatchFlags.win);
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.True(LevelProgress.IsCompleted(Store.GetInt(SavedKeys.LevelProgress("Wavetest", 1))));
    }

    [Fact]
    public void A_wave_request_in_the_first_real_second_is_dropped_not_queued()
    {
        using var w = LevelWorld.Boot("Wavetest_1", extraLevels: new[] { WaveLevel(placed: 1, maxEnemy: 2) });
        w.Run(0.5f);
        var wave = w.Level.Wave!;
        Assert.Equal(2, wave.transEnemy.Length); // built as the spawner was created
        Assert.True(wave.blocked);
        wave._GetEnemy(Vector2.Zero);
        Assert.Equal(0, wave.count);
        Assert.True(w.RunUntil(() => !wave.blocked, 1f));
        Assert.Equal(0, wave.count); // the dropped request does not come back once unblocked
        Assert.Equal(0, ShownPooled(wave.transEnemy));
        // The same call now brings in an enemy, so it was the block that stopped the first one.
        wave._GetEnemy(Vector2.Zero);
        Assert.Equal(1, wave.count);
        Assert.Equal(1, ShownPooled(wave.transEnemy));
    }

    [Fact]
    public void A_waves_enemies_come_in_with_their_axes_in_hand()
    {
        using var w = Wave(placed: 1, maxEnemy: 2, weapon: WeaponTemplates.Axe);
        var wave = w.Level.Wave!;
        // the pool's axes wait switched off: nothing lies about in the arena
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<MeleeWeapon>(), s => s.GameObject.Name.StartsWith(WeaponTemplates.Axe));
        w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!.death();
        w.Frames(3);
        var enemy = wave.transEnemy[0]!.Parent!.GameObject;
        var hands = enemy.GetComponentsInChildren<PickUpWeapon>();
        Assert.Contains(hands, h => h.picked && h.stickWeapon != null && h.stickWeapon.GameObject.Name.StartsWith(WeaponTemplates.Axe));
    }

    [Fact]
    public void A_wave_level_lost_before_its_last_death_is_not_won_by_it()
    {
        using var w = Wave(placed: 1, maxEnemy: 1);
        var wave = w.Level.Wave!;
        w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!.death();
        w.Frames(1);
        Assert.Equal(1, wave.count);
        w.PlayerHealth.death();
        Assert.True(GameSession.Current.MatchFlags.lose);
        wave.transEnemy[0]!.Parent!.GameObject.GetComponent<FighterHealth>()!.death();
        w.Frames(1);
        Assert.False(GameSession.Current.MatchFlags.win);
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 7f));
        Assert.True(w.Level.Ui.EndPanel.titleLose!.ActiveSelf);
    }
}
