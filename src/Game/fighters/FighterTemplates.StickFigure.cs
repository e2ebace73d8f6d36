using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The stick figure: head, torso, arms and legs as jointed bodies, with their contact parts.
public static partial class FighterTemplates
{
    /// <summary>Builds one fighter under <paramref name="parent"/>, with its root (the head's body) at the local origin.</summary>
    public static GameObject Build(FighterLook look, Transform? parent)
    {
        float s = look.Scale;
        bool player = look.Side == "Player";
        string layerName = player ? PlayerLayer : EnemyLayer;
        int layer = EnsureLayer(layerName);
        string triggerTag = player ? "SLOW_PLAYER" : "SLOWTRIGGER";
        // The attack areas have a layer of their own that meets only the other side.
        int areaLayer = EnsureLayer(player ? GameLayers.PlayerAttackArea : GameLayers.EnemyAttackArea);
        GameLayers.ApplyCollisionMatrix();

        var root = new GameObject(look.Name, parent) { Tag = look.Driver == FighterDriver.Player ? "Player" : "Enemy", Layer = layer };
        var rootBody = root.AddComponent(new Rigidbody2D { Mass = RootMass * s * s, AngularDamping = 0.5f, LinearDamping = 0.2f });
        root.AddComponent(new FighterTuning
        {
            colorNormal = look.Body,
            colorHit = look.Hit,
            coloHitA = look.HitA,
            nameLayer_body = look.Side,
            timedelay = 0.12f,
            fix_nameOfLayer = layerName,
            autoAttack = look.AutoAttack,
            ratioAttack = look.RatioAttack,
        });
        var movement = root.AddComponent(new FighterMovement
        {
            rigi2d = rootBody,
            moveSpeed = look.MoveSpeed,
            power = look.Power,
            timeLockControl = look.TimeLockControl,
        });

        // head: the root's own body carries the head's shape
        var head = Part(root, "HeadPlayer", Vector2.Zero, 0f, layer);
        head.AddComponent(new CircleCollider2D { Radius = 0.55f * s, Friction = 0.3f });
        Sprite(head, ShapeKind.Circle, new Vector2(1.1f, 1.1f) * s, Vector2.Zero, 2);
        var headOverlay = Overlay(head, ShapeKind.Circle, new Vector2(1.1f, 1.1f) * s, Vector2.Zero);
        Swap(head, "HEAD", "", Trigger(head, triggerTag, 0.95f * s * look.AttackArea, areaLayer));

        var neck = Limb(root, "1Quad_Nect ", s, new Vector2(0f, -0.8f), 0f, 0.5f, 0.3f, rootBody, TorsoMass * 0.5f, layer);
        Swap(neck, "BODY", "", null);
        var chest = Limb(root, "2Quad_NECT (2)_1_top", s, new Vector2(0f, -1.45f), 0f, 0.85f, 0.52f, neck.GetComponent<Rigidbody2D>(), TorsoMass, layer);
        var chestOverlay = Overlay(chest, ShapeKind.Capsule, new Vector2(0.52f, 0.85f) * s, Vector2.Zero);
        Swap(chest, "BODY", "", Trigger(chest, triggerTag, 0.95f * s * look.AttackArea, areaLayer));
        var belly = Limb(root, "1Quad_Nect (1)_2_bot", s, new Vector2(0f, -2.25f), 0f, 0.8f, 0.48f, chest.GetComponent<Rigidbody2D>(), TorsoMass, layer);
        Swap(belly, "BODY", "", Trigger(belly, triggerTag, 0.9f * s * look.AttackArea, areaLayer));

        // arms: shoulder at (+-0.2, -1.15), upper arm 0.85 at 20 degrees out, forearm 0.8 at 35 degrees out, fist
        for (int side = -1; side <= 1; side += 2) BuildArm(root, look, s, side, chest, layer);

        // legs: hips at (+-0.18, -2.6), thigh 1.0 at 22 degrees out, shin 1.15 at 8 degrees out
        for (int side = -1; side <= 1; side += 2) BuildLeg(root, s, side, belly, layer);

        AddHealthAndDriver(root, look, s, movement, player, headOverlay, chestOverlay);
        return root;
    }

