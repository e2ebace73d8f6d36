/*
 * Reads the saved mode, level and best kill once in Start, shows them, and enables the button only
 * if a mode was saved. A click claims the menu's single scene load, starts the closing fade, then
 * runs a routine that fills the mode registry before loading the level scene.
 */
using System.Collections;
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The one-player panel's continue: names the last level started and starts it again.</summary>
public sealed class ContinueLastLevelButton : Behaviour
{
    public Label? txtInfo;
    public Label? txtbestKIll;
    public string modeName = "";
    public int levelName;
    public int bestkill;
    public bool continueLevel;
    /// <summary>The continue button, pressable only while there is a level to continue; may be none.</summary>
    public Button? btnContinue;

    private const float LoadDelay = 0.5f;

    protected override void Start()
    {
        modeName = Store.GetString(SavedKeys.MODE_CONTINUE);
        levelName = Store.GetInt(SavedKeys.LEVEL_CONTINUE);
        bestkill = Store.GetInt(SavedKeys.BESTKILL);
        // Only the mode name decides this; the level number is not checked.
        continueLevel = modeName.Length > 0;
        if (txtInfo != null)
        {
            if (continueLevel)
            {
                string name = GameSession.Current.ModeSelect != null ? GameSession.Current.ModeSelect.GetInfoMode(modeName).nameUI : "";
                txtInfo.Text = "< " + name + " " + levelName.ToString(CultureInfo.InvariantCulture) + " >";
            }
            else txtInfo.Text = "< Unavailable >";
        }
        if (txtbestKIll != null) txtbestKIll.Text = "< best kill = " + bestkill.ToString(CultureInfo.InvariantCulture) + " >";
        if (btnContinue != null) btnContinue.Interactable = continueLevel;
    }

    public void OnClickContinue()
    {
        if (!continueLevel) return;
        var menu = GameSession.Current.MainMenuController;
        // BeginLoading refuses a second load, so this must come before the interstitial and the
        // fade. Without a menu there is no such guard.
        if (menu != null && !menu.BeginLoading()) return;
        MainMenuController.Interstitial();
        if (menu != null)
        {
            menu.offAll();
            menu.fade_LoadOut(LoadDelay);
        }
        // The menu's object stays active while panels switch, so the routine survives there; this
        // object is only the fallback.
        if (menu != null) menu.RunLoad(Load()); else StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var music = GameSession.Current.MenuMusic;
        if (music != null && music.admusicBG != null) music.admusicBG.Stop();
        GameSession.Current.ModeRegistry.nameMode = modeName;
        GameSession.Current.ModeRegistry.nameLevel = levelName.ToString(CultureInfo.InvariantCulture);
        GameSession.Current.ModeRegistry.replay = false;
        GameSession.Current.MatchFlags.speedVelocity = Store.GetFloat(SavedKeys.GAMESPEED);
        // Waits as long as the fade-out started by the click, so the scene changes once it has
        // run.
        yield return CoroutineUtil.WaitForRealSeconds(LoadDelay);
        SceneManager.LoadScene(LevelNames.LevelScene(modeName, levelName));
    }
}
