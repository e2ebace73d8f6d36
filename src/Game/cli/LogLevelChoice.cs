using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Which log lines reach standard error and the log file: the command line's level, else the environment's, else info.</summary>
public static class LogLevelChoice
{
    /// <summary>
    /// The level for this run: <paramref name="fromCommandLine"/> when given, else the value of
    /// <see cref="Log.LevelVariable"/> when it names a level, else <see cref="Log.DefaultSinkLevel"/>.
    /// <paramref name="problem"/> says why the variable was not used when it names none.
    /// </summary>
    public static Log.Level Choose(Log.Level? fromCommandLine, string? variable, out string? problem)
    {
        problem = null;
        if (fromCommandLine is { } chosen) return chosen;
        if (string.IsNullOrWhiteSpace(variable)) return Log.DefaultSinkLevel;
        if (Log.TryParseLevel(variable, out var level)) return level;
        problem = $"{Log.LevelVariable}='{variable}' is not a log level ({Log.LevelNames}); using {Log.Tag(Log.DefaultSinkLevel)}.";
        return Log.DefaultSinkLevel;
    }

    /// <summary>Sets the log's level for this run from the command line and the environment.</summary>
    public static void Apply(CommandOptions o)
    {
        Log.SinkLevel = Choose(o.LogLevel, Environment.GetEnvironmentVariable(Log.LevelVariable), out var problem);
        if (problem is not null) Log.Warning(problem);
    }
}
