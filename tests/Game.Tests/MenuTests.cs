/*
 * Runs the menu headless, with real saves in a temporary folder, and checks what presses and keys
 * do to the panels, the store and the session. MenuWorld.Boot sets up the game, lets the test
 * write its saved values, then loads the Start scene; tests go on through Click, or through
 * MenuKeys when focus matters, and run frames so that the engine can react. Store, Input, Audio
 * and GameSession are reached through statics, so tests must put back what they replace. Tests
 * that need a level itself boot LevelWorld, and one plays from menu to levels through the simulate
 * command.
 */
using System.Numerics;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Keys and gamepads for the menu tests.</summary>
internal sealed class MenuKeys : IInputDevice
{
    /// <summary>
    /// Tests add and remove keys here directly; the engine sees the change on the next frame that
    /// is run.
    /// </summary>
    public readonly HashSet<Key> Down = new();
    public void Poll() { }
    public bool IsKeyDown(Key key) => Down.Contains(key);
    public bool IsGamepadConnected(int pad) => false;
    public Vector2 GetGamepadStick(int pad) => Vector2.Zero;
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
    /// <summary>
    /// Reports a pointer that is present but resting at zero and not pressed, so it clicks nothing
    /// while the keys are tested.
    /// </summary>
    public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = Vector2.Zero; down = false; return true; }
}

/// <summary>The main menu run headless on its own data folder, driven as a player would.</summary>
internal sealed class MenuWorld : IDisposable
{
    public readonly TempDataDir Dir = new();
    public HeadlessHost Host = null!;
    /// <summary>
    /// Looked up on each access, so after a test starts the engine a second time this gives the new
    /// menu, while a reference kept from before still points at the old one.
    /// </summary>
    public MenuScene.Built Menu => GameSession.Current.CurrentMenu!;

    /// <summary>
    /// Starts the game on a fresh folder and returns once the menu has run three frames. Saved
    /// values that the menu reads while loading must be written in beforeLoad; set later, they
    /// would miss that load.
    /// </summary>
    public static MenuWorld Boot(Action? beforeLoad = null)
    {
        var w = new MenuWorld();
        Log.Sink = null;
        GameBoot.Initialize(w.Dir.Path, 1);
        // Must stand between the two calls around it: Initialize prepares the store and session
        // that the callback writes to, and StartEngine loads the scene that reads them.
        beforeLoad?.Invoke();
        w.Host = new HeadlessHost(GameBoot.StartEngine("Start"));
        w.Host.RunFrames(3);
        return w;
    }

    /// <summary>
    /// Finds a button by object name or by its text, so "btnPlay" and "PLAY" both work, and throws
    /// if there is none. The two frames afterwards let the press take effect before the test looks
    /// at the result.
    /// </summary>
    public void Click(string nameOrText)
    {
        var b = UiQuery.FindButton(nameOrText) ?? throw new InvalidOperationException($"No button '{nameOrText}' in {SceneManager.ActiveScene.Name}.");
        b.Click();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Asks for activity in the hierarchy, so a panel that is itself active under an inactive
    /// parent counts as hidden. Null counts as hidden too, which lets callers pass a
    /// GameObject.Find result straight in.
    /// </summary>
    public static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    public void Dispose()
    {
        // These statics outlive the test, so the key device and the store are replaced before the
        // folder is deleted; otherwise the next test would start with this one's.
        Input.Device = null;
        Store.Current = SavedStore.InMemory();
        Dir.Dispose();
    }
}

public class MenuFlowTests
{
    /// <summary>
    /// What the store must hold after a first start. The value types count as well: the comparison
    /// is between objects, so 1f for GAMESPEED would not equal an int 1. Values that depend on the
    /// date are left out and checked in the test.
    /// </summary>
    private static readonly Dictionary<string, object> FirstRunValues = new()
    {
        ["FirstTimePlayGame"] = 1, ["Classic1"] = 4, ["COIN"] = 2000, ["MUSIC"] = 1, ["SOUND"] = 1, ["VIBRATION"] = 0,
        ["BOOSTER_HEALTH"] = 10, ["BOOSTER_STRENGH"] = 10, ["BOOSTER_KILL"] = 10, ["DAYCOUNT"] = 1, ["GAMESPEED"] = 1f, ["Classicunlocked"] = 1,
    };

