using Npgsql;

namespace JointBrawl.Leaderboards;

/// <summary>
/// The boards in a PostgreSQL database, for several service processes on one board: the same
/// tables as the SQLite file. Each request is one statement (its own transaction) on a pooled
/// connection; a report's quota and its score are written in one statement, so two processes
/// share one quota per player and a report is acknowledged only once it is committed.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    /// <summary>Held while the tables are made, so two processes starting at once do not race.</summary>
    private const long SchemaLock = 0x4A42_4C42; // "JBLB"

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id BIGSERIAL PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS scores (
            player_id BIGINT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            score BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, board)
        );
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC, updated_at);
        CREATE INDEX IF NOT EXISTS players_by_sign_in ON players (created_at);
        CREATE TABLE IF NOT EXISTS report_quota (
            player_key TEXT PRIMARY KEY,
            window_start BIGINT NOT NULL,
            used INTEGER NOT NULL
        );
        """;

    private readonly NpgsqlDataSource source;

    public PostgresScoreStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(ToKeyValue(connectionString));
        if (string.IsNullOrEmpty(b.Host)) throw new ArgumentException("the PostgreSQL connection string names no Host");
        if (!b.ContainsKey("Timeout")) b.Timeout = 5; // unless told: a start-up that cannot connect says so sooner than 15 s
        string db = string.IsNullOrEmpty(b.Database) ? b.Username ?? "" : b.Database;
        Description = $"PostgreSQL {b.Host}:{b.Port}/{db}";
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public string Description { get; }

    /// <summary>"Host=..." (any key Npgsql knows, with Host or Server among them) or postgres:// / postgresql://.</summary>
    public static bool LooksLikeConnectionString(string db) =>
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) ||
        (db.Contains('=') && db.Split(';').Any(p => p.Split('=')[0].Trim() is var k && (k.Equals("Host", StringComparison.OrdinalIgnoreCase) || k.Equals("Server", StringComparison.OrdinalIgnoreCase))));

    /// <summary>A postgresql://user:password@host:port/database address as Npgsql's key=value form.</summary>
    private static string ToKeyValue(string db)
    {
        if (!db.Contains("://", StringComparison.Ordinal)) return db;
        if (!Uri.TryCreate(db, UriKind.Absolute, out var u) || string.IsNullOrEmpty(u.Host))
            throw new ArgumentException("the PostgreSQL address does not parse (postgresql://user@host:port/database)");
        var b = new NpgsqlConnectionStringBuilder { Host = u.Host.Trim('[', ']') };
        if (u.Port > 0) b.Port = u.Port;
        var db0 = Uri.UnescapeDataString(u.AbsolutePath.TrimStart('/'));
        if (db0.Length > 0) b.Database = db0;
        if (u.UserInfo.Length > 0)
        {
            var parts = u.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        return b.ConnectionString;
    }

    public async Task CheckAsync(CancellationToken ct = default)
    {
        try
        {
            await using var c = await source.OpenConnectionAsync(ct);
            foreach (var (table, columns) in ScoreTables.Expected)
            {
                await using var q = new NpgsqlCommand(
                    "SELECT column_name FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @t", c);
                q.Parameters.AddWithValue("t", table);
                var have = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                await using (var r = await q.ExecuteReaderAsync(ct)) while (await r.ReadAsync(ct)) have.Add(r.GetString(0));
                if (have.Count > 0 && columns.Any(col => !have.Contains(col)))
                    throw new StoreUnusableException($"the database {Description} is not a leaderboard's: its table \"{table}\" lacks {string.Join(", ", columns.Where(col => !have.Contains(col)))}");
            }
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or ArgumentException or InvalidOperationException)
        {
            throw new StoreUnusableException($"cannot use the database {Description}: {FirstLine(e)}", e);
        }
    }

    private static string FirstLine(Exception e)
    {
        // A socket error says more than "Failed to connect to ...".
        var inner = e.InnerException is System.Net.Sockets.SocketException s ? s.Message : e.Message;
        return inner.Split('\n')[0].Trim();
    }

    public async Task InitialiseAsync(CancellationToken ct = default)
    {
        try
        {
            await using var c = await source.OpenConnectionAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            await using (var l = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", c, tx))
            {
                l.Parameters.AddWithValue("k", SchemaLock);
                await l.ExecuteNonQueryAsync(ct);
            }
            await using (var s = new NpgsqlCommand(Schema, c, tx)) await s.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnusableException($"cannot make the tables in {Description}: {FirstLine(e)}", e);
        }
    }

    public async Task<long> AddPlayerAsync(string name, string tokenHash, DateTimeOffset now)
    {
        await using var cmd = source.CreateCommand("INSERT INTO players (name, token_hash, created_at) VALUES (@name, @hash, @now) RETURNING id");
        cmd.Parameters.AddWithValue("name", name);
        cmd.Parameters.AddWithValue("hash", tokenHash);
        cmd.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    public async Task<(long Id, string Name)?> FindPlayerAsync(string tokenHash)
    {
        await using var cmd = source.CreateCommand("SELECT id, name FROM players WHERE token_hash = @hash");
        cmd.Parameters.AddWithValue("hash", tokenHash);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetInt64(0), r.GetString(1)) : null;
    }

    public async Task<ReportOutcome> ReportAsync(long playerId, string playerName, string board, long score, ReportQuota quota, DateTimeOffset now)
    {
        if (!BoardRules.IsBoard(board)) throw new ArgumentException($"unknown board \"{board}\"", nameof(board));
        if (!BoardRules.IsScore(score)) throw new ArgumentOutOfRangeException(nameof(score));
        long ms = now.ToUnixTimeMilliseconds(), window = (long)quota.Window.TotalMilliseconds;
        string key = ScoreStores.QuotaKey(playerName);
        // One statement, so one round trip and one transaction: the player's row is locked against
        // pruning, one report is taken from the quota (none when it is used up) and only then is
        // the score written; the best stays, with the time it was first reached.
        await using var cmd = source.CreateCommand("""
            WITH p AS (SELECT id FROM players WHERE id = @p FOR KEY SHARE),
            q AS (
                INSERT INTO report_quota AS q (player_key, window_start, used) SELECT @key, @now, 1 FROM p
                ON CONFLICT (player_key) DO UPDATE SET
                    window_start = CASE WHEN @now - q.window_start >= @window THEN @now ELSE q.window_start END,
                    used = CASE WHEN @now - q.window_start >= @window THEN 1 ELSE q.used + 1 END
                WHERE @now - q.window_start >= @window OR q.used < @limit
                RETURNING used),
            s AS (
                INSERT INTO scores AS s (player_id, board, score, updated_at) SELECT @p, @b, @score, @now FROM q
                ON CONFLICT (player_id, board) DO UPDATE SET
                    updated_at = CASE WHEN EXCLUDED.score > s.score THEN EXCLUDED.updated_at ELSE s.updated_at END,
                    score = GREATEST(s.score, EXCLUDED.score)
                RETURNING score)
            SELECT (SELECT COUNT(*) FROM p), (SELECT score FROM s), (SELECT window_start FROM report_quota WHERE player_key = @key)
            """);
        cmd.Parameters.AddWithValue("p", playerId);
        cmd.Parameters.AddWithValue("key", key);
        cmd.Parameters.AddWithValue("now", ms);
        cmd.Parameters.AddWithValue("window", window);
        cmd.Parameters.AddWithValue("limit", quota.PerWindow);
        cmd.Parameters.AddWithValue("b", board);
        cmd.Parameters.AddWithValue("score", score);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        if (r.GetInt64(0) == 0) return new ReportOutcome(ReportResult.UnknownPlayer, 0, TimeSpan.Zero);
        if (r.IsDBNull(1))
        {
            long start = r.IsDBNull(2) ? ms : r.GetInt64(2);
            return new ReportOutcome(ReportResult.OverQuota, 0, TimeSpan.FromMilliseconds(Math.Max(0, start + window - ms)));
        }
        return new ReportOutcome(ReportResult.Accepted, r.GetInt64(1), TimeSpan.Zero);
    }

    public async Task<List<BoardEntry>> TopAsync(string board, int count)
    {
        var list = new List<BoardEntry>();
        if (!BoardRules.IsBoard(board) || count <= 0) return list;
        await using var cmd = source.CreateCommand("""
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = @board ORDER BY s.score DESC, s.updated_at ASC, s.player_id ASC LIMIT @count
            """);
        cmd.Parameters.AddWithValue("board", board);
        cmd.Parameters.AddWithValue("count", Math.Min(count, BoardRules.MaxTopCount));
        await using var r = await cmd.ExecuteReaderAsync();
        int rank = 0;
        while (await r.ReadAsync()) list.Add(new BoardEntry(++rank, r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public async Task<int> PruneAsync(DateTimeOffset signedInBefore, DateTimeOffset quotaBefore)
    {
        await using var c = await source.OpenConnectionAsync();
        await using var players = new NpgsqlCommand(
            "DELETE FROM players p WHERE p.created_at < @before AND NOT EXISTS (SELECT 1 FROM scores s WHERE s.player_id = p.id)", c);
        players.Parameters.AddWithValue("before", signedInBefore.ToUnixTimeMilliseconds());
        int n;
        try { n = await players.ExecuteNonQueryAsync(); }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.ForeignKeyViolation) { n = 0; } // a score came in meanwhile: next time
        await using var quota = new NpgsqlCommand("DELETE FROM report_quota WHERE window_start < @before", c);
        quota.Parameters.AddWithValue("before", quotaBefore.ToUnixTimeMilliseconds());
        await quota.ExecuteNonQueryAsync();
        return n;
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