    /// <summary>One arm (<paramref name="side"/> -1 left, +1 right): upper arm, forearm and fist, hung from the chest.</summary>
    private static void BuildArm(GameObject root, FighterLook look, float s, int side, GameObject chest, int layer)
    {
        bool left = side < 0;
        var shoulder = new Vector2(0.2f * side, -1.15f);
        var upperDir = Down(20f * side);
        var upper = Limb(root, left ? "2Quad_Hand_Left" : "2Quad_Hand_Right", s, shoulder + upperDir * 0.425f, 20f * side, 0.85f, 0.26f,
            chest.GetComponent<Rigidbody2D>(), LimbMass, layer);
        Swap(upper, "ARM", "", null);
        var elbow = shoulder + upperDir * 0.85f;
        var foreDir = Down(35f * side);
        var fore = Limb(root, left ? "2Quad_Hand_Left (1)" : "2Quad_Hand_Right(1)", s, elbow + foreDir * 0.4f, 35f * side, 0.8f, 0.24f,
            upper.GetComponent<Rigidbody2D>(), LimbMass, layer);
        fore.AddComponent<PickUpWeapon>();
        var wrist = elbow + foreDir * 0.8f;
        var fistPos = wrist + foreDir * 0.16f;
        var fist = Part(root, left ? "Fist_Left" : "Fist_Right", fistPos * s, 0f, layer);
        var fistBody = fist.AddComponent(new Rigidbody2D { Mass = LimbMass * 0.8f * s * s, AngularDamping = 0.5f, LinearDamping = 0.2f });
        float fistR = (look.Boxer ? 0.34f : 0.22f) * s;
        fist.AddComponent(new CircleCollider2D { Radius = fistR, Friction = 0.3f });
        fist.AddComponent(new FixedJoint2D
        {
            ConnectedBody = fore.GetComponent<Rigidbody2D>(),
            Anchor = (wrist - fistPos) * s,
            Frequency = 9f,
            DampingRatio = 1f,
        });
        Sprite(fist, ShapeKind.Circle, new Vector2(fistR * 2f, fistR * 2f), Vector2.Zero, 2);
        new GameObject("PointForce", Vector2.Zero, fist.Transform);
        fist.AddComponent(new StrikeKindMark { typeAttack = look.Boxer ? StrikeKind.GLOVES : StrikeKind.PUNCH });
        var fistSwap = Swap(fist, "", "Attack", null);
        fistSwap.partLabel = "FIST";
        var foreSwap = Swap(fore, "ARM", "", null);
        foreSwap.isLeg = true;
        foreSwap.LegLess = fistSwap;
    }

