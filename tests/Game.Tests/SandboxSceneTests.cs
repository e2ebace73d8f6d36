using JointBrawl.Game;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The platform show-case run headless: bodies fall onto the floor, the button drops more.</summary>
public sealed class SandboxSceneTests : IDisposable
{
    private readonly TempDataDir dir = new();
    private readonly TestMouse mouse = new();

    public void Dispose()
    {
        Input.Device = null;
        dir.Dispose();
    }

    [Fact]
    public void Sandbox_BodiesSettleOnTheFloorAndTheButtonDropsMore()
    {
        var host = TestGame.Boot(dir);
        host.Engine.LoadNow(SandboxScene.Name);
        Input.Device = mouse;
        var count = UiQuery.FindLabel("BodyCount")!;
        int before = EngineObject.FindObjectsOfType<Rigidbody2D>().Count;
        Assert.Equal("Bodies: " + before, count.Text);
        var chest = GameObject.Find("FigureChest")!;
        float startY = chest.Transform.Position.Y;

        host.RunSeconds(4f);
        float y = chest.Transform.Position.Y;
        Assert.True(y < startY - 2f, $"the figure did not fall ({startY} -> {y}; time scale {Time.TimeScale}, step {Time.FixedDeltaTime}, gravity {Physics2D.Gravity})");
        Assert.True(y > 0f, $"the figure fell through the floor ({y})");

        // A click with the pointer: press and release on the button.
        var button = GameObject.Find("DropButton")!.GetComponent<Image>()!;
        mouse.At = button.CanvasRect.Center;
        mouse.Down = true;
        host.Step();
        mouse.Down = false;
        host.Step();
        Assert.Equal("Bodies: " + (before + 1), count.Text);
        var dropped = GameObject.Find("Dropped1")!;
        float dropY = dropped.Transform.Position.Y;

        // And one by its visible text, as an input script would.
        Assert.True(UiQuery.Click("Drop a body"));
        Assert.Equal("Bodies: " + (before + 2), count.Text);
        host.RunSeconds(2f);
        Assert.True(dropped.Transform.Position.Y < dropY - 3f);
    }
}
