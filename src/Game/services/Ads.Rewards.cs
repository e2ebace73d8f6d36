using JointBrawl.Engine;

namespace JointBrawl.Game;

// The rewards the ads pay, the networks' callbacks and the ads object's making.
public sealed partial class Ads
{
    // ---- rewards ----

    /// <summary>Pays a menu reward: only in the main menu and only when its coin receiver is there.</summary>
    private void PayMenuReward()
    {
        if (SceneManager.ActiveScene.Name != LevelNames.MainMenu) { Log.Debug("ads: reward outside the menu, nothing paid"); return; }
        var go = GameObject.FindWithTag(VideoCoinReceiver.TagName);
        var receiver = go?.GetComponent<VideoCoinReceiver>();
        if (receiver == null) { Log.Debug("ads: no coin receiver in the menu, nothing paid"); return; }
        coinsAmount = Rng.Range(RewardCoinsMin, RewardCoinsMax + 1);
        videoCoinReceiver = receiver;
        Store.SetInt(SavedKeys.CrystalsAmount, Store.GetInt(SavedKeys.CrystalsAmount) + CrystalsPerReward);
        receiver.randomCoin(coinsAmount);
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount) => PayMenuReward();

    public void HandleRewardBasedVideoClosed()
    {
        // Closed without ever opening: the video asked for never played.
        if (rewardAsked && !rewardOpened) TellNoVideo();
        rewardAsked = false;
        RequestRewardBasedVideo();
    }

    private bool rewardAsked, rewardOpened;

    /// <summary>The menu's video panel, when it is on screen, says that no video could be played.</summary>
    private static void TellNoVideo()
    {
        Log.Debug("ads: no reward video could be played");
        if (SceneManager.ActiveScene.Name != LevelNames.MainMenu) return;
        var receiver = GameObject.FindWithTag(VideoCoinReceiver.TagName)?.GetComponent<VideoCoinReceiver>();
        if (receiver != null) receiver.showNoVideo();
    }

    /// <summary>The after-check's ad did not reach the screen: it is due again at the next check.</summary>
    private void AfterCheckFailed(string source)
    {
        if (afterCheckSource != source) return;
        afterCheckSource = null;
        if (Store.GetInt(SavedKeys.AdIsLoaded) == 2) Store.SetInt(SavedKeys.AdIsLoaded, 1);
    }

    public void Interstitial_OnAdClosed()
    {
        if (useRequestAds && !IsInterstitialLoaded()) RequestInterstitialAds();
    }

    // ---- the unit-based network's listener ----

    public void OnInitializationComplete()
    {
        Store.SetInt(SavedKeys.interstitialAdIsReady, 0);
        Store.SetInt(SavedKeys.rewardAdIsReady, 0);
        unitNetwork?.Load(unitInterstitialId);
        unitNetwork?.Load(unitRewardVideoId);
    }

    public void OnInitializationFailed(string error, string message) => Log.Debug($"ads: unit network failed to start: {error} - {message}");

    public void OnAdLoaded(string unitId)
    {
        if (unitId == unitInterstitialId) Store.SetInt(SavedKeys.interstitialAdIsReady, 1);
        else if (unitId == unitRewardVideoId) Store.SetInt(SavedKeys.rewardAdIsReady, 1);
    }

    public void OnAdFailedToLoad(string unitId, string error, string message)
    {
        Log.Debug("Error loading Ad Unit: " + unitId + " - " + error + " - " + message);
        if (unitId == unitInterstitialId) Store.SetInt(SavedKeys.interstitialAdIsReady, 0);
        else if (unitId == unitRewardVideoId) Store.SetInt(SavedKeys.rewardAdIsReady, 0);
    }

    public void OnAdShowFailure(string unitId, string error, string message)
    {
        Log.Debug("Error showing Ad Unit " + unitId + ": " + error + " - " + message);
        AfterCheckFailed(unitId);
        // A reward video that never played is no longer owed: a later rewarded unit pays only if asked for again.
        if (unitId == unitRewardVideoId && Store.GetInt(SavedKeys.startSceneShowRewardAd) == 1)
        {
            Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
            TellNoVideo();
        }
        if (unitId == unitInterstitialId || unitId == unitRewardVideoId) unitNetwork?.Load(unitId);
    }

    public void OnAdShowStart(string unitId) { if (afterCheckSource == unitId) afterCheckSource = null; }
    public void OnAdShowClick(string unitId) { }

    public void OnAdShowComplete(string unitId, UnitAdShowState state)
    {
        if (unitId == unitRewardVideoId)
        {
            if (state == UnitAdShowState.Completed)
            {
                if (Store.GetInt(SavedKeys.startSceneShowRewardAd) == 1)
                {
                    Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
                    PayMenuReward();
                }
                unitNetwork?.Load(unitId);
            }
            else if (state == UnitAdShowState.Skipped)
            {
                Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
                unitNetwork?.Load(unitId);
            }
        }
        else if (unitId == unitInterstitialId && state is UnitAdShowState.Completed or UnitAdShowState.Skipped)
            unitNetwork?.Load(unitId);
    }

    // ---- helpers the scenes use ----

    /// <summary>Requests an interstitial when none is loaded (the guard every panel switch uses).</summary>
    public static void RequestIfNotLoaded()
    {
        var a = GameSession.Current.Ads;
        if (a == null) return;
        if (!a.IsInterstitialLoaded()) a.RequestInterstitialAds();
    }

    /// <summary>The live ads component (with its house-ad panel), made and kept across loads when there is none.</summary>
    public static Ads Ensure()
    {
        if (GameSession.Current.Ads != null && GameSession.Current.Ads.IsAlive) return GameSession.Current.Ads;
        var go = new GameObject("AdsScript", active: false);
        go.AddComponent<HouseAdPanel>();
        var a = go.AddComponent<Ads>();
        go.SetActive(true);
        return a;
    }
}
