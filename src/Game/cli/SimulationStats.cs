using System.Runtime.InteropServices;

namespace JointBrawl.Game;

/// <summary>
/// Counters of what happened in a run, reported by <c>simulate</c>: game code calls these at
/// the moment it happens (a level won or lost, a kill, a floating hit text shown). Counting
/// allocates nothing once a hit text has been seen.
/// </summary>
public static class SimulationStats
{
    private static readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);

    public static int LevelsWon { get; private set; }
    public static int LevelsLost { get; private set; }
    public static int Kills { get; private set; }

    /// <summary>How many times each hit text was shown.</summary>
    public static IReadOnlyDictionary<string, int> Hits => hits;

    public static void AddLevelWon() => LevelsWon++;
    public static void AddLevelLost() => LevelsLost++;
    public static void AddKill() => Kills++;

    public static void AddHit(string text)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(hits, text ?? "", out _);
        count++;
    }

    public static void Reset()
    {
        LevelsWon = LevelsLost = Kills = 0;
        hits.Clear();
    }
}
