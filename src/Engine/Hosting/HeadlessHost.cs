namespace JointBrawl.Engine;

/// <summary>
/// Runs the frame loop without a window, with a fixed real delta per frame (1/60 s unless told
/// otherwise). The frame length can be changed between frames and a single long frame can be
/// run, so a run can see the frame rates and hitches a window meets.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultRealDelta = 1f / 60f;

    private float realDelta;

    public EngineLoop Engine { get; }

    /// <summary>Real seconds given to each frame; above 0 and finite.</summary>
    public float RealDelta
    {
        get => realDelta;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A frame must last a finite time above 0 seconds.");
            realDelta = value;
        }
    }

    public int Frames { get; private set; }

    public HeadlessHost(EngineLoop engine, float realDelta = DefaultRealDelta)
    {
        Engine = engine;
        RealDelta = realDelta;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => Step(RealDelta);

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> real seconds, such as a hitch of half a
    /// second; the engine's clocks cut a frame to <see cref="Time.MaxRealDelta"/>.
    /// </summary>
    public void Step(float frameSeconds)
    {
        Engine.Frame(frameSeconds);
        Frames++;
    }

    /// <summary>Runs frames until this many real seconds have passed or the game quits; returns frames run.</summary>
    public int RunSeconds(float realSeconds)
    {
        int n = (int)MathF.Round(realSeconds / RealDelta);
        return RunFrames(n);
    }

    public int RunFrames(int count)
    {
        int ran = 0;
        for (; ran < count && !Engine.QuitRequested; ran++) Step();
        return ran;
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds)
    {
        int limit = (int)MathF.Ceiling(maxRealSeconds / RealDelta);
        for (int i = 0; i < limit && !Engine.QuitRequested; i++)
        {
            Step();
            if (condition()) return true;
        }
        return condition();
    }
}
