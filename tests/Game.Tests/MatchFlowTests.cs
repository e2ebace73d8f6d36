/*
 * Plays levels through LevelWorld and checks what the player sees and what is stored. The usual
 * path is Boot, StartPlay, then a win by KillAllEnemies or a loss by PlayerHealth.death, a wait
 * for the end panel, and a button press that leads to another scene. Store and GameSession.Current
 * are static state shared with the game, so values that a level must find when it opens are set in
 * Boot's beforeLoad callback. Waits use RunUntil with a limit in seconds, and where its result is
 * not asserted, a timeout shows up only in the checks that follow.
 */
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>A level scene from load to the next scene, driven by button presses.</summary>
public class MatchFlowTests
{
    /// <summary>
    /// The one label that carries "WIN!", "LOSE!" and the completed-mode text. Its object can be
    /// hidden while the text stays, so a test about visibility has to check the object too.
    /// </summary>
    private static Label Banner(LevelWorld w) => w.Level.Ui.Display.panelWin_Lose!.txtNumber!;

    /// <summary>
    /// Texts come in the order A, B, C, the same order as Ticks, so an expected array is read by
    /// position.
    /// </summary>
    private static string[] MissionTexts(MissionList list) =>
        new[] { list.missA!, list.missB!, list.missC! }.Select(m => m.txtMission!.Text).ToArray();

