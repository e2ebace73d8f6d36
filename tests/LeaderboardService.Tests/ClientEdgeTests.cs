using System.Net;
using System.Text;
using JointBrawl.Game;
using JointBrawl.Leaderboards;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The game's client against the service on its default store, a SQLite file.</summary>
[Collection(GameClient.Name)]
public class SqliteClientEdgeTests : ClientEdgeTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/// <summary>The same on PostgreSQL (skipped, saying why, where PostgreSQL is not installed).</summary>
[Collection(GameClient.Name)]
public class PostgresClientEdgeTests : ClientEdgeTests
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/// <summary>
/// The game's own leaderboard client (<see cref="HttpLeaderboardService"/>) at the edges: the
/// name it signs in with, the sign-in file it reads, and a token the service no longer knows.
/// </summary>
public abstract class ClientEdgeTests
{
    protected abstract StoreKind Kind { get; }

    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    private static HttpLeaderboardService Client(string address, string folder, string name = "Ann") =>
        new(address, TimeSpan.FromSeconds(5), folder, name);

    private static List<string> Players(RunningService s) => s.Store.Column("SELECT name FROM players ORDER BY id");

    [SkippableTheory]
    // the player's chosen name, the name the board shows ("Player" + four digits when it cannot be used)
    [InlineData("Sixteen_letters.", "Sixteen_letters.")]
    [InlineData("Seventeen_letters", "Player")]
    [InlineData("", "Player")]
    [InlineData("A", "A")]
    public async Task SignIn_TheChosenNameWhenTheBoardTakesIt(string chosen, string shown)
    {
        await using var s = await RunningService.Start(Kind);
        using var dir = new TempDataDir("jb-board-client-");
        using var client = Client(s.Address, dir.Path, chosen);
        Assert.True(await client.SignIn());
        var name = Assert.Single(Players(s));
        if (shown == "Player") Assert.Matches("^Player[0-9]{4}$", name);
        else Assert.Equal(shown, name);
    }

    [SkippableTheory]
    // size of the sign-in file in bytes, read (false: the game signs in anew)
    [InlineData(16 * 1024, true)]
    [InlineData(16 * 1024 + 1, false)]
    public async Task SignInFile_ReadUpToSixteenKilobytes(int bytes, bool read)
    {
        await using var s = await RunningService.Start(Kind);
        using var dir = new TempDataDir("jb-board-client-");
        string token = await s.SignIn("Ann");
        using var client = Client(s.Address, dir.Path);
        // The file the game writes, padded with spaces (JSON allows them) to the size.
        string json = $$"""{"Board":"{{client.Address}}","Name":"Ann","Token":"{{token}}"}""";
        json += new string(' ', bytes - json.Length);
        File.WriteAllText(Path.Combine(dir.Path, LeaderboardIdentity.FileName), json);
        Assert.Equal(bytes, new FileInfo(Path.Combine(dir.Path, LeaderboardIdentity.FileName)).Length);

        Assert.True(await client.SignIn());
        Assert.Equal(read ? new[] { "Ann" } : new[] { "Ann", "Ann" }, Players(s));
    }

    [SkippableFact]
    public async Task TokenOfAnOldDatabase_SignsInAnew_AndTheReportLandsOnce()
    {
        await using var s = await RunningService.Start(Kind);
        using var dir = new TempDataDir("jb-board-client-");
        using var client = Client(s.Address, dir.Path);
        // A sign-in kept from a board whose database has since been replaced.
        new LeaderboardIdentity { Board = client.Address, Name = "Ann", Token = "token-the-new-database-never-gave" }.Save(dir.Path);
        Assert.True(await client.SignIn()); // the kept sign-in: nothing asked of the service yet
        Assert.Empty(Players(s));

        Assert.True(await client.ReportScore(BoardRules.Stars, 42));
        Assert.Equal(new[] { ("Ann", 42L) }, await s.Top("stars"));
        Assert.Equal(new[] { "Ann" }, Players(s));
        Assert.True(client.IsSignedIn);
        // The new token is kept for the next start, and it is one the service knows.
        var kept = LeaderboardIdentity.Load(dir.Path, client.Address)!;
        Assert.NotEqual("token-the-new-database-never-gave", kept.Token);
        Assert.Equal(new[] { BoardStore.HashToken(kept.Token) }, s.Store.Column("SELECT token_hash FROM players"));

        // The next report goes with the new token: no sign-in more.
        Assert.True(await client.ReportScore(BoardRules.Stars, 43));
        Assert.Equal(new[] { ("Ann", 43L) }, await s.Top("stars"));
        Assert.Equal(new[] { "Ann" }, Players(s));
    }

