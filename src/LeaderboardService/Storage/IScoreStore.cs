namespace JointBrawl.Leaderboards;

/// <summary>What became of a score report.</summary>
public enum ReportResult
{
    /// <summary>Stored (the board keeps the player's best); counted in the player's quota.</summary>
    Accepted,
    /// <summary>The player has used up this window's reports; nothing stored, nothing counted.</summary>
    OverQuota,
    /// <summary>The player is gone (pruned between the token check and the write).</summary>
    UnknownPlayer,
}

/// <summary>The outcome of one report: the player's best after it, or when to try again.</summary>
public readonly record struct ReportOutcome(ReportResult Result, long Best, TimeSpan RetryAfter);

/// <summary>How many reports one player may make per window of time, shared by every instance on the store.</summary>
public readonly record struct ReportQuota(int PerWindow, TimeSpan Window);

/// <summary>The tables both stores keep, by the columns a table of that name must already have when found.</summary>
internal static class ScoreTables
{
    public static readonly (string Table, string[] Columns)[] Expected =
    {
        ("players", new[] { "id", "name", "token_hash", "created_at" }),
        ("scores", new[] { "player_id", "board", "score", "updated_at" }),
        ("report_quota", new[] { "player_key", "window_start", "used" }),
    };
}

/// <summary>
/// Where the boards are kept: players (a name and the hash of their token), each player's best
/// score per board, and the players' report quotas. Two kinds: a SQLite file (one service
/// process) and a PostgreSQL database (any number of service processes on one board).
/// Every statement takes its values as parameters.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>"SQLite /srv/boards.db" or "PostgreSQL db.example:5432/boards": never a password.</summary>
    string Description { get; }

    /// <summary>
    /// Checks that the store can be used, creating nothing: a file that is a folder, lies under a
    /// file, is not a SQLite database or is damaged; a server that cannot be reached; tables that
    /// are not a leaderboard's. Throws <see cref="StoreUnusableException"/> with one plain line.
    /// </summary>
    Task CheckAsync(CancellationToken ct = default);

    /// <summary>Creates what is missing (the file, its folder, the tables) and gets ready for requests.</summary>
    Task InitialiseAsync(CancellationToken ct = default);

    /// <summary>Adds a player with the hash of their token; returns the player's id.</summary>
    Task<long> AddPlayerAsync(string name, string tokenHash, DateTimeOffset now);

    /// <summary>The player holding the token with this hash, or null.</summary>
    Task<(long Id, string Name)?> FindPlayerAsync(string tokenHash);

    /// <summary>
    /// Takes one report from the quota of the player's name and, when there was one left, records
    /// the score (the board keeps each player's best, and the time it was first reached), both in
    /// one transaction. The caller has checked the board and the score's range (<see cref="BoardRules"/>).
    /// </summary>
    Task<ReportOutcome> ReportAsync(long playerId, string playerName, string board, long score, ReportQuota quota, DateTimeOffset now);

    /// <summary>The best <paramref name="count"/> players of a board, highest first; ties by who got there first.</summary>
    Task<List<BoardEntry>> TopAsync(string board, int count);

    /// <summary>
    /// Removes players who signed in before <paramref name="signedInBefore"/> and have no score on
    /// any board, and quota windows that ended before <paramref name="quotaBefore"/>. Returns the players removed.
    /// </summary>
    Task<int> PruneAsync(DateTimeOffset signedInBefore, DateTimeOffset quotaBefore);
}

/// <summary>A store that cannot be used; the message is one plain line for the operator.</summary>
public sealed class StoreUnusableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Picks the store a <c>--db</c> value names.</summary>
public static class ScoreStores
{
    /// <summary>
    /// A PostgreSQL connection string ("Host=...;Database=...", or a postgresql:// address) opens
    /// PostgreSQL; anything else is the path of a SQLite file. Throws <see cref="ArgumentException"/>
    /// for a connection string that does not parse.
    /// </summary>
    public static IScoreStore Open(string db)
    {
        if (PostgresScoreStore.LooksLikeConnectionString(db)) return new PostgresScoreStore(db);
        return new SqliteScoreStore(db);
    }

    /// <summary>The key of a player's report quota: the name, case ignored (names are ASCII).</summary>
    public static string QuotaKey(string name) => name.ToLowerInvariant();
}
