using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The fight is won by playing: a player who only presses START loses, a player who steers into
/// the fight wins the first level. A few levels here (each run is 120 s of simulated play, about a
/// second); the whole table of levels and seeds is bench/balance.sh.
/// </summary>
public class BalanceTests
{
    private static JsonElement FirstAttempt(string scene, int seed, bool autopilot)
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
                File.WriteAllText(script, """{"events":[{"t":0.5,"click":"btnTutorialDone"},{"t":1.5,"click":"btnStart"}]}""");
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

    [Theory]
    [InlineData("Classic_1")]
    [InlineData("Classic_4")]
    [InlineData("Classic_10")]
    public void A_player_who_only_presses_start_loses(string scene)
    {
        var a = FirstAttempt(scene, 1, autopilot: false);
        Assert.Equal(scene, a.GetProperty("scene").GetString());
        Assert.Equal("lost", a.GetProperty("result").GetString());
    }

    [Fact]
    public void A_player_who_steers_into_the_fight_wins_the_first_level()
    {
        int won = 0;
        for (int seed = 1; seed <= 3; seed++)
            if (FirstAttempt("Classic_1", seed, autopilot: true).GetProperty("result").GetString() == "won") won++;
        Assert.True(won >= 2, $"the autopilot won Classic_1 at the first try in {won} of 3 seeds");
    }
}
