using System.Diagnostics;
using System.Globalization;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Bench;

/// <summary>
/// A weapons fight: six armed fighters (the player with a sword, five chasing enemies with a
/// pistol, a MAC10, an axe, a nunchaku and a baton) and a saw blade in the fight arena, nobody
/// able to die, the guns firing from the scene's bullet pool the whole time.
///
/// Method (as the fighters bench): every measured frame is timed whole, and over the very same
/// frames the adapter times the physics engine's own steps (<see cref="PhysicsWorld.AetherStepTime"/>):
/// the bare cost of exactly the bodies, joints and contacts of this fight, stepped as often as the
/// game steps them. <c>ratio</c> = frame mean / that physics time per frame. Allocations are counted
/// per frame on the game's thread; frames in which no fighter took damage are "between hits".
/// Of those bytes, the ones allocated inside the physics engine's own code are counted apart
/// (<see cref="PhysicsWorld.AetherAllocatedBytes"/>: its continuous collision of bullets and fast
/// blades makes a small buffer per swept pair it tests); the rest is the game's own code.
/// <c>--trace-alloc</c> adds a table of the allocated types (<see cref="AllocationTrace"/>).
/// </summary>
public static class WeaponsBench
{

    public static int Run(string[] args)
    {
        float warm = 3f, seconds = 12f;
        bool trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f)
                seconds = s;
            else if (args[i] == "--trace-alloc") trace = true;
            else
            {
                Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench weapons [--seconds S] [--trace-alloc]");
                return 2;
            }
        }
        Log.Sink = null;
        // Throw-away rounds until the runtime has compiled the fight at full optimisation.
        var warmUp = BenchWarmUp.Until(() => Measure(warm, 2f, null));
        Console.WriteLine(warmUp);
        using var tracer = trace ? new AllocationTrace() : null;
        var r = Measure(warm, seconds, tracer);
        if (tracer is not null)
            foreach (var line in tracer.Table()) Console.WriteLine(line);
        Console.WriteLine($"weapons fight: 6 armed fighters, 2 guns, a saw; {r.Frames} frames, {r.Bodies} bodies, {r.Joints} joints, {r.Shots} shot sequences, {r.Bullets} bullets fired");
        Console.WriteLine($"frame   mean {r.FrameMs:F3} ms  p95 {r.P95:F3} ms  allocated {r.Alloc:F1} B/frame");
        Console.WriteLine($"between hits: {r.QuietFrames} frames, {r.QuietAlloc:F1} B/frame, {r.QuietAllocating} of them allocated anything");
        Console.WriteLine($"  of which the physics engine's own code {r.QuietPhysicsAlloc:F1} B/frame, the game's own code {QuietGame(r):F1} B/frame (all frames: {r.GameAlloc:F1} B/frame)");
        Console.WriteLine($"physics mean {r.PhysicsMs:F3} ms/frame  ratio {r.Ratio:F2}");
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"bench\": \"weapons\", \"warm_up_seconds\": {warmUp.Seconds:F2}, \"frames\": {r.Frames}, \"bodies\": {r.Bodies}, \"joints\": {r.Joints}, ")
          .Append(CultureInfo.InvariantCulture, $"\"shot_sequences\": {r.Shots}, \"bullets_fired\": {r.Bullets}, ")
          .Append(CultureInfo.InvariantCulture, $"\"frame_ms_mean\": {r.FrameMs:F4}, \"frame_ms_p95\": {r.P95:F4}, \"physics_ms_mean\": {r.PhysicsMs:F4}, \"ratio\": {r.Ratio:F3}, ")
          .Append(CultureInfo.InvariantCulture, $"\"alloc_bytes_per_frame\": {r.Alloc:F1}, \"alloc_bytes_per_frame_between_hits\": {r.QuietAlloc:F1}, ")
          .Append(CultureInfo.InvariantCulture, $"\"physics_engine_alloc_bytes_per_frame_between_hits\": {r.QuietPhysicsAlloc:F1}, \"game_alloc_bytes_per_frame_between_hits\": {QuietGame(r):F1}, \"game_alloc_bytes_per_frame\": {r.GameAlloc:F1}, ")
          .Append(CultureInfo.InvariantCulture, $"\"frames_per_second\": {(r.FrameMs > 0 ? 1000.0 / r.FrameMs : 0):F1}}}");
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private sealed record Result(int Frames, double FrameMs, double P95, double PhysicsMs, double Ratio, double Alloc, int QuietFrames, double QuietAlloc, int QuietAllocating,
        int Bodies, int Joints, int Shots, int Bullets, double QuietPhysicsAlloc, double GameAlloc);

    /// <summary>Of a frame's bytes, those the game's own code (and the physics adapter) allocated.</summary>
    private static double QuietGame(Result r) => r.QuietAlloc - r.QuietPhysicsAlloc;

    private static Result Measure(float warmSeconds, float seconds, AllocationTrace? tracer)
    {
        var engine = WeaponsFightScenario.Boot();
        var host = new HeadlessHost(engine);
        var world = PhysicsWorld.Current!;
        host.RunSeconds(warmSeconds);
        var guns = EngineObject.FindObjectsOfType<GunFiring>();
        var healths = EngineObject.FindObjectsOfType<FighterHealth>();
        int shots0 = 0, bullets0 = 0;
        foreach (var g in guns) { shots0 += g.sequencesStarted; bullets0 += g.bulletsFired; }

        int frames = (int)MathF.Round(seconds / HeadlessHost.DefaultRealDelta);
        var times = new double[frames];
        world.ResetTimers();
        long allocated = 0, quietAllocated = 0, quietPhysics = 0;
        long physics0 = world.AetherAllocatedBytes;
        int quietFrames = 0, quietAllocating = 0;
        long damage = WeaponsFightScenario.Damage(healths);
        var sw = new Stopwatch();
        tracer?.Start();
        for (int i = 0; i < frames; i++)
        {
            var from = tracer is null ? default : DateTime.UtcNow;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long p0 = world.AetherAllocatedBytes;
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            long now = WeaponsFightScenario.Damage(healths);
            if (now == damage)
            {
                tracer?.MarkQuiet(from, DateTime.UtcNow);
                quietFrames++;
                quietAllocated += a;
                quietPhysics += world.AetherAllocatedBytes - p0;
                if (a > 0) quietAllocating++;
            }
            damage = now;
        }
        tracer?.Stop();
        double physics = world.AetherStepTime.TotalMilliseconds / frames;
        int shots = -shots0, bullets = -bullets0;
        foreach (var g in guns) { shots += g.sequencesStarted; bullets += g.bulletsFired; }

        double mean = times.Average();
        Array.Sort(times);
        double p95 = times[(int)(0.95 * (frames - 1))];
        return new Result(frames, mean, p95, physics, physics > 0 ? mean / physics : 0, (double)allocated / frames,
            quietFrames, quietFrames == 0 ? 0 : (double)quietAllocated / quietFrames, quietAllocating, world.BodyCount, world.ActiveJointCount, shots, bullets,
            quietFrames == 0 ? 0 : (double)quietPhysics / quietFrames, (double)(allocated - (world.AetherAllocatedBytes - physics0)) / frames);
    }
}
