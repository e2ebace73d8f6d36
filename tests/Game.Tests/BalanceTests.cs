using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The fight is won by playing: a player who only presses START loses, a player who steers into
/// the fight wins the first level. Every Classic, Boxer and Viking level for the idle player (each run is 120 s of simulated play, under a
/// second); the whole table of levels and seeds is bench/balance.sh.
/// </summary>
public class BalanceTests
{
    private static JsonElement FirstAttempt(string scene, int seed, bool autopilot, double startAt = 1.5)
    {
        Log.Sink = null;
        using var dir = new TempDataDir();
        var args = new List<string> { "--scene", scene, "--seconds", "120", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path };
        var old = SimulationDrivers.Autopilot;
        try
        {
            if (autopilot) { Autopilot.Install(); args.Add("--autopilot"); }
            else
            {
                string script = Path.Combine(dir.Path, "idle.json");
                File.WriteAllText(script, "{\"events\":[{\"t\":0.4,\"click\":\"btnTutorialDone\"},{\"t\":"
                    + startAt.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"click\":\"btnStart\"}]}");
                args.Add("--input");
                args.Add(script);
            }
            var o = new StringWriter();
            var e = new StringWriter();
            Assert.True(SimulateCommand.Run(args.ToArray(), o, e) == 0, e.ToString());
            using var doc = JsonDocument.Parse(o.ToString().TrimEnd('\n').Split('\n')[^1]);
            return doc.RootElement.GetProperty("attempts")[0].Clone();
        }
        finally { SimulationDrivers.Autopilot = old; }
    }

    /// <summary>
    /// Every Classic, Boxer and Viking level, with START pressed at three moments: an idle fight does not depend on
    /// the seed but on the frame the fight starts at, so a bar that held at one start time only
    /// would be a knife-edge (bench/idle_starts.sh prints the wider table).
    /// </summary>
    public static TheoryData<string, double> ClassicLevels()
    {
        var d = new TheoryData<string, double>();
        foreach (string mode in new[] { "Classic", "Boxer", "Viking" })
            foreach (double start in new[] { 1.0, 1.5, 2.5 })
                for (int n = 1; n <= 10; n++) d.Add(mode + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), start);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClassicLevels))]
    public void A_player_who_only_presses_start_loses(string scene, double startAt)
    {
        var a = FirstAttempt(scene, 1, autopilot: false, startAt);
        Assert.Equal(scene, a.GetProperty("scene").GetString());
        Assert.Equal("lost", a.GetProperty("result").GetString());
    }

    [Fact]
    public void A_player_who_steers_into_the_fight_wins_the_first_level()
    {
        int won = 0;
        for (int seed = 1; seed <= 4; seed++)
            if (FirstAttempt("Classic_1", seed, autopilot: true).GetProperty("result").GetString() == "won") won++;
        // 10 of seeds 1 to 10 and 18 of 20 in bench/balance.sh: one miss in four is still a first level a newcomer wins
        Assert.True(won >= 3, $"the autopilot won Classic_1 at the first try in {won} of 4 seeds");
    }

    /// <summary>
    /// The first fight starts fast: its one enemy comes in and falls within 20 s of GO for a player
    /// who steers into it (14 s is the median of 20 seeds in bench/balance.sh; before, 26 s).
    /// </summary>
    [Fact]
    public void The_first_level_is_won_within_twenty_seconds_of_go()
    {
        var times = new List<double>();
        for (int seed = 1; seed <= 5; seed++)
        {
            var a = FirstAttempt("Classic_1", seed, autopilot: true);
            if (a.GetProperty("result").GetString() == "won") times.Add(a.GetProperty("seconds").GetDouble());
        }
        times.Sort();
        Assert.True(times.Count >= 4, $"the autopilot won Classic_1 in {times.Count} of 5 seeds");
        double median = times[times.Count / 2];
        Assert.InRange(median, 5.0, 20.0);
    }
}