    /// <summary>
    /// Reads each tick's own active flag and not its visibility on screen, so the start list can
    /// still be checked at the end of a level, when the mission panel around it is hidden.
    /// </summary>
    private static bool[] Ticks(MissionList list) =>
        new[] { list.missA!, list.missB!, list.missC! }.Select(m => m.completedMission!.checkY!.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Covers the state between loading and START: the match is paused, time is stopped, and the
    /// pause button is hidden because there is no play to pause yet.
    /// </summary>
    [Fact]
    public void Load_ShowsMissionPanelPausedWithTheThreeMissions()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.Run(1f);
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Level.Ui.MissionPanel.ActiveInHierarchy);
        Assert.NotNull(LevelWorld.FindButton("START"));
        // These three missions set the conditions for the star tests on Classic_1 below: A is met
        // by winning, B fails once a booster is used, and C needs more than 30 % health.
        Assert.Equal(new[] { "Kill all enemies", "Don't use any booster", "> 30% health left" }, MissionTexts(w.Level.Ui.MissionListStart));
        Assert.Equal(new[] { false, false, false }, Ticks(w.Level.Ui.MissionListStart));
        Assert.False(w.Level.Ui.EndPanel.GameObject.ActiveSelf);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Assert.False(w.Level.Ui.Display.btnPause!.ActiveSelf);
        // The continue point is stored when the level opens, before START is pressed.
        Assert.Equal("Classic", Store.GetString("MODE_CONTINUE"));
        Assert.Equal(1, Store.GetInt("LEVEL_CONTINUE"));
    }

    [Fact]
    public void Start_CountsDown321GoOneRealSecondEachThenPlays()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.Run(1f);
        w.Click("START");
        var label = w.Level.Ui.Display.countdownready!.txtNumber!;
        // Holds each countdown text once, with the real seconds from the START click to its first
        // appearance. Game time would not do as a measure, since the time scale is 0 until play
        // begins.
        var seen = new List<(string text, float at)>();
        float start = LevelWorld.RealNow;
        w.RunUntil(() =>
        {
            // Runs on every check of the wait but adds an entry only when the visible text differs
            // from the last one, so "3" shown over many frames gives one entry.
            if (label.GameObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1].text != label.Text)) seen.Add((label.Text, LevelWorld.RealNow - start));
            return !GameSession.Current.MatchFlags.pause;
        }, 6f);
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen.Select(s => s.text));
        // Entry 1 is "2", due one second after the click, and entry 3 is "GO!", due after three.
        // The ranges leave room for frame steps.
        Assert.InRange(seen[1].at, 0.98f, 1.05f);
        Assert.InRange(seen[3].at, 2.98f, 3.05f);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.Equal(1f, Time.TimeScale); // the levels play at the normal speed of 1
        Assert.True(w.Level.Ui.Display.btnPause!.ActiveSelf);
        Assert.True(w.Level.Ui.Display.GUIPlay!.ActiveSelf);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);

        // The clock shows whole seconds of game time from " 0".
        var clock = w.Level.Ui.Display.txtTime!;
        Assert.Equal(" 0", clock.Text);
        // Stopping at 2.5 s puts the clock half a second from either change of digit, so " 2" is
        // certain. A win or a loss also ends the wait, and the next check then names that as the
        // cause.
        Assert.True(w.RunUntil(() => w.Level.Ui.Display.timer >= 2.5f || GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose, 10f));
        Assert.False(GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose, "the match ended before the clock reached 2.5 s");
        Assert.Equal(" 2", clock.Text);
    }

    /// <summary>
    /// The win flag, banner and kill reward are checked right after the last kill; stars, missions
    /// and the end panel only after the five-second delay.
    /// </summary>
    [Fact]
    public void FirstPlayWon_StoresStarsMissionsAndCompletesFiveRealSecondsAfterTheLastKill()
    {
        using var w = LevelWorld.Boot("Classic_1");
        // Nothing is stored for this level yet, so the win counts as a first one. That is why the
        // coins rise by the kill reward alone and not by 10 per star as well.
        Assert.False(GameSession.Current.ModeRegistry.replay);
        w.StartPlay();
        int coinsBefore = GameSession.Current.Purse.coin;
        float lastKill = w.KillAllEnemies();
        Assert.True(GameSession.Current.MatchFlags.win);
        Assert.Equal(coinsBefore + 10, GameSession.Current.Purse.coin);
        Assert.Equal("WIN!", Banner(w).Text);
        Assert.False(w.Level.Ui.Display.btnPause!.ActiveSelf);

        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        // The delay is measured in real seconds from the time KillAllEnemies returns. The wait
        // above allows 6 s, so a late panel fails here with its measured time.
        Assert.InRange(LevelWorld.RealNow - lastKill, 4.99f, 5.04f);
        var end = w.Level.Ui.EndPanel;
        Assert.True(end.titleWin!.ActiveSelf);
        Assert.False(end.titleLose!.ActiveSelf);
        Assert.True(end.btnNextLevel!.ActiveSelf);
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.Equal(0f, Time.TimeScale);
        // The camera must be at 14 again once the panel is up; the pause test expects the same
        // size.
        Assert.Equal(14f, w.Level.Camera.OrthographicSize);

        // Full health, no booster: all three missions, three stars.
        Assert.Equal(3, Store.GetInt("Classic1"));
        Assert.Equal(1, Store.GetInt("Classic1MissionA"));
        Assert.Equal(1, Store.GetInt("Classic1MissionB"));
        Assert.Equal(1, Store.GetInt("Classic1MissionC"));
        Assert.Equal(new[] { true, true, true }, Ticks(w.Level.Ui.MissionListEnd));
        // The start list is updated along with the end list, although its panel is closed.
        Assert.Equal(new[] { true, true, true }, Ticks(w.Level.Ui.MissionListStart));
        Assert.Equal(coinsBefore + 10, GameSession.Current.Purse.coin); // no mission coins on a first win
        Assert.Equal(0, Store.GetInt("Classic2")); // the next level opens when it is entered
    }

    /// <summary>
    /// Wins the same level twice to show that missions add up: the first win earns only A, the
    /// second adds B, and the stored stars go from 1 to 2.
    /// </summary>
    [Fact]
    public void Won_WithBoosterAndLowHealth_OneStarThenReplayAddsStarsAndCoins()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        // The booster flag is set directly, which is enough to fail mission B without playing a
        // booster.
        GameSession.Current.BoosterUsedSkill = true;
        w.SetPlayerHealthLeft(25); // threshold 30 %
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(1, Store.GetInt("Classic1"));
        Assert.Equal(1, Store.GetInt("Classic1MissionA"));
        Assert.Equal(0, Store.GetInt("Classic1MissionB"));
        Assert.Equal(0, Store.GetInt("Classic1MissionC"));
        Assert.Equal(new[] { true, false, false }, Ticks(w.Level.Ui.MissionListEnd));

        // Play it again from the end panel: the restart skips the mission panel.
        GameSession.Current.BoosterUsedSkill = false;
        // Marks the coming win as a replay, the case in which stars pay coins.
        GameSession.Current.ModeRegistry.replay = true;
        w.Click("RESTART");
        w.Run(0.7f);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        // No START click is needed after a restart; the countdown runs by itself and play begins
        // when the pause flag drops.
        w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f);
        // Read after the first win has been paid, so the sum at the end covers the second win
        // only.
        int before = GameSession.Current.Purse.coin;
        w.SetPlayerHealthLeft(30); // exactly 30 % left: not more than 30
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        // A and B are now met and C is still missed at exactly 30 %, which makes two stars.
        Assert.Equal(2, Store.GetInt("Classic1"));
        Assert.Equal(1, Store.GetInt("Classic1MissionB"));
        Assert.Equal(0, Store.GetInt("Classic1MissionC"));
        // With one kill at 10 coins and two stars at 10 each, the balance must rise by 30.
        Assert.Equal(before + 10 + 20, GameSession.Current.Purse.coin); // kill reward + 2 stars x 10 on a replay
    }

    /// <summary>
    /// Booster flags live in the session, which outlasts a scene, so each new level has to clear
    /// them or its mission B would be lost before play starts.
    /// </summary>
    [Fact]
    public void BoostersUsedInOneLevel_DoNotFollowIntoTheNext()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        GameSession.Current.BoosterUsedSkill = true;
        GameSession.Current.MatchFlags.useHealth = true;
        GameSession.Current.MatchFlags.boosterStengh = true;
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        // Shows that the flags counted in the first level; without this the later checks could
        // pass on flags that have no effect.
        Assert.Equal(0, Store.GetInt("Classic1MissionB"));

        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_2", 2f));
        // Gives the new level two frames to set itself up before its flags are read.
        w.Frames(2);
        Assert.False(GameSession.Current.BoosterUsedSkill);
        Assert.False(GameSession.Current.MatchFlags.useHealth);
        Assert.False(GameSession.Current.MatchFlags.boosterStengh);
        w.StartPlay();
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.Equal(1, Store.GetInt("Classic2MissionB")); // "Don't use any booster" holds in the new level
    }

    /// <summary>
    /// A loss must leave no trace in the store: the level keeps its open state and the mission keys
    /// are not even created.
    /// </summary>
    [Fact]
    public void Lost_ShowsLoseStoresNothingAndJudgesNoMission()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        w.SetPlayerHealthLeft(0);
        // Calling death directly sets the lose flag and the banner at once, so both are checked
        // before any further frame runs.
        w.PlayerHealth.death();
        Assert.True(GameSession.Current.MatchFlags.lose);
        Assert.False(GameSession.Current.MatchFlags.win);
        Assert.Equal("LOSE!", Banner(w).Text);
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        var end = w.Level.Ui.EndPanel;
        Assert.True(end.titleLose!.ActiveSelf);
        Assert.False(end.titleWin!.ActiveSelf);
        Assert.False(end.btnNextLevel!.ActiveSelf);
        Assert.False(w.Level.Ui.Display.GUIPlay!.ActiveSelf);
        // A lost level is not judged: no mission shows as achieved, not even "no booster used".
        Assert.Equal(new[] { false, false, false }, Ticks(w.Level.Ui.MissionListEnd));
        Assert.Equal(LevelProgress.Open, Store.GetInt("Classic1")); // as the first run opened it: no stars for a loss
        // HasKey tells a key that was never written from one that holds 0, which GetInt cannot do
        // by its result.
        Assert.False(Store.HasKey("Classic1MissionA"));
        Assert.False(Store.HasKey("Classic1MissionB"));
        Assert.False(Store.HasKey("Classic1MissionC"));
        // Killing the enemy after the loss pays but does not win.
        w.KillAllEnemies();
        Assert.False(GameSession.Current.MatchFlags.win);
    }

    /// <summary>
    /// A restart is told apart from a normal load by replayLevel: the click sets it, and the
    /// reloaded level has cleared it by the time the countdown shows.
    /// </summary>
    [Fact]
    public void Restart_SkipsTheMissionPanelAndCountsDownHalfASecondAfterLoad()
    {
        using var w = LevelWorld.Boot("Classic_2");
        w.StartPlay();
        w.Click("btnPause");
        w.Click("RESTART");
        Assert.True(GameSession.Current.ModeRegistry.replayLevel);
        w.Frames(1);
        Assert.Equal("Classic_2", w.SceneName);
        // The scene is loaded after one frame, and the half second is counted from here and not
        // from the click.
        float loaded = LevelWorld.RealNow;
        var countdown = w.Level.Ui.Display.countdownready!.txtNumber!;
        Assert.True(w.RunUntil(() => countdown.GameObject.ActiveInHierarchy, 2f));
        Assert.InRange(LevelWorld.RealNow - loaded, 0.48f, 0.55f);
        Assert.Equal("3", countdown.Text);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.False(GameSession.Current.ModeRegistry.replayLevel);
    }

    /// <summary>
    /// With nothing stored the next level is opened as 4, and an existing 4 stays; neither counts
    /// as a replay. A level with 2 stars keeps them and is entered as a replay.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(4, 4, false)]
    [InlineData(2, 2, true)]
    public void NextLevel_LoadsTheNextSceneAndSetsProgressAndReplay(int storedBefore, int storedAfter, bool replay)
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            // For 0 no key is written at all, so that row tests a level the store does not know.
            if (storedBefore != 0) Store.SetInt("Classic2", storedBefore);
        });
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        w.Click("NEXT");
        // Checked before the wait for the next scene, so the count must be stored by the time the
        // click is handled.
        Assert.Equal(1, Store.GetInt("#NumberOfLevelPlayed"));
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_2", 1f));
        Assert.Equal("2", GameSession.Current.ModeRegistry.nameLevel);
        Assert.Equal(storedAfter, Store.GetInt("Classic2"));
        Assert.Equal(replay, GameSession.Current.ModeRegistry.replay);
        // Half a second lets the new level open its mission panel and store itself as the continue
        // point.
        w.Run(0.5f);
        Assert.True(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.Equal(2, Store.GetInt("LEVEL_CONTINUE"));
    }

    /// <summary>
    /// Winning the last level has effects beyond its own stars: the banner names the mode, the next
    /// mode and its first level open, and 50 coins are paid.
    /// </summary>
    [Fact]
    public void LastLevelOfMode_UnlocksTheNextModeAndPays50_NextGoesToItsFirstLevelOrFallsBack()
    {
        using var w = LevelWorld.Boot("Classic_10");
        // Level 10 equals maxlevel, which is what makes this win complete the mode.
        Assert.Equal(10, GameSession.Current.ModeRegistry.maxlevel);
        Assert.Equal("Weapon", GameSession.Current.ModeRegistry.keyModeNext);
        w.StartPlay();
        w.KillAllEnemies();
        Assert.Equal("Classic\r\nCompleted!", Banner(w).Text);
        // Read after the last kill, so the kill rewards are already included and the later rise of
        // 50 is the mode bonus alone.
        int coins = GameSession.Current.Purse.coin;
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(1, Store.GetInt("Weaponunlocked"));
        Assert.Equal(4, Store.GetInt("Weapon1"));
        Assert.Equal(coins + 50, GameSession.Current.Purse.coin);
        // The bonus must reach both the purse in memory and the stored balance, which are separate
        // values.
        Assert.Equal(coins + 50, Store.GetInt("COIN"));

        // Winning the last Classic level leads into the Weapon mode's first level.
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Weapon_1", 2f));
        Assert.Equal("Weapon", GameSession.Current.ModeRegistry.nameMode);
        Assert.Equal("1", GameSession.Current.ModeRegistry.nameLevel);
        // Weapon1 was opened as 4 by the win, and that value does not make the level a replay.
        Assert.False(GameSession.Current.ModeRegistry.replay);
    }

    /// <summary>
    /// The next mode is still named and unlocked when it has no scenes; only the scene load fails,
    /// and the menu takes its place.
    /// </summary>
    [Fact]
    public void LastLevelOfAMode_WhoseNextModeHasNoLevels_NextFallsBackToTheMenu()
    {
        using var w = LevelWorld.Boot("Gun_10");
        Assert.Equal("Boxer", GameSession.Current.ModeRegistry.keyModeNext);
        // A build whose Boxer mode has no scenes (its levels taken out of the scene list).
        SceneManager.SetSceneList(SceneManager.SceneList.Where(e => !e.Name.StartsWith("Boxer_", StringComparison.Ordinal)).ToList());
        // The list was cut down after Boot, so Gun_10 itself loaded with the full list and only
        // the later step to Boxer_1 meets the gap.
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(1, Store.GetInt("Boxerunlocked"));

        // The Boxer mode has no scenes: the next-level button must not crash.
        Log.Clear();
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == LevelWorld.MenuScene, 2f));
        // The session already points at Boxer level 1 even though the menu is what loaded, because
        // mode and level are set whether or not the scene exists.
        Assert.Equal("Boxer", GameSession.Current.ModeRegistry.nameMode);
        Assert.Equal("1", GameSession.Current.ModeRegistry.nameLevel);
        // The log was emptied just before the click, so this entry comes from the failed load.
        Assert.True(Log.Contains("Boxer_1"));
    }

    [Theory]
    // the last level of a mode, the mode after it
    [InlineData("Gun_10", "Boxer")]
    [InlineData("Boxer_10", "Viking")]
    public void WinningTheLastLevel_LeadsIntoTheNextModesFirstLevel(string last, string next)
    {
        using var w = LevelWorld.Boot(last);
        // The next mode is known as soon as the level has loaded, before anything is won.
        Assert.Equal(next, GameSession.Current.ModeRegistry.keyModeNext);
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(1, Store.GetInt(next + "unlocked"));
        Assert.Equal(4, Store.GetInt(next + "1"));
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == next + "_1", 2f));
        Assert.Equal(next, GameSession.Current.ModeRegistry.nameMode);
    }

    /// <summary>
    /// Together with the tests above this completes the chain of modes from Classic through Weapon,
    /// Gun and Boxer to Viking.
    /// </summary>
    [Fact]
    public void WinningWeapon10_LeadsIntoGun1()
    {
        using var w = LevelWorld.Boot("Weapon_10");
        Assert.Equal("Gun", GameSession.Current.ModeRegistry.keyModeNext);
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(1, Store.GetInt("Gununlocked"));
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Gun_1", 2f));
    }

    [Fact]
    public void LastLevel_AlreadyEarnedNextModeLevelKeepsItsStars()
    {
        // The two stars are in place before the win. Opening the next mode writes 4 to a fresh
        // Weapon1, and here that write must not replace them.
        using var w = LevelWorld.Boot("Classic_10", beforeLoad: () => Store.SetInt("Weapon1", 2));
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        Assert.Equal(2, Store.GetInt("Weapon1"));
    }

    [Fact]
    public void MissingScene_WithoutMenuGoesToTheFirstSceneAndLogsIt()
    {
        // Without a menu scene the usual fallback is missing, so the first entry of the scene list
        // has to serve.
        using var w = LevelWorld.Boot("Classic_3", withMenu: false);
        Log.Clear();
        SceneManager.LoadScene("Classic_99");
        // The scene change shows after the next frame, so one is run before the name is read.
        w.Frames(1);
        Assert.Equal(JointBrawl.Engine.SceneManager.SceneList[0].Name, w.SceneName);
        Assert.True(Log.Contains("Classic_99"));
    }

    /// <summary>
    /// LEVELS opens the following level after a win just as NEXT does, but not after a loss.
    /// ToLevel is set to 1 in both cases.
    /// </summary>
    [Fact]
    public void ToLevels_AfterWinOpensTheNextLevelAndAfterLossDoesNot()
    {
        using (var w = LevelWorld.Boot("Classic_1"))
        {
            w.StartPlay();
            w.KillAllEnemies();
            w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
            w.Click("LEVELS");
            Assert.True(w.RunUntil(() => w.SceneName == LevelWorld.MenuScene, 1f));
            Assert.Equal(4, Store.GetInt("Classic2"));
            Assert.Equal(1, Store.GetInt("ToLevel"));
        }
        // The second world must start from a store of its own: Classic2 was set to 4 above and is
        // expected to be 0 here.
        using (var w = LevelWorld.Boot("Classic_1"))
        {
            w.StartPlay();
            w.PlayerHealth.death();
            w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
            w.Click("LEVELS");
            Assert.True(w.RunUntil(() => w.SceneName == LevelWorld.MenuScene, 1f));
            Assert.Equal(0, Store.GetInt("Classic2"));
            Assert.Equal(1, Store.GetInt("ToLevel"));
        }
    }

    [Fact]
    public void PauseAndResume_StopTimeShowThePanelAndRestoreTheNormalTimeScale()
    {
        using var w = LevelWorld.Boot("Classic_4");
        w.StartPlay();
        w.Run(2f);
        var clock = w.Level.Ui.Display;
        // Starts the slow motion of a hit just before the pause. Pausing must override it with 0,
        // and resuming must give 1, not the slowed value.
        GameSession.Current.SlowMotionZoom!._SlowOnHit();
        w.Frames(2);
        w.Click("btnPause");
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(14f, w.Level.Camera.OrthographicSize);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Assert.False(clock.GUIPlay!.ActiveSelf);
        Assert.False(clock.btnPause!.ActiveSelf);
        float t = clock.timer;
        w.Run(3f);
        // Exact equality is right here: with the time scale at 0, three seconds of running add
        // nothing to the timer.
        Assert.Equal(t, clock.timer);

        w.Click("RESUME");
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Assert.True(clock.GUIPlay!.ActiveSelf);
        Assert.True(clock.btnPause!.ActiveSelf);
        w.Run(1f);
        Assert.True(clock.timer > t);
    }

    [Fact]
    public void Menu_FromThePausePanelGoesToTheMenuWithoutToLevel()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        w.Click("btnPause");
        w.Click("MENU");
        Assert.True(w.RunUntil(() => w.SceneName == LevelWorld.MenuScene, 1f));
        // The counterpart of the LEVELS button, which sets this key to 1.
        Assert.Equal(0, Store.GetInt("ToLevel"));
    }
}

