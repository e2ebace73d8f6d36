using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A trigger area on a weapon that swings it at an opponent coming close: the weapon is pushed
/// towards the opponent's area, the force applied at this trigger, and cannot be pushed again by
/// this or by a clash for a second. The side is the weapon's last holder's (a loose weapon keeps it).
/// </summary>
public sealed class WeaponSwingTrigger : Behaviour
{
    public MeleeWeapon? stick;
    /// <summary>The tag that counts as an opponent's area.</summary>
    public string tagg = "";

    protected override void Start() => stick = GetComponentInParent<MeleeWeapon>();

    protected override void OnTriggerEnter2D(Collider2D other) => AreaEntered(other);

    /// <summary>Another collider entered the swing area: an opponent's area draws a swing.</summary>
    public void AreaEntered(Collider2D other)
    {
        var s = stick;
        if (s == null || s.attacked) return;
        tagg = s.ofPlayer ? "SLOWTRIGGER" : "SLOW_PLAYER";
        if (other.GameObject.Tag != tagg) return;
        var at = Transform.Position;
        s.attack_Stick(other.Transform.Position - at, at);
    }
}
