namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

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
