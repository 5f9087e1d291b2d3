using System.Data.Common;
using System.Globalization;
using System.Reflection;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tintara.Server.Storage;

/// <summary>Which database the server keeps its state in; the few SQL differences live here.</summary>
public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// The server's storage: SQLite (one file) or PostgreSQL (shared by any number of server instances).
/// Reads run on pooled connections; every write goes through <see cref="WriteAsync{T}"/>, which gathers
/// the writes that arrive together into one transaction (each in a savepoint of its own, so one failed
/// write never takes the others with it) and answers them after the commit. Schema comes from the
/// versioned SQL scripts embedded under migrations/{sqlite|postgres}.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _pg;
    private readonly Channel<IWork> _writes = Channel.CreateUnbounded<IWork>();
    private readonly Task[] _writers;
    private readonly ILogger _log;
    private readonly int _maxBatch;
    private readonly TimeProvider _time;

    private Database(StoreKind kind, string connectionString, ILogger log, int maxBatch, int writers, TimeProvider? time, int maxConnections = 0)
    {
        Kind = kind;
        _time = time ?? TimeProvider.System;
        _connectionString = connectionString;
        _log = log;
        _maxBatch = maxBatch;
        if (kind == StoreKind.Postgres)
        {
            // the same few statements run all the time: let them be prepared once per connection
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            if (b.MaxAutoPrepare == 0) { b.MaxAutoPrepare = 64; b.AutoPrepareMinUsages = 2; }
            // the instance's connection budget: writers and reads share one pool of this size
            b.MaxPoolSize = maxConnections;
            if (b.MinPoolSize > maxConnections) b.MinPoolSize = 0;
            _pg = new NpgsqlDataSourceBuilder(b.ConnectionString).Build();
        }
        // each writer has a thread of its own: the statements block while they run (and on PostgreSQL while they
        // travel), and writers on the thread pool would take its threads from the requests
        _writers = Enumerable.Range(0, writers)
            .Select(_ => Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
    }

    public StoreKind Kind { get; }

    /// <summary>Opens the SQLite file (created when missing) in WAL mode with durable commits.</summary>
    public static Database OpenSqlite(string file, ILogger log, TimeProvider? time = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        using (var c = new SqliteConnection(cs))
        {
            c.Open();
            c.Execute("PRAGMA journal_mode = WAL;");
        }
        // SQLite has one writer at a time: one loop commits large batches
        var db = new Database(StoreKind.Sqlite, cs, log, maxBatch: 512, writers: 1, time);
        db.Migrate();
        return db;
    }

    /// <summary>Opens the PostgreSQL store with a budget of <paramref name="maxConnections"/> connections (0: the
    /// connection string's Maximum Pool Size when it names one, else <see cref="ServerOptions.DefaultMaxConnections"/>):
    /// two thirds of them write, each writer holding one, and the rest serve reads.</summary>
    public static Database OpenPostgres(string connectionString, ILogger log, TimeProvider? time = null, int maxConnections = 0)
    {
        if (maxConnections <= 0)
        {
            var given = new NpgsqlConnectionStringBuilder(connectionString);
            maxConnections = connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase) || connectionString.Contains("MaxPoolSize", StringComparison.OrdinalIgnoreCase)
                ? given.MaxPoolSize : ServerOptions.DefaultMaxConnections;
        }
        maxConnections = Math.Max(2, maxConnections);
        int writers = Math.Max(1, maxConnections * 2 / 3);
        // PostgreSQL takes many writers at once: one write per transaction on parallel connections, so that a
        // write holds its row locks briefly and commits overlap
        var db = new Database(StoreKind.Postgres, connectionString, log, maxBatch: 1, writers: writers, time, maxConnections);
        db.Migrate();
        return db;
    }

    /// <summary>A new open connection for reads.</summary>
    public DbConnection Open()
    {
        if (_pg != null) return _pg.OpenConnection();
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    public async Task<DbConnection> OpenAsync()
    {
        if (_pg != null) return await _pg.OpenConnectionAsync();
        return Open();
    }

    /// <summary>Runs a read on a pooled connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read)
    {
        await using var c = await OpenAsync();
        return await read(c);
    }

    // ---- schema ----

    private void Migrate()
    {
        string folder = Kind == StoreKind.Sqlite ? "sqlite" : "postgres";
        var asm = typeof(Database).Assembly;
        var scripts = asm.GetManifestResourceNames()
            .Where(n => n.StartsWith("migrations/" + folder + "/", StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(Path.GetFileName(n).Split('_')[0])))
            .OrderBy(s => s.Version)
            .ToList();
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Kind == StoreKind.Postgres) c.Execute("SELECT pg_advisory_xact_lock(7291001)", transaction: tx);
        c.Execute("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at TEXT NOT NULL)", transaction: tx);
        var done = c.Query<long>("SELECT version FROM schema_migrations", transaction: tx).ToHashSet();
        foreach (var s in scripts)
        {
            if (done.Contains(s.Version)) continue;
            using var stream = asm.GetManifestResourceStream(s.Name)!;
            string sql = new StreamReader(stream).ReadToEnd();
            c.Execute(sql, transaction: tx);
            c.Execute("INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)",
                new { v = s.Version, n = Path.GetFileName(s.Name), t = _time.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) }, tx);
            _log.LogInformation("Applied schema migration {Name}", Path.GetFileName(s.Name));
        }
        tx.Commit();
    }

    /// <summary>Runs <paramref name="exclusive"/> in a transaction that no other instance runs at the same time
    /// (start-up work such as loading the content).</summary>
    public void RunExclusive(Action<DbConnection, DbTransaction> exclusive)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Kind == StoreKind.Postgres) c.Execute("SELECT pg_advisory_xact_lock(7291002)", transaction: tx);
        exclusive(c, tx);
        tx.Commit();
    }

    // ---- writes ----

    private interface IWork
    {
        /// <summary>Runs the write; false when it failed (its savepoint is rolled back).</summary>
        bool Run(DbConnection c, DbTransaction tx);
        void Complete();
        void Fail(Exception e);
        /// <summary>The write lost a deadlock or a serialization conflict and may run again.</summary>
        bool IsRetryable { get; }
        /// <summary>The write failed because the connection was lost.</summary>
        bool LostConnection { get; }
        Exception? Error { get; }
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, T> body) : IWork
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public bool Run(DbConnection c, DbTransaction tx)
        {
            try { _result = body(c, tx); _error = null; return true; }
            catch (Exception e) { _error = e; return false; }
        }

        public Exception? Error => _error;
        public void Complete() { if (_error != null) Done.TrySetException(_error); else Done.TrySetResult(_result!); }
        public void Fail(Exception e) => Done.TrySetException(e);
        public bool IsRetryable => _error is PostgresException { SqlState: "40P01" or "40001" };
        public bool LostConnection => IsConnectionLost(_error);
    }

    /// <summary>Queues a write; it runs in the next batch and its task ends after that batch has committed.
    /// An exception thrown by <paramref name="body"/> undoes that write only and is rethrown to the caller.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> body)
    {
        var w = new Work<T>(body);
        if (!_writes.Writer.TryWrite(w)) w.Fail(new ObjectDisposedException(nameof(Database)));
        return w.Done.Task;
    }

    /// <summary>Tries of a batch whose connection was lost before its commit was sent (a database restart): the
    /// writer opens a new connection and runs the batch again, waiting 0.25 s, 0.5 s, 1 s, then 2 s between tries.</summary>
    public const int LostConnectionRetries = 8;

    private sealed class ConnectionLostException(Exception inner) : Exception("the connection to the database was lost", inner);

    private static bool IsConnectionLost(Exception? e) => e switch
    {
        ConnectionLostException => true,
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState is "57P01" or "57P02" or "57P03",
        NpgsqlException => true, // not an answer of the server: the connection itself failed
        _ => false,
    };

    private void WriteLoop()
    {
        var batch = new List<IWork>(_maxBatch);
        DbConnection? conn = null;
        while (_writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < _maxBatch && _writes.Reader.TryRead(out var w)) batch.Add(w);
            if (batch.Count == 0) continue;
            for (int attempt = 0; ; attempt++)
            {
                var state = new BatchState();
                try
                {
                    if (conn == null)
                    {
                        conn = Open();
                        // a commit is on disk before the writes it holds are answered
                        // the writer keeps the pages it touches in a cache of its own (64 MB)
                        if (Kind == StoreKind.Sqlite) conn.Execute("PRAGMA synchronous = FULL; PRAGMA cache_size = -65536; PRAGMA temp_store = MEMORY;");
                    }
                    RunBatch(conn, batch, state);
                    foreach (var w in batch) w.Complete();
                    break;
                }
                catch (Exception e)
                {
                    try { conn?.Dispose(); } catch (Exception) { }
                    conn = null;
                    // a write whose commit was never sent did not happen: run it again on a new connection
                    if (Kind == StoreKind.Postgres && !state.Committing && IsConnectionLost(e) && attempt < LostConnectionRetries)
                    {
                        if (attempt == 0) _log.LogWarning("The database connection was lost ({Reason}); the writes are tried again", e.Message);
                        Thread.Sleep(Math.Min(2000, 250 << attempt));
                        continue;
                    }
                    _log.LogError(e, "A batch of {Count} writes failed", batch.Count);
                    foreach (var w in batch) w.Fail(e);
                    break;
                }
            }
        }
        conn?.Dispose();
    }

    /// <summary>Whether the batch's commit has been sent (after that a lost connection leaves its outcome unknown).</summary>
    private sealed class BatchState
    {
        public bool Committing;
    }

    private static void RunBatch(DbConnection c, List<IWork> batch, BatchState state)
    {
        if (batch.Count == 1) { RunAlone(c, batch[0], state); return; }
        using var tx = c.BeginTransaction();
        for (int i = 0; i < batch.Count; i++)
        {
            var w = batch[i];
            for (int attempt = 0; ; attempt++)
            {
                Sql.Execute(c, tx, "SAVEPOINT w");
                if (w.Run(c, tx))
                {
                    Sql.Execute(c, tx, "RELEASE SAVEPOINT w");
                    break;
                }
                Sql.Execute(c, tx, "ROLLBACK TO SAVEPOINT w");
                Sql.Execute(c, tx, "RELEASE SAVEPOINT w");
                if (!w.IsRetryable || attempt >= 4) break;
            }
        }
        state.Committing = true;
        tx.Commit();
    }

    /// <summary>A single write in a transaction of its own (rolled back when it fails, run again after a deadlock).</summary>
    private static void RunAlone(DbConnection c, IWork w, BatchState state)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var tx = c.BeginTransaction();
            if (w.Run(c, tx))
            {
                state.Committing = true;
                tx.Commit();
                return;
            }
            if (w.LostConnection) throw new ConnectionLostException(w.Error!);
            tx.Rollback();
            if (!w.IsRetryable || attempt >= 4) return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        try { await Task.WhenAll(_writers).ConfigureAwait(false); } catch (Exception) { }
        if (_pg != null) await _pg.DisposeAsync();
        if (Kind == StoreKind.Sqlite) SqliteConnection.ClearAllPools();
    }
}
