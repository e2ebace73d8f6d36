using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Puts a weapon into a fighter's hand when the fight begins (an enemy of a level file that starts
/// armed). The weapon waits switched off until the hand is set up, then appears at the grip and is
/// taken by the same touch rule as any weapon, so it is held exactly as if it had been picked up.
/// </summary>
public sealed class StartsHolding : Behaviour
{
    /// <summary>The hand that takes it: the right forearm, the left when there is no right.</summary>
    public const string RightHand = "2Quad_Hand_Right(1)";
    public const string LeftHand = "2Quad_Hand_Left (1)";

    public GameObject? weapon;

    /// <summary>Builds <paramref name="weaponTemplate"/> for <paramref name="fighter"/>; none (with a log line) when unknown.</summary>
    public static GameObject? Give(GameObject fighter, string weaponTemplate)
    {
        WeaponTemplates.Register();
        var t = Templates.Load(weaponTemplate);
        if (t is null)
        {
            Log.Warning($"'{fighter.Name}' has no weapon: template '{weaponTemplate}' is unknown.");
            return null;
        }
        var w = t.Create(fighter.Transform.Position + new Vector2(0f, -1.5f), 0f, null);
        w.SetActive(false);
        fighter.AddComponent(new StartsHolding { weapon = w });
        return w;
    }

    protected override void Update()
    {
        var w = weapon;
        if (w == null) { Enabled = false; return; }
        var hand = (Transform.Find(RightHand) ?? Transform.Find(LeftHand))?.GameObject.GetComponent<PickUpWeapon>();
        if (hand == null || hand.pointWeapon is null) return; // the hand is set up in the next start phase
        w.Transform.Position = hand.pointWeapon.Position;
        w.SetActive(true);
        hand.TryTake(w);
        weapon = null;
        Enabled = false;
    }
}
