/*
 * Checks that the program fails and stops in an orderly way, by running it as a child process.
 * ReliabilityCommandTests covers a missing display, bad command lines, help text and an unusable
 * data folder, with the expected status and a plain message for each. WindowCloseTests opens a
 * real window on the fixture's X display, ends it from outside while the program runs, and expects
 * status 0 and a fresh save. RepoFiles finds documents in the source tree so that help can be
 * compared with them.
 */
using System.Diagnostics;
using JointBrawl.Game;

namespace JointBrawl.Desktop.Tests;

internal static class RepoFiles
{
    /// <summary>
    /// Climbs from the test output folder towards the root and accepts a folder only if it holds
    /// both the named file and JointBrawl.slnx, so a copy lying in a build folder is passed over.
    /// </summary>
    public static string Find(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name)) && File.Exists(Path.Combine(d.FullName, "JointBrawl.slnx")))
                return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }
}

public sealed class ReliabilityCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder does not exist until a test or the program makes it, hence the
    /// Exists check in Dispose.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "jb-rel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both variables go, because a window could otherwise still open through Wayland on a desktop
    /// machine.
    /// </summary>
    private static readonly GameProcess.Options NoDisplay = new() { Unset = new[] { "DISPLAY", "WAYLAND_DISPLAY" } };

    /// <summary>
    /// The time covers the whole process, including the start of the .NET runtime.
    /// </summary>
    private static (int code, string stdout, string stderr, double seconds) Run(GameProcess.Options o, params string[] args)
    {
        var sw = Stopwatch.StartNew();
        var r = GameProcess.Run(o, args);
        return (r.Code, r.Stdout, r.Stderr, sw.Elapsed.TotalSeconds);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("screenshot")]
    public void WithoutADisplay_TheWindowCommandsSaySoAndExitOne(string command)
    {
        // Play is run without a command word: arguments that begin with an option go to it.
        string[] args = command == "play"
            ? new[] { "--data-dir", data }
            : new[] { "screenshot", "--scene", "Sandbox", "--after", "1", "--out", Path.Combine(data, "x.png"), "--data-dir", data };
        var r = Run(NoDisplay, args);
        Assert.Equal(1, r.code);
        Assert.Contains("no display", r.stderr);
        // Lines of a .NET stack trace begin with this text, so its absence means the player sees a
        // message and not a trace.
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.True(r.seconds < 10, $"took {r.seconds:0.0} s");
        Assert.False(File.Exists(Path.Combine(data, "x.png")));
    }

    /// <summary>
    /// In each row the first string is the expected message and the rest become the program's
    /// arguments; rows without a command word test play. In the row with "--scene" followed by
    /// "--after", the second option must not be taken as the scene's name.
    /// </summary>
    [Theory]
    // every command refuses the same faults the same way: exit 2, the reason, the command's usage
    [InlineData("unknown option '--frob'", "--frob")]
    [InlineData("unknown option '--frob'", "screenshot", "--frob")]
    [InlineData("unknown option '--frob'", "simulate", "--frob")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--seed needs a whole number", "screenshot", "--seed", "1.5", "--scene", "Sandbox")]
    [InlineData("--seed needs a whole number", "simulate", "--seed", "x", "--scene", "Sandbox")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--scene needs a scene name", "screenshot", "--scene", "--after", "1")]
    [InlineData("--scene needs a scene name", "simulate", "--scene")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--data-dir is given twice", "simulate", "--scene", "S", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--seconds is not an option of play", "--seconds", "3")]
    [InlineData("--size is not an option of simulate", "simulate", "--scene", "S", "--size", "800x600")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("screenshot needs --after", "screenshot", "--scene", "Sandbox", "--out", "x.png")]
    [InlineData("simulate needs --scene", "simulate")]
    public void EveryCommand_RefusesABadCommandLineTheSameWay(string said, params string[] args)
    {
        var r = Run(NoDisplay, args);
        Assert.Equal(2, r.code);
        Assert.Contains(said, r.stderr);
        Assert.Contains("usage: ", r.stderr);
        // Usage after a mistake belongs on stderr alone, whereas asked-for help goes to stdout.
        Assert.Equal("", r.stdout);
    }

    [Fact]
    public void Help_IsTheDocumentedCommandLine()
    {
        var r = Run(new GameProcess.Options(), "--help");
        Assert.Equal(0, r.code);
        Assert.Equal(CommandLine.Usage, r.stdout);
        string readme = File.ReadAllText(RepoFiles.Find(Path.Combine("docs", "command-line.md")));
        // The first usage line is skipped; each other one must stand in the document with an
        // indent of four spaces. Removing \r lets a checkout with Windows line endings pass.
        foreach (var line in CommandLine.Usage.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1))
            Assert.Contains("    " + line.Trim(), readme.Replace("\r", ""));
        foreach (var c in new[] { "play", "screenshot", "simulate" })
        {
            var h = Run(new GameProcess.Options(), c, "--help");
            Assert.Equal(0, h.code);
            Assert.Equal(CommandLine.UsageOf(c), h.stdout);
        }
    }

    [Fact]
    public void UnusableDataFolder_IsToldInTwoPlainLines()
    {
        // A regular file stands where a parent folder would have to be, so "file/sub" cannot be
        // created whatever the user's rights.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "file"), "x");
        var r = Run(new GameProcess.Options(), "simulate", "--scene", "Classic_1", "--seconds", "0.1", "--data-dir", Path.Combine(data, "file", "sub"));
        Assert.Equal(1, r.code);
        Assert.Contains("data folder", r.stderr);
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.True(r.stderr.TrimEnd().Split('\n').Length <= 2, r.stderr);
    }
}

