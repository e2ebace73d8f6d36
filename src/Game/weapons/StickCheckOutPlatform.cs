using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A trigger area on a weapon that notices the weapon leaving a platform after it was taken:
/// it clears the weapon's <see cref="StickWeaponScript.unIgnore"/> mark and waits five seconds.
/// Nothing else in the game reads the mark; the watcher is kept so that a later rule about
/// weapons leaving platforms has its hook.
/// </summary>
public sealed class StickCheckOutPlatform : Behaviour
{
    public StickWeaponScript? stick;

    protected override void Start() => stick = GetComponentInParent<StickWeaponScript>();

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (stick == null || !stick.unIgnore || other.GameObject.Tag != "platform") return;
        stick.unIgnore = false;
        StartRoutine(delay_CheckOut());
    }

    private static IEnumerator delay_CheckOut()
    {
        yield return CoroutineUtil.WaitForRealSeconds(5f);
    }
}
