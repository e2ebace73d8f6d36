using System.Net.Http.Json;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>
/// The leaderboard as the game uses it. Every call runs off the main thread and returns a task;
/// the components wait for it inside a timed routine, so a slow or dead service never holds a
/// frame up. A failure is a false or empty result, never an exception.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>"online" (the service at an address) or "local" (the board in the data folder).</summary>
    string Kind { get; }
    bool IsSignedIn { get; }
    Task<bool> CheckReachable();
    Task<bool> SignIn();
    Task<bool> ReportScore(string board, long score);
    Task<IReadOnlyList<BoardEntry>> Top(string board, int count);
}

/// <summary>The player's sign-in, kept in the data folder so the same player keeps their place on the board.</summary>
internal sealed class LeaderboardIdentity
{
    public const string FileName = "leaderboard-identity.json";

    public string Board { get; set; } = "";
    public string Name { get; set; } = "";
    public string Token { get; set; } = "";

    /// <summary>Largest sign-in file read (one the game writes is under 300 bytes).</summary>
    public const int MaxFileBytes = 16 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The identity for <paramref name="board"/> (an address, or "local"), or null.</summary>
    public static LeaderboardIdentity? Load(string? folder, string board)
    {
        if (folder is null) return null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // The file itself, never what a link points at: the token is read from, and later
            // written to, the data folder only.
            var kind = SafeFile.KindOf(path, followLinks: false);
            if (kind == SafeFile.Kind.Missing) return null;
            if (kind != SafeFile.Kind.Regular)
            {
                Log.Warning($"Leaderboard sign-in file {path} is {SafeFile.Describe(kind)}, not a regular file; it is not read, and signing in anew replaces it.");
                return null;
            }
            // One kept by an older game readable by others is made the player's own again.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
            var id = JsonSerializer.Deserialize<LeaderboardIdentity>(SafeFile.ReadText(path, MaxFileBytes, followLinks: false));
            return id is not null && id.Board == board && id.Token.Length > 0 ? id : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Leaderboard sign-in file {path} could not be read ({e.Message}); signing in anew.");
            return null;
        }
    }

    /// <summary>
    /// Writes the identity readable by the user only (the token stands for the player on the
    /// board), through a temporary file so a crash never leaves half of one.
    /// </summary>
    public void Save(string? folder)
    {
        if (folder is null) return;
        string path = Path.Combine(folder, FileName), tmp = path + ".tmp";
        try
        {
            // Whatever stands at the temporary name (a file left by a crash, readable by others, or
            // a link to a file elsewhere) is removed, not written through: the token goes into a
            // new file that only the player may read, and the rename puts that file itself (not
            // through any link) in place.
            if (SafeFile.KindOf(tmp, followLinks: false) != SafeFile.Kind.Missing) File.Delete(tmp);
            var opts = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) opts.UnixCreateMode = OwnerOnly;
            using (var f = new FileStream(tmp, opts))
            {
                // The creation mode is trimmed by the umask only; this makes sure of owner-only.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f.SafeFileHandle, OwnerOnly);
                JsonSerializer.Serialize(f, this);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leaderboard sign-in could not be kept in {path}: {e.Message}");
        }
    }

    public static void Delete(string? folder)
    {
        if (folder is null) return;
        try { File.Delete(Path.Combine(folder, FileName)); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>"Player" and four digits, for a player who never chose a name.</summary>
    public static string DefaultName() => "Player" + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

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

/// <summary>
/// The board kept in the data folder when no service address is set: the service's own SQLite
/// schema in "leaderboard.db", with this computer's player on it. It is always reachable.
/// </summary>
public sealed class LocalLeaderboardService : ILeaderboardService
{
    public const string FileName = "leaderboard.db";
    public const string IdentityBoard = "local";

    private readonly string folder;
    private readonly string wantedName;
    private BoardStore? store;
    private volatile object? player; // boxed (id, name) once signed in
    private readonly object gate = new();

    public LocalLeaderboardService(string dataFolder, string playerName = "")
    {
        folder = dataFolder;
        wantedName = playerName;
    }

    public string Kind => "local";
    public string FilePath => Path.Combine(folder, FileName);
    public bool IsSignedIn => player is not null;

    /// <summary>Where the last damaged board file was set aside (null when none was).</summary>
    public string? SetAsidePath { get; private set; }

    private BoardStore Store()
    {
        lock (gate) return store ??= OpenOrStartAnew();
    }

    /// <summary>
    /// Opens the board file, or sets a damaged one aside (renamed, never deleted) and starts a new
    /// board: a board that cannot be read would otherwise show "No scores yet." for ever. A pipe
    /// or a device in its place is set aside unopened (SQLite would wait on a pipe for ever).
    /// </summary>
    private BoardStore OpenOrStartAnew()
    {
        var kind = SafeFile.KindOf(FilePath);
        if (kind is not (SafeFile.Kind.Missing or SafeFile.Kind.Regular))
        {
            SetAside($"it is {SafeFile.Describe(kind)}, not a regular file");
            return BoardStore.Open(FilePath);
        }
        try
        {
            var s = BoardStore.Open(FilePath);
            s.Top(BoardRules.Stars, 1); // reads the tables, so a file damaged past its header is found now
            return s;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (IsDamage(e))
        {
            SetAside(e.Message);
            return BoardStore.Open(FilePath);
        }
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file is not a board that can be read.
    private static bool IsDamage(Microsoft.Data.Sqlite.SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private void SetAside(string why)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + n;
        File.Move(FilePath, aside);
        // The journal files beside it belong to the damaged board, not to the new one.
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (SafeFile.KindOf(FilePath + side, followLinks: false) != SafeFile.Kind.Missing) File.Move(FilePath + side, aside + side, overwrite: true);
        SetAsidePath = aside;
        Log.Warning($"Local leaderboard {FilePath} is damaged ({why}); set it aside as {aside} and started a new board.");
    }

    public Task<bool> CheckReachable() => Task.FromResult(true);

    private Task<bool>? signingIn;

    /// <summary>Signs in once: a second call while one is on its way shares it (one player, not two).</summary>
    public Task<bool> SignIn()
    {
        lock (gate)
        {
            if (player is not null) return Task.FromResult(true);
            if (signingIn is { IsCompleted: false }) return signingIn;
            // Opening the board's file is the first use of SQLite: it waits for a window's first frame.
            return signingIn = AfterFirstFrame.Run(DoSignIn);
        }
    }

    private bool DoSignIn()
    {
        try
        {
            var s = Store();
            var id = LeaderboardIdentity.Load(folder, IdentityBoard);
            var found = id is null ? null : s.FindPlayer(BoardStore.HashToken(id.Token));
            if (found is null)
            {
                string name = BoardRules.IsName(wantedName, out _) ? wantedName : "You";
                id = new LeaderboardIdentity { Board = IdentityBoard, Name = name, Token = BoardStore.NewToken() };
                long pid = s.AddPlayer(name, BoardStore.HashToken(id.Token), DateTimeOffset.UtcNow);
                id.Save(folder);
                found = (pid, name);
            }
            player = found.Value;
            return true;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Local leaderboard {FilePath} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>The board was damaged while the game ran: set aside, and the player signs in again on the new one.</summary>
    private void Renew(Microsoft.Data.Sqlite.SqliteException e)
    {
        lock (gate)
        {
            try { SetAside(e.Message); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Log.Warning($"Local leaderboard: {e2.Message}"); }
            store = null;
            player = null;
        }
    }

    // The board's file work runs on a pool thread, in this game's engine run (its log lines are this game's).
    public Task<bool> ReportScore(string board, long score) => Task.Run(EngineRun.Bind(() =>
    {
        if (player is not ValueTuple<long, string> p) return false;
        if (!BoardRules.IsBoard(board) || !BoardRules.IsScore(score)) return false;
        try { Store().Submit(p.Item1, board, score, DateTimeOffset.UtcNow); return true; }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (IsDamage(e)) { Renew(e); return false; }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException) { Log.Warning($"Local leaderboard: {e.Message}"); return false; }
    }));

    public Task<IReadOnlyList<BoardEntry>> Top(string board, int count) => Task.Run(EngineRun.Bind<IReadOnlyList<BoardEntry>>(() =>
    {
        try { return Store().Top(board, count); }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (IsDamage(e)) { Renew(e); return Array.Empty<BoardEntry>(); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException) { Log.Warning($"Local leaderboard: {e.Message}"); return Array.Empty<BoardEntry>(); }
    }));
}

/// <summary>The game's leaderboard: the service at the settings' address, or the local board.</summary>
public static class BoardService
{
    /// <summary>The board for <paramref name="s"/>: the service at its address, else the local board (none without a data folder).</summary>
    internal static ILeaderboardService? Make(ServiceSettings s)
    {
        string? folder = Store.Current.Folder;
        if (s.LeaderboardAddress.Length > 0)
            return new HttpLeaderboardService(s.LeaderboardAddress, TimeSpan.FromSeconds(s.LeaderboardTimeoutSeconds), folder, s.PlayerName);
        if (folder is not null)
            return new LocalLeaderboardService(folder, s.PlayerName);
        return null;
    }

    /// <summary>Shows the boards screen (kept across loads, made on first use).</summary>
    public static void ShowScreen() => LeaderboardScreen.Ensure().Open();
}

/// <summary>A timed-routine wait for a task (the result is read on the main thread once it is done).</summary>
public sealed class WaitForTask : CustomYieldInstruction
{
    private readonly Task task;
    public WaitForTask(Task task) { this.task = task; }
    public override bool KeepWaiting => !task.IsCompleted;
}
