using System.Diagnostics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Every sound of the game, made in code and kept for the life of the program.
/// Names: "hit1".."hit4", "damage", "death", "shot", "saw" (loops), "tick", "go", "click",
/// "coin", "music1" and "music2" (loop).
/// <para>
/// The clips exist from the start; their samples are made either all at once the first time
/// the bank is used (headless runs and tests: about a tenth of a second, in parallel, so every
/// run hears the same), or in the background from <see cref="MakeInBackground"/> (the window:
/// the first frame does not wait for them, and a sound asked for before it is made is skipped,
/// see <see cref="Audio.SkipSoundsNotReady"/>).
/// </para>
/// </summary>
public static class SoundBank
{
    public const int HitVariants = 4;

    private static readonly ImmutableArray<AudioClip> all =
    [
        new("music1", MusicTracks.Street),
        new("music2", MusicTracks.Arena),
        new("hit1", () => SoundEffects.Hit(0)),
        new("hit2", () => SoundEffects.Hit(1)),
        new("hit3", () => SoundEffects.Hit(2)),
        new("hit4", () => SoundEffects.Hit(3)),
        new("damage", SoundEffects.Damage),
        new("death", SoundEffects.Death),
        new("shot", SoundEffects.Shot),
        new("saw", SoundEffects.Saw),
        new("tick", SoundEffects.Tick),
        new("go", SoundEffects.Go),
        new("click", SoundEffects.Click),
        new("coin", SoundEffects.Coin),
    ];

    private static readonly Dictionary<string, AudioClip> byName = all.ToDictionary(c => c.Name, StringComparer.Ordinal);
    private static readonly ImmutableArray<AudioClip> hits = [ byName["hit1"], byName["hit2"], byName["hit3"], byName["hit4"] ];
    private static readonly ImmutableArray<AudioClip> music = [ byName["music1"], byName["music2"] ];

    private static readonly object gate = new();
    private static Task? making;

    /// <summary>How long making the sounds took (milliseconds), for the start-up log; 0 until they are all made.</summary>
    public static double MakeMilliseconds { get; private set; }

    /// <summary>Every sound is made.</summary>
    public static bool AllReady => all.All(c => c.IsReady);

    /// <summary>
    /// Starts making every sound on background threads and returns at once. Calling it again, or
    /// after the sounds were made, changes nothing (but starts a making that was held).
    /// </summary>
    public static Task MakeInBackground() => MakeInBackground(hold: false);

    /// <summary>
    /// The window's way: the bank is made in the background, but with <paramref name="hold"/> the
    /// threads wait for <see cref="StartHeld"/> (the window calls it once its first frame is on the
    /// screen). Until then every sound asked for is skipped, as one asked for before it is made
    /// always is, and nothing is made on the asking thread. Synthesising beside the window's
    /// opening cost the first frame about 50 ms: the two threads' fresh sample memory (megabytes
    /// of page faults, and the processors' flushes they cause in every thread of the program)
    /// slowed the main thread even with processors to spare.
    /// </summary>
    public static Task MakeInBackground(bool hold)
    {
        lock (gate)
        {
            if (making is null)
            {
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                making = done.Task;
                if (hold) held = done;
                else MakeOnLowPriorityThreads(done);
            }
            else if (!hold) StartHeldLocked();
            return making;
        }
    }

    /// <summary>Starts a making that <see cref="MakeInBackground(bool)"/> held; otherwise changes nothing.</summary>
    public static void StartHeld()
    {
        lock (gate) StartHeldLocked();
    }

    private static void StartHeldLocked()
    {
        if (held is not { } h) return;
        held = null;
        MakeOnLowPriorityThreads(h);
    }

    private static TaskCompletionSource? held;

    // Two threads below normal priority, so the window's frames keep the processor they need. The
    // short sounds come first (all made 10 to 20 ms after the start: a click or a countdown tick
    // asked for just after the first frame is heard), the two music loops (about 30 s each, made
    // by about 110 ms; looped music waits for its clip instead of being skipped) after them.
    private static void MakeOnLowPriorityThreads(TaskCompletionSource done)
    {
        var sw = Stopwatch.StartNew();
        int next = -1, running = BackgroundThreads;
        for (int t = 0; t < BackgroundThreads; t++)
        {
            var thread = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < backgroundOrder.Length;) backgroundOrder[i].MakeNow();
                if (Interlocked.Decrement(ref running) > 0) return;
                MakeMilliseconds = sw.Elapsed.TotalMilliseconds;
                Log.Debug($"Sounds made in the background in {MakeMilliseconds:0} ms.");
                done.SetResult();
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound synthesis" };
            thread.Start();
        }
    }

    private static readonly AudioClip[] backgroundOrder = all.Where(c => !music.Contains(c)).Concat(music).ToArray();

    private const int BackgroundThreads = 2;

    /// <summary>Makes every sound now, or waits for the background to finish them.</summary>
    public static void MakeAll()
    {
        Task t;
        lock (gate)
        {
            if (making is null) { MakeEvery(); making = Task.CompletedTask; }
            StartHeldLocked(); // asked to wait for the whole bank: a held making starts now
            t = making;
        }
        t.Wait();
    }

    // Handing out a clip: a bank nobody asked to make in the background makes everything on first use.
    private static AudioClip Use(AudioClip c)
    {
        if (Volatile.Read(ref making) is null) MakeAll();
        return c;
    }

    /// <summary>The clip of that name, or none.</summary>
    public static AudioClip? Get(string name) => byName.TryGetValue(name, out var c) ? Use(c) : null;

    public static IEnumerable<string> Names => byName.Keys;

    /// <summary>Hit variant 0..3.</summary>
    public static AudioClip Hit(int variant) => Use(hits[Math.Clamp(variant, 0, HitVariants - 1)]);
    public static AudioClip RandomHit() => Hit(Rng.Range(0, HitVariants));
    public static AudioClip Damage => Use(byName["damage"]);
    public static AudioClip Death => Use(byName["death"]);
    public static AudioClip Shot => Use(byName["shot"]);
    public static AudioClip Saw => Use(byName["saw"]);
    public static AudioClip Tick => Use(byName["tick"]);
    public static AudioClip Go => Use(byName["go"]);
    public static AudioClip Click => Use(byName["click"]);
    public static AudioClip Coin => Use(byName["coin"]);

    /// <summary>The background tracks, each a seamless loop.</summary>
    public static IReadOnlyList<AudioClip> Music
    {
        get { if (Volatile.Read(ref making) is null) MakeAll(); return music; }
    }

    private static void MakeEvery()
    {
        var sw = Stopwatch.StartNew();
        Parallel.For(0, all.Length, i => all[i].MakeNow());
        MakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        Log.Debug($"Sounds made in {MakeMilliseconds:0} ms.");
    }
}
