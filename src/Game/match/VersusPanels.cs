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
