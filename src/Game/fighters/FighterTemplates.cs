using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fighter templates, built in code: a jointed stick figure whose root is the head's body.
/// Also the extra-collider templates the body parts clone, the "PosFixLeg" marker and the layers.
/// </summary>
public static class FighterTemplates
{
    // ---- tuning (see the fighters' issue note for why) ----
    /// <summary>Strength of the world's gravity (see <see cref="FightGravity"/> for its direction in a fight).</summary>
    public const float WorldGravity = 12f;
    /// <summary>
    /// The world's gravity in the fight scenes: it points up. Each fighter's gravity scale turns
    /// round at the middle line (positive below it, negative above), so the middle line pulls every
    /// fighter towards it: fighters float and tumble about the middle of the arena under the
    /// joystick, strike each other in the air and, when thrown back, swing back into the fight
    /// instead of sinking into a heap on the floor (or the ceiling) where only bodies bump.
    /// </summary>
    public static Vector2 FightGravity => new(0f, WorldGravity);
    public const float PlayerMoveSpeed = 12f;
    public const float EnemyMoveSpeed = 8f;
    /// <summary>
    /// How near an enemy comes before it turns away again, from its centre point (at its head) to
    /// the player's follow point (at the hips). Measured from the hips, the head that led the way in
    /// was already in the player's fists when the enemy turned.
    /// </summary>
    public const float EnemyRangeAttack = 3f;
    /// <summary>
    /// Who leads with what. A fighter goes where its driven part is pulled, and the rest of it
    /// trails. Pulled by the head, an enemy flew head first into a player's hanging fists and feet.
    /// A player who only pressed START won 30 of 40 fights (Classic_1 to 10, START at 0.5, 1.0, 1.5
    /// and 2.5 s), and winning did not depend on playing: hits dealt per hit taken were about the
    /// same for the idle player and the autopilot.
    /// Now the player steers by the right shin, so a player who steers kicks. Enemies come knee
    /// first, pulled by the right thigh, so they strike with their legs, and they turn away
    /// measured from the head. Hits dealt per hit taken: 0.35 standing still against 0.94 for the
    /// autopilot pressing in. The idle player won 8 of the 40 fights, all on the first, one-enemy
    /// levels (their health is set against that), and the autopilot won 10, 9, 8, 7, 8, 4, 5, 4, 2
    /// and 0 of 10 seeds on Classic_1 to 10 before the levels were retuned.
    /// </summary>
    public const string PlayerDrivenPart = "3Quad_Leg_Right (1)";
    public const string EnemyDrivenPart = "3Quad_Leg_Right";
    public const float Power = 100f;
    public const float TimeLockControl = 0.25f;
    public const int PlayerHealth = 40;
    /// <summary>
    /// The player's attack areas are twice an enemy's: enemy fists and feet lunge at the player
    /// from farther away, so an enemy that comes in strikes with its limbs instead of running its
    /// head into the player's fists.
    /// </summary>
    public const float PlayerAttackArea = 2.0f;
    public const int EnemyHealth = 15;
    public const float RootMass = 1.0f;
    public const float LimbMass = 0.5f;
    public const float TorsoMass = 0.8f;

    public const string PlayerLayer = GameLayers.Player1;
    public const string EnemyLayer = GameLayers.Enemy;

    // ---- resource names ----
    public const string Player = "Player";
    public const string PlayerBoxer = "PlayerBoxer";
    public const string Player2 = "Player2";
    public const string Player2Boxer = "Player2Boxer";
    public const string EnemyRed = "Enemy";
    public const string EnemyOrange = "Enemy_Orange";
    public const string EnemyGreen = "Enemy_Green";
    public const string EnemyPurple = "Enemy_Purple";
    public const string EnemySmall = "Enemy_Small";
    public const string EnemyHeavy = "Enemy_Heavy";
    public const string EnemyBoxer = "EnemyBoxer";
    public const string EnemyEndless = "EnemyEndless";
    public const string EnemyDummy = "EnemyDummy";

    public static readonly Color Outline = new(0.08f, 0.08f, 0.1f);

    /// <summary>
    /// The player's fighter. Its flash and damage tint stay in the blue family, a bright cyan then
    /// a deep navy, so a hit or hurt player never takes an enemy's colour: with the old red flash
    /// (the red enemies' own body colour) a damaged blue player showed a red or purple head among
    /// red enemies. No enemy flashes or is tinted in the player's colours either.
    /// </summary>
    public static FighterLook PlayerLook => new()
    {
        Name = "Player", Driver = FighterDriver.Player, Body = new(0.22f, 0.55f, 0.95f),
        Hit = new(0.15f, 0.95f, 1f), HitA = new(0.05f, 0.1f, 0.4f), Health = PlayerHealth, MoveSpeed = PlayerMoveSpeed,
        AttackArea = PlayerAttackArea, DrivenPart = PlayerDrivenPart,
    };

    /// <summary>Player 2 of the versus scenes: the player's fighter in red, flashing dark red then white as the enemies do.</summary>
    public static FighterLook PlayerTwoLook => PlayerLook with
    {
        Name = "Player2", Driver = FighterDriver.PlayerTwo, Body = new(0.9f, 0.3f, 0.25f), Hit = new(0.28f, 0.02f, 0.06f), HitA = new(1f, 1f, 1f),
    };

