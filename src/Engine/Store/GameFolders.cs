namespace JointBrawl.Engine;

/// <summary>The systems the game knows the folder conventions of.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>The folders the system itself names for a user (null when it names none).</summary>
public sealed record SystemFolders(string? Home, string? RoamingAppData, string? LocalAppData)
{
    /// <summary>This machine's: the home folder and, on Windows, the roaming and local application-data folders.</summary>
    public static SystemFolders OfThisMachine()
    {
        // DoNotVerify: a folder that does not exist yet is still the folder; the verifying call
        // answers "" for it, which would put the save in the current folder.
        static string? Get(Environment.SpecialFolder f)
        {
            var p = Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(p) ? null : p;
        }
        return new(Get(Environment.SpecialFolder.UserProfile), Get(Environment.SpecialFolder.ApplicationData), Get(Environment.SpecialFolder.LocalApplicationData));
    }
}

/// <summary>
/// Where one run keeps the player's save, its log and its crash reports, as each system's players
/// expect them:
/// <list type="table">
/// <item><term>Linux</term><description>save in <c>$XDG_DATA_HOME/jointbrawl</c> (<c>~/.local/share</c>); log and crash reports in <c>$XDG_STATE_HOME/jointbrawl</c> (<c>~/.local/state</c>)</description></item>
/// <item><term>Windows</term><description>save in <c>%APPDATA%\JointBrawl</c> (roaming: it follows the player); log and crash reports in <c>%LOCALAPPDATA%\JointBrawl</c> (this machine's)</description></item>
/// <item><term>macOS</term><description>save in <c>~/Library/Application Support/JointBrawl</c>; log and crash reports in <c>~/Library/Logs/JointBrawl</c></description></item>
/// </list>
/// <c>--data-dir DIR</c> keeps all of it in DIR. <see cref="OldSave"/> is where earlier versions
/// kept the save when that was elsewhere (macOS: <c>~/.config/JointBrawl</c>); a save found there is
/// moved once (<see cref="SaveMove"/>).
/// </summary>
public sealed record GameFolders(string Save, string Logs, string? OldSave = null)
{
    public const string CrashReportsFolderName = "crash-reports";

    public string CrashReports => Path.Combine(Logs, CrashReportsFolderName);

    /// <summary>The folders of the running game (set when its store is opened); null before.</summary>
    public static GameFolders? Current { get => EngineRun.Current.Folders; set => EngineRun.Current.Folders = value; }

    /// <summary>Everything in one folder given by the player.</summary>
    public static GameFolders InOneFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        return new(full, full);
    }

    /// <summary>This machine's folders, from its system, its environment and its user's folders.</summary>
    public static GameFolders ForThisMachine() =>
        For(OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux,
            Environment.GetEnvironmentVariable, SystemFolders.OfThisMachine());

    /// <summary>
    /// The folders for <paramref name="system"/> with the given environment and user folders (a
    /// pure function of them). Always absolute paths; throws <see cref="SaveFolderException"/> when
    /// the system names no folder to start from (never falls back to the current folder).
    /// </summary>
    public static GameFolders For(HostSystem system, Func<string, string?> environment, SystemFolders user)
    {
        switch (system)
        {
            case HostSystem.Linux:
            {
                // An XDG variable that is empty or not absolute is to be ignored (the XDG rules say so).
                string? Xdg(string name) => environment(name) is { Length: > 0 } v && IsAbsolute(v) ? v : null;
                string Home() => user.Home is { Length: > 0 } h && IsAbsolute(h) ? h
                    : throw new SaveFolderException("(home)", "there is no home folder (HOME is not set to an absolute path); set HOME or XDG_DATA_HOME, or pass --data-dir DIR");
                string data = Xdg("XDG_DATA_HOME") ?? Join('/', Home(), ".local", "share");
                string state = Xdg("XDG_STATE_HOME") ?? Join('/', Home(), ".local", "state");
                return new(Join('/', data, "jointbrawl"), Join('/', state, "jointbrawl"));
            }
            case HostSystem.Windows:
            {
                string roaming = user.RoamingAppData is { Length: > 0 } r && IsAbsolute(r) ? r
                    : throw new SaveFolderException("(app data)", "the system names no application-data folder; pass --data-dir DIR");
                string local = user.LocalAppData is { Length: > 0 } l && IsAbsolute(l) ? l : roaming;
                return new(Join('\\', roaming, "JointBrawl"), Join('\\', local, "JointBrawl"));
            }
            default:
            {
                string home = user.Home is { Length: > 0 } h && IsAbsolute(h) ? h
                    : throw new SaveFolderException("(home)", "there is no home folder (HOME is not set to an absolute path); set HOME, or pass --data-dir DIR");
                // Earlier versions used .NET's application-data folder, which is ~/.config on a Mac.
                string old = Join('/', environment("XDG_CONFIG_HOME") is { Length: > 0 } c && IsAbsolute(c) ? c : Join('/', home, ".config"), "JointBrawl");
                return new(Join('/', home, "Library", "Application Support", "JointBrawl"),
                    Join('/', home, "Library", "Logs", "JointBrawl"), old);
            }
        }
    }

    // Joined with the system's own separator (the table can be worked out for any system anywhere).
    private static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].TrimEnd('/', '\\');
        for (int i = 1; i < parts.Length; i++) joined += separator + parts[i];
        return joined;
    }

    // Rooted in the form of the system the game runs on; the table above is built with '/' or '\'
    // joins of whatever the system named, so a Windows path is absolute when it has a drive or a share.
    private static bool IsAbsolute(string p) =>
        Path.IsPathRooted(p) || (p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && (p[2] == '\\' || p[2] == '/')) || p.StartsWith(@"\\", StringComparison.Ordinal);
}
