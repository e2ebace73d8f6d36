/*
 * Gives the machine's local calendar date, reading the system clock afresh on every access.
 */
namespace JointBrawl.Engine;

public sealed class SystemDeviceClock : IDeviceClock
{
    public int Day => DateTime.Now.Day;
    public int Month => DateTime.Now.Month;
    public int Year => DateTime.Now.Year;
}
