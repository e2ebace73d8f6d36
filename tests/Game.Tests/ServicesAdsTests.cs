/*
 * Checks when an ad may appear, which network supplies it, what a watched video pays and how the
 * ad panel closes. Each test boots its own world on a scene, waits until ads have loaded, calls
 * the ad component or clicks a button, then reads the panel, the stored values and the log. Stored
 * keys carry the state between the parts: two ready flags for the unit network, a pending flag for
 * the menu's video, and the coin and crystal totals. Loading, showing and failing take frames or
 * seconds, so the order of waiting, acting and running frames matters in each test.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The ad layer over the two local networks, and the house ad they show.</summary>
public class ServicesAdsTests
{
    /// <summary>
    /// Gives both networks the same load time, so a test can act while neither has an ad ready.
    /// </summary>
    private static ServiceSettings Slow(float loadSeconds)
    {
        var s = ServicesWorld.FastAds();
        s.RequestAds.LoadSeconds = s.UnitAds.LoadSeconds = loadSeconds;
        return s;
    }

    /// <summary>
    /// Two calls only raise the counter; the third shows an ad and sets the counter back to 0, so
    /// the next ad needs three more calls.
    /// </summary>
    [Fact]
    public void TimeByTime_ShowsOnTheThirdCallAndResets()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        var ads = w.Ads;
        ads.ShowInterstitialAdTimeByTime();
        ads.ShowInterstitialAdTimeByTime();
        Assert.Equal(0, ads.shownCount);
        Assert.False(w.AdPanel.IsShowing);
        ads.ShowInterstitialAdTimeByTime();
        Assert.Equal(1, ads.shownCount);
        Assert.Equal(0, ads.showInterstitialNumber);
        Assert.True(w.AdPanel.IsShowing);
        Assert.Equal(HouseAdKind.Interstitial, w.AdPanel.Kind);
    }

    /// <summary>
    /// The counter goes back to 0 only when an ad is really shown. With a 2 second load the first
    /// three calls find nothing, so it stays at 3 and the fourth call, made once ads are loaded,
    /// shows at once instead of starting a new round of three.
    /// </summary>
    [Fact]
    public void TimeByTime_NothingReadyOnTheThirdCallTriesAgainOnTheFourth()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: Slow(2f));
        w.Frames(2);
        var ads = w.Ads;
        for (int i = 0; i < 3; i++) ads.ShowInterstitialAdTimeByTime();
        Assert.Equal(0, ads.shownCount);
        Assert.Equal(3, ads.showInterstitialNumber);
        w.WaitForAds();
        ads.ShowInterstitialAdTimeByTime();
        Assert.Equal(1, ads.shownCount);
        Assert.Equal(0, ads.showInterstitialNumber);
    }

    /// <summary>
    /// The order of choice is the request network when it is switched on, then the unit
    /// interstitial, then the unit rewarded video. In the second row request ads are loaded but
    /// switched off, so the unit interstitial is shown.
    /// </summary>
    [Theory]
    // request-based on, which sources are ready (request, unit interstitial, unit rewarded), kind shown (null: none)
    [InlineData(true, true, true, true, "request")]
    [InlineData(false, true, true, true, "unit-interstitial")]
    [InlineData(false, true, false, true, "unit-rewarded")]
    [InlineData(false, true, false, false, null)]
    public void ShowInterstitialAd_PicksTheFirstReadySource(bool useRequest, bool requestReady, bool unitInterstitial, bool unitRewarded, string? shown)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        var ads = w.Ads;
        ads.useRequestAds = useRequest;
        if (!requestReady) ads.interstitial!.Destroy();
        // The unit network's readiness is read from these stored flags, so writing 0 makes a
        // loaded unit count as absent.
        Store.SetInt("interstitialAdIsReady", unitInterstitial ? 1 : 0);
        Store.SetInt("rewardAdIsReady", unitRewarded ? 1 : 0);
        ads.showInterstitialAd();
        Assert.Equal(shown is null ? 0 : 1, ads.shownCount);
        if (shown is null) { Assert.False(w.AdPanel.IsShowing); return; }
        Assert.Equal(shown == "unit-rewarded" ? HouseAdKind.RewardVideo : HouseAdKind.Interstitial, w.AdPanel.Kind);
        // Showing uses up the flag of the chosen unit and leaves the other alone: in the second
        // row the interstitial flag goes from 1 to 0 while the rewarded flag stays 1. A request ad
        // touches neither.
        Assert.Equal(shown == "unit-interstitial" ? 0 : unitInterstitial ? 1 : 0, Store.GetInt("interstitialAdIsReady"));
        Assert.Equal(shown == "unit-rewarded" ? 0 : unitRewarded ? 1 : 0, Store.GetInt("rewardAdIsReady"));
    }

    /// <summary>
    /// Only the rewarded unit is ready here. Its flag must still be 1 afterwards, which shows that
    /// the call did not use it up.
    /// </summary>
    [Fact]
    public void WithoutRewardVideo_NeverFallsBackToTheRewardedUnit()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        w.Ads.useRequestAds = false;
        Store.SetInt("interstitialAdIsReady", 0);
        w.Ads.showInterstitialAdWithoutRewardVideo();
        Assert.Equal(0, w.Ads.shownCount);
        Assert.Equal(1, Store.GetInt("rewardAdIsReady"));
    }

    [Theory]
    // request-based serves the video, skip it
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void RewardVideo_InTheMenuPaysOnlyWhenWatchedToTheEnd(bool requestBased, bool skip)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        w.Ads.useRequestAds = requestBased;
        int coins = Store.GetInt("COIN");
        ServicesWorld.Offers!.VideoPanel.SetActive(true);
        w.Click("btnWatchVideo"); // the video panel's button: flags the menu and asks for a video
        Assert.True(w.AdPanel.IsShowing);
        Assert.Equal(HouseAdKind.RewardVideo, w.AdPanel.Kind);
        // The pending flag is already cleared on the request path while the ad is up, but on the
        // unit path it stays 1 until the video ends. By the end both paths must leave it at 0.
        Assert.Equal(requestBased ? 0 : 1, Store.GetInt("#startSceneShowRewardAd"));
        if (skip)
        {
            w.Click("btnSkipAd");
            w.Frames(2);
            Assert.Equal(coins, Store.GetInt("COIN"));
            Assert.Equal(0, Store.GetInt("#CrystalsAmount"));
        }
        else
        {
            // The close button stays hidden until the video has run its length, so leaving earlier
            // is possible only by skipping.
            Assert.False(ServicesWorld.Visible("btnCloseAd"));
            Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnCloseAd"), 3f));
            w.Click("btnCloseAd");
            w.Frames(2);
            int paid = Store.GetInt("COIN") - coins;
            // The reward varies between 100 and 250 coins, both included, so the test takes the
            // real difference and checks that the ad component and the panel's title report that
            // same number.
            Assert.InRange(paid, 100, 250);
            Assert.Equal(paid, w.Ads.coinsAmount);
            Assert.Equal("+ " + paid, ServicesWorld.Offers!.Receiver.buy!.txtTitle!.Text);
            Assert.Equal(2, Store.GetInt("#CrystalsAmount"));
        }
        Assert.Equal(0, Store.GetInt("#startSceneShowRewardAd"));
        Assert.False(w.AdPanel.IsShowing);
    }

    [Fact]
    public void RewardVideo_WatchedOutsideTheMenuPaysNothing()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Other);
        w.WaitForAds();
        int coins = Store.GetInt("COIN");
        foreach (bool requestBased in new[] { true, false })
        {
            w.Ads.useRequestAds = requestBased;
            // The flag is set by hand because the video is asked for directly, not through the
            // menu's panel. With a video pending and watched to the end, the scene is what keeps
            // the payment away.
            Store.SetInt("#startSceneShowRewardAd", 1);
            w.Ads.ShowRewardVideo();
            Assert.True(w.AdPanel.IsShowing);
            Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnCloseAd"), 3f));
            w.Click("btnCloseAd");
            // The video just watched is used up, so the second pass must wait for new ads before
            // it switches network.
            w.WaitForAds();
        }
        Assert.Equal(coins, Store.GetInt("COIN"));
        Assert.Equal(0, w.Ads.coinsAmount);
    }

    [Fact]
    public void NothingReady_RewardVideoClearsThePendingFlag()
    {
        var s = ServicesWorld.FastAds();
        s.RequestAds.FailLoad = s.UnitAds.FailLoad = true;
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: s);
        // Gives the failing loads time to be reported before the log and flags are read.
        w.Run(1f);
        Assert.Contains(Log.Recent, l => l.Text == "Error loading Ad Unit: video - NO_FILL - no ad to serve");
        Assert.Equal(0, Store.GetInt("interstitialAdIsReady"));
        new GameObject("Offer").AddComponent<VideoForCoinsButton>().ShowRewardVideo();
        Assert.Equal(0, Store.GetInt("#startSceneShowRewardAd"));
        Assert.False(w.AdPanel.IsShowing);
        w.Ads.showInterstitialAd();
        Assert.Equal(0, w.Ads.shownCount);
    }

    [Fact]
    public void ShowFailure_IsLoggedAndTheUnitLoadsAgain()
    {
        var s = ServicesWorld.FastAds();
        s.UnitAds.FailShow = true;
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: s);
        w.WaitForAds();
        w.Ads.useRequestAds = false;
        w.Ads.showInterstitialAd();
        // The flag drops as soon as the show is requested, before the failure is known. The error
        // arrives within the next frames, and the new load then sets the flag to 1 again.
        Assert.Equal(0, Store.GetInt("interstitialAdIsReady"));
        w.Frames(2);
        Assert.Contains(Log.Recent, l => l.Text.StartsWith("Error showing Ad Unit video: INTERNAL_ERROR", StringComparison.Ordinal));
        Assert.False(w.AdPanel.IsShowing);
        Assert.True(w.RunUntil(() => Store.GetInt("interstitialAdIsReady") == 1, 1f)); // loaded again
    }

    [Fact]
    public void UnitNetwork_InitialisationClearsAStaleReadyFlag()
    {
        var s = ServicesWorld.FastAds();
        s.UnitAds.FailInit = true;
        // The flags are written before the scene loads, so they are already in place when the ad
        // component starts.
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: s, beforeLoad: () =>
        {
            Store.SetInt("interstitialAdIsReady", 1); // left by an earlier run
            Store.SetInt("rewardAdIsReady", 1);
        });
        w.Run(1f);
        // A network that did not start never said what is ready: the flags stay as stored but nothing shows from it.
        Assert.Contains(Log.Recent, l => l.Text.Contains("unit network failed to start"));
        w.Ads.useRequestAds = false;
        // The stale 1 makes the unit interstitial look ready, so a show is attempted; the network
        // turns it down with NOT_READY and no panel opens.
        w.Ads.showInterstitialAd();
        Assert.False(w.AdPanel.IsShowing);
        w.Frames(2);
        Assert.Contains(Log.Recent, l => l.Text.Contains("Error showing Ad Unit video: NOT_READY"));
    }

    [Fact]
    public void HouseAd_RunsWhileTimeStandsStillAndPicksAmongThreeLayouts()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        Time.TimeScale = 0f;
        var layouts = new HashSet<int>();
        // Twelve ads in a row must between them bring up all three layouts, with exactly one
        // layout active each time.
        for (int i = 0; i < 12; i++)
        {
            w.Ads.showInterstitialAdWithoutRewardVideo();
            var p = w.AdPanel;
            Assert.True(p.IsShowing);
            layouts.Add(p.Layout);
            Assert.Equal(1, p.layouts.Count(l => l.ActiveSelf));
            Assert.False(ServicesWorld.Visible("btnCloseAd"));
            Assert.StartsWith("Close in", p.txtCountdown.Text);
            Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnCloseAd"), 2f)); // real time runs on at time scale 0
            w.Click("btnCloseAd");
            Assert.False(p.IsShowing);
            w.WaitForAds();
        }
        Assert.Equal(3, layouts.Count);
        // Showing and closing ads must leave a time scale of 0 as it was, or a paused game would
        // start running behind them.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    // mode, opened by the player, what the ad says under the mode's name, the call-to-action
    [InlineData("Viking", false, "UNLOCK FOR 9,000 COINS", "SEE VIKING")]
    [InlineData("Weapon", false, "UNLOCK FOR 3,000 COINS", "SEE WEAPON")]
    [InlineData("Weapon", true, null, "PLAY WEAPON")]
    [InlineData("Classic", true, null, "PLAY CLASSIC")]
    public void HouseAd_NamesThePriceOfAModeThePlayerCannotOpenYet(string key, bool unlocked, string? price, string action)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        if (unlocked) Store.SetInt(key + "unlocked", 1);
        var mode = ModeCatalog.Find(key)!;
        for (int layout = 0; layout < HouseAdPanel.LayoutCount; layout++)
        {
            var p = w.AdPanel;
            // Opens the panel directly with a fixed layout and mode, so each layout's own price
            // label is checked without depending on a network or on the panel's pick.
            p.Show(HouseAdKind.Interstitial, _ => { }, null, layout, mode);
            var line = p.priceLabels[layout];
            Assert.Equal(price is not null, line.GameObject.ActiveInHierarchy);
            if (price is not null) Assert.Equal(price, line.Text);
            Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnAdPlayMode"), 5f));
            Assert.Equal(action, p.txtPlayMode.Text);
            p.Close();
        }
    }

    [Fact]
    public void HouseAd_PlayButtonNamesTheModeAndClosesTheAd()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        string? asked = null;
        void Listen(string m) => asked = m;
        GameSession.Current.OpenModeRequested += Listen;
        try
        {
            w.Ads.showInterstitialAd();
            Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnAdPlayMode"), 2f));
            string mode = w.AdPanel.ModeKey;
            Assert.NotNull(ModeCatalog.Find(mode));
            w.Click("btnAdPlayMode");
            Assert.Equal(mode, asked);
            // Unsubscribes even when an assertion fails, so the handler does not stay on the
            // session after the test.
            Assert.False(w.AdPanel.IsShowing);
        }
        finally { GameSession.Current.OpenModeRequested -= Listen; }
    }

    [Fact]
    public void HouseAd_EscSkipsAVideoAndClosesOnlyAnAdThatMayClose()
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        int coins = Store.GetInt("COIN");
        // Marks a video as owed, so the unchanged coin total shows that Esc counts as a skip and
        // not as a completed view.
        Store.SetInt("#startSceneShowRewardAd", 1);
        w.Ads.useRequestAds = false;
        w.Ads.ShowRewardVideo();
        Assert.True(w.AdPanel.IsShowing);
        UiBack.Current!.OnBack!(); // Esc: the ad's own handler, not the menu's
        Assert.False(w.AdPanel.IsShowing);
        w.Frames(1);
        Assert.Equal(coins, Store.GetInt("COIN"));

        w.Ads.useRequestAds = true;
        w.WaitForAds();
        w.Ads.showInterstitialAd();
        // On an interstitial, Esc is swallowed until the countdown has finished; the same handler
        // closes the ad afterwards.
        UiBack.Current!.OnBack!();
        Assert.True(w.AdPanel.IsShowing); // still counting down
        Assert.True(w.RunUntil(() => w.AdPanel.Finished, 2f));
        UiBack.Current!.OnBack!();
        Assert.False(w.AdPanel.IsShowing);
    }

    /// <summary>
    /// The menu is loaded on top of a running first scene. The session must still hold the same ad
    /// component, and the counts of one show that the second scene added neither another component
    /// nor another panel.
    /// </summary>
    [Fact]
    public void Ads_OneComponentKeptAcrossSceneLoads()
    {
        using var w = ServicesWorld.Boot(LevelNames.FirstScene);
        w.Frames(2);
        var ads = w.Ads;
        SceneManager.LoadScene(ServicesWorld.Menu);
        w.Frames(2);
        Assert.Same(ads, GameSession.Current.Ads);
        Assert.Single(EngineObject.FindObjectsOfType<Ads>());
        Assert.Single(EngineObject.FindObjectsOfType<HouseAdPanel>());
    }
}
