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

    // This run's clocks (see EngineRun).
    internal struct State
    {
        public float timeScale, fixedDeltaTime, deltaTime, unscaledDeltaTime;
        // Sums kept in double so that long runs do not lose small frame deltas.
        public double gameTime, realTime;
        public int frameCount;
    }

    // Read many times a frame: the clocks sit inside the run itself, one load away.
    private static ref State S => ref EngineRun.Current.Clock;

    /// <summary>Game speed factor; 0 stops game time. Negative or non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => S.timeScale;
        set
        {
            ref var s = ref S;
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused; keeping {s.timeScale}.");
                return;
            }
            s.timeScale = value;
        }
    }

    /// <summary>Length of one physics step in seconds of game time, set by the game (normally time scale x 0.02).</summary>
    public static float FixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }

    /// <summary>Scaled duration of the current frame (seconds of game time).</summary>
    public static float DeltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }

    /// <summary>Unscaled duration of the current frame (real seconds, capped).</summary>
    public static float UnscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public static float GameTime { get => (float)S.gameTime; internal set => S.gameTime = value; }

    /// <summary>Real seconds since the engine started (sum of the capped real deltas).</summary>
    public static float RealtimeSinceStartup { get => (float)S.realTime; internal set => S.realTime = value; }

    /// <summary>Number of frames begun since the engine started.</summary>
    public static int FrameCount { get => S.frameCount; internal set => S.frameCount = value; }

    /// <summary>The calendar the game reads today's date from (the machine's, or a fixed day in tests).</summary>
    public static IDeviceClock DeviceClock { get => EngineRun.Current.DeviceClock; set => EngineRun.Current.DeviceClock = value; }

    internal static void Reset()
    {
        ref var s = ref S;
        s.timeScale = 1f;
        s.fixedDeltaTime = BaseStepSeconds;
        s.deltaTime = s.unscaledDeltaTime = 0f;
        s.gameTime = s.realTime = 0f;
        s.frameCount = 0;
    }

    internal static void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxRealDelta) realDelta = MaxRealDelta;
        ref var s = ref S;
        s.frameCount++;
        s.unscaledDeltaTime = realDelta;
        s.deltaTime = realDelta * s.timeScale;
        s.realTime += realDelta;
        s.gameTime += s.deltaTime;
    }
}
