using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>What one command line asks for, after <see cref="CommandLine.Parse"/> has checked it.</summary>
public sealed record CommandOptions
{
    /// <summary>"play", "screenshot", "simulate", "icon", "version" or "help".</summary>
    public string Command { get; init; } = "play";
    public string? Scene { get; init; }
    /// <summary>simulate: seconds of simulated real time to run.</summary>
    public float Seconds { get; init; } = SimulateCommand.DefaultSeconds;
    /// <summary>screenshot: seconds of real time before the picture.</summary>
    public float? After { get; init; }
    public string? Out { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Autopilot { get; init; }
    public string? InputFile { get; init; }
    /// <summary>simulate: frames a second (--fps); null for the default 60.</summary>
    public int? Fps { get; init; }
    /// <summary>simulate: frames of uneven length from the seed's pattern (--uneven).</summary>
    public bool Uneven { get; init; }
    /// <summary>The lowest level of log line shown (--log-level); null leaves it to <see cref="Log.LevelVariable"/>.</summary>
    public Log.Level? LogLevel { get; init; }
    /// <summary>help: the command whose usage is asked for ("simulate --help"); null for the whole text.</summary>
    public string? HelpFor { get; init; }
}
