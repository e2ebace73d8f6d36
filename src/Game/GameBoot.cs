using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Start-up of the game, the same for the window, <c>simulate</c> and tests.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts a new game: a fresh <see cref="GameSession"/> (every flag, count, listener and
    /// manager at its start value), the saved store opened (the user's data folder, or
    /// <paramref name="dataDir"/>), the random numbers seeded (a fixed seed makes a headless run
    /// repeatable), the layers named and the scene list installed. The session is the engine
    /// loop's at once, so what is set up before the engine starts (a test's registry, a mode)
    /// is set on it; <see cref="StartEngine"/> carries it over to the new engine run.
    /// </summary>
    public static GameSession Initialize(string? dataDir, int? seed)
    {
        var session = NewSession();
        GameStore.Open(dataDir);
        Prepare(seed ?? Environment.TickCount);
        return session;
    }

    /// <summary>
    /// The same start-up on a store already made (tests and the bench use one in memory): a new
    /// session, the random numbers seeded, layers, templates and the scene list.
    /// </summary>
    public static GameSession InitializeWith(SavedStore store, int seed)
    {
        var session = NewSession();
        Store.Current = store;
        Prepare(seed);
        return session;
    }

    private static GameSession NewSession()
    {
        var session = new GameSession();
        EngineLoop.Current.Host = session;
        // The layer matrix is changed during play (a revive ignores the player's own layer) and
        // outlasts an engine run: a new game starts from the project's settings.
        Physics2D.ResetSettings();
        return session;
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

    /// <summary>
    /// Boots a fresh engine run, with its physics world (or <paramref name="physics"/>), for the
    /// game set up last by <see cref="Initialize"/>, and loads <paramref name="firstScene"/> when given.
    /// Rigs that drive a scene alone (a fight, a fixture) may leave the save banner's watch out.
    /// </summary>
    public static EngineLoop StartEngine(string? firstScene, IPhysicsRunner? physics = null, bool saveBanner = true)
    {
        var session = GameSession.Current;
        var loop = EngineLoop.Boot(null, physics);
        loop.Host = session;
        if (firstScene is not null) loop.LoadNow(firstScene);
        if (saveBanner) SaveBanner.Install(loop);
        return loop;
    }
}
