/*
 * Serves player sign-in, score reports and top lists over HTTP on top of one BoardStore. Build
 * wires the routes and returns an app that the caller must run. A score report passes the token
 * lookup, then the rate limit, then the body checks, and the first failure answers at once. The
 * store holds the lasting state, while the limiter keeps its counts in memory, so a restart clears
 * them. The clock in the options times both the stored rows and the rate windows, which lets one
 * substitute clock drive everything.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace JointBrawl.Leaderboards;

/// <summary>How the service runs: where it keeps its scores and how often a player may report.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>The SQLite file of the boards.</summary>
    public string DatabasePath { get; set; } = "leaderboard.db";
    /// <summary>Addresses to listen on (Kestrel's form); port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    /// <summary>
    /// Score reports one token may make per <see cref="RateWindow"/>. The game reports two
    /// numbers per sign-in and again when a boards screen opens; 20 a minute is far above that.
    /// </summary>
    public int ReportsPerWindow { get; set; } = 20;
    /// <summary>
    /// Zero or a negative span makes the limiter use one minute.
    /// </summary>
    public TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);
    /// <summary>Largest request body accepted (bytes); the game's requests are under 200.</summary>
    public long MaxBodyBytes { get; set; } = 4096;
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}

/// <summary>
/// The leaderboard service: sign-in (a player name; it hands out a random token and keeps
/// only its hash), score reports (validated; rate-limited per token), top lists per board,
/// and a reachability address. Errors are JSON <c>{"error": "..."}</c> with a 4xx status.
/// </summary>
public static class LeaderboardApp
{
    public const string HealthPath = BoardPaths.Health;
    public const string SignInPath = BoardPaths.SignIn;
    public const string ScoresPath = BoardPaths.Scores;
    public const string BoardsPath = BoardPaths.Boards;
    public const int DefaultTopCount = 10;

    /// <summary>
    /// Set the options before calling: the limiter copies its limit, window and clock here, while
    /// the handlers read Clock again on each request.
    /// </summary>
    public static WebApplication Build(LeaderboardOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? Array.Empty<string>());
        builder.WebHost.UseUrls(options.Urls);
        // A body over this limit makes the read throw, which ReadJson turns into a 413 answer.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();

        // Opening creates the file and its tables, so an unusable path fails here, before the app
        // listens.
        var store = BoardStore.Open(options.DatabasePath);
        var limiter = new ReportLimiter(options.ReportsPerWindow, options.RateWindow, options.Clock);
        // Logged as a warning because the minimum level set above would drop an information entry.
        app.Logger.LogWarning("Leaderboard scores in {Path}", store.FilePath);

        app.MapGet(HealthPath, () => Results.Json(new { status = "ok" }));

        app.MapPost(SignInPath, async (HttpRequest req) =>
        {
            var (body, error) = await ReadJson(req);
            if (error is not null) return error;
            using (body)
            {
                if (!TryString(body!.RootElement, "name", out var name)) return Fail(400, "\"name\" must be a text");
                if (!BoardRules.IsName(name, out var why)) return Fail(400, why);
                string token = BoardStore.NewToken();
                // Names are not unique in the store: signing in twice as "Ann" makes two players,
                // each with their own token and scores.
                store.AddPlayer(name, BoardStore.HashToken(token), options.Clock.GetUtcNow());
                return Results.Json(new { name, token });
            }
        });

        app.MapPost(ScoresPath, async (HttpRequest req) =>
        {
            string? token = BearerToken(req);
            if (token is null) return Fail(401, "sign in first: no token given");
            // The hash serves as both lookup key and limiter key, so the limiter holds no plain
            // tokens.
            string hash = BoardStore.HashToken(token);
            var player = store.FindPlayer(hash);
            if (player is null) return Fail(401, "unknown token: sign in again");
            // Runs after the lookup, so unknown tokens add no entries to the limiter, and before
            // the body is read, so a malformed report also uses up one of the window's places.
            if (!limiter.TryTake(hash, out var retryAfter))
            {
                // Rounded up so a client that waits exactly this long does not return early: 12.3
                // seconds left is sent as 13.
                req.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString();
                return Fail(429, $"too many score reports: at most {options.ReportsPerWindow} per {options.RateWindow.TotalSeconds:0} s");
            }
            var (body, error) = await ReadJson(req);
            if (error is not null) return error;
            using (body)
            {
                var root = body!.RootElement;
                if (!TryString(root, "board", out var board)) return Fail(400, "\"board\" must be a text");
                if (!BoardRules.IsBoard(board)) return Fail(400, $"unknown board \"{board}\": use {string.Join(" or ", BoardRules.Boards)}");
                // TryGetInt64 refuses fractions such as 1.5 and numbers beyond 64 bits, so neither
                // reaches the range check.
                if (!root.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score))
                    return Fail(400, "\"score\" must be a whole number");
                if (!BoardRules.IsScore(score)) return Fail(400, $"\"score\" must be from 0 to {BoardRules.MaxScore}");
                // The answer can hold two numbers: reporting 300 after an earlier 500 returns
                // score 300 and best 500. Submit throws on a bad board or range, so the checks
                // above are what turn those into 400 answers.
                long best = store.Submit(player.Value.Id, board, score, options.Clock.GetUtcNow());
                return Results.Json(new { board, score, best });
            }
        });

        app.MapGet(BoardsPath + "/{board}", (string board, int? count) =>
        {
            if (!BoardRules.IsBoard(board)) return Fail(404, $"unknown board \"{board}\"");
            int n = count ?? DefaultTopCount;
            if (n < 1 || n > BoardRules.MaxTopCount) return Fail(400, $"\"count\" must be from 1 to {BoardRules.MaxTopCount}");
            var entries = store.Top(board, n).Select(e => new { rank = e.Rank, name = e.Name, score = e.Score });
            return Results.Json(new { board, entries });
        });

        return app;
    }

    private static IResult Fail(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private static string? BearerToken(HttpRequest req)
    {
        string? h = req.Headers.Authorization;
        if (h is null || !h.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var t = h["Bearer ".Length..].Trim();
        // Tokens from NewToken are 43 characters, well inside the limit; longer text is refused
        // before it is hashed.
        return t.Length is > 0 and <= 200 ? t : null;
    }

    /// <summary>
    /// Exactly one half of the result is non-null. On success the caller owns the document and must
    /// dispose it, after copying out what it needs.
    /// </summary>
    private static async Task<(JsonDocument? Body, IResult? Error)> ReadJson(HttpRequest req)
    {
        if (!req.HasJsonContentType()) return (null, Fail(415, "send the body as application/json"));
        try
        {
            // A client that disconnects cancels the parse; that exception is not caught here.
            var doc = await JsonDocument.ParseAsync(req.Body, default, req.HttpContext.RequestAborted);
            // TryGetProperty throws on anything but an object, so the handlers rely on this check.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                return (null, Fail(400, "the body must be a JSON object"));
            }
            return (doc, null);
        }
        catch (JsonException) { return (null, Fail(400, "the body is not valid JSON")); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Fail(413, "the body is too large"));
        }
    }

    /// <summary>
    /// False for a missing property, a null or a non-text value. Empty text passes and is left to
    /// the caller's own rules.
    /// </summary>
    private static bool TryString(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return true;
    }
}

/// <summary>At most N reports per token in each window of time (a fixed window per token).</summary>
internal sealed class ReportLimiter
{
    private readonly int perWindow;
    private readonly TimeSpan window;
    private readonly TimeProvider clock;
    /// <summary>
    /// Expired entries are swept only once more than 10,000 keys are held; below that, one stays
    /// until its key reports again.
    /// </summary>
    private readonly Dictionary<string, (DateTimeOffset Start, int Count)> windows = new(StringComparer.Ordinal);

    public ReportLimiter(int perWindow, TimeSpan window, TimeProvider clock)
    {
        // At least 1, so the first report of a new window is always accepted and its entry stored.
        this.perWindow = Math.Max(1, perWindow);
        this.window = window > TimeSpan.Zero ? window : TimeSpan.FromMinutes(1);
        this.clock = clock;
    }

    public bool TryTake(string key, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow();
        // Reading and raising the count must be one step, or two simultaneous reports could both
        // take the last place.
        lock (windows)
        {
            // Old windows go, so the table holds only players active within one window.
            if (windows.Count > 10_000)
                foreach (var k in windows.Where(p => now - p.Value.Start >= window).Select(p => p.Key).ToList()) windows.Remove(k);
            // A window starts at the key's first report, not on the clock minute. With 20 per
            // minute and a start at 12:00:40, a 21st report at 12:00:55 is refused with 45 seconds
            // to wait, and one at 12:01:40 opens a new window.
            if (!windows.TryGetValue(key, out var w) || now - w.Start >= window) w = (now, 0);
            if (w.Count >= perWindow)
            {
                // A refusal changes nothing stored, so repeated tries do not lengthen the wait.
                retryAfter = w.Start + window - now;
                return false;
            }
            windows[key] = (w.Start, w.Count + 1);
            retryAfter = TimeSpan.Zero;
            return true;
        }
    }
}
