namespace JointBrawl.Engine;

/// <summary>Runs the frame loop without a window, with a fixed real delta per frame.</summary>
public sealed class HeadlessHost
{
    public const float DefaultRealDelta = 1f / 60f;

    public EngineLoop Engine { get; }
    public float RealDelta { get; }
    public int Frames { get; private set; }

    public HeadlessHost(EngineLoop engine, float realDelta = DefaultRealDelta)
    {
        Engine = engine;
        RealDelta = realDelta;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Engine.Frame(RealDelta);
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
