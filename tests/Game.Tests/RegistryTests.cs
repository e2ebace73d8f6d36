/*
 * Checks the registry that holds the chosen mode and level, the rules that name scenes and saved
 * keys, and the meaning of a stored level value. The naming and parsing tests compare plain
 * results, while the tests of a running game boot one first and then go through
 * GameSession.Current, which Boot replaces. In those tests the registry is filled before or right
 * after a scene is asked for, then frames are run so the new scene can read it. Expected names are
 * spelt out as text, so a changed rule shows up as a failed comparison.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class RegistryTests
{
    /// <summary>
    /// The defaults leave the display name and next mode empty and allow ten levels, so a test
    /// spells out only the fields it compares.
    /// </summary>
    private static ModeInfo Mode(string key, string ui = "", int max = 10, string next = "") => new() { keyMode = key, nameUI = ui, maxLevel = max, keyNext = next };

    [Fact]
    public void RAMMode_AtProgramStart_NamesClassicLevelOne()
    {
        using var dir = new TempDataDir();
        // The earlier game is given values that differ from the expected ones (mode Gun, replay
        // false, a filled list), so anything carried over into the new game fails a check below.
        var earlier = GameBoot.InitializeWith(SavedStore.InMemory(), seed: 1);
        earlier.ModeRegistry.nameMode = "Gun";
        earlier.ModeRegistry.replay = false;
        earlier.ModeRegistry.CreateClould(new[] { Mode("Gun") });
        TestGame.Boot(dir);
        Assert.NotSame(earlier, GameSession.Current); // a new game, not the earlier one put back
        Assert.Equal("Classic", GameSession.Current.ModeRegistry.nameMode);
        Assert.Equal("1", GameSession.Current.ModeRegistry.nameLevel);
        Assert.Equal("Classic", GameSession.Current.ModeRegistry.nameUI);
        Assert.Equal("", GameSession.Current.ModeRegistry.keyModeNext);
        // The mode name is already set here while the level count is 0 and both records are null,
        // so code that runs before a list is given must cope with a null CURMODEINFO.
        Assert.Equal(0, GameSession.Current.ModeRegistry.maxlevel);
        Assert.True(GameSession.Current.ModeRegistry.replay);
        Assert.False(GameSession.Current.ModeRegistry.replayLevel);
        Assert.Null(GameSession.Current.ModeRegistry.MODEINFOS);
        Assert.Null(GameSession.Current.ModeRegistry.CURMODEINFO);
    }

    [Fact]
    public void MODEINFO_Lookup_FirstMatchWins_UnknownKeepsThePreviousRecord()
    {
        var registry = new ModeRegistry();
        Assert.Null(registry._MODEINFO("Classic")); // no list yet: nothing found, nothing thrown

        var first = Mode("Classic", "Classic", 10, "Weapon");
        // Shares its key with the first record and stands last in the list, so looking up
        // "Classic" shows which of two equal keys is taken.
        var twin = Mode("Classic", "Second classic");
        var weapon = Mode("Weapon", "Weapon", 10, "Gun");
        registry.CreateClould(new[] { first, weapon, twin });
        // Same compares references: the lookup hands out the list's own record, and a change made
        // to it is seen through the list too.
        Assert.Same(first, registry._MODEINFO("Classic"));
        Assert.Same(first, registry.CURMODEINFO);

        Assert.Same(weapon, registry._MODEINFO("Weapon"));
        // A miss leaves CURMODEINFO as it was and returns it. After finding Weapon, asking for
        // "Viking" gives Weapon again, so a result that is not null does not prove that the key
        // exists; compare its keyMode.
        Assert.Same(weapon, registry._MODEINFO("Viking"));   // unknown: the previous result
        Assert.Same(weapon, registry._MODEINFO("weapon"));   // case matters
        Assert.Same(weapon, registry._MODEINFO(""));         // a fresh record's empty key finds nothing
        Assert.Same(weapon, registry.CURMODEINFO);

        var other = new[] { Mode("Boxer") };
        // A new list does not clear the last record found. Only Boxer is listed now, so "Classic"
        // is a miss and the answer is still Weapon, a record that the list no longer holds.
        registry.CreateClould(other);
        Assert.Same(other, registry.MODEINFOS);
        Assert.Same(weapon, registry._MODEINFO("Classic")); // gone from the new list
    }

    [Fact]
    public void FreshRecords_HaveNoKeyNoLevelsAndNoNextMode()
    {
        var fresh = new ModeInfo();
        Assert.Equal("", fresh.keyMode);
        Assert.Equal("", fresh.keyNext);
        Assert.Equal(0, fresh.maxLevel);
        Assert.Equal(0, fresh.price);
        var old = new OldModeRecord();
        Assert.Equal(0, old.maxLevel);
        Assert.False(old.unloccked);
    }

    /// <summary>
    /// A scene name has an underscore between mode and level, a saved key has none: Classic and 10
    /// give the scene Classic_10 but the progress key Classic10, and a mission key adds its ending
    /// to the progress key.
    /// </summary>
    [Theory]
    [InlineData("Classic", 1, "Classic_1", "Classic1", "Classicunlocked", "Classic1MissionA")]
    [InlineData("Classic", 10, "Classic_10", "Classic10", "Classicunlocked", "Classic10MissionA")]
    [InlineData("Viking", 3, "Viking_3", "Viking3", "Vikingunlocked", "Viking3MissionA")]
    public void NamingRules_TieModeAndLevelToScenesAndKeys(string mode, int level, string scene, string progress, string unlock, string missionA)
    {
        Assert.Equal(scene, LevelNames.LevelScene(mode, level));
        // The registry keeps its level as text while other callers have a number, so both
        // overloads must give the same name.
        Assert.Equal(scene, LevelNames.LevelScene(mode, SavedKeys.LevelText(level)));
        Assert.Equal(progress, SavedKeys.LevelProgress(mode, level));
        Assert.Equal(progress, SavedKeys.LevelProgress(mode, SavedKeys.LevelText(level)));
        Assert.Equal(unlock, SavedKeys.ModeUnlocked(mode));
        Assert.Equal(missionA, SavedKeys.Mission(mode, level, MissionSlot.A));
        Assert.Equal(progress + "MissionB", SavedKeys.Mission(mode, SavedKeys.LevelText(level), MissionSlot.B));
        Assert.Equal(progress + "MissionC", SavedKeys.Mission(mode, level, MissionSlot.C));
        Assert.Equal(level, LevelNames.ParseLevel(SavedKeys.LevelText(level)));
    }

    [Fact]
    public void FixedNames_AndKeys()
    {
        // These values are written out instead of being compared with another constant, because
        // progress already saved under a key is no longer found once the key's text changes.
        Assert.Equal("FirstScene", LevelNames.FirstScene);
        Assert.Equal("Start", LevelNames.MainMenu);
        Assert.Equal(1, LevelNames.MainMenuPosition);
        Assert.Equal("EndlessMode", LevelNames.EndlessMode);
        Assert.Equal("2 Player", LevelNames.TwoPlayer);
        Assert.Equal("2PlayerBoxer", LevelNames.TwoPlayerBoxer);
        Assert.Equal("PA#1#GDPR", SavedKeys.FirstSceneConsent);
        Assert.Equal("PA#1#GDPR", SavedKeys.Consent("#GDPR"));
        Assert.Equal("Opened#GDPR", SavedKeys.PrivacyOpened("#GDPR"));
        Assert.Equal("#NumberOfLevelPlayed", SavedKeys.NumberOfLevelPlayed);
        Assert.Equal("#ShowRateUsPanel", SavedKeys.ShowRateUsPanel);
        // Equal compares the order as well, so moving a booster within the array fails here.
        Assert.Equal(new[] { "BOOSTER_HEALTH", "BOOSTER_STRENGH", "BOOSTER_KILL" }, SavedKeys.Boosters);
    }

    /// <summary>
    /// Values 1 to 3 are completed levels with that many stars, and 4 is a level open to play but
    /// not yet won. A test for "greater than zero" therefore answers unlocked, not completed, and
    /// the value cannot be used directly as a star count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(4, 0, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 2, true, true)]
    [InlineData(3, 3, true, true)]
    public void LevelProgressValues_FourCountsAsNoStars(int value, int stars, bool completed, bool unlocked)
    {
        Assert.Equal(stars, LevelProgress.Stars(value));
        Assert.Equal(completed, LevelProgress.IsCompleted(value));
        Assert.Equal(unlocked, LevelProgress.IsUnlocked(value));
    }

    /// <summary>
    /// Text that is not a usable level number gives 0 and does not throw: a sign or a letter is
    /// refused, and 99999999999 is beyond the largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("10", 10)]
    [InlineData("", 0)]
    [InlineData("-1", 0)]
    [InlineData("1a", 0)]
    [InlineData("99999999999", 0)]
    public void ParseLevel_ReadsOnlyDecimalLevelNumbers(string text, int expected)
        => Assert.Equal(expected, LevelNames.ParseLevel(text));

    [Fact]
    public void IsLastLevel_ComparesTheLevelTextWithMaxlevel()
    {
        // The level is text and the maximum a number, so "10" has to be read as 10 before the two
        // can match.
        var registry = new ModeRegistry();
        registry.maxlevel = 10;
        registry.nameLevel = "10";
        Assert.True(registry.IsLastLevel);
        Assert.Equal(10, registry.LevelNumber);
        registry.nameLevel = "9";
        Assert.False(registry.IsLastLevel);
    }

    [Fact]
    public void RegistrySetBeforeALoad_IsSeenByTheNewScenesObjects()
    {
        using var dir = new TempDataDir();
        // Stays null until the reader's Awake runs, so a scene that does not load fails the last
        // check as well.
        string? seenInAwake = null;
        var host = TestGame.Boot(dir,
            new SceneEntry("T_Menu", _ => { }),
            // A mode of its own: the scene list keeps the game's real Classic levels.
            new SceneEntry("Registrytest_2", _ => new GameObject("reader").AddComponent(new ReadsRegistry(v => seenInAwake = v))));
        GameSession.Current.ModeRegistry.nameLevel = "1";
        // The call only asks for the scene, which is built during the next step. Were it built
        // inside the call, Awake would read "1", the value the registry holds at this moment.
        SceneManager.LoadScene(LevelNames.LevelScene("Registrytest", 2));
        GameSession.Current.ModeRegistry.nameLevel = "2"; // written in the same step, right after the request
        host.Step();
        Assert.Equal("2", seenInAwake);
    }

    [Theory]
    // what the registry held when "continue" was pressed in the main menu
    [InlineData(0, "", "Classic")]        // the menu has just opened: no mode chosen yet
    [InlineData(10, "Gun", "Weapon")]     // the last mode chosen in the menus was another one
    public void Continue_EntersTheLastLevelWithReplayFalseAndKeepsTheModeFields(int maxlevel, string next, string nameUI)
    {
        using var w = LevelWorld.Boot(LevelWorld.MenuScene);
        // A stored 2 means completed with two stars, so level 2 is open to play.
        Store.SetInt("Classic2", 2); // won before
        // The continue button: mode and level from the saved keys, replay false, nothing else.
        GameSession.Current.ModeRegistry.maxlevel = maxlevel;
        GameSession.Current.ModeRegistry.keyModeNext = next;
        GameSession.Current.ModeRegistry.nameUI = nameUI;
        GameSession.Current.ModeRegistry.nameMode = "Classic";
        GameSession.Current.ModeRegistry.nameLevel = "2";
        GameSession.Current.ModeRegistry.replay = false;
        GameSession.Current.MatchFlags.speedVelocity = 1f;
        SceneManager.LoadScene("Classic_2");
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_2", 1f));
        // Gives the new scene's objects time to run, so a field they overwrite is caught below.
        w.Frames(2);
        Assert.False(GameSession.Current.ModeRegistry.replay);
        // In the second case 10, "Gun" and "Weapon" belong to another mode's choice. They must
        // survive, which shows that entering a level does not refill these fields from the Classic
        // record.
        Assert.Equal(maxlevel, GameSession.Current.ModeRegistry.maxlevel);
        Assert.Equal(next, GameSession.Current.ModeRegistry.keyModeNext);
        Assert.Equal(nameUI, GameSession.Current.ModeRegistry.nameUI);
        Assert.Equal(("Classic", "2"), (GameSession.Current.ModeRegistry.nameMode, GameSession.Current.ModeRegistry.nameLevel));
    }

    private sealed class ReadsRegistry : Behaviour
    {
        private readonly Action<string> seen;
        /// <summary>
        /// AddComponent is given a finished instance, so the callback is in place before Awake can
        /// run.
        /// </summary>
        public ReadsRegistry(Action<string> seen) { this.seen = seen; }
        protected override void Awake() => seen(GameSession.Current.ModeRegistry.nameLevel);
    }
}
