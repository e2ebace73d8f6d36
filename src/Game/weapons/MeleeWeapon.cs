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
public sealed class MeleeWeapon : Behaviour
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

    // ---------------------------------------------------------------- creation

    protected override void Awake()
    {
        GameSession.Current.Weapons.Add(this);
        frequencyFj = HandJointFrequency;
        breakForce = thisIsVey ? UnbreakableForce : HandJointBreakForce;
        power = GameSession.Current.MatchFlags.powerOfStick;
        rg2d = GetComponent<Rigidbody2D>();
        fixedJoint2D = GetComponent<FixedJoint2D>();
        if (!isNunchakeChil && fixedJoint2D != null)
        {
            fixedJoint2D.Frequency = frequencyFj;
            fixedJoint2D.BreakForce = breakForce;
            fixedJoint2D.Enabled = false;
        }
        used = false;
        sprs = CollectSprites();
        for (int i = 0; i < sprs.Length; i++)
            sprs[i].Color = sprs[i].GameObject.Tag == "BLOCKCOLOR" ? colorBlock.ToColor() : colorNormal.ToColor();
        ofPlayer = false;
        blockdame = false;
        unIgnore = false;
        wp_maskOfEnemy = FighterTemplates.EnsureLayer(GameLayers.WeaponEnemy);
        wp_maskOfPlayer = FighterTemplates.EnsureLayer(GameLayers.WeaponPlayer);
        MaskLimit = FighterTemplates.EnsureLayer(GameLayers.LIMIT);
        if (rg2d != null) rg2d.Inertia = WeaponInertia;
        transAxe = Transform.Find("AxeCollider");
        if (transAxe is not null) transAxe.GameObject.Tag = "Untagged";
        if (rg2d != null) rg2d.ContinuousCollision = ContinuousDetection; // until the first frame tells its speed
        kind = GetComponent<StrikeKindMark>();
    }

    protected override void Start()
    {
        // A nunchaku's two sticks hang on one chain: they swing past each other, never into each other.
        if (!isNunchake || stickChil == null) return;
        var mine = GameObject.GetComponents<Collider2D>();
        var theirs = stickChil.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < mine.Length; i++)
            for (int j = 0; j < theirs.Length; j++) Physics2D.IgnoreCollision(mine[i], theirs[j], true);
    }

    /// <summary>The active sprites of this weapon and its children (a hidden muzzle flash is not one), a nunchaku's second stick left to itself.</summary>
    private SpriteRenderer[] CollectSprites()
    {
        var found = GetComponentsInChildren<SpriteRenderer>();
        var mine = new List<SpriteRenderer>(found.Length);
        for (int i = 0; i < found.Length; i++)
            if (found[i].Enabled && ReferenceEquals(found[i].GetComponentInParent<MeleeWeapon>(), this)) mine.Add(found[i]);
        return mine.ToArray();
    }

    // ---------------------------------------------------------------- taking and dropping

    /// <summary>Ties the weapon to the hand whose body is <paramref name="rg2d"/>, at world point <paramref name="pos"/>.</summary>
    public void SetupStick(ref Rigidbody2D? rg2d, Vector3 pos, string layerName, bool stateOfP, ref FighterMovement? movementTemp,
        ref PickUpWeapon? pickUpTemp, ref BodyPartContact? swapTemp, bool isLeft)
    {
        if (isNunchake)
        {
            if (stickChil == null) return;
            stickChil.SetupStick(ref rg2d, pos, layerName, stateOfP, ref movementTemp, ref pickUpTemp, ref swapTemp, isLeft);
        }
        swapColorOnHit = swapTemp;
        pickUp = pickUpTemp;
        ofPlayer = stateOfP;
        movement = movementTemp;
        if (!isNunchakeChil)
        {
            Transform.Position = new Vector2(pos.X, pos.Y);
            if (pickUp != null) Transform.SetParent(pickUp.Transform, worldPositionStays: true);
            if (isDagger) Transform.LocalRotation = isLeft ? 0f : 180f;
            else if (isBaton)
            {
                Transform.LocalRotation = 180f;
                Transform.LocalScale = isLeft ? new Vector2(-1f, -1f) : new Vector2(-1f, 1f);
            }
            else Transform.LocalRotation = -90f;
            if (fixedJoint2D != null)
            {
                fixedJoint2D.ConnectedBody = rg2d;
                fixedJoint2D.Enabled = true;
            }
        }
        used = true;
        layerOfBoss = layerName;
        heldLayer = ofPlayer ? wp_maskOfPlayer : wp_maskOfEnemy;
        SetLayer(heldLayer);
        holderLayer = Layers.NameToLayer(layerName);
        WeaponLayers.Hold(this, holderLayer, heldLayer);
        WeaponLayers.Hold(this, heldLayer, MaskLimit);
        unIgnore = true;
        if (transAxe is not null)
        {
            transAxe.GameObject.Tag = "SPIKES";
            transAxe.GameObject.Layer = Layers.NameToLayer(stateOfP ? GameLayers.SAWofPLAYER : GameLayers.AXEofE);
        }
    }

    /// <summary>Drops the weapon: thrown away from the hand, joint off, collisions with the holder's side back on.</summary>
    public void resetStick()
    {
        if (pickUp != null && rg2d != null)
        {
            var d = Transform.Position - pickUp.Transform.Position;
            addFoce_(d);
        }
        if (!isNunchakeChil)
        {
            used = false;
            if (fixedJoint2D != null)
            {
                fixedJoint2D.Enabled = false;
                fixedJoint2D.ConnectedBody = null;
                fixedJoint2D.Frequency = frequencyFj;
                fixedJoint2D.BreakForce = breakForce;
            }
            if (pickUp != null) pickUp.resetPickUp();
        }
        if (layerOfBoss.Length > 0)
        {
            int side = ofPlayer ? wp_maskOfPlayer : wp_maskOfEnemy;
            if (isNunchake && stickChil != null) WeaponLayers.Forget(stickChil);
            WeaponLayers.Release(this, Layers.NameToLayer(layerOfBoss), side);
            WeaponLayers.Release(this, side, MaskLimit);
        }
        if (!isNunchakeChil)
        {
            SetLayer(0);
            Transform.SetParent(null, worldPositionStays: true);
            swapColorOnHit = null;
        }
        if (isNunchake && stickChil != null) stickChil.used = false;
        pickUp = null;
        if (transAxe is not null)
        {
            transAxe.GameObject.Layer = Layers.NameToLayer(GameLayers.Axe);
            transAxe.GameObject.Tag = "Untagged";
        }
        layerOfBoss = "";
        holderLayer = -1;
    }

    /// <summary>Puts the weapon's own object and its collider children on <paramref name="layer"/> (an axe's edge keeps its own).</summary>
    /// <remarks>
    /// A swing area keeps the side of the last holder when the weapon is dropped: a loose weapon
    /// still swings at that side's opponents, as <see cref="WeaponSwingTrigger"/> reads
    /// <see cref="ofPlayer"/>, which a drop does not clear.
    /// </remarks>
    private void SetLayer(int layer)
    {
        if (layer < 0) return;
        GameObject.Layer = layer;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (ReferenceEquals(c, transAxe)) continue;
            if (layer == 0 && c.GameObject.GetComponent<WeaponSwingTrigger>() != null) continue;
            if (c.GameObject.GetComponent<MeleeWeapon>() != null) continue; // a nunchaku's second stick sets its own
            if (c.GameObject.GetComponent<Collider2D>() != null && c.GameObject.GetComponent<Rigidbody2D>() == null) c.GameObject.Layer = layer;
        }
    }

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
