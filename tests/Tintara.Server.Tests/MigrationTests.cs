using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>A store made by the first schema version, with players on a board, is upgraded in place when a
/// newer server starts on it: the later migrations run once, and the players keep their places.</summary>
public abstract class MigrationTests : ServerTestBase
{
    /// <summary>
    /// Opens the same database the server will use: the file in the store's folder for SQLite, the
    /// store's connection string for Postgres. The caller disposes the connection.
    /// </summary>
    private DbConnection Connect(TestStore store)
    {
        DbConnection c = Kind == StoreKind.Sqlite
            ? new SqliteConnection("Data Source=" + Path.Combine(store.Folder!, "tintara-server.sqlite"))
            : new NpgsqlConnection(store.Postgres);
        c.Open();
        return c;
    }

    /// <summary>
    /// Each store kind has its own script under the same file name. A missing resource throws with
    /// its name and does not yield an empty script.
    /// </summary>
    private string Script(string name)
    {
        string resource = "migrations/" + (Kind == StoreKind.Sqlite ? "sqlite" : "postgres") + "/" + name;
        using var s = typeof(ServerApp).Assembly.GetManifestResourceStream(resource) ?? throw new InvalidOperationException("no " + resource);
        return new StreamReader(s).ReadToEnd();
    }

    [SkippableFact]
    public async Task A_store_of_the_first_schema_is_upgraded_on_start_and_keeps_its_boards()
    {
        var store = await NewStoreAsync();
        using (var c = Connect(store))
        {
            c.Execute(Script("001_initial.sql"));
            c.Execute("CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at TEXT NOT NULL)");
            c.Execute("INSERT INTO schema_migrations (version, name, applied_at) VALUES (1, '001_initial.sql', '2026-11-01 00:00:00')");
            // the first schema drew sequence numbers from one counter for the whole store
            foreach (var (id, level, seq) in new[] { ("old-a", 5L, 0L), ("old-b", 7L, 1L), ("old-c", 5L, 2L) })
            {
                c.Execute(@"INSERT INTO profiles (user_id, account_id, first_name, country, level, hidden, profile_json, created_at, updated_at)
                            VALUES (@id, NULL, @id, 'Brazil', @level, 0, '{}', 0, 0)", new { id, level });
                c.Execute("INSERT INTO board_entries (board, user_id, level, seq, visible) VALUES ('g', @id, @level, @seq, 1)", new { id, level, seq });
            }
            c.Execute("INSERT INTO board_levels (board, level, n) VALUES ('g', 5, 2), ('g', 7, 1)");
            c.Execute("INSERT INTO board_blocks (board, level, block, n) VALUES ('g', 5, 0, 2), ('g', 7, 0, 1)");
            c.Execute("UPDATE counters SET value = 3 WHERE name = 'board_seq'");
        }

        var s = await StartAsync(store: store);
        using (var c = Connect(store))
            Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, c.Query<long>("SELECT version FROM schema_migrations ORDER BY version").ToArray());
        Assert.Contains(s.Log, l => l.Contains("Applied schema migration 002_level_sequences.sql"));
        Assert.Contains(s.Log, l => l.Contains("Applied schema migration 003_board_supergroups.sql"));
        Assert.Contains(s.Log, l => l.Contains("Applied schema migration 004_checked_results.sql"));
        Assert.Contains(s.Log, l => l.Contains("Applied schema migration 005_console.sql"));
        Assert.DoesNotContain(s.Log, l => l.Contains("001_initial.sql"));

        var raw = Raw(s);
        Assert.Equal(1, await raw.RankAsync("old-b", 10));
        Assert.Equal(2, await raw.RankAsync("old-a", 10));
        Assert.Equal(3, await raw.RankAsync("old-c", 10));
        // a newcomer on level 5 (its solutions replayed) draws the next number of that level: after the players already there
        var d = await raw.UploadAsync("new-d", 5, null);
        Assert.Equal(100, d.Status);
        Assert.Equal(100, (await raw.SolveAsync("new-d", d.PlayerKey, 1, 5)).Status);
        Assert.Equal(4, await raw.RankAsync("new-d", 10));
        Assert.Equal(new[] { "old-b", "old-a", "old-c", "new-d" }, await raw.BoardIdsAsync("new-d", 10));
        // the entries stored before results were checked keep their places, marked unchecked
        var rows = (await raw.BoardAsync("new-d", 10, own: false)).Data.EnumerateArray().ToList();
        Assert.Equal(new[] { false, false, false, true }, rows.Select(r => r.GetProperty("checked").GetBoolean()));

        // another start on the same store finds nothing to do
        var again = await StartAsync(store: store);
        Assert.DoesNotContain(again.Log, l => l.Contains("Applied schema migration"));
        Assert.Equal(4, await Raw(again).RankAsync("new-d", 10));
    }
}

public sealed class MigrationTestsOnSqlite : MigrationTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class MigrationTestsOnPostgres : MigrationTests { protected override StoreKind Kind => StoreKind.Postgres; }
