using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Which side a fighter is on and who steers it.</summary>
public enum FighterDriver { Player, PlayerTwo, Enemy, None }
