using System.Runtime.InteropServices;

namespace JointBrawl.Desktop;

/// <summary>
/// The Windows release is a windowed program (no console window opens beside the game when a
/// player double-clicks it), so started from a command prompt it has no console of its own:
/// it borrows the prompt's, so that <c>--version</c>, <c>--help</c> and the crash line show there.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetConsoleWindow();

    /// <summary>Does nothing off Windows, with a console already there, or when started from Explorer.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetConsoleWindow() == IntPtr.Zero) AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
