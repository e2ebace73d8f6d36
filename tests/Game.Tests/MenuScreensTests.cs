/*
 * Boots the real menu through MenuWorld, presses its buttons and compares what the screen switcher
 * reports with the panels that are in fact active. The table of paths feeds the first test, which
 * checks every MenuScreen value after the presses, so a panel left open behind the current one
 * fails just as one that did not open. The second test calls the switcher directly, for the dialog
 * and hide cases that the paths do not reach.
 */
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The main menu's screens switch in one place: after any run of presses the screen it says is
/// showing is the one panel shown, and a question over it is the one dialog shown.
/// </summary>
public class MenuScreensTests
{
    /// <summary>
    /// Each row gives button names parted by spaces, then the screen and dialog expected once they
    /// are pressed in order. "btnExit" keeps Start as its screen, because a dialog lies over a
    /// screen and does not replace it.
    /// </summary>
    public static TheoryData<string, MenuScreen, MenuDialog> Paths => new()
    {
        { "", MenuScreen.Start, MenuDialog.None },
        { "btnPlay", MenuScreen.Continue, MenuDialog.None },
        { "btnPlay btnBack", MenuScreen.Start, MenuDialog.None },
        { "btnPlay btnModes", MenuScreen.Modes, MenuDialog.None },
        { "btnPlay btnModes btnBack", MenuScreen.Continue, MenuDialog.None },
        { "btnSettings", MenuScreen.Options, MenuDialog.None },
        { "btnSettings btnBack", MenuScreen.Start, MenuDialog.None },
        { "btnBoosters", MenuScreen.Boosters, MenuDialog.None },
        { "btnBoosters btnBack", MenuScreen.Start, MenuDialog.None },
        { "btnTwoPlayers", MenuScreen.Multiplayer, MenuDialog.None },
        { "btnTwoPlayers btnVersus", MenuScreen.Versus, MenuDialog.None },
        { "btnTwoPlayers btnVersus btnBack", MenuScreen.Multiplayer, MenuDialog.None },
        { "btnTwoPlayers btnBack", MenuScreen.Start, MenuDialog.None },
        { "btnExit", MenuScreen.Start, MenuDialog.Exit },
        { "btnExit btnNo", MenuScreen.Start, MenuDialog.None },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void After_a_run_of_presses_only_the_screen_it_says_is_shown(string presses, MenuScreen screen, MenuDialog dialog)
    {
        using var w = MenuWorld.Boot();
        var menu = w.Menu.Start;
        // Dropping empty entries makes the "" row press nothing, so it checks the state straight
        // after boot; a plain split would give one empty name to look for.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Click(press);

        Assert.Equal(screen, menu.Screens.Showing);
        Assert.Equal(dialog, menu.Screens.Dialog);
        foreach (var s in Enum.GetValues<MenuScreen>())
        {
            var panel = menu.Screens.PanelOf(s);
            // None is the one value allowed to have no panel; a null for any other screen fails
            // here.
            if (panel is null) { Assert.Equal(MenuScreen.None, s); continue; }
            Assert.True(MenuWorld.Shown(panel) == (s == screen), $"{s} shown: {MenuWorld.Shown(panel)}, with {screen} showing");
        }
        Assert.Equal(dialog == MenuDialog.Exit, MenuWorld.Shown(menu.GUIExit));
        Assert.Equal(dialog == MenuDialog.ComingSoon, MenuWorld.Shown(menu.GUIComingSoon));
    }

    [Fact]
    public void A_notice_replaces_a_question_and_leaving_the_start_screen_for_a_level_hides_it_only_if_it_shows()
    {
        using var w = MenuWorld.Boot();
        var screens = w.Menu.Start.Screens;
        screens.Open(MenuDialog.Exit);
        screens.Open(MenuDialog.ComingSoon);
        Assert.Equal(MenuDialog.ComingSoon, screens.Dialog);
        Assert.False(MenuWorld.Shown(w.Menu.Start.GUIExit));
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUIComingSoon));
        screens.CloseDialog();
        Assert.False(MenuWorld.Shown(w.Menu.Start.GUIComingSoon));

        // Start has already been left at this point, so hiding it must not clear Showing.
        screens.SwitchTo(MenuScreen.Levels);
        screens.Hide(MenuScreen.Start); // what a level button does: the level list stays under the fade
        Assert.Equal(MenuScreen.Levels, screens.Showing);
        Assert.True(MenuWorld.Shown(w.Menu.Start.GUISelect));
        // Now Start is the screen showing, so the same Hide call must take its panel away and drop
        // Showing to None.
        screens.SwitchTo(MenuScreen.Start);
        screens.Hide(MenuScreen.Start);
        Assert.Equal(MenuScreen.None, screens.Showing);
        Assert.False(MenuWorld.Shown(w.Menu.Start.GUIStart));
    }
}
