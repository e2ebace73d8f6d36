using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The pause panel.</summary>
public sealed class PausePanel : Behaviour
{
    public GameObject? panelBlockModeEndless;
    public GameObject?[] blockItem = new GameObject?[3];
    public bool state;

    protected override void Awake() { GameSession.Current.PausePanel = this; }

    protected override void Start()
    {
        var gm = FindObjectOfType<LevelController>();
        state = gm != null && gm.EndlessMode;
        if (panelBlockModeEndless != null) panelBlockModeEndless.SetActive(state);
        if (state)
            for (int i = 0; i < blockItem.Length; i++)
                if (blockItem[i] != null) blockItem[i]!.SetActive(false);
        // Not hidden here: the level controller hides the panel when the level is built, and
        // this runs on the first frame the panel is shown.
    }

    public void setStateBlock(bool a, bool b, bool c)
    {
        if (state) return;
        if (blockItem.Length > 0 && blockItem[0] != null) blockItem[0]!.SetActive(a);
        if (blockItem.Length > 1 && blockItem[1] != null) blockItem[1]!.SetActive(b);
        if (blockItem.Length > 2 && blockItem[2] != null) blockItem[2]!.SetActive(c);
    }
}