    /// <summary>
    /// Two starts on one folder: the first must fill an empty store, the second must leave a
    /// changed one alone. COIN and MUSIC are set to 0 in between, so that a default written again
    /// would show as 2000 or 1.
    /// </summary>
    [Fact]
    public void FirstStart_WritesTheDefaults_SecondStartWritesNone()
    {
        var saved = new Dictionary<string, object>();
        using (var w = MenuWorld.Boot())
        {
            foreach (var (key, value) in FirstRunValues) Assert.Equal(value, Store.Current.Snapshot()[key]);
            Assert.Equal(DateTime.Now.Day, Store.GetInt("DAYLATE"));
            Assert.Equal(DateTime.Now.Month, Store.GetInt("MONTHLATE"));
            Assert.Equal(1f, GameSession.Current.MatchFlags.speedVelocity);
            Assert.Equal(2000, GameSession.Current.Purse.coin);
            Assert.True(MenuWorld.Shown(w.Menu.Start.GUIStart));
            // The player spends and changes things; a second start must keep them.
            Store.SetInt("COIN", 0);
            Store.SetInt("MUSIC", 0);
            Store.Save();
            // Copied entry by entry into a dictionary of the test's own, so the restart below
            // cannot alter what is compared.
            foreach (var kv in Store.Current.Snapshot()) saved[kv.Key] = kv.Value;
            // The same folder again, so this start finds the values just saved and must not take
            // itself for a first run.
            GameBoot.Initialize(w.Dir.Path, 1);
            w.Host = new HeadlessHost(GameBoot.StartEngine("Start"));
            w.Host.RunFrames(3);
            Assert.False(w.Menu.Start.firstTimePlayGame);
            var after = Store.Current.Snapshot();
            // The star total is left out of the comparison because the menu works it out from the
            // level values when it loads; it is not a setting of the player's.
            after.Remove("TOTALSTAR");
            saved.Remove("TOTALSTAR");
            Assert.Equal(saved, after);
            Assert.Equal(0, GameSession.Current.Purse.coin);
        }
    }

