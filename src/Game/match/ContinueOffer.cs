/*
 * Spends a single-use flag to undo a loss: Use revives through the level controller, then brings
 * back the display that EndPanel hid.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The lose version's continue button: brings the player back once per level.</summary>
public sealed class ContinueOffer : Behaviour
{
    public LevelController? controller;
    public bool used;

    protected override void OnEnable()
    {
        if (used) GameObject.SetActive(false);
    }

    public void Use()
    {
        if (used || controller == null) return;
        // Set before the revive, so a second press stops at the guard.
        used = true;
        controller.revivePlayer();
        var gui = GameSession.Current.LevelHud;
        if (gui != null && gui.GUIPlay != null) gui.GUIPlay.SetActive(true);
        if (gui != null && gui.btnPause != null) gui.btnPause.SetActive(true);
    }
}
