using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// One body part of a fighter. The class is kept in four files by concern:
/// <list type="bullet">
/// <item>this file: the fields and the tuning numbers;</item>
/// <item><c>BodyPartContact.Setup.cs</c>: the set-up from the part's object name and the fighter's
///   <see cref="FighterTuning"/> (tag, layer, joint stiffness, extra colliders, push ratios, knee hinge);</item>
/// <item><c>BodyPartContact.Contacts.cs</c>: the ordered contact rules that decide on every new contact
///   whether it is a hit, who is pushed where and how much damage is dealt, and the hit feedback
///   (flash, effects, hit text, sound, slow motion, vibration);</item>
/// <item><c>BodyPartContact.Forces.cs</c>: the pushes (knock-back, linked leg, stabiliser, death
///   scatter), the automatic attacks, and the death lock and revive of the part.</item>
/// </list>
/// </summary>
public sealed partial class BodyPartContact : Behaviour
{
    // ---------------------------------------------------------------- tuning
    // Every number the part is tuned with, in one block. The fighters were tuned with these
    // values; the joint ones follow Aether's weld joint (rotation spring in hertz, damping ratio).

    /// <summary>
    /// Rotation spring of the fixed joint, by the part's object name: the game's one place for a
    /// fighter's joint stiffness (the templates leave these joints to it). A stiff neck keeps the
    /// head on the shoulders, soft upper arms let the fists swing out, the thighs and shins give
    /// a little so kicks whip.
    /// </summary>
    internal static readonly FrozenDictionary<string, float> JointFrequencyByName = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["2Quad_Hand_Left (1)"] = 9f,
        ["2Quad_Hand_Right(1)"] = 9f,
        ["2Quad_Hand_Left"] = 4f,
        ["2Quad_Hand_Right"] = 4f,
        ["3Quad_Leg_Right"] = 8f,
        ["3Quad_Leg_Left"] = 8f,
        ["1Quad_Nect (1)_2_bot"] = 9f,
        ["2Quad_NECT (2)_1_top"] = 9f,
        ["1Quad_Nect "] = 18f,
        ["3Quad_Leg_Left (1)"] = 6f,
        ["3Quad_Leg_Right (1)"] = 6f,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Damping ratio of every part's fixed joint: critically damped, so a limb settles without ringing.</summary>
    public const float JointDampingRatio = 1f;

    /// <summary>Height of the knee hinge above a lower leg's origin; the fighter templates hang the shin from it.</summary>
    public const float KneeAnchorHeight = 0.9678017f;
    /// <summary>Knee bend of the left lower leg, degrees (the right one is mirrored).</summary>
    private const float KneeLowerAngleLeft = -10f, KneeUpperAngleLeft = 43f;

    /// <summary>Push ratio when two attack parts clash.</summary>
    private const float ClashPushRatio = 0.6f;
    /// <summary>Push ratio when this part is hit.</summary>
    private const float HitPushRatio = 7.0f;
    private const float BoxerHitPushRatio = 6.0f;
    /// <summary>The lower legs are pushed less, in boxer mode too: a kick that rebounds hard would spin the kicker.</summary>
    private const float LowerLegClashPushRatio = 0.2f, LowerLegHitPushRatio = 4.0f;
    /// <summary>Force ratio of an automatic lunge.</summary>
    private const float AttackPowerRatio = 0.26f, BoxerAttackPowerRatio = 0.3f;
    /// <summary>Boxers push with half the fighter's power.</summary>
    private const float BoxerPowerFactor = 0.5f;
    /// <summary>Rotational inertia of every part's body.</summary>
    private const float PartInertia = 0.31f;

    /// <summary>Damage of a hit on a part tagged "HEAD", and on any other part.</summary>
    private const int HeadDamage = 2, PartDamage = 1;
    /// <summary>The strength booster doubles damage dealt to the other side.</summary>
    private const int BoosterDamageFactor = 2;

    /// <summary>Contact lock after a hit, real seconds.</summary>
    private const float HitLockSeconds = 0.25f;
    /// <summary>Cool-down of a part's knock-back, real seconds.</summary>
    private const float PushCoolDownSeconds = 0.1f;
    /// <summary>An automatic attack re-arms after this many real seconds.</summary>
    private const float AttackRearmSeconds = 1f;
    /// <summary>Lock of the weapon holder's push, real seconds.</summary>
    private const float HolderPushLockSeconds = 0.5f;
    /// <summary>The first flash colour holds for timedelay / this, then the second for timedelay.</summary>
    private const float FlashFirstDivisor = 1.5f;
    /// <summary>Share of the knock-back passed on to a linked part.</summary>
    private const float LinkedPartForceFactor = 0.3f;
    /// <summary>A dead fighter's parts are thrown with this many times their power.</summary>
    private const float DeathScatterFactor = 2f;

    // ---------------------------------------------------------------- fields

    public Rigidbody2D? rg2d;
    public FighterMovement? movement;
    public SpriteRenderer[] spr = Array.Empty<SpriteRenderer>();
    public Color colorHit;
    public Color colorHitA;
    public Color colorNormal;
    public FighterTuning? setup;
    public float timedelay;
    /// <summary>Body-part label; non-empty makes this a hit part.</summary>
    public string nameTag = "";
    /// <summary>Tag suffix of an attack part ("Attack" makes "PlayerAttack"/"EnemyAttack").</summary>
    public string nameTagAttack = "";
    /// <summary>
    /// The part's name in hit texts and stats where <see cref="nameTag"/> names none (the fists and
    /// shins, which strike rather than take blows, yet an axe, a saw or a bullet still hits them):
    /// "FIST AXE" instead of a bare " AXE". The contact rules never read it.
    /// </summary>
    public string partLabel = "";
    public string tagHit = "";
    public bool isHit;
    public float power;
    public bool isPlayer;
    public bool shield;
    public bool isHead;
    public FighterHealth? fighterHealth;
    public bool blockdame;
    public GameObject? goTrigger;
    public string tagName = "";
    public bool isBody;
    public bool isLeg;
    public bool isHand;
    public BodyPartContact? LegLess;
    public float ratioAddForceHit = 0.16f;
    public float ratioAddForceDame = 0.16f;
    public MeleeWeapon? stickWeapon;
    public PickUpWeapon? pickUp;
    public bool death;
    public string tagTriggerCheckAttack = "";
    public Transform? trans_pointAT;
    public bool autoAttack;
    public float ratioAttack = 100f;
    public bool isColorLocal;
    public Color ColorLocal = Color.White;
    public bool modeBoxer_Fix;
    public bool modeBoxer;
    public bool isVibration;
    public bool callStart;
    public bool bolbox;
    public FixedJoint2D? fixedJoint2D;
    public GameObject? boxBoxCollider;
    public bool fixWeapon;
    public string nameboxBoxColl = "";
    public bool delayAddForce;
    public BodyPartContact? tempSwap;
    public bool blockdame_death;
    public bool attacked;
    public float ratioPowerAttack = 0.18f;
    public bool blockAddforceFixLeg;

    /// <summary>
    /// A part with its own body can be detached from a dead enemy; the head rides on the root's
    /// body until the break-up gives it one (<see cref="TakeOwnBody"/>).
    /// </summary>
    public bool CanDetach => GetComponent<Rigidbody2D>() != null;

    /// <summary>The struck part as hit texts name it: <see cref="nameTag"/>, or <see cref="partLabel"/> where that is empty.</summary>
    public string HitLabel => nameTag.Length > 0 ? nameTag : partLabel;
}
