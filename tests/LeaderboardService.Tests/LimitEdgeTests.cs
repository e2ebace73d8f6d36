extern alias service;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The limits' edges on the default store, a SQLite file.</summary>
public class SqliteLimitEdgeTests : LimitEdgeTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

/// <summary>The same edges on PostgreSQL (skipped, saying why, where PostgreSQL is not installed).</summary>
public class PostgresLimitEdgeTests : LimitEdgeTests
{
    protected override StoreKind Kind => StoreKind.Postgres;
}

/// <summary>
/// Both sides of every limit the service keeps: the last value that is let through and the first
/// one that is not (scores, names, top-list sizes, report and sign-in quotas, body size, token
/// length, how long an idle player is kept), and what rank tied players are given.
/// </summary>
public abstract class LimitEdgeTests
{
    protected abstract StoreKind Kind { get; }

    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    private Task<RunningService> Start(Action<service::JointBrawl.Leaderboards.LeaderboardOptions>? configure = null) =>
        RunningService.Start(Kind, configure);

    [SkippableTheory]
    // score, accepted
    [InlineData(0L, true)]
    [InlineData(-1L, false)]
    [InlineData(1_000_000L, true)]
    [InlineData(1_000_001L, false)]
    public async Task Score_FromZeroToAMillion(long score, bool accepted)
    {
        await using var s = await Start();
        string t = await s.SignIn("Ann");
        var (status, body) = await s.Report(t, $$"""{"board":"bestkill","score":{{score}}}""");
        if (accepted)
        {
            Assert.Equal(200, status);
            Assert.Equal(score, body.GetProperty("best").GetInt64());
            Assert.Equal(new[] { ("Ann", score) }, await s.Top("bestkill"));
        }
        else
        {
            Assert.Equal(400, status);
            Assert.Equal("\"score\" must be from 0 to 1000000", body.GetProperty("error").GetString());
            Assert.Empty(await s.Top("bestkill"));
        }
    }

    [SkippableTheory]
    // name, accepted
    [InlineData("A", true)]
    [InlineData("", false)]
    [InlineData("Sixteen_letters.", true)]
    [InlineData("Seventeen_letters", false)]
    [InlineData("Ann B-2 the 3rd.", true)] // sixteen, with a space, '-' and '.' inside
    [InlineData("Ann B-2 the 3rd ", false)] // sixteen, ending with a space
    public async Task Name_OneToSixteenCharacters(string name, bool accepted)
    {
        await using var s = await Start();
        var r = await s.Http.PostAsJsonAsync("/signin", new { name });
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        if (accepted)
        {
            Assert.Equal(200, (int)r.StatusCode);
            Assert.Equal(name, body.GetProperty("name").GetString());
            Assert.Equal(new[] { name }, s.Store.Column("SELECT name FROM players"));
        }
        else
        {
            Assert.Equal(400, (int)r.StatusCode);
            Assert.Contains("name", body.GetProperty("error").GetString());
            Assert.Empty(s.Store.Column("SELECT name FROM players"));
        }
    }

    [SkippableFact]
    public async Task TopList_OneToAHundredRows_TenWhenNotAsked()
    {
        await using var s = await Start();
        // 101 players, so that a hundred is a real edge: player i scores i.
        for (int i = 1; i <= 101; i++)
            Assert.Equal(200, (await s.Report(await s.SignIn($"P{i}"), $$"""{"board":"stars","score":{{i}}}""")).Status);
        // count, rows (-1: refused)
        var cases = new (string Query, int Rows)[] { ("", 10), ("?count=1", 1), ("?count=100", 100), ("?count=0", -1), ("?count=101", -1) };
        foreach (var (query, rows) in cases)
        {
            var r = await s.Http.GetAsync("/boards/stars" + query);
            var body = await r.Content.ReadFromJsonAsync<JsonElement>();
            if (rows < 0)
            {
                Assert.Equal(400, (int)r.StatusCode);
                Assert.Equal("\"count\" must be from 1 to 100", body.GetProperty("error").GetString());
                continue;
            }
            Assert.Equal(200, (int)r.StatusCode);
            var entries = body.GetProperty("entries").EnumerateArray().ToList();
            Assert.Equal(rows, entries.Count);
            // Best first: the first row is P101 on 101, the last the rows-th best.
            Assert.Equal(("P101", 101L, 1), Row(entries[0]));
            Assert.Equal(($"P{102 - rows}", 102L - rows, rows), Row(entries[^1]));
        }
    }

    private static (string, long, int) Row(JsonElement e) =>
        (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64(), e.GetProperty("rank").GetInt32());

    [SkippableFact]
    public async Task ReportQuota_TwentyAMinute_TheTwentyFirstWaitsTillTheMinuteIsFull()
    {
        var clock = new ManualClock(Noon);
        // The service's own default quota: 20 reports per player per 60 s.
        await using var s = await Start(o => o.Clock = clock);
        string t = await s.SignIn("Ann");
        for (int i = 1; i <= 20; i++)
            Assert.Equal(200, (await s.Report(t, $$"""{"board":"stars","score":{{i}}}""")).Status);

        var (code, reply, response) = await s.ReportWithHeaders(t, """{"board":"stars","score":21}""");
        Assert.Equal(429, code);
        Assert.Equal("too many score reports: at most 20 per 60 s for each player", reply.GetProperty("error").GetString());
        Assert.Equal("60", response.Headers.GetValues("Retry-After").Single());

        clock.Now = Noon + TimeSpan.FromSeconds(60) - TimeSpan.FromMilliseconds(1);
        (code, _, response) = await s.ReportWithHeaders(t, """{"board":"stars","score":22}""");
        Assert.Equal(429, code);
        Assert.Equal("1", response.Headers.GetValues("Retry-After").Single()); // a millisecond left reads as one second

        clock.Now = Noon + TimeSpan.FromSeconds(60);
        Assert.Equal(200, (await s.Report(t, """{"board":"stars","score":23}""")).Status);
        Assert.Equal(new[] { ("Ann", 23L) }, await s.Top("stars"));
    }

