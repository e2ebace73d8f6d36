/*
 * Starts a program without waiting for it to end.
 */
using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>Really starts the program.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        // Disposing releases only the handle; the program keeps running.
        using var p = Process.Start(info);
    }
}
