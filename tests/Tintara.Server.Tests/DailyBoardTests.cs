/*
 * Starts a server and checks the order, ranks and refusals the daily board answers with. Each
 * server test wraps a raw client in Players and joins its ids before posting, because posting uses
 * the key that joining stored. Status 100 counts as success. Expected seconds are recomputed from
 * the posted steps, since the board may rank a result with more seconds than were sent. The two
 * sealed classes at the end run these tests on SQLite and PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;
using Tintara.Server.Daily;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The daily challenge's board: order of results and ties, hidden and removed players, the player key,
/// the dates it takes.</summary>
public abstract class DailyBoardTests : ServerTestBase
{
    private static readonly string Today = TestServer.Start.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private sealed class Players(RawClient raw)
    {
        /// <summary>
        /// Filled by Join and read by Post, so posting with a key for an id that never joined
        /// throws.
        /// </summary>
        public readonly Dictionary<string, string> Keys = new();

        /// <summary>
        /// Uploads the profile, then sets the visibility: above zero hides, the default of -100
        /// shows. A second call for the same id sends the stored key along, which is how a test
        /// hides ann and later shows her again.
        /// </summary>
        public async Task Join(string id, int hideMe = -100)
        {
            Keys.TryGetValue(id, out var key);
            var a = await raw.UploadAsync(id, 3, key, hideMe: hideMe);
            Assert.True(a.Status == 100, a.Body);
            // An answer may carry no key, and the one stored earlier then stays. The entry must
            // exist before the hide request reads it.
            if (a.PlayerKey != null) Keys[id] = a.PlayerKey;
            // hide-me is its own request
            Assert.Equal(100, (await raw.HideAsync(id, Keys[id], hideMe > 0)).Status);
        }

        /// <summary>Posts a result with steps that solve the day's board in <paramref name="pours"/> pours (none below the par).</summary>
        public async Task<RawClient.Answer> Post(string id, int pours, int seconds, string? day = null, bool withKey = true)
        {
            string text = day ?? Today;
            var date = DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
            // Below the par no solution can be built, so a single step is sent and the server has
            // to judge it. On today's board 1 pour takes this path, while 20 pours get a full
            // solution.
            string steps = pours >= Par(date) ? Tintara.Tests.Online.TestSolutions.DailySteps(date, pours) : "[[0,0,1]]";
            // The answer goes back unchecked, so that a test can also assert a refusal.
            return await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", id,
                "{\"day\":\"" + text + "\",\"pours\":" + pours + ",\"seconds\":" + seconds + ",\"steps\":" + steps + "}", withKey ? Keys[id] : null);
        }

        /// <summary>Posts a result; the seconds it is ranked with (never fewer than its pours take to animate).</summary>
        public async Task<int> Result(string id, int pours, int seconds)
        {
            var a = await Post(id, pours, seconds);
            Assert.True(a.Status == 100, a.Body);
            var date = DateOnly.ParseExact(Today, "yyyy-MM-dd", CultureInfo.InvariantCulture);
            // Rebuilds the steps Post sent and derives the seconds from them, so callers can
            // compare with what the board holds.
            return Tintara.Tests.Online.TestSolutions.DailySeconds(date, Tintara.Tests.Online.TestSolutions.DailySteps(date, pours), seconds);
        }

        /// <summary>
        /// Keeps the rows in the order the server sent them, so comparing the ids checks the
        /// server's sorting.
        /// </summary>
        public async Task<List<(string Id, int Pours, int Seconds, long Rank)>> Board(string viewer, string? day = null)
        {
            var a = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", viewer, "{\"day\":\"" + (day ?? Today) + "\"}");
            Assert.True(a.Status == 100, a.Body);
            return a.Data.EnumerateArray().Select(r => (r.GetProperty("userId").GetString()!, r.GetProperty("pours").GetInt32(),
                r.GetProperty("seconds").GetInt32(), r.GetProperty("rank").GetInt64())).ToList();
        }

        /// <summary>
        /// Null means the server sent no row, as for a hidden player.
        /// </summary>
        public async Task<long?> Rank(string id)
        {
            var a = await raw.CallAsync("leaderBoardMgr", "GetOwnDailyBoard", id, "{\"day\":\"" + Today + "\"}");
            Assert.True(a.Status == 100, a.Body);
            var rows = a.Data.EnumerateArray().ToList();
            return rows.Count == 0 ? null : rows[0].GetProperty("rank").GetInt64();
        }
    }

    private static int Par(DateOnly day) => Tintara.Puzzle.Daily.DailyChallenge.For(day).Par;

    [SkippableFact]
    public async Task Fewest_pours_rank_first_then_fastest_then_first_to_post()
    {
        var s = await StartAsync();
        var p = new Players(Raw(s));
        foreach (var id in new[] { "ann", "bob", "cat", "dan", "eve" }) await p.Join(id);
        await p.Result("ann", 20, 90);
        await p.Result("bob", 18, 300);  // fewer pours beats a faster time
        await p.Result("cat", 20, 60);   // same pours, faster
        await p.Result("dan", 20, 90);   // same as ann, but later
        await p.Result("eve", 25, 10);
        await p.Result("ann", 20, 90);   // the same result again keeps ann's place
        await p.Result("eve", 30, 5);    // a worse result changes nothing
        await p.Result("dan", 19, 400);  // a better one moves dan up

        // The best results are now bob 18, dan 19, cat 20 in 60 s, ann 20 in 90 s and eve 25. Only
        // between cat and ann do the seconds decide, and cat leads although ann posted first.
        var board = await p.Board("ann");
        Assert.Equal(new[] { "bob", "dan", "cat", "ann", "eve" }, board.Select(r => r.Id));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, board.Select(r => r.Rank));
        Assert.Equal((19, 400), (board[1].Pours, board[1].Seconds));
        Assert.Equal(25, board[4].Pours);
        Assert.True(board[4].Seconds > 10, "10 s is less than 25 pours take to animate");
        Assert.Equal(new long?[] { 1, 2, 3, 4, 5 }, new[] { await p.Rank("bob"), await p.Rank("dan"), await p.Rank("cat"), await p.Rank("ann"), await p.Rank("eve") });
        // another day's board is another board
        Assert.Empty(await p.Board("ann", TestServer.Start.UtcDateTime.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
    }

    [SkippableFact]
    public async Task Ranks_stay_exact_over_results_spread_across_every_count_tier()
    {
        var s = await StartAsync();
        var p = new Players(Raw(s));
        var rnd = new Random(11);
        var results = new Dictionary<string, (int Pours, int Seconds, int Order)>();
        // From q7 on, each seventh player repeats the result of the one seven before, so q0, q7,
        // q14 and so on to q56 form a chain of nine ties. The rest draw 20 to 25 pours and either
        // 30 to 33 seconds or anything below 9000.
        for (int i = 0; i < 60; i++)
        {
            string id = "q" + i;
            await p.Join(id);
            // pours far apart (other super-groups), seconds within one group, and exact ties
            var r = i % 7 == 0 && i > 0 ? results["q" + (i - 7)] : (rnd.Next(20, 26), rnd.Next(3) == 0 ? rnd.Next(30, 34) : rnd.Next(0, 9000), i);
            // Stores the ranked seconds, not the drawn ones, because the board sorts by them. The
            // order is the player's own i even for a copied result, so q7 is expected after q0.
            results[id] = (r.Item1, await p.Result(id, r.Item1, r.Item2), i);
        }
        var expected = results.OrderBy(kv => kv.Value.Pours).ThenBy(kv => kv.Value.Seconds).ThenBy(kv => kv.Value.Order).Select(kv => kv.Key).ToList();
        Assert.Equal(expected, (await p.Board("q0")).Select(r => r.Id));
        // The own rank comes from a separate request, so it is checked against the list too.
        // Players 0, 7 and 42 sit in the chain of ties, where only posting order separates them.
        foreach (int i in new[] { 0, 7, 13, 29, 42, 59 })
            Assert.Equal(expected.IndexOf("q" + i) + 1, await p.Rank("q" + i));
    }

    [SkippableFact]
    public async Task Hidden_players_are_absent_and_removed_players_gone()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new Players(raw);
        foreach (var id in new[] { "ann", "bob", "cat" }) await p.Join(id);
        await p.Result("ann", 20, 50);
        await p.Result("bob", 21, 50);
        await p.Result("cat", 22, 50);

        await p.Join("ann", hideMe: 100);
        Assert.Equal(new[] { "bob", "cat" }, (await p.Board("bob")).Select(r => r.Id));
        Assert.Null(await p.Rank("ann"));
        // Hidden players are left out of the count too: cat moves from third to second.
        Assert.Equal(2, await p.Rank("cat"));
        await p.Result("ann", 18, 5);    // a hidden player's result is kept, not shown
        Assert.Equal(new[] { "bob", "cat" }, (await p.Board("bob")).Select(r => r.Id));
        await p.Join("ann");              // showing again restores the place, with the better result
        Assert.Equal(new[] { "ann", "bob", "cat" }, (await p.Board("bob")).Select(r => r.Id));

        var removed = await raw.CallAsync("userProfileMgr", "RemoveMyData", "bob", "{}", p.Keys["bob"]);
        Assert.Equal(100, removed.Status);
        Assert.Equal(new[] { "ann", "cat" }, (await p.Board("cat")).Select(r => r.Id));
        Assert.Equal(2, await p.Rank("cat"));
    }

    [SkippableFact]
    public async Task Posting_needs_the_players_key_and_an_open_day()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var p = new Players(raw);
        await p.Join("ann");
        await p.Join("bob");
        Assert.NotEqual(100, (await p.Post("ann", 20, 50, withKey: false)).Status);
        var forged = await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "ann", "{\"day\":\"" + Today + "\",\"pours\":1,\"seconds\":1}", p.Keys["bob"]);
        Assert.NotEqual(100, forged.Status);
        var day = TestServer.Start.UtcDateTime.Date;
        string Day(int offset) => day.AddDays(offset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // (60 pours: more than any of these days' boards needs)
        Assert.NotEqual(100, (await p.Post("ann", 60, 50, Day(2))).Status);                      // not yet
        // Tests both sides of the limit: one day past DaysBack is refused, exactly DaysBack is
        // accepted.
        Assert.NotEqual(100, (await p.Post("ann", 60, 50, Day(-DailyBoard.DaysBack - 1))).Status); // closed
        Assert.Equal(100, (await p.Post("ann", 60, 50, Day(-DailyBoard.DaysBack))).Status);        // a late upload
        Assert.NotEqual(100, (await p.Post("ann", 0, 50)).Status);
        Assert.NotEqual(100, (await p.Post("ann", 1, 0)).Status); // fewer pours than the board needs: no solution
        Assert.NotEqual(100, (await p.Post("ann", 20, -1)).Status);
        // The only accepted post so far went to an older day's board, so a row here would mean
        // that a refused post was stored.
        Assert.Empty(await p.Board("ann"));
        Assert.Equal(100, (await p.Post("ann", 20, 50)).Status);
        Assert.Equal(new[] { "ann" }, (await p.Board("bob")).Select(r => r.Id));
    }

    /// <summary>
    /// Needs no server: the pair must come back exactly from the score alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(31, 95)]
    [InlineData(999, 86_399)]
    public void A_result_survives_its_board_score(int pours, int seconds)
        => Assert.Equal((pours, seconds), DailyBoard.Result(DailyBoard.Score(pours, seconds)));
}

/// <summary>
/// xUnit does not run abstract classes, so the inherited tests run only through these subclasses,
/// once for each store.
/// </summary>
public sealed class DailyBoardTestsOnSqlite : DailyBoardTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class DailyBoardTestsOnPostgres : DailyBoardTests { protected override StoreKind Kind => StoreKind.Postgres; }
