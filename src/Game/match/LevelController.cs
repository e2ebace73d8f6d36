using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The level controller: takes a level scene from load through the mission panel, the
/// countdown and play to the end of the match, and carries out the pause and end panels'
/// buttons. Phases: pre-level → countdown → play → paused / ended → leaving (fade, then the
/// next scene); it tells <see cref="LevelPhases"/> each change, which sets the time scale and
/// the pause as <see cref="LevelPhaseTable"/> says.
/// Every wait here is on real time because the time scale is 0 while they run.
/// A missing panel, ad or music component skips only its own step: the level still
/// pauses, ends and leaves as it should.
/// </summary>
public sealed partial class LevelController : Behaviour
{

    public EndPanel? endPanel;
    public PausePanel? pausePanel;
    public GameObject? MissionPanel;
    public SceneFade? sceneFade;
    public bool modeBoxer;
    public bool EndlessMode;
    public Transform? cam;
    public bool endMode;
    public bool TwoPlayerSolo;
    public bool joystickIsLeft;
    public GameObject? btnJoyLeft, btnJoyRight;
    public bool NeverShowAgain;
    public Template? rateUsTemplate;

    /// <summary>
    /// A leave (next level, level list, menu, restart) has started: further leave presses do
    /// nothing, so one level counts once and is left once. The next scene brings a new controller.
    /// </summary>
    private bool leaving;

    // Tuning (real seconds)
    private const float FadeInDelay = 0.25f;
    private const float FadeInDuration = 0.5f;
    /// <summary>How dark the cover is on a level's first frame (0 clear, 1 black).</summary>
    private const float FirstFrameCover = 0.6f;
    private const float ReplayDelay = 0.5f;
    private const float LeaveDelay = 0.5f;
    private const float MenuFade = 0.15f;
    private const float MenuDelay = 0.25f;
    /// <summary>Coins for winning the last level of a mode.</summary>
    private const int LastLevelReward = 50;

    protected override void Awake()
    {
        if (sceneFade == null) sceneFade = GetComponentInChildren<SceneFade>(includeInactive: true);
        if (GameSession.Current.LevelController == null) GameSession.Current.LevelController = this;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(null, worldPositionStays: true);
        ListenToFights();
    }

    /// <summary>Real seconds between the player's death and the lose panel.</summary>
    private const float GameOverSeconds = 5f;

