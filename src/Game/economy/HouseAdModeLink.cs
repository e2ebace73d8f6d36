using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>While the menu is up, a house ad's call-to-action opens the mode screen on the ad's mode.</summary>
public sealed class HouseAdModeLink : Behaviour
{
    public MainMenuController? start;

    protected override void OnEnable() => GameSession.Current.OpenModeRequested += Open;
    protected override void OnDisable() => GameSession.Current.OpenModeRequested -= Open;

    private void Open(string modeKey)
    {
        if (start == null || start.loading) return;
        // Only from the one-player side of the menu, where the menu itself goes to the modes;
        // over the two-player menu, the settings or a question the ad's press does nothing.
        if (!start.Screens.OnOnePlayerSide) return;
        // The ad was for one mode: its card is the one in the middle, not the first (also when
        // the row shows for the first time now and starts where it was told to).
        int index = GameSession.Current.ModeSelect is { } modes ? Array.FindIndex(modes.modeINFO, m => m.keyMode == modeKey) : -1;
        var row = GameSession.Current.CurrentMenu?.ModeRow;
        if (row != null && index >= 0) row.StartIndex = index;
        start.activeSelectMode();
        if (row != null && index >= 0) row.SnapTo(index);
    }
}
