using JointBrawl.Engine;

namespace JointBrawl.Desktop.Tests;

/// <summary>The F12 picture series: where it saves and how it numbers (the saving itself runs in the window).</summary>
public class ScreenshotToolTests
{
    [Fact]
    public void Numbering_GoesOnAfterThePicturesAlreadyThere_AndOffSavesNothing()
    {
        using var data = new TempDataDir("jb-shots-");
        var tool = new ScreenshotTool(data.Path);
        Assert.Equal(Path.Combine(data.Path, "screenshots"), tool.Folder);
        Assert.Equal(1, tool.FirstFreeNumber());

        Directory.CreateDirectory(tool.Folder);
        foreach (var name in new[] { "shot-0001.png", "shot-0012.png", "shot-x.png", "other-0099.png" })
            File.WriteAllBytes(Path.Combine(tool.Folder, name), Array.Empty<byte>());
        Assert.Equal(13, tool.FirstFreeNumber());

        // Switched off, a drawn frame is never read back (there is no device here to read).
        tool.AfterDraw(null!);
        Assert.Equal(0, tool.Saved);
        tool.Toggle();
        Assert.True(tool.On);
        tool.Toggle();
        Assert.False(tool.On);
        tool.AfterDraw(null!);
        Assert.Equal(0, tool.Saved);
    }
}
