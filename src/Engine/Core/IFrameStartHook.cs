namespace JointBrawl.Engine;

/// <summary>Runs at the very start of each frame, before physics (input polling, scripted input).</summary>
public interface IFrameStartHook
{
    void OnFrameStart();
}
