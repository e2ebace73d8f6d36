namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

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