    /// <summary>
    /// ToLevel is a one-time request: the menu reads it while loading, opens the level list instead
    /// of the start panel and sets it back to 0, so that a later start opens normally.
    /// </summary>
    [Fact]
    public void ReturnWithToLevel_OpensTheLevelListOfTheLastMode_AndClearsTheFlag()
    {
        // The defaults are written first so that the values after them stand; in the other order
        // the first-run defaults could replace them.
        using var w = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("ToLevel", 1);
            Store.SetInt("Weaponunlocked", 1);
            GameSession.Current.ModeRegistry.nameMode = "Weapon";
        });
        var sm = w.Menu.Start;
        Assert.True(MenuWorld.Shown(sm.GUISelect));
        Assert.False(MenuWorld.Shown(sm.GUIStart));
        Assert.Equal("Weapon", w.Menu.Levels.key);
        Assert.Equal("Weapon", w.Menu.Levels.Title!.Text);
        Assert.Equal(0, Store.GetInt("ToLevel"));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 3000 coins for a price of 3000 is enough and
    /// leaves 0, while 2999 is one short and must change nothing.
    /// </summary>
    [Theory]
    // coins, price, bought
    [InlineData(3000, 3000, true)]
    [InlineData(2999, 3000, false)]
    public void UnlockButton_BuysWithEnoughCoinsOnly(int coins, int price, bool bought)
    {
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("COIN", coins); });
        w.Click("PLAY");
        w.Click("MODES");
        var card = w.Menu.Modes.bttnMode.First(b => b!.key == "Weapon")!;
        // Setting the price on the card keeps the test independent of what the mode really costs.
        card.priceUnlock = price;
        // Kept for the refused purchase, where the whole store must be the same afterwards, not
        // just the coins.
        var before = Store.Current.Snapshot();
        Assert.False(card.bttnMode!.Interactable);
        card.bttnUnlock!.Click();
        if (bought)
        {
            // The purse in memory and the stored coins are checked apart, since a purchase has to
            // bring both down.
            Assert.Equal(0, GameSession.Current.Purse.coin);
            Assert.Equal(0, Store.GetInt("COIN"));
            Assert.Equal(1, Store.GetInt("Weaponunlocked"));
            // A progress value of 4 means open but not yet won. Levels 2 to 10 must have no key at
            // all, which is how a locked level is stored.
            Assert.Equal(4, Store.GetInt("Weapon1"));
            for (int n = 2; n <= 10; n++) Assert.False(Store.HasKey("Weapon" + n));
            Assert.True(card.bttnMode.Interactable);
            Assert.False(card.bttnUnlock.GameObject.ActiveSelf);
            // Its level list opens on level 1 only.
            card.bttnMode.Click();
            // The card's button was clicked directly and not through MenuWorld.Click, so the
            // frames have to be run here.
            w.Host.RunFrames(2);
            Assert.True(w.Menu.Levels.btnLevels[0]!.btnLevel!.Interactable);
            Assert.False(w.Menu.Levels.btnLevels[1]!.btnLevel!.Interactable);
        }
        else
        {
            Assert.Equal(before, Store.Current.Snapshot());
            Assert.Equal(coins, GameSession.Current.Purse.coin);
            Assert.False(card.bttnMode.Interactable);
        }
    }

    /// <summary>
    /// Progress values 1 to 3 are stars won and 4 is an open level without stars. Classic1 = 3,
    /// Classic2 = 4 and Classic3 = 2 therefore add up to 3 + 0 + 2 = 5, out of 10 levels times 3 =
    /// 30.
    /// </summary>
    [Fact]
    public void ModeStars_CountAnOpenLevelAsNone_AndTheGridHidesLevelsPastTheLast()
    {
        using var w = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("Classic1", 3);
            Store.SetInt("Classic2", 4);
            Store.SetInt("Classic3", 2);
        });
        var classic = w.Menu.Modes.bttnMode[0]!;
        Assert.Equal("5/30", classic.info!.Text);
        Assert.Equal(5, GameSession.Current.Purse.totalStar);
        Assert.Equal(5, Store.GetInt("TOTALSTAR"));

        var levels = w.Menu.Levels;
        // Twelve levels is more than the mode's own ten, so the grid must follow the maxLevel it
        // is given: indexes 0 to 11 are active and the rest hidden.
        levels._setInfo(new ModeInfo { keyMode = "Classic", nameUI = "Classic", maxLevel = 12 });
        for (int i = 0; i < levels.btnLevels.Length; i++) Assert.Equal(i < 12, levels.btnLevels[i]!.GameObject.ActiveSelf);
        Assert.Equal(13, levels.btnLevels[12]!.currentLevel); // hidden ones are still bound
        Assert.Equal(2, levels.pages!.PageCount);
        // Stars and locks follow the progress values: 3 lit, 0 lit (open), 2 lit, locked.
        bool[] Lit(int i) => levels.btnLevels[i]!.sprStar.Select(s => s!.Enabled).ToArray();
        Assert.Equal(new[] { true, true, true }, Lit(0));
        Assert.Equal(new[] { false, false, false }, Lit(1));
        Assert.Equal(new[] { true, true, false }, Lit(2));
        // Classic4 was not written, so the fourth button, index 3, has no progress value and must
        // be blocked.
        Assert.False(levels.btnLevels[3]!.btnLevel!.Interactable);
        Assert.True(levels.btnLevels[3]!.panelBlock!.ActiveSelf);
    }

    /// <summary>
    /// Follows one press from the level list into the level: the registry and the match speed must
    /// be filled in for the scene that loads next.
    /// </summary>
    [Fact]
    public void LevelButton_FillsTheRegistryAndGameSpeedThenLoadsTheLevel()
    {
        // Level 2 needs a progress value or its button would be locked, and 1.3 differs from the
        // default speed of 1, so the check below proves that the stored speed was taken over.
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("Classic2", 2); Store.SetFloat("GAMESPEED", 1.3f); });
        w.Click("PLAY");
        w.Click("MODES");
        w.Click("btnMode_Classic");
        Assert.Equal(10, GameSession.Current.ModeRegistry.maxlevel);
        w.Click("btnLevel2");
        Assert.Equal(1.3f, GameSession.Current.MatchFlags.speedVelocity);
        // The scene changes some time after the press, so frames are run until the level is
        // active, up to a limit.
        Assert.True(w.Host.RunUntil(() => SceneManager.ActiveScene.Name == "Classic_2", 2f));
        Assert.Equal("2", GameSession.Current.ModeRegistry.nameLevel);
        Assert.True(GameSession.Current.ModeRegistry.replay);
        Assert.Equal("Weapon", GameSession.Current.ModeRegistry.keyModeNext);
        Assert.True(GameSession.Current.MenuHasStarted); // the level did not stand in for the menu
    }

    /// <summary>
    /// The counterpart of the level button test: level 3 also has 2 stars here, yet replay must be
    /// off, so the flag follows the way the level was entered and not its stars.
    /// </summary>
    [Fact]
    public void Continue_StartsTheLastLevelAgain_WithReplayOff()
    {
        using var w = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetString("MODE_CONTINUE", "Classic");
            Store.SetInt("LEVEL_CONTINUE", 3);
            Store.SetInt("Classic3", 2);
            Store.SetInt("BESTKILL", 7);
        });
        w.Click("PLAY");
        Assert.Equal("< Classic 3 >", UiQuery.FindLabel("txtInfo")!.Text);
        Assert.Equal("< best kill = 7 >", UiQuery.FindLabel("txtBestKill")!.Text);
        w.Click("CONTINUE");
        w.Click("MODES"); // too late: a level is on its way, nothing else happens
        Assert.True(w.Host.RunUntil(() => SceneManager.ActiveScene.Name == "Classic_3", 2f));
        Assert.Equal("3", GameSession.Current.ModeRegistry.nameLevel);
        Assert.False(GameSession.Current.ModeRegistry.replay);
    }

    /// <summary>
    /// The rows round up (1.26 to 1.3), round down (0.74 to 0.7) and hit a whole number, which is
    /// shown without a decimal: 1 and not 1.0.
    /// </summary>
    [Theory]
    [InlineData(1.26f, 1.3f, "gamespeed: 1.3")]
    [InlineData(0.74f, 0.7f, "gamespeed: 0.7")]
    [InlineData(1.0f, 1f, "gamespeed: 1")]
    public void SpeedSlider_StoresAndShowsTheSpeedRoundedToATenth(float moved, float stored, string shown)
    {
        // Starting at 0.9, a value none of the rows stores, means a slider that saved nothing
        // would fail in each of them.
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetFloat("GAMESPEED", 0.9f); });
        w.Click("SETTINGS");
        var speed = w.Menu.Speed;
        Assert.Equal("gamespeed: 0.9", speed.txtInfo!.Text);
        speed.slider!.Value = moved;
        Assert.Equal(stored, Store.GetFloat("GAMESPEED"));
        Assert.Equal(shown, speed.txtInfo.Text);
        Assert.Equal(moved, speed.slider.Value); // the slider stays where it was put
        Assert.Equal(stored, SavedStore.Open(w.Dir.Path).GetFloat("GAMESPEED")); // saved at once
    }

    [Fact]
    public void MusicSwitch_MutesOnlyTheMusicSources_SoundSwitchTheOthers()
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click("SETTINGS");
        var music = w.Menu.Music.admusicBG!;
        // The countdown sound hangs on the music component but belongs to the sound switch, so it
        // must stay audible when music goes off.
        var tick = w.Menu.Music.adCountTime!;
        var hits = GameSession.Current.GameSounds!.Audio_Hit!;
        Assert.False(music.Mute);
        w.Click("MUSIC");
        Assert.Equal(0, Store.GetInt("MUSIC"));
        Assert.True(music.Mute);
        Assert.False(tick.Mute);
        Assert.False(hits.Mute);
        w.Click("SOUND");
        Assert.True(tick.Mute);
        Assert.True(hits.Mute);
        w.Click("MUSIC"); // twice returns it to on, stored
        Assert.False(music.Mute);
        Assert.Equal(1, Store.GetInt("MUSIC"));
        // The first-run default for vibration is 0, so a single press must turn it on.
        w.Click("VIBRATION");
        Assert.True(GameSession.Current.MatchFlags.isVibration);
    }

    /// <summary>
    /// Walks the menu by keys alone, checking the focused button after the moves and the open panel
    /// after Enter, Space and Escape. Order matters, as each tap starts from the focus or panel
    /// that the one before left.
    /// </summary>
    [Fact]
    public void Keys_MoveTheFocus_EnterPresses_EscWalksBackPanelByPanel()
    {
        using var w = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt(DailyPanel.DayNames[0], 1); // today's reward already taken: no daily panel over the menu
            Store.SetInt(StoryPanel.STORYSHOWN, 1); // and the story seen
        });
        var keys = new MenuKeys();
        Input.Device = keys;
        var sm = w.Menu.Start;
        // One frame with the key down and one with it up make a single press; without the second
        // frame, two taps of the same key would look like one held key.
        void Tap(Key k) { keys.Down.Add(k); w.Host.RunFrames(1); keys.Down.Remove(k); w.Host.RunFrames(1); }
        string FocusName() => UiNavigation.Focused?.GameObject.Name ?? "(none)";

        Tap(Key.Down); // the first key shows the focus on the top button
        Assert.Equal("btnPlay", FocusName());
        Tap(Key.Down);
        Assert.Equal("btnTwoPlayers", FocusName());
        Tap(Key.Up);
        Assert.Equal("btnPlay", FocusName());
        Tap(Key.Enter);
        Assert.True(MenuWorld.Shown(sm.GUIContinue));
        // The focus follows onto the new panel, skipping CONTINUE: there is nothing to continue yet.
        Assert.Equal("btnModes", FocusName());
        Tap(Key.Left); // nothing pressable to the left but BACK, far below
        Assert.Equal("btnBack", FocusName());
        Tap(Key.Right);
        Assert.Equal("btnModes", FocusName());
        Tap(Key.Space);
        Assert.True(MenuWorld.Shown(sm.GUISelectMode));

        Tap(Key.Escape);
        Assert.True(MenuWorld.Shown(sm.GUIContinue));
        Tap(Key.Escape);
        Assert.True(MenuWorld.Shown(sm.GUIStart));
        Tap(Key.Escape);
        Assert.True(MenuWorld.Shown(sm.GUIExit)); // from the start panel: the exit confirmation
        // Escape on the exit question answers it with no: the dialog closes, and the engine must
        // not have been asked to quit.
        Tap(Key.Escape);
        Assert.False(MenuWorld.Shown(sm.GUIExit));
        Assert.True(MenuWorld.Shown(sm.GUIStart));
        Assert.False(w.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// Plays the whole loop without a test helper: from an empty folder the autopilot must get past
    /// the first-run panels, start levels from the menu and win at least two within 240 seconds.
    /// The result is read from the command's own output.
    /// </summary>
    [Fact]
    public void Simulate_FromTheMenuOnAnEmptyFolder_WinsClassicLevelsThroughTheMenus()
    {
        using var dir = new TempDataDir();
        Log.Sink = null;
        Autopilot.Install();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--scene", "Start", "--autopilot", "--seconds", "240", "--seed", "3", "--data-dir", dir.Path }, o, e);
        Assert.Equal(0, code);
        // The report is the last line of the output. The closing line break is trimmed first,
        // since otherwise the last piece of the split would be empty.
        using var doc = JsonDocument.Parse(o.ToString().TrimEnd('\n').Split('\n')[^1]);
        var r = doc.RootElement;
        Assert.Equal("Start", r.GetProperty("scene_start").GetString());
        Assert.True(r.GetProperty("levels_won").GetInt32() >= 2, o.ToString());
        var store = r.GetProperty("store");
        Assert.Equal(1, store.GetProperty("FirstTimePlayGame").GetInt32());
        Assert.Equal(1, store.GetProperty("Classicunlocked").GetInt32());
        Assert.Equal(10, store.GetProperty("BOOSTER_HEALTH").GetInt32());
        // The first run stores 4 for an open level, so a value from 1 to 3 shows that Classic 1
        // was won and its stars saved.
        Assert.InRange(store.GetProperty("Classic1").GetInt32(), 1, 3);
        Assert.True(store.GetProperty("COIN").GetInt32() > 2000); // the coins earned on top of the first-run 2000
    }
}

