using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>
/// Phase marks of the window's start-up, for finding where the wait for the first picture goes.
/// With <c>JOINTBRAWL_STARTUP_TRACE=1</c> each <see cref="Mark"/> prints one line to standard
/// error: milliseconds since the process started, the thread, and the phase
/// (<c>startup  212.4 ms [main] renderer made</c>). Off (the default) a mark is one field read.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "JOINTBRAWL_STARTUP_TRACE";

    /// <summary>Whether marks are printed (read once, at the first mark).</summary>
    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    // The process's own start (from the kernel), so the marks include the runtime's start-up.
    private static readonly DateTime processStart = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string phase)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - processStart).TotalMilliseconds;
        string thread = Thread.CurrentThread.Name ?? (Environment.CurrentManagedThreadId == 1 ? "main" : "#" + Environment.CurrentManagedThreadId);
        Console.Error.WriteLine($"startup {ms,7:0.0} ms [{thread}] {phase}");
    }
}
