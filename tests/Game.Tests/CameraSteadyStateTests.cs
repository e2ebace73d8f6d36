using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

[Collection(ProcessWide.Name)] // counts this thread's allocated bytes: see ProcessWide
public class CameraSteadyStateTests
{
    [Fact]
    public void Between_hits_the_camera_zoom_and_enemy_steering_allocate_nothing()
    {
        // An enemy standing on the edge of the watched region makes the zoom switch direction
        // every few frames, and a dead enemy's empty entry re-arms a glide after every glide.
        var f = FightScene.Boot(new FightSetup { Enemies = new[] { new Vector2(10, 0), new Vector2(-10, 0), new Vector2(0, 10) } }).StartPlay();
        // At size 14 the enemy at x = 10 sits right on the region's edge (0.7 of the view).
        f.Slow.ortgSizeNormal = 14f;
        f.Cam!.OrthographicSize = 14f;
        f.Enemies[2].GetComponent<FighterHealth>()!.death();
        f.Run(3f);
        int switches = 0;
        bool looked = f.Slow.lookedPlayer;
        var (allocated, counted) = ThreadAllocations.OverFrames(600, () =>
        {
            f.Frames(1);
            if (f.Slow.lookedPlayer != looked) { switches++; looked = f.Slow.lookedPlayer; }
        });
        Assert.True(switches > 10, $"the zoom switched only {switches} times");
        Assert.True(counted >= 300, $"only {counted} of 600 frames ran without a garbage collection");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Zoom_switches_land_a_quarter_second_later_in_the_order_they_were_asked()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        f.Slow.lookedPlayer = true;
        f.Frames(1);
        Assert.True(f.RunUntil(() => f.Slow.zoomIn, 1f), "the camera never began zooming in");
        float t0 = f.RealNow;
        f.Slow.lookedPlayer = false; // out: switch to zooming out in 0.25 s
        f.Frames(1);
        Assert.False(f.Slow.zoomIn || f.Slow.zoomOUT); // both off while the switch waits
        f.Run(0.1f);
        f.Slow.lookedPlayer = true; // back in before the first switch landed
        f.Frames(1);
        float tIn = f.RealNow;
        Assert.True(f.RunUntil(() => f.Slow.zoomOUT, 1f));
        Assert.InRange(f.RealNow - t0, 0.25f, 0.25f + 3f / 60f);
        Assert.True(f.RunUntil(() => f.Slow.zoomIn, 1f)); // the later request wins when its own wait ends
        Assert.InRange(f.RealNow - tIn, 0.25f - 1f / 60f, 0.25f + 2f / 60f);
        Assert.False(f.Slow.zoomOUT);
    }
}
