using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Leaving a level once, however often the buttons are pressed.</summary>
public class MatchLeaveOnceTests
{
    /// <summary>Wins the level and waits for the end panel.</summary>
    private static void WinToEndPanel(LevelWorld w)
    {
        w.StartPlay();
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
    }

    [Theory]
    // first press, second press, same frame, scene reached, "#NumberOfLevelPlayed", interstitials shown, "ToLevel"
    [InlineData("NEXT", "NEXT", true, "Classic_2", 1, 1, 0)]
    [InlineData("NEXT", "NEXT", false, "Classic_2", 1, 1, 0)]
    [InlineData("NEXT", "LEVELS", false, "Classic_2", 1, 1, 0)]
    [InlineData("NEXT", "RESTART", false, "Classic_2", 1, 1, 0)]
    [InlineData("LEVELS", "NEXT", false, "Start", 0, 0, 1)]
    [InlineData("LEVELS", "LEVELS", true, "Start", 0, 0, 1)]
    [InlineData("MENU", "NEXT", false, "Start", 0, 1, 0)]
    [InlineData("RESTART", "NEXT", true, "Classic_1", 0, 1, 0)]
    public void EndPanel_SecondLeavePressDoesNothing(string first, string second, bool sameFrame, string scene, int played, int adsShown, int toLevel)
    {
        using var w = LevelWorld.Boot("Classic_1");
        WinToEndPanel(w);
        var ads = GameSession.Current.Ads!;
        int shownBefore = ads.shownCount;

        w.Click(first);
        if (!sameFrame) w.Frames(3);
        w.Click(second);
        Assert.Equal(played, Store.GetInt("#NumberOfLevelPlayed"));
        Assert.Equal(shownBefore + adsShown, ads.shownCount);

        Assert.True(w.RunUntil(() => w.SceneName == scene, 2f), $"scene is {w.SceneName}");
        // Nothing left over from a second press loads another scene later.
        w.Run(1.5f);
        Assert.Equal(scene, w.SceneName);
        Assert.Equal(played, Store.GetInt("#NumberOfLevelPlayed"));
        Assert.Equal(toLevel, Store.GetInt("ToLevel"));
        Assert.Equal(0, Store.GetInt("Classic3")); // never two levels ahead
        if (scene == "Classic_2") Assert.Equal("2", GameSession.Current.ModeRegistry.nameLevel);
    }

    [Fact]
    public void PausePanel_RestartThenMenuInOneFrameRestartsOnly()
    {
        using var w = LevelWorld.Boot("Classic_2");
        w.StartPlay();
        w.Click("btnPause");
        int shownBefore = GameSession.Current.Ads!.shownCount;
        w.Click("RESTART");
        w.Click("MENU");
        Assert.Equal(shownBefore + 1, GameSession.Current.Ads!.shownCount); // one interstitial for one leave
        w.Run(1f);
        Assert.Equal("Classic_2", w.SceneName);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf); // the restart path, counting down by itself
    }

    [Fact]
    public void NextScene_HasANewControllerThatLeavesAgain()
    {
        using var w = LevelWorld.Boot("Classic_1");
        WinToEndPanel(w);
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_2", 2f));
        w.Run(0.5f);
        WinToEndPanel(w);
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_3", 2f));
        Assert.Equal(2, Store.GetInt("#NumberOfLevelPlayed"));
    }
}

