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

    private static LevelSceneBuilder.Built Build(bool boxer)
    {
        var built = LevelSceneBuilder.Build(Level(boxer));
        if (VersusSet.VsBot) foreach (var p2 in built.EnemyObjects) GiveToBot(p2);
        return built;
    }

    /// <summary>
    /// "1 player vs bot": player 2's fighter loses its keys and is steered by the enemy
    /// controller, at the saved difficulty and with an enemy's reach, as a level's enemy is.
    /// </summary>
    public static void GiveToBot(GameObject fighter)
    {
        var keys = fighter.GetComponent<PlayerNumberTwoMovement>();
        if (keys != null)
        {
            keys.Enabled = false;
            EngineObject.Destroy(keys);
        }
        if (fighter.GetComponent<EnemyMovement>() == null)
            fighter.AddComponent(new EnemyMovement { movement = fighter.GetComponent<MovementScript>(), rangeAttack = FighterTemplates.EnemyRangeAttack });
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
            MissionCKind = MISSION.HEALTH_LEFT,
            MissionCValue = 30f,
        };
        level.Enemies.Add(new LevelEnemy { Template = boxer ? FighterTemplates.Player2Boxer : FighterTemplates.Player2, Position = new Vector2(9f, -4f) });
        return level;
    }
}
