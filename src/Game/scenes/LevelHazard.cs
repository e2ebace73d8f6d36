using System.Numerics;

namespace JointBrawl.Game;

/// <summary>A hazard of the arena: its kind (<see cref="WeaponTemplates.HazardNames"/>) and place.</summary>
public sealed class LevelHazard
{
    public string Kind = "";
    public Vector2 Position;
}
