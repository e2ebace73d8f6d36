/*
 * Carries out the presses made on the level's panels. Pause, resume and revive report their change
 * to LevelPhases and swap a panel with the play display or back. Each way out first passes
 * BeginLeaving, which lets one leave through per controller; restart loads at once, while the
 * others fade and load from a routine after a short wait. The next level and mode travel through
 * the ModeRegistry, which the next scene's controller reads in Start. The joystick side is a saved
 * setting that setInfoJoy puts on screen.
 */
using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The level's panel buttons: pause and resume, revive, restart, next level, the level list and the menu.
public sealed partial class LevelController
{
    /// <summary>
    /// Update calls this too, when the window loses focus during play, so it must hold without a
    /// button press behind it.
    /// </summary>
    public void click_Pause()
    {
        // Once the match is decided or a leave has begun the end panel or the next scene is the
        // way on: a pause then would put a second panel over the end panel.
        if (leaving || GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose) return;
        Ads.RequestIfNotLoaded();
        if (GameSession.Current.EnemiesLeft != null) GameSession.Current.EnemiesLeft.findeEnemies();
        var music = GameSession.Current.MenuMusic;
        if (music != null && music.admusicBG != null) music.admusicBG.Pause();
        LevelPhases.Current.On(PhaseEvent.PauseAsked);
        MoveToCamera();
        ShowPlayDisplay(false);
        if (TwoPlayerSolo) { if (GameSession.Current.VersusPanels != null) GameSession.Current.VersusPanels.clickPause(); }
        else if (pausePanel != null) pausePanel.GameObject.SetActive(true);
        if (GameSession.Current.SlowMotionZoom != null) GameSession.Current.SlowMotionZoom.SetCamNormal();
    }

    public void click_UnPause()
    {
        // RESUME in the same frame as a leave (RESTART, MENU) is ignored: the leave goes on.
        if (leaving) return;
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAdWithoutRewardVideo();
        Ads.RequestIfNotLoaded();
        var music = GameSession.Current.MenuMusic;
        // The pause held the track where it was: carry on from there (Play would start it over).
        if (music != null && music.admusicBG != null)
        {
            if (music.admusicBG.IsPaused) music.admusicBG.UnPause();
            else music.admusicBG.Play();
        }
        LevelPhases.Current.On(PhaseEvent.ResumeAsked);
        if (!TwoPlayerSolo && pausePanel != null) pausePanel.GameObject.SetActive(false);
        ShowPlayDisplay(true);
    }

    /// <summary>
    /// Undoes what OnLose set up. The lose flag has to be cleared because click_Pause refuses while
    /// it is set. The fade that StopMusic began is cancelled before the track is played again, so
    /// that it does not act on the music of the resumed fight.
    /// </summary>
    public void revivePlayer()
    {
        if (endPanel != null) endPanel.GameObject.SetActive(false);
        // The fight goes on: "LOSE!" would otherwise stand over it to the end.
        if (GameSession.Current.LevelHud != null) GameSession.Current.LevelHud.clearWinLose();
        GameSession.Current.MatchFlags.lose = false;
        GameSession.Current.GameEvents.RaiseLevelContinued();
        LevelPhases.Current.On(PhaseEvent.ContinueAccepted);
        if (GameSession.Current.GameSounds != null) GameSession.Current.GameSounds.cancelMusicFade();
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.playClipBG();
        if (GameSession.Current.PlayerOneSteering != null) GameSession.Current.PlayerOneSteering.revivePlayer();
    }

    /// <summary>True the first time a leave is asked for; false (do nothing) once one has started.</summary>
    private bool BeginLeaving()
    {
        // Nothing sets leaving back to false, so a leave cannot be called off; SkipMission and
        // click_UnPause stop on the same flag.
        if (leaving) return false;
        leaving = true;
        LevelPhases.Current.On(PhaseEvent.LeaveAsked);
        GameSession.Current.GameEvents.RaiseLevelLeaving();
        return true;
    }

    public void click_Restart()
    {
        if (!BeginLeaving()) return;
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAdWithoutRewardVideo();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        // Read by the next controller's Start, which then hides the mission panel, goes to the
        // countdown after a short delay and clears the flag.
        GameSession.Current.ModeRegistry.replayLevel = true;
    }

    public void click_NextLevel()
    {
        if (!BeginLeaving()) return;
        // Counted after the guard, so a double press adds one. OnCompleted reads this total and
        // considers the rating panel from 9 upwards.
        Store.AddInt(SavedKeys.NumberOfLevelPlayed, 1);
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAdWithoutRewardVideo();
        if (sceneFade != null) sceneFade.loadOut(0.25f);
        StartRoutine(NextLevelRoutine());
    }

