using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The two-player versus match's own pause and end panels, in place of the level's. While either
/// is open the second player's controls are hidden; the end panel names the winner.
/// </summary>
public sealed class SoloModeManager : Behaviour
{
    public static SoloModeManager? Instance;

    public GUIManager? guiMan;
    public GameObject? SoloModeEndgame;
    public GameObject? SoloModePauseGame;
    public GameObject? CanvasPlayer2;
    public Label? txtTitle;

    protected override void Start()
    {
        if (Instance == null || !Instance.GameObject.IsAlive) Instance = this;
        Show(SoloModeEndgame, false);
        Show(SoloModePauseGame, false);
    }

    /// <summary>The match is over: "player N win !" on the end panel; the play display and player 2's controls go.</summary>
    public void _OnEndGame(string numberPlayer)
    {
        if (txtTitle != null) txtTitle.Text = "player " + numberPlayer + " win !";
        Show(SoloModeEndgame, true);
        Show(SoloModePauseGame, false);
        Show(CanvasPlayer2, false);
        var gui = GUIScreenSpace.Instance;
        if (gui != null) Show(gui.GUIPlay, false);
    }

    public void clickPause()
    {
        Show(SoloModePauseGame, true);
        Show(SoloModeEndgame, false);
        Show(CanvasPlayer2, false);
    }

    public void click_Resume()
    {
        AdsScript.RequestIfNotLoaded();
        Show(SoloModePauseGame, false);
        if (guiMan != null) guiMan.click_UnPause();
        Show(CanvasPlayer2, true);
    }

    /// <summary>Restart with a full interstitial first.</summary>
    public void click_Reset()
    {
        if (AdsScript.instance != null) AdsScript.instance.showInterstitialAd();
        Show(SoloModeEndgame, false);
        if (guiMan != null) guiMan.click_Restart();
    }

    public void click_Retry()
    {
        Show(SoloModeEndgame, false);
        if (guiMan != null) guiMan.click_Restart();
    }

    public void click_Menu()
    {
        AdsScript.RequestIfNotLoaded();
        Show(SoloModeEndgame, false);
        if (guiMan != null) guiMan.ToMainMenu();
    }

    /// <summary>The pause panel is open (the back key then resumes).</summary>
    public bool PauseShown => SoloModePauseGame != null && SoloModePauseGame.ActiveInHierarchy;

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}

/// <summary>Builds the versus match's panels and player 2's on-screen controls beside the level's own.</summary>
public static class SoloModeUi
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Adds the versus panels to a level scene being built; call before the play display is
    /// switched on, as the display takes player 2's controls when it is created.
    /// </summary>
    public static SoloModeManager Build(GUIManager gm, LevelUi.Parts ui)
    {
        var display = ui.Display;
        // Player 2's stick: the half of the window player 1's does not use (the input follows
        // player 1's side each frame), with a tag in the corner so both know whose side is whose.
        var p2 = new GameObject("CanvasPlayer2", display.Transform);
        p2.AddComponent(new OnScreenJoystickView { Player = 2, Side = JoystickSide.Right, RingColor = new Color(1f, 0.55f, 0.5f, 0.22f), KnobColor = new Color(1f, 0.45f, 0.4f, 0.5f) });
        UiKit.Text("txtPlayer2", p2.Transform, "P2: IJKL / ARROWS", 22, new Vector2(1f, 0f), new Vector2(-170, 30), new Vector2(320, 30), new Color(1f, 0.6f, 0.55f), outline: UiKit.Ink);
        UiKit.Text("txtPlayer1", display.Transform, "P1: WASD", 22, new Vector2(0f, 0f), new Vector2(110, 30), new Vector2(200, 30), new Color(0.55f, 0.75f, 1f), outline: UiKit.Ink);
        display.CanvasPlayerSecond = p2;

        var go = new GameObject("SoloModeManager", active: false);
        var solo = go.AddComponent<SoloModeManager>();
        solo.guiMan = gm;
        solo.CanvasPlayer2 = p2;

        // Pause.
        var pause = UiKit.CanvasObject("SoloModePauseGame", 30, active: false);
        UiKit.Backdrop(pause.Transform);
        var pcard = UiKit.Panel("Card", pause.Transform, new Vector2(520, 460), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Panel("Ribbon", pcard.Transform, new Vector2(360, 70), Top, Vector2.Zero, UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", pcard.Transform, "PAUSED", 44, Top, Vector2.Zero, new Vector2(340, 60), Color.White, outline: UiKit.Ink);
        UiKit.MakeButton("btnResume", pcard.Transform, "RESUME", Centre, new Vector2(0, 60), new Vector2(300, 80), UiKit.Good, solo.click_Resume);
        UiKit.MakeButton("btnReset", pcard.Transform, "RESTART", Centre, new Vector2(0, -40), new Vector2(300, 80), UiKit.Accent, solo.click_Reset);
        UiKit.MakeButton("btnMenu", pcard.Transform, "MENU", Centre, new Vector2(0, -140), new Vector2(300, 80), UiKit.Ink, solo.click_Menu);
        solo.SoloModePauseGame = pause;

        // End.
        var end = UiKit.CanvasObject("SoloModeEndgame", 30, active: false);
        UiKit.Backdrop(end.Transform);
        var ecard = UiKit.Panel("Card", end.Transform, new Vector2(640, 400), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Panel("Ribbon", ecard.Transform, new Vector2(520, 86), Top, Vector2.Zero, UiKit.Good, outline: UiKit.Ink, outlineWidth: 5f);
        solo.txtTitle = UiKit.Text("txtTitle", ecard.Transform, "", 48, Top, Vector2.Zero, new Vector2(500, 76), Color.White, outline: UiKit.Ink);
        UiKit.Text("txtAgain", ecard.Transform, "Another round?", 32, Centre, new Vector2(0, 30), new Vector2(500, 50), UiKit.Ink);
        UiKit.MakeButton("btnRetry", ecard.Transform, "REMATCH", Bottom, new Vector2(-130, 80), new Vector2(220, 80), UiKit.Accent, solo.click_Retry, fontSize: 30);
        UiKit.MakeButton("btnMenu", ecard.Transform, "MENU", Bottom, new Vector2(130, 80), new Vector2(220, 80), UiKit.Ink, solo.click_Menu, fontSize: 30);
        solo.SoloModeEndgame = end;

        go.SetActive(true);
        return solo;
    }
}

/// <summary>
/// Who has won a versus match when it ends. Player 1 steers the fighter tagged "Player"; player 2's
/// fighter is the other side, the one the enemy registry counts. So the registry running out of
/// fighters means player 1 won, and the "Player" fighter falling means player 2 won: the banner
/// and the end panel name the winner, never the one who fell.
/// </summary>
public static class SoloWinner
{
    public const string WhenRegistryIsEmpty = "1";
    public const string WhenPlayerFalls = "2";
}
