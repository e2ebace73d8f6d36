/*
 * Checks the daily reward, coin offers, house ads and leaderboard inside the real menu, then a
 * whole run from the first scene. The menu tests boot a MenuWorld with quick ad settings placed in
 * GameSession.Current first, wait for an interstitial to load before they show one, and clear the
 * settings and board in a finally block. The last test goes through SimulateCommand instead and
 * reads the JSON report it prints, with the autopilot pressing the buttons.
 */
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The offers and services as the real main menu carries them, and the whole way from the first scene.</summary>
public class ServicesMenuTests
{
    /// <summary>The menu with quick ads for a player who has taken today's reward and seen the story: the start panel in front.</summary>
    private static MenuWorld BootReturningPlayer() => MenuWorld.Boot(() =>
    {
        GameSession.Current.ServiceSettings = ServicesWorld.FastAds();
        FirstRun.WriteDefaultsIfFirstRun();
        // Written after the first-run defaults, so that nothing those write can replace these two
        // keys.
        Store.SetInt(DailyPanel.DayNames[0], 1);
        Store.SetInt(StoryPanel.STORYSHOWN, 1);
    });

    [Fact]
    public void Menu_FirstStartOpensTheDailyRewardOnDayOneAndItsButtonsReachTheOffers()
    {
        // No first-run setup here, unlike BootReturningPlayer: the menu itself must find a fresh
        // store and open day one.
        using var w = MenuWorld.Boot(() => GameSession.Current.ServiceSettings = ServicesWorld.FastAds());
        try
        {
            var offers = w.Menu.Offers;
            Assert.True(offers.Daily.winDaily!.ActiveInHierarchy); // first run: day 1 is due
            Assert.Equal(1, offers.Daily.dayCount);
            offers.Daily.btnGetCoin[0].btn!.Click();
            // A new player's 2000 coins plus 100 for day one. The share below adds 50, which makes
            // the 2150 that the video's pay is measured from.
            Assert.Equal(2100, Store.GetInt("COIN"));
            // No close button is pressed: the panel gets 1.6 s to go away by itself after the
            // coins are taken.
            w.Host.RunSeconds(1.6f);
            Assert.False(offers.Daily.winDaily.ActiveInHierarchy);
            Assert.Equal(1, Store.GetInt("FB_SHARE")); // closing the daily panel brings sharing back

            w.Click("btnFreeCoins");
            Assert.True(MenuWorld.Shown(offers.Offers.Facebook.faceWindow));
            w.Click("btnShare");
            Assert.Equal(2150, Store.GetInt("COIN"));
            w.Click("btnCloseFace");

            // The reward video from the menu pays through the menu's own receiver.
            Assert.True(w.Host.RunUntil(() => Store.GetInt("rewardAdIsReady") == 1 && GameSession.Current.Ads!.IsInterstitialLoaded(), 2f));
            w.Click("btnWatchVideoOffer");
            Assert.True(offers.Offers.Spinner.play);
            w.Click("btnWatchVideo");
            Assert.True(GameSession.Current.HouseAdPanel!.IsShowing);
            // The reward video lasts 2 s with these settings, so its close button must turn up
            // within 3 s.
            Assert.True(w.Host.RunUntil(() => UiQuery.FindButton("btnCloseAd") is not null, 3f));
            w.Click("btnCloseAd");
            Assert.InRange(Store.GetInt("COIN") - 2150, 100, 250);

            w.Click("btnBoards");
            Assert.True(GameSession.Current.LeaderboardScreen!.IsOpen);
        }
        finally
        {
            // Runs even when a check throws, and before the menu world is disposed, so the quick
            // ads and the board do not stay in the session.
            GameSession.Current.ForgetServiceSettings();
            GameSession.Current.ForgetBoard();
        }
    }

