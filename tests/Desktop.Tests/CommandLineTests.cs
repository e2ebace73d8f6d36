/*
 * Starts the built program as a separate process through GameProcess.Run and judges it by exit
 * status and by what it writes to each stream. The first test walks the dispatch outcomes: 0 for
 * help, 2 for a command line that is refused, 1 for a scene that does not exist. The second plays
 * the same autopilot boxer fight under several log-level settings through BoxerRun, then looks for
 * debug lines and checks the shape of each line on stderr.
 */
namespace JointBrawl.Desktop.Tests;

/// <summary>Runs the built program the way a player or a script would.</summary>
public class CommandLineTests
{
    [Fact]
    public void Program_DispatchesOnTheFirstArgument()
    {
        using var data = new TempDataDir("jb-cli-", create: false);
        var unknown = GameProcess.Run("frobnicate");
        Assert.Equal(2, unknown.Code);
        Assert.Contains("unknown command 'frobnicate'", unknown.Stderr);
        Assert.Contains("usage:", unknown.Stderr);

        var help = GameProcess.Run("help");
        Assert.Equal(0, help.Code);
        Assert.Contains("simulate --scene", help.Stdout);

        // The options are well formed here, so the failure comes from the scene name: status 1,
        // not the 2 of a usage error.
        var badScene = GameProcess.Run("simulate", "--scene", "NoSuchScene", "--seconds", "1", "--data-dir", data.Path);
        Assert.Equal(1, badScene.Code);
        Assert.Contains("unknown scene 'NoSuchScene'", badScene.Stderr);
        Assert.Equal("", badScene.Stdout);

        var badArgs = GameProcess.Run("simulate", "--seconds", "1");
        Assert.Equal(2, badArgs.Code);
        Assert.Contains("--scene is required", badArgs.Stderr);
    }

    // A boxer fight logs the part names of every glove that lands (a debug line), about 30 in 20 s.
    private static GameProcess.Result BoxerRun(TempDataDir data, IReadOnlyDictionary<string, string> env, params string[] extra) =>
        GameProcess.Run(new GameProcess.Options { Environment = env },
            new[] { "simulate", "--scene", "2PlayerBoxer", "--autopilot", "--seconds", "20", "--data-dir", data.Path }.Concat(extra).ToArray());

    [Fact]
    public void LogLevel_DebugLinesOnlyWhenAskedFor_EveryLineWithTimeAndLevel()
    {
        var none = new Dictionary<string, string>();
        // The last two rows hold the precedence rules: the option beats the variable, and a
        // variable with an unknown level leaves debug lines hidden without stopping the run.
        var cases = new (string what, Dictionary<string, string> env, string[] args, bool debugShown)[]
        {
            ("default", none, Array.Empty<string>(), false),
            ("--log-level debug", none, new[] { "--log-level", "debug" }, true),
            ("variable debug", new() { ["JOINTBRAWL_LOG_LEVEL"] = "debug" }, Array.Empty<string>(), true),
            ("command line over the variable", new() { ["JOINTBRAWL_LOG_LEVEL"] = "debug" }, new[] { "--log-level", "warning" }, false),
            ("variable that names no level", new() { ["JOINTBRAWL_LOG_LEVEL"] = "loud" }, Array.Empty<string>(), false),
        };
        // The trailing \S demands a message on the same line, so a log message that spans several
        // lines would fail the check.
        var line = new System.Text.RegularExpressions.Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (dbug|info|warn|fail): \S");
        foreach (var (what, env, args, debugShown) in cases)
        {
            using var data = new TempDataDir("jb-log-", create: false);
            var run = BoxerRun(data, env, args);
            Assert.True(run.Code == 0, what + ": " + run.Output);
            var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(debugShown, lines.Any(l => l.Contains("SLOWTRIGGER", StringComparison.Ordinal)));
            Assert.All(lines, l => Assert.Matches(line, l));
            Assert.Equal(debugShown, lines.Any(l => l.Contains(" dbug: ", StringComparison.Ordinal)));
            // Only the "loud" row gets here; its run still exited 0, with a warning in the log.
            if (env.TryGetValue("JOINTBRAWL_LOG_LEVEL", out var v) && v == "loud")
                Assert.Contains(lines, l => l.Contains(" warn: JOINTBRAWL_LOG_LEVEL='loud' is not a log level", StringComparison.Ordinal));
        }

        // Unlike the variable, a bad level given as an option ends the run with status 2.
        var bad = GameProcess.Run("simulate", "--scene", "Classic_1", "--log-level", "chatty");
        Assert.Equal(2, bad.Code);
        Assert.Contains("--log-level needs debug, info, warning or error.", bad.Stderr);
    }
}
