/*
 * Starts the built program through GameProcess and checks that the first argument picks the
 * command, with errors on stderr and help on stdout.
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

        // The command line itself is well formed, so this is a failed run and exits 1.
        var badScene = GameProcess.Run("simulate", "--scene", "NoSuchScene", "--seconds", "1", "--data-dir", data.Path);
        Assert.Equal(1, badScene.Code);
        Assert.Contains("unknown scene 'NoSuchScene'", badScene.Stderr);
        Assert.Equal("", badScene.Stdout);

        // Leaving out --scene is a fault in the command line, so the exit code is 2.
        var badArgs = GameProcess.Run("simulate", "--seconds", "1");
        Assert.Equal(2, badArgs.Code);
        Assert.Contains("--scene is required", badArgs.Stderr);
    }
}
