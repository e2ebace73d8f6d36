namespace JointBrawl.Engine;

/// <summary>
/// The size of the game picture in pixels. The window host sets it every frame: the picture is
/// the 16:9 area of the window (letterboxed), so world and canvas share one rectangle.
/// Headless runs keep the reference size.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Aspect => Height == 0 ? 16f / 9f : (float)Width / Height;

    /// <summary>The game window has lost the focus; the host advances no frames until it comes back.</summary>
    public static bool FocusLost { get; set; }
}
