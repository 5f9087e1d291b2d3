using Tintara.Server.Boards;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The boards' first rows kept in memory: a write answered by a server is on its next board reply, and on
/// PostgreSQL a write through another server is on it once the kept list has expired by the server's clock.</summary>
public abstract class BoardCacheTests : ServerTestBase
{
    private const int Global = 10, Country = 70;

    private static async Task<List<string>> Rows(RawClient raw, int type)
    {
        var a = await raw.CallAsync("leaderBoardMgr", "GetLeaderBoard", "ann", "{\"lbId\":null,\"lbType\":" + type + "}", country: "Chile");
        Assert.True(a.Status == 100, a.Body);
        return a.Data.EnumerateArray().Select(r => r.GetProperty("userId").GetString() + ":" + r.GetProperty("firstName").GetString() + ":" + r.GetProperty("score").GetString()).ToList();
    }

    [SkippableFact]
    public async Task A_board_read_after_a_write_shows_the_write()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        await p.Reach("ann", 5, "Chile", name: "Ann");
        await p.Reach("bob", 3, "Chile", name: "Bob");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "ann:Ann:5", "bob:Bob:3" }, await Rows(raw, type));
        // a higher level reorders the kept rows
        await p.Reach("bob", 8, "Chile", name: "Bob");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "bob:Bob:8", "ann:Ann:5" }, await Rows(raw, type));
        // a new name without a new level
        await p.Reach("ann", 5, "Chile", name: "Annie");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "bob:Bob:8", "ann:Annie:5" }, await Rows(raw, type));
        // hidden, then shown again
        await p.Reach("bob", 8, "Chile", name: "Bob", hideMe: 100);
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "ann:Annie:5" }, await Rows(raw, type));
        await p.Reach("bob", 8, "Chile", name: "Bob");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "bob:Bob:8", "ann:Annie:5" }, await Rows(raw, type));
        // the player's data removed
        var removed = await raw.CallAsync("userProfileMgr", "RemoveMyData", "bob", "{}", p.Keys["bob"], "Chile");
        Assert.True(removed.Status == 100, removed.Body);
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "ann:Annie:5" }, await Rows(raw, type));
    }

    [SkippableFact]
    public async Task On_postgres_another_servers_write_shows_once_the_kept_rows_expire()
    {
        Skip.If(Kind != StoreKind.Postgres, "two servers share a PostgreSQL database");
        var store = await NewStoreAsync();
        var one = await StartAsync(store: store);
        var two = await StartAsync(store: store);
        var rawOne = Raw(one);
        var rawTwo = Raw(two);
        var viaOne = new BoardPlayers(rawOne);
        var viaTwo = new BoardPlayers(rawTwo);
        await viaOne.Reach("ann", 5, "Chile", name: "Ann");
        Assert.Equal(new[] { "ann:Ann:5" }, await Rows(rawOne, Global));
        await viaTwo.Reach("bob", 9, "Chile", name: "Bob");
        // server one has not written since it read the board: it answers the kept rows until they expire
        Assert.Equal(new[] { "bob:Bob:9", "ann:Ann:5" }, await Rows(rawTwo, Global));
        Assert.Equal(new[] { "ann:Ann:5" }, await Rows(rawOne, Global));
        one.Time.Advance(BoardCache.SharedExpiry - TimeSpan.FromTicks(1));
        Assert.Equal(new[] { "ann:Ann:5" }, await Rows(rawOne, Global));
        one.Time.Advance(TimeSpan.FromTicks(1));
        Assert.Equal(new[] { "bob:Bob:9", "ann:Ann:5" }, await Rows(rawOne, Global));
    }
}

public sealed class BoardCacheTestsOnSqlite : BoardCacheTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class BoardCacheTestsOnPostgres : BoardCacheTests { protected override StoreKind Kind => StoreKind.Postgres; }
