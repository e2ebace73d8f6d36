using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The clock's phase machine: its table's steps with the time scale and pause each one leaves,
/// the steps it refuses, and on a real level scene the cases where slow motion, the pause, the
/// end panel and the window's focus meet.
/// </summary>
public class MatchPhasesTests
{
    // How a fresh machine (no slow motion attached: the play scale is 1) reaches each phase.
    private static readonly Dictionary<LevelPhase, PhaseEvent[]> PathTo = new()
    {
        [LevelPhase.Free] = Array.Empty<PhaseEvent>(),
        [LevelPhase.Menu] = new[] { PhaseEvent.MenuShown },
        [LevelPhase.CoinPacks] = new[] { PhaseEvent.MenuShown, PhaseEvent.CoinPacksOpened },
        [LevelPhase.Hidden] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed, PhaseEvent.CountdownOver, PhaseEvent.AppHidden },
        [LevelPhase.PreLevel] = new[] { PhaseEvent.LevelLoaded },
        [LevelPhase.Countdown] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed },
        [LevelPhase.Play] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed, PhaseEvent.CountdownOver },
        [LevelPhase.Paused] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed, PhaseEvent.CountdownOver, PhaseEvent.PauseAsked },
        [LevelPhase.Ended] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed, PhaseEvent.CountdownOver, PhaseEvent.MatchEnded },
        [LevelPhase.Leaving] = new[] { PhaseEvent.LevelLoaded, PhaseEvent.StartPressed, PhaseEvent.CountdownOver, PhaseEvent.MatchEnded, PhaseEvent.LeaveAsked },
    };

    private static LevelPhases In(LevelPhase phase)
    {
        GameBoot.InitializeWith(SavedStore.InMemory(), seed: 1);
        Time.TimeScale = 1f;
        var m = new LevelPhases();
        foreach (var e in PathTo[phase]) Assert.True(m.On(e), $"{e} on the way to {phase}");
        Assert.Equal(phase, m.Phase);
        return m;
    }

    public static TheoryData<LevelPhase, PhaseEvent, LevelPhase, float, bool> Allowed => new()
    {
        { LevelPhase.Free, PhaseEvent.LevelLoaded, LevelPhase.PreLevel, 0f, true },
        { LevelPhase.Leaving, PhaseEvent.LevelLoaded, LevelPhase.PreLevel, 0f, true },
        { LevelPhase.PreLevel, PhaseEvent.StartPressed, LevelPhase.Countdown, 0f, true },
        { LevelPhase.Countdown, PhaseEvent.CountdownOver, LevelPhase.Play, 1f, false },
        { LevelPhase.PreLevel, PhaseEvent.CountdownOver, LevelPhase.Play, 1f, false },
        { LevelPhase.Play, PhaseEvent.PauseAsked, LevelPhase.Paused, 0f, true },
        { LevelPhase.Paused, PhaseEvent.ResumeAsked, LevelPhase.Play, 1f, false },
        { LevelPhase.Play, PhaseEvent.MatchEnded, LevelPhase.Ended, 0f, true },
        { LevelPhase.Ended, PhaseEvent.ContinueAccepted, LevelPhase.Play, 1f, false },
        // A leave keeps the clock as it was: stopped under a panel, running if asked during play.
        { LevelPhase.Ended, PhaseEvent.LeaveAsked, LevelPhase.Leaving, 0f, true },
        { LevelPhase.Paused, PhaseEvent.LeaveAsked, LevelPhase.Leaving, 0f, true },
        { LevelPhase.PreLevel, PhaseEvent.LeaveAsked, LevelPhase.Leaving, 0f, true },
        { LevelPhase.Play, PhaseEvent.LeaveAsked, LevelPhase.Leaving, 1f, false },
        // The menu runs time at full speed and leaves the pause flag as the level left it.
        { LevelPhase.Ended, PhaseEvent.MenuShown, LevelPhase.Menu, 1f, true },
        { LevelPhase.Free, PhaseEvent.MenuShown, LevelPhase.Menu, 1f, false },
        { LevelPhase.Menu, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks, 0f, true },
        { LevelPhase.CoinPacks, PhaseEvent.CoinPacksClosed, LevelPhase.Menu, 1f, false },
        { LevelPhase.Free, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks, 0f, true },
        { LevelPhase.CoinPacks, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks, 0f, true },
        { LevelPhase.Paused, PhaseEvent.SandboxStarted, LevelPhase.Free, 1f, false },
        // A hidden window stops time and leaves the pause alone; shown again, the phase under it comes back.
        { LevelPhase.Play, PhaseEvent.AppHidden, LevelPhase.Hidden, 0f, false },
        { LevelPhase.Hidden, PhaseEvent.AppShown, LevelPhase.Play, 1f, false },
        { LevelPhase.CoinPacks, PhaseEvent.AppHidden, LevelPhase.Hidden, 0f, true },
        { LevelPhase.Paused, PhaseEvent.AppHidden, LevelPhase.Hidden, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void An_allowed_step_moves_to_its_phase_and_sets_time_and_pause(LevelPhase from, PhaseEvent e, LevelPhase to, float scale, bool paused)
    {
        var m = In(from);
        Assert.True(m.On(e));
        Assert.Equal(to, m.Phase);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(paused, GameSession.Current.MatchFlags.pause);
        Assert.Equal(0, m.Refused);
    }

    [Fact]
    public void Covers_come_off_in_turn_back_to_the_phase_under_them()
    {
        var m = In(LevelPhase.Menu);
        GameSession.Current.MatchFlags.pause = true; // as a level left it
        m.On(PhaseEvent.CoinPacksOpened);
        m.On(PhaseEvent.CoinPacksOpened); // pressed again: still one cover
        m.On(PhaseEvent.AppHidden);
        m.On(PhaseEvent.AppHidden); // hidden twice is hidden once
        Assert.True(m.On(PhaseEvent.AppShown));
        Assert.Equal((LevelPhase.CoinPacks, 0f, true), (m.Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
        Assert.True(m.On(PhaseEvent.CoinPacksClosed));
        // Closing the packs lets go of the pause they held.
        Assert.Equal((LevelPhase.Menu, 1f, false), (m.Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
    }

    public static TheoryData<LevelPhase, PhaseEvent> Refused => new()
    {
        { LevelPhase.PreLevel, PhaseEvent.PauseAsked },
        { LevelPhase.Countdown, PhaseEvent.PauseAsked },
        { LevelPhase.Ended, PhaseEvent.PauseAsked },
        { LevelPhase.Ended, PhaseEvent.ResumeAsked },     // RESUME under the end panel does not start time
        { LevelPhase.Play, PhaseEvent.ContinueAccepted }, // the continue offer only follows a loss
        { LevelPhase.Paused, PhaseEvent.MatchEnded },
        { LevelPhase.Paused, PhaseEvent.ContinueAccepted },
        { LevelPhase.Leaving, PhaseEvent.ResumeAsked },
        { LevelPhase.Leaving, PhaseEvent.CountdownOver }, // a countdown ending under the fade-out
        { LevelPhase.Play, PhaseEvent.StartPressed },
        { LevelPhase.Play, PhaseEvent.CoinPacksOpened },
        { LevelPhase.Menu, PhaseEvent.CoinPacksClosed },
        { LevelPhase.Free, PhaseEvent.AppShown },
        { LevelPhase.Leaving, PhaseEvent.LeaveAsked },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_step_the_table_does_not_allow_is_refused_logged_and_changes_nothing(LevelPhase from, PhaseEvent e)
    {
        var m = In(from);
        float scale = Time.TimeScale;
        bool paused = GameSession.Current.MatchFlags.pause;
        Log.Clear();
        Assert.False(m.On(e));
        Assert.Equal(from, m.Phase);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(paused, GameSession.Current.MatchFlags.pause);
        Assert.Equal(1, m.Refused);
        Assert.True(Log.Contains($"'{e}' cannot happen during '{from}'"));
    }

    [Fact]
    public void Every_phase_has_one_row_and_every_step_leads_to_a_phase_with_one()
    {
        foreach (var p in Enum.GetValues<LevelPhase>())
            Assert.Single(LevelPhaseTable.Rows, r => r.Phase == p);
        // Each event from each phase has at most one step: the table cannot say two things.
        foreach (var p in Enum.GetValues<LevelPhase>())
            foreach (var e in Enum.GetValues<PhaseEvent>())
                Assert.True(LevelPhaseTable.Steps.Count(s => s.Event == e && (s.From is null || s.From == p)) <= 1, $"{e} from {p}");
        // Only a cover's end goes "back".
        Assert.All(LevelPhaseTable.Steps.Where(s => s.To is null), s => Assert.True(s.From is { } f && LevelPhaseTable.Of(f).Covers));
    }

    // ---- on a real level scene ----

    private static SlowMotionZoom Slow => GameSession.Current.SlowMotionZoom ?? throw new InvalidOperationException("no slow motion");
    private static LevelPhase Phase => LevelPhases.Current.Phase;

    [Fact]
    public void Pause_during_a_slow_down_stops_time_and_resume_goes_back_to_the_slow_down()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        Assert.Equal(LevelPhase.Play, Phase);
        Slow.realtimeCDOnHit = 5f; // the slow-down outlasts the pause
        Slow._SlowOnHit();
        w.Frames(2);
        Assert.Equal(0.05f, Time.TimeScale);

        GameSession.Current.LevelController!.click_Pause();
        Assert.Equal((LevelPhase.Paused, 0f, true), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
        // Slow motion keeps asking (a death too): the pause wins.
        Slow._slowOnDeath();
        w.Frames(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Slow.slowOnHit);

        w.Click("RESUME");
        // At once at the slow-down's scale, not a frame at full speed first.
        Assert.Equal((LevelPhase.Play, 0.05f, false), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
        w.Frames(1);
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(0, LevelPhases.Current.Refused);
    }

    [Fact]
    public void Focus_lost_during_the_countdown_lets_it_finish_then_pauses_on_the_first_frame_of_play()
    {
        using var w = LevelWorld.Boot("Classic_1");
        Assert.True(w.RunUntil(() => LevelWorld.FindButton("btnStart") is not null, 3f));
        w.Click("btnStart");
        w.Frames(2);
        Assert.Equal(LevelPhase.Countdown, Phase);
        try
        {
            Screen.FocusLost = true;
            w.Run(1f);
            Assert.Equal((LevelPhase.Countdown, 0f, true), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
            Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf);
            var seen = new List<LevelPhase>();
            Assert.True(w.RunUntil(() => { if (seen.Count == 0 || seen[^1] != Phase) seen.Add(Phase); return Phase == LevelPhase.Paused; }, 6f));
            // Play begins as the countdown ends (after the frame's updates) and the next frame pauses.
            Assert.Equal(new[] { LevelPhase.Countdown, LevelPhase.Play, LevelPhase.Paused }, seen);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);
        }
        finally { Screen.FocusLost = false; }
        w.Click("RESUME");
        Assert.Equal((LevelPhase.Play, 1f, false), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
        Assert.Equal(0, LevelPhases.Current.Refused);
    }

    [Fact]
    public void The_end_during_a_slow_down_stops_time_and_slow_motion_cannot_start_it_again()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        Slow.realtimeCDOnHit = 30f; // still slowed when the end panel comes
        Slow._SlowOnHit();
        w.KillAllEnemies();
        Assert.True(GameSession.Current.MatchFlags.win);
        Assert.Equal(LevelPhase.Play, Phase);
        Assert.True(Time.TimeScale is > 0f and < 1f, $"slowed, not {Time.TimeScale}");
        Assert.True(w.RunUntil(() => Phase == LevelPhase.Ended, 8f));
        Assert.Equal((0f, true), (Time.TimeScale, GameSession.Current.MatchFlags.pause));
        Assert.True(Slow.slowOnHit);
        Slow._slowOnDeath();
        w.Run(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, LevelPhases.Current.Refused);
    }

    [Fact]
    public void Enemies_the_kill_all_booster_fells_after_a_new_pause_do_not_start_time_under_the_pause_panel()
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () => { FirstRun.WriteDefaultsIfFirstRun(); Store.SetInt("BOOSTER_KILL", 3); });
        w.StartPlay();
        w.Click("btnPause");
        w.Frames(2);
        w.Click("btnBooster2"); // resumes; the enemies fall half a real second later
        w.Frames(2);
        Assert.Equal(LevelPhase.Play, Phase);
        w.Click("btnPause");
        Assert.Equal(LevelPhase.Paused, Phase);
        bool AnyAlive() => w.Level.EnemyObjects.Any(e => e != null && !e.GetComponent<FighterHealth>()!.deathed);
        Assert.True(w.RunUntil(() => !AnyAlive(), 1f));
        w.Frames(5);
        // Their deaths' slow-down asked for 0.01: the pause panel keeps time stopped.
        Assert.Equal((LevelPhase.Paused, 0f, true), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
    }

    [Fact]
    public void A_window_hidden_during_play_stops_time_until_it_is_shown_and_play_goes_on()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var fb = new GameObject("FB").AddComponent<SocialSignInStub>();
        fb.OnHideUnity(false);
        try
        {
            Screen.FocusLost = true; // a hidden window has no focus either
            w.Frames(5); // slow motion keeps asking each frame: the hidden window wins
            Assert.Equal((LevelPhase.Hidden, 0f, false), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
            Assert.Equal(0, LevelPhases.Current.Refused);
            fb.OnHideUnity(true);
            Assert.Equal((LevelPhase.Play, 1f, false), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
            // Shown but still without the focus: the fight pauses on the pause panel.
            w.Frames(2);
            Assert.Equal((LevelPhase.Paused, 0f, true), (Phase, Time.TimeScale, GameSession.Current.MatchFlags.pause));
            Assert.True(w.Level.Ui.PausePanel.GameObject.ActiveInHierarchy);
        }
        finally { Screen.FocusLost = false; }
        Assert.Equal(0, LevelPhases.Current.Refused);
    }
}
