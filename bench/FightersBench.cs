using System.Diagnostics;
using System.Globalization;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Bench;

/// <summary>
/// Frame cost of 2, 6 and 20 fighters fighting headless (or of <c>--fighters N</c>), against the bare
/// physics cost of the same bodies and joints, all in one run.
///
/// Method (as the level bench): every measured frame is timed whole, and over the very same frames
/// the adapter times the physics engine's own steps inside the game's physics phase
/// (<see cref="PhysicsWorld.AetherStepTime"/>): the bare cost of exactly the bodies, joints,
/// contacts and collision settings the fight has, stepped as many times per frame as the game steps
/// them. <c>ratio</c> = frame mean / that physics time per frame. Nothing extra is stepped, so the
/// fight measured is the fight the game plays (stepping the world bare afterwards would measure
/// ragdolls that no longer fight, fall asleep and cost less). The engine's step time includes the
/// adapter's contact filter, begin/end bookkeeping and gravity controller, which run inside it. As a
/// check, after the measured frames each run alternates a game frame and a bare step
/// (<see cref="PhysicsWorld.StepBare"/>: contact calls off, bodies kept awake) from the state that
/// frame left: <c>engine_step_ms</c> (the engine's step inside those frames) and
/// <c>bare_step_ms_check</c> should agree.
/// </summary>
public static class FightersBench
{
    public sealed record Result(int Fighters, int Frames, double FrameMsMean, double FrameMsP95, double PhysicsMsMean, double AllocBytesPerFrame, int Bodies, int Joints,
        double EngineStepMs, double BareStepMs);

    public static int Run(string[] args)
    {
        int[] counts = { 2, 6, 20 };
        float warm = 2f, seconds = 8f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--fighters" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1)
                counts = new[] { n };
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f)
                seconds = s;
            else
            {
                Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench fighters [--fighters N] [--seconds S] | bench --fighters N [--seconds S]");
                return 2;
            }
        }
        Log.Sink = null;
        // one throw-away round first, so the code is compiled at full optimisation when measured
        foreach (int n in counts) Measure(n, warm, 1f);
        var results = new List<Result>();
        foreach (int n in counts) results.Add(Measure(n, warm, seconds));

        var sb = new StringBuilder("{\"bench\": \"fighters\", \"runs\": [");
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"fighters\": {r.Fighters}, \"bodies\": {r.Bodies}, \"joints\": {r.Joints}, \"frames\": {r.Frames}, ")
              .Append(CultureInfo.InvariantCulture, $"\"frame_ms_mean\": {r.FrameMsMean:F4}, \"frame_ms_p95\": {r.FrameMsP95:F4}, \"physics_ms_mean\": {r.PhysicsMsMean:F4}, ")
              .Append(CultureInfo.InvariantCulture, $"\"ratio\": {(r.PhysicsMsMean > 0 ? r.FrameMsMean / r.PhysicsMsMean : 0):F2}, \"alloc_bytes_per_frame\": {r.AllocBytesPerFrame:F1}, ")
              .Append(CultureInfo.InvariantCulture, $"\"engine_step_ms\": {r.EngineStepMs:F4}, \"bare_step_ms_check\": {r.BareStepMs:F4}}}");
        }
        var last = results[^1];
        sb.Append(CultureInfo.InvariantCulture, $"], \"frame_ms_mean\": {last.FrameMsMean:F4}, \"frame_ms_p95\": {last.FrameMsP95:F4}, \"physics_ms_mean\": {last.PhysicsMsMean:F4}, ")
          .Append(CultureInfo.InvariantCulture, $"\"ratio\": {(last.PhysicsMsMean > 0 ? last.FrameMsMean / last.PhysicsMsMean : 0):F2}, \"alloc_bytes_per_frame\": {last.AllocBytesPerFrame:F1}}}");
        Console.WriteLine(sb.ToString());
        return 0;
    }

    /// <summary>Rounds (a game frame, then a bare step) of the cross-check after the measured frames.</summary>
    private const int CheckRounds = 60;

    private static Result Measure(int fighters, float warmSeconds, float seconds)
    {
        var engine = FightScenario.Boot(fighters);
        var host = new HeadlessHost(engine);
        var world = PhysicsWorld.Current!;
        host.RunSeconds(warmSeconds);

        int frames = (int)MathF.Round(seconds / HeadlessHost.DefaultRealDelta);
        var times = new double[frames];
        world.ResetTimers();
        int steps0 = world.StepCount;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double bare = world.AetherStepTime.TotalMilliseconds;
        int steps = world.StepCount - steps0;
        int bodies = world.BodyCount, joints = world.ActiveJointCount;

        // Cross-check, after the measured frames: by turns one game frame and one bare step (no
        // syncing, pose writing or contact calls; every body kept awake) from the state that frame
        // left, so both see the same bodies and contacts.
        float dt = Time.FixedDeltaTime;
        world.ResetTimers();
        int checkSteps0 = world.StepCount;
        double bareSum = 0;
        for (int i = 0; i < CheckRounds; i++)
        {
            host.Step();
            sw.Restart();
            world.StepBare(dt, keepAwake: true);
            bareSum += sw.Elapsed.TotalMilliseconds;
        }
        int checkSteps = world.StepCount - checkSteps0;
        double engineStep = checkSteps == 0 ? 0 : world.AetherStepTime.TotalMilliseconds / checkSteps;
        double bareStep = bareSum / CheckRounds;

        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= frames;
        double p95 = times[(int)(0.95 * (frames - 1))];
        return new Result(fighters, frames, mean, p95, bare / frames, (double)alloc / frames, bodies, joints,
            engineStep, bareStep);
    }
}
