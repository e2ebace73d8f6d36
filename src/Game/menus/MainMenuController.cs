using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The main menu's controller: carries out its buttons (switching screens through
/// <see cref="Screens"/>), writes the first-run defaults, reopens the level list when a level
/// sent the player back to it, and starts the endless and two-player scenes.
/// </summary>
public sealed class MainMenuController : Behaviour
{

    /// <summary>The share link the daily reward's rate button opens.</summary>
    public const string linkSharegame = "https://jointbrawl.example.org/share";

    public GameObject? GUIStart;
    public GameObject? GUISelectMode;
    public GameObject? GUISelect;
    public GameObject? GUIContinue;
    public GameObject? GUIComingSoon;
    public GameObject? GUIExit;
    public GameObject? GUIOptions;
    public GameObject? GUIBoosters;
    public SceneFade? fade;
    public bool loadLevel;
    public bool firstTimePlayGame;

    private MenuScreens? screens;
    /// <summary>Which screen shows, and the switches between them.</summary>
    public MenuScreens Screens => screens ??= new MenuScreens(this);

    /// <summary>
    /// A scene load has been asked for: further level, continue or mode presses and every panel
    /// switch do nothing, so the menu under the closing fade stays as it was and loads once.
    /// </summary>
    public bool loading;

    // Tuning (real seconds)
    private const float PanelFade = 0.25f;
    private const float OpeningFade = 1f;
    private const float SceneDelay = 0.25f;

    protected override void Awake()
    {
        GameSession.Current.MainMenuController = this;
        LevelPhases.Current.On(PhaseEvent.MenuShown);
        loadLevel = Store.GetInt(SavedKeys.ToLevel) == 1;
        firstTimePlayGame = Store.GetInt(SavedKeys.FirstTimePlayGame) != 1;
        if (firstTimePlayGame) FirstRun.WriteDefaultsIfFirstRun();
        GameSession.Current.Purse.GetCoin();
    }

    protected override void Start()
    {
        Screens.Reset();
        if (loadLevel)
        {
            var info = GameSession.Current.ModeSelect != null ? GameSession.Current.ModeSelect.GetInfoMode(GameSession.Current.ModeRegistry.nameMode) : null;
            if (info is not null && GameSession.Current.LevelList != null) GameSession.Current.LevelList._setInfo(info);
            activeLevelManager();
            Store.SetInt(SavedKeys.ToLevel, 0);
            Store.Save();
        }
        else
        {
            Screens.SwitchTo(MenuScreen.Start);
            if (fade != null) fade.loadIn(OpeningFade);
        }
        if (GameSession.Current.SoundSettings != null) GameSession.Current.SoundSettings.changeInfo();
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.playClipBG();
        GameSession.Current.Purse.GetToltalStar();
        // From now on every level is entered through the menus, which fill the registry.
        GameSession.Current.OnMenuStarted();
    }

    // ---- panel switches ----

    public void one_player()
    {
        if (loading) return;
        Interstitial();
        FadeTo(0);
        Screens.SwitchTo(MenuScreen.Continue);
    }

    public void activeSelectMode()
    {
        if (loading) return;
        Interstitial();
        LevelPhases.Current.On(PhaseEvent.MenuShown);
        Screens.SwitchTo(MenuScreen.Modes);
        FadeTo(0);
    }

    public void activeLevelManager()
    {
        if (loading) return;
        Screens.SwitchTo(MenuScreen.Levels);
        FadeTo(1);
    }

    public void levelMan_clickBack() => activeSelectMode();

    /// <summary>
    /// Runs a scene-loading routine on the menu's own object, which stays on while panels
    /// switch, so hiding the panel of the button that started it cannot stop the load.
    /// </summary>
    public void RunLoad(System.Collections.IEnumerator routine) => StartRoutine(routine);

    public void modeMan_back()
    {
        if (loading) return;
        Ads.RequestIfNotLoaded();
        Screens.SwitchTo(MenuScreen.None);
        one_player();
    }

