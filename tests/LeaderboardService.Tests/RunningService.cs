/*
 * Hosts the service inside the test process and wraps its HTTP calls for the tests. Start builds
 * and launches the app, then points Http at the port it was given, so the helpers work only on an
 * instance that Start returned. The alias keeps the service's JointBrawl.Leaderboards types apart
 * from those the game uses under the same namespace.
 */
extern alias service;
using System.Net.Http.Json;
using System.Text.Json;
using JointBrawl.Leaderboards;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>The real service on a free loopback port with its own database file, stopped at the end.</summary>
public sealed class RunningService : IAsyncDisposable
{
    public TempDataDir Dir { get; } = new("jb-board-");
    public WebApplication App { get; private set; } = null!;
    public string Address { get; private set; } = "";
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Tests may open this file directly to look at stored rows while the service runs.
    /// </summary>
    public string DatabasePath => Path.Combine(Dir.Path, "boards.db");

    public static async Task<RunningService> Start(int reportsPerWindow = 20)
    {
        var s = new RunningService();
        s.App = service::JointBrawl.Leaderboards.LeaderboardApp.Build(new service::JointBrawl.Leaderboards.LeaderboardOptions
        {
            DatabasePath = s.DatabasePath,
            Urls = "http://127.0.0.1:0",
            ReportsPerWindow = reportsPerWindow,
        });
        await s.App.StartAsync();
        var server = s.App.Services.GetRequiredService<IServer>();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        s.Address = server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        s.Http.BaseAddress = new Uri(s.Address);
        return s;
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
        using var req = new HttpRequestMessage(HttpMethod.Post, "/scores")
        {
            Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json"),
        };
        if (token is not null) req.Headers.Authorization = new("Bearer", token);
        var r = await Http.SendAsync(req);
        // The status is returned without throwing, so refusals can be asserted; the reply must be
        // JSON even then, or reading it throws.
        return ((int)r.StatusCode, await r.Content.ReadFromJsonAsync<JsonElement>());
    }

    /// <summary>
    /// Keeps the entries in the order the service sent them, so tests can compare ranking as well
    /// as content.
    /// </summary>
    public async Task<List<(string Name, long Score)>> Top(string board)
    {
        var doc = await Http.GetFromJsonAsync<JsonElement>($"/boards/{board}");
        return doc.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64())).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        // The app is stopped before the database files are released, and both come before the
        // folder that holds them is deleted.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        BoardStore.ReleaseFiles();
        Dir.Dispose();
    }
}
