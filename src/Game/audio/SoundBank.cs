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

    // The two music loops are the long ones (about 30 s each); they start first and everything
    // else is made beside them.
    private static readonly AudioClip[] all =
    {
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
    };

    private static readonly Dictionary<string, AudioClip> byName = all.ToDictionary(c => c.Name, StringComparer.Ordinal);
    private static readonly AudioClip[] hits = { byName["hit1"], byName["hit2"], byName["hit3"], byName["hit4"] };
    private static readonly AudioClip[] music = { byName["music1"], byName["music2"] };

    private static readonly object gate = new();
    private static Task? making;

    /// <summary>How long making the sounds took (milliseconds), for the start-up log; 0 until they are all made.</summary>
    public static double MakeMilliseconds { get; private set; }

    /// <summary>Every sound is made.</summary>
    public static bool AllReady => all.All(c => c.IsReady);

    /// <summary>
    /// Starts making every sound on background threads and returns at once (the window calls it
    /// before its first frame). Calling it again, or after the sounds were made, changes nothing.
    /// </summary>
    public static Task MakeInBackground()
    {
        lock (gate) return making ??= MakeOnLowPriorityThreads();
    }

    // Two threads below normal priority: the window's own start-up (the graphics context, the
    // first frame's code) keeps the processor it needs, and each music loop gets a thread of its
    // own while the short sounds fill in beside them.
    private static Task MakeOnLowPriorityThreads()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sw = Stopwatch.StartNew();
        int next = -1, running = BackgroundThreads;
        for (int t = 0; t < BackgroundThreads; t++)
        {
            var thread = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < all.Length;) all[i].MakeNow();
                if (Interlocked.Decrement(ref running) > 0) return;
                MakeMilliseconds = sw.Elapsed.TotalMilliseconds;
                Log.Debug($"Sounds made in the background in {MakeMilliseconds:0} ms.");
                done.SetResult();
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound synthesis" };
            thread.Start();
        }
        return done.Task;
    }

    private const int BackgroundThreads = 2;

    /// <summary>Makes every sound now, or waits for the background to finish them.</summary>
    public static void MakeAll()
    {
        Task t;
        lock (gate)
        {
            if (making is null) { MakeEvery(); making = Task.CompletedTask; }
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
