namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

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
