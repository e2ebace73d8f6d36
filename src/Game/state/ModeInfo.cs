namespace JointBrawl.Game;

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
