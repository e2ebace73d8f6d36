namespace JointBrawl.Engine;

/// <summary>The calendar date the game sees (device local time); tests set their own.</summary>
public interface IDeviceClock
{
    /// <summary>Day of the month, 1 to 31.</summary>
    int Day { get; }
    /// <summary>Month, 1 to 12.</summary>
    int Month { get; }
    /// <summary>The year, for example 2027.</summary>
    int Year { get; }
}

public static class DeviceClockDates
{
    /// <summary>
    /// The clock's date. A clock that gives a day past the end of its month (31 April) is read as
    /// the month's last day, and values out of range are pulled in, so this never throws.
    /// </summary>
    public static DateOnly Today(this IDeviceClock clock)
    {
        int year = Math.Clamp(clock.Year, 1, 9999);
        int month = Math.Clamp(clock.Month, 1, 12);
        int day = Math.Clamp(clock.Day, 1, DateTime.DaysInMonth(year, month));
        return new DateOnly(year, month, day);
    }
}
