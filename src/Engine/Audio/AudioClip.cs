namespace JointBrawl.Engine;

/// <summary>
/// A mono sound (samples -1..1) made by the game's own code. Either its samples are given,
/// or a recipe makes them later: on first use, or ahead of time on another thread
/// (<see cref="MakeNow"/>), so a window can show its first frame while its sounds are made.
/// The mixer never waits for a clip that is not made yet when the host asks it not to
/// (<see cref="Audio.SkipSoundsNotReady"/>).
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private Func<float[]>? recipe;
    private readonly object making = new();

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>A clip of these samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="recipe"/> makes the first time they are needed.</summary>
    public AudioClip(string name, Func<float[]> recipe, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        this.recipe = recipe;
        SampleRate = sampleRate;
    }

    /// <summary>The samples exist (given, or the recipe has run). Safe to ask from any thread.</summary>
    public bool IsReady => Volatile.Read(ref samples) is not null;

    /// <summary>
    /// The samples; a clip that is not made yet is made now, on the calling thread (tens of
    /// milliseconds for a music loop). Ask <see cref="IsReady"/> first where a wait would show.
    /// </summary>
    public float[] Samples => Volatile.Read(ref samples) ?? MakeNow();

    /// <summary>Length in seconds (makes the clip if it is not made yet).</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>
    /// Runs the recipe unless it has run; safe from any thread (a second caller waits for the
    /// first). A recipe that fails leaves a silent clip and one error line in the log, so a
    /// broken sound never stops the game or makes it ask again on every hit.
    /// </summary>
    public float[] MakeNow()
    {
        var made = Volatile.Read(ref samples);
        if (made is not null) return made;
        lock (making)
        {
            if (samples is not null) return samples;
            try
            {
                made = recipe!() ?? throw new InvalidOperationException("the recipe gave no samples");
            }
            catch (Exception e)
            {
                Log.Error($"Sound '{Name}' could not be made ({e.GetType().Name}: {e.Message}); it stays silent.");
                made = Array.Empty<float>();
            }
            recipe = null;
            Volatile.Write(ref samples, made);
            return made;
        }
    }

    public override string ToString() => IsReady ? $"{Name} ({Length:0.00} s)" : $"{Name} (not made yet)";
}
