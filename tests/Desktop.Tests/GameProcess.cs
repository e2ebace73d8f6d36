using System.Diagnostics;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// Runs the built program (jointbrawl.dll beside the tests) as a player or a script would:
/// its own process, its exit status and everything it wrote.
/// </summary>
internal static class GameProcess
{
    /// <summary>Longest a run may take before it is stopped and the test fails.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int Code, string Stdout, string Stderr)
    {
        /// <summary>Both streams, for assertion messages.</summary>
        public string Output => Stderr + Stdout;
    }

    /// <summary>How to run it: the X display for a window; extra environment.</summary>
    public sealed record Options
    {
        public string? Display { get; init; }
        public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
        /// <summary>Variables taken out of the environment (DISPLAY, to run without a display).</summary>
        public IReadOnlyList<string> Unset { get; init; } = Array.Empty<string>();
        /// <summary>Runs while the program does (to act on its window); the program is stopped if it throws.</summary>
        public Action<Process>? WhileRunning { get; init; }
        /// <summary>Runs the program from this folder instead of the tests' own (a copy laid out differently).</summary>
        public string? ProgramFolder { get; init; }
    }

    public static Result Run(params string[] args) => Run(new Options(), args);

    public static Result Run(Options options, params string[] args)
    {
        string folder = options.ProgramFolder ?? AppContext.BaseDirectory;
        var dll = Path.Combine(folder, "jointbrawl.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (options.Display is not null) psi.Environment["DISPLAY"] = options.Display;
        foreach (var (k, v) in options.Environment) psi.Environment[k] = v;
        foreach (var k in options.Unset) psi.Environment.Remove(k);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try { options.WhileRunning?.Invoke(p); }
        catch
        {
            p.Kill(entireProcessTree: true);
            throw;
        }
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"jointbrawl {string.Join(' ', args)} did not finish within {Timeout.TotalMinutes} minutes: {stderr.Result}");
        }
        p.WaitForExit(); // the output streams are complete
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
