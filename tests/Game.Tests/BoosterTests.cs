/*
 * Drives boosters through the buttons a player would press and checks the effects in the session,
 * the store and the interface. The level tests boot a Classic level with chosen booster counts,
 * start play, open the pause panel and click a booster, which takes a unit and resumes play. The
 * shop tests boot the menu, open the booster screen and buy, comparing the purse, the saved file
 * and the labels. The last test runs both halves as one scripted simulation and reads the JSON
 * result. Saved values are read by opening the store again from the data folder, which shows they
 * were written out.
 */
using System.Numerics;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Boosters used from the pause panel of a real level, and bought in the menu's shop.</summary>
public class BoosterUseTests
{
    /// <summary>
    /// The order matters: an index here is also the number in the button names btnBooster0 to
    /// btnBooster2 and the index of the pause panel's blockers.
    /// </summary>
    private static readonly string[] Keys = { "BOOSTER_HEALTH", "BOOSTER_STRENGH", "BOOSTER_KILL" };

    private static LevelWorld PlayingLevel(int health = 10, int strength = 10, int kill = 10)
    {
        var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            // The defaults go in first and the chosen counts after them, so the test's numbers are
            // the ones in the store when the level loads.
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("BOOSTER_HEALTH", health);
            Store.SetInt("BOOSTER_STRENGH", strength);
            Store.SetInt("BOOSTER_KILL", kill);
        });
        w.StartPlay();
        return w;
    }

    /// <summary>
    /// Needs a level in play. The panel is checked after two frames, so a click that did not pause
    /// fails here and not in a later, less clear assertion.
    /// </summary>
    private static void Pause(LevelWorld w)
    {
        w.Click("btnPause");
        w.Frames(2);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Play has resumed only when the flag, the clock and the interface agree: not paused, time
    /// moving, panel hidden and pause button back.
    /// </summary>
    private static void AssertPlaying(LevelWorld w)
    {
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.True(Time.TimeScale > 0f);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
        Assert.True(w.Level.Ui.Display.btnPause!.ActiveSelf);
    }

    [Theory]
    // booster, can it be used a second time in the same level
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Use_ResumesPlayAndTakesOneUnit_HealthAndStrengthOncePerLevel(int index, bool repeatable)
    {
        using var w = PlayingLevel();
        Pause(w);
        w.Click("btnBooster" + index);
        AssertPlaying(w);
        Assert.Equal(9, Store.GetInt(Keys[index]));
        Assert.Equal(9, SavedStore.Open(w.DataDir).GetInt(Keys[index])); // written through at once
        Assert.True(GameSession.Current.BoosterUsedSkill);

        // Pause again at once, before a kill-all has struck, and press the same booster.
        Pause(w);
        w.Click("btnBooster" + index);
        // From 10, the first use leaves 9. A repeatable booster then goes to 8, while a
        // once-per-level one stays at 9 because the second press is ignored.
        Assert.Equal(repeatable ? 8 : 9, Store.GetInt(Keys[index]));
        if (repeatable) AssertPlaying(w);
        else Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveSelf, "a used once-per-level booster does nothing, so play stays paused");
        // The other kinds are untouched.
        for (int k = 0; k < 3; k++) if (k != index) Assert.Equal(10, Store.GetInt(Keys[k]));
    }

    [Fact]
    public void Health_PutsTheDamageBackToNothing_Strength_SetsDoubleDamage()
    {
        using var w = PlayingLevel();
        // Starts from half health so that the rise to 100 can only come from the booster.
        w.SetPlayerHealthLeft(50);
        Pause(w);
        w.Click("btnBooster0");
        Assert.Equal(100, w.PlayerHealth.perHealthLeft());
        Assert.True(GameSession.Current.MatchFlags.useHealth);
        Assert.False(GameSession.Current.MatchFlags.boosterStengh);
        Pause(w);
        w.Click("btnBooster1");
        Assert.True(GameSession.Current.MatchFlags.boosterStengh);
    }

    [Fact]
    public void KillAll_StrikesHalfARealSecondLater_EvenWhileTimeStandsStill()
    {
        using var w = PlayingLevel();
        Pause(w);
        w.Click("btnBooster2");
        // Set after the click, because using a booster starts time again and would overwrite an
        // earlier zero.
        Time.TimeScale = 0f; // a death's slow motion may freeze time: the wait is on the real clock
        float at = LevelWorld.RealNow;
        // An enemy object that is gone counts as dead, the same as one whose health is marked
        // deathed.
        bool AnyAlive() => w.Level.EnemyObjects.Any(e => e != null && !e.GetComponent<FighterHealth>()!.deathed);
        // Someone must still be alive after 0.4 s and nobody by 0.7 s; the range at the end then
        // narrows the strike to 0.48 to 0.55 s on the real clock.
        w.Run(0.4f);
        Assert.True(AnyAlive());
        Assert.True(w.RunUntil(() => !AnyAlive(), 0.3f));
        Assert.InRange(LevelWorld.RealNow - at, 0.48f, 0.55f);
    }

    [Fact]
    public void LastUnit_DisablesItsButton_AndTheNextPauseShowsItsBlocker()
    {
        using var w = PlayingLevel(health: 1);
        Pause(w);
        var button = w.Level.Ui.Boosters.boosterHealth!;
        Assert.Equal("1", button.txtInfo!.Text);
        Assert.False(w.Level.Ui.PausePanel.blockItem[0]!.ActiveSelf);
        w.Click("btnBooster0");
        Assert.Equal(0, Store.GetInt("BOOSTER_HEALTH"));
        Pause(w);
        Assert.Equal("0", button.txtInfo.Text);
        // The count, the button and the blocker are read after the second pause. Only the blocker
        // of the used-up booster shows; its neighbour still has units, and the endless-mode block
        // stays hidden in a Classic level.
        Assert.False(button.btn!.Interactable);
        Assert.True(w.Level.Ui.PausePanel.blockItem[0]!.ActiveSelf);
        Assert.False(w.Level.Ui.PausePanel.blockItem[1]!.ActiveSelf);
        Assert.False(w.Level.Ui.PausePanel.panelBlockModeEndless!.ActiveSelf);
    }

    [Fact]
    public void Restart_MakesTheOncePerLevelBoostersAvailableAgain()
    {
        using var w = PlayingLevel();
        Pause(w);
        w.Click("btnBooster0");
        Pause(w);
        w.Click("RESTART");
        // The health flag was set by the use above, so seeing it cleared shows that the restart
        // has really happened. Waiting only for a level that is not paused could be met too early.
        Assert.True(w.RunUntil(() => GameSession.Current.CurrentLevel != null && !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.useHealth, 8f));
        Assert.False(GameSession.Current.BoosterUsedSkill);
        Pause(w);
        w.Click("btnBooster0");
        // The count is not reset by a restart: 10 falls to 9 before it and to 8 after it. Only the
        // once-per-level limit is lifted.
        Assert.Equal(8, Store.GetInt("BOOSTER_HEALTH"));
    }
}