    [SkippableFact]
    public async Task TwoReportsWithAStaleToken_OneSignInAnew_BothLand()
    {
        await using var s = await RunningService.Start(Kind);
        using var dir = new TempDataDir("jb-board-client-");
        using var client = Client(s.Address, dir.Path);
        new LeaderboardIdentity { Board = client.Address, Name = "Ann", Token = "stale" }.Save(dir.Path);
        Assert.True(await client.SignIn());
        // Both numbers at once, as the boards screen and the controller send them.
        var both = await Task.WhenAll(client.ReportScore(BoardRules.Stars, 8), client.ReportScore(BoardRules.BestKill, 3));
        Assert.Equal(new[] { true, true }, both);
        Assert.Equal(new[] { "Ann" }, Players(s));
        Assert.Equal(new[] { ("Ann", 8L) }, await s.Top("stars"));
        Assert.Equal(new[] { ("Ann", 3L) }, await s.Top("bestkill"));
    }

    [SkippableFact]
    public async Task PlayerTheServiceRemoved_SignsInAnew_AndTheReportLands()
    {
        var clock = new ManualClock(Noon);
        await using var s = await RunningService.Start(Kind, o => o.Clock = clock);
        using var dir = new TempDataDir("jb-board-client-");
        using var client = Client(s.Address, dir.Path);
        Assert.True(await client.SignIn());
        // Thirty days and a moment with no score: the service removes the player.
        clock.Now = Noon + TimeSpan.FromDays(30) + TimeSpan.FromMilliseconds(1);
        Assert.Equal(1, await s.Host.PruneNowAsync());
        Assert.Empty(Players(s));

        Assert.True(await client.ReportScore(BoardRules.BestKill, 9));
        Assert.Equal(new[] { ("Ann", 9L) }, await s.Top("bestkill"));
        Assert.Equal(new[] { "Ann" }, Players(s));
    }
}

/// <summary>The game's client against a service that refuses every token it hands out.</summary>
[Collection(GameClient.Name)]
public class ClientRefusedTokenTests
{
    /// <summary>
    /// A service that hands out tokens at sign-in and then refuses every report with 401, counting
    /// what it is asked: the client must not sign in and resend for ever.
    /// </summary>
    [Fact]
    public async Task ServiceThatRefusesEveryToken_OneSignInAnewAndOneResend_ThenItGivesUp()
    {
        using var dir = new TempDataDir("jb-board-client-");
        using var fake = new RefusingService();
        using var client = new HttpLeaderboardService(fake.Address, TimeSpan.FromSeconds(5), dir.Path, "Ann");
        Assert.True(await client.SignIn());
        Assert.Equal((1, 0), (fake.SignIns, fake.Reports));

        var report = client.ReportScore(BoardRules.Stars, 5);
        Assert.True(await Task.WhenAny(report, Task.Delay(TimeSpan.FromSeconds(20))) == report, "the report never finished");
        Assert.False(await report);
        Assert.Equal((2, 2), (fake.SignIns, fake.Reports));
        Assert.False(client.IsSignedIn);
        Assert.False(File.Exists(Path.Combine(dir.Path, LeaderboardIdentity.FileName)));

        // The next report is refused without a word to the service: no sign-in until the game asks for one.
        Assert.False(await client.ReportScore(BoardRules.Stars, 6));
        Assert.Equal((2, 2), (fake.SignIns, fake.Reports));
    }

    /// <summary>
    /// Two reports go out with a token the service no longer knows, and the refusal of the first
    /// one comes back only after the second has signed in anew and landed: the late refusal must
    /// not throw away that new sign-in (one player on the board, not two).
    /// </summary>
    [Fact]
    public async Task LateRefusalOfAStaleToken_KeepsTheNewSignIn()
    {
        using var dir = new TempDataDir("jb-board-client-");
        using var fake = new HoldingService();
        using var client = new HttpLeaderboardService(fake.Address, TimeSpan.FromSeconds(10), dir.Path, "Ann");
        new LeaderboardIdentity { Board = client.Address, Name = "Ann", Token = "stale" }.Save(dir.Path);
        Assert.True(await client.SignIn());

        var late = client.ReportScore(BoardRules.Stars, 8); // its refusal is held back
        Assert.True(await Task.WhenAny(fake.FirstStaleReportSeen, Task.Delay(TimeSpan.FromSeconds(10))) == fake.FirstStaleReportSeen, "the first report never reached the service");
        Assert.True(await client.ReportScore(BoardRules.BestKill, 3)); // refused, signs in anew, lands
        Assert.True(await Task.WhenAny(late, Task.Delay(TimeSpan.FromSeconds(10))) == late, "the held report never finished");
        Assert.True(await late);
        Assert.Equal(1, fake.SignIns);
        Assert.Equal(new[] { ("token-1", "bestkill", 3L), ("token-1", "stars", 8L) }, fake.Landed.OrderBy(l => l.Board));
        Assert.Equal("token-1", LeaderboardIdentity.Load(dir.Path, client.Address)!.Token);
    }

