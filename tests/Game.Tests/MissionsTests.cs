/*
 * Checks how a level's three missions are worded, judged at the end of a fight and stored. The
 * wording test builds a bare LevelMissions through Make, while the others boot a level with
 * LevelWorld, start play, set the clock or the player's health, end the fight and wait for the end
 * panel. Clock and health have to be set before the last kill, because the win is judged on them.
 * Results are read back from Store under the level name without its underscore: Classic2MissionC
 * holds the third mission and Classic2 the stars.
 */
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

public class MissionsTests
{
    private static LevelMissions Make(MissionKind c, float health = 30f, float seconds = 15f)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), seed: 1);
        GameBoot.StartEngine(null, saveBanner: false);
        // Created inactive so that the kind and both limits are in place before SetActive(true)
        // brings the component to life.
        var go = new GameObject("MissionManager", active: false);
        var m = go.AddComponent<LevelMissions>();
        m.missC = c;
        m.rate_health_left = health;
        m.completeInSeconds = seconds;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The last column is the expected missC_is_2. As third mission, KILL_ALL and
    /// DO_NOT_USE_BOOSTER take the time-limit wording, since missions A and B already carry those
    /// two goals; HEALTH_LEFT is the one kind here that yields false.
    /// </summary>
    [Theory]
    [InlineData(MissionKind.HEALTH_LEFT, 30f, 15f, "> 30% health left", false)]
    [InlineData(MissionKind.HEALTH_LEFT, 42.5f, 15f, "> 42.5% health left", false)]
    [InlineData(MissionKind.COMPLETE_IN, 30f, 15f, "Complete in 15 seconds", true)]
    [InlineData(MissionKind.COMPLETE_IN, 30f, 12.5f, "Complete in 12.5 seconds", true)]
    [InlineData(MissionKind.KILL_ALL, 30f, 20f, "Complete in 20 seconds", true)]
    [InlineData(MissionKind.DO_NOT_USE_BOOSTER, 30f, 20f, "Complete in 20 seconds", true)]
    public void MissionC_WordingAndKind(MissionKind kind, float health, float seconds, string text, bool timeLimit)
    {
        var m = Make(kind, health, seconds);
        Assert.Equal(text, m.infoMissionC().text);
        Assert.Equal(timeLimit, m.missC_is_2);
        Assert.Equal("Kill all enemies", m.infoMissionA().text);
        Assert.Equal("Don't use any booster", m.infoMissionB().text);
    }

    /// <summary>Classic_2 has "Complete in 30 seconds".</summary>
    [Theory]
    [InlineData(29.5f, true)]
    [InlineData(30.0f, true)]
    [InlineData(30.01f, false)]
    public void TimeLimit_IsInclusiveOfTheWholeSecond(float clock, bool done)
    {
        using var w = LevelWorld.Boot("Classic_2");
        w.StartPlay();
        // Writing the clock directly places the win on either side of the limit without playing
        // for half a minute.
        w.Level.Ui.Display.timer = clock;
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        // The clock must stand still from the kill to the end panel. Had it moved on, the 30.0
        // case would have been judged on a later time than the one set.
        Assert.Equal(clock, w.Level.Ui.Display.timer);
        Assert.Equal(done ? 1 : 0, Store.GetInt("Classic2MissionC"));
        // Missions A and B are met here, with the enemies dead and no booster used, so mission C
        // alone decides between 3 and 2 stars.
        Assert.Equal(done ? 3 : 2, Store.GetInt("Classic2"));
    }

    /// <summary>A level whose time limit is not a whole number of seconds.</summary>
    private static LevelFile TwelveAndAHalfSeconds() => LevelLoader.Parse("Missiontest_1.json", """
        {
          "mode": "Missiontest", "level": 1,
          "arena": { "theme": "dojo", "width": 40, "height": 28 },
          "player": { "template": "Player", "x": -10, "y": -8 },
          "enemies": [ { "template": "Enemy", "x": 10, "y": -8 } ],
          "missionC": { "kind": "COMPLETE_IN", "value": 12.5 }
        }
        """);

    /// <summary>"Complete in 12.5 seconds" is judged on 12 whole seconds: the limit is cut to a whole number.</summary>
    [Theory]
    [InlineData(11.9f, true)]
    [InlineData(12.0f, true)]
    [InlineData(12.3f, false)]
    [InlineData(12.5f, false)]
    public void TimeLimit_OfAFractionalLimitIsCutToWholeSeconds(float clock, bool done)
    {
        using var w = LevelWorld.Boot("Missiontest_1", extraLevels: new[] { TwelveAndAHalfSeconds() });
        // The text keeps the fraction that the judging drops, so a win at 12.3 seconds misses the
        // mission although the player is shown 12.5.
        Assert.Equal("Complete in 12.5 seconds", w.Level.Ui.MissionListStart.missC!.txtMission!.Text);
        w.StartPlay();
        w.Level.Ui.Display.timer = clock;
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.Equal(clock, w.Level.Ui.Display.timer);
        Assert.Equal(done ? 1 : 0, Store.GetInt("Missiontest1MissionC"));
        Assert.Equal(done ? 3 : 2, Store.GetInt("Missiontest1"));
    }

    /// <summary>Classic_1 has "> 30% health left".</summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(35, true)]
    [InlineData(30, false)]
    [InlineData(5, false)]
    public void HealthThreshold_IsStrictlyMore(int percentLeft, bool done)
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        // At exactly 30 percent the comparison 30 > 30 fails, so that case is the boundary and 35
        // lies just beyond it.
        w.SetPlayerHealthLeft(percentLeft);
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(done ? 1 : 0, Store.GetInt("Classic1MissionC"));
    }

    [Fact]
    public void EarlierResults_ShowAtStartAndAWorseWinNeverLowersTheStars()
    {
        // The store is filled before the level loads, because the start list shows what it finds
        // there. Mission B is left unset, which is why its cross is expected between two ticks.
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            Store.SetInt("FirstTimePlayGame", 1); // a returning player
            Store.SetInt("Classic1", 3);
            Store.SetInt("Classic1MissionA", 1);
            Store.SetInt("Classic1MissionC", 1);
        });
        w.Run(0.5f);
        var start = w.Level.Ui.MissionListStart;
        Assert.True(start.missA!.completedMission!.checkY!.GameObject.ActiveSelf);
        Assert.True(start.missB!.completedMission!.checkX!.GameObject.ActiveSelf);
        Assert.True(start.missC!.completedMission!.checkY!.GameObject.ActiveSelf);
        Assert.True(GameSession.Current.ModeRegistry.replay);

        w.StartPlay();
        // The booster makes B fail, and 10 percent health would make C fail if this play were
        // judged alone.
        GameSession.Current.BoosterUsedSkill = true;
        w.SetPlayerHealthLeft(10);
        int before = GameSession.Current.Purse.coin;
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        // A and C count from earlier plays, B is not done: 2 stars, stored 3 stays.
        Assert.Equal(3, Store.GetInt("Classic1"));
        Assert.Equal(0, Store.GetInt("Classic1MissionB"));
        // The win pays 10 plus 10 for each of the two stars, so 30 on top of the earlier purse.
        // Paying for the stored 3 stars instead would give 40.
        Assert.Equal(before + 10 + 2 * 10, GameSession.Current.Purse.coin);
    }

    [Fact]
    public void LostReplay_DoesNotTouchTheMissions()
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            Store.SetInt("FirstTimePlayGame", 1); // a returning player
            Store.SetInt("Classic1", 1);
        });
        w.StartPlay();
        Assert.True(GameSession.Current.ModeRegistry.replay);
        var list = w.Level.Ui.MissionListEnd;
        // The mark is compared with its own earlier state, so the test holds whether or not B was
        // ticked at the start.
        bool bBefore = list.missB!.completedMission!.checkY!.GameObject.ActiveSelf;
        int coins = GameSession.Current.Purse.coin;
        w.SetPlayerHealthLeft(0);
        // Waiting for the end panel after this gives any scoring time to run; marks, coins and the
        // stored star are compared only then.
        w.PlayerHealth.death();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(bBefore, list.missB!.completedMission!.checkY!.GameObject.ActiveSelf);
        Assert.Equal(coins, GameSession.Current.Purse.coin);
        Assert.Equal(1, Store.GetInt("Classic1"));
    }
}