    public void click_Back_Continue()
    {
        if (loading) return;
        Interstitial();
        FadeTo(1);
        Screens.SwitchTo(MenuScreen.Start);
    }

    public void click_Back_ComingSoon()
    {
        if (loading) return;
        Screens.CloseDialog();
        FadeTo(1);
        Screens.SwitchTo(MenuScreen.Start);
    }

    /// <summary>The notice's own close button: hides the notice over whatever panel it covers.</summary>
    public void close_ComingSoon() => Screens.CloseDialog();

    /// <summary>Shows the "coming soon" notice (a scene that is not in this build yet).</summary>
    public void show_ComingSoon() => Screens.Open(MenuDialog.ComingSoon);

    public void click_EndlessMode()
    {
        if (!SceneManager.HasScene(LevelNames.EndlessMode)) { show_ComingSoon(); return; }
        if (!BeginLoading()) return;
        Interstitial();
        // Closes like every other scene change: a fade-in here would cut to the next scene half clear.
        if (fade != null) fade.loadOut(SceneDelay);
        PlayEffect(1);
        Screens.SwitchTo(MenuScreen.None);
        StartRoutine(loadScene(LevelNames.EndlessMode));
    }

    public void click_2Player()
    {
        if (!SceneManager.HasScene(LevelNames.TwoPlayer)) { show_ComingSoon(); return; }
        if (!BeginLoading()) return;
        if (fade != null) fade.loadOut(SceneDelay);
        PlayEffect(1);
        Screens.SwitchTo(MenuScreen.None);
        StartRoutine(loadScene(LevelNames.TwoPlayer));
    }

    public void click_Exit()
    {
        if (loading) return;
        Screens.Open(MenuDialog.Exit);
    }

    public void click_Yes_Exit() => Platform.Quit();

    public void click_No_Exit()
    {
        if (loading) return;
        Screens.CloseDialog();
    }

    public void click_Options()
    {
        if (loading) return;
        Interstitial();
        Screens.SwitchTo(MenuScreen.Options);
        Screens.CloseDialog();
    }

    public void click_Back_Options()
    {
        if (loading) return;
        FadeTo(1);
        Screens.SwitchTo(MenuScreen.Start);
        Screens.CloseDialog();
        Interstitial();
    }

    public void click_Boosters()
    {
        if (loading) return;
        Interstitial();
        Screens.SwitchTo(MenuScreen.Boosters);
        FadeTo(1);
        Screens.CloseDialog();
    }

    public void clik_Back_Boosters()
    {
        if (loading) return;
        Interstitial();
        Screens.SwitchTo(MenuScreen.Start);
        FadeTo(0);
        Screens.CloseDialog();
    }

    /// <summary>A level is on its way from the continue or level buttons: the start screen goes if it is showing.</summary>
    public void offAll() => Screens.Hide(MenuScreen.Start);

    public void fade_LoadOut(float duration) { if (fade != null) fade.loadOut(duration); }

    /// <summary>
    /// True the first time a scene load is asked for from the menu; false once one has started,
    /// so two quick presses on two level buttons cannot start two loads.
    /// </summary>
    public bool BeginLoading()
    {
        if (loading) return false;
        loading = true;
        return true;
    }

    private IEnumerator loadScene(string scene)
    {
        if (GameSession.Current.MenuMusic != null) GameSession.Current.MenuMusic.stopMusic();
        yield return CoroutineUtil.WaitForRealSeconds(SceneDelay);
        SceneManager.LoadScene(scene);
    }

    // ---- helpers ----

    private void FadeTo(int target)
    {
        if (fade != null) fade.loadIn(PanelFade);
        PlayEffect(target);
    }

    private static void PlayEffect(int target)
    {
        if (GameSession.Current.MenuCameraFlyIn != null) GameSession.Current.MenuCameraFlyIn.PlayEffect(target);
    }

    internal static void Interstitial()
    {
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.ShowInterstitialAdTimeByTime();
    }

    internal static void Show(GameObject? panel, bool on) { if (panel != null) panel.SetActive(on); }
}
