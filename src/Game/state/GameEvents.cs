namespace JointBrawl.Game;

/// <summary>
/// What happened in play, told to whoever listens (the command line's run statistics, later
/// the leaderboards or achievements). Gameplay raises these at the moment it happens and
/// knows nothing of the listeners. Raising with nobody listening costs nothing and allocates
/// nothing.
/// </summary>
public static class GameEvents
{
    /// <summary>A level was won (its end panel is about to show).</summary>
    public static event Action? LevelWon;
    /// <summary>A level was lost (its end panel is about to show).</summary>
    public static event Action? LevelLost;
    /// <summary>An enemy of a level died (endless-mode deaths are not kills of a level).</summary>
    public static event Action? EnemyKilled;
    /// <summary>A floating hit text ("HEAD KICK") was shown.</summary>
    public static event Action<string>? HitTextShown;
    /// <summary>A level scene's controller started: a new attempt at that level (its scene name).</summary>
    public static event Action<string>? LevelStarted;
    /// <summary>The player leaves the level scene (next level, level list, menu, restart).</summary>
    public static event Action? LevelLeaving;
    /// <summary>A lost level goes on: the player took the continue and fights again.</summary>
    public static event Action? LevelContinued;
    /// <summary>A hit dealt damage: its text ("HEAD KICK") and whether the struck part is on the player's side.</summary>
    public static event Action<string, bool>? HitLanded;
    /// <summary>An advertisement went on screen (a full-screen interstitial or a reward video).</summary>
    public static event Action<HouseAdKind>? AdShown;

    public static void RaiseLevelWon() => LevelWon?.Invoke();
    public static void RaiseLevelLost() => LevelLost?.Invoke();
    public static void RaiseEnemyKilled() => EnemyKilled?.Invoke();
    public static void RaiseHitTextShown(string text) => HitTextShown?.Invoke(text);
    public static void RaiseLevelStarted(string scene) => LevelStarted?.Invoke(scene);
    public static void RaiseLevelContinued() => LevelContinued?.Invoke();
    public static void RaiseLevelLeaving() => LevelLeaving?.Invoke();
    public static void RaiseHitLanded(string text, bool onPlayerSide) => HitLanded?.Invoke(text, onPlayerSide);
    public static void RaiseAdShown(HouseAdKind kind) => AdShown?.Invoke(kind);

    /// <summary>Nobody listens any more (a fresh run: a listener of the last run must not count this one).</summary>
    public static void ResetToStartValues()
    {
        LevelWon = null;
        LevelLost = null;
        EnemyKilled = null;
        HitTextShown = null;
        LevelStarted = null;
        LevelContinued = null;
        LevelLeaving = null;
        HitLanded = null;
        AdShown = null;
    }
}
