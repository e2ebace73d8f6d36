namespace JointBrawl.Game;

/// <summary>A question or notice over the menu's screen; at most one at a time.</summary>
public enum MenuDialog
{
    None,
    /// <summary>"Quit the game?"</summary>
    Exit,
    /// <summary>"Coming soon": a scene this build does not have.</summary>
    ComingSoon,
}
