/*
 * Holds the level still or lets it run by setting BadLogic.pause and Time.TimeScale together.
 * Start begins paused at scale 0; offReady and click_UnPause then take the running scale from
 * SlowMotionScript, while pausing, winning and losing go back to 0.
 */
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

    /// <summary>
    /// The first instance to wake keeps the slot; a later one does not replace it.
    /// </summary>
    protected override void Awake() { if (Instance == null) Instance = this; }

    protected override void Start()
    {
        BadLogic.win = false;
        BadLogic.lose = false;
        BadLogic.pause = true;
        Time.TimeScale = 0f;
    }

    public void offReady()
    {
        // With no SlowMotionScript there is no scale to restore, so the level stays paused.
        if (SlowMotionScript.Instance == null) return;
        Time.TimeScale = SlowMotionScript.Instance.timeScale;
        BadLogic.pause = false;
    }

    public void OnCompleted() { BadLogic.pause = true; if (SlowMotionScript.Instance != null) SlowMotionScript.Instance.SetCamNormal(); Time.TimeScale = 0f; }
    public void OnLose() { BadLogic.pause = true; if (SlowMotionScript.Instance != null) SlowMotionScript.Instance.SetCamNormal(); Time.TimeScale = 0f; }

    public void click_Pause()
    {
        if (EnemiesManager.Instance != null) EnemiesManager.Instance.findeEnemies();
        BadLogic.pause = true;
        Time.TimeScale = 0f;
        if (SlowMotionScript.Instance != null) SlowMotionScript.Instance.SetCamNormal();
    }

    public void click_UnPause()
    {
        BadLogic.pause = false;
        if (SlowMotionScript.Instance != null) Time.TimeScale = SlowMotionScript.Instance.timeScale;
    }
}
