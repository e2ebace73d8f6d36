using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A hand weapon: stick, sword, dagger, baton, axe, nunchaku, and the frame of the guns. It lies
/// loose in the arena until a hand (<see cref="PickUpWeapon"/>) touches it; <see cref="SetupStick"/>
/// then ties it to the hand with a springy fixed joint, turns it in the hand and moves it onto the
/// holder's weapon layer. From then on it is swung by physics alone; the body parts it strikes deal
/// the damage (they read <see cref="used"/>, <see cref="ofPlayer"/> and <see cref="blockdame"/> and call
/// <see cref="addFoce_"/> and <see cref="resetBlockDame"/>). The weapon itself pushes, clashes with
/// other weapons and platforms, and drops (<see cref="resetStick"/>) when its holder dies or when the
/// joint breaks under too much force.
/// </summary>
public sealed partial class MeleeWeapon : Behaviour
{
    // ---- tuning ----
    /// <summary>Spring frequency of the hand joint (hertz): stiff enough to follow the swing, soft enough to wobble.</summary>
    public const float HandJointFrequency = 16f;
    /// <summary>Reaction force (newtons) above which an ordinary weapon is knocked out of the hand.</summary>
    public const float HandJointBreakForce = 3000f;
    /// <summary>Break force of a weapon that practically never leaves the hand.</summary>
    public const float UnbreakableForce = 1e31f;
    /// <summary>Rotational inertia of every weapon body: light, so a swing turns it quickly.</summary>
    public const float WeaponInertia = 0.1f;
    /// <summary>Real seconds without a further hit before a weapon deals damage again.</summary>
    public const float DamageWindowSeconds = 0.25f;
    /// <summary>Real seconds of the swing, platform and clash cool-downs.</summary>
    public const float CoolDownSeconds = 1f;
    /// <summary>
    /// Weapons are swept between steps (continuous collision), so a fast blade cannot pass through
    /// a thin limb in one step. The sweep is switched on only while some point of the weapon moves
    /// faster than <see cref="SweepSpeed"/>: slower, a step moves it less than a blade and the
    /// thinnest limb are thick together, so the two always overlap in some step and meet. Always on, the sweep cost six armed fighters 0.35 ms a
    /// frame and about 4.5 KB a frame allocated inside the physics engine's time-of-impact solver.
    /// </summary>
    public static readonly bool ContinuousDetection = true;
    /// <summary>World units per second above which a weapon is swept: 20 moves 0.4 a 0.02 s step, under the 0.46 of the thinnest limb (0.24) and a blade (0.22) together.</summary>
    public const float SweepSpeed = 20f;
    /// <summary>Distance from the grip to the far end of the longest blade, for the speed of the weapon's tip.</summary>
    public const float SweepReach = 3f;
    public const float HandJointDamping = 0.7f;

    /// <summary>
    /// The hand joint's break force for the current physics step. A blow changes the weapon's speed
    /// by the same amount whatever the step, so the force the joint reports for it is that change
    /// over the step: in slow motion's steps (1 ms instead of 20) every knock reads twenty times as
    /// strong, and measured in play every weapon that left a hand did so in slow motion, one hit
    /// after another. The limit grows with the same factor, so a weapon leaves the hand for what
    /// would break it at full speed. A joint that still breaks in the first slow step (its limit is
    /// set once a frame) is tied again.
    /// </summary>
    public float StepScaledBreakForce()
    {
        float step = Time.FixedDeltaTime;
        float factor = step > 0f && step < Time.BaseStepSeconds ? Time.BaseStepSeconds / step : 1f;
        return MathF.Min(breakForce * factor, float.MaxValue);
    }

    /// <summary>Share of <see cref="power"/> in a gun's recoil pushes.</summary>
    public const float PistolRecoilShare = 0.7f;

