namespace JointBrawl.Game;

/// <summary>The mode and level being played.</summary>
public static class RAMMode
{
    public static string nameMode = "Classic";
    public static string nameLevel = "1";
    public static string nameUI = "Classic";
    public static int maxlevel = 10;
    public static string keyModeNext = "";
    public static bool replay;
    public static bool replayLevel;
}
