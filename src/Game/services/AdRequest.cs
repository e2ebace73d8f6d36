namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

/// <summary>An ad request of the request-based network: the extras it carries (the consent extra "npa").</summary>
public sealed class AdRequest
{
    /// <summary>The extra that marks a request as non-personalised.</summary>
    public const string NonPersonalisedKey = "npa";

    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, string> Extras => extras;

    public AdRequest AddExtra(string key, string value) { extras[key] = value; return this; }

    /// <summary>True when the request asks for non-personalised ads ("npa" = "1").</summary>
    public bool NonPersonalised => extras.TryGetValue(NonPersonalisedKey, out var v) && v == "1";
}

/// <summary>A full-screen interstitial of the request-based network.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? Closed;
    /// <summary>The request of the latest load (consent extra included).</summary>
    AdRequest? LastRequest { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    /// <summary>Drops the ad: no more callbacks.</summary>
    void Destroy();
}

/// <summary>The rewarded video of the request-based network (one per unit).</summary>
public interface IRewardedVideoAd
{
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    /// <summary>The video was watched to the end: reward type and amount.</summary>
    event Action<string, double>? UserEarnedReward;
    event Action? Closed;
    AdRequest? LastRequest { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The request-based network.</summary>
public interface IRequestAdNetwork
{
    void Initialize(Action<bool> completed);
    IInterstitialAd NewInterstitial(string unitId);
    IRewardedVideoAd RewardedVideo(string unitId);
    /// <summary>Called every frame with the real time (the network's own timers).</summary>
    void Tick(float realNow);
}

/// <summary>How a shown ad of the unit-based network ended.</summary>
public enum UnitAdShowState { Completed, Skipped, Unknown }

/// <summary>The unit-based network's listener callbacks.</summary>
public interface IUnitAdsListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
    void OnAdLoaded(string unitId);
    void OnAdFailedToLoad(string unitId, string error, string message);
    void OnAdShowFailure(string unitId, string error, string message);
    void OnAdShowStart(string unitId);
    void OnAdShowClick(string unitId);
    void OnAdShowComplete(string unitId, UnitAdShowState state);
}

/// <summary>The unit-based network: initialised with a game identifier, ads loaded and shown by unit.</summary>
public interface IUnitAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IUnitAdsListener listener);
    void Load(string unitId);
    void Show(string unitId);
    void Tick(float realNow);
}
