namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

/// <summary>How a shown ad of the unit-based network ended.</summary>
public enum UnitAdShowState { Completed, Skipped, Unknown }