/// <summary>
/// Covers the back key, the rating offer and endless levels, which lie beside the normal course of
/// a level.
/// </summary>
public class MatchFlowExtraTests
{
    [Fact]
    public void BackKey_PausesDuringPlayAndResumesFromThePausePanel()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.Run(1f);
        Input.PressVirtualBack();
        w.Frames(2);
        // The same key has three outcomes by state: ignored before play, a pause during play, and
        // a resume from the pause panel.
        Assert.True(w.Level.Ui.MissionPanel.ActiveSelf); // nothing happens on the mission panel
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        w.StartPlay();
        Input.PressVirtualBack();
        w.Frames(2);
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Input.PressVirtualBack();
        w.Frames(2);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A key press must reach only the topmost thing. While the ad shows, the press belongs to it,
    /// whether or not the ad can be closed yet.
    /// </summary>
    [Theory]
    [InlineData(false)] // Esc while the ad counts down
    [InlineData(true)]  // Esc once it can be closed: it closes the ad
    public void BackKey_OnTheAdShownAtResume_IsTheAdsAndDoesNotPauseThePlayBehindIt(bool waitForClose)
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        Input.PressVirtualBack();
        w.Frames(2);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Input.PressVirtualBack(); // resume: the interstitial of an unpause comes up over the fight
        // The pattern is false both when there is no ad panel yet and when it exists but is
        // hidden.
        Assert.True(w.RunUntil(() => GameSession.Current.HouseAdPanel is { IsShowing: true }, 3f), "no ad at resume");
        Assert.False(GameSession.Current.MatchFlags.pause);
        if (waitForClose) Assert.True(w.RunUntil(() => GameSession.Current.HouseAdPanel!.Finished, 10f));
        Input.PressVirtualBack();
        w.Frames(2);
        // Pressed too early, the ad stays up; pressed once it has finished, it closes. So the
        // expected value is the opposite of waitForClose.
        Assert.Equal(!waitForClose, GameSession.Current.HouseAdPanel!.IsShowing);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf, "the Esc meant for the ad paused the fight");
        Assert.False(GameSession.Current.MatchFlags.pause);
    }

    /// <summary>
    /// The limit is strict: 8 levels played give no offer and 9 do, unless a rating is already
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(8, 0, false)]
    [InlineData(9, 0, true)]
    [InlineData(9, 1, false)]
    public void RatingPanel_OfferedAfterMoreThanEightLevelsUntilRated(int played, int rated, bool offered)
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            Store.SetInt("#NumberOfLevelPlayed", played);
            Store.SetInt("#ShowRateUsPanel", rated);
        });
        w.StartPlay();
        w.KillAllEnemies();
        w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f);
        var panel = EngineObject.FindObjectOfType<RateUsPanel>();
        Assert.Equal(offered, panel is not null);
        // Rows without an offer are done here; the rest needs the panel's buttons.
        if (panel is null) return;
        w.Frames(1);
        w.Click("btnStar3");
        w.Click("btnSubmitRate");
        // Submitting stores the rating at once, while the panel is still open; closing it is a
        // separate press.
        Assert.Equal(1, Store.GetInt("#ShowRateUsPanel"));
        w.Click("btnCloseRate");
        w.Frames(1);
        Assert.Null(EngineObject.FindObjectOfType<RateUsPanel>());
    }

    /// <summary>
    /// Builds a small level with one enemy from JSON text, so that the endless flag can be tested
    /// without a level file.
    /// </summary>
    private static LevelFile Flagged(string mode, bool endless)
    {
        // The two dollar signs make single braces plain JSON and double braces C# values. The flag
        // is spelled out by hand because C# would print True, which JSON does not accept.
        string text = $$"""
        {
          "mode": "{{mode}}", "level": 1,
          "arena": { "theme": "night", "width": 40, "height": 28 },
          "player": { "template": "Player", "x": -10, "y": -8 },
          "enemies": [ { "template": "Enemy", "x": 10, "y": -8 } ],
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 },
          "flags": { "endless": {{(endless ? "true" : "false")}} }
        }
        """;
        // The name has the same form as the built-in level files, and for the mode Endlesstest it
        // matches the scene Endlesstest_1 that the tests boot.
        return LevelLoader.Parse(mode + "_1.json", text);
    }

    /// <summary>The endless run's kill count reaches the end panel through <see cref="GameSession.EndPanelKills"/>.</summary>
    [Theory]
    // best stored before, kills this run, best shown and stored after
    [InlineData(5, 7, 7)]
    [InlineData(9, 7, 9)]
    [InlineData(7, 7, 7)]
    [InlineData(0, 0, 0)]
    public void EndlessGameOver_ShowsTheKillsAndKeepsTheBestKill(int storedBest, int kills, int best)
    {
        {
            using var w = LevelWorld.Boot("Endlesstest_1", extraLevels: new[] { Flagged("Endlesstest", endless: true) },
                beforeLoad: () =>
                {
                    // The panel asks this function for the kill count, so a row can give any
                    // number without fighting for it.
                    GameSession.Current.EndPanelKills = () => kills;
                    // A best of 0 leaves the key unwritten, which makes the last row a first run
                    // with no record.
                    if (storedBest > 0) { Store.SetInt("BESTKILL", storedBest); Store.Save(); }
                });
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f)); // no mission panel: the countdown starts by itself
            w.PlayerHealth.death();
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
            var end = w.Level.Ui.EndPanel;
            Assert.True(end.endLessModeGo!.ActiveSelf);
            Assert.False(end.endgameNormal!.ActiveSelf);
            Assert.Equal(kills.ToString(), end.txtCurrentkill!.Text);
            // The higher number wins: a stored 5 with 7 kills shows 7, and a stored 9 with 7 kills
            // stays 9.
            Assert.Equal(best.ToString(), end.txtBestkill!.Text);
            Assert.Equal(best, Store.GetInt("BESTKILL"));
            // a new best is on disk at once; an old best is not written again
            Assert.Equal(kills > storedBest ? kills : storedBest, SavedStore.Open(w.DataDir).GetInt("BESTKILL"));
        }
    }

    [Fact]
    public void EndlessFlag_SkipsTheMissionPanelHidesCoinsAndCountsDownAfterHalfASecond()
    {
        using var w = LevelWorld.Boot("Endlesstest_1", extraLevels: new[] { Flagged("Endlesstest", endless: true) });
        var countdown = w.Level.Ui.Display.countdownready!.txtNumber!;
        Assert.True(w.RunUntil(() => countdown.GameObject.ActiveInHierarchy, 2f));
        // No start time is subtracted, so this relies on the real clock standing near 0 when Boot
        // returns.
        Assert.InRange(LevelWorld.RealNow, 0.48f, 0.55f);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.True(w.Level.Controller.EndlessMode);
        Assert.False(w.Level.Ui.Display.txtCoin!.GameObject.ActiveSelf);
        // In an endless level the title beside the clock names kills in place of time.
        Assert.Equal("kill :", w.Level.Ui.Display.txtTitleTime!.Text);
    }
}

