using Tintara.Server.Boards;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The boards' first rows kept in memory: a write answered by a server is on its next board reply, and on
/// PostgreSQL a write through another server is on it once the kept list has expired by the server's clock.</summary>
public abstract class BoardCacheTests : ServerTestBase
{
    private const int Global = 10, Country = 70;

    /// <summary>A player as the game makes one: its profile (with a name), the hide-me choice as its own request,
    /// and the solutions of the levels up to the one reached.</summary>
    private sealed class Players(RawClient raw)
    {
        public readonly Dictionary<string, string> Keys = new();
        private readonly Dictionary<string, (int Solved, int HideMe)> _state = new();

        public async Task Reach(string id, int level, string name, int hideMe = -100)
        {
            Keys.TryGetValue(id, out var key);
            var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", id, RawClient.Profile(id, level, "Chile", hideMe, name), key, "Chile");
            Assert.True(a.Status == 100, a.Body);
            if (a.PlayerKey != null) Keys[id] = key = a.PlayerKey;
            bool known = _state.TryGetValue(id, out var st);
            var (solved, hidden) = known ? st : (0, hideMe);
            if (hidden != hideMe || (!known && a.PlayerKey == null)) Assert.Equal(100, (await raw.HideAsync(id, key, hideMe > 0)).Status);
            if (level > solved)
            {
                var done = await raw.SolveAsync(id, key, solved + 1, level);
                Assert.True(done.Status == 100, done.Body);
                solved = level;
            }
            _state[id] = (solved, hideMe);
        }
    }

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
        var p = new Players(raw);
        await p.Reach("ann", 5, "Ann");
        await p.Reach("bob", 3, "Bob");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "ann:Ann:5", "bob:Bob:3" }, await Rows(raw, type));
        // a higher level reorders the kept rows
        await p.Reach("bob", 8, "Bob");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "bob:Bob:8", "ann:Ann:5" }, await Rows(raw, type));
        // a new name without a new level
        await p.Reach("ann", 5, "Annie");
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "bob:Bob:8", "ann:Annie:5" }, await Rows(raw, type));
        // hidden, then shown again
        await p.Reach("bob", 8, "Bob", hideMe: 100);
        foreach (int type in new[] { Global, Country })
            Assert.Equal(new[] { "ann:Annie:5" }, await Rows(raw, type));
        await p.Reach("bob", 8, "Bob");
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
        var viaOne = new Players(rawOne);
        var viaTwo = new Players(rawTwo);
        await viaOne.Reach("ann", 5, "Ann");
        Assert.Equal(new[] { "ann:Ann:5" }, await Rows(rawOne, Global));
        await viaTwo.Reach("bob", 9, "Bob");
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
