using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// How much larger the window is than the letterboxed 16:9 game picture, per axis (1 and 1
/// when the window is 16:9, and in headless runs). The world is drawn over the whole window,
/// so a background that must never leave bare colour fits this larger area.
/// </summary>
public static class WindowOverscan
{
    /// <summary>Window size over picture size, each at least 1.</summary>
    public static Vector2 Factor { get => EngineRun.Current.Overscan; private set => EngineRun.Current.Overscan = value; }

    public static void Set(float x, float y) =>
        Factor = new Vector2(float.IsFinite(x) ? MathF.Max(1f, x) : 1f, float.IsFinite(y) ? MathF.Max(1f, y) : 1f);

    /// <summary>Back to a 16:9 window (tests).</summary>
    public static void Reset() => Factor = Vector2.One;
}
