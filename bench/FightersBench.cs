using System.Diagnostics;
using System.Globalization;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Bench;

/// <summary>
/// Frame cost of fights of 2, 6, 20 and 50 fighters headless (or of <c>--fighters N</c>), against
/// what the same physics costs with no game code at all.
///
/// Method: the fighters start spread over the arena and fight for a warm-up, then for the measured
/// stretch (60 s of frames unless <c>--seconds</c>). Every measured frame is a whole game frame,
/// timed; right after it, in the same process, a <see cref="ReferenceWorld"/> copied from the
/// game's world after set-up is put into the state that frame left (not timed) and runs the same
/// number of steps of the same length (timed), and then the same for the leanest construction of
/// the same ragdolls. So the three are timed by turns over the very same frames, bodies and
/// contacts. <c>ratio</c> = game frame time / bare steps for the same simulated time;
/// <c>ratio_lean</c> = game frame time / the leanest construction's steps. Allocations are counted
/// on the game's frames only. The growth exponent is log(frame time 50 / frame time 20) / log(50/20)
/// (1 is linear, 2 quadratic).
/// </summary>
public static class FightersBench
{
    public sealed record Result(int Fighters, int Frames, double FrameMsMean, double FrameMsP95, double BareMsMean, double LeanMsMean,
        double AllocBytesPerFrame, int Bodies, int Fixtures, int Joints, int LeanFixtures, double StepsPerFrame, double TouchingPairs, int Copies,
        double PhysicsMsMean, double PhaseMsMean, string StateHash);

    public const float DefaultWarmSeconds = 5f, DefaultSeconds = 60f;

