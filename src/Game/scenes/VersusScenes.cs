using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The two-player versus scenes on one screen: "2 Player" (bare hands) and "2PlayerBoxer" (gloves).
/// Player 1 (blue) steers with WASD, the first gamepad or the joystick on their half of the window;
/// player 2 (red) is the other side, steered with IJKL or the arrows, the second gamepad or the
/// joystick on the other half. The match ends when either fighter falls.
/// </summary>
public static class VersusScenes
{
    public static SceneEntry Classic => new(LevelNames.TwoPlayer, _ => Build(boxer: false));
    public static SceneEntry Boxer => new(LevelNames.TwoPlayerBoxer, _ => Build(boxer: true));

    /// <summary>
    /// The boxer round's fighters, both alike: the damage each can take and their top speed.
    /// Gloves land mostly on the body for 1 point a hit. With the players' own 40 and 12, two
    /// fighters steered the same way circled each other out of reach for minutes: with the
    /// autopilot on both sides, half the first rounds of 20 seeds had no knock-out within 145 s.
    /// At 28 and 15 they close in: the median round lasts 26-29 s (bench/versus.sh, three sets of
    /// 20 seeds). Faster fighters end rounds sooner but tilt them: steering turns a fighter that
    /// goes left and not one that goes right, so the two start sides are not mirror images. At 16
    /// players steering alike and mirrored won 65 % of 80 rounds for player 1 when aiming at the
    /// head and 42 % when aiming at the hips; at 15, 55 % and 46 %.
    /// </summary>
    public const int BoxerHealth = 28;
    public const float BoxerMoveSpeed = 15f;

    private static LevelSceneBuilder.Built Build(bool boxer)
    {
        var built = LevelSceneBuilder.Build(Level(boxer));
        if (boxer)
        {
            foreach (var fighter in built.EnemyObjects.Append(built.Player))
            {
                if (fighter.GetComponent<FighterHealth>() is { } health) health.health = BoxerHealth;
                if (fighter.GetComponent<FighterMovement>() is { } move) move.moveSpeed = BoxerMoveSpeed;
            }
        }
        if (GameSession.Current.VersusSet.VsBot) foreach (var p2 in built.EnemyObjects) GiveToBot(p2);
        return built;
    }

    /// <summary>
    /// "1 player vs bot": player 2's fighter loses its keys and is steered by the enemy
    /// controller, at the saved difficulty and with an enemy's reach, as a level's enemy is.
    /// </summary>
    public static void GiveToBot(GameObject fighter)
    {
        var keys = fighter.GetComponent<PlayerTwoSteering>();
        if (keys != null)
        {
            keys.Enabled = false;
            EngineObject.Destroy(keys);
        }
        // The bot measures its reach from the head, as a level's enemy does.
        if (fighter.Transform.Find("CenterPoint") is { } centre) centre.LocalPosition = Vector2.Zero;
        if (fighter.GetComponent<EnemyMovement>() == null)
            fighter.AddComponent(new EnemyMovement { movement = fighter.GetComponent<FighterMovement>(), rangeAttack = FighterTemplates.EnemyRangeAttack });
    }

    /// <summary>A versus match as a level the scene builder understands (it belongs to no mode).</summary>
    public static LevelFile Level(bool boxer)
    {
        string name = boxer ? LevelNames.TwoPlayerBoxer : LevelNames.TwoPlayer;
        var level = new LevelFile
        {
            Source = name,
            Mode = name,
            Level = 0,
            TwoPlayer = true,
            Boxer = boxer,
            Arena = new LevelArena { Theme = boxer ? "rooftop" : "dojo", Width = 40f, Height = 26f },
            Player = new LevelFighter { Template = boxer ? FighterTemplates.PlayerBoxer : FighterTemplates.Player, Position = new Vector2(-9f, -4f) },
            MissionCKind = MissionKind.HEALTH_LEFT,
            MissionCValue = 30f,
        };
        level.Enemies.Add(new LevelEnemy { Template = boxer ? FighterTemplates.Player2Boxer : FighterTemplates.Player2, Position = new Vector2(9f, -4f) });
        return level;
    }
}
