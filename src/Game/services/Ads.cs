using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// All advertising of the program over two networks: a request-based one (an interstitial and
/// a rewarded video, loaded with a request that carries the consent extra) and a unit-based one
/// (an interstitial unit and a rewarded-video unit, with listener callbacks). Menus and the
/// level controller call the show operations at screen changes; this component picks the
/// network, paces interstitials with a counter per operation, keeps the unit-based network's
/// readiness in the saved store and pays coins when a reward video watched from the main menu
/// completes. It lives on an object kept across scene loads, with the house-ad panel the two
/// local networks show their ads on.
/// </summary>
public sealed partial class Ads : Behaviour, IUnitAdsListener
{
    /// <summary>Pacing thresholds of the five time-by-time operations.</summary>
    public const int TimeByTimeThreshold = 3, TimeByTimeThreshold02 = 2, TimeByTimeThreshold03 = 5,
        TimeByTimeThreshold04 = 3, TimeByTimeThreshold05 = 2;
    /// <summary>Coins a completed menu reward video pays, inclusive.</summary>
    public const int RewardCoinsMin = 100, RewardCoinsMax = 250;
    /// <summary>The reward counter's step per credited video.</summary>
    public const int CrystalsPerReward = 2;

    public IRewardedVideoAd? rewardBasedVideo;
    public object? MyBannerView;
    public IInterstitialAd? interstitial02;
    public AdRequest? request02;

    public bool useRequestAds = true;
    public string appId = "jointbrawl-house";
    public string rewardVideoId = "house-rewarded";
    public string interstitialId = "house-interstitial";
    public string interstitialId02 = "house-interstitial-2";
    public string bannerId = "";
    public bool useUnitAds = true;
    public string storeId = "jointbrawl";
    public string unitRewardVideoId = "rewardedVideo";
    public string unitInterstitialId = "video";

    public int coinsAmount;
    public int diamondsAmount;
    public int showInterstitialNumber, showInterstitialNumber02, showInterstitialNumber03, showInterstitialNumber04, showInterstitialNumber05;
    public VideoCoinReceiver? videoCoinReceiver;
    public IInterstitialAd? interstitial;
    public AdRequest? request;

    /// <summary>The two networks; the local ones unless something else was put in before the first frame.</summary>
    public IRequestAdNetwork? requestNetwork;
    public IUnitAdNetwork? unitNetwork;

    /// <summary>Ads this component put on screen (the log and tests).</summary>
    public int shownCount;

    /// <summary>The source the after-check last asked to show ("request" or a unit), until it opens or fails.</summary>
    private string? afterCheckSource;

    protected override void Awake()
    {
        if (GameSession.Current.Ads != null && GameSession.Current.Ads != this && GameSession.Current.Ads.IsAlive) { Destroy(GameObject); return; }
        GameSession.Current.Ads = this;
        DontDestroyOnLoad(GameObject);
        var s = GameSession.Current.ServiceSettings;
        requestNetwork ??= new LocalRequestAdNetwork(s.RequestAds.Copy());
        unitNetwork ??= new LocalUnitAdNetwork(s.UnitAds.Copy(), new[] { unitRewardVideoId });
    }

    protected override void Start()
    {
        if (GameSession.Current.Ads != this) return;
        requestNetwork!.Initialize(_ => { });
        unitNetwork!.Initialize(storeId, false, this);
        rewardBasedVideo = requestNetwork.RewardedVideo(rewardVideoId);
        rewardBasedVideo.Loaded += () => Log.Debug("ads: reward video loaded");
        rewardBasedVideo.FailedToLoad += why => Log.Debug("ads: reward video failed to load: " + why);
        rewardBasedVideo.Opening += () => { rewardOpened = true; Log.Debug("ads: reward video opened"); };
        rewardBasedVideo.UserEarnedReward += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();
        RequestInterstitialAds();
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        requestNetwork?.Tick(now);
        unitNetwork?.Tick(now);
    }

    // ---- requests ----

