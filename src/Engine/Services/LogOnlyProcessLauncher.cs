using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>Only writes to the log what it would have started (headless runs never open a browser).</summary>
public sealed class LogOnlyProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info) =>
        Log.Debug($"Would open: {info.FileName} {string.Join(' ', info.ArgumentList)}");
}
