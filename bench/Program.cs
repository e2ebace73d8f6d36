using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// The benchmark program: headless frame cost and allocations of a real level fight
/// (<see cref="LevelBench"/>, the default), or of fights of 2, 6, 20 and 50 fighters against a bare
/// copy of their physics (<see cref="FightersBench"/>: <c>fighters</c>, or <c>--fighters N</c> for one
/// size), how the autopilot's fight plays (<see cref="PlayBench"/>: <c>play</c>),
/// the longest spell of a fight without contact (<see cref="ContactBench"/>: <c>contact</c>), or the endless run's
/// fight with its pool (<see cref="EndlessBench"/>: <c>endless</c>); <c>leaderboard</c> puts a bounded load
/// on a leaderboard service on this machine (<see cref="LeaderboardLoad"/>).
/// Prints a few readable lines and one JSON line last.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fighters") return FightersBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "play") return PlayBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "contact") return ContactBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "weapons") return WeaponsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "endless") return EndlessBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "view") return ViewBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "leaderboard") return LeaderboardLoad.Run(args[1..]);
        if (Array.IndexOf(args, "--fighters") >= 0) return FightersBench.Run(args);
        return LevelBench.Run(args, Console.Out, Console.Error);
    }
}

/// <summary>
/// A Classic level with the player and 5 enemies fighting, driven by the autopilot's steering, until
/// the level ends or for <c>--frames</c> (with <c>--endless</c> nobody can die, so a long fight is measured).
///
/// Method: every measured frame is timed whole (<c>frame_ms</c>), and over the very same frames the
/// adapter times the physics engine's own steps inside the game's physics phase
/// (<see cref="PhysicsWorld.AetherStepTime"/>): that is the bare physics cost of exactly the bodies,
/// joints, contacts and collision settings the game has, stepped as many times per frame as the game
/// steps them (<c>physics_ms_mean</c> = that time / frames; <c>ratio</c> = frame / physics). Nothing
/// extra is stepped, so the measured fight is the fight the game plays. The phase time
/// (<see cref="PhysicsWorld.PhysicsPhaseTime"/>: steps plus syncing, pose writing and contact calls)
/// is printed beside it. Allocations are counted per frame on the game's thread, and those made
/// inside the physics engine's own code (<see cref="PhysicsWorld.AetherAllocatedBytes"/>) apart from the game's.
/// </summary>
public static class LevelBench
{
    public const string DefaultScene = "Classic_10";
    private const int WarmUpFrames = 240;
    private const int MaxFightFrames = 3600;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string scene = DefaultScene;
        int maxFrames = MaxFightFrames;
        bool endless = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--endless") endless = true;
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0) maxFrames = f;
            else { stderr.WriteLine($"bench: unknown option '{args[i]}'. usage: bench [--scene NAME] [--frames N] [--endless] | bench fighters [--seconds S] | bench --fighters N [--seconds S] | bench play [--scene NAME] [--seed N] [--seconds S]"); return 2; }
        }

        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Log.Sink = null;
        GameBoot.InitializeWith(SavedStore.InMemory(), 1);
        if (!SceneManager.HasScene(scene)) { stderr.WriteLine($"bench: unknown scene '{scene}'."); return 1; }
        // Throw-away rounds of the same scene until the runtime has compiled it at full
        // optimisation; then the measured run starts from a fresh game.
        var warmUp = BenchWarmUp.Until(() => BenchWarmUp.PlayScene(scene, 600));
        stdout.WriteLine(warmUp);
        GameBoot.Initialize(dir, 1);
        var engine = GameBoot.StartEngine(scene);
        var host = new HeadlessHost(engine);
        var physics = engine.Physics as PhysicsWorld;
        if (physics is null) { stderr.WriteLine("bench: the engine runs without the physics world."); return 1; }
        var bot = Autopilot.Create();
        bot.pressButtons = false;

        // Through the tutorial a new player sees, the mission panel and the countdown into play.
        host.RunFrames(30);
        if (FindButton("btnTutorialDone") is { } tutorial) { tutorial.Click(); host.RunFrames(2); }
        var start = FindButton("btnStart");
        if (start is null) { stderr.WriteLine($"bench: {scene} shows no mission panel."); return 1; }
        start.Click();
        if (!host.RunUntil(() => !GameSession.Current.MatchFlags.pause, 8f)) { stderr.WriteLine("bench: play did not start."); return 1; }
        int enemies = CountEnemies();
        // --endless: nobody can die, so the level's fight goes on for all the frames asked for
        if (endless)
            foreach (var h in EngineObject.FindObjectsOfType<FighterHealth>()) h.health = 1_000_000;
        host.RunFrames(WarmUpFrames);

        var frameMs = new List<double>(maxFrames);
        long allocated = 0, maxAlloc = 0;
        int allocatingFrames = 0;
        int steps0 = physics.StepCount;
        physics.ResetTimers();
        double tickMs = 1000.0 / Stopwatch.Frequency;
        // Frames in which no fighter took damage are "between hits".
        long quietAllocated = 0, quietPhysics = 0;
        long physicsBytes0 = physics.AetherAllocatedBytes;
        int quietFrames = 0, quietAllocating = 0;
        long damage = TotalDamage();
        for (int frame = 0; frame < maxFrames && !GameSession.Current.MatchFlags.pause; frame++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long p0 = physics.AetherAllocatedBytes;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            frameMs.Add((t1 - t0) * tickMs);
            allocated += a1 - a0;
            if (a1 - a0 > 0) allocatingFrames++;
            maxAlloc = Math.Max(maxAlloc, a1 - a0);
            long damageNow = TotalDamage();
            if (damageNow == damage)
            {
                quietFrames++;
                quietAllocated += a1 - a0;
                quietPhysics += physics.AetherAllocatedBytes - p0;
                if (a1 - a0 > 0) quietAllocating++;
            }
            damage = damageNow;
        }

        int frames = frameMs.Count;
        int steps = physics.StepCount - steps0;
        double stepsPerFrame = frames == 0 ? 0 : (double)steps / frames;
        double frameMean = Mean(frameMs);
        double physicsMean = frames == 0 ? 0 : physics.AetherStepTime.TotalMilliseconds / frames;
        double phaseMean = frames == 0 ? 0 : physics.PhysicsPhaseTime.TotalMilliseconds / frames;
        double p95 = Percentile(frameMs, 0.95);
        double allocPerFrame = frames == 0 ? 0 : (double)allocated / frames;
        double ratio = physicsMean <= 0 ? 0 : frameMean / physicsMean;
        double quietAlloc = quietFrames == 0 ? 0 : (double)quietAllocated / quietFrames;
        double quietPhysicsAlloc = quietFrames == 0 ? 0 : (double)quietPhysics / quietFrames;
        double gameAlloc = frames == 0 ? 0 : (double)(allocated - (physics.AetherAllocatedBytes - physicsBytes0)) / frames;

        stdout.WriteLine($"level {scene}: 1 player vs {enemies} enemies, {frameMs.Count} frames measured, {physics.BodyCount} bodies, {physics.ActiveJointCount} joints at the end");
        stdout.WriteLine($"frame   mean {frameMean:F3} ms  p95 {p95:F3} ms  allocated {allocPerFrame:F1} B/frame ({allocatingFrames} frames allocated anything, most {maxAlloc} B)");
        stdout.WriteLine($"between hits (no fighter took damage): {quietFrames} frames, {quietAlloc:F1} B/frame, {quietAllocating} of them allocated anything");
        stdout.WriteLine($"  of which the physics engine's own code {quietPhysicsAlloc:F1} B/frame, the game's own code {quietAlloc - quietPhysicsAlloc:F1} B/frame (all frames: {gameAlloc:F1} B/frame)");
        stdout.WriteLine($"physics mean {physicsMean:F3} ms/frame (the engine's own steps, {stepsPerFrame:F3} steps/frame)  ratio {ratio:F2}");
        stdout.WriteLine($"the game's physics phase (steps, syncing, pose writing, contact calls) {phaseMean:F3} ms/frame");
        stdout.WriteLine(JsonLine(scene, warmUp.Seconds, enemies, frameMs.Count, frameMean, p95, physicsMean, ratio, allocPerFrame, stepsPerFrame,
            quietAlloc, quietPhysicsAlloc, gameAlloc));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static Button? FindButton(string name)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
            if (b.GameObject.Name == name && b.IsActiveAndEnabled) return b;
        return null;
    }

    private static long TotalDamage()
    {
        long sum = 0;
        foreach (var h in EngineObject.FindObjectsOfType<FighterHealth>()) sum += h.dame;
        return sum;
    }

    private static int CountEnemies() => GameObject.FindGameObjectsWithTag("Enemy").Length;

    private static double Mean(List<double> v)
    {
        if (v.Count == 0) return 0;
        double s = 0;
        foreach (var x in v) s += x;
        return s / v.Count;
    }

    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var sorted = new List<double>(v);
        sorted.Sort();
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    private static string JsonLine(string scene, double warmUpSeconds, int enemies, int frames, double frameMean, double p95, double physicsMean, double ratio, double alloc, double stepsPerFrame, double allocBetweenHits,
        double physicsAllocBetweenHits, double gameAlloc)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteNumber("warm_up_seconds", Math.Round(warmUpSeconds, 2));
            w.WriteNumber("enemies", enemies);
            w.WriteNumber("frames", frames);
            w.WriteNumber("frame_ms_mean", Math.Round(frameMean, 4));
            w.WriteNumber("frame_ms_p95", Math.Round(p95, 4));
            w.WriteNumber("physics_ms_mean", Math.Round(physicsMean, 4));
            w.WriteNumber("ratio", Math.Round(ratio, 3));
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(alloc, 1));
            w.WriteNumber("alloc_bytes_per_frame_between_hits", Math.Round(allocBetweenHits, 1));
            w.WriteNumber("physics_engine_alloc_bytes_per_frame_between_hits", Math.Round(physicsAllocBetweenHits, 1));
            w.WriteNumber("game_alloc_bytes_per_frame_between_hits", Math.Round(allocBetweenHits - physicsAllocBetweenHits, 1));
            w.WriteNumber("game_alloc_bytes_per_frame", Math.Round(gameAlloc, 1));
            w.WriteNumber("physics_steps_per_frame", Math.Round(stepsPerFrame, 3));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
