/*
 * Turns one level's saved progress into a button state, and a click into a scene load. The level
 * list calls _LoadInfo with a level and mode key, which sets the lock, the stars and
 * levelCompleted. A click then passes those stored values to the mode registry and loads the scene
 * after the fade, so _LoadInfo has to run first.
 */
using System.Collections;
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One level's button: its number, a lock while locked, and up to three stars.</summary>
public sealed class LevelButton : Behaviour
{
    /// <summary>The font of the number; the game draws every text in its one font, so nothing sets it.</summary>
    public object? font;
    public int currentLevel;
    public string key = "";
    public Color colorStarNormal = Color.White;
    public Color colorStarActive = Color.White;
    public Label?[] sprStar = new Label?[3];
    public GameObject? panelBlock;
    public Label? txtInfo;
    public Button? btnLevel;
    public bool levelCompleted;

    private const float LoadDelay = 0.5f;

    protected override void Awake()
    {
        if (btnLevel == null) btnLevel = GetComponent<Button>();
    }

    public void _LoadInfo(int LEVEL, string keyT)
    {
        if (btnLevel == null) btnLevel = GetComponent<Button>();
        key = keyT;
        currentLevel = LEVEL;
        if (txtInfo != null) txtInfo.Text = LEVEL.ToString(CultureInfo.InvariantCulture);
        levelCompleted = false;
        // Any value other than Open or Locked counts as completed and is used as the star count.
        int v = Store.GetInt(SavedKeys.LevelProgress(key, LEVEL));
        // State_Stars switches every star on, so setColorStars must follow it to cut them back to
        // the earned number.
        if (v == LevelProgress.Open) { State_Stars(true); setColorStars(0); }
        else if (v == LevelProgress.Locked) State_Stars(false);
        else { levelCompleted = true; State_Stars(true); setColorStars(v); }
    }

    public void State_Stars(bool state)
    {
        for (int i = 0; i < sprStar.Length; i++) if (sprStar[i] != null) sprStar[i]!.Enabled = state;
        if (panelBlock != null) panelBlock.SetActive(!state);
        if (btnLevel != null) btnLevel.Interactable = state;
    }

    public void setColorStars(int index)
    {
        // Stars count from 1 but the array from 0: index 2 shows sprStar[0] and sprStar[1] and
        // hides sprStar[2]. An index of 0 hides all three.
        for (int k = 1; k <= 3 && k <= sprStar.Length; k++)
            if (sprStar[k - 1] != null) sprStar[k - 1]!.Enabled = k <= index;
    }

    public void OnClickButton()
    {
        var menu = GameSession.Current.MainMenuController;
        if (menu != null)
        {
            // Claims the load before anything changes, so a second press leaves the running fade
            // alone.
            if (!menu.BeginLoading()) return;
            menu.offAll();
            menu.fade_LoadOut(LoadDelay);
        }
        if (menu != null) menu.RunLoad(loadLevel()); else StartRoutine(loadLevel());
    }

    private IEnumerator loadLevel()
    {
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.stopMusic();
        GameSession.Current.ModeRegistry.nameMode = key;
        GameSession.Current.ModeRegistry.nameLevel = currentLevel.ToString(CultureInfo.InvariantCulture);
        GameSession.Current.ModeRegistry.keyModeNext = GameSession.Current.ModeSelect != null ? GameSession.Current.ModeSelect.GetKeyNextMode(key) : "";
        // A level finished before is entered as a replay.
        GameSession.Current.ModeRegistry.replay = levelCompleted;
        GameSession.Current.MatchFlags.speedVelocity = Store.GetFloat(SavedKeys.GAMESPEED);
        yield return CoroutineUtil.WaitForRealSeconds(LoadDelay);
        SceneManager.LoadScene(LevelNames.LevelScene(key, currentLevel));
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAdWithoutRewardVideo();
    }
}
