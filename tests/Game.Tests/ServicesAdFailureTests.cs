using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The show paths when the network fails to put the ad on screen: the menu's reward video and
/// the deferred after-check ad. Nothing is paid, the failure is logged, nothing stays marked as
/// shown or pending, and the game goes on with the next ad loading.
/// </summary>
public class ServicesAdFailureTests
{
    private static ServiceSettings FailingShow(bool requestNetwork, bool unitNetwork)
    {
        var s = ServicesWorld.FastAds();
        s.RequestAds.FailShow = requestNetwork;
        s.UnitAds.FailShow = unitNetwork;
        return s;
    }

    [Theory]
    // the network that serves the menu's video -> the line the log shows
    [InlineData(true, "ads: rewarded video house-rewarded could not be shown")]
    [InlineData(false, "Error showing Ad Unit rewardedVideo: INTERNAL_ERROR - the player failed")]
    public void RewardVideo_ThatFailsToShowPaysNothingAndTheMenuGoesOn(bool requestBased, string logged)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: FailingShow(requestBased, !requestBased));
        w.WaitForAds();
        w.Ads.useRequestAds = requestBased;
        ServicesWorld.Offers!.VideoPanel.SetActive(true);
        int coins = Store.GetInt("COIN");
        w.Click("btnWatchVideo");
        w.Frames(3);
        Assert.False(w.AdPanel.IsShowing);
        Assert.Contains(Log.Recent, l => l.Text == logged);
        // The panel says so, and nothing was paid.
        var notice = ServicesWorld.Offers!.Receiver.txtNotice!;
        Assert.Equal("No video right now. Try again later.", notice.Text);
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(coins, Store.GetInt("COIN"));
        Assert.Equal(coins, GameSession.Current.Purse.coin);
        Assert.Equal(0, Store.GetInt("#CrystalsAmount"));
        // The video is no longer owed: a rewarded unit completing later (an interstitial's fallback) pays nothing.
        Assert.Equal(0, Store.GetInt("#startSceneShowRewardAd"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameSession.Current.MatchFlags.pause);
        // The next video is on its way and the menu still answers.
        Assert.True(w.RunUntil(() => requestBased ? w.Ads.rewardBasedVideo!.IsLoaded() : Store.GetInt("rewardAdIsReady") == 1, 2f));
        w.Click("btnWatchVideo");
        w.Frames(3);
        Assert.Equal(coins, Store.GetInt("COIN"));
    }

    [Fact]
    public void RewardVideo_WithNoVideoLoadedThePanelSaysSoAndReopeningClearsIt()
    {
        var s = ServicesWorld.FastAds();
        s.RequestAds.FailLoad = s.UnitAds.FailLoad = true;
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: s);
        w.Run(1f);
        var panel = ServicesWorld.Offers!.VideoPanel;
        panel.SetActive(true);
        w.Frames(1);
        var notice = ServicesWorld.Offers.Receiver.txtNotice!;
        Assert.Equal("", notice.Text);
        int coins = Store.GetInt("COIN");
        w.Click("btnWatchVideo");
        w.Frames(2);
        Assert.Equal("No video right now. Try again later.", notice.Text);
        Assert.False(w.AdPanel.IsShowing);
        Assert.Equal(coins, Store.GetInt("COIN"));
        Assert.Equal(0, Store.GetInt("#startSceneShowRewardAd"));
        w.Click("btnCloseVideo");
        panel.SetActive(true);
        w.Frames(1);
        Assert.Equal("", notice.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardVideo_ThatPlaysSaysNothingOfAMissingVideo(bool requestBased)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu);
        w.WaitForAds();
        w.Ads.useRequestAds = requestBased;
        ServicesWorld.Offers!.VideoPanel.SetActive(true);
        w.Click("btnWatchVideo");
        Assert.True(w.AdPanel.IsShowing);
        Assert.True(w.RunUntil(() => ServicesWorld.Visible("btnCloseAd"), 3f));
        w.Click("btnCloseAd");
        w.Frames(2);
        Assert.Equal("", ServicesWorld.Offers.Receiver.txtNotice!.Text);
    }

    [Fact]
    public void RewardVideo_AFailedUnitVideoIsNotPaidByTheNextRewardedUnitThatCompletes()
    {
        // The video fails on the unit network; later an interstitial falls back on the rewarded
        // unit (the unit network now shows) and the player watches it to the end: that one was not asked for
        // from the video panel and pays nothing.
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: FailingShow(false, true));
        w.WaitForAds();
        w.Ads.useRequestAds = false;
        ServicesWorld.Offers!.VideoPanel.SetActive(true);
        int coins = Store.GetInt("COIN");
        w.Click("btnWatchVideo");
        w.Frames(3);
        Assert.Equal(0, Store.GetInt("#startSceneShowRewardAd"));
        // The listener hears a completed rewarded unit as the network would report it.
        w.Ads.OnAdShowComplete("rewardedVideo", UnitAdShowState.Completed);
        Assert.Equal(coins, Store.GetInt("COIN"));
    }

    [Theory]
    // the failing source: request-based interstitial, or the unit network's interstitial / rewarded unit
    [InlineData("request", "ads: interstitial failed to show: Internal error")]
    [InlineData("unit-interstitial", "Error showing Ad Unit video: INTERNAL_ERROR - the player failed")]
    [InlineData("unit-rewarded", "Error showing Ad Unit rewardedVideo: INTERNAL_ERROR - the player failed")]
    public void AfterCheck_AnAdThatFailsToShowStaysDueAndTheNextOneLoads(string source, string logged)
    {
        using var w = ServicesWorld.Boot(ServicesWorld.Menu, settings: FailingShow(source == "request", source != "request"));
        w.WaitForAds();
        var ads = w.Ads;
        ads.useRequestAds = source == "request";
        if (source == "unit-rewarded") Store.SetInt("interstitialAdIsReady", 0);
        Store.SetInt("#AdIsLoaded", 1);
        int coins = Store.GetInt("COIN");
        ads.ShowAdAfterhCheck();
        w.Frames(3);
        Assert.False(w.AdPanel.IsShowing);
        Assert.Contains(Log.Recent, l => l.Text == logged);
        Assert.Equal(1, Store.GetInt("#AdIsLoaded")); // not shown: still due at the next check
        Assert.Equal(coins, Store.GetInt("COIN"));
        Assert.Equal(1f, Time.TimeScale);
        // Something is loading again for the next check.
        Assert.True(w.RunUntil(() => source switch
        {
            "request" => ads.IsInterstitialLoaded(),
            "unit-interstitial" => Store.GetInt("interstitialAdIsReady") == 1,
            _ => Store.GetInt("rewardAdIsReady") == 1,
        }, 2f));
    }
}
