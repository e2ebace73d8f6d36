/*
 * Turns the program's arguments into an immutable CommandOptions or a CommandLineError, without
 * throwing for bad input. Parse picks the command, then walks the remaining arguments, looking
 * each one up in the Options table and passing its text to ReadValue, which checks it and hands
 * back an updated copy of the options. RefuseMissing runs last, because needed options and
 * forbidden pairs can only be judged once the whole line is read. The only state is constant
 * tables, so a call depends on nothing but its arguments.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The program's one argument parser. Every command takes its options from one table, so play,
/// screenshot and simulate accept and refuse the same way: an option needs its value (a value
/// may not start with "--"), a number must be a number, an option is given at most once, and an
/// option of another command is refused by name. The usage text below is the README's.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// These usage lines are written by hand and are not built from the Options table, so a new
    /// option has to be added in both places.
    /// </summary>
    public const string PlayUsage = "jointbrawl [play] [--scene NAME] [--size WxH] [--seed N] [--data-dir DIR] [--log-level LEVEL]";
    public const string ScreenshotUsage = "jointbrawl screenshot --scene NAME --after SECONDS --out FILE.png [--size WxH] [--seed N] [--data-dir DIR] [--autopilot] [--input FILE] [--log-level LEVEL]";
    public const string SimulateUsage = "jointbrawl simulate --scene NAME [--seconds N] [--seed N] [--data-dir DIR] [--autopilot | --input FILE] [--fps N | --uneven] [--log-level LEVEL]";
    public const string IconUsage = "jointbrawl icon --out DIR";
    public const string VersionUsage = "jointbrawl --version";
    public const string HelpUsage = "jointbrawl help | --help | COMMAND --help";

    public const string Usage =
        "usage:\n" +
        "  " + PlayUsage + "\n" +
        "      play in a window\n" +
        "  " + ScreenshotUsage + "\n" +
        "      run a scene in a real window for SECONDS of real time and save the picture\n" +
        "  " + SimulateUsage + "\n" +
        "      run headless at 1/60 s a frame (or N a second, or uneven frames); prints one JSON line at the end\n" +
        "  " + IconUsage + "\n" +
        "      draw the game's icon at every size (PNG, .ico, .icns; needs a display)\n" +
        "  " + VersionUsage + "\n" +
        "      version, commit, .NET and MonoGame versions\n" +
        "  " + HelpUsage + "\n" +
        "      this text\n" +
        "LEVEL is debug, info (the default), warning or error; " + Log.LevelVariable + " sets it too.\n";

    /// <summary>Exit status for a command line the program does not understand.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// The words accepted as a first argument. A new command needs an entry here, an arm in UsageOf
    /// and its name on the table rows of the options it takes.
    /// </summary>
    public static readonly ImmutableArray<string> Commands = [ "play", "screenshot", "simulate", "icon", "version", "help" ];

    /// <summary>
    /// Selects how ReadValue checks the text. Flag is the kind that takes no value, so Parse stores
    /// it without calling ReadValue.
    /// </summary>
    private enum Kind { Text, Seconds, Whole, Size, Flag, LogLevel }

    /// <summary>
    /// Value is the phrase that completes "--seed needs ...", so it must read well there; flags
    /// leave it empty. The params list lets a table row name its commands as trailing arguments.
    /// </summary>
    private sealed record Option(string Name, Kind Kind, string Value, params ImmutableArray<string> Commands);

    /// <summary>Every option, its kind and the commands that take it.</summary>
    private static readonly ImmutableArray<Option> Options =
    [
        new("--scene", Kind.Text, "a scene name", "play", "screenshot", "simulate"),
        new("--size", Kind.Size, "WIDTHxHEIGHT in pixels (64 to 8192), e.g. 1280x720", "play", "screenshot"),
        new("--seed", Kind.Whole, "a whole number", "play", "screenshot", "simulate"),
        new("--data-dir", Kind.Text, "a folder", "play", "screenshot", "simulate"),
        new("--after", Kind.Seconds, "a number of seconds (0 or more)", "screenshot"),
        new("--out", Kind.Text, "a file name (screenshot) or a folder (icon)", "screenshot", "icon"),
        new("--autopilot", Kind.Flag, "", "screenshot", "simulate"),
        new("--seconds", Kind.Seconds, $"a number above 0 and at most {SimulateCommand.MaxSeconds.ToString(CultureInfo.InvariantCulture)}", "simulate"),
        new("--input", Kind.Text, "a file", "screenshot", "simulate"),
        new("--fps", Kind.Whole, $"a whole number of frames a second, {FramePacing.MinRate} to {FramePacing.MaxRate}", "simulate"),
        new("--uneven", Kind.Flag, "", "simulate"),
        new("--log-level", Kind.LogLevel, Log.LevelNames, "play", "screenshot", "simulate"),
    ];

    /// <summary>The usage line of one command ("usage: jointbrawl simulate ..."), or the whole text.</summary>
    public static string UsageOf(string command) => command switch
    {
        "play" => "usage: " + PlayUsage + "\n",
        "screenshot" => "usage: " + ScreenshotUsage + "\n",
        "simulate" => "usage: " + SimulateUsage + "\n",
        "icon" => "usage: " + IconUsage + "\n",
        "version" => "usage: " + VersionUsage + "\n",
        _ => Usage,
    };

    /// <summary>
    /// Reads a whole command line (the first argument names the command; none, or an option
    /// first, means play). Returns the options, or the reason it was refused.
    /// </summary>
    public static (CommandOptions? options, CommandLineError? error) Parse(IReadOnlyList<string> args)
    {
        string command = "play";
        int start = 0;
        // Anything starting with a dash is left for the option loop, so "--seed 3" alone means
        // play with seed 3.
        if (args.Count > 0 && !args[0].StartsWith("-", StringComparison.Ordinal))
        {
            command = args[0];
            start = 1;
            if (Commands.IndexOf(command) < 0) return (null, new($"unknown command '{command}'.", Usage));
        }
        else if (args.Count > 0 && args[0] is "--help" or "-h") return (new CommandOptions { Command = "help" }, null);
        else if (args.Count > 0 && args[0] == "--version") { command = "version"; start = 1; }
        // The word help ends the parse at once; arguments after it are not read.
        if (command == "help") return (new CommandOptions { Command = "help" }, null);

        var o = new CommandOptions { Command = command };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The index also moves inside the loop when an option consumes its value, so each pass
        // starts on an option name. A stray word such as "play foo" is therefore refused as an
        // unknown option.
        for (int i = start; i < args.Count; i++)
        {
            string a = args[i];
            // Help wins over options still missing, so "simulate --help" works without --scene,
            // but a mistake earlier on the line is reported first.
            if (a is "--help" or "-h") return (new CommandOptions { Command = "help", HelpFor = command }, null);
            var opt = Options.FirstOrDefault(x => x.Name == a);
            CommandLineError Refuse(string why) => new(why, UsageOf(command));
            if (opt is null) return (null, Refuse($"unknown option '{a}'."));
            if (opt.Commands.IndexOf(command) < 0)
                return (null, Refuse($"{a} is not an option of {command} (it belongs to {string.Join(" and ", opt.Commands)})."));
            // Add returns false when the name is already in the set, which catches a repeat even
            // if both values are equal.
            if (!seen.Add(a)) return (null, Refuse($"{a} is given twice."));
            if (opt.Kind == Kind.Flag) { o = With(o, a, ""); continue; }

            // Only a double dash marks the next argument as an option, so "--seed -5" reads -5 as
            // the value, while "--scene --seed 3" leaves --scene without one and is refused.
            string? v = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            string needs = $"{a} needs {opt.Value}.";
            // An empty or blank value counts as none, so --scene "" gets the same message as a
            // missing value.
            if (string.IsNullOrWhiteSpace(v)) return (null, Refuse(needs));
            var read = ReadValue(o, opt, a, v);
            if (read is null) return (null, Refuse(needs));
            o = read;
        }

        var missing = RefuseMissing(command, o);
        return missing is null ? (o, null) : (null, missing);
    }

    /// <summary>The value of option <paramref name="a"/> read into the options, or null when it is not one the option takes.</summary>
    private static CommandOptions? ReadValue(CommandOptions o, Option opt, string a, string v)
    {
        switch (opt.Kind)
        {
            case Kind.Text:
                o = With(o, a, v);
                break;
            case Kind.Whole:
                // Text that is no number or does not fit an int gives null here. With parses it
                // again using the same style and culture, so that second parse cannot fail.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole)) return null;
                // Keeps the rate within 10 to 1000, the range outside which FramePacing.Steady
                // throws.
                if (a == "--fps" && (whole < FramePacing.MinRate || whole > FramePacing.MaxRate)) return null;
                o = With(o, a, v);
                break;
            case Kind.Seconds:
            {
                // Float parsing accepts exponents, so 1e2 is 100, and also NaN and infinity; the
                // finite test refuses those two.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return null;
                // Zero separates the two options: "--after 0" is accepted and "--seconds 0" is
                // refused. Both stop at MaxSeconds, 86400.
                bool ok = a == "--seconds" ? f > 0f && f <= SimulateCommand.MaxSeconds : f >= 0f && f <= SimulateCommand.MaxSeconds;
                if (!ok) return null;
                o = With(o, a, v);
                break;
            }
            case Kind.LogLevel:
                if (!Log.TryParseLevel(v, out var level)) return null;
                o = o with { LogLevel = level };
                break;
            case Kind.Size:
            {
                // The separator is a lowercase x, so 1280x720 gives two parts and 1280X720 gives
                // one and is refused. NumberStyles.None takes digits alone, which rules out signs
                // and spaces.
                var parts = v.Split('x');
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    || w < 64 || h < 64 || w > 8192 || h > 8192)
                    return null;
                o = o with { Width = w, Height = h };
                break;
            }
        }
        return o;
    }

    /// <summary>The refusal for an option the command needs and was not given, or null.</summary>
    private static CommandLineError? RefuseMissing(string command, CommandOptions o)
    {
        // The first word of the text is the option's name, so "--out DIR" becomes "--out is
        // required: icon needs --out DIR."
        CommandLineError Missing(string what) => new($"{what.Split(' ')[0]} is required: {command} needs {what}.", UsageOf(command));
        if (command is "screenshot" or "simulate" && o.Scene is null) return Missing("--scene NAME");
        if (command == "screenshot" && o.After is null) return Missing("--after SECONDS (0 or more)");
        if (command == "screenshot" && o.Out is null) return Missing("--out FILE.png");
        if (command == "icon" && o.Out is null) return Missing("--out DIR");
        // simulate's bot would fight the script for the same axes; a screenshot's bot only closes the tutorial and starts.
        if (command == "simulate" && o.Autopilot && o.InputFile is not null) return new("--autopilot and --input cannot be used together.", UsageOf(command));
        // No command test is needed, since the table lets only simulate take these two options.
        if (o.Fps is not null && o.Uneven) return new("--fps and --uneven cannot be used together.", UsageOf(command));
        return null;
    }

    /// <summary>
    /// Stores text that has already been checked. A name without an arm leaves the options
    /// unchanged and raises no error, so a new Text, Whole, Seconds or Flag option needs an arm
    /// here; sizes and log levels are set in ReadValue.
    /// </summary>
    private static CommandOptions With(CommandOptions o, string name, string v) => name switch
    {
        "--scene" => o with { Scene = v },
        "--data-dir" => o with { DataDir = v },
        "--out" => o with { Out = v },
        "--input" => o with { InputFile = v },
        "--seed" => o with { Seed = int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) },
        "--after" => o with { After = float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) },
        "--seconds" => o with { Seconds = float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) },
        "--autopilot" => o with { Autopilot = true },
        "--fps" => o with { Fps = int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) },
        "--uneven" => o with { Uneven = true },
        _ => o,
    };
}
