using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class MenuTests
{
    [Fact]
    public void Menu_Boots()
    {
        using var dir = new TempDataDir();
        GameBoot.Initialize(dir.Path, 1);
        var host = new HeadlessHost(GameBoot.StartEngine("Start"));
        host.RunFrames(10);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
    }
}
