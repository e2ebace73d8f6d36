/*
 * Builds and fills the two-column score screen on a canvas of its own. Ensure returns the instance
 * held by GameSession or creates one; Awake registers it, builds the widgets and hides the canvas.
 * Open shows the canvas and restarts the Fill routine, which signs in, reports the saved numbers
 * when the service's Kind is "local", then reads both lists and writes them into the labels made
 * by Build. A task that fails leads to empty rows or a status text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>
/// The boards screen: the top ten of both boards side by side, read in the background; it says
/// so when the board cannot be read instead of waiting. Kept across scene loads, on top of the
/// menus, and it runs on real time.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    public const int SortOrder = 250;
    public const int Rows = 10;


    public GameObject canvas = null!;
    public Label txtStatus = null!;
    public Label[] starRows = Array.Empty<Label>(), killRows = Array.Empty<Label>();
    /// <summary>Times the screen finished reading both boards (tests).</summary>
    public int Refreshes { get; private set; }
    public bool IsOpen => canvas != null && canvas.ActiveSelf;

    public static LeaderboardScreen Ensure()
    {
        // The session may still hold a screen that is no longer alive, so a null check alone is
        // not enough to reuse it.
        if (GameSession.Current.LeaderboardScreen != null && GameSession.Current.LeaderboardScreen.IsAlive) return GameSession.Current.LeaderboardScreen;
        var go = new GameObject("LeaderboardScreen");
        DontDestroyOnLoad(go);
        return go.AddComponent<LeaderboardScreen>();
    }

    protected override void Awake()
    {
        GameSession.Current.LeaderboardScreen = this;
        Build();
        // Only the child canvas is switched off. The object carrying this component stays active,
        // so Open can start its routine there.
        canvas.SetActive(false);
    }

    public void Open()
    {
        canvas.SetActive(true);
        // Ends a Fill left over from an earlier Open; otherwise two of them would write the same
        // labels and both count in Refreshes.
        StopAllRoutines();
        StartRoutine(Fill());
    }

    /// <summary>
    /// Does not stop a running Fill, which may go on writing to the hidden labels; the next Open
    /// starts over.
    /// </summary>
    public void Close() => canvas.SetActive(false);

    private IEnumerator Fill()
    {
        var service = GameSession.Current.Board;
        txtStatus.Text = "Loading...";
        // Cleared before the first wait, so scores from the last visit don't stand under
        // "Loading...".
        foreach (var l in starRows.Concat(killRows)) l.Text = "";
        if (service is null) { txtStatus.Text = "No board on this computer."; yield break; }
        // Our own numbers go in first (the local board signs its player in), then both lists.
        var signIn = service.SignIn();
        yield return new WaitForTask(signIn);
        // Success is tested before Result, because Result throws on a failed task. A failed
        // sign-in skips only the reports; the lists are still read.
        if (signIn.IsCompletedSuccessfully && signIn.Result && service.Kind == "local")
        {
            var a = service.ReportScore(BoardRules.Stars, BoardNumbers.Stars);
            var b = service.ReportScore(BoardRules.BestKill, BoardNumbers.BestKill);
            // Both reports must end before the lists are requested, or the rows could miss the
            // numbers just sent. Their outcome is not checked.
            yield return new WaitForTask(Task.WhenAll(a, b));
        }
        // Both reads start before the wait, so neither is held up until the other ends.
        var stars = service.Top(BoardRules.Stars, Rows);
        var kills = service.Top(BoardRules.BestKill, Rows);
        yield return new WaitForTask(Task.WhenAll(stars, kills));
        // Each list falls back to empty separately, so one failed read still leaves the other
        // column filled.
        var s = stars.IsCompletedSuccessfully ? stars.Result : Array.Empty<BoardEntry>();
        var k = kills.IsCompletedSuccessfully ? kills.Result : Array.Empty<BoardEntry>();
        Show(starRows, s);
        Show(killRows, k);
        txtStatus.Text = s.Count + k.Count == 0
            ? (service.Kind == "online" ? "The boards cannot be reached right now." : "No scores yet.")
            : (service.Kind == "online" ? "Online boards" : "Boards of this computer");
        Refreshes++;
    }

    private static void Show(Label[] rows, IReadOnlyList<BoardEntry> entries)
    {
        // Runs over the labels, not the entries: with 10 labels and 3 entries, the last 7 are
        // blanked, and entries beyond the labels are ignored.
        for (int i = 0; i < rows.Length; i++)
            rows[i].Text = i < entries.Count
                ? $"{entries[i].Rank.ToString(CultureInfo.InvariantCulture)}. {entries[i].Name}  {entries[i].Score.ToString(CultureInfo.InvariantCulture)}"
                : "";
    }

    private void Build()
    {
        var centre = new Vector2(0.5f, 0.5f);
        canvas = UiKit.CanvasObject("LeaderboardCanvas", SortOrder, Transform);
        var c = canvas.Transform;
        canvas.AddComponent<UiBack>().OnBack = Close;
        UiKit.Backdrop(c);
        var card = UiKit.Panel("BoardsCard", c, new Vector2(1100, 640), centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtBoardsTitle", card.Transform, "LEADERBOARDS", 52, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(700, 70), UiKit.Accent, outline: UiKit.Ink);
        txtStatus = UiKit.Text("txtBoardsStatus", card.Transform, "", 26, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(900, 40), UiKit.Ink);
        starRows = Column(card.Transform, "TOTAL STARS", -270);
        killRows = Column(card.Transform, "BEST KILL", 270);
        UiKit.MakeButton("btnCloseBoards", card.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(220, 70), UiKit.Ink, Close, 30);
    }

    private static Label[] Column(Transform parent, string title, float x)
    {
        UiKit.Text("txtColumn", parent, title, 34, new Vector2(0.5f, 1f), new Vector2(x, -150), new Vector2(460, 46), UiKit.AccentDark);
        var rows = new Label[Rows];
        // Row 0 is at -195 and each next one 34 lower, which puts row 9 at -501. Raising Rows
        // moves the last ones down towards the CLOSE button.
        for (int i = 0; i < Rows; i++)
            rows[i] = UiKit.Text("txtRow" + (i + 1), parent, "", 26, new Vector2(0.5f, 1f), new Vector2(x, -195 - i * 34), new Vector2(460, 32), UiKit.Ink, TextAlign.Left);
        return rows;
    }
}
