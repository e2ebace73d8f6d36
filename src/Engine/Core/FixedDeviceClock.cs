namespace JointBrawl.Engine;

/// <summary>A clock that shows the date it is given (tests; the year defaults to 2026).</summary>
public sealed class FixedDeviceClock : IDeviceClock
{
    public int Day { get; set; }
    public int Month { get; set; }
    public int Year { get; set; }
    public FixedDeviceClock(int day, int month, int year = 2026) { Day = day; Month = month; Year = year; }
}
