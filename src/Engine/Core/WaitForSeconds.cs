namespace JointBrawl.Engine;

/// <summary>Wait for a number of seconds of game (scaled) time. Never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}
