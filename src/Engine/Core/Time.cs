namespace JointBrawl.Engine;

/// <summary>The calendar date the game sees; tests set their own.</summary>
public interface IDeviceClock
{
    /// <summary>Day of the month, 1 to 31.</summary>
    int Day { get; }
    /// <summary>Month, 1 to 12.</summary>
    int Month { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public int Day => DateTime.Now.Day;
    public int Month => DateTime.Now.Month;
}

public sealed class FixedDeviceClock : IDeviceClock
{
    public int Day { get; set; }
    public int Month { get; set; }
    public FixedDeviceClock(int day, int month) { Day = day; Month = month; }
}

/// <summary>
/// The game's clocks. One owner (the engine loop) advances them once per frame:
/// real delta is capped at <see cref="MaxRealDelta"/>, game delta = real delta x time scale.
/// </summary>
public static class Time
{
    /// <summary>Longest real frame the game accepts (seconds); longer stalls are cut to this.</summary>
    public const float MaxRealDelta = 0.1f;

    /// <summary>Physics step length at time scale 1 (seconds of game time).</summary>
    public const float BaseStepSeconds = 0.02f;

    private static float timeScale = 1f;

    /// <summary>Game speed factor; 0 stops game time. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; keeping {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step in seconds of game time, set by the game (normally time scale x 0.02).</summary>
    public static float FixedDeltaTime { get; set; } = BaseStepSeconds;

    /// <summary>Scaled duration of the current frame (seconds of game time).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled duration of the current frame (real seconds, capped).</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    // Sums kept in double so that long runs do not lose small frame deltas.
    private static double gameTime, realTime;

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public static float GameTime { get => (float)gameTime; internal set => gameTime = value; }

    /// <summary>Real seconds since the engine started (sum of the capped real deltas).</summary>
    public static float RealtimeSinceStartup { get => (float)realTime; internal set => realTime = value; }

    /// <summary>Number of frames begun since the engine started.</summary>
    public static int FrameCount { get; internal set; }

    public static IDeviceClock DeviceClock { get; set; } = new SystemDeviceClock();

    internal static void Reset()
    {
        timeScale = 1f;
        FixedDeltaTime = BaseStepSeconds;
        DeltaTime = UnscaledDeltaTime = GameTime = RealtimeSinceStartup = 0f;
        FrameCount = 0;
    }

    internal static void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxRealDelta) realDelta = MaxRealDelta;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        realTime += realDelta;
        gameTime += DeltaTime;
    }
}

/// <summary>The one seedable source of random numbers.</summary>
public static class Rng
{
    private static System.Random random = new();

    public static void Seed(int seed) { random = new System.Random(seed); }

    /// <summary>A float in the closed range [min, max].</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0,1); stretch by one ulp of the unit interval so max can come out.
        double u = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1.0) u = 1.0;
        return (float)(min + (max - min) * u);
    }

    /// <summary>An int in the half-open range [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return random.Next(min, max);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}

/// <summary>The debug log: plain text lines on standard error, also kept for tests.</summary>
public static class Log
{
    public enum Level { Debug, Warning, Error }

    public readonly record struct Line(Level Level, string Text);

    private static readonly List<Line> recent = new();
    private const int MaxRecent = 2000;

    /// <summary>Where lines go besides the in-memory list; standard error by default, null for quiet.</summary>
    public static TextWriter? Sink { get; set; } = Console.Error;

    /// <summary>Lowest level that reaches the sink (all levels are kept in memory).</summary>
    public static Level SinkLevel { get; set; } = Level.Debug;

    public static IReadOnlyList<Line> Recent => recent;

    public static void Debug(string text) => Write(Level.Debug, text);
    public static void Warning(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    public static void Clear() { lock (recent) recent.Clear(); }

    public static bool Contains(string fragment)
    {
        lock (recent)
            foreach (var l in recent) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void Write(Level level, string text)
    {
        lock (recent)
        {
            if (recent.Count >= MaxRecent) recent.RemoveRange(0, MaxRecent / 2);
            recent.Add(new Line(level, text));
        }
        if (Sink is not null && level >= SinkLevel)
        {
            string prefix = level switch { Level.Warning => "warning: ", Level.Error => "error: ", _ => "" };
            Sink.WriteLine(prefix + text);
        }
    }
}