    /// <summary>
    /// Knows the tokens it handed out ("token-N"); refuses any other with 401. The first refused
    /// report is answered only once a report with a known token has landed.
    /// </summary>
    private sealed class HoldingService : IDisposable
    {
        private readonly HttpListener listener;
        private readonly TaskCompletionSource firstSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource oneLanded = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Task serving;
        private int signIns, refused;
        public string Address { get; }
        public int SignIns => Volatile.Read(ref signIns);
        public Task FirstStaleReportSeen => firstSeen.Task;
        public List<(string Token, string Board, long Score)> Landed { get; } = new();

        public HoldingService()
        {
            (listener, Address) = Listen();
            serving = Task.Run(async () =>
            {
                var handlers = new List<Task>();
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await listener.GetContextAsync(); }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
                    handlers.Add(Task.Run(() => Handle(ctx)));
                }
                await Task.WhenAll(handlers);
            });
        }

        private async Task Handle(HttpListenerContext ctx)
        {
            string path = ctx.Request.Url!.AbsolutePath;
            if (path == BoardPaths.SignIn)
            {
                int n = Interlocked.Increment(ref signIns);
                await Answer(ctx, 200, $$"""{"name":"Ann","token":"token-{{n}}"}""");
                return;
            }
            string token = (ctx.Request.Headers["Authorization"] ?? "").Replace("Bearer ", "");
            using var body = await System.Text.Json.JsonDocument.ParseAsync(ctx.Request.InputStream);
            string board = body.RootElement.GetProperty("board").GetString()!;
            long score = body.RootElement.GetProperty("score").GetInt64();
            if (!token.StartsWith("token-", StringComparison.Ordinal))
            {
                if (Interlocked.Increment(ref refused) == 1)
                {
                    firstSeen.TrySetResult();
                    await Task.WhenAny(oneLanded.Task, Task.Delay(TimeSpan.FromSeconds(10)));
                }
                await Answer(ctx, 401, """{"error":"unknown token: sign in again"}""");
                return;
            }
            lock (Landed) Landed.Add((token, board, score));
            await Answer(ctx, 200, $$"""{"board":"{{board}}","score":{{score}},"best":{{score}}}""");
            oneLanded.TrySetResult();
        }

        private static async Task Answer(HttpListenerContext ctx, int status, string json)
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }

        public void Dispose()
        {
            oneLanded.TrySetResult();
            listener.Stop();
            listener.Close();
            try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }

    /// <summary>An HTTP listener on a free loopback port.</summary>
    private static (HttpListener, string) Listen()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            string address = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(address);
            try { listener.Start(); return (listener, address); }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
    }

    private sealed class RefusingService : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly Task serving;
        private int signIns, reports;
        public string Address { get; }
        public int SignIns => Volatile.Read(ref signIns);
        public int Reports => Volatile.Read(ref reports);

        public RefusingService()
        {
            for (int attempt = 0; ; attempt++)
            {
                var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                int port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                Address = $"http://127.0.0.1:{port}/";
                listener.Prefixes.Clear();
                listener.Prefixes.Add(Address);
                try { listener.Start(); break; }
                catch (HttpListenerException) when (attempt < 5) { }
            }
            serving = Task.Run(Serve);
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                string body;
                if (ctx.Request.Url!.AbsolutePath == BoardPaths.SignIn)
                {
                    int n = Interlocked.Increment(ref signIns);
                    body = $$"""{"name":"Ann","token":"token-{{n}}"}""";
                    ctx.Response.StatusCode = 200;
                }
                else
                {
                    if (ctx.Request.Url.AbsolutePath == BoardPaths.Scores) Interlocked.Increment(ref reports);
                    body = """{"error":"unknown token: sign in again"}""";
                    ctx.Response.StatusCode = 401;
                }
                var bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
            try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
