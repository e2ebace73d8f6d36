using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace JointBrawl.Leaderboards;

/// <summary>How the service runs: where it keeps its scores, where it listens and its limits.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>A SQLite file, or a PostgreSQL connection string (<see cref="ScoreStores.Open"/>).</summary>
    public string Database { get; set; } = "leaderboard.db";
    /// <summary>Addresses to listen on (Kestrel's form); port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    /// <summary>
    /// Score reports one player (by name, over all their sign-ins and every service process on
    /// the store) may make per <see cref="RateWindow"/>. The game reports two numbers per sign-in
    /// and again when a boards screen opens; 20 a minute is far above that.
    /// </summary>
    public int ReportsPerWindow { get; set; } = 20;
    public TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Sign-ins one client address may make per <see cref="SignInWindow"/>, in each service
    /// process. The game signs in once and keeps its token, so this is only ever met by scripts.
    /// </summary>
    public int SignInsPerWindow { get; set; } = 10;
    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Proxies in front of the service whose X-Forwarded-For names the client (for the sign-in
    /// limit). Empty: the header is ignored and the connection's own address counts.
    /// </summary>
    public List<IPAddress> TrustedProxies { get; set; } = new();
    /// <summary>Players with no score on any board are removed this long after they signed in.</summary>
    public TimeSpan PruneAfter { get; set; } = TimeSpan.FromDays(30);
    /// <summary>How often the pruning runs (and once at start).</summary>
    public TimeSpan PruneEvery { get; set; } = TimeSpan.FromHours(1);
    /// <summary>Largest request body accepted (bytes); the game's requests are under 200.</summary>
    public long MaxBodyBytes { get; set; } = 4096;
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}

