using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>How a level opens: its first frame is never a black screen, and the cover clears as before.</summary>
public class LevelStartFadeTests
{
    [Fact]
    public void Level_FirstFrameShowsTheLevelDimmed_AndTheCoverClearsWithinThreeQuartersOfASecond()
    {
        using var w = LevelWorld.Boot("Classic_1");
        var cover = w.Level.Controller.sceneFade!.cover!;
        w.Frames(1); // the frame that draws first
        Assert.InRange(cover.Color.A, 0.3f, 0.65f);
        Assert.True(w.Level.Controller.sceneFade!.IsBlocking, "the fade still catches presses while it clears");
        float a = cover.Color.A;
        w.Run(0.4f);
        Assert.True(cover.Color.A < a, "the cover should be clearing");
        w.Run(0.4f);
        Assert.Equal(0f, cover.Color.A);
        Assert.False(w.Level.Controller.sceneFade!.IsBlocking);
    }
}
