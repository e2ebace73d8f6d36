/*
 * Runs the leaderboard service and checks it from outside over HTTP: signing in, reporting scores,
 * reading boards and refusing bad input. Each test case starts its own RunningService and disposes
 * it at the end, so players, scores and rate counts do not carry over between cases. A test signs
 * in to get a token, reports with that token, then reads the board back to see what was really
 * stored. One test also opens the service's SQLite file directly, because the stored token hashes
 * are checked there.
 */
using System.Net.Http.Json;
using System.Text.Json;
using JointBrawl.Leaderboards;
using Microsoft.Data.Sqlite;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The leaderboard service, started for real on a loopback port.</summary>
public class ServiceTests
{
    [Fact]
    public async Task SignIn_ReportAndTopTen_BestFirstAndOnlyTheTokenHashStored()
    {
        await using var s = await RunningService.Start();
        Assert.Equal("ok", (await s.Http.GetFromJsonAsync<JsonElement>("/health")).GetProperty("status").GetString());

        var tokens = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            string t = await s.SignIn($"Player {i}");
            tokens.Add(t);
            // 37 leaves 1 when divided by 12, so the score works out as i * 10: Player 0 reports
            // 0, which is accepted, and Player 11 reports 110. Scores are distinct, so the order
            // has no ties.
            var (status, body) = await s.Report(t, $$"""{"board":"stars","score":{{(i * 37) % 12 * 10}}}""");
            Assert.Equal(200, status);
        }
        // A lower later score keeps the player's best; a higher one replaces it.
        Assert.Equal(10, (await s.Report(tokens[1], """{"board":"stars","score":3}""")).Body.GetProperty("best").GetInt64());
        Assert.Equal(500, (await s.Report(tokens[0], """{"board":"stars","score":500}""")).Body.GetProperty("best").GetInt64());

        var top = await s.Top("stars");
        // Twelve players have scores but ten rows come back: 500, then 110 down to 30. Players 1
        // and 2, with 10 and 20, drop off.
        Assert.Equal(10, top.Count);
        Assert.Equal(("Player 0", 500L), top[0]);
        for (int i = 1; i < top.Count; i++) Assert.True(top[i - 1].Score >= top[i].Score, $"row {i} out of order");
        Assert.Empty(await s.Top("bestkill")); // boards are apart

        // The database holds hashes, never a token.
        using var c = new SqliteConnection($"Data Source={s.DatabasePath}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM players";
        using var r = cmd.ExecuteReader();
        var hashes = new List<string>();
        while (r.Read()) hashes.Add(r.GetString(0));
        Assert.Equal(12, hashes.Count);
        Assert.DoesNotContain(tokens[0], hashes);
        Assert.Contains(BoardStore.HashToken(tokens[0]), hashes);
    }

    /// <summary>
    /// The expected words are matched as a case-sensitive part of the error text, so rewording a
    /// message in the service can fail a row here. The twenty-digit score is too large for a 64-bit
    /// integer and must get the same answer as a fraction or a string.
    /// </summary>
    [Theory]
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
    [InlineData("good", """[1,2]""", 400, "JSON object")]
    [InlineData("good", """{"board":""", 400, "not valid JSON")]
    public async Task Report_BadRequestRefusedWithClearErrorAndNothingStored(string token, string body, int status, string words)
    {
        await using var s = await RunningService.Start();
        string good = await s.SignIn("Ann");
        // Any word other than "good" and "wrong", here "none", gives a null token.
        string? t = token switch { "good" => good, "wrong" => "not-a-token-we-gave", _ => null };
        var (code, reply) = await s.Report(t, body);
        Assert.Equal(status, code);
        Assert.Contains(words, reply.GetProperty("error").GetString());
        // Ann is signed in but has no accepted score, and signing in alone puts nobody on a board.
        Assert.Empty(await s.Top("stars"));
        Assert.Empty(await s.Top("bestkill"));
    }

    /// <summary>
    /// The refused names are empty, led by a space, punctuated, 17 characters long, or hold a
    /// non-ASCII letter. An inner space is not the reason: "Player 0" signs in elsewhere.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" Ann")]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("seventeen letters")]
    [InlineData("Zoë")]
    public async Task SignIn_BadNameRefused(string name)
    {
        await using var s = await RunningService.Start();
        // Posted directly, since the status and error body are needed here rather than a token.
        var r = await s.Http.PostAsJsonAsync("/signin", new { name });
        Assert.Equal(400, (int)r.StatusCode);
        Assert.Contains("name", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [Fact]
    public async Task Report_RateLimitedPerToken()
    {
        // The limit is lowered to 3 so that the fourth report from one token is the first refused.
        await using var s = await RunningService.Start(reportsPerWindow: 3);
        string a = await s.SignIn("Ann"), b = await s.SignIn("Bob");
        for (int i = 1; i <= 3; i++) Assert.Equal(200, (await s.Report(a, $$"""{"board":"bestkill","score":{{i}}}""")).Status);
        var (code, reply) = await s.Report(a, """{"board":"bestkill","score":99}""");
        Assert.Equal(429, code);
        Assert.Contains("too many", reply.GetProperty("error").GetString());
        Assert.Equal(200, (await s.Report(b, """{"board":"bestkill","score":7}""")).Status); // another token is not held back
        // Ann still has 3, which shows that the refused 99 was not stored.
        Assert.Equal(new[] { ("Bob", 7L), ("Ann", 3L) }, await s.Top("bestkill"));
    }

    [Fact]
    public async Task Boards_UnknownBoardAndBadCountRefused()
    {
        await using var s = await RunningService.Start();
        Assert.Equal(404, (int)(await s.Http.GetAsync("/boards/coins")).StatusCode);
        // 0 and 101 are both refused as counts, while an unknown board in the path gives 404, not
        // the 400 it gives in a report.
        Assert.Equal(400, (int)(await s.Http.GetAsync("/boards/stars?count=0")).StatusCode);
        Assert.Equal(400, (int)(await s.Http.GetAsync("/boards/stars?count=101")).StatusCode);
    }
}
