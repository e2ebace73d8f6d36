namespace JointBrawl.Engine;

/// <summary>
/// The size of the game picture in pixels. The window host sets it every frame: the picture is
/// the 16:9 area of the window (letterboxed), so world and canvas share one rectangle.
/// Headless runs keep the reference size.
/// </summary>
public static class Screen
{
    // Each run has its own (see EngineRun).
    public static int Width { get => EngineRun.Current.ScreenWidth; set => EngineRun.Current.ScreenWidth = value; }
    public static int Height { get => EngineRun.Current.ScreenHeight; set => EngineRun.Current.ScreenHeight = value; }
    public static float Aspect
    {
        get
        {
            var run = EngineRun.Current;
            return run.ScreenHeight == 0 ? 16f / 9f : (float)run.ScreenWidth / run.ScreenHeight;
        }
    }

    /// <summary>The game window has lost the focus; the host advances no frames until it comes back.</summary>
    public static bool FocusLost { get => EngineRun.Current.FocusLost; set => EngineRun.Current.FocusLost = value; }
}