    [SkippableFact]
    public async Task SignIns_TenPerAddress_TheEleventhRefused()
    {
        // The service's own default of ten per window; a window of an hour, so it cannot end mid-test.
        await using var s = await Start(o => { o.SignInsPerWindow = 10; o.SignInWindow = TimeSpan.FromHours(1); });
        for (int i = 1; i <= 10; i++) await s.SignIn($"P{i}");
        var r = await s.Http.PostAsJsonAsync("/signin", new { name = "P11" });
        Assert.Equal(429, (int)r.StatusCode);
        Assert.Equal("too many sign-ins from this address: at most 10 per 3600 s", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.Equal("10", s.Store.Execute("SELECT COUNT(*) FROM players")!.ToString());
    }

    [SkippableTheory]
    // body size in bytes, status
    [InlineData(4096, 200)]
    [InlineData(4097, 413)]
    public async Task Body_UpToFourKilobytes(int bytes, int status)
    {
        await using var s = await Start();
        // A sign-in of "Ann", padded with spaces to exactly the size (JSON allows them).
        string json = """{"name":"Ann"}""";
        json += new string(' ', bytes - json.Length);
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(json));
        var r = await s.Http.PostAsync("/signin", new StringContent(json, Encoding.UTF8, "application/json"));
        Assert.Equal(status, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        if (status == 200) Assert.Equal("Ann", body.GetProperty("name").GetString());
        else Assert.Equal("the body is too large", body.GetProperty("error").GetString());
        Assert.Equal(status == 200 ? "1" : "0", s.Store.Execute("SELECT COUNT(*) FROM players")!.ToString());
    }

    [SkippableTheory]
    // token length, what the service answers (both 401: a token of 201 characters is not read at all)
    [InlineData(200, "unknown token: sign in again")]
    [InlineData(201, "sign in first: no token given")]
    public async Task Token_ReadUpToTwoHundredCharacters(int length, string error)
    {
        await using var s = await Start();
        var (status, body) = await s.Report(new string('x', length), """{"board":"stars","score":5}""");
        Assert.Equal(401, status);
        Assert.Equal(error, body.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task IdlePlayer_KeptThirtyDays_GoneAMillisecondLater()
    {
        var clock = new ManualClock(Noon);
        await using var s = await Start(o => o.Clock = clock);
        string idle = await s.SignIn("Idle");
        clock.Now = Noon + TimeSpan.FromDays(30);
        Assert.Equal(0, await s.Host.PruneNowAsync());
        Assert.Equal(new[] { "Idle" }, s.Store.Column("SELECT name FROM players"));
        clock.Now = Noon + TimeSpan.FromDays(30) + TimeSpan.FromMilliseconds(1);
        Assert.Equal(1, await s.Host.PruneNowAsync());
        Assert.Empty(s.Store.Column("SELECT name FROM players"));
        var (status, body) = await s.Report(idle, """{"board":"stars","score":5}""");
        Assert.Equal(401, status);
        Assert.Equal("unknown token: sign in again", body.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task TiedScores_EachRowItsOwnRank_WhoGotThereFirstAhead_ThenWhoSignedInFirst()
    {
        var clock = new ManualClock(Noon);
        await using var s = await Start(o => o.Clock = clock);
        string dan = await s.SignIn("Dan"), ann = await s.SignIn("Ann"), bob = await s.SignIn("Bob"), cat = await s.SignIn("Cat"), eve = await s.SignIn("Eve");
        async Task At(int second, string token, long score)
        {
            clock.Now = Noon + TimeSpan.FromSeconds(second);
            Assert.Equal(200, (await s.Report(token, $$"""{"board":"stars","score":{{score}}}""")).Status);
        }
        await At(1, cat, 50);
        await At(2, bob, 50); // Bob and Dan reach 50 in the same millisecond: Dan signed in first
        await At(2, dan, 50);
        await At(3, ann, 50);
        await At(4, eve, 70);
        await At(5, cat, 50); // the same score again does not move Cat down

        var doc = await s.Http.GetFromJsonAsync<JsonElement>("/boards/stars");
        var rows = doc.GetProperty("entries").EnumerateArray().Select(Row).ToArray();
        Assert.Equal(new[]
        {
            ("Eve", 70L, 1),
            ("Cat", 50L, 2),
            ("Dan", 50L, 3),
            ("Bob", 50L, 4),
            ("Ann", 50L, 5),
        }, rows);

        // Two rows asked for: the tie is cut where the order puts it, not widened.
        var two = (await s.Http.GetFromJsonAsync<JsonElement>("/boards/stars?count=2")).GetProperty("entries").EnumerateArray().Select(Row).ToArray();
        Assert.Equal(new[] { ("Eve", 70L, 1), ("Cat", 50L, 2) }, two);
    }
}