    private IEnumerator NextLevelRoutine()
    {
        // The fade asked for 0.25 seconds and this wait is 0.5, so the cover is complete before
        // the scene changes.
        yield return CoroutineUtil.WaitForRealSeconds(LeaveDelay);
        if (endMode && GameSession.Current.ModeRegistry.keyModeNext.Length == 0)
        {
            // No mode follows the last one: go where a missing scene goes.
            Log.Warning($"Mode '{GameSession.Current.ModeRegistry.nameMode}' is the last mode: no level follows level {GameSession.Current.ModeRegistry.nameLevel}.");
            LoadMenu();
        }
        else if (endMode)
        {
            var info = GameSession.Current.ModeRegistry._MODEINFO(GameSession.Current.ModeRegistry.keyModeNext);
            // When no mode is found for the key, the registry keeps its present mode and level 1
            // of that mode is loaded.
            if (info is not null)
            {
                GameSession.Current.ModeRegistry.nameMode = info.keyMode;
                GameSession.Current.ModeRegistry.maxlevel = info.maxLevel;
                GameSession.Current.ModeRegistry.keyModeNext = info.keyNext;
                GameSession.Current.ModeRegistry.nameUI = info.nameUI;
            }
            SceneManager.LoadScene(LevelNames.LevelScene(GameSession.Current.ModeRegistry.nameMode, 1));
            GameSession.Current.ModeRegistry.nameLevel = SavedKeys.LevelText(1);
            GameSession.Current.ModeRegistry.replay = false;
        }
        else
        {
            // One text serves the scene, the registry and the progress key, so the three agree:
            // from level 4 they all name level 5.
            string num = SavedKeys.LevelText(GameSession.Current.ModeRegistry.LevelNumber + 1);
            SceneManager.LoadScene(LevelNames.LevelScene(GameSession.Current.ModeRegistry.nameMode, num));
            GameSession.Current.ModeRegistry.nameLevel = num;
            string key = SavedKeys.LevelProgress(GameSession.Current.ModeRegistry.nameMode, num);
            int v = Store.GetInt(key);
            // A locked level is opened on entry and counts as a first play, as does one already
            // open. Any other progress value makes it a replay, and OnLose then leaves the
            // missions unjudged.
            if (v == LevelProgress.Locked) { Store.SetInt(key, LevelProgress.Open); GameSession.Current.ModeRegistry.replay = false; }
            else if (v == LevelProgress.Open) GameSession.Current.ModeRegistry.replay = false;
            else GameSession.Current.ModeRegistry.replay = true;
        }
    }

    public void click_ToLevels()
    {
        if (!BeginLeaving()) return;
        Ads.RequestIfNotLoaded();
        StopMusic();
        if (sceneFade != null) sceneFade.loadOut(0.5f);
        StartRoutine(ToLevelsRoutine());
    }

    private IEnumerator ToLevelsRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(LeaveDelay);
        // The win opens the following level here because click_NextLevel, which otherwise does so,
        // was not used. A mode's last level is left out: OnCompleted has already unlocked the next
        // mode.
        if (GameSession.Current.MatchFlags.win && !endMode)
        {
            string key = SavedKeys.LevelProgress(GameSession.Current.ModeRegistry.nameMode, GameSession.Current.ModeRegistry.LevelNumber + 1);
            // Only a locked level is changed, so progress already made on it is not set back to
            // open.
            if (Store.GetInt(key) == LevelProgress.Locked) Store.SetInt(key, LevelProgress.Open);
        }
        Store.SetInt(SavedKeys.ToLevel, 1);
        Store.Save();
        LoadMenu();
    }

    public void ToMainMenu()
    {
        if (!BeginLeaving()) return;
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAdWithoutRewardVideo();
        StopMusic();
        // The same margin as the other leaves: a fade of 0.15 seconds inside a wait of 0.25.
        if (sceneFade != null) sceneFade.loadOut(MenuFade);
        StartRoutine(ToMenuRoutine());
    }

    private IEnumerator ToMenuRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(MenuDelay);
        LoadMenu();
    }

    public void changeJoyToLeft()
    {
        // Pressing the side already in use returns early, which spares a write to the store.
        if (joystickIsLeft) return;
        joystickIsLeft = true;
        Store.SetInt(SavedKeys.JOY_LEFT, 1);
        Store.Save();
        setInfoJoy();
    }

    public void changeJoyToRight()
    {
        if (!joystickIsLeft) return;
        joystickIsLeft = false;
        Store.SetInt(SavedKeys.JOY_LEFT, 0);
        Store.Save();
        setInfoJoy();
    }

    /// <summary>
    /// Called from Start and after each change of side. Only the button for the other side is
    /// shown: with the stick on the left, btnJoyRight is on and btnJoyLeft is off. Without a play
    /// display the buttons are left as they are.
    /// </summary>
    public void setInfoJoy()
    {
        if (GameSession.Current.LevelHud == null) return;
        GameSession.Current.LevelHud.changeToLeft(!joystickIsLeft);
        if (btnJoyLeft != null) btnJoyLeft.SetActive(!joystickIsLeft);
        if (btnJoyRight != null) btnJoyRight.SetActive(joystickIsLeft);
    }

    private static void LoadMenu() => LevelScenes.LoadMainMenu();
}
