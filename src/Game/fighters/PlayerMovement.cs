using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Player 1's input driver (minimal until the fighters land).</summary>
public sealed class PlayerMovement : Behaviour
{
    public static PlayerMovement? Instance;
    protected override void Awake() { Instance = this; }
}
