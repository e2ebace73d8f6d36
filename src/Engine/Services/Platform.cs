namespace JointBrawl.Engine;

// SKELETON: the platform layer fills these in.

/// <summary>Device services: vibration and opening web addresses.</summary>
public static class Platform
{
    public static void Vibrate() { }
    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string url) => false;
    public static void Quit() => EngineLoop.Current.Quit();
}
