using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>
/// Phase marks of the window's start-up, for finding where the wait for the first picture goes.
/// With <c>JOINTBRAWL_STARTUP_TRACE=1</c> each <see cref="Mark"/> prints one line to standard
/// error: milliseconds since the process started, the thread, the phase and what the JIT has
/// compiled on that thread so far (<c>startup  212.4 ms [main] renderer made (this thread: 310
/// methods compiled, 41.0 ms)</c>). Off (the default) a mark is one field read.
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
        // What the JIT has done on this thread so far: precompiled code that still needs it shows here.
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:0.0} ms [{thread}] {phase} (this thread: {jitted} methods compiled, {jitMs:0.0} ms)");
    }
}