public class BoosterShopTests
{
    /// <summary>
    /// Finds the shop entry by its store key, also when it is inactive. Single throws if no entry
    /// or more than one has the key.
    /// </summary>
    private static BoosterShopItem Item(MenuWorld w, string key) =>
        w.Menu.Start.GUIBoosters!.GetComponentsInChildren<BoosterShopItem>(includeInactive: true).Single(i => i.key_Booster == key);

    [Theory]
    // coins, price, bought
    [InlineData(2000, 200, true)]
    [InlineData(200, 200, true)]   // exactly the price: bought, none left
    [InlineData(199, 200, false)]  // too few: nothing changes
    public void Buy_TakesThePriceAndAddsOneUnit_OnlyWithEnoughCoins(int coins, int price, bool bought)
    {
        using var w = MenuWorld.Boot(() => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("COIN", coins); });
        w.Click("BOOSTERS");
        var item = Item(w, "BOOSTER_HEALTH");
        // The price is set on the entry itself, so the rows above hold whatever the shop normally
        // charges.
        item.price = price;
        Assert.Equal("X 10", item.txtValue!.Text);
        var popUp = w.Menu.Start.GUIBoosters!.GetComponentInChildren<PurchasePopup>(includeInactive: true)!;
        Assert.False(popUp.GameObject.ActiveSelf);

