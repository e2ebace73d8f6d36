using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The two-player versus match's own pause and end panels, in place of the level's. While either
/// is open the second player's controls are hidden; the end panel names the winner.
/// </summary>
public sealed class VersusPanels : Behaviour
{

    public LevelController? guiMan;
    public GameObject? SoloModeEndgame;
    public GameObject? SoloModePauseGame;
    public GameObject? CanvasPlayer2;
    public Label? txtTitle;

    // ---- the set (best of 3 or 5) ----
    /// <summary>The round counter on the play display (shown only in a set of more than one round).</summary>
    public Label? txtRound;
    /// <summary>The end panel's line under the title ("Another round?", or the set's score between rounds).</summary>
    public Label? txtAgain;
    public Button? btnRetry;
    public Button? btnNextRound;
    /// <summary>The stats screen after the last round of a set.</summary>
    public GameObject? VersusStats;
    public Label? txtSetTitle;
    public Label? txtRounds;
    public Label[] txtSide = new Label[2];
    public Label[] txtSideName = new Label[2];
    /// <summary>The chart's bars, [player][round]; made with the screen, sized when it opens.</summary>
    public Image[][] bars = { Array.Empty<Image>(), Array.Empty<Image>() };
    public Label[] barRoundLabels = Array.Empty<Label>();
    public float chartHeight = 120f, chartWidth = 600f;

    /// <summary>Real seconds the round's result stays before the next round loads by itself.</summary>
    public const float NextRoundDelay = 3f;

    private bool nextRoundStarted;

    protected override void Start()
    {
        if (GameSession.Current.VersusPanels == null || !GameSession.Current.VersusPanels.GameObject.IsAlive) GameSession.Current.VersusPanels = this;
        Show(SoloModeEndgame, false);
        Show(SoloModePauseGame, false);
        Show(VersusStats, false);
        GameSession.Current.VersusSet.BeginRound(SceneManager.ActiveScene.Name);
        if (txtRound != null)
        {
            txtRound.GameObject.SetActive(GameSession.Current.VersusSet.IsSet);
            txtRound.Text = GameSession.Current.VersusSet.CounterText();
        }
    }

    /// <summary>
    /// A round is over: "player N win !". In a plain match (best of 1) the end panel as ever; in
    /// a set the score shows and the next round loads by itself, and after the deciding round
    /// the stats screen opens instead. The play display and player 2's controls go.
    /// </summary>
    public void _OnEndGame(string numberPlayer)
    {
        int winner = numberPlayer == "1" ? 1 : numberPlayer == "2" ? 2 : 0;
        GameSession.Current.VersusSet.EndRound(winner);
        if (txtTitle != null) txtTitle.Text = "player " + numberPlayer + " win !";
        Show(SoloModePauseGame, false);
        Show(CanvasPlayer2, false);
        var gui = GameSession.Current.LevelHud;
        if (gui != null) Show(gui.GUIPlay, false);
        // The big "Player N win !" gives way to the panel that names the winner.
        if (gui != null) gui.clearWinLose();
        if (!GameSession.Current.VersusSet.IsSet)
        {
            Show(SoloModeEndgame, true);
            return;
        }
        if (txtRound != null) txtRound.Text = GameSession.Current.VersusSet.CounterText();
        if (GameSession.Current.VersusSet.IsOver)
        {
            Show(SoloModeEndgame, false);
            ShowStats();
            return;
        }
        if (txtAgain != null) txtAgain.Text = GameSession.Current.VersusSet.CounterText();
        if (btnRetry != null) btnRetry.GameObject.SetActive(false);
        if (btnNextRound != null) btnNextRound.GameObject.SetActive(true);
        Show(SoloModeEndgame, true);
        StartRoutine(NextRoundRoutine());
    }

