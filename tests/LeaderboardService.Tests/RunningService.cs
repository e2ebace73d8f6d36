extern alias service;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using JointBrawl.Leaderboards;
using Microsoft.Data.Sqlite;
using Npgsql;
using Host = service::JointBrawl.Leaderboards.LeaderboardHost;
using Options = service::JointBrawl.Leaderboards.LeaderboardOptions;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>Which kind of store a test runs the service on.</summary>
public enum StoreKind { Sqlite, Postgres }

/// <summary>A fresh store of one kind: a SQLite file in a temporary folder, or a new PostgreSQL database.</summary>
public sealed class TestStore : IDisposable
{
    public StoreKind Kind { get; }
    public TempDataDir Dir { get; } = new("jb-board-");
    /// <summary>What <c>--db</c> is given: the file's path or the connection string.</summary>
    public string Database { get; }

    public TestStore(StoreKind kind)
    {
        Kind = kind;
        if (kind == StoreKind.Postgres)
        {
            Skip.If(PostgresServer.Shared.Missing is not null, PostgresServer.Shared.Missing);
            Database = PostgresServer.Shared.NewDatabase();
        }
        else Database = Path.Combine(Dir.Path, "boards.db");
    }

    /// <summary>Runs one statement on the store directly (tests only); returns the first column of the first row.</summary>
    public object? Execute(string sql)
    {
        if (Kind == StoreKind.Postgres)
        {
            using var c = new NpgsqlConnection(Database);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            return cmd.ExecuteScalar();
        }
        using (var c = new SqliteConnection($"Data Source={Database}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            var v = cmd.ExecuteScalar();
            return v;
        }
    }

    /// <summary>All values of the first column a query returns.</summary>
    public List<string> Column(string sql)
    {
        var list = new List<string>();
        if (Kind == StoreKind.Postgres)
        {
            using var c = new NpgsqlConnection(Database);
            c.Open();
            using var cmd = new NpgsqlCommand(sql, c);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }
        else
        {
            using var c = new SqliteConnection($"Data Source={Database}");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }
        return list;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        if (Kind == StoreKind.Postgres) PostgresServer.Shared.DropDatabase(Database);
        Dir.Dispose();
    }
}

/// <summary>The real service on a free loopback port with its own store, stopped at the end.</summary>
public sealed class RunningService : IAsyncDisposable
{
    private readonly TestStore? ownStore;
    public TestStore Store { get; }
    public Host Host { get; private set; } = null!;
    public string Address { get; private set; } = "";
    public HttpClient Http { get; private set; } = null!;
    public string DatabasePath => Store.Database;

    private RunningService(TestStore store, bool owns)
    {
        Store = store;
        ownStore = owns ? store : null;
    }

    /// <summary>A service on a new store of the kind (SQLite unless told); <paramref name="store"/> shares one.</summary>
    public static async Task<RunningService> Start(StoreKind kind = StoreKind.Sqlite, Action<Options>? configure = null, TestStore? store = null)
    {
        var s = new RunningService(store ?? new TestStore(kind), store is null);
        var options = new Options { Database = s.Store.Database, Urls = "http://127.0.0.1:0", SignInsPerWindow = 1000 };
        configure?.Invoke(options);
        s.Host = await Host.StartAsync(options);
        s.Address = s.Host.Addresses.First();
        s.Http = Client(s.Address);
        return s;
    }

    /// <summary>An HTTP client on the service, optionally from another loopback address (127.0.0.2, ...).</summary>
    public static HttpClient Client(string address, IPAddress? from = null)
    {
        var handler = new SocketsHttpHandler();
        if (from is not null)
            handler.ConnectCallback = async (ctx, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(ctx.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            };
        return new HttpClient(handler) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>
    /// Returns the token that Report takes. A refused sign-in throws here, whereas Report hands
    /// back the status.
    /// </summary>
    public async Task<string> SignIn(string name)
    {
        var r = await Http.PostAsJsonAsync("/signin", new { name });
        r.EnsureSuccessStatusCode();
        var doc = await r.Content.ReadFromJsonAsync<JsonElement>();
        return doc.GetProperty("token").GetString()!;
    }

    /// <summary>Posts a raw JSON body (so tests can send wrong types) with an optional token.</summary>
    public async Task<(int Status, JsonElement Body)> Report(string? token, string json)
    {
        var (status, body, _) = await ReportWithHeaders(token, json);
        return (status, body);
    }

    public async Task<(int Status, JsonElement Body, HttpResponseMessage Response)> ReportWithHeaders(string? token, string json)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/scores")
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        if (token is not null) req.Headers.Authorization = new("Bearer", token);
        var r = await Http.SendAsync(req);
        return ((int)r.StatusCode, await r.Content.ReadFromJsonAsync<JsonElement>(), r);
    }

    public async Task<List<(string Name, long Score)>> Top(string board, int count = 10)
    {
        var doc = await Http.GetFromJsonAsync<JsonElement>($"/boards/{board}?count={count}");
        return doc.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64())).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        BoardStore.ReleaseFiles();
        ownStore?.Dispose();
    }
}

/// <summary>The service as its own program (the build beside the tests), for exit codes and what it prints.</summary>
public static class ServiceProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "jointbrawl-leaderboard.dll");

    public static ProcessStartInfo Info(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var k in new[] { "LEADERBOARD_DB", "LEADERBOARD_URLS", "LEADERBOARD_REPORTS_PER_MINUTE", "LEADERBOARD_SIGNINS_PER_MINUTE", "LEADERBOARD_TRUSTED_PROXIES" }) psi.Environment.Remove(k);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs the program to its end (at most 30 s): its exit status and what it wrote.</summary>
    public static (int Status, string Out, string Err) Run(params string[] args)
    {
        using var p = Process.Start(Info(args))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(true); throw new TimeoutException("the service did not exit within 30 s: " + string.Join(' ', args)); }
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>Starts the program and waits (at most 20 s) for its start-up line; returns it and the address.</summary>
    public static (Process Process, string Address, string Line) Start(params string[] args)
    {
        var p = Process.Start(Info(args))!;
        var sw = Stopwatch.StartNew();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(20_000) || line.Result is null)
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("the service printed no start-up line: " + p.StandardError.ReadToEnd());
        }
        // Keep reading, so the program never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var m = System.Text.RegularExpressions.Regex.Match(line.Result, @"listening on (http://\S+?)[;,]");
        if (!m.Success) throw new InvalidOperationException("unexpected start-up line: " + line.Result);
        return (p, m.Groups[1].Value, line.Result);
    }
}
