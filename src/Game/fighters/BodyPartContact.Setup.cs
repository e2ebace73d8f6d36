using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// Set-up of a body part from its object name and the fighter's set-up record.
public sealed partial class BodyPartContact
{
    /// <summary>Tags the project defines; attack parts whose composed tag is not one of them are reported.</summary>
    private static readonly FrozenSet<string> definedTags = new[]
    {
        "Untagged", "Player", "Enemy", "HEAD", "BODY", "ARM", "LEG", "HAND", "PlayerAttack", "EnemyAttack",
        "SPIKES", "Weapon_Stick", "platform", "BLOCKCOLOR", "SLOWTRIGGER", "SLOW_PLAYER", "MUSIC",
    }.ToFrozenSet(StringComparer.Ordinal);

    protected override void Awake()
    {
        ratioAddForceHit = ClashPushRatio;
        ratioAddForceDame = HitPushRatio;

        FindParts();
        if (setup == null) return;
        TakeSideAndTags(setup);
        TakeAttackTuning(setup);
    }

    /// <summary>The fighter's parts this part works with, and a clean state.</summary>
    private void FindParts()
    {
        fighterHealth = GetComponentInParent<FighterHealth>();
        spr = GetComponentsInChildren<SpriteRenderer>(true);
        setup = GetComponentInParent<FighterTuning>();
        rg2d = GetComponentInParent<Rigidbody2D>();
        movement = GetComponentInParent<FighterMovement>();
        fixedJoint2D = GetComponent<FixedJoint2D>();
        blockdame = false;
        shield = false;
        isHead = false;
        isHit = false;
        if (movement != null) power = movement.power;
    }

    /// <summary>The part's layer, side and tags, from the fighter's tuning.</summary>
    private void TakeSideAndTags(FighterTuning setup)
    {
        int layer = Layers.NameToLayer(setup.fix_nameOfLayer);
        if (layer >= 0) GameObject.Layer = layer;
        tagName = setup.nameLayer_body;
        timedelay = setup.timedelay;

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
            if (definedTags.Contains(t)) GameObject.Tag = t;
            else Log.Debug(GameObject.Name);
        }

        isPlayer = setup.nameLayer_body == "Player";
        isHead = nameTag == "HEAD";
        blockdame_death = false;
        isBody = nameTag == "BODY";
        isHand = nameTag == "ARM";

