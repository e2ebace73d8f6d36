using System.Runtime.InteropServices;
using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// Keeps the sound library's own messages out of the player's terminal. OpenAL Soft writes its
/// warnings to standard error (quietened with its ALSOFT_LOGLEVEL, which must reach the C
/// environment: .NET's own environment is not the one the library reads), and on Linux the ALSA
/// library prints eight "ALSA lib ..." lines when there is no sound card (quietened with its
/// error handler). With <c>--log-level debug</c> both speak as they always did, and a variable
/// the player set themselves is never changed.
/// </summary>
public static unsafe class SoundLibraryLog
{
    public const string LevelVariable = "ALSOFT_LOGLEVEL";

    public static void KeepOutOfTerminal()
    {
        if (Log.SinkLevel == Log.Level.Debug) return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // Windows: no console beside the game
        // 0: OpenAL Soft logs nothing (overwrite 0: a value already set is kept).
        if (!SetCEnvironment(LevelVariable, "0")) Log.Debug("Could not quieten OpenAL Soft: no setenv in the C library.");
        if (OperatingSystem.IsLinux()) QuietenAlsa();
    }

    private static void QuietenAlsa()
    {
        // The sound library opens the same libasound.so.2 later; its error handler is the library's one global.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    // ALSA's handler is (file, line, function, err, fmt, ...): the variadic rest is never read here.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    private static bool SetCEnvironment(string name, string value)
    {
        string libc = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
        if (!NativeLibrary.TryLoad(libc, out var lib) || !NativeLibrary.TryGetExport(lib, "setenv", out var setenv)) return false;
        nint n = Marshal.StringToCoTaskMemUTF8(name), v = Marshal.StringToCoTaskMemUTF8(value);
        try { return ((delegate* unmanaged<nint, nint, int, int>)setenv)(n, v, 0) == 0; }
        finally { Marshal.FreeCoTaskMem(n); Marshal.FreeCoTaskMem(v); }
    }
}