    // A beaten player: the level controller's game over.
    private IDisposable? deaths;
    private void ListenToFights()
    {
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.LevelController, OnFighterDied);
    }
    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        // The player beaten before the level was won: the lose text now, the lose panel later.
        if (!fighter.isPlayer || GameSession.Current.MatchFlags.win || !ReferenceEquals(GameSession.Current.LevelController, this)) return;
        StartRoutine(GameOver());
    }

    private IEnumerator GameOver()
    {
        var gui = GameSession.Current.LevelController;
        var screen = GameSession.Current.LevelHud;
        if (screen != null)
        {
            if (gui != null && gui.TwoPlayerSolo) screen.setTextSoloMode(VersusWinner.WhenPlayerFalls);
            else screen.setTextOnLose();
            if (screen.btnPause != null) screen.btnPause.SetActive(false);
        }
        yield return CoroutineUtil.WaitForRealSeconds(GameOverSeconds);
        gui = GameSession.Current.LevelController;
        if (gui != null) gui.OnLose();
    }

    /// <summary>
    /// The end and pause panels are woken (their set-up runs) and hidden at once, here, before
    /// any button can reach them. Left for their own first frame to hide, a panel shown before
    /// that frame (RESUME pressed in the level's first frame, then pause) hid itself when it was
    /// next shown, leaving the level paused with no button.
    /// </summary>
    protected override void OnEnable()
    {
        if (endPanel != null) { endPanel.GameObject.SetActive(true); endPanel.GameObject.SetActive(false); }
        if (pausePanel != null) { pausePanel.GameObject.SetActive(true); pausePanel.GameObject.SetActive(false); }
        if (MissionPanel != null) MissionPanel.SetActive(true);
    }

    protected override void Start()
    {
        if (btnJoyLeft != null)
        {
            joystickIsLeft = Store.GetInt(SavedKeys.JOY_LEFT) != 0;
            setInfoJoy();
        }
        GameSession.Current.ClearLevelFlags();
        GameSession.Current.GameEvents.RaiseLevelStarted(SceneManager.ActiveScene.Name);
        cam = Camera.Main != null ? Camera.Main.Transform : null;
        LevelPhases.Current.On(PhaseEvent.LevelLoaded);
        StartRoutine(FadeInRoutine());

        if (EndlessMode)
        {
            if (MissionPanel != null) MissionPanel.SetActive(false);
            StartRoutine(ReplayDelayRoutine());
        }
        else if (GameSession.Current.ModeRegistry.replayLevel)
        {
            if (MissionPanel != null) MissionPanel.SetActive(false);
            StartRoutine(ReplayDelayRoutine());
            GameSession.Current.ModeRegistry.replayLevel = false;
        }
        else if (!TwoPlayerSolo)
        {
            NeverShowAgain = Store.GetInt(SavedKeys.NEVERSHOWAGAIN) == 0;
            if (NeverShowAgain) createTutorial();
        }
        if (TwoPlayerSolo)
        {
            if (MissionPanel != null) MissionPanel.SetActive(false);
            StartRoutine(ReplayDelayRoutine());
        }

        endMode = false;
        Store.SetString(SavedKeys.MODE_CONTINUE, GameSession.Current.ModeRegistry.nameMode);
        Store.SetInt(SavedKeys.LEVEL_CONTINUE, GameSession.Current.ModeRegistry.LevelNumber);
        Store.Save();
        endMode = GameSession.Current.ModeRegistry.IsLastLevel;
    }

    private IEnumerator FadeInRoutine()
    {
        // The level shows from its first frame under a dimmed cover that clears over the hold and
        // the fade together: a fully black first quarter second read as a hang at start-up.
        if (sceneFade != null) sceneFade.loadIn(FadeInDelay + FadeInDuration, FirstFrameCover);
        yield return CoroutineUtil.WaitForRealSeconds(FadeInDelay);
    }

    private IEnumerator ReplayDelayRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(ReplayDelay);
        SkipMission();
    }

    /// <summary>Opens the in-level tutorial (when the game has one) and hides the mission panel.</summary>
    public void createTutorial()
    {
        // The tutorial template comes with the control options; without it the mission panel stays.
        if (!Templates.Exists("canvasTutorial")) return;
        Templates.Instantiate("canvasTutorial", Vector2.Zero);
        if (MissionPanel != null) MissionPanel.SetActive(false);
    }

    /// <summary>The countdown of this level has begun (once per level, however often START is pressed).</summary>
    private bool countdownStarted;
    /// <summary>START came before the level's camera was ready (its first frame): carried out as soon as it is.</summary>
    private bool startPending;

    /// <summary>
    /// Leaves the pre-level phase: the camera zooms in and the countdown starts. A press that
    /// comes before the level's camera has started (START in the level's very first frame) is
    /// carried out on the next frame instead of being dropped after its panel has gone, which
    /// left the level paused with no button; a second press does nothing.
    /// </summary>
    public void SkipMission()
    {
        if (countdownStarted || leaving) return;
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow == null)
        {
            startPending = true;
            return;
        }
        startPending = false;
        countdownStarted = true;
        LevelPhases.Current.On(PhaseEvent.StartPressed);
        slow.startCamZoom();
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.PlayClip();
    }

    protected override void Update()
    {
        if (startPending) SkipMission();
        // The window lost its focus mid-fight: pause, so the player comes back to the pause panel
        // rather than straight into the fight (a hidden window waits until it is shown again).
        if (Screen.FocusLost && LevelPhases.Current.Phase == LevelPhase.Play) click_Pause();
    }

    /// <summary>The countdown has ended: play starts.</summary>
    public void offReady()
    {
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow == null) return;
        LevelPhases.Current.On(PhaseEvent.CountdownOver);
    }

    /// <summary>The level is won (called 5 real seconds after the win text).</summary>
    public void OnCompleted()
    {
        GameSession.Current.GameEvents.RaiseLevelWon();
        int played = Store.GetInt(SavedKeys.NumberOfLevelPlayed);
        if (played > 8)
        {
            Log.Debug("number of level played" + played);
            if (Store.GetInt(SavedKeys.ShowRateUsPanel) == 0)
            {
                Log.Debug("instantiate rate us");
                if (rateUsTemplate != null) Instantiate(rateUsTemplate, Transform.Position, 0f);
            }
        }
        if (GameSession.Current.Ads != null && !InVersusSet) GameSession.Current.Ads.showInterstitialAd();
        StopMusic();
        LevelPhases.Current.On(PhaseEvent.MatchEnded);
        HidePausePanel();
        MoveToCamera();
        if (TwoPlayerSolo)
        {
            // Player 2's side (the registry's) is wiped out: player 1 won.
            if (GameSession.Current.VersusPanels != null) GameSession.Current.VersusPanels._OnEndGame(VersusWinner.WhenRegistryIsEmpty);
        }
        else
        {
            if (endPanel != null)
            {
                endPanel.GameObject.SetActive(true);
                endPanel.onWin();
            }
            if (GameSession.Current.LevelMissions != null) GameSession.Current.LevelMissions._setAllMisssion(true, GameSession.Current.ModeRegistry.nameMode, GameSession.Current.ModeRegistry.nameLevel);
            if (endMode) UnlockNextMode();
        }
        if (GameSession.Current.SlowMotionZoom != null) GameSession.Current.SlowMotionZoom.SetCamNormal();
    }

    private static void UnlockNextMode()
    {
        string k = GameSession.Current.ModeRegistry.keyModeNext;
        // The last mode has no mode after it: nothing to unlock, but its last level still pays.
        if (k.Length > 0)
        {
            string first = SavedKeys.LevelProgress(k, 1);
            if (Store.GetInt(first) == LevelProgress.Locked) Store.SetInt(first, LevelProgress.Open);
            Store.SetInt(SavedKeys.ModeUnlocked(k), 1);
            Store.Save();
        }
        GameSession.Current.Purse.AddCoins(LastLevelReward);
    }

    /// <summary>The player's fighter is dead (called 5 real seconds after "LOSE!").</summary>
    public void OnLose()
    {
        GameSession.Current.GameEvents.RaiseLevelLost();
        StopMusic();
        LevelPhases.Current.On(PhaseEvent.MatchEnded);
        HidePausePanel();
        MoveToCamera();
        if (TwoPlayerSolo)
        {
            // Player 1's fighter (the one tagged "Player") fell: player 2 won.
            if (GameSession.Current.VersusPanels != null) GameSession.Current.VersusPanels._OnEndGame(VersusWinner.WhenPlayerFalls);
        }
        else
        {
            if (endPanel != null)
            {
                endPanel.GameObject.SetActive(true);
                endPanel._onLose(EndlessMode);
            }
            if (!GameSession.Current.ModeRegistry.replay && GameSession.Current.LevelMissions != null)
                GameSession.Current.LevelMissions._setAllMisssion(false, GameSession.Current.ModeRegistry.nameMode, GameSession.Current.ModeRegistry.nameLevel);
        }
        StartRoutine(LoseAdRoutine());
        if (GameSession.Current.SlowMotionZoom != null) GameSession.Current.SlowMotionZoom.SetCamNormal();
    }

    /// <summary>
    /// A round of a best-of-3 or best-of-5 versus set: no full-screen ad at its end, where two
    /// friends would otherwise sit through one after every round. A one-round match keeps its ad.
    /// </summary>
    private bool InVersusSet => TwoPlayerSolo && GameSession.Current.VersusSet.IsSet;

    private IEnumerator LoseAdRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(0.5f);
        if (GameSession.Current.Ads != null && !InVersusSet)
        {
            GameSession.Current.Ads.showInterstitialAd();
            Log.Debug("interstitial after a lost level");
        }
    }

    private static void ShowPlayDisplay(bool on)
    {
        var gui = GameSession.Current.LevelHud;
        if (gui == null) return;
        if (gui.GUIPlay != null) gui.GUIPlay.SetActive(on);
        if (gui.btnPause != null) gui.btnPause.SetActive(on);
    }

    /// <summary>Only one panel at a time: the end panel replaces a pause panel left open.</summary>
    private void HidePausePanel()
    {
        if (pausePanel != null) pausePanel.GameObject.SetActive(false);
    }

    // The music fades out rather than stopping dead under the end panel or the fade to the next scene.
    private static void StopMusic()
    {
        var music = GameSession.Current.MenuMusic;
        if (music == null || music.admusicBG == null) return;
        if (GameSession.Current.GameSounds != null) GameSession.Current.GameSounds.fadeOutMusic(music.admusicBG);
        else music.admusicBG.Stop();
    }

    private void MoveToCamera()
    {
        if (cam == null) return;
        Transform.Position = new Vector2(cam.Position.X, cam.Position.Y);
    }
}
