namespace JointBrawl.Game;

/// <summary>The main menu's screens; one shows at a time (<see cref="MenuScreens"/> switches them).</summary>
public enum MenuScreen
{
    /// <summary>None (the menu is loading a scene, or has not started).</summary>
    None,
    /// <summary>PLAY, two players, options, boosters.</summary>
    Start,
    /// <summary>One player: continue the last level, or the modes.</summary>
    Continue,
    /// <summary>The row of modes.</summary>
    Modes,
    /// <summary>The chosen mode's levels.</summary>
    Levels,
    Options,
    Boosters,
    /// <summary>The two-player menu.</summary>
    Multiplayer,
    /// <summary>Versus: classic or boxer, the set length, a person or a bot.</summary>
    Versus,
}