        w.Click("btnBuy_BOOSTER_HEALTH");

        // The same result is checked in the purse in memory, in the saved file and on the label.
        // With 200 coins and a price of 200, the coins end at 0 and the label reads X 11.
        Assert.Equal(bought ? coins - price : coins, GameSession.Current.Purse.coin);
        Assert.Equal(bought ? coins - price : coins, SavedStore.Open(w.Dir.Path).GetInt("COIN"));
        Assert.Equal(bought ? 11 : 10, SavedStore.Open(w.Dir.Path).GetInt("BOOSTER_HEALTH"));
        Assert.Equal(bought ? "X 11" : "X 10", item.txtValue.Text);
        Assert.Equal(bought, popUp.GameObject.ActiveSelf);
        if (bought) Assert.Equal("FULL HEALTH +1", popUp.txtTitle!.Text);
        Assert.Equal(10, Store.GetInt("BOOSTER_STRENGH"));
    }

    [Fact]
    public void PurchasePopUp_HidesItselfAtTheEndOfItsAnimation()
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click("BOOSTERS");
        w.Click("btnBuy_BOOSTER_KILL");
        var popUp = w.Menu.Start.GUIBoosters!.GetComponentInChildren<PurchasePopup>(includeInactive: true)!;
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal("KILL ALL +1", popUp.txtTitle!.Text);
        Assert.True(w.Host.RunUntil(() => !popUp.GameObject.ActiveSelf, 3f));
        w.Click("btnBuy_BOOSTER_KILL"); // and comes back for the next purchase
        Assert.True(popUp.GameObject.ActiveSelf);
        // The default 10 plus the two purchases made here.
        Assert.Equal("X 12", Item(w, "BOOSTER_KILL").txtValue!.Text);
    }

    /// <summary>
    /// The scripted run a player makes: buy a health booster, start Classic 1, pause, use it,
    /// play on. The same script runs through the program's <c>simulate --input</c>.
    /// </summary>
    [Fact]
    public void ScriptedRun_BuysAHealthBoosterThenUsesItInTheLevel()
    {
        using var dir = new TempDataDir();
        Log.Sink = null;
        string script = Path.Combine(AppContext.BaseDirectory, "scripts", "buy-and-use-health.json");
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--scene", "Start", "--seconds", "13", "--data-dir", dir.Path, "--input", script }, o, e);
        Assert.True(code == 0, e.ToString());
        // The result is the last line of the output. The trailing newline is trimmed first, since
        // otherwise the last piece of the split would be empty and would not parse.
        using var doc = JsonDocument.Parse(o.ToString().TrimEnd('\n').Split('\n')[^1]);
        var root = doc.RootElement;
        var store = root.GetProperty("store");
        Assert.Equal("Classic_1", root.GetProperty("scene_end").GetString());
        // Counts on a fresh data folder starting with 2000 coins, and on the first shop entry
        // being the health booster that the script buys.
        Assert.Equal(2000 - MenuScene.ShopBoosters[0].price, store.GetProperty("COIN").GetInt32());
        // 10 at the first start, 11 after the purchase, 10 again after the use.
        Assert.Equal(10, store.GetProperty("BOOSTER_HEALTH").GetInt32());
        Assert.True(GameSession.Current.MatchFlags.useHealth);
        Assert.True(GameSession.Current.BoosterUsedSkill);
        Assert.False(GameSession.Current.MatchFlags.pause); // play went on after the use
        // No missed clicks means that each click found its button. The total of 11 belongs to the
        // script file, so a click added there must be counted here.
        Assert.Equal(0, Input.Script!.MissedClicks);
        Assert.Equal(11, Input.Script.Clicks);
        // Takes the script away, so that its input is not left in place for whatever runs next.
        Input.Script = null;
    }
}