/// <summary>The last level of the last mode: paid, but no mode after it to open.</summary>
public class MatchLastModeTests
{
    /// <summary>The last level of the last mode in the catalogue (no mode follows it).</summary>
    private static LevelFile LastOfLastMode(out string mode, out int level)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), 1); // a game of this test's own, with the built-in modes
        var all = ModeCatalog.Create();
        var last = all[^1];
        mode = last.keyMode;
        level = last.maxLevel;
        string text = $$"""
        {
          "mode": "{{mode}}", "level": {{level}},
          "arena": { "theme": "night", "width": 40, "height": 28 },
          "player": { "template": "Player", "x": -10, "y": -8 },
          "enemies": [ { "template": "Enemy", "x": 10, "y": -8 } ],
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 }
        }
        """;
        return LevelLoader.Parse(mode + "_" + level + ".json", text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LastLevelOfLastMode_Pays50WritesNoUnlockAndNextFallsBack(bool withMenu)
    {
        var file = LastOfLastMode(out string mode, out int level);
        using var w = LevelWorld.Boot(file.SceneName, withMenu: withMenu, extraLevels: new[] { file });
        Assert.Equal("", GameSession.Current.ModeRegistry.keyModeNext);
        w.StartPlay();
        Assert.True(w.Level.Controller.endMode);
        w.KillAllEnemies();
        int coins = GameSession.Current.Purse.coin;
        var before = Store.Current.Snapshot();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.Equal(coins + 50, GameSession.Current.Purse.coin);
        Assert.Equal(coins + 50, Store.GetInt("COIN"));

        // Only the coins and this level's stars and missions changed.
        var after = Store.Current.Snapshot();
        string own = mode + level;
        foreach (var kv in after)
        {
            if (kv.Key == "COIN" || kv.Key.StartsWith(own, StringComparison.Ordinal)) continue;
            Assert.True(before.TryGetValue(kv.Key, out var old) && Equals(old, kv.Value), $"the win wrote \"{kv.Key}\" = {kv.Value}");
        }
        Assert.False(Store.HasKey("1"));
        Assert.False(Store.HasKey("unlocked"));

        // Next: no level follows, so the game goes where a missing scene goes, and says so.
        Log.Clear();
        var beforeNext = Store.Current.Snapshot();
        w.Click("NEXT");
        string target = withMenu ? LevelWorld.MenuScene : SceneManager.SceneList[0].Name;
        Assert.True(w.RunUntil(() => w.SceneName == target, 2f), $"scene is {w.SceneName}");
        Assert.True(Log.Contains(mode));
        var afterNext = Store.Current.Snapshot();
        foreach (var kv in afterNext)
        {
            if (kv.Key == "#NumberOfLevelPlayed") continue;
            // The ad layer keeps which of its ads are loaded in the store; the press's interstitial uses one up.
            if (kv.Key is "interstitialAdIsReady" or "rewardAdIsReady") continue;
            if (kv.Key is "MODE_CONTINUE" or "LEVEL_CONTINUE" && !withMenu) continue; // the first scene is a level here
            Assert.True(beforeNext.TryGetValue(kv.Key, out var old) && Equals(old, kv.Value), $"the next press wrote \"{kv.Key}\" = {kv.Value}");
        }
        Assert.Equal(1, Store.GetInt("#NumberOfLevelPlayed"));
    }
}

/// <summary>The game opens straight on a level while there is no menu: the level does the menu's first-run work.</summary>
public class MatchFirstStartTests
{
    [Fact]
    public void DirectEntry_NewPlayerGetsTheFirstRunDefaultsOnce()
    {
        using var data = new TempDataDir("jointbrawl-test-", create: false);
        string dir = data.Path;
        Time.DeviceClock = new FixedDeviceClock(23, 12);
        try
        {
            using (var w = LevelWorld.Boot("Classic_1", dataDir: dir, beforeLoad: () =>
            {
                Assert.Equal(0, GameSession.Current.Purse.coin); // a new game has read no balance yet
                GameSession.Current.MatchFlags.speedVelocity = 0.5f; // left over: the first run sets it from the saved speed
            }))
            {
                Assert.Equal(2000, GameSession.Current.Purse.coin);
                Assert.Equal(1f, GameSession.Current.MatchFlags.speedVelocity);
                var s = SavedStore.Open(dir); // flushed to the data folder
                Assert.Equal(1, s.GetInt("FirstTimePlayGame"));
                Assert.Equal(2000, s.GetInt("COIN"));
                Assert.Equal(4, s.GetInt("Classic1"));
                Assert.Equal(1, s.GetInt("Classicunlocked"));
                foreach (var key in SavedKeys.Boosters) Assert.Equal(10, s.GetInt(key));
                Assert.Equal(1, s.GetInt("MUSIC"));
                Assert.Equal(1, s.GetInt("SOUND"));
                Assert.Equal(0, s.GetInt("VIBRATION"));
                Assert.Equal(1f, s.GetFloat("GAMESPEED"));
                Assert.Equal(23, s.GetInt("DAYLATE"));
                Assert.Equal(12, s.GetInt("MONTHLATE"));
                Assert.Equal(1, s.GetInt("DAYCOUNT"));
                w.StartPlay();
                Assert.Equal("2000", w.Level.Ui.Display.txtCoin!.Text);
                // Spend everything and change the settings: a later start must not give them back.
                GameSession.Current.Purse.AddCoins(-GameSession.Current.Purse.coin);
                Store.SetInt("BOOSTER_KILL", 3);
                Store.SetFloat("GAMESPEED", 1.5f);
                Store.Save();
            }
            using (var w = LevelWorld.Boot("Classic_1", dataDir: dir, beforeLoad: () =>
            {
                Assert.Equal(0, GameSession.Current.Purse.coin); // a new game has read no balance yet
                GameSession.Current.MatchFlags.speedVelocity = 0f;
            }))
            {
                Assert.Equal(0, GameSession.Current.Purse.coin);
                Assert.Equal(0, Store.GetInt("COIN"));
                Assert.Equal(3, Store.GetInt("BOOSTER_KILL"));
                Assert.Equal(1.5f, GameSession.Current.MatchFlags.speedVelocity);
                w.StartPlay();
                Assert.Equal("0", w.Level.Ui.Display.txtCoin!.Text);
            }
        }
        finally
        {
            Time.DeviceClock = new SystemDeviceClock();
        }
    }

