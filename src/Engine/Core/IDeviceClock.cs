namespace JointBrawl.Engine;

/// <summary>The calendar date the game sees; tests set their own.</summary>
public interface IDeviceClock
{
    /// <summary>Day of the month, 1 to 31.</summary>
    int Day { get; }
    /// <summary>Month, 1 to 12.</summary>
    int Month { get; }
}
