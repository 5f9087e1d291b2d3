/*
 * Checks how the server uses PostgreSQL connections under parallel load. Load sends uploads,
 * solutions and board reads of many players through one or more servers, and Connections then asks
 * the database how many connections the store's database has. The two budget tests compare that
 * count with the limit, so it is read after the load has ended and relies on the servers still
 * holding connections open. The last test cuts the connections instead and expects later uploads
 * to succeed.
 */
using Dapper;
using Npgsql;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>PostgreSQL only: each instance keeps to its connection budget, so several share one database server;
/// and writes go on after the database dropped every connection.</summary>
public sealed class PostgresBudgetTests : ServerTestBase
{
    protected override StoreKind Kind => StoreKind.Postgres;

    /// <summary>
    /// Asks pg_stat_activity over the administrator's connection, filtered by the store's database
    /// name. Idle connections count as well as busy ones, and other databases on the same
    /// PostgreSQL server do not.
    /// </summary>
    private static long Connections(TestStore store)
    {
        string db = new NpgsqlConnectionStringBuilder(store.Postgres).Database!;
        using var c = new NpgsqlConnection(TestStore.PostgresAdmin);
        c.Open();
        return c.ExecuteScalar<long>("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @db", new { db });
    }

    /// <summary>Uploads and board reads of many players at once through <paramref name="servers"/>.</summary>
    private async Task Load(IReadOnlyList<TestServer> servers, int players)
    {
        // Up to 48 players run at once, far more than a budget of 5, so requests have to share
        // connections. Player i goes to server i % count: with three servers, players 0, 3 and 6
        // all reach the first.
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 48 }, async (i, _) =>
        {
            using var raw = new RawClient(servers[i % servers.Count].BaseUrl);
            var up = await raw.UploadAsync("load-" + i, 1, null);
            Assert.True(up.Status == 100, up.Body);
            Assert.Equal(100, (await raw.SolveAsync("load-" + i, up.PlayerKey, 1, 2)).Status);
            await raw.BoardIdsAsync("load-" + i, 10);
        });
    }

    [SkippableFact]
    public async Task Three_instances_stay_within_their_connection_budgets()
    {
        var store = await NewStoreAsync();
        var servers = new List<TestServer>();
        for (int i = 0; i < 3; i++) servers.Add(await StartAsync(o => o.MaxConnections = 5, store));
        await Load(servers, 300);
        // Three instances at 5 each may hold 15 together. The lower bound of 1 shows that the
        // query really saw the store's database.
        Assert.InRange(Connections(store), 1, 3 * 5);
    }

    [SkippableFact]
    public async Task An_instance_without_a_budget_takes_the_default_that_lets_eight_share_a_server()
    {
        var store = await NewStoreAsync();
        var s = await StartAsync(store: store);
        await Load(new[] { s }, 200);
        Assert.InRange(Connections(store), 1, ServerOptions.DefaultMaxConnections);
        // With 97 connections left for eight instances, the default may be at most 12, since 8 *
        // 12 = 96 and 8 * 13 = 104.
        Assert.True(8 * ServerOptions.DefaultMaxConnections <= 100 - 3, "eight instances fit in a default server's 100 connections (3 kept for the administrator)");
    }

    [SkippableFact]
    public async Task Writes_go_on_after_the_database_dropped_every_connection()
    {
        var store = await NewStoreAsync();
        var s = await StartAsync(store: store);
        var raw = Raw(s);
        var first = await raw.UploadAsync("steady", 1, null);
        Assert.Equal(100, first.Status);
        await Load(new[] { s }, 40); // every writer holds a connection now

        string db = new NpgsqlConnectionStringBuilder(store.Postgres).Database!;
        using (var admin = new NpgsqlConnection(TestStore.PostgresAdmin))
        {
            admin.Open();
            // The query leaves out its own backend, which would otherwise end itself. A count
            // above zero proves that there were connections to cut.
            Assert.True(admin.ExecuteScalar<long>("SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = @db AND pid <> pg_backend_pid()", new { db }) > 0);
        }
        // the writes after it are taken: the writers open new connections and run them again
        for (int i = 0; i < 20; i++)
        {
            // The key from the first upload is sent along because the player already exists.
            var a = await raw.UploadAsync("steady", 1, first.PlayerKey);
            Assert.True(a.Status == 100, a.Body);
        }
        Assert.Contains(s.Log, l => l.Contains("The database connection was lost"));
    }
}