    /// <summary>Every enemy look by resource name.</summary>
    public static ImmutableArray<(string Resource, FighterLook Look)> EnemyLooks { get; } =
    [
        (EnemyRed, new FighterLook { Name = "Enemy", Body = new(0.88f, 0.22f, 0.2f) }),
        (EnemyOrange, new FighterLook { Name = "Enemy_Orange", Body = new(0.98f, 0.55f, 0.12f), Health = 16 }),
        (EnemyGreen, new FighterLook { Name = "Enemy_Green", Body = new(0.25f, 0.7f, 0.3f), Health = 16, MoveSpeed = 9f }),
        (EnemyPurple, new FighterLook { Name = "Enemy_Purple", Body = new(0.6f, 0.3f, 0.8f), Health = 20, Hit = new(1f, 0.9f, 0.2f) }),
        (EnemySmall, new FighterLook { Name = "Enemy_Small", Body = new(0.95f, 0.8f, 0.2f), Scale = 0.8f, Health = 10, MoveSpeed = 9.5f }),
        (EnemyHeavy, new FighterLook { Name = "Enemy_Heavy", Body = new(0.25f, 0.25f, 0.3f), Hit = new(1f, 0.15f, 0.1f), Scale = 1.25f, Health = 25, MoveSpeed = 7f, Power = 130f }),
        (EnemyBoxer, new FighterLook { Name = "EnemyBoxer", Body = new(0.88f, 0.22f, 0.2f), Boxer = true, Health = 20 }),
        // The endless run's enemy: quick to beat (6) and back off from 4, so one that circles the
        // player is still in reach; its run's pace comes from the spawner (EndlessScene).
        (EnemyEndless, new FighterLook { Name = "EnemyEndless", Body = new(0.88f, 0.22f, 0.2f), EndlessMode = true, Health = 6, RangeAttack = 4f }),
        (EnemyDummy, new FighterLook { Name = "EnemyDummy", Driver = FighterDriver.None, Body = new(0.88f, 0.22f, 0.2f) }),
    ];

    /// <summary>
    /// From the root (the head's centre) down to the soles of a standing fighter of scale 1,
    /// world units (measured on the built figure: 5.0 for the player, 4.0 for the 0.8-scale enemy).
    /// </summary>
    public const float StandingFootDepth = 5.0f;

    /// <summary>The size factor of the fighter template <paramref name="resource"/> (1 for the players and unknown names).</summary>
    public static float ScaleOf(string resource)
    {
        foreach (var (res, look) in EnemyLooks)
            if (res == resource) return look.Scale;
        return 1f;
    }

    /// <summary>Defines the layers and registers every fighter template (once per run).</summary>
    public static void Register()
    {
        EnsureLayer(PlayerLayer);
        EnsureLayer(EnemyLayer);
        if (Templates.Exists(Player)) return; // registered by an earlier game of this program

        Templates.Register(Player, p => Build(PlayerLook, p));
        Templates.Register(PlayerBoxer, p => Build(PlayerLook with { Name = "PlayerBoxer", Boxer = true }, p));
        var two = PlayerTwoLook;
        Templates.Register(Player2, p => Build(two, p));
        Templates.Register(Player2Boxer, p => Build(two with { Name = "Player2Boxer", Boxer = true }, p));
        foreach (var (res, look) in EnemyLooks) Templates.Register(res, p => Build(look, p));

        Templates.Register("Fixleg/BoxCollider", p => ExtraBox("BoxCollider", p, new Vector2(0f, -0.5f), new Vector2(0.3f, 0.3f)));
        Templates.Register("Fixleg/BoxCollider_Body", p => ExtraBox("BoxCollider_Body", p, new Vector2(0f, -0.42f), new Vector2(0.42f, 0.3f)));
        Templates.Register("Fixleg/BoxCollider_HandLeft", p => ExtraBox("BoxCollider_HandLeft", p, new Vector2(0f, -0.42f), new Vector2(0.24f, 0.24f)));
        Templates.Register("Fixleg/BoxCollider_HandRight", p => ExtraBox("BoxCollider_HandRight", p, new Vector2(0f, -0.42f), new Vector2(0.24f, 0.24f)));
        Templates.Register("PosFixLeg", p => new GameObject("PosFixLeg", p));
        Templates.Register("SLOWTRIGGER", p => TriggerArea("SLOWTRIGGER", p, 0.9f, GameLayers.EnemyAttackArea));
        Templates.Register("SLOW_PLAYER", p => TriggerArea("SLOW_PLAYER", p, 0.9f, GameLayers.PlayerAttackArea));
        Templates.Register("FollowPoint", p => Marker("FollowPoint", p, true));
        Templates.Register("CenterPoint", p => Marker("CenterPoint", p, true));
        Templates.Register("HeadPlayer", p => new GameObject("HeadPlayer", p));
        Templates.Register("PointForce", p => new GameObject("PointForce", p));
    }

    /// <summary>The number of a game layer (the game's layer list is named first when it is not yet).</summary>
    public static int EnsureLayer(string name)
    {
        int l = Layers.NameToLayer(name);
        if (l >= 0) return l;
        GameLayers.Define();
        return Layers.Require(name);
    }

    private static GameObject ExtraBox(string name, Transform? parent, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new BoxCollider2D { Offset = offset, Size = size, Friction = 0.3f });
        return go;
    }

    private static GameObject TriggerArea(string tag, Transform? parent, float radius, string layer)
    {
        var go = new GameObject(tag, parent) { Tag = tag, Layer = EnsureLayer(layer) };
        go.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        return go;
    }

    private static GameObject Marker(string name, Transform? parent, bool autoCheckOut)
    {
        var go = new GameObject(name, new Vector2(0f, -2.71f), parent);
        if (autoCheckOut) go.AddComponent<CameraFollowPoint>();
        return go;
    }

    // ---------------------------------------------------------------- the stick figure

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
        for (int side = -1; side <= 1; side += 2)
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

        // legs: hips at (+-0.18, -2.6), thigh 1.0 at 22 degrees out, shin 1.15 at 8 degrees out
        for (int side = -1; side <= 1; side += 2)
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
        return root;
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