public class MenuTutorialTests
{
    /// <summary>
    /// Both buttons close the tutorial; what differs is the NEVERSHOWAGAIN value they leave behind,
    /// 0 to see it again and 1 not to.
    /// </summary>
    [Theory]
    [InlineData("GOT IT", 0)]
    [InlineData("DON'T SHOW AGAIN", 1)]
    public void Tutorial_OpensForANewPlayer_PicksTheSide_AndGivesBackTheMissionPanel(string close, int neverAgain)
    {
        // NEVERSHOWAGAIN must be 0 before the level loads, or the tutorial would not open.
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () => Store.SetInt("NEVERSHOWAGAIN", 0));
        w.Frames(3);
        var tutorial = EngineObject.FindObjectOfType<Tutorial>();
        Assert.NotNull(tutorial);
        // The mission panel is held back while the tutorial is open and must come back once it has
        // closed.
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.True(tutorial!.inTipJoy);
        Assert.Equal(0, Store.GetInt("JOY_LEFT"));

        w.Click("RIGHT");
        Assert.Equal(1, Store.GetInt("JOY_LEFT"));
        Assert.True(w.Level.Controller.joystickIsLeft); // the level controller's name for "JOY_LEFT" = 1
        Assert.True(tutorial.panelBlockLeft!.ActiveSelf);
        // Next leads from choosing the joystick side to the control tip, so inTipJoy goes off as
        // ControlTip comes on.
        w.Click("btnNext");
        Assert.False(tutorial.inTipJoy);
        Assert.True(tutorial.ControlTip!.ActiveSelf);

