using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The weapon holder on a fighter's forearm. A hand that touches a loose weapon takes it
/// (<see cref="MeleeWeapon.SetupStick"/>), drops it when its fighter dies
/// (<see cref="_freeWeapon"/>, from the death scatter), and forgets it 2 s after the weapon has
/// left it; meanwhile it takes nothing else.
/// </summary>
public sealed class PickUpWeapon : Behaviour
{
    /// <summary>Real seconds after a drop before the hand takes another weapon.</summary>
    public const float ReleaseSeconds = 2f;
    /// <summary>Real seconds the grip trigger stays on after a pick-up.</summary>
    public const float TriggerSeconds = 0.5f;
    public const string TriggerTemplate = "TriggerFixWeapon";

    public PickUpWeapon? Instance;
    /// <summary>The hand holds a weapon.</summary>
    public bool picked;
    /// <summary>The weapon last touched (recorded even when it was refused).</summary>
    public MeleeWeapon? stickWeapon;
    public Rigidbody2D? rg2d;
    /// <summary>The grip point: where a taken weapon is placed. Without one the fist is the grip.</summary>
    public Transform? pointWeapon;
    public string layerName = "";
    public bool ofPlayer;
    public FighterMovement? movement;
    public FighterHealth? health;
    public BodyPartContact? swapColor;
    /// <summary>This is the left hand (the fighter templates name their parts "..._Left...").</summary>
    public bool isLeft;
    public GameObject? triggerFixWeapon;
    public bool delayOff;

    private float triggerOffAt = -1f;

    protected override void Start()
    {
        Instance = this;
        rg2d = GetComponentInParent<Rigidbody2D>();
        picked = false;
        var setup = GetComponentInParent<FighterTuning>();
        if (setup == null) return;
        layerName = setup.fix_nameOfLayer;
        ofPlayer = setup.nameLayer_body == "Player";
        movement = GetComponentInParent<FighterMovement>();
        health = GetComponentInParent<FighterHealth>();
        swapColor = GetComponent<BodyPartContact>();
        if (!isLeft) isLeft = GameObject.Name.Contains("Left", StringComparison.Ordinal);
        pointWeapon ??= MakeGripPoint();

        WeaponTemplates.Register();
        var t = Templates.Load(TriggerTemplate);
        if (t is null) return;
        triggerFixWeapon = t.Create(pointWeapon.Position, null, Transform);
        triggerFixWeapon.Tag = GameObject.Tag;
        triggerFixWeapon.Layer = GameObject.Layer;
        triggerFixWeapon.SetActive(false);
    }

    /// <summary>A grip point at the fist (the part this forearm's knock-back is linked to), or at the forearm's end.</summary>
    private Transform MakeGripPoint()
    {
        Vector2 local = new(0f, -0.4f);
        var fist = swapColor?.LegLess;
        if (fist != null) local = Transform.InverseTransformPoint(fist.Transform.Position);
        return new GameObject("PointWeapon", local, Transform).Transform;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => TryTake(collision.GameObject);

    protected override void OnCollisionStay2D(Collision2D collision) => TryTake(collision.GameObject);

    /// <summary>The touch rule: a living, empty hand takes a loose weapon.</summary>
    public void TryTake(GameObject other)
    {
        if (health == null || rg2d == null || pointWeapon is null) return; // not set up (yet)
        if (health.deathed || picked) return;
        if (other.Tag != "Weapon_Stick") return;
        stickWeapon = other.GetComponentInParent<MeleeWeapon>();
        var sw = stickWeapon;
        if (sw == null || sw.used) return;
        var target = sw.isNunchakeChil && sw.stickParent != null ? sw.stickParent : sw;
        var p = pointWeapon.Position;
        var self = Instance;
        target.SetupStick(ref rg2d, new Vector3(p.X, p.Y, 0f), layerName, ofPlayer, ref movement, ref self, ref swapColor, isLeft);
        picked = true;
        check_();
    }

    /// <summary>Switches the grip trigger on for half a second.</summary>
    public void check_()
    {
        if (triggerFixWeapon == null) return;
        triggerFixWeapon.SetActive(true);
        triggerOffAt = Time.RealtimeSinceStartup + TriggerSeconds;
    }

    /// <summary>Drops the recorded weapon (the fighter died).</summary>
    public void _freeWeapon()
    {
        if (stickWeapon == null) return;
        stickWeapon.resetStick();
        resetPickUp();
    }

    /// <summary>Starts the 2 s release when the hand holds something.</summary>
    public void resetPickUp()
    {
        if (picked) StartRoutine(delay_resetPickUp());
        Log.Debug("resetPickUp " + GameObject.Name);
    }

    private IEnumerator delay_resetPickUp()
    {
        yield return CoroutineUtil.WaitForRealSeconds(ReleaseSeconds);
        stickWeapon = null;
        picked = false;
        delayOff = false;
    }

    protected override void Update()
    {
        if (triggerOffAt >= 0f && Time.RealtimeSinceStartup >= triggerOffAt)
        {
            triggerOffAt = -1f;
            if (triggerFixWeapon != null) triggerFixWeapon.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        // The release watch: the weapon left the hand some other way (say it was knocked out).
        if (!picked || delayOff) return;
        var sw = stickWeapon;
        if (sw != null && ReferenceEquals(sw.Transform.Parent, Transform)) return;
        StartRoutine(delay_resetPickUp());
        delayOff = true;
    }
}
