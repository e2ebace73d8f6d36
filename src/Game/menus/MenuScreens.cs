using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The one place that knows which of the main menu's screens is showing and which question or
/// notice is over it, and that switches them: leaving a screen hides its panel, entering one
/// shows it. The menu's buttons switch through it (<see cref="MainMenuController"/>,
/// <see cref="TwoPlayerMenu"/>); the house ad's link, the story panel and the autopilot ask it.
/// </summary>
public sealed class MenuScreens
{
    private readonly MainMenuController menu;

    public MenuScreens(MainMenuController menu) => this.menu = menu;

    /// <summary>The screen showing now.</summary>
    public MenuScreen Showing { get; private set; } = MenuScreen.None;

    /// <summary>The question or notice over it now.</summary>
    public MenuDialog Dialog { get; private set; } = MenuDialog.None;

    /// <summary>The start screen and the one-player screens it leads to, with nothing over them.</summary>
    public bool OnOnePlayerSide => Dialog == MenuDialog.None
        && Showing is MenuScreen.Start or MenuScreen.Continue or MenuScreen.Modes or MenuScreen.Levels;

    /// <summary>Leaves the screen showing and enters <paramref name="next"/> (none: no screen).</summary>
    public void SwitchTo(MenuScreen next)
    {
        if (next != Showing) Leave(Showing);
        Showing = next;
        Show(PanelOf(next), true);
    }

    /// <summary>Leaves <paramref name="screen"/> if it is the one showing; otherwise nothing changes.</summary>
    public void Hide(MenuScreen screen)
    {
        if (screen == Showing) SwitchTo(MenuScreen.None);
    }

    /// <summary>Opens <paramref name="dialog"/> over the screen (closing another one first).</summary>
    public void Open(MenuDialog dialog)
    {
        if (dialog != Dialog) Show(PanelOf(Dialog), false);
        Dialog = dialog;
        Show(PanelOf(dialog), true);
    }

    /// <summary>Closes the question or notice, if one is open.</summary>
    public void CloseDialog()
    {
        Show(PanelOf(Dialog), false);
        Dialog = MenuDialog.None;
    }

    /// <summary>Every one-player and settings screen and both dialogs hidden: how the menu starts, before its first screen.</summary>
    public void Reset()
    {
        foreach (var s in new[] { MenuScreen.Boosters, MenuScreen.Continue, MenuScreen.Options, MenuScreen.Start, MenuScreen.Modes, MenuScreen.Levels })
            Show(PanelOf(s), false);
        Show(PanelOf(MenuDialog.ComingSoon), false);
        Show(PanelOf(MenuDialog.Exit), false);
        Showing = MenuScreen.None;
        Dialog = MenuDialog.None;
    }

    private void Leave(MenuScreen screen) => Show(PanelOf(screen), false);

    /// <summary>The panel of <paramref name="screen"/> (none for <see cref="MenuScreen.None"/> or a panel the menu was built without).</summary>
    public GameObject? PanelOf(MenuScreen screen)
    {
        var two = menu.GetComponent<TwoPlayerMenu>();
        return screen switch
        {
            MenuScreen.Start => menu.GUIStart,
            MenuScreen.Continue => menu.GUIContinue,
            MenuScreen.Modes => menu.GUISelectMode,
            MenuScreen.Levels => menu.GUISelect,
            MenuScreen.Options => menu.GUIOptions,
            MenuScreen.Boosters => menu.GUIBoosters,
            MenuScreen.Multiplayer => two?.GUIMultiplayer,
            MenuScreen.Versus => two?.GUIVersus,
            _ => null,
        };
    }

    private GameObject? PanelOf(MenuDialog dialog) => dialog switch
    {
        MenuDialog.Exit => menu.GUIExit,
        MenuDialog.ComingSoon => menu.GUIComingSoon,
        _ => null,
    };

    private static void Show(GameObject? panel, bool on) { if (panel != null) panel.SetActive(on); }
}