    /// <summary>
    /// The request every load uses. Consent: the first scene records the player's choice under
    /// "PA#1#GDPR"; that is the key read here, so a player who refused personalised ads (or was
    /// never asked) gets "npa" = "1" on every request and only a stored 1 drops it.
    /// </summary>
    public AdRequest BuildRequest()
    {
        var r = new AdRequest();
        if (Store.GetInt(SavedKeys.FirstSceneConsent) != 1) r.AddExtra(AdRequest.NonPersonalisedKey, "1");
        return r;
    }

    public void RequestInterstitialAds()
    {
        if (requestNetwork is null) return;
        interstitial?.Destroy();
        interstitial = requestNetwork.NewInterstitial(interstitialId);
        request = BuildRequest();
        interstitial.Opening += () =>
        {
            Log.Debug("ads: interstitial opened");
            if (afterCheckSource == "request") afterCheckSource = null;
        };
        interstitial.Closed += Interstitial_OnAdClosed;
        interstitial.FailedToLoad += why => Log.Debug("ads: interstitial failed to load: " + why);
        interstitial.FailedToShow += why =>
        {
            Log.Debug("ads: interstitial failed to show: " + why);
            AfterCheckFailed("request");
        };
        interstitial.LoadAd(request);
    }

    public void RequestRewardBasedVideo()
    {
        if (rewardBasedVideo is null) return;
        request = BuildRequest();
        rewardBasedVideo.LoadAd(request);
    }

    public void RequestInterstitialAds02()
    {
        if (requestNetwork is null) return;
        interstitial02?.Destroy();
        interstitial02 = requestNetwork.NewInterstitial(interstitialId02);
        request02 = BuildRequest();
        interstitial02.LoadAd(request02);
    }

    /// <summary>Whether the main request-based interstitial is loaded.</summary>
    public bool IsInterstitialLoaded() => interstitial is not null && interstitial.IsLoaded();

    private bool RewardedLoaded => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();
    private static bool UnitInterstitialReady => Store.GetInt(SavedKeys.interstitialAdIsReady) == 1;
    private static bool UnitRewardReady => Store.GetInt(SavedKeys.rewardAdIsReady) == 1;

    /// <summary>The common last step of the show operations: ask for whatever is not ready.</summary>
    private void Refill()
    {
        if (Store.GetInt(SavedKeys.interstitialAdIsReady) == 0) unitNetwork?.Load(unitInterstitialId);
        if (Store.GetInt(SavedKeys.rewardAdIsReady) == 0) unitNetwork?.Load(unitRewardVideoId);
        if (useRequestAds && !IsInterstitialLoaded()) RequestInterstitialAds();
    }

    // ---- what shows ----

    private void ShowRequestInterstitial() { shownCount++; interstitial!.Show(); }

    private void ShowUnit(string unitId, string readyKey)
    {
        Store.SetInt(readyKey, 0);
        shownCount++;
        unitNetwork?.Show(unitId);
    }

    private void ShowUnitInterstitial() => ShowUnit(unitInterstitialId, SavedKeys.interstitialAdIsReady);

    /// <summary>Stores "rewardAdIsReady" = 0 and shows the unit-based rewarded unit.</summary>
    public void ShowRewardedAd() => ShowUnit(unitRewardVideoId, SavedKeys.rewardAdIsReady);

    public void showInterstitialAd()
    {
        if (IsInterstitialLoaded() && useRequestAds) ShowRequestInterstitial();
        else if (UnitInterstitialReady) ShowUnitInterstitial();
        else if (UnitRewardReady) ShowRewardedAd();
        Refill();
    }

    public void showInterstitialAdWithoutRewardVideo()
    {
        if (IsInterstitialLoaded() && useRequestAds) ShowRequestInterstitial();
        else if (UnitInterstitialReady) ShowUnitInterstitial();
        Refill();
    }

    /// <summary>The first source ready in the usual order: request-based, unit interstitial, unit rewarded.</summary>
    private bool ShowFirstAvailable()
    {
        if (useRequestAds && IsInterstitialLoaded()) { ShowRequestInterstitial(); return true; }
        if (UnitInterstitialReady) { ShowUnitInterstitial(); return true; }
        if (UnitRewardReady) { ShowRewardedAd(); return true; }
        return false;
    }

