using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Tintara.Server.Storage;

namespace Tintara.Server.Tests;

/// <summary>Where a test's server keeps its state: a fresh SQLite folder, or a fresh database on the PostgreSQL
/// server named by TINTARA_TEST_POSTGRES (tests on PostgreSQL report themselves skipped without it).</summary>
public sealed class TestStore : IAsyncDisposable
{
    public const string PostgresVariable = "TINTARA_TEST_POSTGRES";
    /// <summary>
    /// Read from the environment at each use; an empty variable counts as not set.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    private TestStore(StoreKind kind, string? folder, string? postgres, string? dbName)
    {
        Kind = kind;
        Folder = folder;
        Postgres = postgres;
        _dbName = dbName;
    }

    public StoreKind Kind { get; }
    public string? Folder { get; }
    public string? Postgres { get; }
    private readonly string? _dbName;

    public static TestStore Create(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            string dir = Path.Combine(Path.GetTempPath(), "tintara-server-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return new TestStore(kind, dir, null, null);
        }
        string admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        // The prefix and 16 hexadecimal digits are all lower case. PostgreSQL folds unquoted names
        // to lower case, so the name created here is the same one the connection string asks for.
        string name = "tintara_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            // A database name cannot be passed as a command parameter, so it is joined into the
            // text; it consists only of the fixed prefix and hexadecimal digits.
            using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, c);
            cmd.ExecuteNonQuery();
        }
        var b = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true };
        // The folder is only named here, not created, unlike in the SQLite case.
        return new TestStore(kind, Path.Combine(Path.GetTempPath(), "tintara-server-" + Guid.NewGuid().ToString("N")), b.ToString(), name);
    }

    public void Apply(ServerOptions o)
    {
        if (Kind == StoreKind.Sqlite) o.DataDir = Folder!;
        else { o.Postgres = Postgres; o.DataDir = Folder!; }
    }

    public async ValueTask DisposeAsync()
    {
        // Failure to delete is ignored so that a locked file does not fail a finished test. This
        // also covers a folder that was never created, because DirectoryNotFoundException is an
        // IOException.
        if (Folder != null) { try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        if (_dbName != null)
        {
            // Pooled connections stay open after their users close them and would keep the
            // database in use. This empties the pools of the whole process, not just those of this
            // store.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(PostgresAdmin);
            await c.OpenAsync();
            // The command runs over the admin connection because PostgreSQL cannot drop the
            // database a session is connected to. FORCE ends sessions that are still open there.
            await using var cmd = new NpgsqlCommand("DROP DATABASE IF EXISTS " + _dbName + " WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>The real server on 127.0.0.1 at a free port, with a clock the test moves.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(ServerApp app, string baseUrl, FakeTimeProvider time, ServerOptions options)
    {
        App = app;
        BaseUrl = baseUrl;
        Time = time;
        Options = options;
    }

    public ServerApp App { get; }
    /// <summary>The base address, ending in "/".</summary>
    public string BaseUrl { get; }
    public FakeTimeProvider Time { get; }
    public ServerOptions Options { get; }

    /// <summary>A Monday noon, so that a test knows where the week and the month begin.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Without a clock of its own the server begins at Start, and time then moves only when the
    /// test advances it.
    /// </summary>
    public static async Task<TestServer> StartAsync(TestStore store, Action<ServerOptions>? configure = null, FakeTimeProvider? time = null)
    {
        time ??= new FakeTimeProvider(Start);
        var o = new ServerOptions { RateLimit = 0 };
        o.HostArgs.Add("--urls");
        // Port 0 lets the system choose a free port, so servers can run side by side. The real
        // address is known only after the start, which is why Addresses is read after StartAsync.
        o.HostArgs.Add("http://127.0.0.1:0");
        store.Apply(o);
        // Runs after the defaults and the store have been applied, so a test can override any of
        // them, and before Build takes the options.
        configure?.Invoke(o);
        var logged = new List<string>();
        var app = ServerApp.Build(o, time, l =>
        {
            l.ClearProviders();
            l.AddProvider(new ListLoggerProvider(logged));
        });
        await app.App.StartAsync();
        string address = app.Addresses.First();
        var s = new TestServer(app, address.TrimEnd('/') + "/", time, o);
        // This must be the very list the logger writes to: both sides lock the list object itself,
        // so a copy would lose both the later lines and the mutual exclusion.
        s._sink = logged;
        return s;
    }

    private List<string> _sink = new();

    /// <summary>Raises a player's checked level straight in the store, as replayed solutions of every level up to
    /// <paramref name="level"/> would: for tests about something else that need players high on the boards.</summary>
    public Task PlaceOnBoardsAsync(string userId, long level)
        => App.Database.WriteAsync((c, tx) => Tintara.Server.Checking.CheckedProgress.RaiseTo(c, tx, userId, level, Time.GetUtcNow()));

    /// <summary>What the server logged so far, with the refusals counted so far written out (the server itself
    /// writes them once a minute).</summary>
    public List<string> Log
    {
        get
        {
            App.App.Services.GetRequiredService<Tintara.Server.Logging.RefusalLog>().Flush();
            lock (_sink) return _sink.ToList();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await App.App.StopAsync();
        await App.DisposeAsync();
    }

    private sealed class ListLoggerProvider(List<string> sink) : ILoggerProvider
    {
        /// <summary>
        /// The category is dropped, so lines from the whole server end up in one list in the order
        /// they were logged.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new ListLogger(sink);
        public void Dispose() { }
    }

    private sealed class ListLogger(List<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A line reads like "Warning: text", with the exception's message added after a space
            // if there is one. Tests search these strings, so changing the format can break them.
            lock (sink) sink.Add(logLevel + ": " + formatter(state, exception) + (exception == null ? "" : " " + exception.Message));
        }
    }
}