    private IEnumerator NextRoundRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(NextRoundDelay);
        click_NextRound();
    }

    /// <summary>On to the next round of the set (the button, or by itself after a moment).</summary>
    public void click_NextRound()
    {
        if (nextRoundStarted || GameSession.Current.VersusSet.IsOver) return;
        nextRoundStarted = true;
        Show(SoloModeEndgame, false);
        if (guiMan != null) guiMan.click_Restart();
    }

    /// <summary>The set is over: both players side by side, and each one's damage per round as bars.</summary>
    public void ShowStats()
    {
        int w = GameSession.Current.VersusSet.SetWinner;
        if (txtSetTitle != null) txtSetTitle.Text = (w == 2 && GameSession.Current.VersusSet.VsBot ? "the bot" : "player " + w) + " wins the set !";
        if (txtRounds != null)
        {
            var sb = new System.Text.StringBuilder("ROUNDS ");
            for (int i = 0; i < GameSession.Current.VersusSet.Winners.Count; i++) sb.Append(i == 0 ? "" : "  ").Append('P').Append(GameSession.Current.VersusSet.Winners[i]);
            sb.Append("   SET ").Append(GameSession.Current.VersusSet.Wins(1)).Append(" - ").Append(GameSession.Current.VersusSet.Wins(2));
            txtRounds.Text = sb.ToString();
        }
        for (int p = 1; p <= 2; p++)
        {
            if (txtSide[p - 1] != null) txtSide[p - 1].Text = GameSession.Current.VersusSet.Describe(p);
            if (txtSideName[p - 1] != null) txtSideName[p - 1].Text = p == 2 && GameSession.Current.VersusSet.VsBot ? "BOT" : "PLAYER " + p;
        }
        int rounds = GameSession.Current.VersusSet.Winners.Count, most = 1;
        for (int p = 0; p < 2; p++)
            foreach (int d in GameSession.Current.VersusSet.Sides[p].DamageByRound) most = Math.Max(most, d);
        float slot = chartWidth / Math.Max(1, rounds);
        for (int r = 0; r < barRoundLabels.Length; r++)
        {
            bool on = r < rounds;
            barRoundLabels[r].GameObject.SetActive(on);
            if (on) barRoundLabels[r].Transform.LocalPosition = new Vector2(slot * (r + 0.5f), -14f);
            for (int p = 0; p < 2; p++)
            {
                var bar = bars[p][r];
                var dmg = GameSession.Current.VersusSet.Sides[p].DamageByRound;
                int d = r < dmg.Count ? dmg[r] : 0;
                bar.GameObject.SetActive(on);
                if (!on) continue;
                bar.Size = new Vector2(MathF.Min(48f, slot * 0.35f), MathF.Max(2f, chartHeight * d / most));
                bar.Transform.LocalPosition = new Vector2(slot * (r + 0.5f) + (p == 0 ? -1f : 1f) * MathF.Min(26f, slot * 0.19f), 0f);
                var value = bar.GetComponentInChildren<Label>(true);
                if (value != null) value.Text = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        Show(VersusStats, true);
    }

    /// <summary>A new set in the same scene (the stats screen's REMATCH).</summary>
    public void click_Rematch()
    {
        Show(VersusStats, false);
        GameSession.Current.VersusSet.NewSet(SceneManager.ActiveScene.Name);
        click_Retry();
    }

    /// <summary>The stats screen's MENU: the set is done with.</summary>
    public void click_StatsMenu()
    {
        Show(VersusStats, false);
        click_Menu();
    }

    public void clickPause()
    {
        Show(SoloModePauseGame, true);
        Show(SoloModeEndgame, false);
        Show(CanvasPlayer2, false);
    }

    public void click_Resume()
    {
        Ads.RequestIfNotLoaded();
        Show(SoloModePauseGame, false);
        if (guiMan != null) guiMan.click_UnPause();
        Show(CanvasPlayer2, !GameSession.Current.VersusSet.VsBot);
    }

    /// <summary>Restart with a full interstitial first.</summary>
    public void click_Reset()
    {
        // A restart from the pause panel starts the set again.
        GameSession.Current.VersusSet.Forget();
        if (GameSession.Current.Ads != null) GameSession.Current.Ads.showInterstitialAd();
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
        GameSession.Current.VersusSet.Forget();
        Ads.RequestIfNotLoaded();
        Show(SoloModeEndgame, false);
        if (guiMan != null) guiMan.ToMainMenu();
    }

    /// <summary>The pause panel is open (the back key then resumes).</summary>
    public bool PauseShown => SoloModePauseGame != null && SoloModePauseGame.ActiveInHierarchy;

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}

/// <summary>Builds the versus match's panels and player 2's on-screen controls beside the level's own.</summary>
public static class VersusPanelsBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Adds the versus panels to a level scene being built; call before the play display is
    /// switched on, as the display takes player 2's controls when it is created.
    /// </summary>
    public static VersusPanels Build(LevelController gm, LevelUi.Parts ui)
    {
        var display = ui.Display;
        // Player 2's stick: the half of the window player 1's does not use (the input follows
        // player 1's side each frame), with a tag in the corner so both know whose side is whose.
        var p2 = new GameObject("CanvasPlayer2", display.Transform);
        p2.AddComponent(new OnScreenJoystickView { Player = 2, Side = JoystickSide.Right, RingColor = new Color(1f, 0.55f, 0.5f, 0.22f), KnobColor = new Color(1f, 0.45f, 0.4f, 0.5f) });
        UiKit.Text("txtPlayer2", p2.Transform, "P2: IJKL / ARROWS", 22, new Vector2(1f, 0f), new Vector2(-170, 30), new Vector2(320, 30), new Color(1f, 0.6f, 0.55f), outline: UiKit.Ink);
        UiKit.Text("txtPlayer1", display.Transform, "P1: WASD", 22, new Vector2(0f, 0f), new Vector2(110, 30), new Vector2(200, 30), new Color(0.55f, 0.75f, 1f), outline: UiKit.Ink);
        display.CanvasPlayerSecond = p2;
        // The key tags and the round counter below take a strip along the bottom.
        display.BottomStripHeight = 60f;

        var go = new GameObject("SoloModeManager", active: false);
        var solo = go.AddComponent<VersusPanels>();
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
        solo.txtAgain = UiKit.Text("txtAgain", ecard.Transform, "Another round?", 32, Centre, new Vector2(0, 30), new Vector2(560, 50), UiKit.Ink);
        solo.btnRetry = UiKit.MakeButton("btnRetry", ecard.Transform, "REMATCH", Bottom, new Vector2(-130, 80), new Vector2(220, 80), UiKit.Accent, solo.click_Retry, fontSize: 30);
        solo.btnNextRound = UiKit.MakeButton("btnNextRound", ecard.Transform, "NEXT ROUND", Bottom, new Vector2(-130, 80), new Vector2(220, 80), UiKit.Good, solo.click_NextRound, fontSize: 28, active: false);
        UiKit.MakeButton("btnMenu", ecard.Transform, "MENU", Bottom, new Vector2(130, 80), new Vector2(220, 80), UiKit.Ink, solo.click_Menu, fontSize: 30);
        solo.SoloModeEndgame = end;

        // The set's round counter and, after its last round, the stats screen.
        // At the bottom: the top of the window is the win banner's.
        solo.txtRound = UiKit.Text("txtRound", display.Transform, "", 30, Bottom, new Vector2(0, 36), new Vector2(420, 40), Color.White, outline: UiKit.Ink, active: false);
        BuildStats(solo);
        if (GameSession.Current.VersusSet.VsBot)
        {
            // Player 2 is the bot: no second stick, the first player may use the whole window.
            p2.SetActive(false);
            display.CanvasPlayerSecond = null;
        }

        go.SetActive(true);
        return solo;
    }

    private static readonly Color P1Colour = Color.FromHex("#2F6FD8");

    private static void BuildStats(VersusPanels solo)
    {
        var stats = UiKit.CanvasObject("VersusStats", 31, active: false);
        UiKit.Backdrop(stats.Transform);
        var card = UiKit.Panel("Card", stats.Transform, new Vector2(940, 640), Centre, new Vector2(0, -20), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        var c = card.Transform;
        UiKit.Panel("Ribbon", c, new Vector2(620, 80), Top, Vector2.Zero, UiKit.Good, outline: UiKit.Ink, outlineWidth: 5f);
        solo.txtSetTitle = UiKit.Text("txtSetTitle", c, "", 44, Top, Vector2.Zero, new Vector2(600, 70), Color.White, outline: UiKit.Ink);
        solo.txtRounds = UiKit.Text("txtRounds", c, "", 26, Top, new Vector2(0, -66), new Vector2(860, 36), UiKit.Ink);
        for (int p = 0; p < 2; p++)
        {
            float x = p == 0 ? -230f : 230f;
            var colour = p == 0 ? P1Colour : UiKit.Bad;
            solo.txtSideName[p] = UiKit.Text("txtSideName" + (p + 1), c, "PLAYER " + (p + 1), 32, Top, new Vector2(x, -110), new Vector2(400, 40), colour, outline: UiKit.Ink);
            var l = UiKit.Text("txtSide" + (p + 1), c, "", 22, Top, new Vector2(x, -235), new Vector2(360, 200), UiKit.Ink, TextAlign.Left);
            l.WordWrap = true;
            l.ShrinkToFit = true;
            solo.txtSide[p] = l;
        }
        UiKit.Text("txtChartTitle", c, "DAMAGE PER ROUND", 22, Bottom, new Vector2(0, 318), new Vector2(600, 30), UiKit.AccentDark);
        var chart = UiKit.Panel("Chart", c, new Vector2(solo.chartWidth, solo.chartHeight + 30f), Bottom, new Vector2(0, 215), UiKit.Ink.WithAlpha(0.08f), ShapeKind.Box);
        var plot = UiKit.Node("Plot", chart.Transform, new Vector2(solo.chartWidth, solo.chartHeight), new Vector2(0.5f, 0f), new Vector2(0, solo.chartHeight * 0.5f + 4f)).GetComponent<Image>()!;
        UiKit.Panel("Axis", plot.Transform, new Vector2(solo.chartWidth, 3f), new Vector2(0.5f, 0f), Vector2.Zero, UiKit.Ink, ShapeKind.Box);
        int most = VersusSet.Choices[^1];
        solo.bars = new[] { new Image[most], new Image[most] };
        solo.barRoundLabels = new Label[most];
        for (int r = 0; r < most; r++)
        {
            var rl = UiKit.Text("txtR" + (r + 1), plot.Transform, "R" + (r + 1), 18, new Vector2(0f, 0f), Vector2.Zero, new Vector2(60, 24), UiKit.Ink, active: false);
            solo.barRoundLabels[r] = rl;
            for (int p = 0; p < 2; p++)
            {
                var bar = UiKit.Panel("Bar" + (p + 1) + "_" + (r + 1), plot.Transform, new Vector2(30, 2), new Vector2(0f, 0f), Vector2.Zero, p == 0 ? P1Colour : UiKit.Bad, ShapeKind.Box, active: false, outline: UiKit.Ink, outlineWidth: 2f);
                bar.Pivot = new Vector2(0.5f, 0f);
                var value = UiKit.Text("txtValue", bar.Transform, "", 16, new Vector2(0.5f, 1f), new Vector2(0, 12), new Vector2(60, 20), UiKit.Ink);
                value.Pivot = new Vector2(0.5f, 0.5f);
                solo.bars[p][r] = bar;
            }
        }
        UiKit.MakeButton("btnRetry", c, "REMATCH", Bottom, new Vector2(-140, 70), new Vector2(240, 80), UiKit.Accent, solo.click_Rematch, fontSize: 30);
        UiKit.MakeButton("btnMenu", c, "MENU", Bottom, new Vector2(140, 70), new Vector2(240, 80), UiKit.Ink, solo.click_StatsMenu, fontSize: 30);
        solo.VersusStats = stats;
    }
}

/// <summary>
/// Who has won a versus match when it ends. Player 1 steers the fighter tagged "Player"; player 2's
/// fighter is the other side, the one the enemy registry counts. So the registry running out of
/// fighters means player 1 won, and the "Player" fighter falling means player 2 won: the banner
/// and the end panel name the winner, never the one who fell.
/// </summary>
public static class VersusWinner
{
    public const string WhenRegistryIsEmpty = "1";
    public const string WhenPlayerFalls = "2";
}