    [Fact]
    public void LevelEnteredFromTheMenu_LeavesTheFirstRunToTheMenu()
    {
        using var w = LevelWorld.Boot("Classic_2", beforeLoad: () =>
        {
            // The level list has filled the registry (so a menu has run) and read a balance of 0.
            GameSession.Current.ModeRegistry.nameMode = "Classic";
            GameSession.Current.ModeRegistry.nameLevel = "2";
            GameSession.Current.ModeRegistry.maxlevel = 10;
            GameSession.Current.ModeRegistry.keyModeNext = "Weapon";
            Assert.Equal(0, GameSession.Current.Purse.coin); // a new game has read no balance yet
        });
        Assert.False(Store.HasKey("FirstTimePlayGame"));
        Assert.False(Store.HasKey("COIN"));
        Assert.Equal(0, GameSession.Current.Purse.coin);
    }
}

/// <summary>The joystick side saved in the settings, shown and switched in a level.</summary>
public class MatchJoystickSideTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void LevelStart_ShowsTheSavedJoystickSide(int? saved, bool right)
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            if (saved is int v) Store.SetInt("JOY_LEFT", v);
        });
        w.Frames(2);
        var gui = w.Level.Ui.Display;
        Assert.Equal(!right, gui.canvasJoyLeft!.ActiveSelf);
        Assert.Equal(right, gui.canvasJoyRight!.ActiveSelf);
        Assert.Equal(right, w.Level.Controller.joystickIsLeft);

        // The stick takes presses on its own half only.
        w.StartPlay();
        var driver = w.Level.Player.GetComponent<PlayerOneSteering>()!;
        float x = right ? 1000 : 320;
        float wrongX = right ? 320 : 1000;
        Input.Script = ScriptedInput.Parse($$"""
            {"events":[
              {"t":0.1,"pointer":"down","x":{{wrongX}},"y":260},
              {"t":0.2,"pointer":"move","x":{{wrongX + 180}},"y":260},
              {"t":0.6,"pointer":"up"},
              {"t":0.8,"pointer":"down","x":{{x}},"y":260},
              {"t":0.9,"pointer":"move","x":{{x + 180}},"y":260}
            ]}
            """, "side");
        w.Run(0.4f);
        Assert.Equal(0f, driver.movement!.h);
        w.Run(0.7f);
        Assert.Equal(1f, driver.movement.h, 3);
    }

    [Fact]
    public void PausePanel_JoystickButtonsSwitchAndStoreTheSide()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        w.Click("btnPause");
        var gui = w.Level.Ui.Display;
        Assert.NotNull(LevelWorld.FindButton("JOYSTICK: LEFT"));
        Assert.Null(LevelWorld.FindButton("JOYSTICK: RIGHT"));

        // The button sits on the pause card, clear of the others, and takes a real press.
        var joy = LevelWorld.FindButton("JOYSTICK: LEFT")!.GameObject.GetComponent<Image>()!;
        var card = w.Level.Ui.PausePanel.Transform.Find("Card")!.GameObject.GetComponent<Image>()!;
        var menu = LevelWorld.FindButton("MENU")!.GameObject.GetComponent<Image>()!;
        w.Frames(1);
        var r = joy.CanvasRect;
        Assert.True(card.CanvasRect.Contains(r.Min) && card.CanvasRect.Contains(r.Max), $"{r} is not on the card {card.CanvasRect}");
        Assert.True(r.Max.Y < menu.CanvasRect.Min.Y, $"{r} overlaps MENU {menu.CanvasRect}");
        var at = r.Center;
        Input.Script = ScriptedInput.Parse($$"""
            {"events":[
              {"t":0.05,"pointer":"down","x":{{at.X}},"y":{{at.Y}}},
              {"t":0.1,"pointer":"up"}
            ]}
            """, "press");
        w.Run(0.2f);
        Input.Script = null;
        Assert.Equal(1, SavedStore.Open(w.DataDir).GetInt("JOY_LEFT")); // flushed at once
        Assert.True(gui.canvasJoyRight!.ActiveSelf);
        Assert.False(gui.canvasJoyLeft!.ActiveSelf);
        Assert.Null(LevelWorld.FindButton("JOYSTICK: LEFT"));
        Assert.NotNull(LevelWorld.FindButton("JOYSTICK: RIGHT"));

        // The side stays over a restart.
        w.Click("RESTART");
        w.Frames(2);
        Assert.True(w.Level.Ui.Display.canvasJoyRight!.ActiveSelf);
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
        w.Click("btnPause");
        w.Click("JOYSTICK: RIGHT");
        Assert.Equal(0, SavedStore.Open(w.DataDir).GetInt("JOY_LEFT"));
        Assert.True(SavedStore.Open(w.DataDir).HasKey("JOY_LEFT"));
        Assert.True(w.Level.Ui.Display.canvasJoyLeft!.ActiveSelf);
        Assert.False(w.Level.Ui.Display.canvasJoyRight!.ActiveSelf);
        Assert.NotNull(LevelWorld.FindButton("JOYSTICK: LEFT"));
    }
}
