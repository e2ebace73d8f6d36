using System.Diagnostics;
using System.Globalization;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Bench;

/// <summary>
/// Frame cost of 2, 6 and 20 fighters fighting headless, against stepping the same bodies and
/// joints in the bare physics world as many times as the game stepped, all in one run.
/// </summary>
public static class FightersBench
{
    public sealed record Result(int Fighters, int Frames, double FrameMsMean, double FrameMsP95, double PhysicsMsMean, double AllocBytesPerFrame, int Bodies, int Joints);

    public static int Run(string[] args)
    {
        int[] counts = { 2, 6, 20 };
        float warm = 2f, seconds = 8f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--fighters" && i + 1 < args.Length) counts = new[] { int.Parse(args[++i], CultureInfo.InvariantCulture) };
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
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
              .Append(CultureInfo.InvariantCulture, $"\"ratio\": {(r.PhysicsMsMean > 0 ? r.FrameMsMean / r.PhysicsMsMean : 0):F2}, \"alloc_bytes_per_frame\": {r.AllocBytesPerFrame:F1}}}");
        }
        var last = results[^1];
        sb.Append(CultureInfo.InvariantCulture, $"], \"frame_ms_mean\": {last.FrameMsMean:F4}, \"frame_ms_p95\": {last.FrameMsP95:F4}, \"physics_ms_mean\": {last.PhysicsMsMean:F4}, ")
          .Append(CultureInfo.InvariantCulture, $"\"ratio\": {(last.PhysicsMsMean > 0 ? last.FrameMsMean / last.PhysicsMsMean : 0):F2}, \"alloc_bytes_per_frame\": {last.AllocBytesPerFrame:F1}}}");
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private static Result Measure(int fighters, float warmSeconds, float seconds)
    {
        var engine = FightScenario.Boot(fighters);
        var host = new HeadlessHost(engine);
        var world = PhysicsWorld.Current!;
        host.RunSeconds(warmSeconds);

        int frames = (int)MathF.Round(seconds / HeadlessHost.DefaultRealDelta);
        var times = new double[frames];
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
        int steps = world.StepCount - steps0;

        // the same bodies and joints, stepped bare as many times as the game stepped
        float dt = Time.FixedDeltaTime;
        sw.Restart();
        for (int i = 0; i < steps; i++) world.StepBare(dt);
        double bare = sw.Elapsed.TotalMilliseconds;

        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= frames;
        double p95 = times[(int)(0.95 * (frames - 1))];
        return new Result(fighters, frames, mean, p95, bare / frames, (double)alloc / frames, world.BodyCount, world.ActiveJointCount);
    }
}
