using System.Reflection;
using System.Runtime.InteropServices;

namespace JointBrawl.Desktop;

/// <summary>What <c>jointbrawl --version</c> prints and every crash report starts with.</summary>
public static class VersionInfo
{
    /// <summary>The game's version ("0.1.0"), from the project file.</summary>
    public static string Version => Split(Informational(typeof(VersionInfo).Assembly)).version;

    /// <summary>The commit the program was built from (12 hex digits), or "unknown" for a build outside a git checkout.</summary>
    public static string Commit
    {
        get
        {
            var c = Split(Informational(typeof(VersionInfo).Assembly)).commit;
            return string.IsNullOrEmpty(c) ? "unknown" : c.Length > 12 ? c[..12] : c;
        }
    }

    public static string MonoGameVersion => Split(Informational(typeof(Microsoft.Xna.Framework.Game).Assembly)).version;

    /// <summary>Two lines: the game, then what it runs on.</summary>
    public static string Text() =>
        $"jointbrawl {Version} (commit {Commit})\n" +
        $".NET {Environment.Version}, MonoGame {MonoGameVersion}, {RuntimeInformation.RuntimeIdentifier}" +
        $"{(IsSelfContained ? ", self-contained" : "")}\n";

    /// <summary>A published build carries its own runtime beside the program.</summary>
    private static bool IsSelfContained =>
        File.Exists(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so"));

    private static string Informational(Assembly a) =>
        a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? a.GetName().Version?.ToString() ?? "0";

    private static (string version, string commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        return plus < 0 ? (informational, "") : (informational[..plus], informational[(plus + 1)..]);
    }
}
