/*
 * Turns collisions on one body part into pushes, damage and feedback. Awake settles the part's
 * role and adds joints and colliders by object name, then Start paints it. OnCollisionEnter2D
 * hands each new contact to HandleContact, whose rules send damage to healthScript, fighter pushes
 * to movement and part pushes to rg2d. Three flags released by coroutines limit repeats: shield
 * stops damage, blockdame stops contact handling and delayAddForce stops knock-back. Trigger
 * callbacks go through CheckAutoAttack to addForce_Attack instead.
 */
using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// One body part of a fighter. Configures itself from its object name and the fighter's
/// <see cref="SetupScript"/>, decides on every new contact whether it is a hit, who is pushed
/// where and how much damage is dealt, and gives the hit feedback (flash, effects, hit text).
/// Also holds the part's own knock-back, the linked-leg force, the stabiliser force, the death
/// scatter and the automatic attacks of attack parts.
/// </summary>
public sealed class SwapColorOnHit : Behaviour
{
    public Rigidbody2D? rg2d;
    public MovementScript? movement;
    public SpriteRenderer[] spr = Array.Empty<SpriteRenderer>();
    public Color colorHit;
    public Color colorHitA;
    public Color colorNormal;
    public SetupScript? setup;
    public float timedelay;
    /// <summary>Body-part label; non-empty makes this a hit part.</summary>
    public string nameTag = "";
    /// <summary>Tag suffix of an attack part ("Attack" makes "PlayerAttack"/"EnemyAttack").</summary>
    public string nameTagAttack = "";
    /// <summary>
    /// Tag of the attack parts that can hurt this part: "EnemyAttack" on the player's side,
    /// "PlayerAttack" on the other. Awake fills it in for hit parts only.
    /// </summary>
    public string tagHit = "";
    public bool isHit;
    public float power;
    public bool isPlayer;
    /// <summary>
    /// While set, the contact rules still push this part but skip its damage, colour change and hit
    /// text.
    /// </summary>
    public bool shield;
    public bool isHead;
    public HealthScript? healthScript;
    /// <summary>
    /// While set, HandleContact drops new contacts on this part, rules 3 to 6 pass over it as the
    /// other part, and it neither starts an automatic attack nor attracts one.
    /// </summary>
    public bool blockdame;
    public GameObject? goTrigger;
    public string tagName = "";
    public bool isBody;
    public bool isLeg;
    public bool isHand;
    /// <summary>
    /// Partner that receives extra force when this part is a leg and is knocked back through
    /// add_force.
    /// </summary>
    public SwapColorOnHit? LegLess;
    public float ratioAddForceHit = 0.16f;
    public float ratioAddForceDame = 0.16f;
    public StickWeaponScript? stickWeapon;
    public PickUpWeapon? pickUp;
    public bool death;
    public string tagTriggerCheckAttack = "";
    /// <summary>
    /// The "PointForce" child, which Awake looks up only for parts that aren't hit parts. Without
    /// it the lunge and the linked-leg force do nothing.
    /// </summary>
    public Transform? trans_pointAT;
    public bool autoAttack;
    public float ratioAttack = 100f;
    public bool isColorLocal;
    public Color ColorLocal = Color.White;
    public bool modeBoxer_Fix;
    public bool modeBoxer;
    public bool isVibration;
    public bool callStart;
    /// <summary>
    /// Boxer mode as found in Awake; Start reads the mode again into modeBoxer. This copy drives
    /// the force tuning, the leg stabiliser and the holder push, while modeBoxer switches off the
    /// clash rule.
    /// </summary>
    public bool bolbox;
    public FixedJoint2D? fixedJoint2D;
    public GameObject? boxBoxCollider;
    public bool fixWeapon;
    public string nameboxBoxColl = "";
    public bool delayAddForce;
    public SwapColorOnHit? tempSwap;
    public bool blockdame_death;
    public bool attacked;
    public float ratioPowerAttack = 0.18f;
    public bool blockAddforceFixLeg;

    /// <summary>Tags the project defines; attack parts whose composed tag is not one of them are reported.</summary>
    private static readonly HashSet<string> definedTags = new(StringComparer.Ordinal)
    {
        "Untagged", "Player", "Enemy", "HEAD", "BODY", "ARM", "LEG", "HAND", "PlayerAttack", "EnemyAttack",
        "SPIKES", "Weapon_Stick", "platform", "BLOCKCOLOR", "SLOWTRIGGER", "SLOW_PLAYER", "MUSIC",
    };