    public static int Run(string[] args)
    {
        int[] counts = { 2, 6, 20, 50 };
        float warm = DefaultWarmSeconds, seconds = DefaultSeconds;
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
        // Throw-away rounds first, until the code is compiled at full optimisation (see WarmUp).
        var warmUp = WarmUp(counts);
        Console.WriteLine(warmUp);
        var results = new List<Result>();
        foreach (int n in counts)
        {
            var r = Measure(n, warm, seconds);
            results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Fighters,2} fighters: {1000.0 / r.FrameMsMean,7:F0} frames/s  frame {r.FrameMsMean:F3} ms (p95 {r.FrameMsP95:F3})  bare {r.BareMsMean:F3} ms  lean {r.LeanMsMean:F3} ms  " +
                $"ratio {Ratio(r.FrameMsMean, r.BareMsMean):F2}  lean {Ratio(r.FrameMsMean, r.LeanMsMean):F2}  {r.AllocBytesPerFrame:F1} B/frame  " +
                $"{r.Bodies} bodies {r.Fixtures} fixtures ({r.LeanFixtures} lean) {r.Joints} joints, {r.TouchingPairs:F0} touching pairs, {r.StepsPerFrame:F2} steps/frame  " +
                $"game's own steps {r.PhysicsMsMean:F3} ms, physics phase {r.PhaseMsMean:F3} ms  end state {r.StateHash}"));
        }

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"bench\": \"fighters\", \"warm_up_seconds\": {warmUp.Seconds:F2}, \"warm_seconds\": {warm}, \"seconds\": {seconds}, \"runs\": [");
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"fighters\": {r.Fighters}, \"frames\": {r.Frames}, \"frames_per_second\": {1000.0 / r.FrameMsMean:F1}, ")
              .Append(CultureInfo.InvariantCulture, $"\"frame_ms_mean\": {r.FrameMsMean:F4}, \"frame_ms_p95\": {r.FrameMsP95:F4}, ")
              .Append(CultureInfo.InvariantCulture, $"\"bare_ms_mean\": {r.BareMsMean:F4}, \"lean_ms_mean\": {r.LeanMsMean:F4}, ")
              .Append(CultureInfo.InvariantCulture, $"\"ratio\": {Ratio(r.FrameMsMean, r.BareMsMean):F3}, \"ratio_lean\": {Ratio(r.FrameMsMean, r.LeanMsMean):F3}, ")
              .Append(CultureInfo.InvariantCulture, $"\"alloc_bytes_per_frame\": {r.AllocBytesPerFrame:F1}, \"bodies\": {r.Bodies}, \"fixtures\": {r.Fixtures}, \"lean_fixtures\": {r.LeanFixtures}, ")
              .Append(CultureInfo.InvariantCulture, $"\"joints\": {r.Joints}, \"touching_pairs\": {r.TouchingPairs:F1}, \"steps_per_frame\": {r.StepsPerFrame:F3}, ")
              .Append(CultureInfo.InvariantCulture, $"\"physics_ms_mean\": {r.PhysicsMsMean:F4}, \"phase_ms_mean\": {r.PhaseMsMean:F4}, \"state_hash\": \"{r.StateHash}\"}}");
        }
        sb.Append(']');
        var at20 = results.Find(r => r.Fighters == 20);
        var at50 = results.Find(r => r.Fighters == 50);
        if (at20 is not null && at50 is not null)
            sb.Append(CultureInfo.InvariantCulture, $", \"growth_exponent_20_50\": {Math.Log(at50.FrameMsMean / at20.FrameMsMean) / Math.Log(50.0 / 20.0):F3}");
        sb.Append('}');
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private static double Ratio(double game, double reference) => reference > 0 ? game / reference : 0;

    /// <summary>
    /// Throw-away rounds of the same fights, measured the same way (game frame, then both copies),
    /// until the runtime has finished compiling (<see cref="BenchWarmUp"/>). A 2-fighter fight's 60 s
    /// are only half a second of wall time, so the single second-long round this replaced left most
    /// of the measured frames running the first, unoptimised code, game and copies alike: 2 fighters
    /// measured at 0.13 ms a frame, 0.067 ms once compiled, and the ratio moved with how far the
    /// compiling had got.
    /// </summary>
    private static BenchWarmUp.Report WarmUp(int[] counts)
        => BenchWarmUp.Until(() => { foreach (int n in counts) Measure(n, 0.5f, 2f); });

    private static Result Measure(int fighters, float warmSeconds, float seconds)
    {
        var engine = FightScenario.Boot(fighters);
        var host = new HeadlessHost(engine);
        var game = PhysicsWorld.Current!;
        // The copies are made once the fight is set up (the first frames build the bodies, joints
        // and the fighters' extra colliders) and again only if the game's world changes shape.
        host.RunFrames(5);
        var bare = ReferenceWorld.Bare(game);
        var lean = ReferenceWorld.Lean(game);
        int copies = 1;
        host.RunSeconds(warmSeconds);

        int frames = (int)MathF.Round(seconds / HeadlessHost.DefaultRealDelta);
        var times = new double[frames];
        double bareMs = 0, leanMs = 0;
        long allocated = 0;
        long touching = 0;
        int steps = 0;
        game.ResetTimers();
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            int before = game.StepCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = (t1 - t0) * tick;
            int ran = game.StepCount - before;
            steps += ran;
            touching += game.TouchingPairCount;
            if (ran == 0) continue;
            float dt = Time.FixedDeltaTime;

            if (bare.IsStale(game)) { bare = ReferenceWorld.Bare(game); lean = ReferenceWorld.Lean(game); copies++; }
            bare.Mirror();
            long b0 = Stopwatch.GetTimestamp();
            for (int s = 0; s < ran; s++) bare.Step(dt);
            bareMs += (Stopwatch.GetTimestamp() - b0) * tick;

            lean.Mirror();
            long l0 = Stopwatch.GetTimestamp();
            for (int s = 0; s < ran; s++) lean.Step(dt);
            leanMs += (Stopwatch.GetTimestamp() - l0) * tick;
        }

        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= frames;
        Array.Sort(times);
        double p95 = times[(int)(0.95 * (frames - 1))];
        return new Result(fighters, frames, mean, p95, bareMs / frames, leanMs / frames, (double)allocated / frames,
            bare.BodyCount, bare.FixtureCount, bare.JointCount, lean.FixtureCount, (double)steps / frames, (double)touching / frames, copies,
            game.AetherStepTime.TotalMilliseconds / frames, game.PhysicsPhaseTime.TotalMilliseconds / frames, StateHash(game));
    }

    /// <summary>
    /// A hash of every body's place, turn and speed at the end of the run, bit for bit: the fight is
    /// seeded and every frame is 1/60 s, so two builds that print the same hash played the same fight.
    /// </summary>
    private static string StateHash(PhysicsWorld game)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }
        foreach (var b in game.AetherWorld.BodyList)
        {
            Mix(b.Position.X); Mix(b.Position.Y); Mix(b.Rotation);
            Mix(b.LinearVelocity.X); Mix(b.LinearVelocity.Y); Mix(b.AngularVelocity);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
