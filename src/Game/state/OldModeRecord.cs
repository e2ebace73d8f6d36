namespace JointBrawl.Game;

/// <summary>An older record of a mode; nothing creates or reads it.</summary>
[Serializable]
public sealed class OldModeRecord
{
    public int maxLevel;
    public string nextModeName = "";
    public string nameUI = "";
    public bool unloccked;
}
