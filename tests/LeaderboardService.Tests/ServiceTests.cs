/*
 * Checks the leaderboard service over real HTTP: sign-in, score reports, limits, pruning, error
 * replies and concurrent writes. The tests are written once in an abstract base class, and two
 * subclasses pick SQLite or PostgreSQL through Kind, so a test added to the base runs on both.
 * Each test starts its own service on an empty store and disposes of both at the end. Where
 * PostgreSQL is missing, creating the store raises a skip, which needs a Skippable attribute to be
 * reported as such; under a plain Fact it would count as a failure. Tests that depend on time pass
 * a ManualClock in the options and move it between requests.
 */
extern alias service;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using JointBrawl.Leaderboards;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The service's tests on its default store, a SQLite file.</summary>
public class SqliteServiceTests : ServiceTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/// <summary>The same tests on PostgreSQL (skipped, saying why, where PostgreSQL is not installed).</summary>
public class PostgresServiceTests : ServiceTests
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    /// <summary>
    /// Only the wall-clock reading is replaced. Timers and timestamps taken from this provider
    /// still run on real time, so moving Now does not make a timer fire.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The leaderboard service, started for real on a loopback port, on one kind of store.</summary>
public abstract class ServiceTests
{
    protected abstract StoreKind Kind { get; }

    /// <summary>
    /// Passes no store, so RunningService makes a fresh one and drops it on disposal. The configure
    /// callback runs after the helper's own defaults and before the host starts, so a test can
    /// override the 1000 sign-ins per window set there.
    /// </summary>
    private Task<RunningService> Start(Action<service::JointBrawl.Leaderboards.LeaderboardOptions>? configure = null) =>
        RunningService.Start(Kind, configure);

    [SkippableFact]
    public async Task SignIn_ReportAndTopTen_BestFirstAndOnlyTheTokenHashStored()
    {
        await using var s = await Start();
        Assert.Equal("ok", (await s.Http.GetFromJsonAsync<JsonElement>("/health")).GetProperty("status").GetString());

        var tokens = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            string t = await s.SignIn($"Player {i}");
            tokens.Add(t);
            // As 37 leaves 1 when divided by 12, the expression gives i * 10 for these twelve
            // players: i = 5 gives 185 % 12 = 5, so 50. The scores are 0 to 110 with no ties,
            // reported in rising order, so the board has to reverse them.
            var (status, body) = await s.Report(t, $$"""{"board":"stars","score":{{(i * 37) % 12 * 10}}}""");
            Assert.Equal(200, status);
        }
        // A lower later score keeps the player's best; a higher one replaces it.
        Assert.Equal(10, (await s.Report(tokens[1], """{"board":"stars","score":3}""")).Body.GetProperty("best").GetInt64());
        // Player 0 goes from last place to first, which shows that the board is ranked by the
        // updated best and not by the first report.
        Assert.Equal(500, (await s.Report(tokens[0], """{"board":"stars","score":500}""")).Body.GetProperty("best").GetInt64());

        var top = await s.Top("stars");
        // Twelve players have scores and the default count is 10, so Player 1 (10) and Player 2
        // (20) fall off the end.
        Assert.Equal(10, top.Count);
        Assert.Equal(("Player 0", 500L), top[0]);
        for (int i = 1; i < top.Count; i++) Assert.True(top[i - 1].Score >= top[i].Score, $"row {i} out of order");
        Assert.Empty(await s.Top("bestkill")); // boards are apart

