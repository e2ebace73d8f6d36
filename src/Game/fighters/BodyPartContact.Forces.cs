using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// Pushes, the death scatter, the automatic attacks, and the death lock and revive of a body part.
public sealed partial class BodyPartContact : ICooldownOwner
{
    // ---------------------------------------------------------------- cool-downs
    // The part's cool-downs and locks end on the scene's CooldownClock, each where the timed
    // routine of the same wait would end: pushes come many times a second, hits or no hits,
    // and a routine is three objects made per start.

    private const int PushCoolDownWait = 0, HitLockWait = 1, AttackRearmWait = 2, HolderPushWait = 3, ShieldWait = 4;

    void ICooldownOwner.CoolDownOver(int which)
    {
        switch (which)
        {
            case PushCoolDownWait: delayAddForce = false; break;
            case HitLockWait: if (!blockdame_death) blockdame = false; break;
            case AttackRearmWait: attacked = false; break;
            case HolderPushWait: blockAddforceFixLeg = false; break;
            case ShieldWait: shield = false; break;
        }
    }

    protected override void OnDisable()
    {
        // Switching the object off ends its waits, as it stops its routines; switching only the
        // part off (a dead fighter's parts) does not.
        if (!GameObject.ActiveInHierarchy) CooldownClock.Cancel(this);
    }

    /// <summary>Knock-back of this part with a 0.1 s cool-down; a linked part gets its extra force.</summary>
    public void add_force(Vector2 direction, float ratio)
    {
        if (delayAddForce) return;
        var n = FighterMath.Normalized(direction);
        if (rg2d != null) rg2d.AddForce(n * GameSession.Current.MatchFlags.ranger * power * ratio);
        if (isLeg && LegLess != null) LegLess.add_forceFix_Leg(n, isHand ? ratio : -ratio);
        delayAddForce = true;
        CooldownClock.RealSeconds(this, this, PushCoolDownWait, PushCoolDownSeconds);
    }

    /// <summary>The force on a linked part, applied at its "PointForce" marker.</summary>
    public void add_forceFix_Leg(Vector2 direction, float ratio)
    {
        if (rg2d == null || trans_pointAT is null) return;
        rg2d.AddForceAtPosition(direction * GameSession.Current.MatchFlags.ranger * ratio * power * LinkedPartForceFactor, trans_pointAT.Position);
    }

    /// <summary>The stabiliser's push: a knock-back without cool-down or linked part.</summary>
    public void add_froce_fixStay(Vector2 direction, float ratio)
    {
        var n = FighterMath.Normalized(direction);
        if (rg2d != null) rg2d.AddForce(n * GameSession.Current.MatchFlags.ranger * power * ratio);
    }

    /// <summary>
    /// Drops a held weapon and throws the part away from the fighter's centre (the root). The
    /// root sits on the head, so the head, which would have no direction of its own, is thrown
    /// away from the middle of the other parts, the way every other part leaves the body.
    /// </summary>
    public void add_froceOnDeath()
    {
        death = true;
        if (pickUp != null && pickUp.picked) pickUp._freeWeapon();
        if (goTrigger != null) goTrigger.SetActive(false);
        try
        {
            var parent = Transform.Parent;
            if (parent is null || rg2d == null) return;
            var d = Transform.Position - parent.Position;
            if (d.LengthSquared() <= FighterMath.ZeroLength * FighterMath.ZeroLength) d = Transform.Position - OtherPartsCentre();
            if (isBody)
            {
                var n = FighterMath.Normalized(d);
                d = new Vector2(-n.X, n.Y);
            }
            if (isLeg) d = Vector2.Zero;
            rg2d.AddForce(FighterMath.Normalized(d) * power * DeathScatterFactor);
        }
        catch (Exception e)
        {
            // A part already gone takes no scatter; a fault of another kind still shows once.
            ReportSwallowed("death scatter", GameObject, e);
        }
    }

