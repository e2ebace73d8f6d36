namespace JointBrawl.Game;

/// <summary>The three missions of a level.</summary>
public enum MissionSlot { A, B, C }
