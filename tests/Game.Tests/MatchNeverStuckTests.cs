using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>No sequence of presses leaves a level paused with no way on.</summary>
public class MatchNeverStuckTests
{
    /// <summary>Visible, pressable buttons (not under a fade cover that takes the pointer).</summary>
    internal static List<Button> WaysOn()
    {
        var list = new List<Button>();
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled) list.Add(b);
        return list;
    }

    /// <summary>Runs up to <paramref name="seconds"/> and fails if the level stays paused with no button for 10 s.</summary>
    internal static void AssertNeverStuck(LevelWorld w, float seconds)
    {
        float stuckSince = -1f;
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            w.Frames(1);
            bool stuck = GameSession.Current.MatchFlags.pause && WaysOn().Count == 0 && !SceneLoading();
            if (!stuck) { stuckSince = -1f; continue; }
            if (stuckSince < 0) stuckSince = LevelWorld.RealNow;
            Assert.True(LevelWorld.RealNow - stuckSince < 10f, $"paused with no button since {stuckSince:0.00} s in {w.SceneName}");
        }
    }

    private static bool SceneLoading() => false;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(30)]
    public void Start_PressedAnyFrameAfterTheLevelAppears_CountsDownToPlay(int frames)
    {
        using var w = LevelWorld.Boot("Classic_1", withMenu: false);
        w.Frames(frames); // 15 frames = 0.25 s, when the fade-in begins
        w.Click("btnStart");
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 8f), "play never started");
        Assert.True(Time.TimeScale > 0f);
    }

    [Fact]
    public void Restart_ThenResumeOneFrameLater_ThenEsc_LeavesAWayOn()
    {
        using var w = LevelWorld.Boot("Classic_2", withMenu: false);
        w.StartPlay();
        w.Click("btnPause");
        w.Click("RESTART");
        w.Frames(1);
        // The restarted level's pause panel must not be there to press in its first frame.
        if (LevelWorld.FindButton("RESUME") is { } resume) resume.Click();
        w.Frames(1);
        Input.PressVirtualBack();
        AssertNeverStuck(w, 12f);
        // The restarted level plays, and its pause button opens its pause panel.
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 8f), "the restarted level never started");
        // The restart's ad still waits for its close button over the fight: a player closes it
        // first (an Esc now would close the ad, not resume).
        Assert.True(w.RunUntil(() => GameSession.Current.HouseAdPanel is not { IsShowing: true, Finished: false }, 8f));
        GameSession.Current.HouseAdPanel?.Close();
        w.Click("btnPause");
        w.Frames(1);
        Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy, "the pause panel did not show");
        Input.PressVirtualBack();
        w.Frames(1);
        Assert.False(GameSession.Current.MatchFlags.pause);
    }

    [Fact]
    public void Levels_ThenResumeHalfASecondLater_ThenStart_ThenEsc_LeavesAWayOn()
    {
        using var w = LevelWorld.Boot("Classic_1", withMenu: false);
        w.StartPlay();
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        w.Click("LEVELS");
        w.Run(0.5f);
        if (LevelWorld.FindButton("RESUME") is { } r) r.Click();
        if (LevelWorld.FindButton("btnStart") is { } s) s.Click();
        Input.PressVirtualBack();
        AssertNeverStuck(w, 20f);
    }
}

/// <summary>No two buttons on screen at once cover each other.</summary>
public class MatchPanelLayoutTests
{
    [Theory]
    [InlineData("mission")]
    [InlineData("pause")]
    [InlineData("win")]
    [InlineData("lose")]
    public void EveryPanel_ShownOnItsOwnOrOverPlay_HasNoOverlappingButtons(string panel)
    {
        using var w = LevelWorld.Boot("Classic_1", withMenu: false);
        w.Run(1f); // past the fade-in, whose cover takes every press
        var scratch = new List<Button>();
        if (panel != "mission")
        {
            w.StartPlay();
            switch (panel)
            {
                case "pause": w.Click("btnPause"); break;
                case "win": w.KillAllEnemies(); Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f)); break;
                case "lose": w.PlayerHealth.death(); Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 8f)); break;
            }
        }
        w.Frames(2);
        Assert.True(InputSoak.VisibleButtons(scratch) > 0);
        Assert.Null(InputSoak.Overlap(scratch));
    }

    [Fact]
    public void PauseDuringTheWinWait_IsIgnored_SoTheEndPanelComesUpAlone()
    {
        using var w = LevelWorld.Boot("Classic_1", withMenu: false);
        w.StartPlay();
        w.KillAllEnemies();
        w.Frames(2);
        if (LevelWorld.FindButton("btnPause") is { } pause) pause.Click();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        w.Frames(2);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);
        Assert.Null(InputSoak.Overlap(new List<Button>()));
    }
}
