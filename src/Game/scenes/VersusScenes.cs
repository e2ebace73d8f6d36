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
    public static SceneEntry Classic => new(LevelNames.TwoPlayer, _ => LevelSceneBuilder.Build(Level(boxer: false)));
    public static SceneEntry Boxer => new(LevelNames.TwoPlayerBoxer, _ => LevelSceneBuilder.Build(Level(boxer: true)));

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