    /// <summary>The middle of the fighter's other body parts.</summary>
    private Vector2 OtherPartsCentre()
    {
        var parts = fighterHealth != null ? fighterHealth.swapColorOnHits : Array.Empty<BodyPartContact>();
        var sum = Vector2.Zero;
        int n = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null || ReferenceEquals(p, this)) continue;
            sum += p.Transform.Position;
            n++;
        }
        return n == 0 ? Transform.Position : sum / n;
    }

    /// <summary>
    /// Gives a part that rides on the root's body (the head) a body of its own with the root body's
    /// motion and settings, so a dead enemy's head can leave the root and go when the other parts go.
    /// Does nothing for a part that already has one.
    /// </summary>
    public void TakeOwnBody()
    {
        if (CanDetach || rg2d == null) return;
        var from = rg2d;
        var own = GameObject.AddComponent(new Rigidbody2D
        {
            Mass = from.Mass,
            GravityScale = from.GravityScale,
            LinearDamping = from.LinearDamping,
            AngularDamping = from.AngularDamping,
        });
        own.Velocity = from.Velocity;
        own.AngularVelocity = from.AngularVelocity;
        own.Inertia = PartInertia;
        rg2d = own;
    }

    /// <summary>The automatic-attack chance test.</summary>
    public bool attacking() => ratioAttack == 100f || Rng.Range(1f, 100f) < ratioAttack;

    /// <summary>An automatic lunge towards <paramref name="direction"/>, applied at the "PointForce" marker.</summary>
    public void addForce_Attack(Vector2 direction)
    {
        if (delayAddForce) return;
        if (ratioAttack != 100f && !(Rng.Range(1f, 100f) < ratioAttack)) return;
        if (rg2d == null || trans_pointAT is null) return;
        rg2d.AddForceAtPosition(direction * power * ratioPowerAttack, trans_pointAT.Position);
        CooldownClock.RealSeconds(this, this, AttackRearmWait, AttackRearmSeconds);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckAutoAttack(other);

    protected override void OnTriggerStay2D(Collider2D other)
    {
        CheckAutoAttack(other);
        if (bolbox) return;
        if (fixWeapon && pickUp != null && pickUp.picked && other.GameObject.Tag == tagHit && !blockAddforceFixLeg)
        {
            PushFighter(Transform.Position - other.Transform.Position);
            blockAddforceFixLeg = true;
            CooldownClock.RealSeconds(this, this, HolderPushWait, HolderPushLockSeconds);
        }
    }

    internal void CheckAutoAttack(Collider2D other)
    {
        if (!autoAttack || isHit || blockdame || attacked) return;
        var trigger = other.GameObject;
        if (trigger.Tag != tagTriggerCheckAttack) return;
        var s = trigger.GetComponentInParent<BodyPartContact>();
        if (s == null) return;
        var dir = other.Transform.Position - Transform.Position;
        var gui = GameSession.Current.LevelController;
        if (gui != null && gui.modeBoxer)
        {
            if (!s.isHit || s.blockdame) return;
            attacked = true;
            var parent = trigger.Transform.Parent;
            Log.Debug((parent is null ? "" : parent.GameObject.Name) + " " + trigger.Name + " " + GameObject.Name);
            addForce_Attack(dir);
        }
        else
        {
            if (s.blockdame) return;
            attacked = true;
            addForce_Attack(dir);
        }
    }

    // ---------------------------------------------------------------- death and revive

    public void BlockDame_Death()
    {
        blockdame_death = true;
        blockdame = true;
    }

    public void Destroythisgo(float time) => EngineObject.Destroy(GameObject, time);

    public void revivePlayer()
    {
        blockdame = false;
        death = false;
        blockdame_death = false;
        shield = false;
        // The break-up switched the attack area off; a fighter brought back fights again,
        // so the other side's automatic lunges must find it.
        if (goTrigger != null) goTrigger.SetActive(true);
    }
}
