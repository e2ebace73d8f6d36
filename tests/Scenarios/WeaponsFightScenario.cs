using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Scenarios;

/// <summary>
/// A weapons fight in the sandbox arena: the player with a sword against five chasing enemies
/// with a pistol, a MAC10, an axe, a nunchaku and a baton, a saw blade in the middle, nobody able
/// to die, the guns firing from the scene's bullet pool the whole time.
/// </summary>
public static class WeaponsFightScenario
{
    public const string SceneName = "WeaponsFight";
    private static readonly string[] EnemyWeapons = { WeaponTemplates.Pistol, WeaponTemplates.MAC10, WeaponTemplates.Axe, WeaponTemplates.Nunchaku, WeaponTemplates.Baton };

    /// <summary>Boots a fresh engine on the weapons fight.</summary>
    public static EngineLoop Boot(int seed = 1)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), seed);
        GameSession.Current.MatchFlags.speedVelocity = 1f;
        var list = new List<SceneEntry>(GameScenes.All());
        list.RemoveAll(e => e.Name == SceneName);
        list.Add(new SceneEntry(SceneName, _ => Build()));
        SceneManager.SetSceneList(list);
        return GameBoot.StartEngine(SceneName, new PhysicsWorld(), saveBanner: false);
    }

    private static void Build()
    {
        FightSandboxScene.Build(new FightArenaOptions { Dummy = DummyMode.Fight, SlowMotion = false, HalfWidth = 26f, HalfHeight = 13f });
        WeaponTemplates.CreateSceneParts();
        var player = GameObject.FindWithTag("Player")!;
        var first = GameObject.FindWithTag("Enemy")!;
        var all = new List<GameObject> { player, first };
        for (int i = 2; i < 6; i++)
            all.Add(Templates.Instantiate(FighterTemplates.EnemyRed, new Vector2(-22f + 44f * i / 6f, i % 2 == 0 ? -6f : 5f))!);
        StartsHolding.Give(player, WeaponTemplates.Sword);
        for (int i = 1; i < all.Count; i++) StartsHolding.Give(all[i], EnemyWeapons[i - 1]);
        WeaponTemplates.Place(WeaponTemplates.SawBlade, new Vector2(0f, 8f));
        player.AddComponent(new FightDemoPilot { me = player.Transform, target = first.Transform });
        foreach (var f in all)
        {
            var hp = f.GetComponent<FighterHealth>();
            if (hp != null) hp.health = 1_000_000;
        }
    }

    /// <summary>Damage taken by all fighters so far: a frame that adds none is a frame between hits.</summary>
    public static long Damage(List<FighterHealth> healths)
    {
        long sum = 0;
        for (int i = 0; i < healths.Count; i++) if (healths[i] != null) sum += healths[i].dame;
        return sum;
    }
}
