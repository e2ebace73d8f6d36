namespace JointBrawl.Game;

/// <summary>What can happen to the clock's phase; <see cref="LevelPhaseTable.Steps"/> says from where each leads where.</summary>
public enum PhaseEvent
{
    /// <summary>A level scene's controller starts.</summary>
    LevelLoaded,
    /// <summary>The first scene or the main menu starts (the menu also on its mode screen).</summary>
    MenuShown,
    /// <summary>The fight sandbox is built: play from its first frame.</summary>
    SandboxStarted,
    /// <summary>The coin packs panel opens over the menu.</summary>
    CoinPacksOpened,
    /// <summary>The coin packs panel closes.</summary>
    CoinPacksClosed,
    /// <summary>The game's window is hidden.</summary>
    AppHidden,
    /// <summary>The game's window is shown again: back to the phase it interrupted.</summary>
    AppShown,
    /// <summary>START on the mission panel (or the replay's wait is over): the countdown begins.</summary>
    StartPressed,
    /// <summary>"GO!" is over (or a fight built without a countdown is started): play begins.</summary>
    CountdownOver,
    /// <summary>The pause button, Esc, or the window losing its focus.</summary>
    PauseAsked,
    /// <summary>RESUME on the pause panel (or a booster used from it).</summary>
    ResumeAsked,
    /// <summary>The match is decided and its end panel shows.</summary>
    MatchEnded,
    /// <summary>The continue offer was taken: the player's fighter comes back and the fight goes on.</summary>
    ContinueAccepted,
    /// <summary>Next level, level list, menu or restart was pressed.</summary>
    LeaveAsked,
}
