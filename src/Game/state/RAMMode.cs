namespace JointBrawl.Game;

/// <summary>One mode of play.</summary>
public sealed class MODEINFO
{
    public string keyMode = "";
    public string nameUI = "";
    public int maxLevel;
    public int price;
    public int indexMode;
    public string keyNext = "";
}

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
    public static MODEINFO[]? MODEINFOS;
    public static MODEINFO? CURMODEINFO;

    /// <summary>The first mode with this key (stored as the current record), or the previous record when none matches.</summary>
    public static MODEINFO? _MODEINFO(string key)
    {
        if (MODEINFOS is null) return CURMODEINFO;
        foreach (var m in MODEINFOS)
            if (m.keyMode == key) { CURMODEINFO = m; return m; }
        return CURMODEINFO;
    }

    public static void CreateClould(MODEINFO[] infos) => MODEINFOS = infos;
}
