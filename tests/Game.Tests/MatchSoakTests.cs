using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// A few simulated minutes of seeded random input on the program's own scenes: the game must
/// never throw and never stay paused with no button on screen for more than 10 s. The long
/// version is <c>dotnet run --project bench -c Release -- soak</c>.
/// </summary>
public class MatchSoakTests
{
    [Theory]
    [InlineData("Classic_1", 3, 3)]
    [InlineData("Classic_10", 2, 3)]
    [InlineData("FightSandbox", 1, 1)]
    public void RandomInput_NeverThrows_AndNeverLeavesALevelPausedWithNoWayOn(string scene, int seed, int minutes)
    {
        using var dir = new TempDataDir();
        Log.Sink = null;
        var r = InputSoak.Run(scene, seed, minutes * 60 * 60, dir.Path);
        Assert.True(r.Ok, $"{scene} seed {seed}: {r.Failure} (frames {r.Frames}, presses {r.Presses}, scenes {r.Scenes})");
        Assert.True(r.Presses + r.Backs >= minutes * 8, $"only {r.Presses} presses and {r.Backs} Esc: the soak did not reach the game");
    }
}
