using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fighter templates, built in code: a jointed stick figure whose root is the head's body.
/// Also the extra-collider templates the body parts clone, the "PosFixLeg" marker and the layers.
/// </summary>
public static partial class FighterTemplates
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
}