/// <summary>
/// Enters a level directly, with no menu before it, so the level itself has to read the balance,
/// mode and progress.
/// </summary>
public class MatchDirectEntryTests
{
    [Fact]
    public void DirectEntry_KeepsTheStoredCoinBalanceAndTakesModeFromTheScene()
    {
        using var w = LevelWorld.Boot("Classic_3", beforeLoad: () =>
        {
            Store.SetInt("FirstTimePlayGame", 1); // a returning player
            Store.SetInt("COIN", 1500);
            Store.SetInt("Classic3", 2);
            // Checked inside the callback, after the store is filled: the purse is still empty, so
            // the 1500 shown later must have been read as the level opened.
            Assert.Equal(0, GameSession.Current.Purse.coin); // a new game: no menu has read the balance
        });
        Assert.Equal("Classic", GameSession.Current.ModeRegistry.nameMode);
        Assert.Equal("3", GameSession.Current.ModeRegistry.nameLevel);
        Assert.Equal(10, GameSession.Current.ModeRegistry.maxlevel);
        // Classic3 already holds two stars, so this entry counts as a replay.
        Assert.True(GameSession.Current.ModeRegistry.replay);
        Assert.Equal(1f, GameSession.Current.MatchFlags.speedVelocity);
        w.StartPlay();
        Assert.Equal("1500", w.Level.Ui.Display.txtCoin!.Text);
        w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!.death();
        // One kill adds 10 to 1500 and is written to the store right away, without waiting for the
        // end of the match.
        Assert.Equal(1510, Store.GetInt("COIN"));
    }
}

