namespace JointBrawl.Engine;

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