        if (isLeg)
        {
            pickUp = GetComponent<PickUpWeapon>();
            nameTag = "LEG";
        }
    }

    /// <summary>The attack tuning, the boxer rule, the per-name adjustments and the joint's damping.</summary>
    private void TakeAttackTuning(FighterTuning setup)
    {
        death = false;
        tagTriggerCheckAttack = isPlayer ? "SLOWTRIGGER" : "SLOW_PLAYER";
        if (!isHit) trans_pointAT = Transform.Find("PointForce");

        autoAttack = setup.autoAttack;
        ratioAttack = setup.ratioAttack;
        var gui = FindObjectOfType<LevelController>();
        bolbox = gui != null && gui.modeBoxer;

        PerNameAdjustments();

        if (bolbox)
        {
            ratioPowerAttack = BoxerAttackPowerRatio;
            power *= BoxerPowerFactor;
            ratioAddForceDame = BoxerHitPushRatio;
        }
        else ratioPowerAttack = AttackPowerRatio;

        if (rg2d != null) rg2d.Inertia = PartInertia;

        string n = GameObject.Name;
        if (n == "3Quad_Leg_Left (1)" || n == "3Quad_Leg_Right (1)") LowerLeg(n == "3Quad_Leg_Left (1)");

        isVibration = GameSession.Current.MatchFlags.isVibration;
        fixWeapon = pickUp != null;
        if (fixedJoint2D != null) fixedJoint2D.DampingRatio = JointDampingRatio;
    }

    /// <summary>The joint stiffness, extra colliders and links that the part's object name decides.</summary>
    private void PerNameAdjustments()
    {
        // A named part keeps the joint its template gave it; "1Quad_Nect " is the one whose joint may be missing.
        if (fixedJoint2D != null && JointFrequencyByName.TryGetValue(GameObject.Name, out float hz)) fixedJoint2D.Frequency = hz;

        switch (GameObject.Name)
        {
            case "2Quad_Hand_Left (1)":
            case "2Quad_Hand_Right(1)":
                nameTag = "HAND";
                break;
            case "2Quad_Hand_Left":
                AddExtraCollider("Fixleg/BoxCollider_HandLeft", "2Quad_Hand_Left (1)");
                break;
            case "2Quad_Hand_Right":
                AddExtraCollider("Fixleg/BoxCollider_HandRight", "2Quad_Hand_Right(1)");
                break;
            case "3Quad_Leg_Right":
                AddExtraCollider("Fixleg/BoxCollider", "3Quad_Leg_Right (1)");
                IgnoreSiblings("1Quad_Nect (1)_2_bot", "3Quad_Leg_Right (1)");
                break;
            case "2Quad_NECT (2)_1_top":
                AddExtraCollider("Fixleg/BoxCollider_Body", "1Quad_Nect (1)_2_bot");
                break;
            case "3Quad_Leg_Left":
                AddExtraCollider("Fixleg/BoxCollider", "3Quad_Leg_Left (1)");
                IgnoreSiblings("1Quad_Nect (1)_2_bot", "3Quad_Leg_Left (1)");
                if (!bolbox) AddLegStabiliser();
                break;
        }
    }

    private void AddExtraCollider(string resource, string ignoredSibling)
    {
        nameboxBoxColl = ignoredSibling;
        var t = Templates.Load(resource);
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
        var theirs = sib.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < mine.Length; i++)
        {
            if (mine[i].IsTrigger) continue;
            for (int j = 0; j < theirs.Length; j++)
                if (!theirs[j].IsTrigger) Physics2D.IgnoreCollision(mine[i], theirs[j], true);
        }
    }

    private void IgnoreBoxWithSibling()
    {
        if (boxBoxCollider == null) return;
        var box = boxBoxCollider.GetComponentsInChildren<Collider2D>(true);
        var sib = Transform.Parent?.Find(nameboxBoxColl);
        if (sib is not null)
        {
            var theirs = sib.GameObject.GetComponents<Collider2D>();
            for (int i = 0; i < box.Length; i++)
                for (int j = 0; j < theirs.Length; j++)
                    if (!theirs[j].IsTrigger) Physics2D.IgnoreCollision(box[i], theirs[j], true);
        }
        IgnoreBoxWithOwnFighter(box);
    }

    /// <summary>
    /// The extra box stops meeting the other parts of its own fighter. It sits inside the end of
    /// its part, standing out at most 0.15 units past the rounded end, so wherever it touches one
    /// of its own fighter's parts the part's own shape touches it too and holds it off; and no
    /// contact rule acts between the parts of one fighter (the bump rules want another side or
    /// another fighter). What it is there for, the other fighters' limbs, weapons, spikes and the
    /// arena, it still meets. In a 20-fighter fight these pairs were a fifth of all contacts the
    /// physics worked out every step (near-misses of the boxes' margins, mostly).
    /// </summary>
    private void IgnoreBoxWithOwnFighter(Collider2D[] box)
    {
        var root = Transform.Parent;
        if (root is null) return;
        for (int c = 0; c < root.ChildCount; c++)
        {
            var part = root.GetChild(c);
            if (ReferenceEquals(part, Transform)) continue;
            var theirs = part.GameObject.GetComponentsInChildren<Collider2D>(true);
            for (int i = 0; i < box.Length; i++)
                for (int j = 0; j < theirs.Length; j++)
                    if (!theirs[j].IsTrigger) Physics2D.IgnoreCollision(box[i], theirs[j], true);
        }
        // the root's own shape is the head's
        var own = root.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < box.Length; i++)
            for (int j = 0; j < own.Length; j++)
                if (!own[j].IsTrigger) Physics2D.IgnoreCollision(box[i], own[j], true);
    }

    private void AddLegStabiliser()
    {
        var right = Transform.Parent?.Find("3Quad_Leg_Right");
        var dual = right?.GameObject.GetComponent<BodyPartContact>();
        var fix = new LegUncrosser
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

    /// <summary>A lower leg: lighter pushes and the knee hinge to its thigh (its joint stiffness is in the table above).</summary>
    private void LowerLeg(bool left)
    {
        ratioAddForceHit = LowerLegClashPushRatio;
        ratioAddForceDame = LowerLegHitPushRatio;
        if (GetComponent<HingeJoint2D>() != null) return;
        var thigh = Transform.Parent?.Find(left ? "3Quad_Leg_Left" : "3Quad_Leg_Right");
        var hinge = new HingeJoint2D
        {
            AutoConfigureConnectedAnchor = true,
            Anchor = new Vector2(0f, KneeAnchorHeight),
            LowerAngle = left ? KneeLowerAngleLeft : -KneeUpperAngleLeft,
            UpperAngle = left ? KneeUpperAngleLeft : -KneeLowerAngleLeft,
            UseLimits = true,
            EnableCollision = false,
            ConnectedBody = thigh?.GameObject.GetComponent<Rigidbody2D>(),
        };
        GameObject.AddComponent(hinge);
    }

    protected override void Start()
    {
        if (callStart) return;
        IgnoreBoxWithSibling();
        if (setup != null)
        {
            colorNormal = isColorLocal ? ColorLocal : setup.colorNormal;
            colorHit = setup.colorHit;
            colorHitA = setup.coloHitA;
        }
        Paint(colorNormal);
        var gui = GameSession.Current.LevelController;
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
            if (r == null || r.GameObject.Tag == "BLOCKCOLOR") continue;
            r.Color = c;
        }
    }
}
