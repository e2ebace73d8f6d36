namespace JointBrawl.Engine;

/// <summary>Draws the frame (the window host); headless runs have none.</summary>
public interface IFrameRenderer
{
    void DrawFrame();
}
