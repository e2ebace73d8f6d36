using System.Diagnostics;
using JointBrawl.Game;

namespace JointBrawl.Desktop.Tests;

/// <summary>Runs the built program with a chosen environment; kills it after a time limit.</summary>
internal static class ProgramRun
{
    public static (int code, string stdout, string stderr, double seconds) Run(string[] args, IDictionary<string, string?>? env = null,
        int timeoutMs = 60_000, Action<Process>? whileRunning = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "jointbrawl.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try { whileRunning?.Invoke(p); }
        catch
        {
            p.Kill(true);
            throw;
        }
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"jointbrawl {string.Join(' ', args)} did not finish: {stderr.Result}"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed.TotalSeconds);
    }

    public static string RepoFile(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name)) && File.Exists(Path.Combine(d.FullName, "JointBrawl.slnx")))
                return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }
}

public sealed class ReliabilityCommandTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "jb-rel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData("play")]
    [InlineData("screenshot")]
    public void WithoutADisplay_TheWindowCommandsSaySoAndExitOne(string command)
    {
        string[] args = command == "play"
            ? new[] { "--data-dir", data }
            : new[] { "screenshot", "--scene", "Sandbox", "--after", "1", "--out", Path.Combine(data, "x.png"), "--data-dir", data };
        var r = ProgramRun.Run(args, NoDisplay, timeoutMs: 30_000);
        Assert.Equal(1, r.code);
        Assert.Contains("no display", r.stderr);
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.True(r.seconds < 10, $"took {r.seconds:0.0} s");
        Assert.False(File.Exists(Path.Combine(data, "x.png")));
    }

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
        var r = ProgramRun.Run(args, NoDisplay);
        Assert.Equal(2, r.code);
        Assert.Contains(said, r.stderr);
        Assert.Contains("usage: ", r.stderr);
        Assert.Equal("", r.stdout);
    }

    [Fact]
    public void Help_IsTheReadmesCommandLine()
    {
        var r = ProgramRun.Run(new[] { "--help" });
        Assert.Equal(0, r.code);
        Assert.Equal(CommandLine.Usage, r.stdout);
        string readme = File.ReadAllText(ProgramRun.RepoFile("README.md"));
        foreach (var line in CommandLine.Usage.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1))
            Assert.Contains("    " + line.Trim(), readme.Replace("\r", ""));
        foreach (var c in new[] { "play", "screenshot", "simulate" })
        {
            var h = ProgramRun.Run(new[] { c, "--help" });
            Assert.Equal(0, h.code);
            Assert.Equal(CommandLine.UsageOf(c), h.stdout);
        }
    }

    [Fact]
    public void UnusableDataFolder_IsToldInTwoPlainLines()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "file"), "x");
        var r = ProgramRun.Run(new[] { "simulate", "--scene", "Classic_1", "--seconds", "0.1", "--data-dir", Path.Combine(data, "file", "sub") });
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

    private static string? Xdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return Path.Combine(dir, "xdotool");
        return null;
    }

    [WindowFact]
    public void DestroyedWindow_WithoutAWindowManager_SavesAndExitsZero()
    {
        Assert.True(x.Display is not null, x.Problem);
        var tool = Xdotool();
        Assert.True(tool is not null, "xdotool is needed to destroy the window (`bash .ci/run` installs it)");
        var r = ProgramRun.Run(new[] { "--scene", "Classic_1", "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = x.Display }, 60_000, p =>
        {
            // The window library makes and replaces a first window while it sets up: wait for the
            // visible one, then give the level a moment to start.
            string id = "";
            var sw = Stopwatch.StartNew();
            while (id.Length == 0 && !p.HasExited && sw.Elapsed.TotalSeconds < 30)
            {
                Thread.Sleep(300);
                var psi = new ProcessStartInfo(tool!, "search --onlyvisible --name JointBrawl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.Environment["DISPLAY"] = x.Display;
                using var s = Process.Start(psi)!;
                id = s.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
                s.WaitForExit();
            }
            Assert.True(id.Length > 0, "no game window on the display");
            Thread.Sleep(2000);
            string save = Path.Combine(data, "jointbrawl-save.json");
            if (File.Exists(save)) File.Delete(save);
            var close = new ProcessStartInfo(tool!, $"windowclose {id}") { UseShellExecute = false };
            close.Environment["DISPLAY"] = x.Display;
            using var c = Process.Start(close)!;
            c.WaitForExit();
        });
        Assert.True(r.code == 0, r.stderr);
        Assert.DoesNotContain("X Error", r.stderr);
        Assert.True(File.Exists(Path.Combine(data, "jointbrawl-save.json")), "not saved on the way out");
    }
}
