using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The desktop's back key (Esc, a gamepad's Back) in a level: during play it presses the pause
/// button, on the pause panel it resumes. Anywhere else (mission panel, countdown, end panel)
/// it does nothing, as the buttons there are the way on. A press that closed a panel over the
/// fight (the ad shown at resume) does nothing more here.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public LevelController? controller;

    protected override void Update()
    {
        if (!Input.BackPressed || controller == null) return;
        // The press closed something over the fight (the ad shown at resume): that was all it did.
        if (UiNavigation.BackTaken) return;
        var gui = GameSession.Current.LevelHud;
        if (!GameSession.Current.MatchFlags.pause && gui != null && gui.btnPause != null && gui.btnPause.ActiveInHierarchy)
        {
            gui.clickPause();
            return;
        }
        var solo = GameSession.Current.VersusPanels;
        if (GameSession.Current.MatchFlags.pause && controller.TwoPlayerSolo && solo != null && solo.PauseShown) { solo.click_Resume(); return; }
        var pausePanel = controller.pausePanel;
        if (GameSession.Current.MatchFlags.pause && pausePanel != null && pausePanel.GameObject.ActiveInHierarchy) controller.click_UnPause();
    }
}