    /// <summary>One leg (<paramref name="side"/> -1 left, +1 right): thigh, shin and foot, hung from the belly.</summary>
    private static void BuildLeg(GameObject root, float s, int side, GameObject belly, int layer)
    {
        bool left = side < 0;
        var hip = new Vector2(0.18f * side, -2.6f);
        var thighDir = Down(22f * side);
        var thigh = Limb(root, left ? "3Quad_Leg_Left" : "3Quad_Leg_Right", s, hip + thighDir * 0.5f, 22f * side, 1.0f, 0.3f,
            belly.GetComponent<Rigidbody2D>(), LimbMass, layer);
        new GameObject("PointForce", new Vector2(0f, -0.5f * s), thigh.Transform);
        var knee = hip + thighDir;
        var shinDir = Down(8f * side);
        const float kneeAnchor = BodyPartContact.KneeAnchorHeight;
        // The knee hinge sits 0.9678 above the shin's origin whatever the fighter's size, so
        // the origin is placed that far below the (scaled) knee and the shape hangs from it.
        var shinOrigin = knee * s + shinDir * kneeAnchor;
        float shinEnd = kneeAnchor - 1.15f * s; // local height of the shin's lower end
        var shin = Part(root, left ? "3Quad_Leg_Left (1)" : "3Quad_Leg_Right (1)", shinOrigin, 8f * side, layer);
        shin.AddComponent(new Rigidbody2D { Mass = LimbMass * s * s, AngularDamping = 0.5f, LinearDamping = 0.2f });
        var shinShape = new Vector2(0f, kneeAnchor - 0.575f * s);
        shin.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.3f, 1.15f) * s, Offset = shinShape, Friction = 0.4f });
        shin.AddComponent(new FixedJoint2D
        {
            ConnectedBody = thigh.GetComponent<Rigidbody2D>(),
            Anchor = new Vector2(0f, kneeAnchor),
            // stiffness: the part's set-up by name (BodyPartContact.JointFrequencyByName)
            DampingRatio = 1f,
        });
        Sprite(shin, ShapeKind.Capsule, new Vector2(0.3f, 1.15f) * s, shinShape, 1);
        // the foot: a short rounded stroke pointing outwards
        var foot = new GameObject("Foot", new Vector2(0.12f * side * s, shinEnd + 0.062f * s), shin.Transform) { Layer = layer };
        foot.Transform.LocalRotation = 90f;
        Sprite(foot, ShapeKind.Capsule, new Vector2(0.26f, 0.5f) * s, Vector2.Zero, 1);
        new GameObject("PointForce", new Vector2(0f, shinEnd + 0.132f * s), shin.Transform);
        shin.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.KICK });
        var shinSwap = Swap(shin, "", "Attack", null);
        shinSwap.partLabel = "SHIN";
        var thighSwap = Swap(thigh, "LEG", "", null);
        thighSwap.isLeg = true;
        thighSwap.LegLess = shinSwap;
    }

    /// <summary>The follow or centre point, the health, and the steering the fighter's driver asks for.</summary>
    private static void AddHealthAndDriver(GameObject root, FighterLook look, float s, FighterMovement movement, bool player, SpriteRenderer? headOverlay, SpriteRenderer? chestOverlay)
    {
        // The player's follow point sits at the hips; an enemy's centre point, from which it measures
        // its attack range, at its head (see EnemyRangeAttack). Versus player 2 is a player built for
        // the other side: its point carries the enemy side's name (the registry, the camera and the
        // death effects look for that) but sits at the hips, where player 1's does.
        bool atHips = look.Driver is FighterDriver.Player or FighterDriver.PlayerTwo;
        new GameObject(player ? "FollowPoint" : "CenterPoint", atHips ? new Vector2(0f, -2.71f * s) : Vector2.Zero, root.Transform).AddComponent<CameraFollowPoint>();

        root.AddComponent(new FighterHealth
        {
            health = look.Health,
            endlessMode = look.EndlessMode,
            SPR_S_C = new SpriteRenderer?[] { headOverlay, chestOverlay },
        });
        // The steering drives the part the template names (the head's body when it names none).
        if (look.DrivenPart.Length > 0 && root.Transform.Find(look.DrivenPart)?.GameObject.GetComponent<Rigidbody2D>() is { } driven)
            movement.rigi2d = driven;
        switch (look.Driver)
        {
            case FighterDriver.Player: root.AddComponent(new PlayerOneSteering { movement = movement }); break;
            case FighterDriver.PlayerTwo: root.AddComponent(new PlayerTwoSteering { movement = movement }); break;
            case FighterDriver.Enemy: root.AddComponent(new EnemyMovement { movement = movement, rangeAttack = look.RangeAttack }); break;
        }
    }

    /// <summary>The direction of a limb hanging from its joint, turned by <paramref name="degrees"/> (0 is straight down).</summary>
    private static Vector2 Down(float degrees) => Transform.Rotate(new Vector2(0f, -1f), degrees);

    private static GameObject Part(GameObject root, string name, Vector2 localPos, float rotation, int layer)
    {
        var go = new GameObject(name, localPos, root.Transform) { Layer = layer };
        go.Transform.LocalRotation = rotation;
        return go;
    }

    /// <summary>A capsule limb with its own body, welded at its top end to <paramref name="connected"/>.</summary>
    private static GameObject Limb(GameObject root, string name, float s, Vector2 centre, float rotation, float length, float width,
        Rigidbody2D? connected, float mass, int layer)
    {
        var go = Part(root, name, centre * s, rotation, layer);
        go.AddComponent(new Rigidbody2D { Mass = mass * s * s, AngularDamping = 0.5f, LinearDamping = 0.2f });
        go.AddComponent(new CapsuleCollider2D { Size = new Vector2(width, length) * s, Friction = 0.4f });
        go.AddComponent(new FixedJoint2D
        {
            ConnectedBody = connected,
            Anchor = new Vector2(0f, length * 0.5f * s),
            // stiffness: the part's set-up by name (BodyPartContact.JointFrequencyByName)
            DampingRatio = 1f,
        });
        Sprite(go, ShapeKind.Capsule, new Vector2(width, length) * s, Vector2.Zero, 1);
        return go;
    }

    private static SpriteRenderer Sprite(GameObject go, ShapeKind shape, Vector2 size, Vector2 offset, int order)
        => go.AddComponent(new SpriteRenderer
        {
            Shape = shape,
            Size = size,
            Offset = offset,
            Color = Color.White,
            OutlineColor = Outline,
            OutlineWidth = 0.07f,
            SortingOrder = order,
        });

    /// <summary>A damage overlay sprite: never flashed, tinted by the health as damage grows.</summary>
    private static SpriteRenderer Overlay(GameObject part, ShapeKind shape, Vector2 size, Vector2 offset)
    {
        var go = new GameObject("DameOverlay", part.Transform) { Tag = "BLOCKCOLOR", Layer = part.Layer };
        return go.AddComponent(new SpriteRenderer { Shape = shape, Size = size, Offset = offset, Color = Color.Clear, SortingOrder = 3 });
    }

    private static GameObject Trigger(GameObject part, string tag, float radius, int layer)
    {
        var go = new GameObject(tag, part.Transform) { Tag = tag, Layer = layer };
        go.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        return go;
    }

    private static BodyPartContact Swap(GameObject part, string nameTag, string nameTagAttack, GameObject? goTrigger)
        => part.AddComponent(new BodyPartContact { nameTag = nameTag, nameTagAttack = nameTagAttack, goTrigger = goTrigger });
}