    /// <summary>One pacing step: count, and at the threshold show the first available source.</summary>
    private void TimeByTime(ref int counter, int threshold, Func<int, bool> show)
    {
        counter++;
        if (counter >= threshold && show(counter)) counter = 0;
        Refill();
    }

    public void ShowInterstitialAdTimeByTime() => TimeByTime(ref showInterstitialNumber, TimeByTimeThreshold, _ => ShowFirstAvailable());

    public void ShowInterstitialAdTimeByTime02() => TimeByTime(ref showInterstitialNumber02, TimeByTimeThreshold02, n =>
    {
        if (UnitInterstitialReady) { ShowUnitInterstitial(); return true; }
        if (n > TimeByTimeThreshold02 && UnitRewardReady) { ShowRewardedAd(); return true; }
        if (useRequestAds && IsInterstitialLoaded()) { ShowRequestInterstitial(); return true; }
        return false;
    });

    public void ShowInterstitialAdTimeByTime03() => TimeByTime(ref showInterstitialNumber03, TimeByTimeThreshold03, _ => ShowFirstAvailable());
    public void ShowInterstitialAdTimeByTime04() => TimeByTime(ref showInterstitialNumber04, TimeByTimeThreshold04, _ => ShowFirstAvailable());
    public void ShowInterstitialAdTimeByTime05() => TimeByTime(ref showInterstitialNumber05, TimeByTimeThreshold05, _ => ShowFirstAvailable());

    public void ShowRewardVideo()
    {
        bool asked = Store.GetInt(SavedKeys.startSceneShowRewardAd) == 1;
        if (RewardedLoaded && useRequestAds)
        {
            shownCount++;
            rewardAsked = asked;
            rewardOpened = false;
            rewardBasedVideo!.Show();
            Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
        }
        else if (UnitRewardReady)
        {
            if (useUnitAds) ShowRewardedAd();
        }
        else
        {
            Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
            if (asked) TellNoVideo();
        }
        RequestRewardBasedVideo();
    }

    public void ShowRewardVideoWithInterstitial()
    {
        if (UnitRewardReady) ShowRewardedAd();
        else if (interstitial02 is not null && interstitial02.IsLoaded() && useRequestAds) showInterstitialAd02();
        if (!UnitInterstitialReady) unitNetwork?.Load(unitInterstitialId);
        if (!UnitRewardReady) unitNetwork?.Load(unitRewardVideoId);
    }

    public void showInterstitialAd02()
    {
        if (interstitial02 is not null && interstitial02.IsLoaded() && useRequestAds) { shownCount++; interstitial02.Show(); }
        if ((interstitial02 is null || !interstitial02.IsLoaded()) && useRequestAds) RequestInterstitialAds02();
    }

    public void ShowAdAfterhCheck()
    {
        int state = Store.GetInt(SavedKeys.AdIsLoaded);
        if (state == 1)
        {
            string? source = IsInterstitialLoaded() && useRequestAds ? "request"
                : UnitInterstitialReady ? "video"
                : UnitRewardReady ? "rewardedVideo" : null;
            if (source != null)
            {
                // Marked shown first; a show that fails (now or later) puts the ad back as due.
                Store.SetInt(SavedKeys.AdIsLoaded, 2);
                afterCheckSource = source;
                if (source == "request") ShowRequestInterstitial();
                else ShowUnit(source, source == "video" ? SavedKeys.interstitialAdIsReady : SavedKeys.rewardAdIsReady);
            }
        }
        if (state is 1 or 2 && useRequestAds && !IsInterstitialLoaded()) RequestInterstitialAds();
    }

    public void CheckIfInterstitialAdIsLoaded(bool loadInterstitialAd01, bool loadInterstitialAd02)
    {
        if (!useRequestAds) return;
        if (loadInterstitialAd01 && !IsInterstitialLoaded()) RequestInterstitialAds();
        if (loadInterstitialAd02)
        {
            // The second interstitial is made on its first request.
            if (interstitial02 is null || !interstitial02.IsLoaded()) RequestInterstitialAds02();
        }
    }

    /// <summary>There is no banner advertising.</summary>
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
}
