using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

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
