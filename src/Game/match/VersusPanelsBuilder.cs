/*
 * Lays out in code the versus match's pause card, end card and stats screen, along with the second
 * player's stick, the side tags and the round counter. Build creates one VersusPanels, binds the
 * buttons to its click methods and stores in its fields the objects it will show, hide or fill;
 * BuildStats does the same for the stats screen and its bar chart. The screens start hidden and
 * partly blank, because VersusPanels writes the results when a round or a set ends. Its holder
 * object is switched on only after the fields are filled.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Builds the versus match's panels and player 2's on-screen controls beside the level's own.</summary>
public static class VersusPanelsBuilder
{
    /// <summary>
    /// Points of the parent as fractions, with y counted upwards: a positive y offset lifts an item
    /// from Bottom, a negative one lowers it from Top.
    /// </summary>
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
        // This tag hangs on the display rather than on p2, so hiding player 2's controls leaves it
        // in place, while the P2 tag goes with them.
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
        // click_Reset forgets the whole set, not just the round, so a 1 - 0 lead is lost.
        UiKit.MakeButton("btnReset", pcard.Transform, "RESTART", Centre, new Vector2(0, -40), new Vector2(300, 80), UiKit.Accent, solo.click_Reset);
        UiKit.MakeButton("btnMenu", pcard.Transform, "MENU", Centre, new Vector2(0, -140), new Vector2(300, 80), UiKit.Ink, solo.click_Menu);
        solo.SoloModePauseGame = pause;

        // End.
        var end = UiKit.CanvasObject("SoloModeEndgame", 30, active: false);
        UiKit.Backdrop(end.Transform);
        var ecard = UiKit.Panel("Card", end.Transform, new Vector2(640, 400), Centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Panel("Ribbon", ecard.Transform, new Vector2(520, 86), Top, Vector2.Zero, UiKit.Good, outline: UiKit.Ink, outlineWidth: 5f);
        solo.txtTitle = UiKit.Text("txtTitle", ecard.Transform, "", 48, Top, Vector2.Zero, new Vector2(500, 76), Color.White, outline: UiKit.Ink);
        // This wording stays only in a plain match; between the rounds of a set _OnEndGame
        // replaces it with the counter text.
        solo.txtAgain = UiKit.Text("txtAgain", ecard.Transform, "Another round?", 32, Centre, new Vector2(0, 30), new Vector2(560, 50), UiKit.Ink);
        // click_Retry need only restart the scene: in a plain match the one recorded win already
        // makes the set over, so the next BeginRound opens a new one.
        solo.btnRetry = UiKit.MakeButton("btnRetry", ecard.Transform, "REMATCH", Bottom, new Vector2(-130, 80), new Vector2(220, 80), UiKit.Accent, solo.click_Retry, fontSize: 30);
        // Shares its place with REMATCH, so only one of the two may be active; _OnEndGame swaps
        // them while a set still has rounds to play.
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
            // solo.CanvasPlayer2 still refers to p2, but click_Resume switches it on only when
            // VsBot is false, so resuming does not bring the stick back.
            display.CanvasPlayerSecond = null;
        }

        // Start hides the panels, begins the round and sets up the counter through the fields
        // assigned above. It passes over null ones silently, so a field filled after this step
        // could miss that setup.
        go.SetActive(true);
        return solo;
    }

    private static readonly Color P1Colour = Color.FromHex("#2F6FD8");

    /// <summary>
    /// Builds the stats screen for any set length, since BeginRound may still change the length
    /// after this runs. ShowStats later fills it through the fields assigned here.
    /// </summary>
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
            // Index 0 is player 1, on the left. The name's colour is also that of the player's
            // bars, which is what ties the column to the chart.
            float x = p == 0 ? -230f : 230f;
            var colour = p == 0 ? P1Colour : UiKit.Bad;
            solo.txtSideName[p] = UiKit.Text("txtSideName" + (p + 1), c, "PLAYER " + (p + 1), 32, Top, new Vector2(x, -110), new Vector2(400, 40), colour, outline: UiKit.Ink);
            var l = UiKit.Text("txtSide" + (p + 1), c, "", 22, Top, new Vector2(x, -235), new Vector2(360, 200), UiKit.Ink, TextAlign.Left);
            // Describe writes one line per struck part, so the text's length varies while its box
            // stays fixed.
            l.WordWrap = true;
            l.ShrinkToFit = true;
            solo.txtSide[p] = l;
        }
        UiKit.Text("txtChartTitle", c, "DAMAGE PER ROUND", 22, Bottom, new Vector2(0, 318), new Vector2(600, 30), UiKit.AccentDark);
        // The size comes from solo because ShowStats scales the bars by the same two fields;
        // changing them after the build would leave the panel and the bars out of step.
        var chart = UiKit.Panel("Chart", c, new Vector2(solo.chartWidth, solo.chartHeight + 30f), Bottom, new Vector2(0, 215), UiKit.Ink.WithAlpha(0.08f), ShapeKind.Box);
        var plot = UiKit.Node("Plot", chart.Transform, new Vector2(solo.chartWidth, solo.chartHeight), new Vector2(0.5f, 0f), new Vector2(0, solo.chartHeight * 0.5f + 4f)).GetComponent<Image>()!;
        UiKit.Panel("Axis", plot.Transform, new Vector2(solo.chartWidth, 3f), new Vector2(0.5f, 0f), Vector2.Zero, UiKit.Ink, ShapeKind.Box);
        // The last choice must stay the largest, here 5. ShowStats walks barRoundLabels and reads
        // bars[p][r] at the same index, so the label array and both bar arrays need this one
        // length; rounds not played are hidden.
        int most = VersusSet.Choices[^1];
        solo.bars = new[] { new Image[most], new Image[most] };
        solo.barRoundLabels = new Label[most];
        for (int r = 0; r < most; r++)
        {
            // Anchored at the plot's left end because ShowStats measures from there: with 3 rounds
            // across 600 a slot is 200 wide, so R1 goes to x = 100 and R2 to x = 300.
            var rl = UiKit.Text("txtR" + (r + 1), plot.Transform, "R" + (r + 1), 18, new Vector2(0f, 0f), Vector2.Zero, new Vector2(60, 24), UiKit.Ink, active: false);
            solo.barRoundLabels[r] = rl;
            for (int p = 0; p < 2; p++)
            {
                var bar = UiKit.Panel("Bar" + (p + 1) + "_" + (r + 1), plot.Transform, new Vector2(30, 2), new Vector2(0f, 0f), Vector2.Zero, p == 0 ? P1Colour : UiKit.Bad, ShapeKind.Box, active: false, outline: UiKit.Ink, outlineWidth: 2f);
                // The pivot at the foot lets a bar grow upwards from the axis when ShowStats
                // changes only its height. With 5 rounds a slot is 120 wide, so the first pair
                // stands at 60 - 22.8 and 60 + 22.8, each bar 42 wide.
                bar.Pivot = new Vector2(0.5f, 0f);
                // Anchored to the bar's top, so the number rides up and down with its height.
                // ShowStats finds it as the Label among the bar's children, so a second Label
                // there could be picked instead.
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
