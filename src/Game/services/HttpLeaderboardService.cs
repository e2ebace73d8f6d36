using System.Net.Http.Json;
using System.Text.Json;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>The leaderboard service of ours at an address, over HTTP with short time-outs.</summary>
public sealed class HttpLeaderboardService : ILeaderboardService, IDisposable
{
    private readonly HttpClient http;
    private readonly string? folder;
    private readonly string address;
    private readonly string wantedName;
    private volatile LeaderboardIdentity? identity;

    public HttpLeaderboardService(string address, TimeSpan timeout, string? dataFolder, string playerName = "")
    {
        this.address = address.TrimEnd('/') + "/";
        folder = dataFolder;
        wantedName = playerName;
        var handler = new SocketsHttpHandler { ConnectTimeout = timeout, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        http = new HttpClient(handler) { BaseAddress = new Uri(this.address), Timeout = timeout };
    }

    public string Kind => "online";
    public string Address => address;
    public bool IsSignedIn => identity is not null;

    /// <summary>The reachability address: the service's own health page.</summary>
    public Uri ReachabilityAddress => new(http.BaseAddress!, BoardPaths.Health.TrimStart('/'));

    public async Task<bool> CheckReachable()
    {
        try
        {
            using var r = await http.GetAsync(ReachabilityAddress).ConfigureAwait(false);
            return r.IsSuccessStatusCode;
        }
        catch (Exception e) when (IsNetworkFailure(e)) { return false; }
    }

    private readonly object gate = new();
    private Task<bool>? signingIn;

    /// <summary>Signs in once: a second call while one is on its way shares it (one player, not two).</summary>
    public Task<bool> SignIn()
    {
        lock (gate)
        {
            if (identity is not null) return Task.FromResult(true);
            if (signingIn is { IsCompleted: false }) return signingIn;
            return signingIn = DoSignIn();
        }
    }

    private async Task<bool> DoSignIn()
    {
        var kept = LeaderboardIdentity.Load(folder, address);
        if (kept is not null) { identity = kept; return true; }
        string name = BoardRules.IsName(wantedName, out _) ? wantedName : LeaderboardIdentity.DefaultName();
        try
        {
            using var r = await http.PostAsJsonAsync(BoardPaths.SignIn.TrimStart('/'), new { name }).ConfigureAwait(false);
            if (!r.IsSuccessStatusCode) return false;
            var doc = await r.Content.ReadFromJsonAsync<JsonElement>().ConfigureAwait(false);
            string? token = doc.TryGetProperty("token", out var t) ? t.GetString() : null;
            if (string.IsNullOrEmpty(token)) return false;
            var id = new LeaderboardIdentity { Board = address, Name = name, Token = token };
            id.Save(folder);
            identity = id;
            return true;
        }
        catch (Exception e) when (IsNetworkFailure(e)) { return false; }
    }

    /// <summary>
    /// Reports a score. When the service no longer knows the player's token (a new database, or
    /// a player it removed) the player signs in anew and the report is sent once more, with the
    /// new token: the score lands instead of waiting for the next start. Once only: a second
    /// refusal is a failure.
    /// </summary>
    public async Task<bool> ReportScore(string board, long score)
    {
        var id = identity;
        if (id is null) return false; // the service refuses reports without a sign-in
        var sent = await Send(board, score, id).ConfigureAwait(false);
        if (sent != System.Net.HttpStatusCode.Unauthorized) return IsSuccess(sent);
        Forget(id);
        if (!await SignIn().ConfigureAwait(false) || identity is not { } fresh) return false;
        sent = await Send(board, score, fresh).ConfigureAwait(false);
        if (sent == System.Net.HttpStatusCode.Unauthorized) Forget(fresh);
        return IsSuccess(sent);
    }

    /// <summary>The status the service answered a report with; null when it could not be reached.</summary>
    private async Task<System.Net.HttpStatusCode?> Send(string board, long score, LeaderboardIdentity id)
    {
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, BoardPaths.Scores.TrimStart('/'))
            {
                Content = JsonContent.Create(new { board, score }),
            };
            req.Headers.Authorization = new("Bearer", id.Token);
            using var r = await http.SendAsync(req).ConfigureAwait(false);
            return r.StatusCode;
        }
        catch (Exception e) when (IsNetworkFailure(e)) { return null; }
    }

    private static bool IsSuccess(System.Net.HttpStatusCode? status) => status is >= System.Net.HttpStatusCode.OK and <= (System.Net.HttpStatusCode)299;

    /// <summary>
    /// Drops a sign-in the service refused, with its file, unless another report has already
    /// signed in anew meanwhile (that newer sign-in is kept: one player, not two).
    /// </summary>
    private void Forget(LeaderboardIdentity refused)
    {
        lock (gate)
        {
            if (!ReferenceEquals(identity, refused)) return;
            identity = null;
            LeaderboardIdentity.Delete(folder);
        }
    }

    public async Task<IReadOnlyList<BoardEntry>> Top(string board, int count)
    {
        try
        {
            string path = $"{BoardPaths.Boards.TrimStart('/')}/{Uri.EscapeDataString(board)}?count={count}";
            var doc = await http.GetFromJsonAsync<JsonElement>(path).ConfigureAwait(false);
            var list = new List<BoardEntry>();
            foreach (var e in doc.GetProperty("entries").EnumerateArray())
                list.Add(new BoardEntry(e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64()));
            return list;
        }
        catch (Exception e) when (IsNetworkFailure(e) || e is KeyNotFoundException or InvalidOperationException) { return Array.Empty<BoardEntry>(); }
    }

    private static bool IsNetworkFailure(Exception e) =>
        e is HttpRequestException or TaskCanceledException or OperationCanceledException or JsonException or IOException or NotSupportedException;

    public void Dispose() => http.Dispose();
}