        // The store holds hashes, never a token.
        var hashes = s.Store.Column("SELECT token_hash FROM players");
        Assert.Equal(12, hashes.Count);
        Assert.DoesNotContain(tokens[0], hashes);
        // Hashing the token again must give the stored text exactly; this also proves that the
        // check above did not pass merely because the column holds something unrelated.
        Assert.Contains(BoardStore.HashToken(tokens[0]), hashes);
    }

    [SkippableFact]
    public async Task Ties_WhoGotThereFirstStaysAhead_EvenWhenTheOtherReportsItAgain()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await Start(o => o.Clock = clock);
        string ann = await s.SignIn("Ann"), bob = await s.SignIn("Bob");
        // Moves the clock one second before each report, so no two reports share a time and the
        // order of a tie is decided by time alone.
        async Task At(string token, long score)
        {
            clock.Now += TimeSpan.FromSeconds(1);
            Assert.Equal(200, (await s.Report(token, $$"""{"board":"stars","score":{{score}}}""")).Status);
        }
        await At(bob, 50);
        await At(ann, 50);
        // Bob reached 50 at 12:00:01 and Ann at 12:00:02. If this repeat at 12:00:03 renewed Bob's
        // time, Ann would move ahead; the lower score after it must not touch his time either.
        await At(bob, 50);
        await At(bob, 10);
        Assert.Equal(new[] { ("Bob", 50L), ("Ann", 50L) }, await s.Top("stars"));
        await At(ann, 51);
        Assert.Equal(new[] { ("Ann", 51L), ("Bob", 50L) }, await s.Top("stars"));
    }

    /// <summary>
    /// The number cases separate two errors: -1 and 1000001 are whole but out of range, while 2.5,
    /// a quoted 5, a value too big for a long and 1e3 are refused as not whole. 1e3 equals 1000, so
    /// it is the way the number is written that counts.
    /// </summary>
    [SkippableTheory]
    // token ("good", "none", "wrong"), body, status, words of the error
    [InlineData("none", """{"board":"stars","score":5}""", 401, "sign in")]
    [InlineData("wrong", """{"board":"stars","score":5}""", 401, "unknown token")]
    [InlineData("good", """{"board":"coins","score":5}""", 400, "unknown board")]
    [InlineData("good", """{"score":5}""", 400, "board")]
    [InlineData("good", """{"board":"stars","score":-1}""", 400, "from 0 to")]
    [InlineData("good", """{"board":"stars","score":1000001}""", 400, "from 0 to")]
    [InlineData("good", """{"board":"stars","score":2.5}""", 400, "whole number")]
    [InlineData("good", """{"board":"stars","score":"5"}""", 400, "whole number")]
    [InlineData("good", """{"board":"stars","score":99999999999999999999}""", 400, "whole number")]
    [InlineData("good", """{"board":"stars","score":1e3}""", 400, "whole number")]
    [InlineData("good", """[1,2]""", 400, "JSON object")]
    [InlineData("good", """{"board":""", 400, "not valid JSON")]
    public async Task Report_BadRequestRefusedWithClearErrorAndNothingStored(string token, string body, int status, string words)
    {
        await using var s = await Start();
        // Ann signs in even for the rows that send no token or a wrong one, so a player exists and
        // the empty boards at the end show that no score was stored.
        string good = await s.SignIn("Ann");
        string? t = token switch { "good" => good, "wrong" => "not-a-token-we-gave", _ => null };
        var (code, reply) = await s.Report(t, body);
        Assert.Equal(status, code);
        Assert.Contains(words, reply.GetProperty("error").GetString());
        Assert.Empty(await s.Top("stars"));
        Assert.Empty(await s.Top("bestkill"));
    }

    /// <summary>
    /// The names are refused for being empty, starting with a space, holding punctuation, having 17
    /// characters and using a letter outside ASCII.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData(" Ann")]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("seventeen letters")]
    [InlineData("Zoë")]
    public async Task SignIn_BadNameRefused(string name)
    {
        await using var s = await Start();
        var r = await s.Http.PostAsJsonAsync("/signin", new { name });
        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains("name", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // Compared as text, so the check does not depend on which integer type the database driver
        // returns for COUNT.
        Assert.Equal("0", s.Store.Execute("SELECT COUNT(*) FROM players")!.ToString());
    }

    [SkippableFact]
    public async Task Report_QuotaIsThePlayersOverAllTheirSignIns_AndOnlyAcceptedReportsCount()
    {
        await using var s = await Start(o => o.ReportsPerWindow = 3);
        // Ann and ann differ only in case and share one quota, yet each sign-in keeps its own row
        // on the board, as the last assertion shows.
        string a1 = await s.SignIn("Ann"), a2 = await s.SignIn("ann"), b = await s.SignIn("Bob");
        // Refused reports use none of the quota.
        for (int i = 0; i < 5; i++) Assert.Equal(400, (await s.Report(a1, """{"board":"bestkill","score":-5}""")).Status);
        Assert.Equal(200, (await s.Report(a1, """{"board":"bestkill","score":1}""")).Status);
        Assert.Equal(200, (await s.Report(a2, """{"board":"bestkill","score":2}""")).Status);
        // The third accepted report goes to the other board and still uses up the quota, so the
        // limit of 3 covers both boards together.
        Assert.Equal(200, (await s.Report(a1, """{"board":"stars","score":3}""")).Status);
        // A new sign-in under the same name does not give the player a new quota.
        string a3 = await s.SignIn("Ann");
        var (code, reply, response) = await s.ReportWithHeaders(a3, """{"board":"bestkill","score":999999}""");
        Assert.Equal(429, code);
        Assert.Contains("too many", reply.GetProperty("error").GetString());
        int retry = int.Parse(response.Headers.GetValues("Retry-After").Single());
        // The wait must be at least 1 second, since 0 would invite an immediate retry, and at most
        // the 60 seconds of the window.
        Assert.InRange(retry, 1, 60);
        Assert.Equal(429, (await s.Report(a1, """{"board":"bestkill","score":999999}""")).Status);
        Assert.Equal(200, (await s.Report(b, """{"board":"bestkill","score":7}""")).Status); // another player is not held back
        // The two refused reports of 999999 must leave no trace: Ann's rows still show 2 and 1
        // from the accepted ones.
        Assert.Equal(new[] { ("Bob", 7L), ("ann", 2L), ("Ann", 1L) }, await s.Top("bestkill"));
    }

    [SkippableFact]
    public async Task Report_QuotaComesBackWhenItsMinuteHasPassed()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await Start(o => { o.ReportsPerWindow = 2; o.Clock = clock; });
        string t = await s.SignIn("Ann");
        for (int i = 1; i <= 2; i++) Assert.Equal(200, (await s.Report(t, $$"""{"board":"stars","score":{{i}}}""")).Status);
        // Both reports were made at 12:00:00. At 12:00:59 they still count, and at 12:01:00
        // exactly they no longer do, so the boundary belongs to the new window.
        clock.Now += TimeSpan.FromSeconds(59);
        Assert.Equal(429, (await s.Report(t, """{"board":"stars","score":3}""")).Status);
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(200, (await s.Report(t, """{"board":"stars","score":4}""")).Status);
        Assert.Equal(new[] { ("Ann", 4L) }, await s.Top("stars"));
    }

    [SkippableFact]
    public async Task SignIn_LimitedPerClientAddress()
    {
        await using var s = await Start(o => o.SignInsPerWindow = 3);
        for (int i = 0; i < 3; i++) await s.SignIn($"P{i}");
        var r = await s.Http.PostAsJsonAsync("/signin", new { name = "P3" });
        Assert.Equal(429, (int)r.StatusCode);
        Assert.Contains("too many sign-ins", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.True(r.Headers.RetryAfter is not null);
        // The fourth sign-in was refused before a player was written, so the table holds just P0
        // to P2.
        Assert.Equal("3", s.Store.Execute("SELECT COUNT(*) FROM players")!.ToString());
        // Another address is not held back.
        using var other = RunningService.Client(s.Address, IPAddress.Parse("127.0.0.2"));
        Assert.Equal(200, (int)(await other.PostAsJsonAsync("/signin", new { name = "P4" })).StatusCode);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task SignIn_BehindAProxy_TheForwardedAddressCountsOnlyFromATrustedProxy(bool trusted)
    {
        await using var s = await Start(o =>
        {
            o.SignInsPerWindow = 2;
            if (trusted) o.TrustedProxies.Add(IPAddress.Loopback);
        });
        // Sets the header on a request of its own, as the shared client's default headers would
        // carry it to every call. The name can stay Ann, because signing in again under a used
        // name is allowed.
        async Task<int> From(string client)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "/signin") { Content = JsonContent.Create(new { name = "Ann" }) };
            req.Headers.Add("X-Forwarded-For", client); // a header only: nothing is sent there
            return (int)(await s.Http.SendAsync(req)).StatusCode;
        }
        Assert.Equal(200, await From("198.51.100.7"));
        Assert.Equal(200, await From("198.51.100.7"));
        Assert.Equal(429, await From("198.51.100.7"));
        // Another player behind the proxy is counted apart only when the proxy is trusted; a
        // client talking to the service directly cannot pick its own address.
        Assert.Equal(trusted ? 200 : 429, await From("198.51.100.8"));
    }

    [SkippableFact]
    public async Task Prune_RemovesOnlyOldPlayersWithNoScore()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await Start(o => o.Clock = clock);
        string idle = await s.SignIn("Idle"), scorer = await s.SignIn("Scorer");
        // A score of 0 is still a score: it has to protect Scorer from pruning just as a higher
        // one would.
        Assert.Equal(200, (await s.Report(scorer, """{"board":"bestkill","score":0}""")).Status);
        clock.Now += TimeSpan.FromDays(29);
        string recent = await s.SignIn("Recent");
        Assert.Equal(0, await s.Host.PruneNowAsync());
        // Idle and Scorer are now 30 days and 1 minute old and Recent 1 day and 1 minute. Only
        // Idle is both old and without a score, so the count is 1, where it was 0 at 29 days.
        clock.Now += TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1);
        Assert.Equal(1, await s.Host.PruneNowAsync());
        // Pruning takes the token away with the player, so Idle gets the same 401 as a token that
        // was never issued.
        Assert.Equal(401, (await s.Report(idle, """{"board":"stars","score":1}""")).Status);
        Assert.Equal(200, (await s.Report(recent, """{"board":"stars","score":1}""")).Status);
        Assert.Equal(200, (await s.Report(scorer, """{"board":"stars","score":2}""")).Status);
        Assert.Equal(new[] { ("Scorer", 0L) }, await s.Top("bestkill"));
        Assert.Equal(new[] { "Recent", "Scorer" }, s.Store.Column("SELECT name FROM players ORDER BY name"));
    }

    [SkippableTheory]
    // method, path, content type, body, status, words of the error
    [InlineData("GET", "/nowhere", null, null, 404, "no such address")]
    [InlineData("GET", "/boards/coins", null, null, 404, "unknown board")]
    [InlineData("DELETE", "/health", null, null, 405, "DELETE is not allowed")]
    [InlineData("GET", "/scores", null, null, 405, "GET is not allowed")]
    [InlineData("GET", "/boards/stars?count=0", null, null, 400, "count")]
    [InlineData("GET", "/boards/stars?count=101", null, null, 400, "count")]
    [InlineData("GET", "/boards/stars?count=ten", null, null, 400, "bad request")]
    [InlineData("POST", "/signin", "text/plain", "name=Ann", 415, "application/json")]
    [InlineData("POST", "/signin", "application/json", "BIG", 413, "too large")]
    [InlineData("POST", "/signin", "application/json", """{"name":5}""", 400, "name")]
    public async Task EveryErrorIsJson(string method, string path, string? type, string? body, int status, string words)
    {
        await using var s = await Start();
        // BIG stands for a body of 10,011 characters built below, too long to write in the
        // attribute. Each row with a body must also name a content type, since the null check
        // covers the body alone.
        using var req = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
            req.Content = new StringContent(body == "BIG" ? "{\"name\":\"" + new string('a', 10_000) + "\"}" : body, System.Text.Encoding.UTF8, type!);
        var r = await s.Http.SendAsync(req);
        Assert.Equal(status, (int)r.StatusCode);
        // MediaType leaves out any charset parameter, so the comparison holds with or without one.
        Assert.Equal("application/json", r.Content.Headers.ContentType?.MediaType);
        Assert.Contains(words, (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task StoreFailure_Is500AsJson_AndTheServiceGoesOn()
    {
        await using var s = await Start();
        string t = await s.SignIn("Ann");
        // Ann signs in before the table goes, so her report passes the token check and fails at
        // the store, not with a 401. PostgreSQL refuses to drop a table that other objects depend
        // on, hence CASCADE.
        s.Store.Execute(Kind == StoreKind.Postgres ? "DROP TABLE scores CASCADE" : "DROP TABLE scores");
        var r = await s.Http.GetAsync("/boards/stars");
        Assert.Equal(500, (int)r.StatusCode);
        Assert.Contains("could not read or write", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        var (code, reply) = await s.Report(t, """{"board":"stars","score":5}""");
        Assert.Equal(500, code);
        Assert.Contains("try again", reply.GetProperty("error").GetString());
        Assert.Equal(200, (int)(await s.Http.GetAsync("/health")).StatusCode);
    }

    [SkippableFact]
    public async Task ManyWritersAtOnce_EveryAcknowledgedBestIsKept()
    {
        await using var s = await Start(o => o.ReportsPerWindow = 1000);
        var tokens = new List<string>();
        for (int i = 0; i < 16; i++) tokens.Add(await s.SignIn($"W{i}"));
        var acknowledged = new long[16];
        // The 16 players write at the same time, but each player's 25 reports go one after
        // another. Each task touches only its own slot of acknowledged, so the array needs no
        // lock.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
        {
            using var http = RunningService.Client(s.Address);
            for (int k = 1; k <= 25; k++)
            {
                // Gives scores that rise and fall: player 0 sends 2919, 838, 3757, so the replies
                // must be 2919, 2919, 3757. The largest product sum is under 1.8 million, well
                // within an int.
                long score = (k * 7919 + i * 104729) % 5000;
                using var req = new HttpRequestMessage(HttpMethod.Post, "/scores") { Content = JsonContent.Create(new { board = "stars", score }) };
                req.Headers.Authorization = new("Bearer", tokens[i]);
                var r = await http.SendAsync(req);
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                long best = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("best").GetInt64();
                // Runs before the slot is updated, so a lost write is reported in its own words;
                // the equality check after it also catches a best that is too high.
                Assert.True(best >= acknowledged[i], "a best went down");
                acknowledged[i] = Math.Max(acknowledged[i], score);
                Assert.Equal(acknowledged[i], best);
            }
        }));
        // Asks for 100 rows because the default of 10 would leave out six players. Reading after
        // all tasks have ended shows that what was acknowledged is what the store kept.
        var top = (await s.Top("stars", 100)).ToDictionary(e => e.Name, e => e.Score);
        for (int i = 0; i < 16; i++) Assert.Equal(acknowledged[i], top[$"W{i}"]);
    }
}
