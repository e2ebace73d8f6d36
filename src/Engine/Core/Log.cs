using System.Globalization;

namespace JointBrawl.Engine;

/// <summary>
/// The game's log: one line per message, each with its time (UTC, to the millisecond) and level,
/// on standard error (and in the run's log file), the same shape as the leaderboard service's
/// console lines:
/// <code>2027-01-04 17:20:01.123 warn: Saved store: refused a key of 2000 characters (at most 1024).</code>
/// Lines below <see cref="SinkLevel"/> (debug, by default) are kept in memory only, for tests and
/// crash reports; <c>--log-level</c> or <see cref="LevelVariable"/> lets them through.
/// </summary>
public static class Log
{
    public enum Level { Debug, Info, Warning, Error }

    public readonly record struct Line(Level Level, string Text, DateTime TimeUtc)
    {
        public Line(Level level, string text) : this(level, text, DateTime.UtcNow) { }
    }

    /// <summary>The environment variable that sets the level when the command line does not.</summary>
    public const string LevelVariable = "JOINTBRAWL_LOG_LEVEL";

    /// <summary>The level names a player gives (<c>--log-level</c>, <see cref="LevelVariable"/>).</summary>
    public const string LevelNames = "debug, info, warning or error";

    /// <summary>The level that reaches standard error and the log file when none is asked for.</summary>
    public const Level DefaultSinkLevel = Level.Info;

    // This run's recent lines (see EngineRun); the sink is one per process.
    internal sealed class State
    {
        public readonly List<Line> recent = new();
    }

    private static List<Line> recent => EngineRun.Current.Log.recent;
    private const int MaxRecent = 2000;

    /// <summary>Where lines go besides the in-memory list (one per process: standard error by default, null for quiet).</summary>
    public static TextWriter? Sink { get; set; } = Console.Error;

    /// <summary>Lowest level that reaches the sink (all levels are kept in memory).</summary>
    public static Level SinkLevel { get; set; } = DefaultSinkLevel;

    public static IReadOnlyList<Line> Recent => recent;

    /// <summary>True when a line of this level reaches the sink (to skip building a costly debug line).</summary>
    public static bool Shows(Level level) => Sink is not null && level >= SinkLevel;

    public static void Debug(string text) => Write(Level.Debug, text);
    public static void Info(string text) => Write(Level.Info, text);
    public static void Warning(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    public static void Clear() { lock (recent) recent.Clear(); }

    public static bool Contains(string fragment)
    {
        lock (recent)
            foreach (var l in recent) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The four-letter tag of a level, as ASP.NET Core's console writes it.</summary>
    public static string Tag(Level level) => level switch
    {
        Level.Debug => "dbug",
        Level.Info => "info",
        Level.Warning => "warn",
        _ => "fail",
    };

    /// <summary>A line as the sink and the log file show it.</summary>
    public static string Format(Line line) =>
        line.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + Tag(line.Level) + ": " + line.Text;

    /// <summary>Reads a level name ("debug", "info", "warning", "error"; any case, "warn" and the four-letter tags too).</summary>
    public static bool TryParseLevel(string? text, out Level level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug" or "dbug": level = Level.Debug; return true;
            case "info" or "information": level = Level.Info; return true;
            case "warning" or "warn": level = Level.Warning; return true;
            case "error" or "fail": level = Level.Error; return true;
            default: level = DefaultSinkLevel; return false;
        }
    }

    private static void Write(Level level, string text)
    {
        var line = new Line(level, text);
        var recent = Log.recent;
        lock (recent)
        {
            if (recent.Count >= MaxRecent) recent.RemoveRange(0, MaxRecent / 2);
            recent.Add(line);
        }
        // Read once: another game's thread may change the process's sink meanwhile.
        var sink = Sink;
        if (sink is not null && level >= SinkLevel) sink.WriteLine(Format(line));
    }
}