/// <summary>Closing the window in any way saves and exits 0.</summary>
public sealed class WindowCloseTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "jb-close-" + Guid.NewGuid().ToString("N"));

    public WindowCloseTests(XDisplay x) { this.x = x; }

    public void Dispose()
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks through PATH by hand and returns null when the tool is nowhere, so that the caller can
    /// fail with a hint instead of a process start error.
    /// </summary>
    private static string? Xdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
        return null;
    }

    [WindowFact]
    public void DestroyedWindow_WithoutAWindowManager_SavesAndExitsZero() => CloseAndCheck("destroyed");

    [WindowFact]
    public void StopSignal_ClosesTheWindowLikeItsCloseButton_SavesAndExitsZero() => CloseAndCheck("SIGTERM");

    /// <summary>
    /// Only the exact text "SIGTERM" sends the signal; any other value destroys the window with
    /// xdotool. The closing is done in WhileRunning, and GameProcess then waits for the program to
    /// end by itself.
    /// </summary>
    private void CloseAndCheck(string how)
    {
        Assert.True(x.Display is not null, x.Problem);
        var tool = Xdotool();
        Assert.True(tool is not null, "xdotool is needed to destroy the window (`bash .ci/run` installs it)");
        var r = GameProcess.Run(new GameProcess.Options
        {
            Display = x.Display,
            Environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" },
            WhileRunning = p =>
            {
                // The window library makes and replaces a first window while it sets up: wait for the
                // visible one, then give the level a moment to start.
                string id = "";
                var sw = Stopwatch.StartNew();
                // Ends on the first window id, when the program exits, or after 30 seconds. No
                // match gives empty output, so id stays "" and the search repeats.
                while (id.Length == 0 && !p.HasExited && sw.Elapsed.TotalSeconds < 30)
                {
                    Thread.Sleep(300);
                    var psi = new ProcessStartInfo(tool!, "search --onlyvisible --name JointBrawl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    psi.Environment["DISPLAY"] = x.Display;
                    using var s = Process.Start(psi)!;
                    id = s.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
                    s.WaitForExit();
                }
                // A failure here throws out of WhileRunning, which makes GameProcess kill the
                // program, so no window is left open.
                Assert.True(id.Length > 0, "no game window on the display");
                Thread.Sleep(2000);
                string save = Path.Combine(data, "jointbrawl-save.json");
                // Any save written since the start is removed, so the file checked at the end can
                // only come from the time after this, on the way out.
                if (File.Exists(save)) File.Delete(save);
                var close = how == "SIGTERM"
                    ? new ProcessStartInfo("kill", $"-TERM {p.Id}") { UseShellExecute = false }
                    : new ProcessStartInfo(tool!, $"windowclose {id}") { UseShellExecute = false };
                close.Environment["DISPLAY"] = x.Display;
                using var c = Process.Start(close)!;
                c.WaitForExit();
            },
        }, "--scene", "Classic_1", "--data-dir", data);
        Assert.True(r.Code == 0, r.Output);
        // Xlib's default error handler prints this when a request names a window that is already
        // gone.
        Assert.DoesNotContain("X Error", r.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "jointbrawl-save.json")), "not saved on the way out");
    }
}
