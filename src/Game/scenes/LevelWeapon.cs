using System.Numerics;

namespace JointBrawl.Game;

/// <summary>A loose weapon: a weapon template, where it lies and how it is turned.</summary>
public sealed class LevelWeapon
{
    /// <summary>Weapon template by resource name (<see cref="WeaponTemplates.WeaponNames"/>).</summary>
    public string Template = "";
    public Vector2 Position;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
}
