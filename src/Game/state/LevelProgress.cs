namespace JointBrawl.Game;

/// <summary>The level progress value kept per level in the saved store.</summary>
public static class LevelProgress
{
    /// <summary>Locked (also what an absent key reads as).</summary>
    public const int Locked = 0;
    /// <summary>Unlocked, never completed: shown with no stars.</summary>
    public const int Open = 4;

    /// <summary>Completed: the value is the best number of stars, 1 to 3.</summary>
    public static bool IsCompleted(int value) => value >= 1 && value <= 3;

    /// <summary>Playable: open or completed.</summary>
    public static bool IsUnlocked(int value) => value == Open || IsCompleted(value);

    /// <summary>Stars a value counts for in every sum (4, "open", counts as 0).</summary>
    public static int Stars(int value) => IsCompleted(value) ? value : 0;
}
