using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A trigger area on a weapon that notices the weapon leaving a platform after it was taken:
/// it clears the weapon's <see cref="MeleeWeapon.unIgnore"/> mark and waits five seconds.
/// Nothing else in the game reads the mark; the watcher is kept so that a later rule about
/// weapons leaving platforms has its hook.
/// </summary>
public sealed class WeaponLeavesPlatformTrigger : Behaviour, ICooldownOwner
{
    public MeleeWeapon? stick;

    protected override void Start() => stick = GetComponentInParent<MeleeWeapon>();

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (stick == null || !stick.unIgnore || other.GameObject.Tag != "platform") return;
        stick.unIgnore = false;
        // The five-second watch runs on the fighters' cool-down clock: weapons are taken between
        // hits, and a routine is objects made per start.
        CooldownClock.RealSeconds(this, this, 0, CheckOutSeconds);
    }

    /// <summary>Real seconds the watch lasts after the weapon left its platform.</summary>
    public const float CheckOutSeconds = 5f;

    /// <summary>The watch is over; nothing follows it yet.</summary>
    void ICooldownOwner.CoolDownOver(int which) { }

    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) CooldownClock.Cancel(this);
    }
}
