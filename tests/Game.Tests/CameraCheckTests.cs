using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class CameraCheckTests
{
    /// <summary>A square picture and size 5 put the view at -5..5 on both axes around the camera, so viewport = (world + 5) / 10.</summary>
    private static FightScene SquareView()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = true, Enemies = Array.Empty<Vector2>() });
        Screen.Width = 1000;
        Screen.Height = 1000;
        f.Cam!.OrthographicSize = 5f;
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // centre
    [InlineData(-4.99f, -4.99f, true)] // just inside the lower-left corner
    [InlineData(1.99f, 1.99f, true)]   // just inside 0.7 on both axes
    [InlineData(2f, 0f, false)]        // exactly x = 0.7
    [InlineData(0f, 2f, false)]        // exactly y = 0.7
    [InlineData(0f, -5f, false)]       // exactly y = 0
    [InlineData(-5f, 0f, false)]       // exactly x = 0
    [InlineData(4f, 0f, false)]        // right 30 % of the view
    [InlineData(0f, 4f, false)]        // top 30 % of the view
    [InlineData(-7f, 0f, false)]       // off screen
    public void Check_is_true_only_strictly_inside_the_lower_left_seventy_per_cent(float x, float y, bool inside)
    {
        try
        {
            var f = SquareView();
            Assert.Equal(inside, f.CamScript!.check(new Vector2(x, y)));
        }
        finally
        {
            Screen.Width = 1280;
            Screen.Height = 720;
        }
    }

    [Fact]
    public void The_farthest_fighter_decides_whether_the_player_is_looked_at()
    {
        try
        {
            var f = FightScene.Boot(new FightSetup { Player = new Vector2(-1, -1), Enemies = new[] { new Vector2(1, 1) }, RangeAttack = 0f });
            Screen.Width = 1000;
            Screen.Height = 1000;
            f.Cam!.OrthographicSize = 5f;
            f.Brains[0].Enabled = false;
            f.StartPlay();
            f.Slow.ortgSizeMin = f.Slow.ortgSizeMax = f.Slow.ortgSizeNormal = 5f; // keep the size still
            f.Frames(1);
            Assert.True(f.Slow.lookedPlayer);
            // The enemy runs off to the upper right: it is now the farthest and outside the region.
            f.Enemies[0].Transform.Position = new Vector2(9, 9);
            f.Frames(1);
            Assert.Equal(new Vector2(9, 9), f.CamScript!.point_Cam_check);
            Assert.False(f.Slow.lookedPlayer);
        }
        finally
        {
            Screen.Width = 1280;
            Screen.Height = 720;
        }
    }
}
