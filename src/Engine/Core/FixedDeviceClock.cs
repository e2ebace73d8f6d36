/*
 * Reports the day and month last assigned, never the system date.
 */
namespace JointBrawl.Engine;

public sealed class FixedDeviceClock : IDeviceClock
{
    public int Day { get; set; }
    public int Month { get; set; }
    public FixedDeviceClock(int day, int month) { Day = day; Month = month; }
}
