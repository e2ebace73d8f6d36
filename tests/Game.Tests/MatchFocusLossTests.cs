/*
 * Boots real level scenes and flips the static Screen.FocusLost flag to check when losing focus
 * opens the pause panel. One test covers a running fight, which must pause and wait for RESUME;
 * the other covers the mission panel and a won match, where no pause panel may appear. Both run
 * their bodies through WithFocusLost.
 */
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>A window that loses its focus in a level: the fight pauses on the pause panel.</summary>
public class MatchFocusLossTests
{
    private static void WithFocusLost(Action run)
    {
        // The flag is static, so it is reset even when an assert throws; otherwise later tests
        // would start without focus.
        try { run(); }
        finally { Screen.FocusLost = false; }
    }

    [Theory]
    [InlineData("Classic_1")]
    [InlineData("Gun_3")]
    public void FocusLostMidFight_OpensThePausePanelAndStaysPausedWhenItComesBack(string scene) => WithFocusLost(() =>
    {
        using var w = LevelWorld.Boot(scene);
        w.StartPlay();
        w.Run(1f);
        Assert.False(GameSession.Current.MatchFlags.pause);

        Screen.FocusLost = true;
        w.Frames(1);
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);

        // Back in the window: still paused until RESUME.
        Screen.FocusLost = false;
        w.Run(0.5f);
        Assert.True(GameSession.Current.MatchFlags.pause);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);
        w.Click("RESUME");
        w.Frames(2);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
    });

    [Fact]
    public void FocusLostOnTheMissionPanelOrAfterTheEnd_PutsNoPausePanelOverIt() => WithFocusLost(() =>
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.Run(1f);
        Screen.FocusLost = true;
        w.Frames(2);
        Assert.True(w.Level.Ui.MissionPanel.ActiveInHierarchy);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);

        // Focus must return before play starts, or the fight would pause on its first frames.
        Screen.FocusLost = false;
        w.StartPlay();
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => GameSession.Current.MatchFlags.win, 2f));
        Screen.FocusLost = true;
        // Long enough to span both the wait after the win and the end panel.
        w.Run(6f);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
    });
}
