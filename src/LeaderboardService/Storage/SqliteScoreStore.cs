using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace JointBrawl.Leaderboards;

/// <summary>
/// The boards in one SQLite file (the same players and scores tables as the game's local board,
/// plus the report quotas). Reads run on pooled connections side by side (the file is in WAL
/// mode); every write goes through one writer thread, which takes all the writes waiting at that
/// moment into one transaction and commits them with one sync to disk (synchronous = FULL), and
/// only then answers each of them. So a write is acknowledged only once it is on disk, and many
/// players writing at once cost one commit instead of one each and no waiting on SQLite's lock.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private const int MaxBatch = 512;

    // The game's own board tables, and what the service keeps beside them.
    private const string Schema = BoardStore.Schema + """
        CREATE INDEX IF NOT EXISTS players_by_sign_in ON players (created_at);
        CREATE TABLE IF NOT EXISTS report_quota (
            player_key TEXT PRIMARY KEY,
            window_start INTEGER NOT NULL,
            used INTEGER NOT NULL
        );
        """;

    private readonly string path;
    private readonly string readString;
    private readonly Channel<Write> writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private Thread? writer;
    private SqliteConnection? writeConnection;

    public SqliteScoreStore(string filePath)
    {
        path = Path.GetFullPath(filePath);
        readString = ConnectionString(SqliteOpenMode.ReadWrite);
    }

    public string FilePath => path;
    public string Description => $"SQLite {path}";

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 5,
    }.ToString();

    public Task CheckAsync(CancellationToken ct = default)
    {
        if (Directory.Exists(path)) throw new StoreUnusableException($"the database {path} is a folder, not a file");
        // The first part of the path that exists must be a folder: /etc/passwd/x.db cannot be made.
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir)) throw new StoreUnusableException($"the database {path} cannot be made: {dir} is a file, not a folder");
        }
        if (!File.Exists(path)) return Task.CompletedTask; // made by InitialiseAsync, after the port is ours
        if (new FileInfo(path).Length == 0) return Task.CompletedTask; // an empty file is an empty database
        try
        {
            using var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWrite));
            c.Open();
            using (var q = c.CreateCommand())
            {
                q.CommandText = "PRAGMA quick_check(1)";
                string? verdict = q.ExecuteScalar() as string;
                if (verdict != "ok") throw new StoreUnusableException($"the database {path} is damaged ({verdict}); restore it from a backup or move it away");
            }
            foreach (var (table, columns) in ScoreTables.Expected)
            {
                using var q = c.CreateCommand();
                q.CommandText = "SELECT name FROM pragma_table_info($table)";
                q.Parameters.AddWithValue("$table", table);
                var have = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                using (var r = q.ExecuteReader()) while (r.Read()) have.Add(r.GetString(0));
                if (have.Count > 0 && columns.Any(col => !have.Contains(col)))
                    throw new StoreUnusableException($"the database {path} is not a leaderboard's: its table \"{table}\" lacks {string.Join(", ", columns.Where(col => !have.Contains(col)))}");
            }
        }
        catch (SqliteException e)
        {
            throw new StoreUnusableException(e.SqliteErrorCode switch
            {
                26 => $"the database {path} is not a SQLite database (damaged, or another kind of file)",
                11 => $"the database {path} is damaged; restore it from a backup or move it away",
                _ => $"the database {path} cannot be opened: {FirstLine(e.Message)}",
            }, e);
        }
        finally { SqliteConnection.ClearAllPools(); }
        return Task.CompletedTask;
    }

    public Task InitialiseAsync(CancellationToken ct = default)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = Schema + "PRAGMA synchronous = FULL;";
                cmd.ExecuteNonQuery();
            }
            writeConnection = c;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            writeConnection?.Dispose();
            writeConnection = null;
            throw new StoreUnusableException($"the database {path} cannot be made or opened: {FirstLine(e.Message)}", e);
        }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "leaderboard writer" };
        writer.Start();
        return Task.CompletedTask;
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    private SqliteConnection Read()
    {
        var c = new SqliteConnection(readString);
        c.Open();
        return c;
    }

    // ---- writes: one thread, batched ----

    private abstract class Write
    {
        public abstract void Run(Writer w);
        public abstract void Done();
        public abstract void Fail(Exception e);
    }

    private sealed class Write<T>(Func<Writer, T> run) : Write
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;
        public Task<T> Task => done.Task;
        public override void Run(Writer w) => result = run(w);
        public override void Done() => done.TrySetResult(result);
        public override void Fail(Exception e) => done.TrySetException(e);
    }

    private Task<T> Enqueue<T>(Func<Writer, T> run)
    {
        var w = new Write<T>(run);
        if (!writes.Writer.TryWrite(w)) return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteScoreStore)));
        return w.Task;
    }

    /// <summary>The writer's prepared statements on its own connection.</summary>
    private sealed class Writer
    {
        public readonly SqliteConnection C;
        public readonly SqliteCommand AddPlayer, PlayerExists, TakeQuota, QuotaStart, Upsert, PrunePlayers, PruneQuota;
        public readonly SqliteCommand Begin, Commit, Rollback, Savepoint, Release, RollbackTo;

        public Writer(SqliteConnection c)
        {
            C = c;
            AddPlayer = Make("INSERT INTO players (name, token_hash, created_at) VALUES ($name, $hash, $now) RETURNING id", "$name", "$hash", "$now");
            PlayerExists = Make("SELECT 1 FROM players WHERE id = $player", "$player");
            // One report more in the name's window, or a new window once the old one has ended; no
            // row comes back (and nothing changes) when the window's reports are used up.
            TakeQuota = Make("""
                INSERT INTO report_quota (player_key, window_start, used) VALUES ($key, $now, 1)
                ON CONFLICT (player_key) DO UPDATE SET
                    window_start = CASE WHEN $now - report_quota.window_start >= $window THEN $now ELSE report_quota.window_start END,
                    used = CASE WHEN $now - report_quota.window_start >= $window THEN 1 ELSE report_quota.used + 1 END
                WHERE $now - report_quota.window_start >= $window OR report_quota.used < $limit
                RETURNING used
                """, "$key", "$now", "$window", "$limit");
            QuotaStart = Make("SELECT window_start FROM report_quota WHERE player_key = $key", "$key");
            // The best stays, with the time it was first reached; the row comes back either way.
            Upsert = Make("""
                INSERT INTO scores (player_id, board, score, updated_at) VALUES ($player, $board, $score, $now)
                ON CONFLICT (player_id, board) DO UPDATE SET
                    updated_at = CASE WHEN excluded.score > scores.score THEN excluded.updated_at ELSE scores.updated_at END,
                    score = MAX(scores.score, excluded.score)
                RETURNING score
                """, "$player", "$board", "$score", "$now");
            PrunePlayers = Make("DELETE FROM players WHERE created_at < $before AND NOT EXISTS (SELECT 1 FROM scores s WHERE s.player_id = players.id)", "$before");
            PruneQuota = Make("DELETE FROM report_quota WHERE window_start < $before", "$before");
            Begin = Make("BEGIN IMMEDIATE");
            Commit = Make("COMMIT");
            Rollback = Make("ROLLBACK");
            Savepoint = Make("SAVEPOINT one");
            Release = Make("RELEASE one");
            RollbackTo = Make("ROLLBACK TO one");
        }

        private SqliteCommand Make(string sql, params string[] names)
        {
            var cmd = C.CreateCommand();
            cmd.CommandText = sql;
            foreach (var n in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = n });
            return cmd;
        }

        public static SqliteCommand With(SqliteCommand cmd, params object[] values)
        {
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
            return cmd;
        }

        public static void Exec(SqliteCommand cmd) => cmd.ExecuteNonQuery();
    }

    private void WriteLoop()
    {
        var w = new Writer(writeConnection!);
        var batch = new List<Write>(MaxBatch);
        var reader = writes.Reader;
        while (true)
        {
            try { if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) break; }
            catch (ChannelClosedException) { break; }
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            if (batch.Count == 0) continue;
            var ran = new List<Write>(batch.Count);
            try
            {
                Writer.Exec(w.Begin);
                foreach (var op in batch)
                {
                    // Each write in its own savepoint: one that fails is undone alone and told so.
                    Writer.Exec(w.Savepoint);
                    try
                    {
                        op.Run(w);
                        Writer.Exec(w.Release);
                        ran.Add(op);
                    }
                    catch (SqliteException e)
                    {
                        Writer.Exec(w.RollbackTo);
                        Writer.Exec(w.Release);
                        op.Fail(e);
                    }
                }
                Writer.Exec(w.Commit);
                foreach (var op in ran) op.Done();
            }
            catch (Exception e)
            {
                // Nothing of this batch is on disk: every write in it is answered with the failure.
                try { Writer.Exec(w.Rollback); } catch (SqliteException) { } // none open: nothing to undo
                foreach (var op in batch) op.Fail(e);
            }
            batch.Clear();
        }
    }

    public Task<long> AddPlayerAsync(string name, string tokenHash, DateTimeOffset now) =>
        Enqueue(w => (long)Writer.With(w.AddPlayer, name, tokenHash, now.ToUnixTimeMilliseconds()).ExecuteScalar()!);

    public Task<(long Id, string Name)?> FindPlayerAsync(string tokenHash)
    {
        using var c = Read();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, name FROM players WHERE token_hash = $hash";
        cmd.Parameters.AddWithValue("$hash", tokenHash);
        using var r = cmd.ExecuteReader();
        return Task.FromResult<(long, string)?>(r.Read() ? (r.GetInt64(0), r.GetString(1)) : null);
    }

    public Task<ReportOutcome> ReportAsync(long playerId, string playerName, string board, long score, ReportQuota quota, DateTimeOffset now)
    {
        if (!BoardRules.IsBoard(board)) throw new ArgumentException($"unknown board \"{board}\"", nameof(board));
        if (!BoardRules.IsScore(score)) throw new ArgumentOutOfRangeException(nameof(score));
        string key = ScoreStores.QuotaKey(playerName);
        long ms = now.ToUnixTimeMilliseconds(), window = (long)quota.Window.TotalMilliseconds;
        return Enqueue(w =>
        {
            if (Writer.With(w.PlayerExists, playerId).ExecuteScalar() is null) return new ReportOutcome(ReportResult.UnknownPlayer, 0, TimeSpan.Zero);
            if (Writer.With(w.TakeQuota, key, ms, window, quota.PerWindow).ExecuteScalar() is null)
            {
                long start = (long)Writer.With(w.QuotaStart, key).ExecuteScalar()!;
                return new ReportOutcome(ReportResult.OverQuota, 0, TimeSpan.FromMilliseconds(Math.Max(0, start + window - ms)));
            }
            long best = (long)Writer.With(w.Upsert, playerId, board, score, ms).ExecuteScalar()!;
            return new ReportOutcome(ReportResult.Accepted, best, TimeSpan.Zero);
        });
    }

    public Task<List<BoardEntry>> TopAsync(string board, int count)
    {
        var list = new List<BoardEntry>();
        if (!BoardRules.IsBoard(board) || count <= 0) return Task.FromResult(list);
        using var c = Read();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $board ORDER BY s.score DESC, s.updated_at ASC, s.player_id ASC LIMIT $count
            """;
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$count", Math.Min(count, BoardRules.MaxTopCount));
        using var r = cmd.ExecuteReader();
        int rank = 0;
        while (r.Read()) list.Add(new BoardEntry(++rank, r.GetString(0), r.GetInt64(1)));
        return Task.FromResult(list);
    }

    public Task<int> PruneAsync(DateTimeOffset signedInBefore, DateTimeOffset quotaBefore) => Enqueue(w =>
    {
        int n = Writer.With(w.PrunePlayers, signedInBefore.ToUnixTimeMilliseconds()).ExecuteNonQuery();
        Writer.With(w.PruneQuota, quotaBefore.ToUnixTimeMilliseconds()).ExecuteNonQuery();
        return n;
    });

    public async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        if (writer is not null) await Task.Run(() => writer.Join());
        writeConnection?.Dispose();
        writeConnection = null;
        SqliteConnection.ClearPool(new SqliteConnection(readString));
    }
}