    public Color32 colorNormal = new(200, 200, 210, 255);
    public Color32 colorBlock = new(110, 70, 40, 255);
    public SpriteRenderer[] sprs = Array.Empty<SpriteRenderer>();
    /// <summary>The weapon is held by a hand.</summary>
    public bool used;
    public FixedJoint2D? fixedJoint2D;
    /// <summary>The holder is on the player's side (kept after a drop).</summary>
    public bool ofPlayer;
    public Rigidbody2D? rg2d;
    public float power;
    public FighterMovement? movement;
    public int wp_maskOfPlayer;
    public int wp_maskOfEnemy;
    public int MaskLimit;
    public float frequencyFj;
    public float breakForce;
    /// <summary>The holder's body layer, whose collisions with this weapon are off while held; empty when loose.</summary>
    public string layerOfBoss = "";
    public PickUpWeapon? pickUp;
    public BodyPartContact? swapColorOnHit;
    /// <summary>Damage window closed: the weapon deals no damage while set.</summary>
    public bool blockdame;
    public bool unIgnore;
    /// <summary>A swing push was given less than a second ago.</summary>
    public bool attacked;
    public bool isDagger;
    public bool isBaton;
    public bool isNunchake;
    public MeleeWeapon? stickParent;
    public bool isNunchakeChil;
    public MeleeWeapon? stickChil;
    /// <summary>The cutting edge of an axe (child "AxeCollider").</summary>
    public Transform? transAxe;
    /// <summary>The weapon can practically never be knocked out of the hand.</summary>
    public bool thisIsVey;
    public int countBlockDame;
    public int countBlockDameLate;
    public bool contactPlatform;
    public bool contactWeapon;

    // Cool-downs run on real time. They are clocks checked every frame rather than timed
    // routines, because a routine is an object made per start and a fight of six armed
    // fighters clashes many times between two hits: the clashes then allocate nothing.
    private float blockUntil;
    private float attackedUntil;
    private float contactPlatformUntil;
    private float contactWeaponUntil;
    private int holderLayer = -1;
    private int heldLayer = -1;
    private StrikeKindMark? kind;

    /// <summary>Gravity of a weapon, as a share of the world's: it turns round at the middle line like the fighters', so a loose weapon floats where they fight.</summary>
    public const float LooseGravity = 1f;

    /// <summary>Every weapon alive now (the bot looks for loose ones).</summary>
    public static IReadOnlyList<MeleeWeapon> All => GameSession.Current.Weapons;

    /// <summary>Lets editor-bound events free a nunchaku's second stick.</summary>
    public void fixNunchakeChil() => used = false;

    // ---------------------------------------------------------------- pushes

    /// <summary>Recoil of a strike: pushes the hand, the holder and the weapon along <paramref name="direction"/>.</summary>
    public void addFoce_(Vector2 direction)
    {
        if (swapColorOnHit != null) swapColorOnHit.add_force(direction, 1f);
        if (movement != null) movement.add_force(direction);
        if (rg2d != null) rg2d.AddForce(FighterMath.Normalized(direction) * power);
    }

    /// <summary>A gun's kick as the shot leaves.</summary>
    public void addFoce_Pistol(Vector2 direction) => Recoil(direction, 0.4f);

    /// <summary>A gun's kick back before the shot.</summary>
    public void addFoce_Pistol_01(Vector2 direction) => Recoil(direction, 0.2f);

    private void Recoil(Vector2 direction, float handShare)
    {
        if (swapColorOnHit != null) swapColorOnHit.add_force(direction, handShare);
        if (rg2d != null) rg2d.AddForce(FighterMath.Normalized(direction) * power * PistolRecoilShare);
    }

    /// <summary>A swing push applied at <paramref name="pos"/>; no further clash or swing push for a second.</summary>
    public void attack_Stick(Vector2 direction, Vector2 pos)
    {
        attacked = true;
        attackedUntil = Time.RealtimeSinceStartup + CoolDownSeconds;
        if (rg2d != null) rg2d.AddForceAtPosition(FighterMath.Normalized(direction) * power, pos);
    }

    // ---------------------------------------------------------------- damage window

    /// <summary>
    /// Closes the damage window on a hit, or keeps it closed: it opens again once
    /// <see cref="DamageWindowSeconds"/> of real time pass without a further hit.
    /// </summary>
    public void resetBlockDame()
    {
        countBlockDame++;
        if (kind != null) WeaponSounds.Hit(kind.typeAttack);
        blockUntil = Time.RealtimeSinceStartup + DamageWindowSeconds;
        if (!blockdame)
        {
            countBlockDameLate = countBlockDame;
            blockdame = true;
        }
    }

