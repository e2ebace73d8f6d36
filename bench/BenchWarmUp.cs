using System.Diagnostics;
using System.Globalization;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// Throw-away rounds before a bench measures, until the runtime has finished compiling: at least
/// <see cref="MinWallSeconds"/> of wall time, then <see cref="QuietSeconds"/> in which no method
/// was newly compiled (at most <see cref="LimitSeconds"/>). The runtime first runs a method
/// unoptimised and recompiles it optimised only after it has been called for a while (tenths of a
/// second of wall time, pushed back while other code is still being compiled), so a bench that
/// measures from a cold start times mostly the first, unoptimised code: the level bench measured
/// 0.73-1.03 ms a frame that way and 0.18-0.22 ms once compiled.
/// </summary>
public static class BenchWarmUp
{
    public const double MinWallSeconds = 3.0, QuietSeconds = 1.0, LimitSeconds = 30.0;

    /// <summary>How the warm-up went: wall seconds, rounds run, methods compiled meanwhile, and whether compiling had stopped.</summary>
    public readonly record struct Report(double Seconds, int Rounds, long MethodsCompiled, bool Settled)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"warm-up: {Seconds:F1} s, {Rounds} rounds, {MethodsCompiled} methods compiled{(Settled ? ", then none for " + QuietSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s" : ", still compiling at the limit")}");
    }

    /// <summary>Runs <paramref name="round"/> until compiling has stopped (or the limit), and says how long that took.</summary>
    public static Report Until(Action round)
    {
        var wall = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long first = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        long compiled = first;
        int rounds = 0;
        bool settled = false;
        while (wall.Elapsed.TotalSeconds < LimitSeconds)
        {
            round();
            rounds++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != compiled) { compiled = now; quiet.Restart(); }
            if (wall.Elapsed.TotalSeconds >= MinWallSeconds && quiet.Elapsed.TotalSeconds >= QuietSeconds) { settled = true; break; }
        }
        return new Report(wall.Elapsed.TotalSeconds, rounds, compiled - first, settled);
    }

    /// <summary>
    /// One throw-away round of a scene: a fresh game on a store in memory (nothing of it reaches the
    /// measured run's save folder), the autopilot playing it from its first frame, for
    /// <paramref name="frames"/> frames of 1/60 s.
    /// </summary>
    public static void PlayScene(string scene, int frames, int seed = 1)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), seed);
        var host = new HeadlessHost(GameBoot.StartEngine(scene));
        Autopilot.Create();
        host.RunFrames(frames);
    }
}
