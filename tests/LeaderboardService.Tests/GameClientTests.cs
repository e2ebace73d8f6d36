/*
 * Runs the game headless with its leaderboard components in a one-object scene and checks what
 * reaches the board, the log, the disk and the screen. Each test builds a BoardGame, which sets up
 * the static session, settings and scene list before the engine starts. The test then steps frames
 * until the awaited result shows, and disposing the game clears the session's board and settings
 * again. The board behind the components is a running service, a stopped one, a silent port, the
 * local database or a RecordingBoard that only notes calls. Session, log and stored numbers are
 * static, so only one BoardGame may live at a time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Leaderboards;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The game's leaderboard components against the real service, a dead one and the local board.</summary>
[Collection(GameClient.Name)]
public class GameClientTests
{
    /// <summary>A headless game on one scene that carries the given board components.</summary>
    private sealed class BoardGame : IDisposable
    {
        public HeadlessHost Host { get; }
        public TempDataDir Dir { get; }
        /// <summary>
        /// True when the constructor made the folder itself. A folder passed in outlives the game,
        /// which lets a second BoardGame start on the data the first one saved.
        /// </summary>
        private readonly bool ownsDir;

        /// <summary>
        /// The order matters: beforeLoad runs once the session and its settings exist but before
        /// the engine starts, so stored numbers or a replacement board are in place when the
        /// components first look for them.
        /// </summary>
        public BoardGame(string address, Action<GameObject> carry, TempDataDir? dir = null, Action? beforeLoad = null)
        {
            // The log is static, so lines of an earlier game would otherwise count in tests that
            // search or count Log.Recent.
            Log.Sink = null;
            Log.Clear();
            ownsDir = dir is null;
            Dir = dir ?? new TempDataDir("jb-board-game-");
            GameBoot.Initialize(Dir.Path, 1);
            GameSession.Current.ServiceSettings = new ServiceSettings { LeaderboardAddress = address, LeaderboardTimeoutSeconds = 1f, PlayerName = "Ann" };
            SceneManager.SetSceneList(new[] { new SceneEntry("Boards", _ => carry(new GameObject("Boards"))) });
            beforeLoad?.Invoke();
            Host = new HeadlessHost(GameBoot.StartEngine("Boards", saveBanner: false));
        }

        /// <summary>Runs frames until the condition holds, giving background requests real time to finish.</summary>
        public bool RunUntil(Func<bool> condition, double wallSeconds = 5)
        {
            // Real time limits the wait, not a frame count, because requests finish on the wall
            // clock. The condition is tested after each step and once more after the deadline. One
            // that never holds simply runs frames for the whole time.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < wallSeconds)
            {
                Host.Step();
                if (condition()) return true;
                Thread.Sleep(5);
            }
            return condition();
        }

        public void Dispose()
        {
            // The session lets go of its board and the store releases its files before the folder
            // is deleted, since Windows refuses to delete a file that is still open.
            GameSession.Current.ForgetBoard();
            GameSession.Current.ForgetServiceSettings();
            BoardStore.ReleaseFiles();
            if (ownsDir) Dir.Dispose();
        }
    }

    private static void SetNumbers(int stars, int kills)
    {
        Store.SetInt("TOTALSTAR", stars);
        Store.SetInt("BESTKILL", kills);
    }

    [Fact]
    public async Task SignsInAndSubmitsBothNumbers_AndKeepsThePlayerForTheNextStart()
    {
        await using var s = await RunningService.Start();
        using var dir = new TempDataDir("jb-board-game-");
        using (var g = new BoardGame(s.Address, go => go.AddComponent<LeaderboardReporter>(), dir, () => SetNumbers(27, 14)))
        {
            // Two success lines are awaited, one for each board. Waiting for the first alone could
            // end the game before the second number has landed.
            Assert.True(g.RunUntil(() => Log.Contains("Update Score Success") && Log.Recent.Count(l => l.Text == "Update Score Success") == 2));
            Assert.True(GameSession.Current.Board!.IsSignedIn);
        }
        Assert.Equal(new[] { ("Ann", 27L) }, await s.Top("stars"));
        Assert.Equal(new[] { ("Ann", 14L) }, await s.Top("bestkill"));
        string idFile = Path.Combine(dir.Path, "leaderboard-identity.json");
        Assert.True(File.Exists(idFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(idFile));

        // The next start reports as the same player: one row, the better number kept.
        using (var g = new BoardGame(s.Address, go => go.AddComponent<LeaderboardController>(), dir, () => SetNumbers(30, 9)))
        {
            var db = BoardStore.Open(s.DatabasePath);
            // The first run left 27 on the board, so this holds only once the new 30 has replaced
            // it. The lower 9 must leave the 14 standing.
            Assert.True(g.RunUntil(() => db.Top("stars", 1) is [{ Score: 30 }]));
        }
        Assert.Equal(new[] { ("Ann", 30L) }, await s.Top("stars"));
        Assert.Equal(new[] { ("Ann", 14L) }, await s.Top("bestkill"));
    }

    [Fact]
    public async Task DeadService_NoSignInNothingSubmittedNothingShownAndFramesGoOn()
    {
        string address;
        await using (var s = await RunningService.Start()) address = s.Address;
        // The service is stopped: its port refuses connections now.
        using var g = new BoardGame(address, go =>
        {
            go.AddComponent<LeaderboardReporter>();
            go.AddComponent<LeaderboardController>();
        }, beforeLoad: () => SetNumbers(5, 5));
        // The components' own checks run meanwhile; one more check shows the port is dead.
        var reach = GameSession.Current.Board!.CheckReachable();
        Assert.True(g.RunUntil(() => reach.IsCompleted));
        Assert.False(await reach);
        // Half a second more of frames gives the components time to do something wrong before the
        // checks that nothing happened.
        g.RunUntil(() => false, 0.5);
        Assert.False(GameSession.Current.Board!.IsSignedIn);
        Assert.False(File.Exists(Path.Combine(g.Dir.Path, "leaderboard-identity.json")));
        // The missing first letter lets the search match both "Leaderboard" and "leaderboard".
        // Debug lines may mention it.
        Assert.DoesNotContain(Log.Recent, l => l.Level != Log.Level.Debug && l.Text.Contains("eaderboard"));
        Assert.Null(GameSession.Current.LeaderboardScreen is { IsOpen: true } ? GameSession.Current.LeaderboardScreen : null);
        Assert.Equal(5, Store.GetInt("TOTALSTAR")); // nothing lost: the numbers go up on a later start
    }

    [Fact]
    public async Task SilentService_FramesRunWhileTheRequestWaitsAndItGivesUpAfterItsTimeOut()
    {
        // A port that accepts connections and never answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // No accept call is needed: the system completes connections to a listening port by
        // itself, so the client connects and then waits for an answer.
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var g = new BoardGame($"http://127.0.0.1:{port}", go => go.AddComponent<LeaderboardReporter>());
            var reach = GameSession.Current.Board!.CheckReachable();
            // These frames must take less than the one-second time-out set in BoardGame, or the
            // request would already be over at the check below.
            g.Host.RunFrames(30); // thirty frames while the request is still out
            Assert.Equal(30, g.Host.Frames);
            Assert.False(reach.IsCompleted);
            Assert.True(g.RunUntil(() => reach.IsCompleted, 4));
            Assert.False(await reach);
            Assert.False(GameSession.Current.Board.IsSignedIn);
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public async Task BoardsScreen_DeadServiceSaysSoInsteadOfWaiting()
    {
        string address;
        await using (var s = await RunningService.Start()) address = s.Address;
        using var g = new BoardGame(address, go => go.AddComponent<LeaderboardController>());
        GameSession.Current.LeaderboardController!.showLeaderBoardsUI();
        var screen = GameSession.Current.LeaderboardScreen!;
        Assert.True(screen.IsOpen);
        Assert.True(g.RunUntil(() => screen.Refreshes == 1));
        Assert.Equal("The boards cannot be reached right now.", screen.txtStatus.Text);
    }

    [Fact]
    public void NoAddress_LocalBoardInTheDataFolderWithTheServiceSchema()
    {
        // An empty address makes the session use its local board, with the player name from the
        // settings.
        using var g = new BoardGame("", go => go.AddComponent<LeaderboardController>(), beforeLoad: () => SetNumbers(12, 40));
        Assert.Equal("local", GameSession.Current.Board!.Kind);
        GameSession.Current.LeaderboardController!.showLeaderBoardsUI();
        var screen = GameSession.Current.LeaderboardScreen!;
        Assert.True(g.RunUntil(() => screen.Refreshes == 1));
        Assert.Equal("1. Ann  12", screen.starRows[0].Text);
        Assert.Equal("1. Ann  40", screen.killRows[0].Text);
        Assert.Equal("", screen.starRows[1].Text);
        var store = BoardStore.Open(Path.Combine(g.Dir.Path, "leaderboard.db"));
        Assert.Equal(1, store.Count("stars"));
        screen.Close();
        Assert.False(screen.IsOpen);
    }

    /// <summary>Counts what the components ask of the board.</summary>
    private sealed class RecordingBoard : ILeaderboardService
    {
        public bool Reachable = true, SignInWorks = true;
        public List<(string Board, long Score)> Reports { get; } = new();
        public string Kind => "online";
        public bool IsSignedIn { get; private set; }
        public Task<bool> CheckReachable() => Task.FromResult(Reachable);
        public Task<bool> SignIn() { IsSignedIn = SignInWorks; return Task.FromResult(SignInWorks); }
        /// <summary>
        /// The report is noted before the answer is given, even when not signed in, so a refused
        /// report still counts. That is how the controller's failed sign-in case reaches two.
        /// </summary>
        public Task<bool> ReportScore(string board, long score) { lock (Reports) Reports.Add((board, score)); return Task.FromResult(IsSignedIn); }
        public Task<IReadOnlyList<BoardEntry>> Top(string board, int count) => Task.FromResult<IReadOnlyList<BoardEntry>>(Array.Empty<BoardEntry>());
    }

    /// <summary>
    /// The reporter sends only when the board is reachable and sign-in works. The controller needs
    /// just a reachable board and sends both numbers even after a failed sign-in.
    /// </summary>
    [Theory]
    // component, reachable, sign-in works, reports expected
    [InlineData("GG", false, true, 0)]
    [InlineData("GG", true, false, 0)]
    [InlineData("GG", true, true, 2)]
    [InlineData("Controller", false, true, 0)]
    [InlineData("Controller", true, false, 2)]
    [InlineData("Controller", true, true, 2)]
    public void Components_SignInAndReportRules(string component, bool reachable, bool signIn, int reports)
    {
        var board = new RecordingBoard { Reachable = reachable, SignInWorks = signIn };
        using var g = new BoardGame("", go =>
        {
            if (component == "GG") go.AddComponent<LeaderboardReporter>();
            else go.AddComponent<LeaderboardController>();
        }, beforeLoad: () => { SetNumbers(8, 3); GameSession.Current.Board = board; });
        // Ten frames are enough without real waiting, because RecordingBoard returns tasks that
        // are already completed.
        g.Host.RunFrames(10);
        Assert.Equal(reports, board.Reports.Count);
        if (reports == 2) Assert.Equal(new[] { ("stars", 8L), ("bestkill", 3L) }, board.Reports);
    }

    [Fact]
    public void LeaderboardGG_ShowLeaderBoardResubmitsTheStoredNumbers()
    {
        var board = new RecordingBoard();
        LeaderboardReporter? gg = null;
        using var g = new BoardGame("", go => gg = go.AddComponent<LeaderboardReporter>(), beforeLoad: () => { SetNumbers(1, 1); GameSession.Current.Board = board; });
        g.Host.RunFrames(5);
        SetNumbers(9, 6);
        gg!.OnShowLeaderBoard();
        // Indexing from the end picks the two newest reports, so those sent at start-up with 1 and
        // 1 don't disturb the check.
        Assert.Equal(("stars", 9L), board.Reports[^2]);
        Assert.Equal(("bestkill", 6L), board.Reports[^1]);
    }
}