    [Fact]
    public void HouseAdPlayButton_OpensTheModesFromTheStartPanelOnly()
    {
        using var w = BootReturningPlayer();
        try
        {
            var sm = w.Menu.Start;
            Assert.True(w.Host.RunUntil(() => GameSession.Current.Ads!.IsInterstitialLoaded(), 2f));
            void ShowAdAndPressPlay()
            {
                // Needs a loaded interstitial, so callers wait for one first. The ad runs for 1 s,
                // and the play button is pressed once the panel says it has finished.
                GameSession.Current.Ads!.showInterstitialAd();
                Assert.True(w.Host.RunUntil(() => GameSession.Current.HouseAdPanel!.Finished, 2f));
                w.Click("btnAdPlayMode");
            }
            w.Click("2 PLAYERS");
            Assert.False(MenuWorld.Shown(sm.GUIStart));
            ShowAdAndPressPlay();
            Assert.False(MenuWorld.Shown(sm.GUISelectMode)); // not over the two-player menu
            // Calls the current back handler directly, then gives the menu 30 frames to bring the
            // start panel back.
            UiBack.Current!.OnBack!();
            w.Host.RunFrames(30);
            Assert.True(MenuWorld.Shown(sm.GUIStart));
            // The first ad used up the loaded interstitial, so the next one has to load before it
            // can be shown.
            Assert.True(w.Host.RunUntil(() => GameSession.Current.Ads!.IsInterstitialLoaded(), 2f));
            ShowAdAndPressPlay();
            Assert.True(MenuWorld.Shown(sm.GUISelectMode));
            Assert.False(MenuWorld.Shown(sm.GUIStart));
        }
        finally
        {
            GameSession.Current.ForgetServiceSettings();
            GameSession.Current.ForgetBoard();
        }
    }

    [Fact]
    public void HouseAdPlayButton_BringsTheAdsModeIntoTheMiddleOfTheModeRow()
    {
        using var w = BootReturningPlayer();
        try
        {
            var sm = w.Menu.Start;
            var seen = new HashSet<string>();
            // The ads take turns through the modes: press the play button of each until one
            // for a mode other than the first (which the row shows anyway) has been checked.
            for (int tries = 0; tries < 8 && !seen.Any(k => k != "Classic"); tries++)
            {
                Assert.True(w.Host.RunUntil(() => GameSession.Current.Ads!.IsInterstitialLoaded(), 3f));
                GameSession.Current.Ads!.showInterstitialAd();
                Assert.True(w.Host.RunUntil(() => GameSession.Current.HouseAdPanel!.Finished, 2f));
                string mode = GameSession.Current.HouseAdPanel!.ModeKey;
                w.Click("btnAdPlayMode");
                // Gives the mode row a second to come to rest before its centred card is read.
                w.Host.RunSeconds(1f);
                Assert.True(MenuWorld.Shown(sm.GUISelectMode));
                int index = Array.FindIndex(GameSession.Current.ModeSelect!.modeINFO, m => m.keyMode == mode);
                // FindIndex gives -1 for a key that is not in modeINFO; the check then fails with
                // the mode's name.
                Assert.True(index >= 0, mode);
                Assert.True(index == w.Menu.ModeRow.CentredIndex, $"the ad for {mode} opened the modes on card {w.Menu.ModeRow.CentredIndex}, not {index}");
                seen.Add(mode);
                // The start panel may be more than one step back, so up to three are tried,
                // stopping as soon as it shows.
                for (int back = 0; back < 3 && !MenuWorld.Shown(sm.GUIStart); back++)
                {
                    UiBack.Current!.OnBack!(); // back towards the start panel
                    w.Host.RunFrames(30);
                }
                Assert.True(MenuWorld.Shown(sm.GUIStart));
            }
            // The loop can also end after eight tries. Without this check the test could pass
            // having seen only "Classic", which needs no move of the row.
            Assert.Contains(seen, k => k != "Classic");
        }
        finally
        {
            GameSession.Current.ForgetServiceSettings();
            GameSession.Current.ForgetBoard();
        }
    }

    [Fact]
    public void Simulate_FirstSceneWithTheBotOnAFreshFolder_PassesConsentAndReachesTheMenu()
    {
        using var data = new TempDataDir("jointbrawl-first-", create: false);
        Log.Sink = null;
        Log.Clear();
        // The --autopilot switch is refused when no driver is installed, so this has to come
        // before the run.
        Autopilot.Install();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--scene", "FirstScene", "--autopilot", "--seconds", "60", "--data-dir", data.Path }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        // The report is the last line of the output; log lines may stand before it.
        using var doc = JsonDocument.Parse(stdout.ToString().Trim().Split('\n')[^1]);
        var store = doc.RootElement.GetProperty("store");
        Assert.Equal("FirstScene", doc.RootElement.GetProperty("scene_start").GetString());
        // GetProperty throws when the key is missing, so 0 here means that the bot pressed No, not
        // that the question was left open.
        Assert.Equal(0, store.GetProperty("PA#1#GDPR").GetInt32()); // the consent panel was answered
        Assert.Equal(1, store.GetProperty("#startButtonClickNumber").GetInt32()); // one press was enough
        Assert.Equal(1, store.GetProperty("FirstTimePlayGame").GetInt32()); // the menu started
        Assert.Contains(Log.Recent, l => l.Text.StartsWith("ads: house ad", StringComparison.Ordinal));
    }
}