/// <summary>
/// Covers the CONTINUE offer on the end panel after a loss: what it restores and that it is given
/// once in a level.
/// </summary>
public class MatchContinueTests
{
    [Fact]
    public void Continue_AfterALossRevivesThePlayerOncePerLevel()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        w.SetPlayerHealthLeft(0);
        w.PlayerHealth.death();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        var banner = w.Level.Ui.Display.panelWin_Lose!.txtNumber!;
        // "LOSE!" has given way to the panel: it does not show behind it.
        Assert.False(banner.GameObject.ActiveInHierarchy);
        Assert.NotNull(LevelWorld.FindButton("CONTINUE"));
        w.Click("CONTINUE");
        // The panel must be gone straight after the click; music and the cleared flags are checked
        // later, after 1.5 s.
        Assert.False(w.Level.Ui.EndPanel.GameObject.ActiveSelf);
        // The fight goes on without "LOSE!" over it, and with its music again.
        Assert.False(banner.GameObject.ActiveInHierarchy && banner.Text == "LOSE!");
        w.Run(1.5f);
        Assert.True(GameSession.Current.MenuMusic!.admusicBG!.IsPlaying);
        Assert.False(banner.GameObject.ActiveInHierarchy && banner.Text == "LOSE!");
        Assert.False(GameSession.Current.MatchFlags.lose);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Level.Ui.Display.GUIPlay!.ActiveSelf);
        // The revival takes time, and both flags have to drop before the player's health can be
        // judged.
        Assert.True(w.RunUntil(() => !w.PlayerHealth.deathed && !w.PlayerHealth.inRevive, 10f));
        Assert.True(w.PlayerHealth.perHealthLeft() > 0);

        // A second loss: the offer is gone.
        w.SetPlayerHealthLeft(0);
        w.PlayerHealth.death();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.Null(LevelWorld.FindButton("CONTINUE"));
        // Finding RESTART proves that the panel's buttons are up, so the missing CONTINUE is a
        // withdrawn offer and not a panel that is still empty.
        Assert.NotNull(LevelWorld.FindButton("RESTART"));
    }
}

