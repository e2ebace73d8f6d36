namespace JointBrawl.Game;

/// <summary>
/// What happened in play, told to whoever listens (the command line's run statistics, later
/// the leaderboards or achievements). Gameplay raises these at the moment it happens and
/// knows nothing of the listeners. One set per game (<see cref="GameSession.GameEvents"/>):
/// a listener of another game never hears this one. Raising with nobody listening costs nothing and allocates
/// nothing.
/// </summary>
public sealed class GameEvents
{
    /// <summary>A level was won (its end panel is about to show).</summary>
    public event Action? LevelWon;
    /// <summary>A level was lost (its end panel is about to show).</summary>
    public event Action? LevelLost;
    /// <summary>An enemy of a level died (endless-mode deaths are not kills of a level).</summary>
    public event Action? EnemyKilled;
    /// <summary>A floating hit text ("HEAD KICK") was shown.</summary>
    public event Action<string>? HitTextShown;
    /// <summary>A level scene's controller started: a new attempt at that level (its scene name).</summary>
    public event Action<string>? LevelStarted;
    /// <summary>The player leaves the level scene (next level, level list, menu, restart).</summary>
    public event Action? LevelLeaving;
    /// <summary>A lost level goes on: the player took the continue and fights again.</summary>
    public event Action? LevelContinued;
    /// <summary>A hit dealt damage: its text ("HEAD KICK") and whether the struck part is on the player's side.</summary>
    public event Action<string, bool>? HitLanded;
    /// <summary>An advertisement went on screen (a full-screen interstitial or a reward video).</summary>
    public event Action<HouseAdKind>? AdShown;
    /// <summary>A fighter took damage (raised once per hit, after its damage grew and before it may die).</summary>
    public event Action<FighterDamage>? FighterDamaged;
    /// <summary>
    /// A fighter was beaten (raised once, when it stops moving and before it breaks apart), after
    /// the game's own parts of a death have been done in their <see cref="DeathStep"/> order.
    /// </summary>
    public event Action<FighterHealth>? FighterDied;
    /// <summary>A beaten fighter has broken apart (its joints off, its parts thrown), a few frames after its death.</summary>
    public event Action<FighterHealth>? FighterBrokenApart;

    private readonly List<Action<FighterHealth>>[] deathSteps = Enumerable.Range(0, DeathSteps).Select(_ => new List<Action<FighterHealth>>(1)).ToArray();
    private const int DeathSteps = (int)DeathStep.Effects + 1;

    /// <summary>
    /// Does <paramref name="part"/> at <paramref name="step"/> of every death from now on, until the
    /// returned handle is disposed (a component disposes it when it is destroyed; disposing twice
    /// takes the part out once).
    /// </summary>
    public IDisposable ListenToDeaths(DeathStep step, Action<FighterHealth> part)
    {
        deathSteps[(int)step].Add(part);
        return new DeathListener(this, step, part);
    }

    public void StopListeningToDeaths(DeathStep step, Action<FighterHealth> part) => deathSteps[(int)step].Remove(part);

    private sealed class DeathListener(GameEvents events, DeathStep step, Action<FighterHealth> part) : IDisposable
    {
        private GameEvents? from = events;

        public void Dispose()
        {
            from?.StopListeningToDeaths(step, part);
            from = null;
        }
    }

    public void RaiseLevelWon() => LevelWon?.Invoke();
    public void RaiseLevelLost() => LevelLost?.Invoke();
    public void RaiseEnemyKilled() => EnemyKilled?.Invoke();
    public void RaiseHitTextShown(string text) => HitTextShown?.Invoke(text);
    public void RaiseLevelStarted(string scene) => LevelStarted?.Invoke(scene);
    public void RaiseLevelContinued() => LevelContinued?.Invoke();
    public void RaiseLevelLeaving() => LevelLeaving?.Invoke();
    public void RaiseHitLanded(string text, bool onPlayerSide) => HitLanded?.Invoke(text, onPlayerSide);
    public void RaiseAdShown(HouseAdKind kind) => AdShown?.Invoke(kind);
    public void RaiseFighterDamaged(in FighterDamage damage) => FighterDamaged?.Invoke(damage);
    public void RaiseFighterBrokenApart(FighterHealth fighter) => FighterBrokenApart?.Invoke(fighter);

    public void RaiseFighterDied(FighterHealth fighter)
    {
        foreach (var step in deathSteps)
            for (int i = 0; i < step.Count; i++) step[i](fighter);
        FighterDied?.Invoke(fighter);
    }
}
