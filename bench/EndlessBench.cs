using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// The endless run's fight, measured: the scene "EndlessMode" with its pool of 50 switched-off
/// enemies, the autopilot steering player 1, each dead enemy replaced from the pool a real second
/// later. The player cannot die, so the run goes on through replacements for all the frames asked
/// for. Timed as <see cref="LevelBench"/> times a level: every frame whole, and over the same frames
/// the physics engine's own steps (<c>ratio</c> = frame / physics), so the pooled enemies show up
/// if they cost anything while switched off. The run stops when the pool's 50 have come, or, with
/// <c>--kills N</c>, at the N-th kill (past the 50th the pool's places are made ready again as their
/// enemies are beaten): the managed heap after a full collection and the world's bodies are taken
/// every 25 kills, so a run that builds up shows. <c>bench endless [--frames N] [--seed N] [--kills N]</c>;
/// one JSON line last.
/// </summary>
public static class EndlessBench
{
    private const int WarmUpFrames = 240;

    public static int Run(string[] args)
    {
        int maxFrames = 7200, seed = 1, kills = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0) maxFrames = f;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else if (args[i] == "--kills" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k > 0 && k <= 10_000) kills = k;
            else { Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench endless [--frames N] [--seed N] [--kills N (1-10000)]"); return 2; }
        }

        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-endless-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Log.Sink = null;
        // Throw-away rounds of the endless run until the runtime has compiled it at full
        // optimisation; then the measured run starts from a fresh game.
        var warmUp = BenchWarmUp.Until(() => BenchWarmUp.PlayScene(LevelNames.EndlessMode, 600, seed));
        Console.WriteLine(warmUp);
        GameBoot.Initialize(dir, seed);
        var engine = GameBoot.StartEngine(LevelNames.EndlessMode);
        var host = new HeadlessHost(engine);
        if (engine.Physics is not PhysicsWorld physics) { Console.Error.WriteLine("bench: the engine runs without the physics world."); return 1; }
        var bot = Autopilot.Create();
        bot.pressButtons = false;
        if (!host.RunUntil(() => !GameSession.Current.MatchFlags.pause, 8f)) { Console.Error.WriteLine("bench: the endless run did not start."); return 1; }
        var spawner = GameSession.Current.EndlessSpawner;
        if (spawner is null) { Console.Error.WriteLine("bench: the endless scene has no spawner."); return 1; }
        var player = GameSession.Current.PlayerOneSteering!.GetComponent<FighterHealth>()!;
        player.health = 1_000_000;
        host.RunFrames(WarmUpFrames);

        var frameMs = new List<double>(maxFrames);
        long allocated = 0;
        int spawned0 = spawner.count;
        physics.ResetTimers();
        double tickMs = 1000.0 / Stopwatch.Frequency;
        int until = kills > 0 ? kills : spawner.maxEnemy;
        // (kills, managed heap in KB after a full collection, bodies in the world) every 25 kills
        var samples = new List<(int Kills, long HeapKb, int Bodies)>();
        int nextSample = 25;
        for (int frame = 0; frame < maxFrames && spawner.count < until; frame++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            frameMs.Add((t1 - t0) * tickMs);
            if (kills > 0 && spawner.count >= nextSample)
            {
                nextSample += 25;
                samples.Add((spawner.count, GC.GetTotalMemory(forceFullCollection: true) / 1024, physics.BodyCount));
            }
        }
        foreach (var (k, heap, bodies) in samples) Console.WriteLine($"at {k} kills: heap {heap} KB, {bodies} bodies");

        int frames = frameMs.Count;
        double frameMean = frames == 0 ? 0 : frameMs.Average();
        var sorted = frameMs.OrderBy(x => x).ToList();
        double p95 = frames == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(0.95 * frames) - 1, 0, frames - 1)];
        double physicsMean = frames == 0 ? 0 : physics.AetherStepTime.TotalMilliseconds / frames;
        double ratio = physicsMean <= 0 ? 0 : frameMean / physicsMean;
        int pooledOff = spawner.transEnemy.Skip(spawner.count).Count(c => c?.Parent is { } root && !root.GameObject.ActiveSelf);
        Console.WriteLine($"endless: {frames} frames, {spawner.count - spawned0} enemies spawned while measured ({spawner.count} in all), {pooledOff} still pooled, {physics.BodyCount} bodies in the world at the end");
        Console.WriteLine($"frame mean {frameMean:F3} ms  p95 {p95:F3} ms  physics {physicsMean:F3} ms/frame  ratio {ratio:F2}  allocated {(frames == 0 ? 0 : (double)allocated / frames):F1} B/frame");

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("bench", "endless");
            w.WriteNumber("warm_up_seconds", Math.Round(warmUp.Seconds, 2));
            w.WriteNumber("frames", frames);
            w.WriteNumber("spawned", spawner.count - spawned0);
            w.WriteNumber("pooled_off", pooledOff);
            w.WriteNumber("bodies", physics.BodyCount);
            w.WriteNumber("frame_ms_mean", Math.Round(frameMean, 4));
            w.WriteNumber("frame_ms_p95", Math.Round(p95, 4));
            w.WriteNumber("physics_ms_mean", Math.Round(physicsMean, 4));
            w.WriteNumber("ratio", Math.Round(ratio, 3));
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(frames == 0 ? 0 : (double)allocated / frames, 1));
            if (kills > 0)
            {
                w.WriteStartArray("memory");
                foreach (var (k, heap, bodies) in samples)
                {
                    w.WriteStartObject();
                    w.WriteNumber("kills", k);
                    w.WriteNumber("heap_kb", heap);
                    w.WriteNumber("bodies", bodies);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        Console.WriteLine(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