        w.Click(close);
        w.Frames(2);
        Assert.Null(EngineObject.FindObjectOfType<Tutorial>());
        Assert.True(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.Equal(neverAgain, Store.GetInt("NEVERSHOWAGAIN"));
    }

    /// <summary>
    /// Uses the same JOY_LEFT key as the tutorial. With 1 stored, the dialog shows btnRight for the
    /// current side and JoyLeft as the button to change it; pressing that stores 0 and swaps the
    /// pair.
    /// </summary>
    [Fact]
    public void JoystickSideChosenInALevel_ShowsAsCurrentInTheSettings()
    {
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("JOY_LEFT", 1); });
        w.Click("SETTINGS");
        w.Click("CHOOSE");
        var om = w.Menu.Joystick;
        Assert.True(om.isJoyRight);
        Assert.True(om.btnRight!.ActiveSelf);
        Assert.True(om.JoyLeft!.ActiveSelf);
        Assert.False(om.btnLeft!.ActiveSelf);
        w.Click("JoyLeft");
        Assert.Equal(0, Store.GetInt("JOY_LEFT"));
        Assert.True(om.btnLeft.ActiveSelf);
        Assert.True(om.JoyRight!.ActiveSelf);
        w.Click("DONE");
        Assert.False(om.GUI_OPJoy!.ActiveSelf);
    }
}

