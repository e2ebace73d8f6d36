using System.Diagnostics;

namespace JointBrawl.Desktop.Tests;

/// <summary>Runs the built program the way a player or a script would.</summary>
public class CommandLineTests
{
    private static (int code, string stdout, string stderr) RunProgram(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "jointbrawl.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("jointbrawl did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Program_DispatchesOnTheFirstArgument()
    {
        var data = Path.Combine(Path.GetTempPath(), "jb-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var unknown = RunProgram("frobnicate");
            Assert.Equal(2, unknown.code);
            Assert.Contains("unknown command 'frobnicate'", unknown.stderr);
            Assert.Contains("usage:", unknown.stderr);

            var help = RunProgram("help");
            Assert.Equal(0, help.code);
            Assert.Contains("simulate --scene", help.stdout);

            var badScene = RunProgram("simulate", "--scene", "NoSuchScene", "--seconds", "1", "--data-dir", data);
            Assert.Equal(1, badScene.code);
            Assert.Contains("unknown scene 'NoSuchScene'", badScene.stderr);
            Assert.Equal("", badScene.stdout);

            var badArgs = RunProgram("simulate", "--seconds", "1");
            Assert.Equal(2, badArgs.code);
            Assert.Contains("--scene is required", badArgs.stderr);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
