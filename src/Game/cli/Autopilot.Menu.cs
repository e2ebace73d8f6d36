using JointBrawl.Engine;

namespace JointBrawl.Game;

// The menus: which button the autopilot presses to reach a level, and pressing it.
public sealed partial class Autopilot
{
    // ---- the menus ----

    /// <summary>
    /// In the main menu, the button a player on the way to a fight presses next: play, the
    /// modes, the first open mode, its first level not yet won (else the one with the fewest
    /// stars); a confirmation or notice that is in the way is closed. None outside the menu.
    /// </summary>
    private Button? MenuWanted()
    {
        var menu = GameSession.Current.MainMenuController;
        if (menu == null || !menu.IsActiveAndEnabled || menu.loading) return null;
        var screens = menu.Screens;
        if (screens.Dialog == MenuDialog.Exit) return Named("btnNo");
        if (screens.Dialog == MenuDialog.ComingSoon) return Named("btnComingSoonOk");
        return screens.Showing switch
        {
            MenuScreen.Start => Named("btnPlay"),
            MenuScreen.Continue => Named("btnModes"),
            MenuScreen.Modes => MenuModeButton(),
            MenuScreen.Levels => MenuLevelButton(),
            MenuScreen.Options or MenuScreen.Boosters => Named("btnBack"),
            _ => null,
        };
    }

    private Button? Named(string name)
    {
        for (int i = 0; i < sceneButtons.Count; i++)
        {
            var b = sceneButtons[i];
            if (b != null && b.IsActiveAndEnabled && b.Interactable && b.GameObject.Name == name) return b;
        }
        return null;
    }

    /// <summary>The first unlocked mode in menu order.</summary>
    private static Button? MenuModeButton()
    {
        var modes = GameSession.Current.ModeSelect;
        if (modes == null) return null;
        foreach (var m in modes.bttnMode)
            if (m != null && m.unlocked && m.bttnMode != null && m.bttnMode.IsActiveAndEnabled && m.bttnMode.Interactable) return m.bttnMode;
        return null;
    }

    /// <summary>The first open level not yet won; when every open level is won, the one with the fewest stars.</summary>
    private static Button? MenuLevelButton()
    {
        var levels = GameSession.Current.LevelList;
        if (levels == null) return null;
        Button? fewest = null;
        int fewestStars = int.MaxValue;
        foreach (var l in levels.btnLevels)
        {
            if (l == null || l.btnLevel == null || !l.btnLevel.IsActiveAndEnabled || !l.btnLevel.Interactable) continue;
            int v = Store.GetInt(SavedKeys.LevelProgress(l.key, l.currentLevel));
            if (v == LevelProgress.Open) return l.btnLevel;
            if (v < fewestStars) { fewestStars = v; fewest = l.btnLevel; }
        }
        return fewest;
    }

    // ---- buttons ----

    private void PressButtons()
    {
        // Looking over the buttons a few times a second is plenty for a person.
        float now = Time.RealtimeSinceStartup;
        if (now - lastScan < 0.1f && candidate is null) return;
        lastScan = now;
        var wanted = FindWanted();
        if (wanted is null) { candidate = null; return; }
        if (!ReferenceEquals(wanted, candidate))
        {
            candidate = wanted;
            candidateSince = now;
            return;
        }
        if (now - candidateSince < ReactionSeconds) return;
        candidate = null;
        wanted.Click();
    }

    private void GatherButtons()
    {
        var scene = SceneManager.ActiveScene;
        if (ReferenceEquals(scene, buttonsScene) && Time.FrameCount - buttonsFrame < 600) return;
        buttonsScene = scene;
        buttonsFrame = Time.FrameCount;
        sceneButtons.Clear();
        foreach (var root in scene.GetRootObjects())
        {
            scratch.Clear();
            root.GetComponentsInChildren(scratch, includeInactive: true);
            sceneButtons.AddRange(scratch);
        }
    }

    private Button? FindWanted()
    {
        GatherButtons();
        if (MenuWanted() is { } inMenu) return inMenu;
        for (int w = 0; w < buttons.Length; w++)
        {
            string name = buttons[w];
            for (int i = 0; i < sceneButtons.Count; i++)
            {
                var b = sceneButtons[i];
                if (b == null || !b.IsActiveAndEnabled || !b.Interactable) continue;
                if (b.GameObject.Name == name) return b;
                var label = b.GetComponentInChildren<Label>();
                if (label != null && label.Text == name) return b;
            }
        }
        return null;
    }
}
