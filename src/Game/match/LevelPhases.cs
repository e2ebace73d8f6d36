using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The game's one clock owner: the phase machine of <see cref="LevelPhaseTable"/>. Scenes and
/// panels tell it what happened (<see cref="On"/>); it moves to the phase the table gives, leaves
/// the old one and enters the new one, and so alone sets the time scale and the pause flag.
/// Slow motion does not set the time scale either: it asks (<see cref="Refresh"/>,
/// <see cref="SlowNow"/>) and the phase decides, so the pause and end panels always win over a
/// slow-down, and resuming returns to the slow-down still running.
/// An event the table does not allow from the current phase is refused: logged as a warning, and
/// the phase, time scale and pause stay as they were.
/// </summary>
public sealed class LevelPhases
{
    /// <summary>The running game's clock owner (each game session has its own, starting in <see cref="LevelPhase.Free"/>).</summary>
    public static LevelPhases Current => GameSession.Current.Phases;

    /// <summary>The phase the clock is in.</summary>
    public LevelPhase Phase { get; private set; } = LevelPhase.Free;

    /// <summary>The phases under the covers now open (the coin packs, a hidden window), the nearest last.</summary>
    private readonly Stack<LevelPhase> covered = new();

    /// <summary>The scene's slow motion, which says the play scale and whether a slow-down is on.</summary>
    private SlowMotionZoom? slowMotion;

    /// <summary>Events refused so far (tests; each was logged).</summary>
    public int Refused { get; private set; }

    /// <summary>
    /// Something happened: moves to the phase the table gives for it and applies that phase's time
    /// and pause. False (and nothing changes) when the event may not happen in the current phase.
    /// </summary>
    public bool On(PhaseEvent e)
    {
        var step = LevelPhaseTable.Find(Phase, e);
        if (step is null)
        {
            Refused++;
            Log.Warning($"Clock: '{e}' cannot happen during '{Phase}'; the phase, time scale and pause stay as they are.");
            return false;
        }
        var from = Phase;
        LevelPhase to;
        if (step.To is not { } next)
        {
            // A cover goes: the phase under it comes back.
            to = covered.Count > 0 ? covered.Pop() : LevelPhase.Free;
            Leave(from);
        }
        else
        {
            to = next;
            // A cover is laid over the phase without leaving it (the same cover twice is one).
            if (LevelPhaseTable.Of(to).Covers) { if (to != from) covered.Push(from); }
            else { Leave(from); covered.Clear(); }
        }
        Phase = to;
        Enter(to);
        return true;
    }

    /// <summary>The scene's slow motion has started: it is asked for the play scale from now on.</summary>
    public void Attach(SlowMotionZoom slow)
    {
        slowMotion = slow;
        Refresh();
    }

    /// <summary>Slow motion changed (a slow-down started or ended, the camera's opening is over): the phase's time scale again.</summary>
    public void Refresh() => ApplyClock(LevelPhaseTable.Of(Phase).Time);

    /// <summary>Slow motion asks for <paramref name="scale"/> at once (a death); granted only while time runs as in play.</summary>
    public void SlowNow(float scale)
    {
        if (LevelPhaseTable.Of(Phase).Time == LevelPhaseTable.Clock.Play) Time.TimeScale = scale;
    }

    /// <summary>The scale play runs at now: the slow motion's play scale, slowed while it asks; 0 while the fight camera's opening holds time; 1 without slow motion.</summary>
    public float PlayScale()
    {
        var s = slowMotion;
        if (s == null || !s.IsAlive) return 1f;
        if (s.camstart) return 0f;
        return s.slowOnHit ? ComfortSettings.Slowed(s.timeScale, s.timeSacleOnHit) : s.timeScale;
    }

    private void Enter(LevelPhase phase)
    {
        var row = LevelPhaseTable.Of(phase);
        ApplyClock(row.Time);
        ApplyPause(row.Pause);
    }

    private static void Leave(LevelPhase phase) => ApplyPause(LevelPhaseTable.Of(phase).OnLeave);

    private void ApplyClock(LevelPhaseTable.Clock clock)
    {
        switch (clock)
        {
            case LevelPhaseTable.Clock.Stopped: Time.TimeScale = 0f; break;
            case LevelPhaseTable.Clock.FullSpeed: Time.TimeScale = 1f; break;
            case LevelPhaseTable.Clock.Play: Time.TimeScale = PlayScale(); break;
        }
    }

    private static void ApplyPause(LevelPhaseTable.Pause pause)
    {
        if (pause == LevelPhaseTable.Pause.On) GameSession.Current.MatchFlags.pause = true;
        else if (pause == LevelPhaseTable.Pause.Off) GameSession.Current.MatchFlags.pause = false;
    }
}
