using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A hand weapon (minimal until the weapons land): the fields and calls the body parts use.</summary>
public sealed class StickWeaponScript : Behaviour
{
    /// <summary>The weapon is held by a fighter.</summary>
    public bool used;
    /// <summary>The weapon's own damage-block window is open.</summary>
    public bool blockdame;
    /// <summary>The weapon belongs to the player's side.</summary>
    public bool ofPlayer;

    public void addFoce_(Vector2 direction) { }

    public void resetBlockDame() { }
}
