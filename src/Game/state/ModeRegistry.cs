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

/// <summary>
/// One mode as the mode selection screen lists it. A fresh record (new ModeInfo()) has empty
/// texts and zero numbers: no key, no levels, no next mode.
/// </summary>
[Serializable]
public sealed class ModeInfo
{
    /// <summary>The mode key: prefix of the mode's scene names and saved keys ("Classic").</summary>
    public string keyMode = "";
    /// <summary>Display name of the mode.</summary>
    public string nameUI = "";
    /// <summary>Number of levels (numbered 1 to maxLevel).</summary>
    public int maxLevel;
    /// <summary>Coins needed to unlock the mode.</summary>
    public int price;
    /// <summary>Name of the picture shown on the mode's button (drawn by the menu).</summary>
    public string imageMode = "";
    /// <summary>Position of the mode as authored (nothing reads it).</summary>
    public int indexMode;
    /// <summary>Key of the mode that follows; filled from the list order by the mode selection screen.</summary>
    public string keyNext = "";

    public override string ToString() => keyMode;
}

/// <summary>An older record of a mode; nothing creates or reads it.</summary>
[Serializable]
public sealed class OldModeRecord
{
    public int maxLevel;
    public string nextModeName = "";
    public string nameUI = "";
    public bool unloccked;
}