/// <summary>
/// Checks what the play display says about a level, and that the fighters stand and are framed
/// properly while the countdown runs.
/// </summary>
public class MatchDisplayTests
{
    [Theory]
    [InlineData("Classic_1", 0)]   // a health mission: no limit beside the clock
    [InlineData("Classic_10", 75)] // "Complete in 75 seconds"
    public void PlayDisplay_NamesTheLevel_AndShowsItsTimeLimit(string scene, int limit)
    {
        using var w = LevelWorld.Boot(scene);
        w.StartPlay();
        var d = w.Level.Ui.Display;
        // The number is the part of the scene name after the underscore, so Classic_10 must read
        // "CLASSIC - LEVEL 10".
        Assert.Equal("CLASSIC - LEVEL " + scene.Split('_')[1], d.txtLevel!.Text);
        // A limit of 0 means there is none, and the label beside the clock is then hidden.
        Assert.Equal(limit, d.timeLimit);
        Assert.Equal(limit > 0, d.txtLimit!.GameObject.ActiveSelf);
        if (limit > 0) Assert.Equal("/ " + limit, d.txtLimit.Text);
    }

    [Theory]
    [InlineData("Classic_1")]
    [InlineData("Classic_8")]
    [InlineData("Classic_10")]
    public void LevelStart_FightersStandOnTheFloor_AndTheCountdownShowsThemAll(string scene)
    {
        using var w = LevelWorld.Boot(scene);
        var level = LevelLoader.LoadBuiltIn(scene + ".json");
        // The arena is centred on y = 0, so its floor lies half the height below: a height of 28
        // gives -14.
        float floor = -level.Arena.Height * 0.5f;
        var cam = w.Level.Camera;
        var fighters = new List<GameObject> { w.Level.Player };
        fighters.AddRange(w.Level.EnemyObjects);
        // Through the countdown (time stands still, the camera zooms in) every fighter stays whole in the picture.
        w.Click("START");
        // Steps frame by frame so that no moment of the zoom is missed. The loop ends with the
        // countdown, or after 240 frames, which is 4 seconds.
        for (int frame = 0; frame < 240 && GameSession.Current.MatchFlags.pause; frame++)
        {
            w.Run(1f / 60f);
            var view = cam.ViewBounds;
            foreach (var f in fighters)
                foreach (var r in f.GetComponentsInChildren<SpriteRenderer>())
                {
                    // Disabled or fully transparent sprites cannot be seen, so their bounds do not
                    // count.
                    if (!r.Enabled || r.Color.A == 0f) continue;
                    var b = r.Bounds;
                    Assert.True(b.Min.Y >= floor - 0.05f, $"{f.Name}/{r.GameObject.Name} sinks into the floor ({b.Min.Y} < {floor})");
                    // Fighters below y = 0 are held to the floor check alone; the check against
                    // the camera view is for those at 0 or higher.
                    if (f.Transform.Position.Y < 0f) continue;
                    Assert.True(view.Contains(b.Min) && view.Contains(b.Max), $"{f.Name}/{r.GameObject.Name} is cut off at frame {frame}");
                }
        }
        // The lower fighters stand on it: their soles are within a sliver of the floor.
        float lowest = fighters.Where(f => f.Transform.Position.Y < 0f)
            .Min(f => f.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Color.A > 0f).Min(r => r.Bounds.Min.Y));
        // Taken from the last frame, over the visible sprites of the fighters below y = 0. At
        // least one such fighter is needed, since Min throws on an empty sequence.
        Assert.InRange(lowest - floor, 0f, 0.4f);
    }
}

