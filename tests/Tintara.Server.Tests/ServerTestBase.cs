using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Starts a fresh server on the store of the derived class; tests on PostgreSQL are skipped without
/// TINTARA_TEST_POSTGRES. Servers, stores and clients made through it are torn down after the test.</summary>
public abstract class ServerTestBase : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> _cleanup = new();
    private readonly List<IDisposable> _cleanupSync = new();

    protected abstract StoreKind Kind { get; }

    protected async Task<TestStore> NewStoreAsync()
    {
        Skip.If(Kind == StoreKind.Postgres && TestStore.PostgresAdmin == null, "set " + TestStore.PostgresVariable + " to a PostgreSQL connection string that may create databases");
        var store = TestStore.Create(Kind);
        _cleanup.Add(store);
        return await Task.FromResult(store);
    }

    protected async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, TestStore? store = null)
    {
        store ??= await NewStoreAsync();
        var server = await TestServer.StartAsync(store, configure);
        _cleanup.Insert(0, server);
        return server;
    }

    protected RawClient Raw(TestServer s) => Track(new RawClient(s.BaseUrl));

    protected GameClient Game(TestServer s) => Track(new GameClient(s.BaseUrl));

    protected T Track<T>(T d) where T : IDisposable
    {
        _cleanupSync.Insert(0, d);
        return d;
    }

    /// <summary>Ends a game before the next one starts (the game keeps process-wide state).</summary>
    protected void End(GameClient g)
    {
        _cleanupSync.Remove(g);
        g.Dispose();
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var d in _cleanupSync) d.Dispose();
        foreach (var d in _cleanup) await d.DisposeAsync();
    }
}
