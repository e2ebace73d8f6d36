/*
 * Runs the leaderboard service as a program of its own and checks what its operator meets: exit
 * status, standard output, the error text and what is left in the store. ProgramTests holds the
 * tests common to both stores, and the SQLite and PostgreSQL classes inherit them through Kind and
 * add the failures particular to their store. Starts that must fail go through ServiceProgram.Run,
 * which hands back status, output and error. Starts that must succeed go through
 * ServiceProgram.Start, after which the test has to end the process itself. Status 1 stands for a
 * database or port that cannot be used, 2 for bad arguments.
 */
extern alias service;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The service's program on a SQLite file.</summary>
public class SqliteProgramTests : ProgramTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;

    [Theory]
    // what the path is, words of the error
    [InlineData("folder", "is a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("garbage", "not a SQLite database")]
    [InlineData("another program's", "not a leaderboard's")]
    public void UnusableDatabaseFile_OneLineExit1_NothingMade(string kind, string words)
    {
        using var dir = new TempDataDir("jb-board-prog-");
        string db = Path.Combine(dir.Path, "boards.db");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(db); break;
            // Here the parent of the database path is a regular file, so no folder can be made
            // there to hold the database.
            case "under a file": File.WriteAllText(Path.Combine(dir.Path, "passwd"), "root:x:0:0"); db = Path.Combine(dir.Path, "passwd", "x.db"); break;
            // The bytes follow a fixed formula, so a failure repeats exactly. They begin 0, 138,
            // 25, which is not the text header a SQLite file opens with.
            case "garbage": File.WriteAllBytes(db, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
            case "another program's":
                using (var c = new SqliteConnection($"Data Source={db}"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // This is a valid SQLite file, and its table even shares the name players with
                    // the service's own, but it has nickname where the service has name. A check
                    // of the file header or of table names would not be enough to refuse it.
                    cmd.CommandText = "CREATE TABLE players (id INTEGER PRIMARY KEY, nickname TEXT)";
                    cmd.ExecuteNonQuery();
                }
                // Disposing a pooled connection keeps the file open underneath. Emptying the pools
                // lets go of it before the folder is listed and the service opens the file.
                SqliteConnection.ClearAllPools();
                break;
        }
        // Taken after the set-up and before the run, so any journal, database or folder the
        // service leaves behind shows up as a difference. The paths are sorted because the file
        // system promises no order; contents are not compared.
        var before = Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order().ToArray();
        var (status, output, error) = ServiceProgram.Run("--db", db, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, status);
        Assert.Equal("", output);
        // A stack trace or a second message would split into more than one element.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith("jointbrawl-leaderboard: ", error);
        Assert.Contains(words, error);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order().ToArray());
    }
}

/// <summary>The service's program on PostgreSQL (skipped, saying why, where it is not installed).</summary>
public class PostgresProgramTests : ProgramTests
{
    protected override StoreKind Kind => StoreKind.Postgres;

    [SkippableTheory]
    [InlineData("no server")]
    [InlineData("another program's")]
    public void UnusableDatabase_OneLineExit1(string kind)
    {
        using var store = new TestStore(Kind);
        string db = store.Database;
        if (kind == "no server")
        {
            // Binding to port 0 lets the system pick a free port; once the listener stops, nothing
            // answers there and the connection is refused.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int dead = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            // The password is there to be looked for below: the error may name the host and port
            // but must not repeat the secret.
            db = $"Host=127.0.0.1;Port={dead};Username=postgres;Database=boards;Password=secret-word";
        }
        else store.Execute("CREATE TABLE scores (who TEXT, points INTEGER)");
        var (status, output, error) = ServiceProgram.Run("--db", db, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, status);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(kind == "no server" ? "cannot use the database PostgreSQL 127.0.0.1:" : "not a leaderboard's", error);
        Assert.DoesNotContain("secret-word", error);
        // The foreign scores table is left out of the query, so any row means the service began
        // making its own tables before it refused.
        if (kind != "no server") Assert.Empty(store.Column("SELECT table_name FROM information_schema.tables WHERE table_schema = 'public' AND table_name <> 'scores'"));
    }

    [SkippableFact]
    public async Task TwoProcessesOnOneDatabase_ServeOneBoardAndShareTheQuota()
    {
        using var store = new TestStore(Kind);
        // Both instances get the same store and a quota of three, small enough to use up across
        // the two of them.
        await using var a = await RunningService.Start(Kind, o => o.ReportsPerWindow = 3, store);
        await using var b = await RunningService.Start(Kind, o => o.ReportsPerWindow = 3, store);
        string ann = await a.SignIn("Ann");
        Assert.Equal(200, (await a.Report(ann, """{"board":"stars","score":12}""")).Status);
        Assert.Equal(new[] { ("Ann", 12L) }, await b.Top("stars"));
        // The token from one works on the other; the quota is one for both.
        Assert.Equal(200, (await b.Report(ann, """{"board":"stars","score":20}""")).Status);
        // A second sign-in under the same name gives another token for the same player. The
        // accepted reports are then 12 through a, 20 through b and 4 through b with the new token:
        // three in all, so a fourth is refused on either instance, with either token and whatever
        // the board.
        string ann2 = await b.SignIn("Ann");
        Assert.Equal(200, (await b.Report(ann2, """{"board":"bestkill","score":4}""")).Status);
        // The score is within the allowed range, so the refusal comes from the quota; had it been
        // stored, it would replace the 20 checked at the end.
        Assert.Equal(429, (await a.Report(ann, """{"board":"stars","score":999999}""")).Status);
        Assert.Equal(429, (await b.Report(ann2, """{"board":"stars","score":999999}""")).Status);
        Assert.Equal(new[] { ("Ann", 20L) }, await a.Top("stars"));
    }
}

/// <summary>The program's options, the same whatever the store.</summary>
public class ProgramOptionsTests
{
    [Theory]
    // arguments, words of the error
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--db", "--db needs a value")]
    [InlineData("--urls|https://127.0.0.1:5080", "not an http://HOST:PORT address")]
    [InlineData("--urls|127.0.0.1:5080", "not an http://HOST:PORT address")]
    [InlineData("--reports-per-minute|0", "from 1 to 1000000")]
    [InlineData("--signins-per-minute|many", "from 1 to 1000000")]
    [InlineData("--db|Host=127.0.0.1;Colour=blue", "--db:")]
    [InlineData("--trusted-proxy|proxy.example", "is not an IP address")]
    public void UsageError_Exit2(string args, string words)
    {
        // The bar separates arguments within one test string: "--reports-per-minute|0" becomes two
        // arguments, while "--db" alone stays one and so lacks its value.
        var (status, output, error) = ServiceProgram.Run(args.Split('|'));
        Assert.Equal(2, status);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(words, error);
    }

    [Fact]
    public void Version_NamesTheVersionAndCommit()
    {
        var (status, output, _) = ServiceProgram.Run("--version");
        Assert.Equal(0, status);
        // The commit must be hexadecimal digits, so a build that puts a word such as "unknown"
        // there fails.
        Assert.Matches(@"^jointbrawl-leaderboard \d+\.\d+\.\d+ \(commit [0-9a-f]+\)\s*$", output);
    }
}

/// <summary>The service as an operator starts it: exit statuses, what it prints, and a hard kill.</summary>
public abstract class ProgramTests
{
    protected abstract StoreKind Kind { get; }

    [SkippableFact]
    public void Starts_PrintsItsAddressAndStore_AsAPlainLine_AndStopsOnSigterm()
    {
        using var store = new TestStore(Kind);
        var (p, address, line) = ServiceProgram.Start("--db", store.Database, "--urls", "http://127.0.0.1:0");
        using (p)
        {
            try
            {
                Assert.Matches(@"^jointbrawl-leaderboard \S+ \(commit [0-9a-f]+\): listening on http://127\.0\.0\.1:\d+; scores in (SQLite|PostgreSQL) ", line);
                Assert.DoesNotContain("password", line, StringComparison.OrdinalIgnoreCase);
                using var http = RunningService.Client(address);
                Assert.Equal(HttpStatusCode.OK, http.GetAsync("/health").Result.StatusCode);
            }
            finally
            {
                // Process.Kill would send SIGKILL on Unix, hence the kill command. It sits in the
                // finally block because disposing p does not end the process, and a failed
                // assertion would leave the service running.
                Process.Start("kill", new[] { "-TERM", p.Id.ToString() })!.WaitForExit();
                Assert.True(p.WaitForExit(15_000), "the service did not stop on SIGTERM");
            }
            // Zero means the service shut down in its own time; a process ended by the signal
            // itself would report 143 (128 + 15).
            Assert.Equal(0, p.ExitCode);
        }
    }

    [SkippableFact]
    public void PortInUse_OneLineExit1_AndNothingCreated()
    {
        using var store = new TestStore(Kind);
        // The listener stays open until the finally block, so the port is taken for the whole run.
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        try
        {
            int port = ((IPEndPoint)holder.LocalEndpoint).Port;
            var (status, output, error) = ServiceProgram.Run("--db", store.Database, "--urls", $"http://127.0.0.1:{port}");
            Assert.Equal(1, status);
            Assert.Equal("", output);
            Assert.Equal($"jointbrawl-leaderboard: cannot listen on http://127.0.0.1:{port}: the address is already in use (is another service running there?)", error.TrimEnd());
            if (Kind == StoreKind.Sqlite) Assert.Empty(Directory.GetFileSystemEntries(store.Dir.Path));
            else Assert.Empty(store.Column("SELECT table_name FROM information_schema.tables WHERE table_schema = 'public'"));
        }
        finally { holder.Stop(); }
    }

    [SkippableFact]
    public async Task KilledHardWhileWriting_NoAcknowledgedScoreIsLost()
    {
        using var store = new TestStore(Kind);
        const int Players = 12;
        // Writer i alone sets slot i, so the writers need no lock; the sum read while they run
        // merely decides when to kill.
        var acknowledged = new long[Players];
        // Both quotas are raised because twelve sign-ins from one address and hundreds of reports
        // would pass the defaults of 10 and 20.
        var (p, address, _) = ServiceProgram.Start("--db", store.Database, "--urls", "http://127.0.0.1:0",
            "--reports-per-minute", "1000000", "--signins-per-minute", "1000");
        using (p)
        {
            using var http = RunningService.Client(address);
            var tokens = new string[Players];
            for (int i = 0; i < Players; i++)
            {
                var r = await http.PostAsJsonAsync("/signin", new { name = $"K{i}" });
                tokens[i] = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
            }
            // One stopwatch bounds both sides: the wait for 300 reports gives up after 8 s, the
            // writers after 10 s, so the kill lands while they are still sending.
            var killAt = Stopwatch.StartNew();
            var writers = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
            {
                // Each player's scores only go up, so the best acknowledged is the last acknowledged.
                for (long score = 1; score < 1_000_000 && killAt.Elapsed < TimeSpan.FromSeconds(10); score++)
                {
                    using var req = new HttpRequestMessage(HttpMethod.Post, "/scores") { Content = JsonContent.Create(new { board = "bestkill", score }) };
                    req.Headers.Authorization = new("Bearer", tokens[i]);
                    try
                    {
                        using var r = await http.SendAsync(req);
                        // Recorded after the reply has arrived. A score that was stored but whose
                        // reply the kill cut off is not counted here.
                        if (r.StatusCode == HttpStatusCode.OK) acknowledged[i] = score;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; } // killed
                }
            })).ToArray();
            while (acknowledged.Sum() < 300 && killAt.Elapsed < TimeSpan.FromSeconds(8)) await Task.Delay(10);
            p.Kill(); // SIGKILL, in the middle of the writes
            Assert.True(p.WaitForExit(10_000));
            // The writers end once their connections break; the array is final after this.
            await Task.WhenAll(writers);
        }
        // Keeps the test from passing when hardly anything was written before the kill.
        Assert.True(acknowledged.Sum() >= 300, $"only {acknowledged.Sum()} reports went through before the kill");

        // A new start on the same store has every acknowledged best (or a later one).
        await using var again = await RunningService.Start(Kind, store: store);
        // A hundred rows are asked for because the service lists ten by default and there are
        // twelve players.
        var top = (await again.Top("bestkill", 100)).ToDictionary(e => e.Name, e => e.Score);
        // At least, not equal: if 41 was acknowledged and 42 stored without its reply getting out,
        // 42 is kept and that is right. In the message, -1 means the player has no row.
        for (int i = 0; i < Players; i++)
            Assert.True(top.TryGetValue($"K{i}", out long kept) && kept >= acknowledged[i], $"K{i}: {acknowledged[i]} acknowledged, {(top.TryGetValue($"K{i}", out long k) ? k : -1)} kept");
    }
}
