using System.Globalization;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Difficulty changes how the enemies play, never how many: measured by the autopilot over seeded fights.</summary>
public class DifficultyTests
{
    /// <summary>
    /// Whether the autopilot wins its first attempt at <paramref name="level"/>, played exactly as
    /// <c>jointbrawl simulate --autopilot --seconds 120 --seed S</c> with the difficulty in the save
    /// (as bench/difficulty.sh runs it, so this test and the bench's table count the same fights).
    /// </summary>
    private static bool FirstAttemptWon(string level, Difficulty d, int seed)
    {
        Log.Sink = null;
        using var dir = new TempDataDir();
        if (d != Difficulty.Normal)
            File.WriteAllText(Path.Combine(dir.Path, "jointbrawl-save.json"),
                "{\"version\":1,\"ints\":{\"DIFFICULTY\":" + ((int)d).ToString(CultureInfo.InvariantCulture) + "}}");
        var o = new StringWriter();
        var e = new StringWriter();
        string[] args = { "--scene", level, "--autopilot", "--seconds", "120", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path };
        Assert.True(SimulateCommand.Run(args, o, e) == 0, e.ToString());
        using var doc = JsonDocument.Parse(o.ToString().TrimEnd('\n').Split('\n')[^1]);
        var attempts = doc.RootElement.GetProperty("attempts");
        Assert.True(attempts.GetArrayLength() > 0, $"{level} seed {seed} at {d}: no attempt was played");
        var result = attempts[0].GetProperty("result").GetString();
        // A fight still on after 120 s is not won (as the bench counts it).
        Assert.True(result is "won" or "lost" or "unfinished", $"{level} seed {seed} at {d}: the first attempt ended '{result}'");
        return result == "won";
    }

