using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The level controller (minimal until the match flow lands).</summary>
public sealed class GUIManager : Behaviour
{
    public static GUIManager? Instance;
    public bool modeBoxer;
    public bool EndlessMode;
    public bool TwoPlayerSolo;
    public bool endMode;

    protected override void Awake() { if (Instance == null) Instance = this; }

    public void OnCompleted() { BadLogic.pause = true; Time.TimeScale = 0f; }
    public void OnLose() { BadLogic.pause = true; Time.TimeScale = 0f; }
}
