using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Game;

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
/// </summary>
public static class WeaponsBench
{
    public const string SceneName = "WeaponsFight";
    private static readonly string[] EnemyWeapons = { WeaponTemplates.Pistol, WeaponTemplates.MAC10, WeaponTemplates.Axe, WeaponTemplates.Nunchaku, WeaponTemplates.Baton };

    public static int Run(string[] args)
    {
        float warm = 3f, seconds = 12f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f)
                seconds = s;
            else
            {
                Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench weapons [--seconds S]");
                return 2;
            }
        }
        Log.Sink = null;
        Measure(warm, 2f); // a throw-away round, so the measured code runs fully optimised
        var r = Measure(warm, seconds);
        Console.WriteLine($"weapons fight: 6 armed fighters, 2 guns, a saw; {r.Frames} frames, {r.Bodies} bodies, {r.Joints} joints, {r.Shots} shot sequences, {r.Bullets} bullets fired");
        Console.WriteLine($"frame   mean {r.FrameMs:F3} ms  p95 {r.P95:F3} ms  allocated {r.Alloc:F1} B/frame");
        Console.WriteLine($"between hits: {r.QuietFrames} frames, {r.QuietAlloc:F1} B/frame, {r.QuietAllocating} of them allocated anything");
        Console.WriteLine($"physics mean {r.PhysicsMs:F3} ms/frame  ratio {r.Ratio:F2}");
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"bench\": \"weapons\", \"frames\": {r.Frames}, \"bodies\": {r.Bodies}, \"joints\": {r.Joints}, ")
          .Append(CultureInfo.InvariantCulture, $"\"shot_sequences\": {r.Shots}, \"bullets_fired\": {r.Bullets}, ")
          .Append(CultureInfo.InvariantCulture, $"\"frame_ms_mean\": {r.FrameMs:F4}, \"frame_ms_p95\": {r.P95:F4}, \"physics_ms_mean\": {r.PhysicsMs:F4}, \"ratio\": {r.Ratio:F3}, ")
          .Append(CultureInfo.InvariantCulture, $"\"alloc_bytes_per_frame\": {r.Alloc:F1}, \"alloc_bytes_per_frame_between_hits\": {r.QuietAlloc:F1}, \"frames_per_second\": {(r.FrameMs > 0 ? 1000.0 / r.FrameMs : 0):F1}}}");
        Console.WriteLine(sb.ToString());
        return 0;
    }

    private sealed record Result(int Frames, double FrameMs, double P95, double PhysicsMs, double Ratio, double Alloc, int QuietFrames, double QuietAlloc, int QuietAllocating,
        int Bodies, int Joints, int Shots, int Bullets);

    private static EngineLoop Boot()
    {
        Store.Current = SavedStore.InMemory();
        BadLogic.win = BadLogic.lose = BadLogic.pause = false;
        BadLogic.boosterStengh = false;
        BadLogic.speedVelocity = 1f;
        Rng.Seed(1);
        GameLayers.Define();
        FighterTemplates.Register();
        WeaponTemplates.Register();
        var list = new List<SceneEntry>(GameScenes.All());
        list.RemoveAll(e => e.Name == SceneName);
        list.Add(new SceneEntry(SceneName, _ => Build()));
        SceneManager.SetSceneList(list);
        return EngineLoop.Boot(SceneName, new PhysicsWorld());
    }

    private static void Build()
    {
        FightSandboxScene.Build(new FightArenaOptions { Dummy = DummyMode.Fight, SlowMotion = false, HalfWidth = 26f, HalfHeight = 13f });
        WeaponTemplates.CreateSceneParts();
        var player = GameObject.FindWithTag("Player")!;
        var first = GameObject.FindWithTag("Enemy")!;
        var all = new List<GameObject> { player, first };
        for (int i = 2; i < 6; i++)
            all.Add(Templates.Instantiate(FighterTemplates.EnemyRed, new Vector2(-22f + 44f * i / 6f, i % 2 == 0 ? -6f : 5f))!);
        StartsHolding.Give(player, WeaponTemplates.Sword);
        for (int i = 1; i < all.Count; i++) StartsHolding.Give(all[i], EnemyWeapons[i - 1]);
        WeaponTemplates.Place(WeaponTemplates.SawBlade, new Vector2(0f, 8f));
        player.AddComponent(new FightDemoPilot { me = player.Transform, target = first.Transform });
        foreach (var f in all)
        {
            var hp = f.GetComponent<HealthScript>();
            if (hp != null) hp.health = 1_000_000;
        }
    }

    private static Result Measure(float warmSeconds, float seconds)
    {
        var engine = Boot();
        var host = new HeadlessHost(engine);
        var world = PhysicsWorld.Current!;
        host.RunSeconds(warmSeconds);
        var guns = EngineObject.FindObjectsOfType<PistolWeaponScript>();
        var healths = EngineObject.FindObjectsOfType<HealthScript>();
        int shots0 = 0, bullets0 = 0;
        foreach (var g in guns) { shots0 += g.sequencesStarted; bullets0 += g.bulletsFired; }

        int frames = (int)MathF.Round(seconds / HeadlessHost.DefaultRealDelta);
        var times = new double[frames];
        world.ResetTimers();
        long allocated = 0, quietAllocated = 0;
        int quietFrames = 0, quietAllocating = 0;
        long damage = Damage(healths);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += a;
            long now = Damage(healths);
            if (now == damage)
            {
                quietFrames++;
                quietAllocated += a;
                if (a > 0) quietAllocating++;
            }
            damage = now;
        }
        double physics = world.AetherStepTime.TotalMilliseconds / frames;
        int shots = -shots0, bullets = -bullets0;
        foreach (var g in guns) { shots += g.sequencesStarted; bullets += g.bulletsFired; }

        double mean = times.Average();
        Array.Sort(times);
        double p95 = times[(int)(0.95 * (frames - 1))];
        return new Result(frames, mean, p95, physics, physics > 0 ? mean / physics : 0, (double)allocated / frames,
            quietFrames, quietFrames == 0 ? 0 : (double)quietAllocated / quietFrames, quietAllocating, world.BodyCount, world.ActiveJointCount, shots, bullets);
    }

    private static long Damage(List<HealthScript> healths)
    {
        long sum = 0;
        for (int i = 0; i < healths.Count; i++) if (healths[i] != null) sum += healths[i].dame;
        return sum;
    }
}
