using System.Runtime.InteropServices;

namespace JointBrawl.Game;

/// <summary>
/// Counters of what happened in a run, reported by <c>simulate</c>: they count the game's
/// events (<see cref="GameEvents"/>: a level won or lost, a kill, a floating hit text shown)
/// from the last <see cref="Reset"/> on. Counting allocates nothing once a hit text has been seen.
/// </summary>
public static class SimulationStats
{
    private static readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);

    public static int LevelsWon { get; private set; }
    public static int LevelsLost { get; private set; }
    public static int Kills { get; private set; }

    /// <summary>How many times each hit text was shown.</summary>
    public static IReadOnlyDictionary<string, int> Hits => hits;

    private static void OnLevelWon() => LevelsWon++;
    private static void OnLevelLost() => LevelsLost++;
    private static void OnKill() => Kills++;

    private static void OnHit(string text)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(hits, text ?? "", out _);
        count++;
    }

    /// <summary>Every counter to 0, counting the game's events from now on (after the game's state was reset).</summary>
    public static void Reset()
    {
        LevelsWon = LevelsLost = Kills = 0;
        hits.Clear();
        // Listen once, however often a run resets the counters.
        GameEvents.LevelWon -= OnLevelWon;
        GameEvents.LevelWon += OnLevelWon;
        GameEvents.LevelLost -= OnLevelLost;
        GameEvents.LevelLost += OnLevelLost;
        GameEvents.EnemyKilled -= OnKill;
        GameEvents.EnemyKilled += OnKill;
        GameEvents.HitTextShown -= OnHit;
        GameEvents.HitTextShown += OnHit;
    }
}
