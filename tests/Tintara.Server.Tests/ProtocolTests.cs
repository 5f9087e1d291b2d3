/*
 * Runs the game's request code and a hand-written client against a live server and checks both
 * ends: what the game receives and stores, and what the server keeps in its database. Each test
 * starts its own server through the base class, so counts over whole tables concern only the
 * players that the test made. GameClient plays the local player, while RawClient stands in for
 * other players and for calls whose HTTP status or raw rows matter. The two sealed classes at the
 * end run the same tests on SQLite and on PostgreSQL.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Tintara.Online.Leaderboards;
using Tintara.Server.Storage;
using Tintara.Shell;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The game's own client against the running server, for every request code.</summary>
public abstract class ProtocolTests : ServerTestBase
{
    /// <summary>
    /// Reads the server's database directly, past the protocol, so a test can prove that a row was
    /// stored or removed. The SQL must return a single number.
    /// </summary>
    private static int Count(TestServer s, string sql)
    {
        using var c = s.App.Database.Open();
        return (int)Dapper.SqlMapper.ExecuteScalar<long>(c, sql);
    }

    /// <summary>
    /// One long walk through the protocol in which later steps lean on earlier ones: the country
    /// from the location service shows up on the boards, the fetched products supply the purchase,
    /// and the removal at the end has rows to delete because the steps before it stored them.
    /// </summary>
    [SkippableFact]
    public async Task A_fresh_game_uploads_fetches_and_shows_up_on_the_boards()
    {
        var s = await StartAsync();
        var game = Game(s);
        // Kept in a local because the checks after the removal still look for rows and a key under
        // this id.
        string me = game.UserId;

        // 1061: the upload is stored and answered
        var up = game.Upload(p => p.firstName = "Rosa");
        var answered = Assert.IsType<UserProfile>(up.Result);
        Assert.Equal(me, answered.userId);
        Assert.Equal("Rosa", answered.firstName);

        // 1063: the rows, the server time and the location row pointing at this server
        DatabaseManager.instance.dbConn.Execute("DELETE FROM FeaturesConfig");
        // The local rows were deleted just before, so the values read below can only have come
        // with this answer.
        var cfg = game.Send(RequestCodes.GetConfigs, RequestPayloads.GetConfigs(FeaturesService.FeaturesConfigFetchSince(), false));
        Assert.IsType<QuabResponse>(cfg.Result);
        Assert.Equal(s.BaseUrl + "location", DatabaseManager.instance.GetFeaturesConfig(70)!.tag1);
        Assert.Equal("50", DatabaseManager.instance.GetFeaturesConfig(0)!.tag1);
        Assert.Contains("\"themes\"", DatabaseManager.instance.GetFeaturesConfig(700)!.tag1);
        // Both sides are turned to UTC and cut to the minute. The expected value comes from the
        // server's own clock, which the tests can move, and not from the machine's.
        Assert.Equal(s.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm"), Globals.ServerDateTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm"));
        // a second fetch from the newest stored row brings only the server time
        var again = game.Send(RequestCodes.GetConfigs, RequestPayloads.GetConfigs(FeaturesService.FeaturesConfigFetchSince(), false));
        Assert.Single(((QuabResponse)again.Result!).DataJson().EnumerateArray());

        // the location row's answer: loopback gets the configured country
        AppManager.instance.getIPLocation();
        // The location answer arrives while the game is being pumped, so the country is awaited
        // here and not read at once. The board rows below expect the same country.
        Assert.True(game.Run.PumpUntil(() => Globals.userProfile!.country == "United States", 10), "no country from the location service");

        // 1027 and 1018
        var sqls = game.Send(RequestCodes.GetSqlsDef, RequestPayloads.GetSqlsDef("2001-01-01 00:00:00"));
        Assert.Empty(Assert.IsType<List<SqlsDef>>(sqls.Result));
        DatabaseManager.instance.dbConn.Execute("DELETE FROM IAPProductDef");
        var products = Assert.IsType<List<IAPProductDef>>(game.Send(RequestCodes.GetIAP).Result);
        Assert.Equal(7, products.Count);
        Assert.Equal("jupiter1", products[0].productId);
        // The local table was emptied before the request, so seven rows here show that the answer
        // was also stored and not just returned.
        Assert.Equal(7, DatabaseManager.instance.GetIAPProductList().Count);

        // 3000, 1071, 1065
        var session = UserSession.Start(Tintara.Platform.Clock.Now.AddMinutes(-2));
        // The session starts two minutes back and is closed now, which gives it a real length
        // without waiting.
        session.Close(Tintara.Platform.Clock.Now);
        Assert.IsType<QuabResponse>(game.Send(RequestCodes.saveUserSession, AppManager.SessionPayload(session)).Result);
        game.Send(RequestCodes.updateUserDeviceInfo, AppManager.DeviceInfoPayload());
        // The result of the device request is not looked at; this preference is the sign that the
        // game took the answer as a success.
        Assert.Equal("yes", Globals.prefs.GetString("isDeviceInfoSynced", ""));
        Assert.IsType<QuabResponse>(game.Send(RequestCodes.SaveUserIAP, RequestPayloads.SaveUserIAP(products[1])).Result);
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM sessions"));
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM devices"));
        // The purchase sent was products[1], the second product, hence jupiter2 and not the
        // jupiter1 checked above.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM purchases WHERE product_id = 'jupiter2'"));

        // completed levels reach the boards: 1058 and 1059 on every board
        game.CompleteLevel(9);
        // The store holds a single player, so each board type must give exactly one row, and the
        // player's own row must have rank 1.
        foreach (int type in new[] { 10, 50, 60, 70 })
        {
            var rows = Assert.IsType<List<LeaderBoard>>(game.Send(RequestCodes.GetLeaderBoard, RequestPayloads.LeaderBoard(null, type)).Result);
            var row = Assert.Single(rows);
            Assert.Equal(me, row.userId);
            // The board gives the plain number, while the profile keeps the same level padded with
            // zeros to 128 digits, as checked under 1008.
            Assert.Equal("9", row.score);
            Assert.Equal("United States", row.country);
            var own = Assert.IsType<LeaderBoard>(game.Send(RequestCodes.GetOwnLeaderBoard, RequestPayloads.LeaderBoard(null, type)).Result);
            Assert.Equal(1, own.rank);
        }

        // 1008: the player's own profile in full
        var mine = Assert.IsType<UserProfile>(game.Send(RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile(me)).Result);
        Assert.Equal(GameClient.Level(9), mine.maxScore);
        Assert.Equal(200, mine.stars);

        // 1200 / 1210: one gift per local day
        Assert.Equal(50, game.Send(RequestCodes.GetSysGift).Result);
        // Claiming changes what the next query says: 50 is on offer, the claim answers 100, the
        // offer drops to 0 and a second claim answers -100.
        Assert.Equal(100, game.Send(RequestCodes.AvailSysGift).Result);
        Assert.Equal(0, game.Send(RequestCodes.GetSysGift).Result);
        Assert.Equal(-100, game.Send(RequestCodes.AvailSysGift).Result);
        // Moves the server's clock on by a day, so the next gift falls due without waiting.
        s.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(50, game.Send(RequestCodes.GetSysGift).Result);

        // 1081: every row of the player is gone, from every board
        Assert.IsType<QuabResponse>(game.Send(RequestCodes.RemoveMyData, RequestPayloads.RemoveMyData()).Result);
        Assert.Equal("yes", Globals.prefs.GetString("isDataRemoved", ""));
        foreach (var table in new[] { "profiles", "sessions", "devices", "purchases", "gift_claims", "player_keys", "board_entries" })
            Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM " + table + " WHERE user_id = '" + me + "'"));
        // These tables hold totals per board and no user id, so they are summed over all players;
        // that works because this player was the only one. COALESCE turns the NULL that SUM gives
        // for an empty table into 0.
        Assert.Equal(0, Count(s, "SELECT COALESCE(SUM(n), 0) FROM board_levels") + Count(s, "SELECT COALESCE(SUM(n), 0) FROM board_groups") + Count(s, "SELECT COALESCE(SUM(n), 0) FROM board_supergroups") + Count(s, "SELECT COALESCE(SUM(n), 0) FROM board_blocks"));
        Assert.Null(PlayerKeys.For(me));
    }

    [SkippableFact]
    public async Task Other_players_see_only_the_public_part_of_a_profile_and_nothing_of_a_hidden_one()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var other = await raw.UploadAsync("someone-else", 40, null);
        var game = Game(s);
        game.Upload();

        var seen = Assert.IsType<UserProfile>(game.Send(RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile("someone-else")).Result);
        Assert.Equal(GameClient.Level(40), seen.maxScore);
        Assert.Equal(0, seen.stars); // not shown to others
        // hide-me is its own request; an upload that carries it changes nothing
        Assert.Equal(100, (await raw.UploadAsync("someone-else", 40, other.PlayerKey, hideMe: 100)).Status);
        Assert.NotNull(game.Send(RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile("someone-else")).Result);
        // Hiding takes effect only through this request, sent with the player's key. The check
        // just before shows the profile still visible after the upload that carried hideMe 100.
        Assert.Equal(100, (await raw.HideAsync("someone-else", other.PlayerKey, true)).Status);
        Assert.Null(game.Send(RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile("someone-else")).Result);
        // An unknown player gives the same null as a hidden one, so the caller cannot tell the two
        // apart.
        Assert.Null(game.Send(RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile("nobody-at-all")).Result);
    }

    [SkippableFact]
    public async Task Changed_content_bumps_only_the_changed_rows_at_the_next_start()
    {
        var store = await NewStoreAsync();
        string content = Path.Combine(store.Folder!, "content");
        Directory.CreateDirectory(content);
        // The server gets its own copy of the content files, so the edit below does not touch the
        // files that other tests read.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"))) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));

        var first = await StartAsync(o => o.ContentDir = content, store);
        var raw = Raw(first);
        var all = await raw.CallAsync("configMgr", "GetConfigs", "u", "{\"updatedAt\":\"2001-01-01 00:00:00\",\"onlyDR\":\"False\"}");
        var rows = all.Data.EnumerateArray().ToList();
        Assert.Equal(19, rows.Count); // 18 rows and the server time
        // The timestamps start with the year and have a fixed width, so the greatest string is
        // also the latest time. It becomes the starting point of the second fetch.
        string newest = rows.Max(r => r.GetProperty("updatedAt").GetString())!;
        // The first server is stopped before the second opens the same store. It stays in the
        // cleanup list, so the teardown disposes it once more.
        await first.DisposeAsync();

        string path = Path.Combine(content, "config.json");
        // The search text must match the spelling in config.json exactly, spaces included. Without
        // a match the file stays as it was, and the check on the changed rows fails.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"title\": \"Banner\"", "\"title\": \"Banner strip\""));
        var second = await StartAsync(o => o.ContentDir = content, store);
        second.Time.Advance(TimeSpan.FromHours(1));
        var changed = await Raw(second).CallAsync("configMgr", "GetConfigs", "u", "{\"updatedAt\":\"" + newest + "\",\"onlyDR\":\"False\"}");
        var types = changed.Data.EnumerateArray().Select(r => r.GetProperty("type").GetInt32()).ToList();
        // The order counts: the server time row, type -1, comes first, and the edited banner row,
        // type 5, is read from index 1 below.
        Assert.Equal(new[] { -1, 5 }, types);
        Assert.Equal("Banner strip", changed.Data[1].GetProperty("title").GetString());
    }

    [SkippableFact]
    public async Task Requests_per_client_are_rate_limited()
    {
        // Thirty calls in a row against a limit of 5 must give both accepted and refused answers.
        // The exact number of each is left open. The HTTP status is compared because a refusal
        // shows there, whatever its body holds.
        var s = await StartAsync(o => o.RateLimit = 5);
        var raw = Raw(s);
        var statuses = new List<int>();
        for (int i = 0; i < 30; i++)
            statuses.Add((await raw.CallAsync("IAPMgr", "GetIAP", "u", "")).HttpStatus);
        Assert.Contains(200, statuses);
        Assert.Contains(429, statuses);
        Assert.Contains(s.Log, l => l.Contains("rate limit reached"));
    }
}

/// <summary>
/// The test runner does not run tests on an abstract class, so the inherited tests need these
/// concrete classes, which only choose the store.
/// </summary>
public sealed class ProtocolTestsOnSqlite : ProtocolTests { protected override StoreKind Kind => StoreKind.Sqlite; }
/// <summary>
/// These are skipped when no PostgreSQL administrator connection is set, a check made in
/// NewStoreAsync.
/// </summary>
public sealed class ProtocolTestsOnPostgres : ProtocolTests { protected override StoreKind Kind => StoreKind.Postgres; }
