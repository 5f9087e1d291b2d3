/*
 * Plays hostile or impossible requests against a running server and checks both the answer and
 * what was stored. Tests usually start a server, obtain a player key or an account, send the
 * requests that must fail, and then show that the rightful owner can still work or that the tables
 * hold nothing extra. Time-dependent rules are driven through the server's clock, and races
 * through many clients at once. Count reads the database directly, From imitates a second network
 * source, and ProfileWith and Stored write and read back a profile's progress. The sealed classes
 * at the end run everything on SQLite and on Postgres.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Tintara.Online;
using Tintara.Server.Game;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>What a cheater or an intruder tries over loopback, each scripted against the running server: taking a
/// new player's id, filling the disk, impossible results, guessing passwords, rolling progress back, showing a hidden
/// player, keeping an account after its data was removed, paying a gift twice, flooding the log.</summary>
public abstract class AttackTests : ServerTestBase
{
    /// <summary>
    /// The board that the rank, score and board calls of these tests ask for.
    /// </summary>
    private const int Global = 10;

    /// <summary>
    /// Reads the database over a connection of its own, so a test sees what was stored and not what
    /// the server reported. It serves for a single numeric column as well as for COUNT(*). Dapper
    /// fills the SQL parameters from the members of args.
    /// </summary>
    private static long Count(TestServer s, string sql, object? args = null)
    {
        using var c = s.App.Database.Open();
        return c.ExecuteScalar<long>(sql, args);
    }

    /// <summary>A client whose requests come from another loopback address (another "source" for the server).</summary>
    private static HttpClient From(string address, string baseUrl) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (ctx, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address that the server sees. Port 0 lets
            // the system choose a free port.
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(ctx.DnsEndPoint, ct);
            // The stream owns the socket, so closing the connection closes the socket too.
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = new Uri(baseUrl) };

    /// <summary>
    /// Sets the JSON media type, which the account endpoints insist on: other types are answered
    /// with 415.
    /// </summary>
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    // ---- 1: a new player cannot be taken over ----

    [SkippableFact]
    public async Task A_new_player_cannot_be_taken_over_by_keyless_uploads_in_its_first_seconds()
    {
        var s = await StartAsync();
        var game = Game(s);
        // the game sends a key of its own with its very first upload
        Assert.Equal(100, game.Upload(p => p.firstName = "Owner").Status);
        string key = Assert.IsType<string>(game.StoredKey);
        // The game has to make a key of at least the length that the server accepts from clients.
        Assert.True(key.Length >= GameProtocol.MinClientKey);
        game.CompleteLevel(1);

        // a poller that read the id off the board, at once (no time has passed on the server's clock)
        var raw = Raw(s);
        // One request more than a player may have keys, so neither a free slot nor a full list
        // gets a keyless request through.
        for (int i = 0; i < GameProtocol.MaxKeysPerPlayer + 1; i++)
        {
            var grab = await raw.UploadAsync(game.UserId, 1, null);
            Assert.Equal(403, grab.HttpStatus);
            Assert.Null(grab.PlayerKey);
        }
        // Bringing a self-made key works for a new id, but this id already has one, so the upload
        // is refused.
        var forged = await raw.UploadAsync(game.UserId, 1, "a-key-of-the-attackers-own-making-0123456789");
        Assert.Equal(403, forged.HttpStatus);
        // Tries to change the displayed name without a key. The board check at the end would show
        // Thief if it had worked.
        var rename = RawClient.Form("SaveUserProfile", game.UserId, RawClient.Profile(game.UserId, 1, name: "Thief"));
        Assert.NotEqual(100, (await raw.PostAsync("userProfileMgr", rename)).Status);

        // the owner goes on writing; the board shows the owner's name
        Assert.Equal(100, game.Upload(p => p.firstName = "Owner Again").Status);
        // A single row means that the refused requests did not leave a key behind for later use.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM player_keys WHERE user_id = @id", new { id = game.UserId }));
        var row = (await raw.BoardAsync(game.UserId, Global, own: true)).Data[0];
        Assert.Equal("Owner Again", row.GetProperty("firstName").GetString());
    }

    [SkippableFact]
    public async Task A_server_issued_key_is_never_handed_to_a_second_keyless_request()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var first = await raw.UploadAsync("older-game", 1, null); // a game that makes no key of its own
        // For an unknown id sent without a key, the server makes one and returns it in the answer.
        Assert.NotNull(first.PlayerKey);
        // The same request again is refused, because the id is now known and the key is not
        // repeated. A game that lost the first answer would be refused as well.
        var second = await raw.UploadAsync("older-game", 1, null);
        Assert.Equal(403, second.HttpStatus);
        Assert.Null(second.PlayerKey);
        Assert.Equal(100, (await raw.UploadAsync("older-game", 1, first.PlayerKey)).Status);
    }

    [SkippableFact]
    public async Task Racing_first_uploads_of_one_id_leave_it_exactly_one_key()
    {
        var s = await StartAsync();
        // Even numbers send no key and odd ones bring their own, so both ways of claiming a new id
        // race each other. Which one wins is left open.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            // A client per task keeps the requests independent of one another.
            using var own = new RawClient(s.BaseUrl);
            return await own.UploadAsync("contested", 1, i % 2 == 0 ? null : "racer-key-number-" + i + "-made-by-its-own-client-0000");
        }));
        // Two successes would mean that two clients both believe they own the id.
        Assert.Equal(1, answers.Count(a => a.Status == 100));
        Assert.All(answers.Where(a => a.Status != 100), a => Assert.Equal(403, a.HttpStatus));
        // The answers alone could hide a second stored key, so the table is counted as well.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM player_keys WHERE user_id = 'contested'"));
    }

    // ---- 2: writes are bounded ----

    [SkippableFact]
    public async Task Session_and_device_uploads_need_a_known_player_and_are_capped()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        // The JSON around the filler adds eleven characters, which puts the payload just over the
        // limit.
        string big = "{\"blob\":\"" + new string('x', GameProtocol.MaxSmallPayload) + "\"}";
        foreach (var op in new[] { "saveUserSession", "updateUserDeviceInfo" })
        {
            Assert.Equal(403, (await raw.CallAsync("analyticsMgr", op, "nobody-" + op, "{\"a\":\"1\"}")).HttpStatus);
            // A self-made key does not make an unknown id known here: a profile upload has to come
            // first.
            Assert.Equal(403, (await raw.CallAsync("analyticsMgr", op, "nobody-" + op, "{\"a\":\"1\"}", "self-made-key-for-an-id-nobody-owns-000")).HttpStatus);
        }
        // Counts cannot be negative, so a sum of zero means that both tables are empty.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM sessions") + Count(s, "SELECT COUNT(*) FROM devices"));

        var me = await raw.UploadAsync("sess-1", 1, null);
        string key = me.PlayerKey!;
        // The size limit holds even for a known player with the right key.
        Assert.Equal(413, (await raw.CallAsync("analyticsMgr", "saveUserSession", "sess-1", big, key)).HttpStatus);
        Assert.Equal(413, (await raw.CallAsync("analyticsMgr", "updateUserDeviceInfo", "sess-1", big, key)).HttpStatus);
        // Sends ten sessions over the cap, and each is still answered with success: the cap drops
        // old rows instead of refusing new ones. The times run from 0 to the cap plus 9, so those
        // from 10 upwards should remain.
        for (int i = 0; i < GameProtocol.MaxSessionsPerPlayer + 10; i++)
            Assert.Equal(100, (await raw.CallAsync("analyticsMgr", "saveUserSession", "sess-1", "{\"time\":" + i + "}", key)).Status);
        Assert.Equal(GameProtocol.MaxSessionsPerPlayer, Count(s, "SELECT COUNT(*) FROM sessions WHERE user_id = 'sess-1'"));
        // the newest are kept
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM sessions WHERE user_id = 'sess-1' AND payload LIKE '%\"time\":" + (GameProtocol.MaxSessionsPerPlayer + 9) + "}%'"));
        // Time 0 was the first one sent, so it must be among the ten dropped.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM sessions WHERE user_id = 'sess-1' AND payload = '{\"time\":0}'"));
    }

    // ---- 3: impossible results reach no board ----

    [SkippableFact]
    public async Task Claimed_levels_and_solutions_that_do_not_solve_reach_no_board()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        Assert.Equal(400, (await raw.UploadAsync("cheat", 10_000_000, null)).HttpStatus); // 5000 levels ship
        var up = await raw.UploadAsync("cheat", 5000, null);  // a claim the game could hold: stored, ranks nothing
        Assert.Equal(100, up.Status);
        string key = up.PlayerKey!;
        // The claimed level is stored, but a rank needs solutions that the server has checked.
        Assert.Null(await raw.RankAsync("cheat", Global));

        async Task<JsonElement> Post(string solutions)
        {
            var a = await raw.CallAsync("leaderBoardMgr", "SaveLevelSolutions", "cheat", "{\"solutions\":[" + solutions + "]}", key);
            // The call as a whole must succeed even when its solutions are refused, because the
            // verdict on each solution is in the results. The body is shown if it does not.
            Assert.True(a.Status == 100, a.Body);
            return a.Data;
        }
        // level 1 is [[0,0],[0,0]]: one pour solves it; these do not
        foreach (var steps in new[] { "[[0,0,0]]", "[[0,0,5]]", "[[1]]", "[[2],[0,0,2]]", "[[0,0,1],[0,1,0]]", "[[3,0,0,0]]" })
        {
            // A pour is written as 0, source tube, target tube. So [0,0,0] pours a tube into
            // itself, [0,0,5] names a tube that level 1 lacks, and [0,0,1] followed by [0,1,0]
            // carries on after the first pour has already solved the level.
            var d = await Post("{\"level\":1,\"steps\":" + steps + "}");
            Assert.Equal(0, d.GetProperty("checkedLevel").GetInt64());
            // The refusal is reported per solution, and checkedLevel stays at 0.
            Assert.Equal(-100, d.GetProperty("results")[0].GetProperty("status").GetInt32());
        }
        // One past the last of the 5000 levels, so there is nothing to check the steps against.
        Assert.Equal(-100, (await Post("{\"level\":5001,\"steps\":[[0,0,1]]}")).GetProperty("results")[0].GetProperty("status").GetInt32());
        Assert.Null(await raw.RankAsync("cheat", Global));
        // Looks past the rank, which could be missing for other reasons, to confirm that no entry
        // was written.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM board_entries WHERE user_id = 'cheat'"));

        // levels taken in order: level 2 alone raises nothing; once level 1 comes, both count
        Assert.Equal(0, (await Post("{\"level\":2,\"steps\":" + Tintara.Tests.Online.TestSolutions.Steps(2) + "}")).GetProperty("checkedLevel").GetInt64());
        // Level 2 was solved, but with level 1 missing the player still has no rank.
        Assert.Null(await raw.RankAsync("cheat", Global));
        // Sending level 1 moves the checked level from 0 straight to 2, so the solution for level
        // 2 was kept from the earlier call and did not need sending again.
        Assert.Equal(2, (await Post("{\"level\":1,\"steps\":[[0,1,0]]}")).GetProperty("checkedLevel").GetInt64());
        Assert.Equal("2", await raw.ScoreAsync("cheat", Global));
        Assert.True((await raw.BoardAsync("cheat", Global, own: true)).Data[0].GetProperty("checked").GetBoolean());
    }

    [SkippableFact]
    public async Task A_reshuffle_counts_only_as_the_reshuffle_rule_could_have_made_it()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        // Supplies the key that Post sends. Post puts a solution of level 1 before each attempt
        // because levels count in order, and it reads results[1], which is the verdict on level 2.
        var up = await raw.UploadAsync("shuffler", 1, null);
        // level 2 is [[0,0],[1,1],[0,0,1,1]]: reshuffling the third tube to [1,1,0,0] lets two pours solve it
        async Task<int> Post(string steps)
            => (await raw.CallAsync("leaderBoardMgr", "SaveLevelSolutions", "shuffler", "{\"solutions\":[{\"level\":1,\"steps\":[[0,1,0]]},{\"level\":2,\"steps\":" + steps + "}]}", up.PlayerKey))
                .Data.GetProperty("results")[1].GetProperty("status").GetInt32();
        // A reshuffle is written as 3, the tube, then its new content from bottom to top. Here
        // tube 2 would hold four segments of colour 1 instead of two of each colour.
        Assert.Equal(-100, await Post("[[3,2,1,1,1,1],[0,2,1],[0,2,0]]")); // colours the tube never held
        Assert.Equal(-100, await Post("[[3,2,1,1],[0,2,1],[0,2,0]]"));     // fewer segments than the tube holds
        // The colours and their number are right, but the two pours move just the top 0 and the
        // top 1, which leaves [1,0] in the tube.
        Assert.Equal(-100, await Post("[[3,2,1,0,1,0],[0,2,0],[0,2,1]]")); // a shuffle that leaves the pours impossible
        // With [1,1,0,0] the top two segments are colour 0 and go to tube 0, then the two of
        // colour 1 go to tube 1, which solves the level.
        Assert.Equal(100, await Post("[[3,2,1,1,0,0],[0,2,0],[0,2,1]]"));
        Assert.Equal("2", await raw.ScoreAsync("shuffler", Global));
    }

    [SkippableFact]
    public async Task A_daily_result_without_a_solution_is_refused_and_a_fast_one_is_ranked_at_what_its_pours_take()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var up = await raw.UploadAsync("racer", 1, null);
        // Taken from the server's start time and not from the real date, so the day sent is the
        // server's current day. The invariant culture keeps the digits and the calendar fixed.
        string today = TestServer.Start.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var date = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);
        // Sent without steps, so there is nothing to check the claimed pour against.
        Assert.NotEqual(100, (await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "racer", "{\"day\":\"" + today + "\",\"pours\":1,\"seconds\":0}", up.PlayerKey)).Status);
        // Has steps, but a single pour that does not solve the day's board.
        Assert.NotEqual(100, (await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "racer", "{\"day\":\"" + today + "\",\"pours\":1,\"seconds\":0,\"steps\":[[0,0,1]]}", up.PlayerKey)).Status);
        Assert.Empty((await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "racer", "{\"day\":\"" + today + "\"}")).Data.EnumerateArray());

        // a real solution claiming 1 pour and 0 s: ranked with the pours it made and the time they take
        int par = Tintara.Puzzle.Daily.DailyChallenge.For(date).Par;
        // Builds a solution that takes par pours, so the expected count is known before the server
        // answers.
        string steps = Tintara.Tests.Online.TestSolutions.DailySteps(date, par);
        var ok = await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "racer", "{\"day\":\"" + today + "\",\"pours\":1,\"seconds\":0,\"steps\":" + steps + "}", up.PlayerKey);
        Assert.Equal(100, ok.Status);
        // A successful save answers with board rows, and this player is the first one on it.
        var row = ok.Data[0];
        // The claim was 1 pour, yet the row shows the number actually made in the steps.
        Assert.Equal(par, row.GetProperty("pours").GetInt32());
        // The expected time is worked out from the same steps with a claim of 0 seconds.
        Assert.Equal(Tintara.Tests.Online.TestSolutions.DailySeconds(date, steps, 0), row.GetProperty("seconds").GetInt32());
        // Guards the comparison above, which would also pass if both sides came out as zero.
        Assert.True(row.GetProperty("seconds").GetInt32() > 0);
    }

    /// <summary>
    /// Two billion still fits a 32-bit integer, so that case tests a limit on the balance and not
    /// an overflow. The lowest 32-bit value and the small negatives test the other end.
    /// </summary>
    [SkippableTheory]
    [InlineData("stars", -2147483648L)]
    [InlineData("stars", 2_000_000_000L)]
    [InlineData("hammer", -1L)]
    [InlineData("undo", -5L)]
    public async Task Profile_numbers_the_game_cannot_hold_are_refused(string field, long value)
    {
        var s = await StartAsync();
        var raw = Raw(s);
        // Starts from a valid profile and changes a single field, so the refusal can be put down
        // to that field.
        var profile = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(RawClient.Profile("rich", 2))!;
        // The values become plain objects so that a number can stand beside the parsed JSON values
        // when the profile is serialised again.
        var withValue = profile.ToDictionary(kv => kv.Key, kv => (object)kv.Value);
        withValue[field] = value;
        var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", "rich", JsonSerializer.Serialize(withValue));
        Assert.Equal(400, a.HttpStatus);
        // The id is new, so an empty table shows that the profile was refused whole and not stored
        // with a corrected number.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM profiles"));
    }

    // ---- 4: guessing passwords ----

    [SkippableFact]
    public async Task Parallel_wrong_passwords_are_counted_before_any_is_checked()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Post, "account/register", new { name = "vault", password = "the right one" })).Status);
        // Forty wrong passwords and the right one, sent together. The right one may be refused as
        // well, so the test counts answers and does not expect a success.
        var guesses = Enumerable.Range(0, 40).Select(i => "wrong guess " + i).Append("the right one").ToList();
        // The requests overlap on purpose. If a failure were counted after the password check,
        // many guesses could pass before the count rose.
        var answers = await Task.WhenAll(guesses.Select(async g =>
        {
            using var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
            return (int)(await http.PostAsync("account/login", Json(new { name = "vault", password = g }))).StatusCode;
        }));
        // only the free attempts were checked at all; the rest were refused before any hashing
        Assert.InRange(answers.Count(a => a != 429), 1, Tintara.Server.Accounts.AccountService.FreeFailures);
        Assert.Equal(guesses.Count - answers.Count(a => a != 429), answers.Count(a => a == 429));
    }

    [SkippableFact]
    public async Task A_stranger_guessing_from_elsewhere_never_locks_the_owner_out()
    {
        var s = await StartAsync();
        // Both clients talk to the same server and differ in their source address, which is what
        // the failure count has to tell apart.
        using var owner = From("127.0.0.1", s.BaseUrl);
        using var stranger = From("127.0.0.2", s.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await owner.PostAsync("account/register", Json(new { name = "mine", password = "owner password" }))).StatusCode);
        for (int i = 0; i < 12; i++)
        {
            // one wrong guess whenever the stranger's lock has run out
            s.Time.Advance(Tintara.Server.Accounts.AccountService.MaxLock);
            // The answer is not checked: what matters is that it adds a failure for this source in
            // each round.
            await stranger.PostAsync("account/login", Json(new { name = "mine", password = "guess " + i }));
            // The owner signs in straight after each wrong guess, with no time passing, so a lock
            // shared by the whole account would show here.
            Assert.Equal(HttpStatusCode.OK, (await owner.PostAsync("account/login", Json(new { name = "mine", password = "owner password" }))).StatusCode);
        }
        // No time has passed since the last guess, so the stranger's source is still locked and
        // even the right password gets 429. The owner's successful sign-ins did not clear it.
        Assert.Equal((HttpStatusCode)429, (await stranger.PostAsync("account/login", Json(new { name = "mine", password = "owner password" }))).StatusCode);
    }

    // ---- 5: progress never goes back ----

    private static string ProfileWith(string userId, int level, int stars, long rev)
        => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["userId"] = userId, ["firstName"] = "P", ["country"] = "Brazil", ["maxScore"] = level.ToString().PadLeft(128, '0'),
            ["stars"] = stars, ["hideMe"] = -100, ["rev"] = rev,
        });

    /// <summary>
    /// Reads the profile back through the server with the player's key. The level comes as digits
    /// padded with zeros, which are trimmed before parsing. Level 0 would trim to empty text and
    /// fail to parse, so callers use levels from 1 up.
    /// </summary>
    private static async Task<(long Level, long Stars)> Stored(RawClient raw, string userId, string key)
    {
        var p = (await raw.CallAsync("userProfileMgr", "GetUserProfile", userId, "{\"userId\":\"" + userId + "\"}", key)).Data[0];
        return (long.Parse(p.GetProperty("maxScore").GetString()!.TrimStart('0')), p.GetProperty("stars").GetInt64());
    }

    [SkippableFact]
    public async Task An_older_upload_changes_nothing_and_the_newest_revision_keeps_its_diamonds()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        // The last argument is the revision that orders the uploads. This one, at 1000, is what
        // gets replayed later.
        var first = await raw.CallAsync("userProfileMgr", "SaveUserProfile", "dev", ProfileWith("dev", 20, 900, 1000));
        string key = first.PlayerKey!;
        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "SaveUserProfile", "dev", ProfileWith("dev", 30, 400, 2000), key)).Status);
        // the old upload replayed, and a second device's older state: answered, and nothing changes
        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "SaveUserProfile", "dev", ProfileWith("dev", 20, 900, 1000), key)).Status);
        // Revision 1500 is older than the stored 2000, so neither its 5000 diamonds nor its level
        // 25 is taken.
        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "SaveUserProfile", "dev", ProfileWith("dev", 25, 5000, 1500), key)).Status);
        Assert.Equal((30L, 400L), await Stored(raw, "dev", key));
        // a newer state with a lower level keeps the higher level; its diamonds are the balance
        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "SaveUserProfile", "dev", ProfileWith("dev", 10, 350, 3000), key)).Status);
        // Two rules meet here: the level keeps the higher of 30 and 10, while the diamonds follow
        // the newest revision, down from 400 to 350.
        Assert.Equal((30L, 350L), await Stored(raw, "dev", key));
    }

    [SkippableFact]
    public async Task Concurrent_uploads_keep_the_highest_level_acknowledged()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        string key = (await raw.CallAsync("userProfileMgr", "SaveUserProfile", "busy", ProfileWith("busy", 1, 0, 1))).PlayerKey!;
        // The callbacks run in parallel, so the list of acknowledged levels has to accept
        // concurrent additions.
        var acked = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Range takes a start and a count, so this sends levels 2 to 401, up to sixteen at a time
        // and in no fixed order.
        await Parallel.ForEachAsync(Enumerable.Range(2, 400), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (level, _) =>
        {
            using var own = new RawClient(s.BaseUrl);
            // Level, diamonds and revision are the same number, so the expected end state is the
            // same whichever request arrives last.
            var a = await own.CallAsync("userProfileMgr", "SaveUserProfile", "busy", ProfileWith("busy", level, level, level), key);
            if (a.Status == 100) acked.Add(level);
        });
        // Uploads that arrive late with an older revision are acknowledged too, so all 400 must
        // succeed.
        Assert.Equal(400, acked.Count);
        // A read and a write that were not joined could let a lower level overwrite 401.
        Assert.Equal((401L, 401L), await Stored(raw, "busy", key));
    }

    // ---- 6: hide-me is its own request ----

    [SkippableFact]
    public async Task Another_devices_ordinary_upload_does_not_show_a_hidden_player_again()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var up = await raw.UploadAsync("shy", 2, null);
        string key = up.PlayerKey!;
        // Levels 1 and 2 are solved first, so the missing rank below comes from hiding and not
        // from having no result.
        Assert.Equal(100, (await raw.SolveAsync("shy", key, 1, 2)).Status);
        Assert.Equal(100, (await raw.HideAsync("shy", key, true)).Status);
        Assert.Null(await raw.RankAsync("shy", Global));
        Assert.Equal(100, (await raw.UploadAsync("shy", 2, key, hideMe: -100)).Status); // the other device's profile says shown
        Assert.Null(await raw.RankAsync("shy", Global));
        // A new result is another moment at which a hidden player could slip back onto the board.
        Assert.Equal(100, (await raw.SolveAsync("shy", key, 3, 3)).Status);
        Assert.Null(await raw.RankAsync("shy", Global));
        Assert.Equal(100, (await raw.HideAsync("shy", key, false)).Status); // the latest choice wins
        Assert.Equal(1L, await raw.RankAsync("shy", Global));
        // Level 3 was solved while hidden and counts once the player is shown again, so hiding
        // does not discard results.
        Assert.Equal("3", await raw.ScoreAsync("shy", Global));
    }

    // ---- 7: removing the data removes the account ----

    [SkippableFact]
    public async Task Removing_the_data_removes_the_account_its_tokens_and_friendships()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var (_, a) = await raw.JsonAsync(HttpMethod.Post, "account/register", new { name = "leaving", password = "password 1" });
        var (_, f) = await raw.JsonAsync(HttpMethod.Post, "account/register", new { name = "staying", password = "password 2" });
        string id = a.GetProperty("accountId").GetString()!, token = a.GetProperty("token").GetString()!, friendToken = f.GetProperty("token").GetString()!;
        // Both sides ask, so there is a real friendship that the removal has to undo.
        await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "staying" }, token);
        await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "leaving" }, friendToken);
        // Sending the account id and token with the profile links the two, which is how the later
        // removal finds the account.
        var form = RawClient.Form("SaveUserProfile", "leaver", RawClient.Profile("leaver", 1), facebookId: id, token: token);
        var up = await raw.PostAsync("userProfileMgr", form);
        Assert.Equal(100, up.Status);

        // The request carries the player key and no account token, yet it takes the linked account
        // with it.
        Assert.Equal(100, (await raw.CallAsync("userProfileMgr", "RemoveMyData", "leaver", "{}", up.PlayerKey)).Status);
        // A removed account answers like a name that was never registered.
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Post, "account/login", new { name = "leaving", password = "password 1" })).Status);
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: token)).Status);
        Assert.Empty((await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: friendToken)).Body.GetProperty("friends").EnumerateArray());
        // Each entry is a table name with its condition, appended to the same SELECT. The friends
        // table is searched in both columns, because the account can be on either side of a row.
        foreach (var table in new[] { "accounts WHERE account_id = @id", "account_tokens WHERE account_id = @id", "friends WHERE account_id = @id OR friend_id = @id", "profiles WHERE user_id = 'leaver'" })
            Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM " + table, new { id }));
    }

    // ---- 9: the gift pays once ----

    [SkippableFact]
    public async Task Parallel_gift_claims_pay_once()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        string key = (await raw.UploadAsync("gifted", 1, null)).PlayerKey!;
        for (int day = 0; day < 3; day++)
        {
            // Thirty clients claim at once, so a check that is separate from the payment would let
            // several through.
            var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(async _ =>
            {
                using var own = new RawClient(s.BaseUrl);
                // The raw text is kept because the answer may be a string or a number, and the
                // count below accepts both forms of 100.
                return (await own.CallAsync("miscMgr", "AvailSysGift", "gifted", "", key)).Data.GetRawText();
            }));
            Assert.Equal(1, answers.Count(a => a == "\"100\"" || a == "100"));
            // A day later the gift is due again, so the next round shows that paying once does not
            // block it for good.
            s.Time.Advance(TimeSpan.FromDays(1));
        }
        // Reads the stored counter and not a number of rows: three days with one payment each make
        // 3.
        Assert.Equal(3, Count(s, "SELECT claims FROM gift_claims WHERE user_id = 'gifted'"));
    }

    // ---- 10: the smaller ones ----

    [SkippableFact]
    public async Task Account_requests_take_only_json_of_a_small_size()
    {
        var s = await StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
        string body = "{\"name\":\"webpage\",\"password\":\"from elsewhere\"}";
        // StringContent takes a bare media type, so the boundary parameter is cut off at the
        // semicolon before the request is built.
        foreach (var type in new[] { "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x" })
            Assert.Equal((HttpStatusCode)415, (await http.PostAsync("account/register", new StringContent(body, Encoding.UTF8, type.Split(';')[0]))).StatusCode);
        // The password alone is 2 MiB, so the body is too large whatever surrounds it.
        var big = "{\"name\":\"big\",\"password\":\"" + new string('p', 2 * 1024 * 1024) + "\"}";
        // (the client waits for the server's go-ahead before it sends the body, so it hears the refusal)
        using var tooBig = new HttpRequestMessage(HttpMethod.Post, "account/register") { Content = new StringContent(big, Encoding.UTF8, "application/json") };
        tooBig.Headers.ExpectContinue = true;
        Assert.Equal((HttpStatusCode)413, (await http.SendAsync(tooBig)).StatusCode);
        // Checked before the valid request below, which does create an account.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM accounts"));
        // The same text is accepted once it is sent as JSON, so the 415 answers were about the
        // media type and not the content.
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync("account/register", new StringContent(body, Encoding.UTF8, "application/json"))).StatusCode);
    }

    /// <summary>
    /// The pairs cover letters from other alphabets, case, a digit in place of a letter, a dot in
    /// place of an underscore, full-width letters and accents. The first name of each pair has to
    /// be valid by itself.
    /// </summary>
    [SkippableTheory]
    [InlineData("tok_alice", "tok_\u0430lice")]   // a Cyrillic а
    [InlineData("tok_alice", "TOK_ALICE")]
    [InlineData("tok_alice", "tok_al1ce")]
    [InlineData("tok_alice", "tok.alice")]
    [InlineData("olga", "\u03bflga")]             // a Greek ο
    [InlineData("bob", "\uff42\uff4f\uff42")]     // full-width letters
    [InlineData("rene", "ren\u00e9")]               // an accent
    [InlineData("rene", "rene\u0301")]              // a combining accent
    public async Task Look_alike_names_are_one_name(string first, string lookAlike)
    {
        var s = await StartAsync();
        var raw = Raw(s);
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Post, "account/register", new { name = first, password = "password 1" })).Status);
        var (status, body) = await raw.JsonAsync(HttpMethod.Post, "account/register", new { name = lookAlike, password = "password 2" });
        // taken (409), or not a name at all (a combining mark: 400); never a second account
        Assert.True(status is 409 or 400, status + " " + body.GetRawText());
        // The count covers both permitted answers: whether the second name was taken or malformed,
        // one account remains.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM accounts"));
    }

    [SkippableFact]
    public async Task A_flood_of_refusals_is_one_log_line_per_source_and_names_from_requests_are_not_echoed()
    {
        // A limit of 5 against 60 requests makes sure that many are refused.
        var s = await StartAsync(o => o.RateLimit = 5);
        using var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
        // The line break would start a line of its own if the operation name were written to the
        // log as received.
        string evil = "Save\nFAKE LOG LINE: admin signed in " + new string('x', 30);
        for (int i = 0; i < 60; i++)
            await http.PostAsync("userProfileMgr", new FormUrlEncodedContent(RawClient.Form(evil, "u" + i, "{}")));
        // The user id changes with each request while the address stays the same, so a single line
        // shows that refusals are grouped by source.
        var lines = s.Log.Where(l => l.Contains("Refused", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("127.0.0.1", lines[0]);
        Assert.Contains("rate limit reached", lines[0]);
        Assert.DoesNotContain(s.Log, l => l.Contains("FAKE LOG LINE"));
        // Checks the whole log and not just the refusal line, since the name could be logged
        // elsewhere.
        Assert.DoesNotContain(s.Log, l => l.Contains('\n'));
    }
}

/// <summary>
/// As with the account tests, these subclasses are what xUnit runs, and each picks the store
/// through Kind.
/// </summary>
public sealed class AttackTestsOnSqlite : AttackTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class AttackTestsOnPostgres : AttackTests { protected override StoreKind Kind => StoreKind.Postgres; }
