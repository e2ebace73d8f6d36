using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A hand's weapon holder (minimal until the weapons land): the fields and calls the body parts use.</summary>
public sealed class PickUpWeapon : Behaviour
{
    /// <summary>The hand holds a weapon.</summary>
    public bool picked;

    public void _freeWeapon() { picked = false; }
}