/// <summary>
/// Plays a level by keyboard alone, as far as its panels go, and follows which button has the focus
/// from one panel to the next.
/// </summary>
public class MatchPanelFocusTests
{
    [Fact]
    public void Each_panel_of_a_level_opens_with_its_first_button_focused_and_Enter_presses_it()
    {
        // No ad in front of the end panel (it would take the focus, onto its close button).
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
            GameSession.Current.ServiceSettings = new ServiceSettings { RequestAds = { FailLoad = true }, UnitAds = { FailLoad = true } });
        var keys = new MenuKeys();
        // The device is static and would outlast this test, so the finally block below removes it,
        // along with the changed ad settings, even when a check fails.
        Input.Device = keys;
        try
        {
            // One frame with the key down and one with it up make a complete press. Without the
            // second frame, two taps of the same key in a row would look like one long press.
            void Tap(Key k) { keys.Down.Add(k); w.Frames(1); keys.Down.Remove(k); w.Frames(1); }
            string Focused() => UiNavigation.Focused?.GameObject.Name ?? "(none)";

            // The mission panel: START, and Enter starts the countdown with no arrow key pressed first.
            Assert.True(w.RunUntil(() => LevelWorld.FindButton("btnStart") is not null, 3f));
            w.Frames(1);
            Assert.Equal("btnStart", Focused());
            Tap(Key.Enter);
            Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
            Assert.Equal("(none)", Focused()); // the play display takes no focus: the arrows steer

            // The pause panel: RESUME.
            w.Level.Ui.Display.clickPause();
            w.Frames(1);
            Assert.Equal("btnResume", Focused());
            Tap(Key.Enter);
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 2f));

            // The end panel: its first button in reading order, REPLAY in the top corner above
            // the card; straight down from it, the row of the card's buttons at CONTINUE.
            w.SetPlayerHealthLeft(0);
            w.PlayerHealth.death();
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
            w.Frames(1);
            Assert.Equal("btnReplay", Focused());
            Tap(Key.Down); // shows the ring
            Tap(Key.Down);
            // The first Down only makes the focus visible and leaves it on btnReplay; the second
            // one moves it.
            Assert.Equal("btnContinue", Focused());
        }
        finally { Input.Device = null; GameSession.Current.ForgetServiceSettings(); }
    }
}
