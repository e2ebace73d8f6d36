using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Start-up of the game, the same for the window, <c>simulate</c> and tests.</summary>
public static class GameBoot
{
    /// <summary>
    /// Puts the game's class-wide state at its start values, opens the saved store (the user's
    /// data folder, or <paramref name="dataDir"/>), seeds the random numbers (a fixed seed makes a
    /// headless run repeatable), names the layers and installs the scene list.
    /// </summary>
    public static void Initialize(string? dataDir, int? seed)
    {
        GameState.ResetToStartValues();
        GameStore.Open(dataDir);
        Prepare(seed ?? Environment.TickCount);
    }

    /// <summary>
    /// The same start-up on a store already made (tests and the bench use one in memory): state
    /// at its start values, the random numbers seeded, layers, templates and the scene list.
    /// </summary>
    public static void InitializeWith(SavedStore store, int seed)
    {
        GameState.ResetToStartValues();
        Store.Current = store;
        Prepare(seed);
    }

    private static void Prepare(int seed)
    {
        Rng.Seed(seed);
        GameLayers.Define();
        FighterTemplates.Register();
        WeaponTemplates.Register();
        LevelScenes.Register();
        GameScenes.Install();
    }

    /// <summary>Boots a fresh engine run, with its physics world, on <paramref name="firstScene"/> (after <see cref="Initialize"/>).</summary>
    public static EngineLoop StartEngine(string firstScene)
    {
        var loop = EngineLoop.Boot(firstScene);
        SaveBanner.Install(loop);
        return loop;
    }
}
