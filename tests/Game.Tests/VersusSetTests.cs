using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Versus sets of 3 or 5 rounds, their stats screen, and "1 player vs bot".</summary>
public class VersusSetTests
{
    private static LevelWorld Versus(string scene, int? rounds, bool vsBot = false, int? difficulty = null) =>
        LevelWorld.Boot(scene, beforeLoad: () =>
        {
            if (rounds is { } r) Store.SetInt(VersusSet.VERSUS_ROUNDS, r);
            if (difficulty is { } d) Store.SetInt(DifficultySetting.DIFFICULTY, d);
            GameSession.Current.VersusSet.VsBot = vsBot;
        });

    private static bool Playing() => !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose;

    /// <summary>Plays until the round is under way, lets the bot fight for a while, then fells the loser.</summary>
    private static void PlayRound(LevelWorld w, int winner, float fightSeconds)
    {
        Assert.True(w.RunUntil(Playing, 8f), "the round did not start");
        var p2 = w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!;
        if (fightSeconds > 0f)
        {
            // Tough fighters, so the fight's own blows decide no round before the test does.
            int h1 = w.PlayerHealth.health, h2 = p2.health;
            w.PlayerHealth.health = p2.health = 1_000_000;
            w.Run(fightSeconds);
            w.PlayerHealth.health = h1;
            p2.health = h2;
        }
        var loser = winner == 1 ? p2 : w.PlayerHealth;
        loser.death();
        Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.pause, 8f), "the round did not end");
    }

    [Theory]
    // rounds in the set, whether a full-screen ad follows the first round's end
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void Only_a_one_round_match_ends_with_a_full_screen_ad(int rounds, bool adAfterRound)
    {
        using var w = Versus(LevelNames.TwoPlayer, rounds);
        PlayRound(w, 2, 0f);
        w.Run(2f); // past the lost round's half-second wait for its ad
        var ad = GameSession.Current.HouseAdPanel;
        Assert.Equal(adAfterRound, ad != null && ad.IsShowing);
    }

    [Fact]
    public void A_best_of_3_set_ends_after_two_wins_and_its_stats_add_up()
    {
        using var w = Versus(LevelNames.TwoPlayer, 3);
        var bot = Autopilot.Create();
        bot.pressButtons = false; // it only steers both fighters: real hits land
        int[] counted = new int[2];
        GameSession.Current.GameEvents.HitLanded += (_, onPlayerSide) => counted[onPlayerSide ? 1 : 0]++;
        Assert.True(w.RunUntil(Playing, 8f));
        var solo = w.Level.Solo!;
        Assert.True(solo.txtRound!.GameObject.ActiveInHierarchy);
        Assert.Equal("ROUND 1 / 3   0 - 0", solo.txtRound!.Text);

        PlayRound(w, 1, 8f);
        Assert.True(w.RunUntil(() => w.Level.Solo!.SoloModeEndgame!.ActiveSelf, 6f));
        Assert.Equal(new[] { 1 }, GameSession.Current.VersusSet.Winners);
        Assert.False(GameSession.Current.VersusSet.IsOver);
        Assert.NotNull(LevelWorld.FindButton("btnNextRound"));
        Assert.Null(LevelWorld.FindButton("btnRetry")); // no rematch in the middle of a set
        Assert.False(w.Level.Solo!.VersusStats!.ActiveSelf);
        // The round's end panel and the counter under it name the same round: the one just played.
        Assert.Equal("ROUND 1 / 3   1 - 0", w.Level.Solo!.txtAgain!.Text);
        Assert.Equal("ROUND 1 / 3   1 - 0", w.Level.Solo!.txtRound!.Text);

        // The next round loads by itself, the score carried over.
        var first = w.Level.Solo;
        Assert.True(w.RunUntil(() => !ReferenceEquals(w.Level.Solo, first) && Playing(), 10f), "the second round did not start by itself");
        Assert.Equal("ROUND 2 / 3   1 - 0", w.Level.Solo!.txtRound!.Text);

        PlayRound(w, 1, 8f);
        solo = w.Level.Solo!;
        Assert.True(w.RunUntil(() => solo.VersusStats!.ActiveSelf, 6f), "no stats screen after the deciding round");
        Assert.False(solo.SoloModeEndgame!.ActiveSelf);
        Assert.Equal(new[] { 1, 1 }, GameSession.Current.VersusSet.Winners);
        Assert.Equal(1, GameSession.Current.VersusSet.SetWinner);
        Assert.Equal("player 1 wins the set !", solo.txtSetTitle!.Text);
        Assert.Equal(new[] { 1, 1 }, GameSession.Current.VersusSet.LastFinished!.Value.Rounds);

        for (int p = 0; p < 2; p++)
        {
            var side = GameSession.Current.VersusSet.Sides[p];
            Assert.Equal(counted[p], side.Hits);
            Assert.Equal(side.Hits, side.HitsByPart.Values.Sum());
            Assert.Equal(side.DamageDealt, side.DamageByRound.Sum());
            Assert.Equal(2, side.DamageByRound.Count);
            Assert.InRange(side.LongestRun, side.Hits == 0 ? 0 : 1, side.Hits);
            Assert.Equal(p == 0 ? 2 : 0, side.KnockOuts);
            // The screen's column: the parts listed sum to the HITS shown.
            var lines = solo.txtSide[p].Text.Split('\n');
            int shown = int.Parse(lines[0]["HITS ".Length..]);
            int parts = lines.Where(l => l.StartsWith("- ")).Sum(l => int.Parse(l.Trim().Split(' ')[^1]));
            Assert.Equal(side.Hits, shown);
            Assert.Equal(shown, parts);
            Assert.Contains("KNOCK-OUTS " + side.KnockOuts, solo.txtSide[p].Text);
            // The chart: one bar per round shown, the rest hidden.
            Assert.True(solo.bars[p][0].GameObject.ActiveSelf && solo.bars[p][1].GameObject.ActiveSelf);
            Assert.False(solo.bars[p][2].GameObject.ActiveSelf);
        }
        Assert.True(GameSession.Current.VersusSet.Sides[0].Hits + GameSession.Current.VersusSet.Sides[1].Hits > 0, "no hit landed in 16 s of fighting");
        // The taller bar is the round with more damage.
        var d1 = GameSession.Current.VersusSet.Sides[0].DamageByRound;
        if (d1[0] != d1[1]) Assert.Equal(d1[0] > d1[1], solo.bars[0][0].Size.Y > solo.bars[0][1].Size.Y);

        // REMATCH: a new set from nothing.
        w.Click("btnRetry");
        Assert.True(w.RunUntil(() => !ReferenceEquals(w.Level.Solo, solo) && Playing(), 10f));
        Assert.Equal("ROUND 1 / 3   0 - 0", w.Level.Solo!.txtRound!.Text);
        Assert.Empty(GameSession.Current.VersusSet.Winners);
        Assert.Equal(0, GameSession.Current.VersusSet.Sides[0].Hits + GameSession.Current.VersusSet.Sides[0].KnockOuts);
        EngineObject.Destroy(bot.GameObject);
    }

    [Theory]
    // set length saved, who wins each round, the set's winner
    [InlineData(3, new[] { 2, 1, 2 }, 2)]
    [InlineData(3, new[] { 1, 2, 1 }, 1)]
    [InlineData(5, new[] { 1, 2, 2, 1, 2 }, 2)]
    [InlineData(5, new[] { 1, 1, 2, 1 }, 1)]
    public void A_set_ends_at_a_majority_of_wins(int rounds, int[] winners, int setWinner)
    {
        using var w = Versus(LevelNames.TwoPlayerBoxer, rounds);
        for (int i = 0; i < winners.Length; i++)
        {
            Assert.True(w.RunUntil(Playing, 8f));
            Assert.False(GameSession.Current.VersusSet.IsOver);
            Assert.Equal($"ROUND {i + 1} / {rounds}", w.Level.Solo!.txtRound!.Text[..$"ROUND {i + 1} / {rounds}".Length]);
            var solo = w.Level.Solo;
            PlayRound(w, winners[i], 0f);
            if (i < winners.Length - 1)
            {
                // A press on NEXT ROUND goes on at once.
                Assert.True(w.RunUntil(() => LevelWorld.FindButton("btnNextRound") is not null, 6f));
                w.Click("btnNextRound");
                Assert.True(w.RunUntil(() => !ReferenceEquals(w.Level.Solo, solo), 3f));
            }
        }
        Assert.True(w.RunUntil(() => w.Level.Solo!.VersusStats!.ActiveSelf, 6f));
        Assert.Equal(winners, GameSession.Current.VersusSet.Winners);
        Assert.Equal(setWinner, GameSession.Current.VersusSet.SetWinner);
        Assert.Equal(winners.Count(x => x == 1), GameSession.Current.VersusSet.Sides[0].KnockOuts);

        // MENU leaves the set behind: the next visit starts a new one.
        w.Click("MENU");
        Assert.True(w.RunUntil(() => w.SceneName == LevelNames.MainMenu, 5f));
        Assert.Empty(GameSession.Current.VersusSet.Winners);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(4)] // not a set length: the plain match
    public void Without_a_set_the_match_is_the_plain_one(int? rounds)
    {
        using var w = Versus(LevelNames.TwoPlayer, rounds);
        Assert.True(w.RunUntil(Playing, 8f));
        var solo = w.Level.Solo!;
        Assert.False(solo.txtRound!.GameObject.ActiveInHierarchy);
        PlayRound(w, 2, 0f);
        Assert.True(w.RunUntil(() => solo.SoloModeEndgame!.ActiveSelf, 6f));
        Assert.Equal("Another round?", solo.txtAgain!.Text);
        Assert.NotNull(LevelWorld.FindButton("btnRetry"));
        Assert.Null(LevelWorld.FindButton("btnNextRound"));
        Assert.False(solo.VersusStats!.ActiveSelf);
        Assert.Equal(new[] { 2 }, GameSession.Current.VersusSet.LastFinished!.Value.Rounds);
        Assert.Equal(2, GameSession.Current.VersusSet.LastFinished.Value.Winner);
    }

    [Theory]
    [InlineData(LevelNames.TwoPlayer, 2)]
    [InlineData(LevelNames.TwoPlayerBoxer, 0)]
    public void With_the_bot_player_two_is_steered_by_the_enemy_controller(string scene, int difficulty)
    {
        using var w = Versus(scene, 3, vsBot: true, difficulty: difficulty);
        Assert.True(w.RunUntil(Playing, 8f));
        var p2 = w.Level.EnemyObjects[0];
        w.Frames(30);
        Assert.Null(p2.GetComponent<PlayerTwoSteering>());
        var brain = p2.GetComponent<EnemyMovement>()!;
        Assert.NotNull(brain);
        Assert.Equal(EnemyStyle.For((Difficulty)difficulty), brain.style?.Style);
        Assert.False(Input.TwoPlayers); // the arrows are player 1's again
        Assert.False(w.Level.Solo!.CanvasPlayer2!.ActiveSelf);
        var m = p2.GetComponent<FighterMovement>()!;
        Assert.True(m.h != 0f || m.v != 0f, "the bot does not steer");
        // Pausing and resuming does not bring player 2's stick back.
        w.Level.Ui.Display.clickPause();
        w.Click("RESUME");
        Assert.False(w.Level.Solo!.CanvasPlayer2!.ActiveSelf);
    }

    [Fact]
    public void The_two_player_menu_picks_the_set_length_and_the_bot()
    {
        using var w = MenuWorld.Boot();
        var mp = w.Menu.TwoPlayerMenu;
        Assert.Equal("ONE ROUND", mp.txtRounds!.Text);
        mp.click_Rounds();
        Assert.Equal((3, "BEST OF 3"), (Store.GetInt(VersusSet.VERSUS_ROUNDS), mp.txtRounds.Text));
        mp.click_Rounds();
        mp.click_Rounds();
        Assert.Equal(1, Store.GetInt(VersusSet.VERSUS_ROUNDS));
        Assert.Equal("2 players", mp.txtVsBot!.Text);
        mp.click_VsBot();
        Assert.True(GameSession.Current.VersusSet.VsBot);
        Assert.Equal("1 player vs bot (NORMAL)", mp.txtVsBot.Text);
    }

    [Fact]
    public void Simulate_plays_a_best_of_3_to_its_winner()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.StoreFile, "{\"version\":1,\"ints\":{\"VERSUS_ROUNDS\":3},\"floats\":{},\"strings\":{}}");
        var old = SimulationDrivers.Autopilot;
        try
        {
            Autopilot.Install();
            var o = new StringWriter();
            var e = new StringWriter();
            // Time for three even rounds (player 2 is no longer the quick winner of each) and their panels.
            int code = SimulateCommand.Run(new[] { "--scene", LevelNames.TwoPlayer, "--autopilot", "--seconds", "300", "--data-dir", dir.Path }, o, e);
            Assert.True(code == 0, e.ToString());
            var line = o.ToString().TrimEnd('\n').Split('\n')[^1];
            using var doc = JsonDocument.Parse(line);
            var v = doc.RootElement.GetProperty("versus");
            var rounds = v.GetProperty("rounds").EnumerateArray().Select(x => x.GetInt32()).ToArray();
            int winner = v.GetProperty("winner").GetInt32();
            Assert.InRange(rounds.Length, 2, 3);
            Assert.Equal(2, rounds.Count(r => r == winner));
            Assert.Equal(winner, rounds[^1]); // the deciding round is the winner's
        }
        finally { SimulationDrivers.Autopilot = old; }
    }
}