    /// <summary>A part with its own body can be detached from a dead enemy; the head is the root's own body.</summary>
    public bool CanDetach => GetComponent<Rigidbody2D>() != null;

    // ---------------------------------------------------------------- set-up

    protected override void Awake()
    {
        // These replace the 0.16 field initialisers even when no setup is found; boxer mode and
        // LowerLeg change them again further down.
        ratioAddForceHit = 0.6f;
        ratioAddForceDame = 7.0f;

        healthScript = GetComponentInParent<HealthScript>();
        spr = GetComponentsInChildren<SpriteRenderer>(true);
        setup = GetComponentInParent<SetupScript>();
        // A part without a body of its own takes one from its ancestors, so its knock-back then
        // moves that body.
        rg2d = GetComponentInParent<Rigidbody2D>();
        movement = GetComponentInParent<MovementScript>();
        fixedJoint2D = GetComponent<FixedJoint2D>();
        blockdame = false;
        shield = false;
        isHead = false;
        isHit = false;
        if (movement != null) power = movement.power;
        // Without a SetupScript the side is unknown, so the part gets no tag, no role and none of
        // the joint tuning below.
        if (setup == null) return;

        // A negative number means the layer name wasn't found; the object then keeps the layer it
        // has.
        int layer = Layers.NameToLayer(setup.fix_nameOfLayer);
        if (layer >= 0) GameObject.Layer = layer;
        tagName = setup.nameLayer_body;
        timedelay = setup.timedelay;

        // A body-part label wins over nameTagAttack, so a part with both is a hit part. The
        // object's tag is set here, before the leg step and PerNameAdjustments may relabel
        // nameTag; in this class those later labels only show in the hit text.
        if (nameTag.Length > 0)
        {
            GameObject.Tag = nameTag;
            isHit = true;
            tagHit = setup.nameLayer_body == "Player" ? "EnemyAttack" : "PlayerAttack";
        }
        else if (nameTagAttack.Length > 0)
        {
            isHit = false;
            string t = setup.nameLayer_body + nameTagAttack;
            // The composed tag, such as "Player" + "Attack" = "PlayerAttack", is used only if
            // definedTags holds it; otherwise the object keeps its tag and its name is logged.
            if (definedTags.Contains(t)) GameObject.Tag = t;
            else Log.Debug(GameObject.Name);
        }

        isPlayer = setup.nameLayer_body == "Player";
        isHead = nameTag == "HEAD";
        blockdame_death = false;
        isBody = nameTag == "BODY";
        isHand = nameTag == "ARM";

        // isHand has to be read before this step: a leg labelled "ARM" keeps isHand true though
        // its label becomes "LEG", and add_force uses isHand to choose the sign of the linked
        // force.
        if (isLeg)
        {
            pickUp = GetComponent<PickUpWeapon>();
            nameTag = "LEG";
        }

        death = false;
        tagTriggerCheckAttack = isPlayer ? "SLOWTRIGGER" : "SLOW_PLAYER";
        if (!isHit) trans_pointAT = Transform.Find("PointForce");

        autoAttack = setup.autoAttack;
        ratioAttack = setup.ratioAttack;
        // The mode must be known before PerNameAdjustments, which adds the leg stabiliser only
        // outside boxer mode.
        var gui = FindObjectOfType<GUIManager>();
        bolbox = gui != null && gui.modeBoxer;

        PerNameAdjustments();

        // Boxer mode halves the power taken from movement. With power 10, a damage knock-back
        // scales with 5 × 6 = 30 in place of 10 × 7 = 70, while the lunge ratio is a little
        // higher, 0.3 against 0.26.
        if (bolbox)
        {
            ratioPowerAttack = 0.3f;
            power *= 0.5f;
            ratioAddForceDame = 6.0f;
        }
        else ratioPowerAttack = 0.26f;

        if (rg2d != null) rg2d.Inertia = 0.31f;

        string n = GameObject.Name;
        // This comes after the boxer tuning, so lower legs end with their own ratios of 0.2 and
        // 4.0 in either mode; only the halved power still applies.
        if (n == "3Quad_Leg_Left (1)" || n == "3Quad_Leg_Right (1)") LowerLeg(n == "3Quad_Leg_Left (1)");

        // Copied once here, so a later change to BadLogic.isVibration doesn't reach this part by
        // itself.
        isVibration = BadLogic.isVibration;
        fixWeapon = pickUp != null;
        if (fixedJoint2D != null) fixedJoint2D.DampingRatio = 1f;
    }

