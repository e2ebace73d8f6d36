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
        BadLogic.speedVelocity = 1f;
        var list = new List<SceneEntry>(GameScenes.All());
        list.RemoveAll(e => e.Name == SceneName);
        list.Add(new SceneEntry(SceneName, _ => Build(fighters, endless)));
        SceneManager.SetSceneList(list);
        return EngineLoop.Boot(SceneName, new PhysicsWorld());
    }

    private static void Build(int fighters, bool endless)
    {
        var options = new FightArenaOptions { Dummy = DummyMode.Fight, SlowMotion = false, HalfWidth = 26f, HalfHeight = 13f };
        FightSandboxScene.Build(options);
        var player = GameObject.FindWithTag("Player")!;
        var first = GameObject.FindWithTag("Enemy")!;
        var all = new List<GameObject> { player, first };
        for (int i = 2; i < fighters; i++)
        {
            float x = -22f + 44f * (i % 10) / 9f;
            float y = i < 10 ? -6f : 5f;
            all.Add(Templates.Instantiate(FighterTemplates.EnemyRed, new Vector2(x, y))!);
        }
        if (fighters < 2) EngineObject.Destroy(first);
        player.AddComponent(new FightDemoPilot { me = player.Transform, target = first.Transform });
        if (!endless) return;
        foreach (var f in all)
        {
            var hp = f.GetComponent<HealthScript>();
            if (hp != null) hp.health = 1_000_000;
        }
    }
}
