using System.Text.Json;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// The frame rate does not decide fights: over 20 seeds the autopilot's first-try wins at 30 and
/// 144 frames a second stay within 15 points of its wins at 60. Ragdoll fights are chaotic, so
/// single fights differ between rates; the outcomes over seeds must not. Each run is its own
/// `simulate` process (four at a time); bench/frame-rates.sh prints the full table.
/// </summary>
public sealed class FrameRateWinRateTests
{
    private const int Seeds = 20;

    /// <summary>1 when the run's first level attempt was won, or, in versus, player 1 won the first set.</summary>
    private static int Won(string scene, int seconds, int fps, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), $"jointbrawl-fps-{Guid.NewGuid():N}");
        try
        {
            var r = GameProcess.Run("simulate", "--scene", scene, "--seed", seed.ToString(), "--seconds", seconds.ToString(),
                "--autopilot", "--fps", fps.ToString(), "--data-dir", data);
            Assert.True(r.Code == 0, r.Output);
            using var doc = JsonDocument.Parse(r.Stdout.TrimEnd('\n').Split('\n')[^1]);
            var root = doc.RootElement;
            if (root.TryGetProperty("versus", out var versus)) return versus.GetProperty("winner").GetInt32() == 1 ? 1 : 0;
            var attempts = root.GetProperty("attempts");
            return attempts.GetArrayLength() > 0 && attempts[0].GetProperty("result").GetString() == "won" ? 1 : 0;
        }
        finally { try { Directory.Delete(data, true); } catch (DirectoryNotFoundException) { } }
    }

    [Fact]
    public void First_try_win_rates_at_30_and_144_fps_stay_within_15_points_of_60_fps()
    {
        // The versus match "2 Player" is left to bench/frame-rates.sh: player 1's share of the sets is
        // near a half at every rate, but over 20 seeds it strays past 15 points by chance (5 and 10
        // of 20 at 144 and 60 fps in one run, 29 and 30 of 60 over 60 seeds), and at 30 fps a few sets
        // are not over in 90 s.
        var scenes = new (string scene, int seconds)[] { ("Classic_3", 60), ("Gun_6", 60) };
        int[] rates = { 60, 30, 144 };
        var runs = (from s in scenes from fps in rates from seed in Enumerable.Range(1, Seeds) select (s.scene, s.seconds, fps, seed)).ToList();
        var wins = new System.Collections.Concurrent.ConcurrentDictionary<(string, int), int>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 4 },
            r =>
            {
                int won = Won(r.scene, r.seconds, r.fps, r.seed);
                wins.AddOrUpdate((r.scene, r.fps), won, (_, n) => n + won);
            });
        var table = string.Join("; ", scenes.Select(s => s.scene + ": " + string.Join(", ", rates.Select(f => $"{f} fps {wins.GetValueOrDefault((s.scene, f))}/{Seeds}"))));
        foreach (var (scene, _) in scenes)
        {
            int at60 = wins.GetValueOrDefault((scene, 60));
            foreach (int fps in new[] { 30, 144 })
                Assert.True(Math.Abs(wins.GetValueOrDefault((scene, fps)) - at60) * 100 <= 15 * Seeds, $"{scene} at {fps} fps: " + table);
        }
    }
}
