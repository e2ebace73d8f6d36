using System.Runtime.InteropServices;

namespace JointBrawl.Game;

/// <summary>
/// Counters of what happened in a run, reported by <c>simulate</c>: they count the game's
/// events (<see cref="GameEvents"/>: a level won or lost, a kill, a floating hit text shown, an ad shown)
/// from the last <see cref="Reset"/> on, one set per game (<see cref="GameSession.SimulationStats"/>). Counting allocates nothing once a hit text has been seen.
/// </summary>
public sealed class SimulationStats
{
    private readonly GameEvents events;

    public SimulationStats(GameEvents events) => this.events = events;

    private readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly List<Attempt> attempts = new();

    /// <summary>How one attempt at a level ended.</summary>
    public enum AttemptResult { Unfinished, Won, Lost, Left }

    /// <summary>One attempt at a level: its scene, how it ended, the level clock at the end (seconds of fight from GO) and its kills.</summary>
    public sealed class Attempt
    {
        public string Scene = "";
        public AttemptResult Result = AttemptResult.Unfinished;
        public float Seconds;
        public int Kills;
        /// <summary>The level clock at the attempt's first kill (null: no kill yet).</summary>
        public float? FirstKillSeconds;
        /// <summary>An endless run: its kills are the run's kill count and its seconds the run's clock (the spawner's).</summary>
        public bool Endless;
        /// <summary>The attempt is still being played (no result yet, or lost with the continue still open).</summary>
        internal bool Open = true;
    }

    /// <summary>Every level attempt of the run, in order (the last may still be going on).</summary>
    public IReadOnlyList<Attempt> Attempts => attempts;

    public static string ResultText(AttemptResult r) => r switch
    {
        AttemptResult.Won => "won",
        AttemptResult.Lost => "lost",
        AttemptResult.Left => "left",
        _ => "unfinished",
    };

    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    /// <summary>Full-screen interstitial ads and reward videos put on screen.</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardVideosShown { get; private set; }
    /// <summary>Enemies killed: the levels' kills and the endless runs' kill counts.</summary>
    public int Kills
    {
        get
        {
            int n = levelKills;
            foreach (var a in attempts) if (a.Endless) n += a.Kills;
            return n;
        }
    }
    private int levelKills;

    /// <summary>How many times each hit text was shown.</summary>
    public IReadOnlyDictionary<string, int> Hits => hits;

    private void OnLevelWon() { LevelsWon++; Finish(AttemptResult.Won); }
    private void OnLevelLost() { LevelsLost++; Finish(AttemptResult.Lost); }
    private void OnKill()
    {
        levelKills++;
        if (Current is not { Open: true } a) return;
        if (a.Kills == 0) a.FirstKillSeconds = LevelClock();
        a.Kills++;
    }

    private void OnAdShown(HouseAdKind kind)
    {
        if (kind == HouseAdKind.RewardVideo) RewardVideosShown++;
        else InterstitialsShown++;
    }

    private Attempt? Current => attempts.Count == 0 ? null : attempts[^1];

    private void OnLevelStarted(string scene)
    {
        // A level left before its end (restart from the pause panel, the menu) was given up.
        if (Current is { } last)
        {
            if (last.Result == AttemptResult.Unfinished) last.Result = AttemptResult.Left;
            last.Open = false;
        }
        attempts.Add(new Attempt { Scene = scene, Endless = scene == LevelNames.EndlessMode });
    }

    // Leaving before the end gives the level up; after a win or a loss the result stands.
    private void OnLevelLeaving() => Finish(AttemptResult.Left);

    // A continue after a loss: the same attempt goes on (the loss still counts in levels_lost).
    private void OnLevelContinued()
    {
        if (Current is { Result: AttemptResult.Lost } a) a.Result = AttemptResult.Unfinished;
    }

    private void Finish(AttemptResult result)
    {
        if (Current is not { Result: AttemptResult.Unfinished } a) return;
        a.Result = result;
        Clock(a);
    }

    /// <summary>
    /// The attempt's clock (and, for an endless run, its kills) as they stand now. A level's clock
    /// is the play display's; the endless display shows the kill count instead of a clock, so an
    /// endless run's seconds and kills are its spawner's run clock and kill count.
    /// </summary>
    private void Clock(Attempt a)
    {
        if (a.Endless)
        {
            var spawner = GameSession.Current.EndlessSpawner;
            if (spawner == null || !spawner.GameObject.IsAlive) return;
            a.Seconds = spawner.runSeconds;
            a.Kills = spawner.count;
            return;
        }
        a.Seconds = LevelClock();
    }

    private float LevelClock() => GameSession.Current.LevelHud != null ? GameSession.Current.LevelHud.timer : 0f;

    /// <summary>Brings the clock of the attempt still going on up to date (the end of a run).</summary>
    public void CloseRun()
    {
        if (Current is { Result: AttemptResult.Unfinished } a) Clock(a);
    }

    private void OnHit(string text)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(hits, text ?? "", out _);
        count++;
    }

    /// <summary>Every counter to 0, counting the game's events from now on (after the game's state was reset).</summary>
    public void Reset()
    {
        LevelsWon = LevelsLost = levelKills = InterstitialsShown = RewardVideosShown = 0;
        hits.Clear();
        attempts.Clear();
        // Listen once, however often a run resets the counters.
        GameSession.Current.GameEvents.LevelWon -= OnLevelWon;
        GameSession.Current.GameEvents.LevelWon += OnLevelWon;
        GameSession.Current.GameEvents.LevelLost -= OnLevelLost;
        GameSession.Current.GameEvents.LevelLost += OnLevelLost;
        GameSession.Current.GameEvents.EnemyKilled -= OnKill;
        GameSession.Current.GameEvents.EnemyKilled += OnKill;
        GameSession.Current.GameEvents.HitTextShown -= OnHit;
        GameSession.Current.GameEvents.HitTextShown += OnHit;
        GameSession.Current.GameEvents.LevelStarted -= OnLevelStarted;
        GameSession.Current.GameEvents.LevelStarted += OnLevelStarted;
        GameSession.Current.GameEvents.LevelLeaving -= OnLevelLeaving;
        GameSession.Current.GameEvents.LevelLeaving += OnLevelLeaving;
        GameSession.Current.GameEvents.LevelContinued -= OnLevelContinued;
        GameSession.Current.GameEvents.LevelContinued += OnLevelContinued;
        GameSession.Current.GameEvents.AdShown -= OnAdShown;
        GameSession.Current.GameEvents.AdShown += OnAdShown;
    }
}
