namespace JointBrawl.Game;

/// <summary>
/// Where the game's clock stands: the phases of a level, and the few states of the scenes
/// without a fight. Each has one row in <see cref="LevelPhaseTable"/> (its time scale and pause)
/// and <see cref="LevelPhases"/> is the one place that moves between them.
/// </summary>
public enum LevelPhase
{
    /// <summary>No level controller holds the clock: program start, the fight sandbox, fights built in tests. Time runs as in play.</summary>
    Free,
    /// <summary>A scene without a fight: the first scene and the main menu. Time at full speed.</summary>
    Menu,
    /// <summary>The menu's coin packs are open over it: time stands and the game counts as paused.</summary>
    CoinPacks,
    /// <summary>The game's window is hidden (a sign-in or share window over it): time stands until it is shown again.</summary>
    Hidden,
    /// <summary>A level scene has loaded: the mission panel (or the short wait of a replay) before the countdown.</summary>
    PreLevel,
    /// <summary>3, 2, 1, GO! with the camera zooming in.</summary>
    Countdown,
    /// <summary>The fight: time at the play scale, slowed by hits and deaths.</summary>
    Play,
    /// <summary>The pause panel (the window losing its focus pauses too).</summary>
    Paused,
    /// <summary>The end panel: won, lost (with its continue offer) or the versus round's result.</summary>
    Ended,
    /// <summary>A leave has begun (next level, level list, menu, restart): the fade to the next scene.</summary>
    Leaving,
}
