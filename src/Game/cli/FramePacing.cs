namespace JointBrawl.Game;

/// <summary>
/// The real length of each frame a headless run gives the game: a steady rate (30, 60, 144 frames
/// a second as screens give them), or uneven frames as a busy machine gives them, each between
/// <see cref="UnevenShortest"/> and <see cref="UnevenLongest"/> seconds from a seeded pattern (the
/// same seed, the same lengths). The frames run until the asked real time is reached.
/// </summary>
public sealed class FramePacing
{
    public const int DefaultRate = 60;
    public const int MinRate = 10, MaxRate = 1000;
    public const float UnevenShortest = 0.008f, UnevenLongest = 0.05f;

    private readonly System.Random? pattern;

    /// <summary>Frames a second of a steady rate; 0 for uneven frames.</summary>
    public int Rate { get; }

    public bool Uneven => pattern is not null;

    private FramePacing(int rate, System.Random? pattern)
    {
        Rate = rate;
        this.pattern = pattern;
    }

    /// <summary>Every frame 1/<paramref name="rate"/> s long.</summary>
    public static FramePacing Steady(int rate)
    {
        if (rate < MinRate || rate > MaxRate) throw new ArgumentOutOfRangeException(nameof(rate), rate, $"A frame rate is {MinRate} to {MaxRate} frames a second.");
        return new FramePacing(rate, null);
    }

    /// <summary>Frames of changing length, from the pattern of <paramref name="seed"/>.</summary>
    public static FramePacing UnevenFrames(int seed) => new(0, new System.Random(seed));

    /// <summary>The length of the next frame, in real seconds.</summary>
    public float Next() => pattern is null
        ? 1f / Rate
        : UnevenShortest + (float)pattern.NextDouble() * (UnevenLongest - UnevenShortest);
}