    private void PerNameAdjustments()
    {
        // Names must match exactly, spaces included: "2Quad_Hand_Left (1)" has a space before the
        // bracket, "2Quad_Hand_Right(1)" has none, and "1Quad_Nect " ends in one. A renamed object
        // silently loses its joint frequency and extra collider.
        switch (GameObject.Name)
        {
            case "2Quad_Hand_Left (1)":
            case "2Quad_Hand_Right(1)":
                SetFrequency(9f);
                nameTag = "HAND";
                break;
            case "2Quad_Hand_Left":
                SetFrequency(4f);
                AddExtraCollider("Fixleg/BoxCollider_HandLeft", "2Quad_Hand_Left (1)");
                break;
            case "2Quad_Hand_Right":
                SetFrequency(4f);
                AddExtraCollider("Fixleg/BoxCollider_HandRight", "2Quad_Hand_Right(1)");
                break;
            case "3Quad_Leg_Right":
                SetFrequency(8f);
                // The box has to exist before IgnoreSiblings runs, because that gathers this
                // part's colliders together with those of its children.
                AddExtraCollider("Fixleg/BoxCollider", "3Quad_Leg_Right (1)");
                IgnoreSiblings("1Quad_Nect (1)_2_bot", "3Quad_Leg_Right (1)");
                break;
            case "1Quad_Nect (1)_2_bot":
                SetFrequency(9f);
                break;
            case "2Quad_NECT (2)_1_top":
                SetFrequency(9f);
                AddExtraCollider("Fixleg/BoxCollider_Body", "1Quad_Nect (1)_2_bot");
                break;
            case "1Quad_Nect ":
                if (fixedJoint2D != null) fixedJoint2D.Frequency = 18f;
                break;
            case "3Quad_Leg_Left":
                SetFrequency(8f);
                AddExtraCollider("Fixleg/BoxCollider", "3Quad_Leg_Left (1)");
                IgnoreSiblings("1Quad_Nect (1)_2_bot", "3Quad_Leg_Left (1)");
                if (!bolbox) AddLegStabiliser();
                break;
        }
    }

    private void SetFrequency(float hz)
    {
        // The named parts are authored with a fixed joint.
        if (fixedJoint2D != null) fixedJoint2D.Frequency = hz;
    }

    private void AddExtraCollider(string resource, string ignoredSibling)
    {
        // Kept for IgnoreBoxWithSibling, which Start runs so that the new box doesn't collide with
        // this sibling.
        nameboxBoxColl = ignoredSibling;
        var t = Templates.Load(resource);
        // With no template or no setup there is no box; boxBoxCollider isn't set and the step in
        // Start has nothing to pair.
        if (t is null || setup == null) return;
        var go = EngineObject.Instantiate(t, Transform);
        go.Transform.LocalPosition = Vector2.Zero;
        go.Transform.LocalRotation = 0f;
        int layer = Layers.NameToLayer(setup.fix_nameOfLayer);
        if (layer >= 0) go.Layer = layer;
        boxBoxCollider = go;
    }

    private void IgnoreSiblings(string a, string b)
    {
        IgnoreWithSibling(a);
        IgnoreWithSibling(b);
    }

