namespace JointBrawl.Game;

/// <summary>The class-wide state of the services and offers, back to program start (called by <see cref="GameState"/>).</summary>
internal static class ServicesState
{
    public static void ResetToStartValues()
    {
        HouseAdPanel.Current = null;
        DailyManager.Instance = null;
        FacebookManager.Instance = null;
        FacebookManager.invite = FacebookManager.share = false;
        InAppManager.Instance = null;
        PanelWatchVideo.Instance = null;
        LeaderboardController.instance = null;
        BoardService.Reset();
        ServiceSettings.Forget();
    }
}
