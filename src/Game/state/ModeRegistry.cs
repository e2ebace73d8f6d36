namespace JointBrawl.Game;

/// <summary>
/// Which mode and which level are being played, one per game (<see cref="GameSession.ModeRegistry"/>),
/// kept across scene loads; never saved as a whole (only "MODE_CONTINUE", "LEVEL_CONTINUE" and the
/// progress keys outlast it). Set the fields before asking for a level's scene: the new scene
/// replaces the old one only after the frame that asked, so its objects see the new values.
/// </summary>
public sealed class ModeRegistry
{
    /// <summary>Key of the current mode.</summary>
    public string nameMode = LevelNames.ClassicMode;
    /// <summary>Current level number as decimal text (always written from an integer).</summary>
    public string nameLevel = "1";
    /// <summary>Display name used in the end-of-mode message.</summary>
    public string nameUI = LevelNames.ClassicMode;
    /// <summary>Key of the mode that follows the current one.</summary>
    public string keyModeNext = "";
    /// <summary>Number of levels of the current mode.</summary>
    public int maxlevel = 0;
    /// <summary>The level being played had been completed before this attempt.</summary>
    public bool replay = true;
    /// <summary>The current scene was entered through a restart of the same level.</summary>
    public bool replayLevel = false;
    /// <summary>All modes in menu order; set by the mode selection screen when it starts.</summary>
    public ModeInfo[]? MODEINFOS = null;
    /// <summary>The last record found by <see cref="_MODEINFO"/>.</summary>
    public ModeInfo? CURMODEINFO = null;

    /// <summary>
    /// The first mode (in menu order) whose key equals <paramref name="key"/> exactly; it is also
    /// kept in <see cref="CURMODEINFO"/>. When none matches (or no list is set yet), the previous
    /// <see cref="CURMODEINFO"/> is returned unchanged (possibly none).
    /// </summary>
    public ModeInfo? _MODEINFO(string key)
    {
        var infos = MODEINFOS;
        if (infos is null) return CURMODEINFO;
        for (int i = 0; i < infos.Length; i++)
        {
            var info = infos[i];
            if (info is not null && string.Equals(info.keyMode, key, StringComparison.Ordinal))
            {
                CURMODEINFO = info;
                return info;
            }
        }
        return CURMODEINFO;
    }

    /// <summary>Replaces the list of all modes.</summary>
    public void CreateClould(ModeInfo[] infos) => MODEINFOS = infos;

    /// <summary>The current level number; 0 when <see cref="nameLevel"/> is not a level number.</summary>
    public int LevelNumber => LevelNames.ParseLevel(nameLevel);

    /// <summary>The current level is the last of its mode (its number is <see cref="maxlevel"/>).</summary>
    public bool IsLastLevel => nameLevel == SavedKeys.LevelText(maxlevel);
}
