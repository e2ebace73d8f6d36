using System.Collections.Immutable;

namespace JointBrawl.Game;

/// <summary>
/// The clock's phases as data: for each phase the time scale and the pause flag it sets when it
/// is entered (and what its leave lets go of), and for each event the phases it may come from and
/// the phase it leads to. <see cref="LevelPhases"/> carries it out; nothing else sets the time
/// scale or the pause flag. An event from a phase not listed for it is refused.
/// </summary>
public static class LevelPhaseTable
{
    /// <summary>The time scale a phase sets.</summary>
    public enum Clock
    {
        /// <summary>0: game time, physics and game-time waits stand; real-time waits go on.</summary>
        Stopped,
        /// <summary>The play scale (1 unless a level says otherwise), slowed while slow motion asks for it; 0 while the fight camera's opening holds it.</summary>
        Play,
        /// <summary>1, with no slow motion.</summary>
        FullSpeed,
        /// <summary>Left as the phase before had it.</summary>
        Kept,
    }

    /// <summary>What a phase does with the pause flag (read by the fight's parts: no steering, no clock, no camera while on).</summary>
    public enum Pause { On, Off, Kept }

    /// <summary>
    /// One phase: the clock and pause it sets on entering, the pause it leaves behind when left,
    /// and whether it only covers the phase it came from (that phase is not left, and is entered
    /// again when the cover goes).
    /// </summary>
    public sealed record Row(LevelPhase Phase, Clock Time, Pause Pause, Pause OnLeave, bool Covers, string Why);

    /// <summary>One allowed step: <paramref name="Event"/> from <paramref name="From"/> (null: from any phase) leads to <paramref name="To"/> (null: back to the phase the cover was over).</summary>
    public sealed record Step(LevelPhase? From, PhaseEvent Event, LevelPhase? To);

    public static readonly ImmutableArray<Row> Rows =
    [
        //  phase                time             pause       on leave    covers
        new(LevelPhase.Free,      Clock.Play,      Pause.Off,  Pause.Kept, false, "program start, the sandbox and test fights: play with no controller"),
        new(LevelPhase.Menu,      Clock.FullSpeed, Pause.Kept, Pause.Kept, false, "nothing fights here; the pause flag is left as the level left it"),
        new(LevelPhase.CoinPacks, Clock.Stopped,   Pause.On,   Pause.Off,  true,  "the packs hold the game while open; closing them lets go of the pause"),
        new(LevelPhase.Hidden,    Clock.Stopped,   Pause.Kept, Pause.Kept, true,  "the window is hidden; shown again, the phase under it comes back"),
        new(LevelPhase.PreLevel,  Clock.Stopped,   Pause.On,   Pause.Kept, false, "mission panel: the fighters stand until the countdown is over"),
        new(LevelPhase.Countdown, Clock.Stopped,   Pause.On,   Pause.Kept, false, "3, 2, 1, GO! runs on real time"),
        new(LevelPhase.Play,      Clock.Play,      Pause.Off,  Pause.Kept, false, "the fight"),
        new(LevelPhase.Paused,    Clock.Stopped,   Pause.On,   Pause.Kept, false, "pause panel"),
        new(LevelPhase.Ended,     Clock.Stopped,   Pause.On,   Pause.Kept, false, "end panel (and the continue offer, the kill-cam replay on real time)"),
        new(LevelPhase.Leaving,   Clock.Kept,      Pause.Kept, Pause.Kept, false, "the fade to the next scene, which starts its own phase"),
    ];

    public static readonly ImmutableArray<Step> Steps =
    [
        // A scene starts its own phase whatever the scene before left.
        new(null, PhaseEvent.LevelLoaded, LevelPhase.PreLevel),
        new(null, PhaseEvent.MenuShown, LevelPhase.Menu),
        new(null, PhaseEvent.SandboxStarted, LevelPhase.Free),
        new(null, PhaseEvent.AppHidden, LevelPhase.Hidden),
        new(LevelPhase.Hidden, PhaseEvent.AppShown, null),
        new(LevelPhase.Menu, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks),
        new(LevelPhase.Free, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks), // a scene with the packs and no menu controller
        new(LevelPhase.CoinPacks, PhaseEvent.CoinPacksOpened, LevelPhase.CoinPacks), // open already: stays open, once
        new(LevelPhase.CoinPacks, PhaseEvent.CoinPacksClosed, null),
        // A level.
        new(LevelPhase.PreLevel, PhaseEvent.StartPressed, LevelPhase.Countdown),
        new(LevelPhase.Countdown, PhaseEvent.CountdownOver, LevelPhase.Play),
        new(LevelPhase.PreLevel, PhaseEvent.CountdownOver, LevelPhase.Play), // a level built without a countdown display
        new(LevelPhase.Play, PhaseEvent.PauseAsked, LevelPhase.Paused),
        new(LevelPhase.Paused, PhaseEvent.ResumeAsked, LevelPhase.Play),
        new(LevelPhase.Play, PhaseEvent.MatchEnded, LevelPhase.Ended),
        new(LevelPhase.Ended, PhaseEvent.ContinueAccepted, LevelPhase.Play),
        new(LevelPhase.PreLevel, PhaseEvent.LeaveAsked, LevelPhase.Leaving),
        new(LevelPhase.Countdown, PhaseEvent.LeaveAsked, LevelPhase.Leaving),
        new(LevelPhase.Play, PhaseEvent.LeaveAsked, LevelPhase.Leaving),
        new(LevelPhase.Paused, PhaseEvent.LeaveAsked, LevelPhase.Leaving),
        new(LevelPhase.Ended, PhaseEvent.LeaveAsked, LevelPhase.Leaving),
    ];

    /// <summary>The row of <paramref name="phase"/>.</summary>
    public static Row Of(LevelPhase phase)
    {
        foreach (var r in Rows) if (r.Phase == phase) return r;
        throw new ArgumentOutOfRangeException(nameof(phase), phase, "The phase table has no row for it.");
    }

    /// <summary>The step <paramref name="e"/> takes from <paramref name="from"/>, or null when it may not happen there.</summary>
    public static Step? Find(LevelPhase from, PhaseEvent e)
    {
        foreach (var s in Steps) if (s.Event == e && (s.From is null || s.From == from)) return s;
        return null;
    }
}
