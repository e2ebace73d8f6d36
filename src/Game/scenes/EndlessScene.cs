using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The endless run ("EndlessMode"): two endless enemies against the player in a wide night arena,
/// each death replaced a real second later from a pool of 50 built when the scene starts, at the
/// farthest of six spawn points. The play display counts the kills; the run ends when the player falls.
/// </summary>
public static class EndlessScene
{
    public const string Name = LevelNames.EndlessMode;
    /// <summary>Pool size: the most enemies one run can spawn.</summary>
    public const int PoolSize = LevelLoader.MaxPool;

    public static SceneEntry Entry => new(Name, _ => Build());

    private static void Build()
    {
        var built = LevelSceneBuilder.Build(Level());
        // The run counts kills, not coins: the display hides the balance, and its box goes with it.
        built.Ui.Display.Transform.FindDeep("CoinBox")?.GameObject.SetActive(false);
    }

    /// <summary>The endless run as a level the scene builder understands (it belongs to no mode).</summary>
    public static LevelFile Level()
    {
        var level = new LevelFile
        {
            Source = Name,
            Mode = Name,
            Level = 0,
            Endless = true,
            Arena = new LevelArena
            {
                Theme = "night",
                Width = 52f,
                Height = 30f,
                Platforms = { new LevelPlatform { Position = new Vector2(-13f, -9f), Width = 7f }, new LevelPlatform { Position = new Vector2(13f, 9f), Width = 7f } },
            },
            Player = new LevelFighter { Template = FighterTemplates.Player, Position = new Vector2(-14f, -5f) },
            MissionCKind = MISSION.HEALTH_LEFT,
            MissionCValue = 30f,
            MaxEnemy = PoolSize,
        };
        level.Enemies.Add(new LevelEnemy { Template = FighterTemplates.EnemyEndless, Position = new Vector2(10f, -5f) });
        level.Enemies.Add(new LevelEnemy { Template = FighterTemplates.EnemyEndless, Position = new Vector2(16f, 6f) });
        // Two corners on each side and one over the middle of each half: wherever the player is,
        // the farthest point is a good stretch away, so a new enemy never drops on top of them.
        level.SpawnPoints.AddRange(new[]
        {
            new Vector2(-22f, 9f), new Vector2(22f, 9f), new Vector2(-22f, -9f), new Vector2(22f, -9f),
            new Vector2(-8f, 11f), new Vector2(8f, -11f),
        });
        level.SpawnTemplates.Add(FighterTemplates.EnemyEndless);
        return level;
    }
}