    /// <summary>
    /// Wins of seeds 1 to <paramref name="runs"/>. Each fight is a whole game of its own: they are
    /// played side by side, each on a thread with an engine run of its own (a seeded fight ends
    /// the same on any thread and beside any other), four at a time.
    /// </summary>
    private static int Wins(string level, Difficulty d, int runs)
    {
        var won = new bool[runs];
        Exception? failed = null;
        int next = 0;
        var threads = Enumerable.Range(0, Math.Min(4, runs)).Select(_ => new Thread(() =>
        {
            try
            {
                using (new EngineRun().Enter())
                    for (int i; (i = Interlocked.Increment(ref next) - 1) < runs;) won[i] = FirstAttemptWon(level, d, i + 1);
            }
            catch (Exception e) { Interlocked.CompareExchange(ref failed, e, null); }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        return won.Count(w => w);
    }

    // Wins of 20 at easy / normal / hard in bench/difficulty.sh, which plays these same fights:
    // Classic_9 12/5/3 (its green fighter starting at 13.6, saw blades in the corners behind the player) and Classic_6, the levels with the widest margins on both sides (Classic_8,
    // once pinned here, is 10/10/3 with the enemies taking turns on Easy: four enemies with 8-11
    // health each are short duels either way).
    [Theory]
    [InlineData("Classic_6")]
    [InlineData("Classic_9")]
    public void OverTwentySeededFights_HardIsBeatenLessOftenAndEasyMoreOftenThanNormal(string level)
    {
        int easy = Wins(level, Difficulty.Easy, 20);
        int normal = Wins(level, Difficulty.Normal, 20);
        int hard = Wins(level, Difficulty.Hard, 20);
        Assert.True(easy > normal && normal > hard,
            $"{level} wins of 20: easy {easy}, normal {normal}, hard {hard}");
    }

    // What each difficulty does to every enemy of a level, as designed: the factors on the
    // template's back-off range, top speed, lunge strength and control lock after a hit
    // (recovery), the cap on the lunge chance, the reaction delay and the distance the others
    // keep while one enemy has its turn. Normal (and anything that is not a difficulty) leaves
    // every enemy as its template made it.
    [Theory]
    // stored, styled, range x, speed x, chance cap, strike x, recovery x, reaction s, aim error degrees, wait distance
    [InlineData(null, false, 1f, 1f, 100f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(1, false, 1f, 1f, 100f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(7, false, 1f, 1f, 100f, 1f, 1f, 0f, 0f, 0f)]   // not a difficulty: normal
    [InlineData(0, true, 1f, 1f, 100f, 1f, 1f, 0f, 0f, 9f)]     // easy: as normal, one at a time
    [InlineData(2, true, 1f, 1f, 100f, 1f, 0.25f, 0.05f, 0f, 0f)] // hard: back after a quarter of the lock, 0.05 s late
    public void Normal_IsTheControllerAsDesigned_OthersRestyleEveryEnemyAlike(int? stored, bool styled, float range, float speed,
        float chanceCap, float strike, float recovery, float reaction, float aimError, float wait)
    {
        var designed = new List<(float range, float speed, float[] chance, float[] strike, float recovery)>();
        using (var plain = LevelWorld.Boot("Classic_3"))
        {
            plain.Frames(2);
            foreach (var e in plain.Level.EnemyObjects) designed.Add(Tuning(e));
        }
        Assert.All(designed, d => Assert.True(d.recovery > 0f, "an enemy template with no control lock after a hit: the recovery factor would not show"));
        using var w = LevelWorld.Boot("Classic_3", beforeLoad: () => { if (stored is { } v) Store.SetInt(DifficultySetting.DIFFICULTY, v); });
        w.Frames(2);
        var enemies = w.Level.EnemyObjects;
        Assert.Equal(designed.Count, enemies.Count); // never more or fewer enemies
        for (int i = 0; i < enemies.Count; i++)
        {
            var style = enemies[i].GetComponent<EnemyMovement>()!.style?.Style;
            Assert.Equal(styled, style is not null);
            Assert.Equal(reaction, style?.ReactionSeconds ?? 0f, 4);
            Assert.Equal(aimError, style?.AimErrorDegrees ?? 0f, 4);
            Assert.Equal(wait, style?.WaitDistance ?? 0f, 4);
            var now = Tuning(enemies[i]);
            var was = designed[i];
            // Classic_3's two enemies have different speeds (their templates'): the style scales each enemy's, it does not replace it.
            Assert.Equal(was.range * range, now.range, 4);
            Assert.Equal(was.speed * speed, now.speed, 4);
            Assert.Equal(was.chance.Select(c => MathF.Min(c, chanceCap)), now.chance);
            Assert.Equal(was.strike.Select(s => s * strike), now.strike);
            Assert.Equal(was.recovery * recovery, now.recovery, 4);
        }
        var label = GameObject.Find("txtDifficulty")!.GetComponent<Label>()!;
        Assert.Equal("DIFFICULTY: " + stored switch { 0 => "EASY", 2 => "HARD", _ => "NORMAL" }, label.Text);
    }

    private static (float range, float speed, float[] chance, float[] strike, float recovery) Tuning(GameObject enemy)
    {
        var parts = enemy.GetComponentsInChildren<BodyPartContact>();
        var movement = enemy.GetComponent<FighterMovement>()!;
        return (enemy.GetComponent<EnemyMovement>()!.rangeAttack, movement.moveSpeed,
            parts.Select(p => p.ratioAttack).ToArray(), parts.Select(p => p.ratioPowerAttack).ToArray(), movement.timeLockControl);
    }
}

/// <summary>On Easy the enemies come at a player one at a time; on Normal they all come in.</summary>
public class EasyTurnTakingTests
{
    /// <summary>Share of sampled moments (every 10 frames over 12 s of play) at which two or more living enemies are within 6 units of a player who stands still.</summary>
    private static double CrowdedShare(Difficulty d)
    {
        Log.Sink = null;
        using var w = LevelWorld.Boot("Classic_7", beforeLoad: () => Store.SetInt(DifficultySetting.DIFFICULTY, (int)d));
        w.StartPlay();
        int samples = 0, crowded = 0;
        for (int i = 0; i < 72; i++)
        {
            w.Frames(10);
            var player = w.Level.Player.Transform.Position;
            int near = 0;
            foreach (var e in w.Level.EnemyObjects)
            {
                if (!e.IsAlive || e.GetComponent<FighterHealth>() is not { deathed: false }) continue;
                if (System.Numerics.Vector2.Distance(e.Transform.Position, player) < 6f) near++;
            }
            samples++;
            if (near >= 2) crowded++;
        }
        return (double)crowded / samples;
    }

    [Fact]
    public void Easy_enemies_wait_their_turn_while_normal_ones_crowd_in()
    {
        double easy = CrowdedShare(Difficulty.Easy), normal = CrowdedShare(Difficulty.Normal);
        Assert.True(normal >= 0.15, $"on Normal two or more enemies were near the player {normal:P0} of the time");
        Assert.True(easy <= normal / 3, $"on Easy two or more enemies were near the player {easy:P0} of the time (Normal {normal:P0})");
    }
}
