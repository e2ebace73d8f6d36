using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The weapon an enemy starts with.</summary>
public static class EnemyWeaponSlot
{
    /// <summary>Builds the named weapon and puts it into the enemy's hand on its first frame.</summary>
    public static GameObject? Give(GameObject enemy, string weapon) => StartsHolding.Give(enemy, weapon);
}