public class MenuSoundAndInfoTests
{
    /// <summary>
    /// Records the audio output around one press and measures its loudness, so it tests that the
    /// click is really heard and not just that a method was called.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void EveryButton_Clicks_UnlessSoundIsOff(int sound, bool heard)
    {
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("SOUND", sound); });
        var rec = new RecordingAudioBackend();
        Audio.Backend = rec;
        try
        {
            Store.SetInt("MUSIC", 0); // only the click can be heard
            // Called after the store write so that the audio settings take up the new music value.
            // The frames that follow let the change through, and Clear drops what was recorded
            // until then.
            GameSession.Current.SoundSettings!.changeInfo();
            w.Host.RunFrames(10);
            rec.Clear();
            w.Click("SETTINGS");
            w.Host.RunFrames(5);
            Assert.Equal(heard, rec.Rms() > 0.001f);
        }
        finally { Audio.Backend = new SilentAudioBackend(); }
    }

    [Fact]
    public void MissionPanel_NamesTheModeAndLevel()
    {
        using var w = LevelWorld.Boot("Classic_3");
        w.Frames(3);
        Assert.Equal("Classic 3", UiQuery.FindLabel("txtModeLevel")!.Text);
    }
}

public class MenuPanelTests
{
    [Fact]
    public void Menu_PlaysTheFirstOfItsTwoTracks()
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        var bg = w.Menu.Music.admusicBG!;
        Assert.True(bg.IsPlaying);
        Assert.True(bg.Loop);
        Assert.Same(SoundBank.Music[0], bg.Clip);
    }

    [Theory]
    // the button, then the panel that must show
    [InlineData("2 PLAYERS", "GUIMultiplayer")]
    [InlineData("SETTINGS", "GUIOptions")]
    [InlineData("BOOSTERS", "GUIBoosters")]
    [InlineData("EXIT", "GUIExit")]
    public void StartPanelButtons_OpenTheirPanels(string button, string panel)
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click(button);
        Assert.True(MenuWorld.Shown(GameObject.Find(panel)), panel + " is not shown");
        // These buttons open panels within the menu, so the scene must not have changed.
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
    }

    [Theory]
    // the buttons pressed in turn, the scene they load
    [InlineData(new[] { "ENDLESS" }, LevelNames.EndlessMode)]
    [InlineData(new[] { "2 PLAYERS", "VERSUS", "btnClassic" }, LevelNames.TwoPlayer)]
    [InlineData(new[] { "2 PLAYERS", "VERSUS", "btnBoxer" }, LevelNames.TwoPlayerBoxer)]
    public void EndlessAndVersusButtons_LoadTheirScenes(string[] presses, string scene)
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        foreach (var p in presses) w.Click(p);
        Assert.True(w.Host.RunUntil(() => SceneManager.ActiveScene.Name == scene, 3f), scene + " did not load");
        // Nothing is pressed here: the match has to leave its paused state when its own countdown
        // ends.
        Assert.True(w.Host.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f), "its countdown did not start by itself");
    }

    [Theory]
    // a scene missing from the build: its button shows the notice and nothing loads
    [InlineData(new[] { "ENDLESS" }, LevelNames.EndlessMode)]
    [InlineData(new[] { "2 PLAYERS", "VERSUS", "btnClassic" }, LevelNames.TwoPlayer)]
    public void AMissingScenesButton_ShowsTheComingSoonNotice(string[] presses, string scene)
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        // The scene is removed after the menu has loaded, so the button must notice at the press
        // that it is missing, and not rely on a check made at load time.
        SceneManager.SetSceneList(SceneManager.SceneList.Where(s => s.Name != scene).ToList());
        foreach (var p in presses) w.Click(p);
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUIComingSoon));
        Assert.False(w.Menu.Start.loading);
        w.Click("OK");
        Assert.False(MenuWorld.Shown(w.Menu.Start.GUIComingSoon));
        // Sixty more frames give a load that was started by mistake the time to show itself.
        w.Host.RunFrames(60);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// BACK must go up one panel at a time, Versus to Multiplayer to Start. NO then closes the
    /// question and YES asks the engine to quit.
    /// </summary>
    [Fact]
    public void TwoPlayerMenu_WalksToVersusAndBack_AndExitYesQuits()
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click("2 PLAYERS");
        w.Click("VERSUS");
        Assert.True(MenuWorld.Shown(w.Menu.GUIVersus));
        Assert.False(MenuWorld.Shown(w.Menu.GUIMultiplayer));
        w.Click("BACK");
        Assert.True(MenuWorld.Shown(w.Menu.GUIMultiplayer));
        w.Click("BACK");
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUIStart));
        w.Click("EXIT");
        w.Click("NO");
        Assert.False(MenuWorld.Shown(w.Menu.Start.GUIExit));
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUIStart));
        w.Click("EXIT");
        w.Click("YES");
        Assert.True(w.Host.Engine.QuitRequested);
    }
}


