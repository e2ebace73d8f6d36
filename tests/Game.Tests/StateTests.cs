/*
 * Checks the state that outlives a scene: match flags, purse, mode registry, first-run defaults
 * and the saved store. The tests set values through `GameSession.Current` or write a save file,
 * boot or load a scene, then compare what was kept, reset or mended. Opening the folder with
 * `SavedStore.Open` gives a second view that shows what truly reached the disk. The clock and the
 * environment variable belong to the process, so the tests that change them restore them in a
 * `finally` block.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class StateTests
{
    [Fact]
    public void BadLogic_StartsWithTheGamesValues()
    {
        using var dir = new TempDataDir();
        // The flags are spoiled before the boot, so the values checked below must have been set by
        // the boot and not merely left from type defaults.
        GameSession.Current.MatchFlags.win = GameSession.Current.MatchFlags.lose = GameSession.Current.MatchFlags.pause = true;
        GameSession.Current.MatchFlags.speedVelocity = 3f;
        TestGame.Boot(dir);
        Assert.False(GameSession.Current.MatchFlags.win);
        Assert.False(GameSession.Current.MatchFlags.lose);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.Equal(0.8f, GameSession.Current.MatchFlags.ranger);
        Assert.Equal(6f, GameSession.Current.MatchFlags.rangerMoveScript);
        Assert.False(GameSession.Current.MatchFlags.boosterStengh);
        Assert.False(GameSession.Current.MatchFlags.useHealth);
        Assert.Equal(2000f, GameSession.Current.MatchFlags.powerOfStick);
        Assert.False(GameSession.Current.MatchFlags.isVibration);
        Assert.Equal(0f, GameSession.Current.MatchFlags.speedVelocity);
    }

    [Fact]
    public void BadLogic_And_RAMMode_KeepTheirValuesAcrossSceneLoads()
    {
        using var dir = new TempDataDir();
        var host = TestGame.Boot(dir, new SceneEntry("T_A", _ => { }), new SceneEntry("T_B", _ => { }));
        GameSession.Current.MatchFlags.win = true;
        GameSession.Current.ModeRegistry.nameLevel = "7";
        SceneManager.LoadScene("T_B");
        host.Step();
        // Proves that the load took place. Without it the two checks below would pass even if the
        // scene had never changed.
        Assert.Equal("T_B", SceneManager.ActiveScene.Name);
        Assert.True(GameSession.Current.MatchFlags.win);
        Assert.Equal("7", GameSession.Current.ModeRegistry.nameLevel);
    }

    [Fact]
    public void CoinManager_LoadsAndSavesCoinsAndStars_FlushingAtOnce()
    {
        using var dir = new TempDataDir();
        TestGame.Boot(dir);
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.GetToltalStar();
        Assert.Equal(0, GameSession.Current.Purse.coin);       // absent reads as 0
        Assert.Equal(0, GameSession.Current.Purse.totalStar);

        // The argument is a change, so the current balance is subtracted to end on exactly 2060.
        // Coins are saved by this call itself, while `totalStar` is a plain assignment that needs
        // `UpTotalStar` to write it.
        GameSession.Current.Purse.AddCoins(2060 - GameSession.Current.Purse.coin);
        GameSession.Current.Purse.totalStar = 14;
        GameSession.Current.Purse.UpTotalStar();
        // A store opened separately from the folder does not see values held in memory by the
        // running game, so finding 2060 and 14 proves that both were flushed.
        var onDisk = SavedStore.Open(dir.Path); // written without any other save
        Assert.Equal(2060, onDisk.GetInt("COIN"));
        Assert.Equal(14, onDisk.GetInt("TOTALSTAR"));

        GameSession.Current.Purse.AddCoins(-GameSession.Current.Purse.coin);
        // Reads the balance back from the store, so the zero below is the saved value and not the
        // one left in memory.
        GameSession.Current.Purse.GetCoin();
        Assert.Equal(0, GameSession.Current.Purse.coin); // spent down to 0 stays 0
    }

    [Fact]
    public void FirstRun_WritesTheDefaultsOnce()
    {
        using var dir = new TempDataDir();
        TestGame.Boot(dir);
        // A fixed day and month make the saved dates predictable: 23 must come back as `DAYLATE`
        // and 12 as `MONTHLATE`.
        Time.DeviceClock = new FixedDeviceClock(23, 12);
        try
        {
            Assert.True(FirstRun.IsFirstRun);
            Assert.True(FirstRun.WriteDefaultsIfFirstRun());
            GameSession.Current.Purse.GetCoin();
            var s = SavedStore.Open(dir.Path);
            Assert.Equal(1, s.GetInt("FirstTimePlayGame"));
            Assert.Equal(4, s.GetInt("Classic1"));
            Assert.Equal(1, s.GetInt("Classicunlocked"));
            Assert.Equal(2000, GameSession.Current.Purse.coin);
            Assert.Equal(10, s.GetInt("BOOSTER_HEALTH"));
            Assert.Equal(10, s.GetInt("BOOSTER_STRENGH"));
            Assert.Equal(10, s.GetInt("BOOSTER_KILL"));
            Assert.Equal(1, s.GetInt("MUSIC"));
            Assert.Equal(1, s.GetInt("SOUND"));
            Assert.Equal(0, s.GetInt("VIBRATION"));
            // An absent key also reads as 0, so the line above cannot tell whether the default was
            // written; this one can.
            Assert.True(s.HasKey("VIBRATION"));
            Assert.Equal(1f, s.GetFloat("GAMESPEED"));
            Assert.Equal(23, s.GetInt("DAYLATE"));
            Assert.Equal(12, s.GetInt("MONTHLATE"));
            Assert.Equal(1, s.GetInt("DAYCOUNT"));
            Assert.Equal(1f, GameSession.Current.MatchFlags.speedVelocity);

            // Second start: nothing is written again; a balance spent to 0 stays 0.
            GameSession.Current.Purse.AddCoins(-GameSession.Current.Purse.coin);
            // Booting on the same folder stands for closing and reopening the game. The defaults
            // include 2000 coins, so writing them again would refill a purse that had been spent.
            TestGame.Boot(dir);
            Assert.False(FirstRun.WriteDefaultsIfFirstRun());
            GameSession.Current.Purse.GetCoin();
            Assert.Equal(0, GameSession.Current.Purse.coin);
        }
        finally { Time.DeviceClock = new SystemDeviceClock(); }
    }

    [Fact]
    public void Boot_UsesTheDataDir_AndSeedsTheRandomNumbers()
    {
        using var dir = new TempDataDir();
        TestGame.Boot(dir);
        Store.SetInt("X", 1);
        Store.Save();
        Assert.True(File.Exists(dir.StoreFile));
        Assert.Equal(Path.GetFullPath(dir.Path), Store.Current.Folder);

        // The same seed must give the same three draws. A different number of draws between the
        // two initialisations would not matter, as each one starts the sequence again.
        GameBoot.Initialize(dir.Path, 42);
        var a = new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) };
        GameBoot.Initialize(dir.Path, 42);
        var b = new[] { Rng.Range(0, 1000), Rng.Range(0, 1000), Rng.Range(0, 1000) };
        Assert.Equal(a, b);
        // Key X was saved before the two initialisations, so reading 1 shows that they reopen the
        // folder without wiping it.
        Assert.Equal(1, Store.GetInt("X"));
        Assert.True(Layers.NameToLayer("Player1") > 0);
        Assert.True(Layers.NameToLayer("SAWofPLAYER") > 0);
    }


    [Fact]
    public void Boot_PutsEveryProcessWideRecordBackToItsStartValues()
    {
        // A run that ended mid-level, mid-revive, with a booster used and a listener attached.
        using (var w = LevelWorld.Boot("Classic_1"))
        {
            w.StartPlay();
            // Each value here is moved away from its start value, because a reset can be observed
            // only on something that has changed. A field newly added to the session needs a line
            // here and a matching check below.
            GameSession.Current.MatchFlags.win = GameSession.Current.MatchFlags.pause = GameSession.Current.MatchFlags.boosterStengh = GameSession.Current.MatchFlags.useHealth = GameSession.Current.MatchFlags.isVibration = true;
            GameSession.Current.MatchFlags.speedVelocity = 2f;
            GameSession.Current.BoosterUsedSkill = true;
            GameSession.Current.Purse.AddCoins(77 - GameSession.Current.Purse.coin);
            GameSession.Current.Purse.totalStar = 5;
            GameSession.Current.ModeRegistry.nameMode = "Weapon";
            GameSession.Current.ModeRegistry.maxlevel = 10;
            GameSession.Current.OnMenuStarted();
            int own = Layers.NameToLayer(FighterTemplates.PlayerLayer);
            Physics2D.IgnoreLayerCollision(own, own, true);
            int heard = 0;
            // The listener hangs on the events of the session before the new boot. Raising the
            // event through `Current` afterwards must not reach it, so `heard` stays 0.
            GameSession.Current.GameEvents.EnemyKilled += () => heard++;
            Assert.NotNull(GameSession.Current.LevelController);

            using var dir = new TempDataDir();
            // Initialises while the level world is still open, so the reset cannot depend on the
            // earlier run having been disposed first.
            GameBoot.Initialize(dir.Path, 1);
            GameSession.Current.GameEvents.RaiseEnemyKilled();
            Assert.Equal(0, heard);
            Assert.False(GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.pause || GameSession.Current.MatchFlags.boosterStengh || GameSession.Current.MatchFlags.useHealth || GameSession.Current.MatchFlags.isVibration);
            Assert.Equal(0f, GameSession.Current.MatchFlags.speedVelocity);
            Assert.False(GameSession.Current.BoosterUsedSkill);
            Assert.Equal((0, 0), (GameSession.Current.Purse.coin, GameSession.Current.Purse.totalStar));
            Assert.Equal(("Classic", "1", 0, true), (GameSession.Current.ModeRegistry.nameMode, GameSession.Current.ModeRegistry.nameLevel, GameSession.Current.ModeRegistry.maxlevel, GameSession.Current.ModeRegistry.replay));
            Assert.False(GameSession.Current.MenuHasStarted);
            Assert.False(Physics2D.GetIgnoreLayerCollision(own, own));
            Assert.Null(GameSession.Current.LevelController);
            Assert.Null(GameSession.Current.CurrentLevel);
        }
    }

    /// <summary>
    /// The rows fix the limits of each key. Game speed keeps 0 and 1.5, but -2 and 1e30 become 1.
    /// Level stars are held to 0 through 4, so 9 becomes 4 and -1 becomes 0. Coins, boosters and
    /// total stars do not go below 0, and the day count not below 1. An integer 2 in the wrong
    /// section is carried over as 2f, whereas text there becomes 1. The expected value's type
    /// matters: 1f and 1 are read through different getters.
    /// </summary>
    public static TheoryData<string, string, object?, bool> Mendings => new()
    {
        // key, what the file holds, value read back (null = stays absent), mended with a log line
        { "GAMESPEED", "\"floats\": { \"GAMESPEED\": -2 }", 1f, true },
        { "GAMESPEED", "\"floats\": { \"GAMESPEED\": 0 }", 0f, false },
        { "GAMESPEED", "\"floats\": { \"GAMESPEED\": 1e30 }", 1f, true },
        { "GAMESPEED", "\"floats\": { \"GAMESPEED\": \"fast\" }", null, false },
        { "GAMESPEED", "\"ints\": { \"GAMESPEED\": 2 }", 2f, true },
        { "GAMESPEED", "\"strings\": { \"GAMESPEED\": \"x\" }", 1f, true },
        { "GAMESPEED", "\"floats\": { \"GAMESPEED\": 1.5 }", 1.5f, false },
        { "GAMESPEED", "\"floats\": { }", null, false },
        { "COIN", "\"ints\": { \"COIN\": -5 }", 0, true },
        { "COIN", "\"ints\": { \"COIN\": 37 }", 37, false },
        { "BOOSTER_KILL", "\"ints\": { \"BOOSTER_KILL\": -1 }", 0, true },
        { "TOTALSTAR", "\"ints\": { \"TOTALSTAR\": -9 }", 0, true },
        { "DAYCOUNT", "\"ints\": { \"DAYCOUNT\": 0 }", 1, true },
        { "Classic3", "\"ints\": { \"Classic3\": 9 }", 4, true },
        { "Classic3", "\"ints\": { \"Classic3\": -1 }", 0, true },
        { "Classic3", "\"ints\": { \"Classic3\": 2 }", 2, false },
        { "PR#1#GDPR", "\"ints\": { \"PR#1#GDPR\": 7 }", 7, false },
    };

    [Theory]
    [MemberData(nameof(Mendings))]
    public void StoreValues_TheGameCannotUse_AreMendedWhenOpened(string key, string section, object? expected, bool mended)
    {
        using var dir = new TempDataDir();
        // `section` is pasted in as raw JSON, so a row can put a key in the wrong section or give
        // it the wrong type, which the store's own setters would not write.
        File.WriteAllText(dir.StoreFile, "{ \"version\": 1, " + section + " }");
        Log.Sink = null;
        Log.Clear();
        GameBoot.Initialize(dir.Path, 1);
        // Null is checked in two ways, as an absent float reads 0 and the value alone would look
        // the same as a stored 0.
        switch (expected)
        {
            case null: Assert.False(Store.Current.HasFloat(key)); Assert.Equal(0f, Store.GetFloat(key)); break;
            case float f: Assert.Equal(f, Store.GetFloat(key)); break;
            case int i: Assert.Equal(i, Store.GetInt(key)); break;
        }
        // Compares in both directions: a mended value must be logged, and a value left alone must
        // not be.
        Assert.Equal(mended, Log.Contains($"'{key}' was"));
    }

    [Fact]
    public void StoreMending_LeavesAbsentGameSpeedAbsent()
    {
        using var dir = new TempDataDir();
        GameBoot.Initialize(dir.Path, 1);
        Assert.False(Store.HasKey("GAMESPEED"));
        // A further pass over the opened store returns 0: a missing speed is not something to
        // mend, so none is invented.
        Assert.Equal(0, GameStore.Mend(Store.Current));
    }
}

/// <summary>The data folder a boot without one takes: it changes the process's environment, so it runs alone.</summary>
[Collection(ProcessWide.Name)]
public class XdgDataFolderTests
{
    [SkippableFact]
    public void Boot_WithoutADataDir_UsesTheXdgDataFolder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG data folder is a Linux convention");
        using var dir = new TempDataDir();
        // The old value may be null when the variable was not set. Passing null back in `finally`
        // removes the variable again, so both cases are restored.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
            // The variable has to be set before this call, since a null folder makes the boot work
            // out its own place: a `jointbrawl` folder inside the one named by the variable.
            GameBoot.Initialize(null, 1);
            Assert.Equal(Path.Combine(dir.Path, "jointbrawl"), Store.Current.Folder);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
