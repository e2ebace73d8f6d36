using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Scenarios;

/// <summary>A fight of N fighters in the sandbox arena: the player (steered by the demo pilot) against N - 1 chasing enemies.</summary>
public static class FightScenario
{
    public const string SceneName = "FightOfN";

    /// <summary>Boots a fresh engine on a fight of <paramref name="fighters"/> fighters; nobody can die when <paramref name="endless"/>.</summary>
    public static EngineLoop Boot(int fighters, bool endless = true, int seed = 1)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), seed);
        // As a level started from the level list: the fighters move at the normal game speed.
        GameSession.Current.MatchFlags.speedVelocity = 1f;
        var list = new List<SceneEntry>(GameScenes.All());
        list.RemoveAll(e => e.Name == SceneName);
        list.Add(new SceneEntry(SceneName, _ => Build(fighters, endless)));
        SceneManager.SetSceneList(list);
        return GameBoot.StartEngine(SceneName, new PhysicsWorld(), saveBanner: false);
    }

    /// <summary>Fighters stand in rows of at most this many.</summary>
    public const int PerRow = 10;
    /// <summary>Room per fighter: across (a fighter is about 2 units wide) and down (about 5.5 tall).</summary>
    public const float CellWidth = 5f, CellHeight = 7f;

    /// <summary>
    /// Where fighter <paramref name="index"/> of <paramref name="fighters"/> starts (its head): the
    /// fighters stand side by side in rows spread over the arena, nobody on top of anybody, so a
    /// crowd starts as a fight and not as an explosion of overlapping bodies.
    /// </summary>
    public static Vector2 Start(int index, int fighters)
    {
        int cols = Math.Clamp(fighters, 1, PerRow);
        int rows = (fighters + cols - 1) / cols;
        float across = MathF.Min(12f, 2f * (ArenaHalfWidth(fighters) - 2f) / cols);
        int c = index % cols, r = index / cols;
        float x = (c - (cols - 1) * 0.5f) * across;
        // the head sits near the top of its row's cell, the feet above the next row
        float top = rows * CellHeight * 0.5f - r * CellHeight;
        return new Vector2(x, top - 1f);
    }

    public static float ArenaHalfWidth(int fighters) => MathF.Max(26f, Math.Clamp(fighters, 1, PerRow) * CellWidth * 0.5f + 2f);

    public static float ArenaHalfHeight(int fighters)
    {
        int cols = Math.Clamp(fighters, 1, PerRow);
        int rows = (fighters + cols - 1) / cols;
        return MathF.Max(13f, rows * CellHeight * 0.5f + 1f);
    }

    private static void Build(int fighters, bool endless)
    {
        var options = new FightArenaOptions
        {
            Dummy = DummyMode.Fight, SlowMotion = false,
            HalfWidth = ArenaHalfWidth(fighters), HalfHeight = ArenaHalfHeight(fighters),
            PlayerSpawn = Start(0, Math.Max(fighters, 2)), DummySpawn = Start(1, Math.Max(fighters, 2)),
        };
        FightSandboxScene.Build(options);
        var player = GameObject.FindWithTag("Player")!;
        var first = GameObject.FindWithTag("Enemy")!;
        var all = new List<GameObject> { player, first };
        for (int i = 2; i < fighters; i++)
            all.Add(Templates.Instantiate(FighterTemplates.EnemyRed, Start(i, fighters))!);
        if (fighters < 2) EngineObject.Destroy(first);
        player.AddComponent(new FightDemoPilot { me = player.Transform, target = first.Transform });
        if (!endless) return;
        foreach (var f in all)
        {
            var hp = f.GetComponent<FighterHealth>();
            if (hp != null) hp.health = 1_000_000;
        }
    }
}
