using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>
/// Every sound of the game, made in code the first time it is asked for (about a tenth of a
/// second for all of them, in parallel) and kept for the life of the program.
/// Names: "hit1".."hit4", "damage", "death", "shot", "saw" (loops), "tick", "go", "click",
/// "coin", "music1" and "music2" (loop).
/// </summary>
public static class SoundBank
{
    public const int HitVariants = 4;

    private static readonly Lazy<Dictionary<string, AudioClip>> clips = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>How long making the sounds took (milliseconds), for the start-up log.</summary>
    public static double MakeMilliseconds { get; private set; }

    /// <summary>Makes every sound now (start-up), so the first hit of a fight does not wait for it.</summary>
    public static void EnsureMade() => _ = clips.Value;

    /// <summary>The clip of that name, or none.</summary>
    public static AudioClip? Get(string name) => clips.Value.TryGetValue(name, out var c) ? c : null;

    public static IEnumerable<string> Names => clips.Value.Keys;

    /// <summary>Hit variant 0..3.</summary>
    public static AudioClip Hit(int variant) => (hits ??= new[] { clips.Value["hit1"], clips.Value["hit2"], clips.Value["hit3"], clips.Value["hit4"] })[Math.Clamp(variant, 0, HitVariants - 1)];
    private static AudioClip[]? hits;
    public static AudioClip RandomHit() => Hit(Rng.Range(0, HitVariants));
    public static AudioClip Damage => clips.Value["damage"];
    public static AudioClip Death => clips.Value["death"];
    public static AudioClip Shot => clips.Value["shot"];
    public static AudioClip Saw => clips.Value["saw"];
    public static AudioClip Tick => clips.Value["tick"];
    public static AudioClip Go => clips.Value["go"];
    public static AudioClip Click => clips.Value["click"];
    public static AudioClip Coin => clips.Value["coin"];

    /// <summary>The background tracks, each a seamless loop.</summary>
    public static IReadOnlyList<AudioClip> Music => music ??= new[] { clips.Value["music1"], clips.Value["music2"] };
    private static AudioClip[]? music;

    private static Dictionary<string, AudioClip> Make()
    {
        var sw = Stopwatch.StartNew();
        var recipes = new (string name, Func<float[]> make)[]
        {
            ("music1", MusicTracks.Street),
            ("music2", MusicTracks.Arena),
            ("hit1", () => SoundEffects.Hit(0)),
            ("hit2", () => SoundEffects.Hit(1)),
            ("hit3", () => SoundEffects.Hit(2)),
            ("hit4", () => SoundEffects.Hit(3)),
            ("damage", SoundEffects.Damage),
            ("death", SoundEffects.Death),
            ("shot", SoundEffects.Shot),
            ("saw", SoundEffects.Saw),
            ("tick", SoundEffects.Tick),
            ("go", SoundEffects.Go),
            ("click", SoundEffects.Click),
            ("coin", SoundEffects.Coin),
        };
        var made = new float[recipes.Length][];
        // The two music loops are the long ones; everything else is made beside them.
        Parallel.For(0, recipes.Length, i => made[i] = recipes[i].make());
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < recipes.Length; i++) d[recipes[i].name] = new AudioClip(recipes[i].name, made[i], AudioMixer.SampleRate);
        MakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        Log.Debug($"Sounds made in {MakeMilliseconds:0} ms.");
        return d;
    }
}
