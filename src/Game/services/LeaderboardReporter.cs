using System.Collections;
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>The identifiers of the two boards, and of five achievements nothing uses yet.</summary>
public static class BoardIds
{
    public const string leaderboard_hight_star = BoardRules.Stars;
    public const string leaderboard_best_kiler = BoardRules.BestKill;
    public const string achievement_first_win = "first_win";
    public const string achievement_ten_kills = "ten_kills";
    public const string achievement_all_classic = "all_classic";
    public const string achievement_endless_50 = "endless_50";
    public const string achievement_three_stars = "three_stars";
}

/// <summary>An empty class kept for scenes that name it.</summary>
public sealed class LeaderBoard { }

/// <summary>Reads the two numbers the boards show from the saved store.</summary>
internal static class BoardNumbers
{
    public static int Stars => Store.GetInt(SavedKeys.TOTALSTAR);
    public static int BestKill => Store.GetInt(SavedKeys.BESTKILL);

    /// <summary>Waits for a background task in a routine and hands its result to the main thread.</summary>
    public static IEnumerator Await<T>(Task<T> task, Action<T> done, T onFailure)
    {
        yield return new WaitForTask(task);
        done(task.IsCompletedSuccessfully ? task.Result : onFailure);
    }
}

/// <summary>
/// Signs the player in when the board is reachable and then submits the total of stars and the
/// best kill; submits again on request, only while signed in. Nothing here is ever shown to the
/// player as an error: a failure is a debug line.
/// </summary>
public sealed class LeaderboardReporter : Behaviour
{
    protected override void Start()
    {
        StartRoutine(checkInternetConnection(ok => { if (ok) LogIn(); }));
    }

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        var service = GameSession.Current.Board;
        if (service is null) { action(false); yield break; }
        yield return BoardNumbers.Await(service.CheckReachable(), action, false);
    }

    public void LogIn()
    {
        var service = GameSession.Current.Board;
        if (service is null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(BoardNumbers.Await(service.SignIn(), ok =>
        {
            if (ok)
            {
                OnAddStar(BoardNumbers.Stars);
                OnAdd_Kller(BoardNumbers.BestKill);
            }
            else Log.Debug("leaderboard: sign-in failed");
        }, false));
    }

    public void OnShowLeaderBoard()
    {
        OnAddStar(BoardNumbers.Stars);
        OnAdd_Kller(BoardNumbers.BestKill);
    }

    public void OnAddStar(int star) => Report(BoardIds.leaderboard_hight_star, star);

    public void OnAdd_Kller(int kill) => Report(BoardIds.leaderboard_best_kiler, kill);

    private void Report(string board, int score)
    {
        var service = GameSession.Current.Board;
        if (service is null || !service.IsSignedIn || !GameObject.ActiveInHierarchy) return;
        StartRoutine(BoardNumbers.Await(service.ReportScore(board, score),
            ok => Log.Debug(ok ? "Update Score Success" : "Update Score Fail"), false));
    }

    public void OnLogOut() { }
}

/// <summary>
/// Signs in when the board is reachable and submits both numbers once the sign-in has finished,
/// whether it worked or not; opens the boards screen on request.
/// </summary>
public sealed class LeaderboardController : Behaviour
{
    public const string LEADERBOARD_STARS = BoardIds.leaderboard_hight_star;
    public const string LEADERBOARD_HS = BoardIds.leaderboard_best_kiler;


    protected override void Awake() => GameSession.Current.LeaderboardController = this;

    protected override void Start()
    {
        StartRoutine(checkInternetConnection(ok =>
        {
            var service = GameSession.Current.Board;
            if (!ok || service is null) return;
            StartRoutine(BoardNumbers.Await(service.SignIn(), _ =>
            {
                submitTollanStar(BoardNumbers.Stars);
                submitTollanHighScore(BoardNumbers.BestKill);
            }, false));
        }));
    }

    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        var service = GameSession.Current.Board;
        if (service is null) { action(false); yield break; }
        yield return BoardNumbers.Await(service.CheckReachable(), action, false);
    }

    public void showLeaderBoardsUI()
    {
        BoardService.ShowScreen();
        submitTollanStar(BoardNumbers.Stars);
        submitTollanHighScore(BoardNumbers.BestKill);
    }

    public void submitTollanStar(int star) => Submit(LEADERBOARD_STARS, star);

    public void submitTollanHighScore(int score) => Submit(LEADERBOARD_HS, score);

    private static void Submit(string board, int score)
    {
        // No sign-in check here: the board itself refuses a report from a player it does not know.
        var service = GameSession.Current.Board;
        if (service is null) return;
        _ = service.ReportScore(board, score);
    }
}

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
        if (GameSession.Current.LeaderboardScreen != null && GameSession.Current.LeaderboardScreen.IsAlive) return GameSession.Current.LeaderboardScreen;
        var go = new GameObject("LeaderboardScreen");
        DontDestroyOnLoad(go);
        return go.AddComponent<LeaderboardScreen>();
    }

    protected override void Awake()
    {
        GameSession.Current.LeaderboardScreen = this;
        Build();
        canvas.SetActive(false);
    }

    public void Open()
    {
        canvas.SetActive(true);
        StopAllRoutines();
        StartRoutine(Fill());
    }

    public void Close() => canvas.SetActive(false);

    private IEnumerator Fill()
    {
        var service = GameSession.Current.Board;
        txtStatus.Text = "Loading...";
        foreach (var l in starRows.Concat(killRows)) l.Text = "";
        if (service is null) { txtStatus.Text = "No board on this computer."; yield break; }
        // Our own numbers go in first (the local board signs its player in), then both lists.
        var signIn = service.SignIn();
        yield return new WaitForTask(signIn);
        if (signIn.IsCompletedSuccessfully && signIn.Result && service.Kind == "local")
        {
            var a = service.ReportScore(BoardRules.Stars, BoardNumbers.Stars);
            var b = service.ReportScore(BoardRules.BestKill, BoardNumbers.BestKill);
            yield return new WaitForTask(Task.WhenAll(a, b));
        }
        var stars = service.Top(BoardRules.Stars, Rows);
        var kills = service.Top(BoardRules.BestKill, Rows);
        yield return new WaitForTask(Task.WhenAll(stars, kills));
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
        for (int i = 0; i < Rows; i++)
            rows[i] = UiKit.Text("txtRow" + (i + 1), parent, "", 26, new Vector2(0.5f, 1f), new Vector2(x, -195 - i * 34), new Vector2(460, 32), UiKit.Ink, TextAlign.Left);
        return rows;
    }
}
