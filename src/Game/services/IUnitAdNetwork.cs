namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

/// <summary>The unit-based network: initialised with a game identifier, ads loaded and shown by unit.</summary>
public interface IUnitAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IUnitAdsListener listener);
    void Load(string unitId);
    void Show(string unitId);
    void Tick(float realNow);
}
