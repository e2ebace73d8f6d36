using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The mode selection screen's data: one button per mode, paired with the mode records. It
/// publishes the records to the registry, links each mode to the next in list order and sums
/// the stars of every mode.
/// </summary>
public sealed class ModeSelect : Behaviour
{

    public ModeButton?[] bttnMode = Array.Empty<ModeButton?>();
    public ModeInfo[] modeINFO = Array.Empty<ModeInfo>();

    protected override void Awake()
    {
        if (GameSession.Current.ModeSelect == null) GameSession.Current.ModeSelect = this;
    }

    protected override void Start()
    {
        GameSession.Current.ModeRegistry.MODEINFOS = modeINFO;
        int total = 0;
        for (int i = 0; i < bttnMode.Length; i++)
        {
            var b = bttnMode[i];
            if (b == null || i >= modeINFO.Length) continue;
            b._SETUP(modeINFO[i]);
            if (i < bttnMode.Length - 1 && i + 1 < modeINFO.Length) modeINFO[i].keyNext = modeINFO[i + 1].keyMode;
            total += b.numStarActive;
        }
        GameSession.Current.Purse.totalStar = total;
        GameSession.Current.Purse.UpTotalStar();
    }

    /// <summary>The record of mode <paramref name="key"/> among the screen's modes; a fresh empty record when none matches.</summary>
    public ModeInfo GetInfoMode(string key)
    {
        var fresh = new ModeInfo();
        int n = Math.Min(bttnMode.Length, modeINFO.Length);
        for (int i = 0; i < n; i++)
            if (modeINFO[i] is not null && modeINFO[i].keyMode == key) return modeINFO[i];
        return fresh;
    }

    public string GetKeyNextMode(string key) => GetInfoMode(key).keyNext;
}
