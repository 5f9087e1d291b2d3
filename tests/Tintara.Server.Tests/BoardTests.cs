/*
 * Checks the leaderboards from outside, by playing as several users over HTTP and reading back
 * lists, ranks and scores. Most tests start a server, move players with BoardPlayers.Reach, which
 * uploads a profile and solves only the levels not yet solved, and then compare the order of ids
 * on a board. The order in which players are moved matters, because it decides ties. The server's
 * clock is moved by hand for the weekly and monthly boards. The subclasses at the end run the same
 * tests on SQLite and PostgreSQL.
 */
using System.Text.Json;
using Tintara.Server.Boards;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Leaderboards: order, ties, ranks, periods, hidden and removed players, friends, and two servers on one store.</summary>
public abstract class BoardTests : ServerTestBase
{
    /// <summary>
    /// The lbType numbers sent in board requests. The friends board, 20, is written out in its own
    /// test because that request also needs an account id and token.
    /// </summary>
    private const int Global = 10, Weekly = 50, Monthly = 60, Country = 70;

    [SkippableFact]
    public async Task Higher_levels_rank_first_and_ties_go_to_whoever_got_there_first()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        await p.Reach("ann", 5);
        await p.Reach("bob", 7);
        await p.Reach("cat", 5);
        await p.Reach("dan", 3);
        await p.Reach("ann", 5);      // the same level again changes nothing
        await p.Reach("dan", 5);      // reaches 5 last
        await p.Reach("bob", 2);      // a lower upload never lowers a board score
        // Three players end on level 5 and stand in the order they reached it: ann, cat, dan. Bob
        // keeps 7, since Reach sends no solutions when the level is not above the one already
        // solved.
        Assert.Equal(new[] { "bob", "ann", "cat", "dan" }, await raw.BoardIdsAsync("ann", Global));
        // Tied players do not share a rank: the three on level 5 get 2, 3 and 4. A player without
        // an entry has no rank at all, not a last one.
        Assert.Equal(new long?[] { 1, 2, 3, 4 }, new[] { await raw.RankAsync("bob", Global), await raw.RankAsync("ann", Global), await raw.RankAsync("cat", Global), await raw.RankAsync("dan", Global) });
        Assert.Null(await raw.RankAsync("nobody", Global));
    }

    [SkippableFact]
    public async Task Ranks_stay_exact_with_many_players_on_one_level()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        // The fixed seed gives the same levels on each run, so a failure can be repeated.
        var rnd = new Random(7);
        // The size follows BlockSize so that the players fill more than one block. The fixed
        // positions checked below go up to 1100, which needs at least 1102 players, one of them
        // hidden.
        int n = (int)BoardStore.BlockSize + 300;
        var levels = new Dictionary<string, int>();
        var order = new List<string>();
        // most players on level 2 (so that level spans two blocks), some above and below; then some move up
        for (int i = 0; i < n; i++)
        {
            string id = "p" + i;
            // Of every ten players, one gets level 3, 4 or 5 (the upper bound of Next is
            // exclusive), one gets level 1 and eight get level 2.
            int level = i % 10 == 0 ? rnd.Next(3, 6) : i % 10 == 1 ? 1 : 2;
            levels[id] = level;
            order.Add(id);
        }
        // Eight workers split the players by stride: worker 0 takes 0, 8, 16 and so on, worker 1
        // takes 1, 9, 17. Each has its own client and BoardPlayers, because the dictionaries
        // inside are not made for concurrent writes.
        await Parallel.ForEachAsync(Enumerable.Range(0, 8), async (part, _) =>
        {
            using var own = new RawClient(s.BaseUrl);
            var mine = new BoardPlayers(own);
            for (int i = part; i < n; i += 8) await mine.Reach(order[i], levels[order[i]]);
            // Only the keys are merged, under a lock. p does not learn which levels were solved,
            // so its later Reach calls solve again from level 1.
            lock (p.Keys) foreach (var kv in mine.Keys) p.Keys[kv.Key] = kv.Value;
        });
        // arrival order within a level is the server's; read it back from a sequential second wave
        var moved = new List<string>();
        // Adding 5 lifts the movers to levels 6 to 10, above everyone who stays at 5 or below, so
        // they fill the top of the board. They move one at a time, which makes their tie order
        // known.
        for (int i = 0; i < n; i += 37) { await p.Reach(order[i], levels[order[i]] + 5); levels[order[i]] += 5; moved.Add(order[i]); }
        // Index 5 is no multiple of 37, so this player is not one of the movers and hiding it
        // leaves their order alone.
        await p.Reach(order[5], 2, hideMe: 100); // hidden: on no board, in no count

        var top = await raw.BoardIdsAsync("p0", Global);
        Assert.Equal(100, top.Count);
        Assert.DoesNotContain(order[5], top);
        Assert.Null(await raw.RankAsync(order[5], Global));
        // the movers reached their new levels in this order, after everybody else
        var expected = levels.Where(kv => kv.Key != order[5]).OrderByDescending(kv => kv.Value).ThenBy(kv => moved.IndexOf(kv.Key) is int m && m >= 0 ? m : -1).Select(kv => kv.Key).ToList();
        // Only the movers are compared. The others arrived in parallel, so the test cannot know
        // their order within a level.
        Assert.Equal(expected.Where(id => moved.Contains(id)), top.Where(id => moved.Contains(id)));
        // every player's own rank equals its position on the full board
        var all = await FullBoard(s);
        // One fewer than n, for the hidden player.
        Assert.Equal(n - 1, all.Count);
        // Positions count from 0 and ranks from 1, hence i + 1. The samples take in both ends of
        // the board and places deep inside the crowded level, where a wrong count of the players
        // ahead would show.
        foreach (int i in new[] { 0, 1, 2, 3, 999, 1000, 1023, 1024, 1025, 1100, all.Count - 2, all.Count - 1 })
            Assert.Equal(i + 1, await raw.RankAsync(all[i], Global));
        var levelsInOrder = all.Select(id => levels[id]).ToList();
        Assert.Equal(levelsInOrder.OrderByDescending(l => l), levelsInOrder);
    }

    /// <summary>The whole board in rank order, read from storage as the ranking defines it.</summary>
    private static async Task<List<string>> FullBoard(TestServer s)
    {
        // Reads the table itself because the board reply above stops at 100 rows. A lower seq wins
        // a tie, and hidden entries are left out.
        await using var c = await s.App.Database.OpenAsync();
        return Dapper.SqlMapper.Query<string>(c, "SELECT user_id FROM board_entries WHERE board = 'g' AND visible = 1 ORDER BY level DESC, seq ASC").ToList();
    }

    [SkippableTheory]
    [InlineData(Weekly, 6, "2026-12-16")]   // Sunday 2026-12-20 23:00 UTC, then Monday; the closed week named by one of its days
    [InlineData(Monthly, 17, "2026-12")]    // Thursday 2026-12-31 23:00 UTC, then January
    public async Task Weekly_and_monthly_boards_roll_over_at_utc_boundaries_and_keep_the_closed_period(int type, int daysToLastHour, string closedId)
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        // The clock starts at noon, so whole days plus 11 hours give 23:00. The two hours added
        // later lead to 01:00 in the next period.
        s.Time.Advance(TimeSpan.FromDays(daysToLastHour) + TimeSpan.FromHours(11)); // 23:00 on the last day
        await p.Reach("old", 4);
        await p.Reach("both", 2);
        Assert.Equal(new[] { "old", "both" }, await raw.BoardIdsAsync("old", type));
        s.Time.Advance(TimeSpan.FromHours(2));
        Assert.Empty(await raw.BoardIdsAsync("old", type));
        Assert.Null(await raw.RankAsync("old", type));
        await p.Reach("new", 1);
        // Going from 2 to 3 solves just level 3, and that is enough to enter the new period's
        // board with the full level, ahead of new on 1.
        await p.Reach("both", 3);
        await p.Reach("old", 4); // no progress in the new period: not on its board
        Assert.Equal(new[] { "both", "new" }, await raw.BoardIdsAsync("old", type));
        // The closed board still has both on level 2, behind old on 4, untouched by the progress
        // made since.
        Assert.Equal(new[] { "old", "both" }, await raw.BoardIdsAsync("old", type, closedId));
        Assert.Equal(new[] { "old", "both", "new" }, await raw.BoardIdsAsync("old", Global));
    }

    [SkippableFact]
    public async Task Hidden_players_appear_on_no_board_until_they_show_themselves_again()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        await p.Reach("ivy", 8, "Chile");
        await p.Reach("jon", 6, "Chile");
        // The level is unchanged, so Reach sends the profile and a separate hide request but no
        // solutions.
        await p.Reach("ivy", 8, "Chile", hideMe: 100);
        foreach (int type in new[] { Global, Weekly, Monthly, Country })
        {
            Assert.Equal(new[] { "jon" }, await raw.BoardIdsAsync("jon", type));
            Assert.Equal(1L, await raw.RankAsync("jon", type));
            Assert.Null(await raw.RankAsync("ivy", type));
        }
        await p.Reach("ivy", 9, "Chile", hideMe: 100); // progress while hidden stays hidden
        Assert.Equal(new[] { "jon" }, await raw.BoardIdsAsync("jon", Global));
        await p.Reach("ivy", 9, "Chile", hideMe: -100);
        // Ivy returns on all four boards with the level 9 reached while hidden, and jon drops from
        // rank 1 back to 2.
        foreach (int type in new[] { Global, Weekly, Monthly, Country })
            Assert.Equal(new[] { "ivy", "jon" }, await raw.BoardIdsAsync("jon", type));
        Assert.Equal(2L, await raw.RankAsync("jon", Global));
    }

    [SkippableFact]
    public async Task Country_boards_follow_the_players_country_and_removal_empties_every_board()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        await p.Reach("kim", 3, "Chile");
        await p.Reach("lou", 5, "Peru");
        Assert.Equal(new[] { "kim" }, await raw.BoardIdsAsync("kim", Country));
        // Same level, new country: the move travels with the profile upload alone, without a new
        // solution.
        await p.Reach("kim", 3, "Peru");
        Assert.Equal(new[] { "lou", "kim" }, await raw.BoardIdsAsync("kim", Country));
        Assert.Equal(2L, await raw.RankAsync("kim", Country));

        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "RemoveMyData", "lou", "{}", p.Keys["lou"])).Status);
        foreach (int type in new[] { Global, Weekly, Monthly, Country })
            Assert.Equal(new[] { "kim" }, await raw.BoardIdsAsync("kim", type));
        Assert.Equal(1L, await raw.RankAsync("kim", Global));
        // the removed id starts over as a new player
        var again = await raw.UploadAsync("lou", 1, null);
        Assert.Equal(100, again.Status);
        // A new key shows that the id was free again. For an id that still exists, an upload
        // without its key is refused, as the two-server test checks.
        Assert.NotNull(again.PlayerKey);
    }

    [SkippableFact]
    public async Task The_friends_board_holds_the_accounts_friends_and_the_player()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new BoardPlayers(raw);
        async Task<(string Id, string Token)> Account(string name)
        {
            var (_, a) = await raw.JsonAsync(HttpMethod.Post, "account/register", new { name, password = "password 1" });
            return (a.GetProperty("accountId").GetString()!, a.GetProperty("token").GetString()!);
        }
        var mia = await Account("mia");
        var ned = await Account("ned");
        await Account("ozzy");
        await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "ned" }, mia.Token);
        await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "mia" }, ned.Token); // friends need both sides

        // Does what Reach does for a player with an account: the upload also carries the account
        // id and token, which ties the game's user id to that account.
        async Task Linked(string userId, int level, (string Id, string Token) acc)
        {
            p.Keys.TryGetValue(userId, out var key);
            var form = RawClient.Form("SaveUserProfile", userId, RawClient.Profile(userId, level), facebookId: acc.Id, token: acc.Token);
            var a = await raw.PostAsync("userProfileMgr", form, key);
            Assert.Equal(100, a.Status);
            if (a.PlayerKey != null) p.Keys[userId] = a.PlayerKey;
            Assert.Equal(100, (await raw.SolveAsync(userId, p.Keys[userId], 1, level)).Status);
        }
        await Linked("mia-game", 4, mia);
        await Linked("ned-game", 9, ned);
        // Level 50 would put this player first, so its absence below shows that the friends board
        // really filters.
        await p.Reach("stranger", 50);

        var form = RawClient.Form("GetLeaderBoard", "mia-game", "{\"lbId\":null,\"lbType\":20}", facebookId: mia.Id, token: mia.Token);
        var board = await raw.PostAsync("leaderBoardMgr", form);
        Assert.Equal(new[] { "ned-game", "mia-game" }, board.Data.EnumerateArray().Select(r => r.GetProperty("userId").GetString()));
        // A row carries the account id of its player; for one without an account, such as
        // stranger, the field is JSON null.
        Assert.Equal(ned.Id, board.Data[0].GetProperty("facebookId").GetString());
        Assert.Equal(JsonValueKind.Null, (await raw.BoardAsync("mia-game", Global, own: false)).Data.EnumerateArray().First(r => r.GetProperty("userId").GetString() == "stranger").GetProperty("facebookId").ValueKind);
        // without a valid token there is no friends board
        var forged = await raw.PostAsync("leaderBoardMgr", RawClient.Form("GetLeaderBoard", "mia-game", "{\"lbId\":null,\"lbType\":20}", facebookId: mia.Id, token: "forged"));
        Assert.NotEqual(100, forged.Status);
    }

    [SkippableFact]
    public async Task Two_servers_on_one_database_see_each_others_scores()
    {
        Skip.If(Kind != StoreKind.Postgres, "two servers share a PostgreSQL database");
        var store = await NewStoreAsync();
        var one = await StartAsync(store: store);
        var two = await StartAsync(store: store);
        var rawOne = Raw(one);
        var rawTwo = Raw(two);
        var first = await rawOne.UploadAsync("pat", 12, null);
        Assert.Equal(100, (await rawOne.SolveAsync("pat", first.PlayerKey, 1, 12)).Status);
        Assert.Equal(new[] { "pat" }, await rawTwo.BoardIdsAsync("pat", Global));
        // the key issued by one server is good on the other
        Assert.Equal(100, (await rawTwo.UploadAsync("pat", 15, first.PlayerKey)).Status);
        // Continues at 13, right after the levels solved through the first server.
        Assert.Equal(100, (await rawTwo.SolveAsync("pat", first.PlayerKey, 13, 15)).Status);
        Assert.NotEqual(100, (await rawTwo.UploadAsync("pat", 99, null)).Status);
        // Still 15, so the refused upload claiming level 99 left no trace.
        Assert.Equal("15", await rawOne.ScoreAsync("pat", Global));
        // the game's own client, through the second server, sees it too
        var game = Game(two);
        game.CompleteLevel(20);
        // Level 20 beats pat's 15. A server can go on answering a list it has kept after another
        // server's write, as BoardCacheTests shows, so reading this list from the first server
        // earlier in the test could make this line fail.
        Assert.Equal(new[] { game.UserId, "pat" }, await rawOne.BoardIdsAsync("pat", Global));
    }
}

public sealed class BoardTestsOnSqlite : BoardTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class BoardTestsOnPostgres : BoardTests { protected override StoreKind Kind => StoreKind.Postgres; }
