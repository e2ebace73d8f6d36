using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace JointBrawl.Leaderboards;

/// <summary>
/// What a score report may hold, the same for the service and the game's own local board:
/// the two boards, the score range and the player names accepted.
/// </summary>
public static class BoardRules
{
    /// <summary>Board of the total of stars over all modes.</summary>
    public const string Stars = "stars";
    /// <summary>Board of the endless mode's best kill count.</summary>
    public const string BestKill = "bestkill";

    public static readonly System.Collections.Immutable.ImmutableArray<string> Boards = [Stars, BestKill];

    /// <summary>
    /// Highest score accepted. Stars top out at 3 per level (a few hundred levels at most) and a
    /// best kill of an endless run is in the hundreds; a million leaves room and stops nonsense.
    /// </summary>
    public const long MaxScore = 1_000_000;

    public const int MinNameLength = 1;
    public const int MaxNameLength = 16;

    /// <summary>How many rows a top list may ask for.</summary>
    public const int MaxTopCount = 100;

    public static bool IsBoard(string? board) => board is not null && Boards.Contains(board);

    public static bool IsScore(long score) => score >= 0 && score <= MaxScore;

    /// <summary>
    /// A player name is 1 to 16 letters (ASCII), digits, spaces, '_', '-' or '.', not starting or
    /// ending with a space. Returns the reason when it is not.
    /// </summary>
    public static bool IsName(string? name, out string why)
    {
        if (string.IsNullOrEmpty(name)) { why = "name is empty"; return false; }
        if (name.Length > MaxNameLength) { why = $"name is longer than {MaxNameLength} characters"; return false; }
        if (name[0] == ' ' || name[^1] == ' ') { why = "name starts or ends with a space"; return false; }
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' ' || c == '_' || c == '-' || c == '.'))
            {
                why = "name may hold only letters, digits, spaces, '_', '-' and '.'";
                return false;
            }
        why = "";
        return true;
    }
}

/// <summary>One row of a top list.</summary>
public sealed record BoardEntry(int Rank, string Name, long Score);

/// <summary>
/// The scores in one SQLite file: players (a name and the hash of the token they were given)
/// and each player's best score per board. Every statement takes its values as parameters.
/// Each call opens its own connection (pooled by the provider), so one store serves many
/// requests at once; SQLite itself serialises the writes.
/// </summary>
public sealed class BoardStore
{
    /// <summary>The players and scores tables (the service's SQLite store makes the same ones, and more).</summary>
    internal const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS scores (
            player_id INTEGER NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            score INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, board)
        );
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC, updated_at);
        """;

    private readonly string connectionString;

    public string FilePath { get; }

    private BoardStore(string filePath)
    {
        FilePath = filePath;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
    }

    /// <summary>Opens (or creates) the board file, with its folder and tables.</summary>
    public static BoardStore Open(string filePath)
    {
        var full = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var store = new BoardStore(full);
        using var c = store.Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = Schema;
        cmd.ExecuteNonQuery();
        return store;
    }

    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>A new random sign-in token (256 bits, URL-safe text).</summary>
    public static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>What the store keeps of a token: its SHA-256, in hex. The token itself is never stored.</summary>
    public static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Adds a player with the hash of their token; returns the player's id.</summary>
    public long AddPlayer(string name, string tokenHash, DateTimeOffset now)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO players (name, token_hash, created_at) VALUES ($name, $hash, $now) RETURNING id";
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$hash", tokenHash);
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>The player holding the token with this hash, or null.</summary>
    public (long Id, string Name)? FindPlayer(string tokenHash)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, name FROM players WHERE token_hash = $hash";
        cmd.Parameters.AddWithValue("$hash", tokenHash);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), r.GetString(1));
    }

    /// <summary>
    /// Records a score; the board keeps each player's best, and the time it was first reached
    /// (an equal later score does not move a player down). Returns the player's best after it.
    /// The caller checks the board and the range first (<see cref="BoardRules"/>).
    /// </summary>
    public long Submit(long playerId, string board, long score, DateTimeOffset now)
    {
        if (!BoardRules.IsBoard(board)) throw new ArgumentException($"unknown board \"{board}\"", nameof(board));
        if (!BoardRules.IsScore(score)) throw new ArgumentOutOfRangeException(nameof(score));
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO scores (player_id, board, score, updated_at) VALUES ($player, $board, $score, $now)
            ON CONFLICT (player_id, board) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
                WHERE excluded.score > scores.score;
            SELECT score FROM scores WHERE player_id = $player AND board = $board;
            """;
        cmd.Parameters.AddWithValue("$player", playerId);
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>The best <paramref name="count"/> players of a board, highest first; ties by who got there first.</summary>
    public List<BoardEntry> Top(string board, int count)
    {
        var list = new List<BoardEntry>();
        if (!BoardRules.IsBoard(board) || count <= 0) return list;
        count = Math.Min(count, BoardRules.MaxTopCount);
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $board ORDER BY s.score DESC, s.updated_at ASC, s.player_id ASC LIMIT $count
            """;
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$count", count);
        using var r = cmd.ExecuteReader();
        int rank = 0;
        while (r.Read()) list.Add(new BoardEntry(++rank, r.GetString(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>Number of score rows of a board (tests and the log).</summary>
    public long Count(string board)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores WHERE board = $board";
        cmd.Parameters.AddWithValue("$board", board);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Lets go of pooled connections, so the file can be moved or deleted.</summary>
    public static void ReleaseFiles() => SqliteConnection.ClearAllPools();
}

/// <summary>The service's addresses, relative to its base address.</summary>
public static class BoardPaths
{
    public const string Health = "/health";
    public const string SignIn = "/signin";
    public const string Scores = "/scores";
    public const string Boards = "/boards";
}
