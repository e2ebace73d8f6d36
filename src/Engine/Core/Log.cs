namespace JointBrawl.Engine;

/// <summary>The debug log: plain text lines on standard error, also kept for tests.</summary>
public static class Log
{
    public enum Level { Debug, Warning, Error }

    public readonly record struct Line(Level Level, string Text);

    private static readonly List<Line> recent = new();
    private const int MaxRecent = 2000;

    /// <summary>Where lines go besides the in-memory list; standard error by default, null for quiet.</summary>
    public static TextWriter? Sink { get; set; } = Console.Error;

    /// <summary>Lowest level that reaches the sink (all levels are kept in memory).</summary>
    public static Level SinkLevel { get; set; } = Level.Debug;

    public static IReadOnlyList<Line> Recent => recent;

    public static void Debug(string text) => Write(Level.Debug, text);
    public static void Warning(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    public static void Clear() { lock (recent) recent.Clear(); }

    public static bool Contains(string fragment)
    {
        lock (recent)
            foreach (var l in recent) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void Write(Level level, string text)
    {
        lock (recent)
        {
            if (recent.Count >= MaxRecent) recent.RemoveRange(0, MaxRecent / 2);
            recent.Add(new Line(level, text));
        }
        if (Sink is not null && level >= SinkLevel)
        {
            string prefix = level switch { Level.Warning => "warning: ", Level.Error => "error: ", _ => "" };
            Sink.WriteLine(prefix + text);
        }
    }
}
