/*
 * Handles the two-player choices and starts the chosen scene. The round count goes to the store
 * and the bot switch to the session, and ShowChoices rewrites both labels after either changes.
 * Moving between menu screens goes through SwitchTo, while click_classic and click_Boxer go
 * through Load, which checks the scene, blocks the menu, starts the fade and leaves the delayed
 * scene change to LoadRoutine.
 */
using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The two-player sub-menu of the main menu: versus classic or versus boxer.</summary>
public sealed class TwoPlayerMenu : Behaviour
{

    public GameObject? GUIMultiplayer;
    public GameObject? GUIVersus;
    public GameObject? panelBlock;
    public GameObject? GUIStart;

    /// <summary>
    /// Used for both the fade and the wait in LoadRoutine, so the two last equally long.
    /// </summary>
    private const float LoadDelay = 0.5f;

    /// <summary>The set-length button's text ("BEST OF 3") and the bot switch's ("1 PLAYER VS BOT: HARD").</summary>
    public Label? txtRounds;
    public Label? txtVsBot;

    protected override void Start() { GameSession.Current.TwoPlayerMenu = this; ShowChoices(); }

    /// <summary>Best of 1, 3, 5 and round again; saved at once.</summary>
    public void click_Rounds()
    {
        int now = VersusSet.SavedRounds;
        int i = VersusSet.Choices.IndexOf(now);
        // The modulo wraps at the end of the list: with 1, 3 and 5, a saved 5 has index 2, and (2
        // + 1) % 3 gives 0, so 1 comes next. A saved value missing from the list has index -1 and
        // also leads to the first choice.
        Store.SetInt(VersusSet.VERSUS_ROUNDS, VersusSet.Choices[(i + 1) % VersusSet.Choices.Length]);
        Store.Save();
        ShowChoices();
    }

    /// <summary>Two people, or one against a bot of the chosen difficulty steering player 2.</summary>
    public void click_VsBot()
    {
        // Changes the session only; unlike the round count, nothing is written to the store here.
        GameSession.Current.VersusSet.VsBot = !GameSession.Current.VersusSet.VsBot;
        ShowChoices();
    }

    public void ShowChoices()
    {
        if (txtRounds != null) txtRounds.Text = VersusSet.SavedRounds == 1 ? "ONE ROUND" : "BEST OF " + VersusSet.SavedRounds;
        if (txtVsBot != null)
            txtVsBot.Text = GameSession.Current.VersusSet.VsBot ? "1 player vs bot (" + DifficultySetting.Name(DifficultySetting.Current) + ")" : "2 players";
    }

    public void clickMultiplayer()
    {
        MainMenuController.Interstitial();
        SwitchTo(MenuScreen.Multiplayer);
    }

    public void clickVersus()
    {
        MainMenuController.Interstitial();
        SwitchTo(MenuScreen.Versus);
    }

    public void back_versus()
    {
        Ads.RequestIfNotLoaded();
        SwitchTo(MenuScreen.Multiplayer);
    }

    public void back_multiplayer()
    {
        MainMenuController.Interstitial();
        SwitchTo(MenuScreen.Start);
    }

    // The menu's screens switch in one place, on the menu controller beside this.
    private void SwitchTo(MenuScreen screen)
    {
        var menu = GetComponent<MainMenuController>();
        if (menu != null) menu.Screens.SwitchTo(screen);
        else Log.Warning($"The two-player menu has no menu controller beside it: '{screen}' is not shown.");
    }

    public void click_classic() => Load(LevelNames.TwoPlayer);

    public void click_Boxer() => Load(LevelNames.TwoPlayerBoxer);

    private void Load(string scene)
    {
        var menu = GameSession.Current.MainMenuController;
        // Checked before BeginLoading, so a missing scene ends in the notice without a load having
        // been started.
        if (!SceneManager.HasScene(scene)) { if (menu != null) menu.show_ComingSoon(); return; }
        // When BeginLoading refuses, nothing below runs: no interstitial, no block panel and no
        // second routine.
        if (menu != null && !menu.BeginLoading()) return;
        MainMenuController.Interstitial();
        MainMenuController.Show(panelBlock, true);
        if (menu != null) menu.fade_LoadOut(LoadDelay);
        if (menu != null) menu.RunLoad(LoadRoutine(scene)); else StartRoutine(LoadRoutine(scene));
    }

    private IEnumerator LoadRoutine(string scene)
    {
        var music = GameSession.Current.MenuMusic;
        if (music != null && music.admusicBG != null) music.admusicBG.Stop();
        yield return CoroutineUtil.WaitForRealSeconds(LoadDelay);
        SceneManager.LoadScene(scene);
    }
}