public class MenuStoryTests
{
    [Fact]
    public void The_story_shows_once_on_the_first_run_after_the_daily_reward_and_only_closes_itself()
    {
        // Booted without a callback, so this is a true first run, in which the daily panel and the
        // story both want to open.
        using var w = MenuWorld.Boot();
        var story = w.Menu.Story;
        w.Host.RunFrames(30);
        // The first run opens on the daily reward: the story waits behind nothing, it waits for it to close.
        Assert.True(GameObject.Find("WinDaily") is { ActiveInHierarchy: true });
        Assert.False(story.IsShowing);
        Assert.NotEqual(1, Store.GetInt(StoryPanel.STORYSHOWN));
        w.Click("btnCloseDaily");
        w.Host.RunFrames(3);
        Assert.True(story.IsShowing);
        // The mark is stored when the story appears, not when it is closed, which is why the
        // snapshot taken below already holds it and closing must leave the store unchanged.
        Assert.Equal(1, Store.GetInt(StoryPanel.STORYSHOWN));
        Assert.Equal("btnCloseStory", UiNavigation.Focused?.GameObject.Name);
        foreach (var line in StoryPanel.Lines) Assert.NotNull(UiQuery.FindLabel(line));

        // Its one button closes it and does nothing else.
        var before = Store.Current.Snapshot();
        w.Click("btnCloseStory");
        Assert.False(story.IsShowing);
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUIStart));
        Assert.Equal(before, Store.Current.Snapshot());

        // The next start on the same save never shows it again.
        GameBoot.Initialize(w.Dir.Path, 1);
        w.Host = new HeadlessHost(GameBoot.StartEngine("Start"));
        w.Host.RunFrames(30);
        // The daily panel may or may not open on this start. If it does, it has to be closed,
        // because an open one would hold the story back and the last check would prove nothing.
        var daily = GameObject.Find("btnCloseDaily")?.GetComponent<Button>();
        daily?.Click();
        w.Host.RunFrames(30);
        // Read from the current session, since the story variable above belongs to the menu of the
        // first start.
        Assert.False(GameSession.Current.CurrentMenu!.Story.IsShowing);
    }
}