/// <summary>The port could not be listened on; the message is one plain line.</summary>
public sealed class ListenException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// A running leaderboard service: sign-in (a player name; it hands out a random token and keeps
/// only its hash), score reports (validated; a quota per player kept in the store), top lists
/// per board, and a reachability address. Every error is JSON <c>{"error": "..."}</c>.
/// <see cref="StartAsync"/> checks the store before it listens and creates the store's file or
/// tables only once the port is its own.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    public const string HealthPath = BoardPaths.Health;
    public const string SignInPath = BoardPaths.SignIn;
    public const string ScoresPath = BoardPaths.Scores;
    public const string BoardsPath = BoardPaths.Boards;
    public const int DefaultTopCount = 10;

    private readonly LeaderboardOptions options;
    private readonly CancellationTokenSource stopping = new();
    private Task pruning = Task.CompletedTask;

    public WebApplication App { get; }
    public IScoreStore Store { get; }
    public IReadOnlyList<string> Addresses { get; private set; } = Array.Empty<string>();
    /// <summary>Players removed by the pruning so far (the log says it too).</summary>
    public int Pruned { get; private set; }

    private LeaderboardHost(LeaderboardOptions options, IScoreStore store, WebApplication app)
    {
        this.options = options;
        Store = store;
        App = app;
    }

    /// <summary>
    /// Checks the store (<see cref="StoreUnusableException"/>), listens (<see cref="ListenException"/>),
    /// then creates what the store lacks and starts answering. A connection string that does not
    /// parse is an <see cref="ArgumentException"/>.
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(LeaderboardOptions options, CancellationToken ct = default)
    {
        var store = ScoreStores.Open(options.Database);
        LeaderboardHost? host = null;
        try
        {
            await store.CheckAsync(ct);
            var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            host = new LeaderboardHost(options, store, BuildApp(options, store, ready.Task));
            try { await host.App.StartAsync(ct); }
            catch (IOException e)
            {
                string why = e.InnerException?.GetType().Name == "AddressInUseException" || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase)
                    ? "the address is already in use (is another service running there?)"
                    : e.Message.Split('\n')[0].Trim();
                throw new ListenException($"cannot listen on {options.Urls}: {why}", e);
            }
            host.Addresses = host.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.ToList();
            await store.InitialiseAsync(ct);
            ready.SetResult();
            host.pruning = host.PruneLoop();
            return host;
        }
        catch
        {
            if (host is not null) await host.DisposeAsync();
            else await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs the pruning once, now (the loop does it every <see cref="LeaderboardOptions.PruneEvery"/>).</summary>
    public async Task<int> PruneNowAsync()
    {
        var now = options.Clock.GetUtcNow();
        int n = await Store.PruneAsync(now - options.PruneAfter, now - options.RateWindow);
        Pruned += n;
        if (n > 0) App.Logger.LogWarning("removed {Count} players who signed in more than {Days:0} days ago and have no score", n, options.PruneAfter.TotalDays);
        return n;
    }

    private async Task PruneLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            try { await PruneNowAsync(); }
            catch (Exception e) when (e is not OperationCanceledException) { App.Logger.LogError("pruning failed: {Message}", e.Message); }
            try { await Task.Delay(options.PruneEvery, stopping.Token); }
            catch (OperationCanceledException) { break; }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        await pruning;
        try { await App.StopAsync(); } catch (OperationCanceledException) { }
        await App.DisposeAsync();
        await Store.DisposeAsync();
    }

    private static WebApplication BuildApp(LeaderboardOptions options, IScoreStore store, Task ready)
    {
        var builder = WebApplication.CreateSlimBuilder(Array.Empty<string>());
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // One line per message with its time (UTC) and level, as the game's own log writes them.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
        });
        // A start that fails (a port in use) is told in one line by the program, not as a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (ctx, ct) =>
            {
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    ctx.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString();
                await ctx.HttpContext.Response.WriteAsJsonAsync(
                    new { error = $"too many sign-ins from this address: at most {options.SignInsPerWindow} per {options.SignInWindow.TotalSeconds:0} s" }, ct);
            };
            r.AddPolicy("signin", http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, options.SignInsPerWindow),
                    Window = options.SignInWindow > TimeSpan.Zero ? options.SignInWindow : TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
        });
        var app = builder.Build();

        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = async ctx =>
            {
                var e = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
                app.Logger.LogError("{Method} {Path} failed: {Error}", ctx.Request.Method, ctx.Request.Path.Value, e?.Message.Split('\n')[0]);
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await ctx.Response.WriteAsJsonAsync(new { error = "the service could not read or write its scores; try again later" });
            },
        });
        // Statuses answered without a body (no such address, wrong method, a query that does not
        // bind) get the same JSON error as the rest.
        app.UseStatusCodePages(async ctx =>
        {
            var http = ctx.HttpContext;
            int status = http.Response.StatusCode;
            string error = status switch
            {
                404 => $"no such address: {http.Request.Path.Value}",
                405 => $"{http.Request.Method} is not allowed on {http.Request.Path.Value}",
                _ => ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } p ? p.ToLowerInvariant() : $"error {status}",
            };
            await http.Response.WriteAsJsonAsync(new { error });
        });
        app.Use(async (ctx, next) =>
        {
            if (!ready.IsCompleted) await ready;
            await next(ctx);
        });
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRouting();
        app.UseRateLimiter();

        var quota = new ReportQuota(Math.Max(1, options.ReportsPerWindow), options.RateWindow > TimeSpan.Zero ? options.RateWindow : TimeSpan.FromMinutes(1));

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
                await store.AddPlayerAsync(name, BoardStore.HashToken(token), options.Clock.GetUtcNow());
                return Results.Json(new { name, token });
            }
        }).RequireRateLimiting("signin");

        app.MapPost(ScoresPath, async (HttpRequest req) =>
        {
            string? token = BearerToken(req);
            if (token is null) return Fail(401, "sign in first: no token given");
            var player = await store.FindPlayerAsync(BoardStore.HashToken(token));
            if (player is null) return Fail(401, "unknown token: sign in again");
            var (body, error) = await ReadJson(req);
            if (error is not null) return error;
            string board;
            long score;
            using (body)
            {
                var root = body!.RootElement;
                if (!TryString(root, "board", out board)) return Fail(400, "\"board\" must be a text");
                if (!BoardRules.IsBoard(board)) return Fail(400, $"unknown board \"{board}\": use {string.Join(" or ", BoardRules.Boards)}");
                if (!root.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out score))
                    return Fail(400, "\"score\" must be a whole number");
                if (!BoardRules.IsScore(score)) return Fail(400, $"\"score\" must be from 0 to {BoardRules.MaxScore}");
            }
            var outcome = await store.ReportAsync(player.Value.Id, player.Value.Name, board, score, quota, options.Clock.GetUtcNow());
            switch (outcome.Result)
            {
                case ReportResult.OverQuota:
                    req.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(outcome.RetryAfter.TotalSeconds)).ToString();
                    return Fail(429, $"too many score reports: at most {quota.PerWindow} per {quota.Window.TotalSeconds:0} s for each player");
                case ReportResult.UnknownPlayer:
                    return Fail(401, "unknown token: sign in again");
                default:
                    return Results.Json(new { board, score, best = outcome.Best });
            }
        });

        app.MapGet(BoardsPath + "/{board}", async (string board, int? count) =>
        {
            if (!BoardRules.IsBoard(board)) return Fail(404, $"unknown board \"{board}\"");
            int n = count ?? DefaultTopCount;
            if (n < 1 || n > BoardRules.MaxTopCount) return Fail(400, $"\"count\" must be from 1 to {BoardRules.MaxTopCount}");
            var entries = (await store.TopAsync(board, n)).Select(e => new { rank = e.Rank, name = e.Name, score = e.Score });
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
