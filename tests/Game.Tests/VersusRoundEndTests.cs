using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// A versus round's end as the players see it: the stats screen against what the fight really
/// did to each fighter, the ad after a round whoever wins it, and a round that ends twice.
/// </summary>
public class VersusRoundEndTests
{
    private static LevelWorld Versus(string scene, int rounds) =>
        LevelWorld.Boot(scene, beforeLoad: () =>
        {
            Store.SetInt(VersusSet.VERSUS_ROUNDS, rounds);
            GameSession.Current.VersusSet.VsBot = false;
        });

    private static bool Playing() => !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose;

    private static FighterHealth PlayerTwo(LevelWorld w) => w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!;

    /// <summary>One number of a stats column ("DAMAGE 37").</summary>
    private static int Shown(Label column, string name)
    {
        var line = column.Text.Split('\n').Single(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        return int.Parse(line[(name.Length + 1)..]);
    }

    [Fact]
    public void The_stats_screen_shows_the_damage_each_fighter_really_took_credited_to_the_other_player()
    {
        using var w = Versus(LevelNames.TwoPlayer, 3);
        var bot = Autopilot.Create();
        bot.pressButtons = false; // it only steers both fighters: real blows land
        var dealt = new int[2];   // by player 1, by player 2, from the fighters' own damage
        var run = new int[2];
        var bestRun = new int[2];
        bool overlapped = false;   // both fighters hurt in the same frame: whose run goes on is not for this test

        for (int round = 0; round < 2; round++)
        {
            Assert.True(w.RunUntil(Playing, 10f), "the round did not start");
            var p1 = w.PlayerHealth;
            var p2 = PlayerTwo(w);
            // Tough fighters, so the fight's own blows decide no round before the test does.
            int h1 = p1.health, h2 = p2.health;
            p1.health = p2.health = 1_000_000;
            int seen1 = p1.dame, seen2 = p2.dame;
            for (int frame = 0; frame < 8 * 60; frame++)
            {
                w.Frames(1);
                int took1 = p1.dame - seen1, took2 = p2.dame - seen2;
                seen1 = p1.dame; seen2 = p2.dame;
                dealt[0] += took2; // what player 2's fighter took, player 1 dealt
                dealt[1] += took1;
                if (took1 > 0 && took2 > 0) overlapped = true;
                if (took2 > 0) { run[0]++; run[1] = 0; }
                if (took1 > 0) { run[1]++; run[0] = 0; }
                bestRun[0] = Math.Max(bestRun[0], run[0]);
                bestRun[1] = Math.Max(bestRun[1], run[1]);
            }
            run[0] = run[1] = 0; // a new round starts every run again
            p1.health = h1;
            p2.health = h2;
            // Player 1 takes the round: player 2's fighter falls (its fall is no blow of player 1's).
            int before = p2.dame;
            p2.death();
            Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.pause, 8f), "the round did not end");
            if (round == 0)
            {
                var solo = w.Level.Solo;
                Assert.True(w.RunUntil(() => !ReferenceEquals(w.Level.Solo, solo) && Playing(), 10f), "no second round");
            }
        }
        var last = w.Level.Solo!;
        Assert.True(w.RunUntil(() => last.VersusStats!.ActiveSelf, 6f), "no stats screen");
        EngineObject.Destroy(bot.GameObject);

        Assert.True(dealt[0] + dealt[1] > 0, "no blow landed in 16 s of fighting");
        for (int p = 0; p < 2; p++)
        {
            Assert.Equal(dealt[p], Shown(last.txtSide[p], "DAMAGE"));
            if (!overlapped) Assert.Equal(bestRun[p], Shown(last.txtSide[p], "BEST RUN"));
        }
        Assert.Equal(2, Shown(last.txtSide[0], "KNOCK-OUTS"));
        Assert.Equal(0, Shown(last.txtSide[1], "KNOCK-OUTS"));
    }

    [Theory]
    // rounds in the set, who wins the first round -> a full-screen ad after it
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(5, 1, false)]
    public void Only_a_one_round_match_ends_with_a_full_screen_ad_whoever_wins(int rounds, int winner, bool ad)
    {
        using var w = Versus(LevelNames.TwoPlayer, rounds);
        Assert.True(w.RunUntil(Playing, 8f));
        int shown = GameSession.Current.Ads!.shownCount;
        (winner == 1 ? PlayerTwo(w) : w.PlayerHealth).death();
        Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.pause, 8f), "the round did not end");
        w.Run(2f); // past a lost round's half-second wait for its ad
        var panel = GameSession.Current.HouseAdPanel;
        Assert.Equal(ad, panel != null && panel.IsShowing);
        Assert.Equal(ad ? shown + 1 : shown, GameSession.Current.Ads.shownCount);
        Assert.Equal(new[] { winner }, GameSession.Current.VersusSet.Winners);
    }

    [Theory]
    // how the round ends twice: both fall in the same frame (player 2's fighter first or player
    // 1's), or the loser of a decided round's partner falls a second later -> the one winner
    [InlineData("same frame, player 2 first", 1)]
    [InlineData("same frame, player 1 first", 2)]
    [InlineData("player 2, then player 1 a second later", 1)]
    [InlineData("player 1, then player 2 a second later", 2)]
    public void A_round_that_ends_twice_counts_once_for_the_fighter_who_fell_first(string how, int winner)
    {
        using var w = Versus(LevelNames.TwoPlayer, 3);
        Assert.True(w.RunUntil(Playing, 8f));
        var p1 = w.PlayerHealth;
        var p2 = PlayerTwo(w);
        var first = how.StartsWith("player 2", StringComparison.Ordinal) || how.Contains("player 2 first") ? p2 : p1;
        var second = first == p1 ? p2 : p1;
        first.death();
        if (how.Contains("a second later")) w.Run(1f);
        second.death();
        Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.pause, 8f), "the round did not end");
        var solo = w.Level.Solo!;
        Assert.True(w.RunUntil(() => solo.SoloModeEndgame!.ActiveSelf, 8f), "no round panel");
        w.Run(1f);

        var set = GameSession.Current.VersusSet;
        Assert.Equal(new[] { winner }, set.Winners);
        Assert.Equal(winner == 1 ? 1 : 0, set.Sides[0].KnockOuts);
        Assert.Equal(winner == 2 ? 1 : 0, set.Sides[1].KnockOuts);
        Assert.Equal("player " + winner + " win !", solo.txtTitle!.Text);
        Assert.Equal(winner == 1 ? "ROUND 1 / 3   1 - 0" : "ROUND 1 / 3   0 - 1", solo.txtAgain!.Text);
        Assert.False(set.IsOver);

        // The set goes on: the next round starts by itself with that score.
        Assert.True(w.RunUntil(() => !ReferenceEquals(w.Level.Solo, solo) && Playing(), 10f), "the second round did not start");
        Assert.Equal(winner == 1 ? "ROUND 2 / 3   1 - 0" : "ROUND 2 / 3   0 - 1", w.Level.Solo!.txtRound!.Text);
        Assert.Equal(new[] { winner }, set.Winners);
    }
}