    public void resetContactPlatform()
    {
        contactPlatform = true;
        contactPlatformUntil = Time.RealtimeSinceStartup + CoolDownSeconds;
    }

    public void resetContactWeapon()
    {
        contactWeapon = true;
        contactWeaponUntil = Time.RealtimeSinceStartup + CoolDownSeconds;
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        bool slowSteps = Time.FixedDeltaTime < Time.BaseStepSeconds * 0.99f;
        if (fixedJoint2D == null && !isNunchakeChil)
        {
            fixedJoint2D = GameObject.AddComponent(new FixedJoint2D { Enabled = false, Frequency = frequencyFj, BreakForce = breakForce, DampingRatio = HandJointDamping });
            if (used && slowSteps && pickUp != null && pickUp.rg2d != null)
            {
                // Broken in a slow-motion step: tied again (see StepScaledBreakForce).
                fixedJoint2D.ConnectedBody = pickUp.rg2d;
                fixedJoint2D.Enabled = true;
            }
            else resetStick(); // the joint broke under a blow: the weapon flies out of the hand
        }
        if (used && !isNunchakeChil && fixedJoint2D != null) fixedJoint2D.BreakForce = StepScaledBreakForce();
        if (isNunchakeChil && stickParent != null) used = stickParent.used;

        float now = Time.RealtimeSinceStartup;
        if (blockdame && now >= blockUntil)
        {
            blockdame = false;
            countBlockDame = 0;
            countBlockDameLate = 0;
        }
        if (attacked && now >= attackedUntil) attacked = false;
        if (contactPlatform && now >= contactPlatformUntil) contactPlatform = false;
        if (contactWeapon && now >= contactWeaponUntil) contactWeapon = false;

        if (rg2d != null)
        {
            float g = rg2d.Position.Y > 0f ? -LooseGravity : LooseGravity;
            if (rg2d.GravityScale != g) rg2d.GravityScale = g;
            if (ContinuousDetection)
            {
                // The fastest point: the body's own speed plus the turn at the far end of the blade.
                float speed = rg2d.Velocity.Length() + MathF.Abs(rg2d.AngularVelocity) * (MathF.PI / 180f) * SweepReach;
                bool sweep = speed > SweepSpeed;
                if (rg2d.ContinuousCollision != sweep) rg2d.ContinuousCollision = sweep;
            }
        }
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.ContactCount < 1) return;
        HandleContact(collision.GameObject, collision.GetContact(0).Point, begins: true);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.ContactCount < 1) return;
        HandleContact(collision.GameObject, collision.GetContact(0).Point, begins: false);
    }

    /// <summary>
    /// A held weapon touching <paramref name="other"/> at <paramref name="p"/>: a platform turns the
    /// holder away (a new contact only), another weapon pushes this one away from the contact. Each
    /// at most once a second, and not within a second of a swing push.
    /// </summary>
    public void HandleContact(GameObject other, Vector2 p, bool begins)
    {
        if (!used) return;
        var me = Transform.Position;
        if (begins && other.Tag == "platform")
        {
            if (contactPlatform || attacked) return;
            if (movement != null) movement.add_force_FixAI(me - p);
            resetContactPlatform();
            return;
        }
        if (other.Tag != "Weapon_Stick" || contactWeapon || attacked) return;
        attack_Stick(me - p, p);
        resetContactWeapon();
        WeaponSounds.Clash(p);
    }

    protected override void OnDestroy()
    {
        var all = GameSession.Current.Weapons;
        for (int i = all.Count - 1; i >= 0; i--) if (ReferenceEquals(all[i], this) || all[i] == null) all.RemoveAt(i);
        // Destroyed while held: the holder's pair is no longer held off by this weapon.
        if (!used || holderLayer < 0) { WeaponLayers.Forget(this); return; }
        used = false;
        WeaponLayers.Release(this, holderLayer, heldLayer);
        WeaponLayers.Release(this, heldLayer, MaskLimit);
    }
}
