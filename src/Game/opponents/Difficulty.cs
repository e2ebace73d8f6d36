using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The difficulty setting: how the enemies play, never how many there are.</summary>
public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }
