using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The endless run ("EndlessMode"): one endless enemy at a time against the player in an open night
/// arena, each death replaced a real second later from a pool of 50 built when the scene starts
/// (made ready again as its enemies are beaten, so the run goes on past the 50th), at the farthest
/// of six spawn points; each newcomer a little faster than the last. The play display counts the
/// kills; the run ends when the player falls.
/// Measured with the autopilot (median best kill of 10 seeds over 300 s, bench/endless.sh): 1 with
/// the old layout, where the player started with its legs through a platform and stood fixed there
/// while two enemies beat it, and where a fighter above the other platform and one below it could
/// hold each other there for minutes; 10 to 11.5 over four sets of 10 seeds with this one.
/// </summary>
public static class EndlessScene
{
    public const string Name = LevelNames.EndlessMode;
    /// <summary>Pool size: the most enemies one run can spawn.</summary>
    public const int PoolSize = LevelLoader.MaxPool;

    /// <summary>
    /// The pace (the spawner's editor values): each newcomer comes in 0.15 faster than the one before (the template's 8 at the
    /// first kill), up to 12, the player's own top speed, at the 27th kill.
    /// </summary>
    public const float SpeedPerKill = 0.15f, SpeedMost = 12f;

    public static SceneEntry Entry => new(Name, _ => Build());

    private static void Build()
    {
        var built = LevelSceneBuilder.Build(Level());
        if (built.Endless is { } spawner)
        {
            spawner.speedPerKill = SpeedPerKill;
            spawner.speedMost = SpeedMost;
        }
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
                Width = 40f,
                Height = 30f,
            },
            Player = new LevelFighter { Template = FighterTemplates.Player, Position = new Vector2(-6f, -5f) },
            MissionCKind = MissionKind.HEALTH_LEFT,
            MissionCValue = 30f,
            MaxEnemy = PoolSize,
        };
        level.Enemies.Add(new LevelEnemy { Template = FighterTemplates.EnemyEndless, Position = new Vector2(10f, -5f) });
        // Two corners on each side and one over the middle of each half: wherever the player is,
        // the farthest point is a good stretch away, so a new enemy never drops on top of them.
        level.SpawnPoints.AddRange(new[]
        {
            new Vector2(-16f, 9f), new Vector2(16f, 9f), new Vector2(-16f, -9f), new Vector2(16f, -9f),
            new Vector2(-8f, 11f), new Vector2(8f, -11f),
        });
        level.SpawnTemplates.Add(FighterTemplates.EnemyEndless);
        return level;
    }
}