    /// <summary>This part's colliders (its own and its extra box) stop colliding with a sibling part's colliders.</summary>
    private void IgnoreWithSibling(string siblingName)
    {
        var sib = Transform.Parent?.Find(siblingName);
        if (sib is null) return;
        var mine = GetComponentsInChildren<Collider2D>(true);
        // Colliders are taken from the sibling's own object, not from its children. Trigger
        // colliders on either side are skipped, so their pairs stay as they were.
        var theirs = sib.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < mine.Length; i++)
        {
            if (mine[i].IsTrigger) continue;
            for (int j = 0; j < theirs.Length; j++)
                if (!theirs[j].IsTrigger) Physics2D.IgnoreCollision(mine[i], theirs[j], true);
        }
    }

    /// <summary>
    /// Pairs only the extra box with the sibling, where IgnoreWithSibling takes every collider of
    /// the part that isn't a trigger.
    /// </summary>
    private void IgnoreBoxWithSibling()
    {
        if (boxBoxCollider == null) return;
        var sib = Transform.Parent?.Find(nameboxBoxColl);
        if (sib is null) return;
        var box = boxBoxCollider.GetComponentsInChildren<Collider2D>(true);
        var theirs = sib.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < box.Length; i++)
            for (int j = 0; j < theirs.Length; j++)
                if (!theirs[j].IsTrigger) Physics2D.IgnoreCollision(box[i], theirs[j], true);
    }

    /// <summary>
    /// The left upper leg alone calls this, so one FixLegContact serves both legs. If the right leg
    /// isn't found, its part and point are passed as null. SetOnStart runs after the references are
    /// filled in and before checking is switched on.
    /// </summary>
    private void AddLegStabiliser()
    {
        var right = Transform.Parent?.Find("3Quad_Leg_Right");
        var dual = right?.GameObject.GetComponent<SwapColorOnHit>();
        var fix = new FixLegContact
        {
            swapMain = this,
            swapDual = dual,
            pointMain = Transform.Find("PointForce"),
            pointDual = right?.Find("PointForce"),
        };
        GameObject.AddComponent(fix);
        fix.SetOnStart();
        fix.checking = true;
    }

    /// <summary>Height of the knee hinge above a lower leg's origin; the fighter templates hang the shin from it.</summary>
    public const float KneeAnchorHeight = 0.9678017f;

    private void LowerLeg(bool left)
    {
        SetFrequency(6f);
        ratioAddForceHit = 0.2f;
        ratioAddForceDame = 4.0f;
        // A hinge already on the object is kept, limits included. A new one gets mirrored limits,
        // -10 to 43 on the left and -43 to 10 on the right, and its ConnectedBody is null if the
        // upper leg isn't found.
        if (GetComponent<HingeJoint2D>() != null) return;
        var thigh = Transform.Parent?.Find(left ? "3Quad_Leg_Left" : "3Quad_Leg_Right");
        var hinge = new HingeJoint2D
        {
            AutoConfigureConnectedAnchor = true,
            Anchor = new Vector2(0f, KneeAnchorHeight),
            LowerAngle = left ? -10f : -43f,
            UpperAngle = left ? 43f : 10f,
            UseLimits = true,
            EnableCollision = false,
            ConnectedBody = thigh?.GameObject.GetComponent<Rigidbody2D>(),
        };
        GameObject.AddComponent(hinge);
    }

    protected override void Start()
    {
        // A second call does nothing until offCalls clears callStart. The colours are taken from
        // setup here, not in Awake; ColorLocal can replace the normal colour, while both hit
        // colours still come from setup.
        if (callStart) return;
        IgnoreBoxWithSibling();
        if (setup != null)
        {
            colorNormal = isColorLocal ? ColorLocal : setup.colorNormal;
            colorHit = setup.colorHit;
            colorHitA = setup.coloHitA;
        }
        Paint(colorNormal);
        var gui = GUIManager.Instance;
        modeBoxer = gui != null && gui.modeBoxer;
        callStart = true;
    }

    /// <summary>Lets a spawner run the before-the-first-frame step again.</summary>
    public void offCalls() => callStart = false;

    private void Paint(Color c)
    {
        var s = spr;
        for (int i = 0; i < s.Length; i++)
        {
            var r = s[i];
            // Renderers tagged "BLOCKCOLOR" keep their own colour through both the flash and the
            // reset.
            if (r == null || r.GameObject.Tag == "BLOCKCOLOR") continue;
            r.Color = c;
        }
    }

    // ---------------------------------------------------------------- contacts

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        // With no contact point reported, the other object's position is used, so the push
        // directions can still be worked out.
        var p = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        HandleContact(other, p);
    }

    /// <summary>The contact rules, tried in order, for a contact that begins with <paramref name="other"/> at <paramref name="p"/>.</summary>
    public void HandleContact(GameObject other, Vector2 p)
    {
        tempSwap = null;
        if (blockdame) return;
        var me = Transform.Position;
        // The two are opposite: with me at (2, 1) and p at (1, 1), away is (1, 0) and towards is
        // (-1, 0).
        var away = me - p;
        var towards = p - me;
        string otherTag = other.Tag;

        // 1. spikes (axe heads, bullets)
        if (otherTag == "SPIKES")
        {
            // The pushes come before the shield test, so a shielded part is still knocked back. It
            // then goes on to the later rules, since nothing here has returned or locked it.
            PushFighter(away);
            add_force(away, ratioAddForceDame);
            if (!shield)
            {
                changeColorOnHit();
                int d = GameObject.Tag == "HEAD" ? 2 : 1;
                // The player's damage goes through changeHealth with its slow motion, sound and
                // vibration. An enemy's goes straight to healthScript, so the strength booster
                // doesn't double it.
                if (isPlayer) changeHealth(d);
                else if (healthScript != null) healthScript.changeHealth(d);
                PlayHitEffects(p);
                string kind = KindOf(other);
                if (kind == "BULLET") other.SetActive(false);
                StartRoutine(waitEndFrame(p, nameTag, kind));
                StartRoutine(delayShield());
                BlockDame_();
                return;
            }
        }

        // 2. a weapon held by the other side
        if (otherTag == "Weapon_Stick")
        {
            stickWeapon = other.GetComponentInParent<StickWeaponScript>();
            var sw = stickWeapon;
            // A stick without its script ends the handling here, whereas one that is unused,
            // locked or held by the same side falls through to the later rules.
            if (sw == null) return;
            if (sw.used && !sw.blockdame && sw.ofPlayer != isPlayer)
            {
                // A part that isn't a hit part only makes smoke, while a hit part loses 1, the
                // head included. In both cases, and under a shield too, the fighter and the weapon
                // are pushed and locked below.
                if (!isHit)
                {
                    if (HitSmokeManager.Instance != null) HitSmokeManager.Instance.playEffect(p);
                }
                else if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(1);
                    StartRoutine(delayShield());
                    StartRoutine(waitEndFrame(p, nameTag, KindOf(other)));
                    PlayHitEffects(p);
                }
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                sw.addFoce_(towards);
                BlockDame_();
                sw.resetBlockDame();
                return;
            }
        }

        // 3. two attack parts clash
        if (isPlayer && !isHit && !modeBoxer && !modeBoxer_Fix && otherTag == "EnemyAttack")
        {
            // Only the player's part acts on a clash, so it is handled once even if both parts
            // report the contact. It pushes both sides with its own ratioAddForceHit, costs nobody
            // health and locks both parts.
            tempSwap = other.GetComponent<SwapColorOnHit>();
            var o = tempSwap;
            if (o != null && o.Enabled && !o.modeBoxer_Fix && !o.blockdame)
            {
                var oAway = o.Transform.Position - p;
                o.add_force(oAway, ratioAddForceHit);
                o.PushFighter(oAway);
                if (HitSmokeManager.Instance != null) HitSmokeManager.Instance.playEffect(p);
                PushFighter(away);
                add_force(away, ratioAddForceHit);
                StartRoutine(delayShield());
                BlockDame_();
                o.BlockDame_();
                return;
            }
        }

        // 4. an attack part of the other side strikes this hit part
        if (otherTag == tagHit)
        {
            tempSwap = other.GetComponent<SwapColorOnHit>();
            var o = tempSwap;
            // Parts tagged "LEG" are left out of this rule altogether. Under a shield both sides
            // are still pushed, but there is no damage and neither part is locked.
            if (isHit && o != null && o.Enabled && !o.modeBoxer_Fix && !o.blockdame && GameObject.Tag != "LEG")
            {
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                o.PushFighter(towards);
                o.add_force(towards, ratioAddForceDame);
                if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(GameObject.Tag == "HEAD" ? 2 : 1);
                    PlayHitEffects(p);
                    StartRoutine(waitEndFrame(p, nameTag, KindOf(other)));
                    StartRoutine(delayShield());
                    BlockDame_();
                    o.BlockDame_();
                    return;
                }
            }
        }

        // 5. the player's head meets a head
        if (isHead && isPlayer && !modeBoxer_Fix && otherTag == "HEAD")
        {
            tempSwap = other.GetComponent<SwapColorOnHit>();
            var o = tempSwap;
            // The player's head handles the meeting for both. Each head has its own shield test,
            // so one can lose health while the other doesn't, and a single "BOUNCE" text is shown,
            // for the player's head.
            if (o != null && o.Enabled && !o.blockdame)
            {
                o.add_force(towards, ratioAddForceDame);
                if (!o.shield)
                {
                    o.changeColorOnHit();
                    o.changeHealth(2);
                    o.StartRoutine(o.delayShield());
                }
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(2);
                    StartRoutine(waitEndFrame(p, nameTag, "BOUNCE"));
                    PlayHitEffects(p);
                    StartRoutine(delayShield());
                }
                BlockDame_();
                o.BlockDame_();
                return;
            }
        }

        // 6. body against body of the other side; a head butts
        try
        {
            if (isHit && !modeBoxer_Fix && !isHead && other.Layer != GameObject.Layer)
            {
                tempSwap = other.GetComponent<SwapColorOnHit>();
                var o = tempSwap;
                if (o != null && o.tagName != tagName && o.isHit && !o.modeBoxer_Fix && o.Enabled && !o.blockdame)
                {
                    // Here this part is the one that gets hurt: touching the other side's head
                    // costs it 1 and the head nothing. Heads don't enter this rule themselves, and
                    // two other hit parts only push each other.
                    if (o.isHead && !shield)
                    {
                        changeColorOnHit();
                        changeHealth(1);
                        PlayHitEffects(p);
                        StartRoutine(waitEndFrame(p, nameTag, "BUTT"));
                        StartRoutine(delayShield());
                    }
                    // Each fighter is pushed from the contact towards its own movement object's
                    // position, not the part's, and the parts get no knock-back of their own.
                    // Locking both afterwards makes the same touch, if the other part reports it
                    // too, count once.
                    if (movement != null) movement.add_force(movement.Transform.Position - p);
                    if (o.movement != null) o.movement.add_force(o.movement.Transform.Position - p);
                    BlockDame_();
                    o.BlockDame_();
                    return;
                }
            }
        }
        catch (Exception)
        {
            // a touching object without the expected parts goes on to the bump rule
        }

        // 7. a bump between two fighters of the same side
        if (death) return;
        // Parts under the same parent belong to one fighter and are skipped. Otherwise the other
        // fighter is pushed along towards, unless its addForceFixAI is already set.
        try
        {
            var o = other.GetComponent<SwapColorOnHit>();
            if (o == null || o.movement == null) return;
            if (o.movement.addForceFixAI) return;
            if (o.Transform.Parent == Transform.Parent) return;
            if (o.isPlayer != isPlayer) return;
            o.movement.add_force_FixAI(towards);
        }
        catch (Exception)
        {
            // the ground and other plain objects take no bump
        }
    }

    private void PushFighter(Vector2 direction)
    {
        if (movement != null) movement.add_force(direction);
    }

    private static string KindOf(GameObject other)
    {
        // The component may sit on an ancestor of the touching object. Without it the kind is
        // empty and the hit text keeps its joining space, as in "HEAD ".
        var t = other.GetComponentInParent<TypeAttack>();
        return t == null ? "" : KindName(t.typeAttack);
    }

    /// <summary>Names of the attack kinds, made once (an enum's name is a new string on every ToString).</summary>
    private static readonly Dictionary<TYPE_ATTACK, string> kindNames = new();

    private static string KindName(TYPE_ATTACK kind)
    {
        if (kindNames.TryGetValue(kind, out var name)) return name;
        name = kind.ToString();
        kindNames[kind] = name;
        return name;
    }

    private static void PlayHitEffects(Vector2 p)
    {
        if (HiAManScript.Instance != null) HiAManScript.Instance.play(p);
        if (HitCircleManager.Instance != null) HitCircleManager.Instance.playHit(p);
    }

    // ---------------------------------------------------------------- damage and feedback

    /// <summary>Deals damage to this part's fighter with slow motion, the strength booster, sound and vibration.</summary>
    public void changeHealth(int value)
    {
        var slow = SlowMotionScript.Instance;
        if (slow != null) slow._SlowOnHit();
        // isPlayer tells which side is hurt, so the booster doubles only what enemies lose: a head
        // hit of 2 becomes 4, while the player's stays 2.
        int m = !isPlayer && BadLogic.boosterStengh ? 2 : 1;
        if (healthScript != null) healthScript.changeHealth(m * value);
        var sound = SoundManager.Instance;
        if (sound != null) sound.playClipDame();
        if (isPlayer && isVibration) Platform.Vibrate();
    }

    /// <summary>Adds damage without slow motion, multiplier, sound or vibration.</summary>
    public void changeHealthNotSlow(int value)
    {
        if (healthScript != null) healthScript.changeHealth(value);
    }

    /// <summary>
    /// The first colour appears at once, then Flash moves on to colorHitA and back to colorNormal.
    /// With timedelay 0.3, colorHit lasts 0.3 / 1.5 = 0.2 s and colorHitA 0.3 s.
    /// </summary>
    public void changeColorOnHit()
    {
        Paint(colorHit);
        StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        var slow = SlowMotionScript.Instance;
        if (slow != null) slow.slowing = true;
        // Both waits are made with the hit (a wait's clock starts when it is first run), so the
        // flash's later frames allocate nothing.
        var second = CoroutineUtil.WaitForRealSeconds(timedelay);
        yield return CoroutineUtil.WaitForRealSeconds(timedelay / 1.5f);
        Paint(colorHitA);
        yield return second;
        Paint(colorNormal);
    }

    /// <summary>Keeps <see cref="shield"/> set until the end of the frame.</summary>
    public IEnumerator delayShield()
    {
        shield = true;
        yield return WaitForEndOfFrame.Instance;
        shield = false;
    }

    /// <summary>Locks the part against contacts for 0.25 s of real time; an existing lock is not extended.</summary>
    public void BlockDame_()
    {
        if (blockdame) return;
        blockdame = true;
        StartRoutine(ReleaseBlock());
    }

    private IEnumerator ReleaseBlock()
    {
        yield return CoroutineUtil.WaitForRealSeconds(0.25f);
        // BlockDame_Death may have run during the wait. Without this test a part hit 0.1 s before
        // death would take contacts again 0.15 s after it.
        if (!blockdame_death) blockdame = false;
    }

    /// <summary>Shows the hit text (for example "HEAD KICK") once the frame has been drawn.</summary>
    public IEnumerator waitEndFrame(Vector2 pos, string nameHit, string useSkill)
    {
        yield return WaitForEndOfFrame.Instance;
        string text = HitText(nameHit, useSkill);
        var texts = SkillTextManager.Instance;
        if (texts != null) texts.playEffect(pos, text);
    }

    /// <summary>Hit texts made so far, by part label and attack kind: each is built once.</summary>
    private static readonly Dictionary<(string Part, string Skill), string> hitTexts = new();

    /// <summary>The hit text "PART SKILL" (for example "HEAD KICK").</summary>
    public static string HitText(string nameHit, string useSkill)
    {
        if (hitTexts.TryGetValue((nameHit, useSkill), out var text)) return text;
        text = nameHit + " " + useSkill;
        hitTexts[(nameHit, useSkill)] = text;
        return text;
    }

    // ---------------------------------------------------------------- forces

    /// <summary>Knock-back of this part with a 0.1 s cool-down; a linked part gets its extra force.</summary>
    public void add_force(Vector2 direction, float ratio)
    {
        // Returning here holds back the linked part as well, so both get at most one push per
        // cool-down from this method.
        if (delayAddForce) return;
        var n = FighterMath.Normalized(direction);
        if (rg2d != null) rg2d.AddForce(n * BadLogic.ranger * power * ratio);
        // A leg passes its force on with the sign reversed, which drives the partner the opposite
        // way; isHand keeps the sign. The normalised direction is passed because the receiver
        // doesn't normalise it.
        if (isLeg && LegLess != null) LegLess.add_forceFix_Leg(n, isHand ? ratio : -ratio);
        delayAddForce = true;
        StartRoutine(PushCoolDown());
    }

    private IEnumerator PushCoolDown()
    {
        yield return CoroutineUtil.WaitForRealSeconds(0.1f);
        delayAddForce = false;
    }

    /// <summary>The force on a linked part, applied at its "PointForce" marker.</summary>
    public void add_forceFix_Leg(Vector2 direction, float ratio)
    {
        if (rg2d == null || trans_pointAT is null) return;
        // Here power is the linked part's own. A leg's knock-back with ratio 7 arrives as -7 × 0.3
        // = -2.1 times that power and BadLogic.ranger.
        rg2d.AddForceAtPosition(direction * BadLogic.ranger * ratio * power * 0.3f, trans_pointAT.Position);
    }

    /// <summary>The stabiliser's push: a knock-back without cool-down or linked part.</summary>
    public void add_froce_fixStay(Vector2 direction, float ratio)
    {
        var n = FighterMath.Normalized(direction);
        if (rg2d != null) rg2d.AddForce(n * BadLogic.ranger * power * ratio);
    }

    /// <summary>Drops a held weapon and throws the part away from the fighter's centre.</summary>
    public void add_froceOnDeath()
    {
        death = true;
        // The weapon and the trigger area are dealt with before the early return below, so this
        // happens even for a part with no parent or body.
        if (pickUp != null && pickUp.picked) pickUp._freeWeapon();
        if (goTrigger != null) goTrigger.SetActive(false);
        try
        {
            var parent = Transform.Parent;
            if (parent is null || rg2d == null) return;
            var d = Transform.Position - parent.Position;
            if (isBody)
            {
                // The body is thrown with X mirrored: an offset pointing along (0.6, 0.8) becomes
                // (-0.6, 0.8).
                var n = FighterMath.Normalized(d);
                d = new Vector2(-n.X, n.Y);
            }
            if (isLeg) d = Vector2.Zero;
            rg2d.AddForce(FighterMath.Normalized(d) * power * 2f);
        }
        catch (Exception)
        {
            // a part already gone takes no scatter
        }
    }

    /// <summary>The automatic-attack chance test.</summary>
    public bool attacking() => ratioAttack == 100f || Rng.Range(1f, 100f) < ratioAttack;

    /// <summary>An automatic lunge towards <paramref name="direction"/>, applied at the "PointForce" marker.</summary>
    public void addForce_Attack(Vector2 direction)
    {
        // A part knocked back within the cool-down doesn't lunge, so the lunge can't cancel the
        // push it has just received.
        if (delayAddForce) return;
        // The same test as attacking(): at exactly 100 no number is drawn, otherwise the draw must
        // come out below ratioAttack.
        if (ratioAttack != 100f && !(Rng.Range(1f, 100f) < ratioAttack)) return;
        if (rg2d == null || trans_pointAT is null) return;
        // The direction isn't normalised, so a farther target gets a stronger lunge: at distance
        // 2, power 10 and ratio 0.26 the force is 5.2. Applying it at the marker rather than the
        // centre can also turn the part.
        rg2d.AddForceAtPosition(direction * power * ratioPowerAttack, trans_pointAT.Position);
        StartRoutine(Rearm());
    }

    private IEnumerator Rearm()
    {
        yield return CoroutineUtil.WaitForRealSeconds(1f);
        attacked = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckAutoAttack(other);

    protected override void OnTriggerStay2D(Collider2D other)
    {
        CheckAutoAttack(other);
        // Boxer mode has no holder push. Otherwise a part holding a picked-up weapon pushes its
        // own fighter away from a trigger tagged tagHit, then waits 0.5 s, as this callback can
        // repeat while the overlap lasts.
        if (bolbox) return;
        if (fixWeapon && pickUp != null && pickUp.picked && other.GameObject.Tag == tagHit && !blockAddforceFixLeg)
        {
            PushFighter(Transform.Position - other.Transform.Position);
            blockAddforceFixLeg = true;
            StartRoutine(ReleaseHolderPush());
        }
    }

    private IEnumerator ReleaseHolderPush()
    {
        yield return CoroutineUtil.WaitForRealSeconds(0.5f);
        blockAddforceFixLeg = false;
    }

    internal void CheckAutoAttack(Collider2D other)
    {
        // Hit parts don't attack by themselves. Both the enter and the stay callback come here, so
        // attacked keeps a target that remains in the area from starting a lunge on each call.
        if (!autoAttack || isHit || blockdame || attacked) return;
        var trigger = other.GameObject;
        if (trigger.Tag != tagTriggerCheckAttack) return;
        // The trigger area may be a child object, so the part it belongs to is searched for among
        // its ancestors too.
        var s = trigger.GetComponentInParent<SwapColorOnHit>();
        if (s == null) return;
        var dir = other.Transform.Position - Transform.Position;
        var gui = GUIManager.Instance;
        if (gui != null && gui.modeBoxer)
        {
            // In boxer mode the target must be a hit part as well as unlocked; the other branch
            // accepts any unlocked part.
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
        // Both flags are needed: blockdame makes the lock and blockdame_death keeps it from timing
        // out.
        blockdame_death = true;
        blockdame = true;
    }

    public void Destroythisgo(float time) => EngineObject.Destroy(GameObject, time);

    public void revivePlayer()
    {
        // Opens the lock at once, and clearing blockdame_death lets later timed locks run out
        // again. Clearing death brings the bump rule back; a weapon dropped at death isn't picked
        // up again here.
        blockdame = false;
        death = false;
        blockdame_death = false;
        shield = false;
        // The break-up switched the attack area off; a fighter brought back fights again,
        // so the other side's automatic lunges must find it.
        if (goTrigger != null) goTrigger.SetActive(true);
    }
}
