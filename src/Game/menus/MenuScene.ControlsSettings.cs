/*
 * Builds the settings row for the steering controls and the dialog it opens. The dialog is a grid
 * with an action on each line and a key set or gamepad in each column, and a press on a cell
 * passes its column and action to ControlsPanel. That component sits on the settings row, not on
 * the dialog, and holds the cell labels, the message line and the dialog itself.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

public static partial class MenuScene
{
    /// <summary>
    /// Read by column index, so there must be at least ControlsPanel.Columns titles, in the order
    /// of the columns.
    /// </summary>
    private static readonly ImmutableArray<string> ControlsColumnTitles = [ "PLAYER 1", "PLAYER 2", "SHARED", "PAD 1", "PAD 2" ];

    /// <summary>The "CONTROLS" row of the settings list and the panel it opens over the settings.</summary>
    private static void ControlsRow(Transform content, Transform settingsPanel, float y)
    {
        var row = Row(content, "rowCONTROLS", y);
        UiKit.Text("txtLabel", row.Transform, "CONTROLS", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var cp = row.AddComponent<ControlsPanel>();
        UiKit.MakeButton("btnCONTROLS", row.Transform, "CHANGE", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Accent, cp.Open, fontSize: 28);

        // On the menu's overlay canvas: a dialog over the whole menu, its cover over the top
        // counters and the settings' BACK too (under the settings panel they were drawn over it).
        var host = settingsPanel.Parent?.Parent?.Find("MenuOverlay") ?? settingsPanel;
        // Made hidden. If no MenuOverlay is found two levels above the settings panel, the dialog
        // hangs under that panel instead.
        var go = UiKit.Node("GUIControls", host, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = cp.Close;
        go.GetComponent<UiBack>()!.Priority = 1;
        var t = go.Transform;
        UiKit.Backdrop(t);
        var card = Card(t, "Card", new Vector2(1120, 600), Vector2.Zero);
        var c = card.Transform;
        UiKit.Text("txtTitle", c, "CONTROLS", 40, Top, new Vector2(0, -40), new Vector2(560, 54), UiKit.Ink);
        UiKit.Text("txtHint", c, "SHARED keys steer player 1, and player 2 in a two-player match. The left stick always steers.", 20, Top, new Vector2(0, -82), new Vector2(1060, 30), UiKit.Ink.WithAlpha(0.65f));
        // Column centres come out at -290, -110, 70, 250 and 430, so buttons 166 wide keep 14
        // between them. The four lines sit at -180, -250, -320 and -390.
        const float colW = 180f, rowH = 70f, firstX = -350f, headY = -130f;
        for (int col = 0; col < ControlsPanel.Columns; col++)
            UiKit.Text("txtColumn" + col, c, ControlsColumnTitles[col], 24, Top, new Vector2(firstX + 60 + col * colW, headY), new Vector2(170, 34), UiKit.AccentDark);
        for (int a = 0; a < 4; a++)
        {
            var action = (SteerAction)a;
            float rowY = headY - 50 - a * rowH;
            UiKit.Text("txtAction" + a, c, ControlsSettings.ActionName(action), 26, Top, new Vector2(firstX - 110, rowY - 6), new Vector2(150, 40), UiKit.Ink, TextAlign.Left);
            for (int col = 0; col < ControlsPanel.Columns; col++)
            {
                // The lambda below captures this copy. A for loop has one shared variable, so
                // capturing col itself would make every button report the value left after the
                // last turn. The action is declared inside the loop body and needs no copy.
                int column = col;
                var b = UiKit.MakeButton($"btnBind_{col}_{action.ToString().ToUpperInvariant()}", c, "", Top, new Vector2(firstX + 60 + col * colW, rowY), new Vector2(166, 56),
                    col < KeyMap.KeySetCount ? UiKit.Accent : Slate, () => cp.Choose(column, action), fontSize: 22);
                // Labels are stored column by column, four actions to a column: column 2, action 1
                // goes to index 9. Code that reads txtBindings has to use the same formula.
                cp.txtBindings[col * 4 + a] = b.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            }
        }
        cp.txtMessage = UiKit.Text("txtMessage", c, "", 24, Bottom, new Vector2(0, 120), new Vector2(1060, 36), UiKit.Bad);
        UiKit.MakeButton("btnControlsDefaults", c, "DEFAULTS", Bottom, new Vector2(-130, 55), new Vector2(220, 66), Slate, cp.Defaults, fontSize: 28);
        UiKit.MakeButton("btnControlsDone", c, "DONE", Bottom, new Vector2(130, 55), new Vector2(220, 66), UiKit.Accent, cp.Close, fontSize: 28);
        // Open and Close were tied to buttons before this field was set, so the dialog must be
        // handed over before any of them can be pressed.
        cp.panel = go;
    }
}
