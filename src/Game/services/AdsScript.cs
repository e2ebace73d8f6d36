using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Level-side face of the advertising layer. This small local version has no ad network
/// behind it: it keeps one pretend interstitial that is "loaded" after a request and
/// "shown" (logged and counted) by the show calls, so the level flow calls the ads at the
/// same moments as the full layer will.
/// </summary>
public sealed class AdsScript : Behaviour
{
    public static AdsScript? instance;

    /// <summary>Whether the interstitial of the request-based network is loaded.</summary>
    public bool interstitialLoaded;
    /// <summary>How many interstitials were shown (for the log and tests).</summary>
    public int shownCount;
    public int requestCount;

    protected override void Awake()
    {
        if (instance == null) { instance = this; DontDestroyOnLoad(GameObject); }
        else if (instance != this) Destroy(GameObject);
    }

    public bool IsInterstitialLoaded() => interstitialLoaded;

    public void RequestInterstitialAds() { requestCount++; interstitialLoaded = true; }

    public void showInterstitialAd() => Show("showInterstitialAd");

    public void showInterstitialAdWithoutRewardVideo() => Show("showInterstitialAdWithoutRewardVideo");

    public void ShowInterstitialAdTimeByTime() => Show("ShowInterstitialAdTimeByTime");

    private void Show(string what)
    {
        if (!interstitialLoaded) { RequestInterstitialAds(); return; }
        interstitialLoaded = false;
        shownCount++;
        Log.Debug("ads: " + what + " (local house ad)");
        RequestInterstitialAds();
    }

    /// <summary>Requests an interstitial when none is loaded (the guard every panel switch uses).</summary>
    public static void RequestIfNotLoaded()
    {
        var a = instance;
        if (a == null) return;
        if (!a.IsInterstitialLoaded()) a.RequestInterstitialAds();
    }

    /// <summary>The live ads component, created (kept across loads) when the scene has none.</summary>
    public static AdsScript Ensure()
    {
        if (instance != null) return instance;
        var go = new GameObject("AdsScript");
        return go.AddComponent<AdsScript>();
    }
}
