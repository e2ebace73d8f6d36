using System.Globalization;
using System.Text;
using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// What happens when the window meets an error nothing else caught: the saved store is written
/// (if it can be: a store that cannot be written keeps its last file untouched), a report goes to
/// <c>crash-reports/crash-YYYYMMDD-HHMMSS.txt</c> beside the log (<see cref="GameFolders.Logs"/>) (the time, the version, the
/// error with its stack, the last lines of the log), the player is told in one line where it is,
/// and the program exits with status 1. The twenty newest reports are kept.
/// </summary>
public static class CrashReports
{
    public const string FolderName = GameFolders.CrashReportsFolderName;
    public const int KeepReports = 20;
    /// <summary>Log lines at the end of a report.</summary>
    public const int LogLines = 200;

    /// <summary>
    /// For tests only: with this set to a frame count N, the window throws an error at the start
    /// of its N-th engine frame, so the whole path above can be seen working.
    /// </summary>
    public const string TestTriggerVariable = "JOINTBRAWL_TEST_CRASH_AT_FRAME";

    /// <summary>Saves the store, writes the report into <paramref name="dataFolder"/>'s crash-reports, tells the player; returns the report's path (null when none could be written).</summary>
    public static string? Handle(Exception error, string? dataFolder)
    {
        string folder = dataFolder ?? SafeDefaultFolder();
        // One line in the log; the whole stack goes into the report.
        Log.Error($"Unexpected error: {error.GetType().Name}: {error.Message}");
        lastStoreLine = SaveStore();
        string? path = Write(error, folder, lastStoreLine, DateTime.UtcNow);
        Console.Error.WriteLine("jointbrawl: " + PlayerMessage(error, path));
        return path;
    }

    private static string lastStoreLine = "";

    /// <summary>The one line the player reads: what happened, where the report is, what became of the save.</summary>
    public static string PlayerMessage(Exception error, string? reportPath)
    {
        string where = reportPath is null ? "no report could be written (see the log)" : $"the report is in {reportPath}";
        return $"the game stopped on an unexpected error ({error.GetType().Name}); {where}. {lastStoreLine}";
    }

    private static string SafeDefaultFolder()
    {
        try { return GameFolders.ForThisMachine().Logs; }
        catch (Exception) { return Path.GetTempPath(); }
    }

    /// <summary>Writes the store now; says in one sentence what became of the player's progress.</summary>
    public static string SaveStore()
    {
        var store = Store.Current;
        if (store.FilePath is null) return "Progress was kept in memory only (no save file this run).";
        try
        {
            store.Flush();
            return store.Dirty
                ? $"Progress since the last save could not be written; the save file {store.FilePath} is as it was."
                : $"Progress is saved in {store.FilePath}.";
        }
        catch (Exception e)
        {
            Log.Error($"Saved store: could not write '{store.FilePath}' after the error: {e.Message}");
            return $"Progress since the last save could not be written ({e.Message}); the save file {store.FilePath} is as it was.";
        }
    }

    /// <summary>Writes a report into <paramref name="dataFolder"/>/crash-reports (or the temporary folder when that fails).</summary>
    public static string? Write(Exception error, string dataFolder, string storeLine, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("JointBrawl crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {utcNow:yyyy-MM-dd HH:mm:ss} UTC");
        foreach (var line in VersionInfo.Text().TrimEnd('\n').Split('\n')) text.AppendLine("version: " + line);
        text.AppendLine(CultureInfo.InvariantCulture, $"system: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"scene: {SceneName()}");
        text.AppendLine("store: " + storeLine);
        if (RunLog.CurrentPath is { } logPath) text.AppendLine("log file: " + logPath);
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        var lines = RunLog.RecentLines(LogLines);
        text.AppendLine(CultureInfo.InvariantCulture, $"last {lines.Count} lines of the log:");
        foreach (var l in lines) text.AppendLine(l);

        string name = $"crash-{utcNow:yyyyMMdd-HHmmss}";
        foreach (var root in new[] { dataFolder, Path.GetTempPath() })
        {
            try
            {
                string dir = Path.Combine(root, FolderName);
                Directory.CreateDirectory(dir);
                string path = Path.Combine(dir, name + ".txt");
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{name}-{n}.txt");
                File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
                DropOldReports(dir);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the crash report in {root}: {e.Message}");
            }
        }
        return null;
    }

    private static string SceneName()
    {
        try { return EngineLoop.Current.ActiveScene.Name; }
        catch (Exception) { return "(none)"; }
    }

    private static void DropOldReports(string dir)
    {
        var reports = Directory.GetFiles(dir, "crash-*.txt").OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).ToList();
        foreach (var old in reports.Skip(KeepReports))
        {
            try { File.Delete(old); } catch (IOException) { }
        }
    }

    /// <summary>The frame given by <see cref="TestTriggerVariable"/>, or null when it is not set.</summary>
    public static int? TestTriggerFrame()
    {
        var v = Environment.GetEnvironmentVariable(TestTriggerVariable);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    /// <summary>The test-only trigger: throws at the start of the given engine frame.</summary>
    internal sealed class TestTrigger(int frame) : IFrameStartHook
    {
        private int frames;

        public void OnFrameStart()
        {
            if (++frames == frame)
                throw new InvalidOperationException($"Crash forced for a test at frame {frame} ({TestTriggerVariable}).");
        }
    }
}
