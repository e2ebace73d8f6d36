using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The end panel of a level: the win or the lose version, or the endless result.</summary>
public sealed class EndPanel : Behaviour
{
    public GameObject? titleLose;
    public GameObject? titleWin;
    public GameObject? btnNextLevel;
    public GameObject? endgameNormal;
    public GameObject? endLessModeGo;
    public Label? txtBestkill;
    public Label? txtCurrentkill;


    // Hidden by the level controller when the level is built, not on its own first frame:
    // that frame may be the one it is first shown in.

    public void onWin()
    {
        HidePlayDisplay();
        Show(titleWin, true);
        Show(titleLose, false);
        Show(btnNextLevel, true);
        Show(endgameNormal, true);
        Show(endLessModeGo, false);
    }

    public void _onLose(bool endlessMode)
    {
        HidePlayDisplay();
        if (endlessMode)
        {
            Show(endgameNormal, false);
            Show(endLessModeGo, true);
            getBestKill();
        }
        else
        {
            Show(endgameNormal, true);
            Show(endLessModeGo, false);
            Show(titleLose, true);
            Show(titleWin, false);
            Show(btnNextLevel, false);
        }
    }

    public void getBestKill()
    {
        int current = GameSession.Current.EndPanelKills?.Invoke() ?? (GameSession.Current.EndlessSpawner is { } spawner ? spawner.count : 0);
        int best = Store.GetInt("BESTKILL");
        if (current > best)
        {
            best = current;
            Store.SetInt("BESTKILL", current);
            Store.Save();
        }
        if (txtBestkill != null) txtBestkill.Text = best.ToString(CultureInfo.InvariantCulture);
        if (txtCurrentkill != null) txtCurrentkill.Text = current.ToString(CultureInfo.InvariantCulture);
    }

    private static void HidePlayDisplay()
    {
        var gui = GameSession.Current.LevelHud;
        if (gui == null) return;
        if (gui.GUIPlay != null) gui.GUIPlay.SetActive(false);
        if (gui.btnPause != null) gui.btnPause.SetActive(false);
        // The big "WIN!" / "LOSE!" has said its word: it does not stay up behind the panel.
        gui.clearWinLose();
    }

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}