public class MenuDialogFocusTests
{
    [Fact]
    public void A_dialog_over_a_panel_takes_the_focus_and_the_keys_never_reach_the_panel_under_its_cover()
    {
        using var w = MenuWorld.Boot(() =>
        {
            // With the daily reward taken and the story seen, no other panel lies over the menu to
            // take the focus.
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt(DailyPanel.DayNames[0], 1);
            Store.SetInt(StoryPanel.STORYSHOWN, 1);
        });
        var keys = new MenuKeys();
        Input.Device = keys;
        try
        {
            void Tap(Key k) { keys.Down.Add(k); w.Host.RunFrames(1); keys.Down.Remove(k); w.Host.RunFrames(1); }
            string Focused() => UiNavigation.Focused?.GameObject.Name ?? "(none)";
            w.Click("btnSettings");
            w.Click("btnJoystickSide");
            // The joystick-side dialog lies on the settings panel's own canvas, over its list.
            Assert.Equal("JoyRight", Focused());
            for (int i = 0; i < 6; i++) Tap(Key.Down);
            Assert.Equal("btnJoyBack", Focused()); // down as far as it goes: still in the dialog
            for (int i = 0; i < 6; i++) Tap(Key.Left);
            Assert.Equal("btnJoyBack", Focused()); // nothing of the settings list beside it
            // Up from the back button returns to JoyRight, and Enter there stores 1, which shows
            // that the keys still work inside the dialog after running against its edges.
            Tap(Key.Up);
            Tap(Key.Enter);
            Assert.Equal(1, Store.GetInt("JOY_LEFT"));
        }
        finally { Input.Device = null; }
    }
}
