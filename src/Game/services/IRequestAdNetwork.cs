namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

/// <summary>The request-based network.</summary>
public interface IRequestAdNetwork
{
    void Initialize(Action<bool> completed);
    IInterstitialAd NewInterstitial(string unitId);
    IRewardedVideoAd RewardedVideo(string unitId);
    /// <summary>Called every frame with the real time (the network's own timers).</summary>
    void Tick(float realNow);
}
