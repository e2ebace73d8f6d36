/*
 * Writes the coin count and the result texts to the play display, skipping a label that is not
 * set. The result texts share one effect, so a newer one replaces the last.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The play display (minimal until the match flow lands).</summary>
public sealed class GUIScreenSpace : Behaviour
{
    public static GUIScreenSpace? Instance;
    public Label? txtCoin;
    public CountdownReadyEffect? countdownready;
    public CountdownReadyEffect? panelWin_Lose;
    public GameObject? GUIPlay;
    public GameObject? btnPause;

    protected override void Awake() { if (Instance == null) Instance = this; }

    public void startCountReady() { }
    /// <summary>
    /// The invariant culture keeps the number's format the same under every system language.
    /// </summary>
    public void setCoin(int text) { if (txtCoin != null) txtCoin.Text = text.ToString(System.Globalization.CultureInfo.InvariantCulture); }
    public void setTextOnWin() { if (panelWin_Lose != null) panelWin_Lose.setText("WIN!"); }
    public void setTextOnLose() { if (panelWin_Lose != null) panelWin_Lose.setText("LOSE!"); }
    /// <summary>
    /// Passing "2" shows "Player 2 win !".
    /// </summary>
    public void setTextSoloMode(string text) { if (panelWin_Lose != null) panelWin_Lose.setText("Player " + text + " win !"); }
}
