/*
 * Checks what EnemiesLeft does when enemies die: it pays rising rewards, counts down and declares
 * the win, unless the level is lost, endless or has a further wave. Each test boots a FightScene,
 * ends the countdown with StartPlay and then kills fighters through FighterHealth.death() or calls
 * the registry directly. Results are read from the purse, the match flags and the banner. A win
 * first sets MatchFlags.win; the pause that hands the level over follows later in real time.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class OpponentsRegistryTests
{
    /// <summary>
    /// The order matters, because the tests kill by index and the reward depends on how many died
    /// before.
    /// </summary>
    private static readonly Vector2[] ThreeEnemies = { new(8, 0), new(-8, 0), new(0, 8) };

    [Fact]
    public void Kills_pay_10_20_30_and_the_last_one_wins_then_completes_after_5_real_seconds()
    {
        var f = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies, StartCoins = 100 }).StartPlay();
        GameSession.Current.SimulationStats.Reset();
        var coins = new List<int>();
        foreach (var e in f.Enemies)
        {
            e.GetComponent<FighterHealth>()!.death();
            coins.Add(GameSession.Current.Purse.coin);
            // This also runs after the last kill, which is why 0.1 is subtracted from the clock
            // below.
            f.Run(0.1f);
        }
        // Running totals from the starting 100: + 10 = 110, + 20 = 130, + 30 = 160.
        Assert.Equal(new[] { 110, 130, 160 }, coins);
        Assert.Equal(3, GameSession.Current.SimulationStats.Kills);
        // The purse is written to the store as well, so the coins are there without a separate
        // save step in the test.
        Assert.Equal(160, Store.GetInt("COIN"));
        Assert.Equal(0, f.Registry.numTotalEnemy);
        Assert.True(GameSession.Current.MatchFlags.win);
        Assert.Equal("WIN!", f.Banner.Text);
        Assert.False(f.Display.btnPause!.ActiveSelf);
        Assert.Equal("160", f.Display.txtCoin!.Text);

        // The last kill was 0.1 real seconds ago; the level is handed over 5 real seconds after it.
        float lastKill = f.RealNow - 0.1f;
        Assert.True(f.RunUntil(() => GameSession.Current.MatchFlags.pause, 6f));
        float handedOver = f.RealNow - lastKill;
        Assert.InRange(handedOver, 5f - 0.001f, 5f + 2f / 60f);
    }

    [Fact]
    public void The_reward_stays_at_30_after_the_third_kill_and_coin_texts_show_each_amount()
    {
        // Five enemies for four removals: one stays alive, so no win interferes with the payments.
        var enemies = new Vector2[] { new(8, 0), new(-8, 0), new(0, 8), new(0, -8), new(5, 5) };
        var f = FightScene.Boot(new FightSetup { Enemies = enemies }).StartPlay();
        var paid = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = GameSession.Current.Purse.coin;
            // Calls the registry directly with a position, so the reward is tested without any
            // fighter dying.
            f.Registry.removeEnemy_(new Vector2(i * 3, 0));
            paid.Add(GameSession.Current.Purse.coin - before);
        }
        Assert.Equal(new[] { 10, 20, 30, 30 }, paid);
        var texts = PoolTexts.Shown(GameSession.Current.CoinTextPool!);
        Assert.Equal(new[] { "10", "20", "30", "30" }, texts);
        Assert.False(GameSession.Current.MatchFlags.win);
    }

    [Fact]
    public void A_level_already_lost_is_not_won_but_the_last_kill_still_pays()
    {
        var f = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies }).StartPlay();
        f.Enemies[0].GetComponent<FighterHealth>()!.death();
        f.Enemies[1].GetComponent<FighterHealth>()!.death();
        // Set by hand between the second and third kill, so the last death meets a level that is
        // already lost.
        GameSession.Current.MatchFlags.lose = true; // the player's fighter died first
        f.Enemies[2].GetComponent<FighterHealth>()!.death();
        Assert.Equal(60, GameSession.Current.Purse.coin);
        Assert.False(GameSession.Current.MatchFlags.win);
        // Longer than the 5 real seconds a won level takes to hand over, so a wrongly started win
        // would show up as a pause.
        f.Run(6f);
        Assert.False(GameSession.Current.MatchFlags.pause); // no hand-over to the end of a won level
        // no banner at all: neither "WIN!" nor anything else
        Assert.Equal("", f.Banner.Text);
        Assert.False(f.Banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_endless_level_ignores_deaths()
    {
        var f = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies, Endless = true, StartCoins = 5 }).StartPlay();
        GameSession.Current.SimulationStats.Reset();
        // With three enemies in an ordinary level this call would pay 10 and leave two; here
        // kills, coins and the count must stay as they were.
        f.Registry.removeEnemy_(Vector2.Zero);
        Assert.Equal(0, GameSession.Current.SimulationStats.Kills);
        Assert.Equal(5, GameSession.Current.Purse.coin);
        Assert.Equal(3, f.Registry.numTotalEnemy);
        Assert.False(GameSession.Current.MatchFlags.win);
    }

    [Fact]
    public void A_level_with_a_further_wave_hands_the_last_kill_to_the_wave_spawner()
    {
        var f = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies }).StartPlay();
        f.Registry.SpawnSmooth = true;
        // The next wave is requested at this object's position, which the log line checked below
        // repeats as (-3, 1).
        new GameObject("Player1Driver", new Vector2(-3, 1)).AddComponent<PlayerOneSteering>();
        var spawnerGo = new GameObject("VikingSpawnEnemy");
        spawnerGo.AddComponent<SecondWaveSpawner>();
        // One frame lets the objects just added start up before the deaths need them.
        f.Frames(1);
        // Emptied so that the message found below can come only from these kills.
        Log.Clear();
        foreach (var e in f.Enemies) e.GetComponent<FighterHealth>()!.death();
        Assert.False(GameSession.Current.MatchFlags.win);
        Assert.Equal(60, GameSession.Current.Purse.coin); // the rewards are paid all the same
        Assert.True(Log.Contains("next wave at (-3, 1)"));

        // Without a wave spawner in the scene the level is simply won.
        var g = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies }).StartPlay();
        // The flag alone does not hold back the win; a spawner has to be there to take over the
        // last kill.
        g.Registry.SpawnSmooth = true;
        foreach (var e in g.Enemies) e.GetComponent<FighterHealth>()!.death();
        Assert.True(GameSession.Current.MatchFlags.win);
    }

    [Fact]
    public void The_last_level_of_a_mode_shows_the_mode_name_completed()
    {
        var f = FightScene.Boot(new FightSetup { EndOfMode = true }).StartPlay();
        GameSession.Current.ModeRegistry.nameUI = "Classic";
        f.Enemies[0].GetComponent<FighterHealth>()!.death();
        f.Run(0.1f);
        // The banner joins the mode's display name and the word with a carriage return and line
        // feed, so the comparison needs both characters.
        Assert.Equal("Classic\r\nCompleted!", f.Banner.Text);
    }

    [Fact]
    public void Kill_all_kills_the_living_enemies_found_at_the_last_refresh()
    {
        var f = FightScene.Boot(new FightSetup { Enemies = ThreeEnemies }).StartPlay();
        f.Enemies[0].GetComponent<FighterHealth>()!.death();
        // The refreshed list still holds the enemy that just died, hence 3 entries; deleteAllEnemy
        // has to pass over it by itself.
        f.Registry.findeEnemies();
        Assert.Equal(3, f.Registry.emiesFindNew.Count);
        f.Registry.deleteAllEnemy();
        Assert.All(f.Enemies, e => Assert.True(e.GetComponent<FighterHealth>()!.deathed));
        Assert.Equal(60, GameSession.Current.Purse.coin); // 10 + 20 + 30: the dead one was not killed twice
        Assert.True(GameSession.Current.MatchFlags.win);
    }
}
