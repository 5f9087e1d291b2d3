/*
 * Drives the game's request code over real HTTP against a scripted server, whose Answer delegate
 * makes the replies and whose Requests list keeps what arrived. The constructor starts a game run
 * pointed at that server and sets up the user profile that requests draw on. Many tests call Send,
 * which issues one request code, steps the game until the callback has run and returns the
 * recorded calls; the checks then look at those, the database, the prefs and the log. Other tests
 * call ConfigRowStore, WireJson and RequestPayloads directly, with no request.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Online;

/// <summary>The game-server client over real HTTP against a small server on 127.0.0.1.</summary>
public sealed class ServerClientTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();
    private readonly TestGameServer _server = new();
    private readonly GameRun _run;

    public ServerClientTests()
    {
        _run = new GameRun(_dir, _server.BaseUrl, startScene: "Title");
        _run.Database();
        AppManager.instance.setupUserProfile();
    }

    /// <summary>
    /// The folder goes last, once the run that keeps its data there has been disposed.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _server.Dispose();
        GameRun.DeleteFolder(_dir);
    }

    /// <summary>
    /// Keeps the calls in a list rather than just the latest one, so a test can tell one callback
    /// from two.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<(int Status, object? Result)> Calls = new();
        public void On(int status, object? result) => Calls.Add((status, result));
    }

    /// <summary>
    /// Sends one request and waits for its first callback. A given answer stays on the server for
    /// later requests too; without one, whatever was set before still applies.
    /// </summary>
    private Outcome Send(int code, string? data = null, Func<SeenRequest, CannedReply>? answer = null, double wait = 5)
    {
        if (answer != null) _server.Answer = answer;
        var o = new Outcome();
        QuabHttpRequest.Send(o.On, code, data);
        Assert.True(_run.PumpUntil(() => o.Calls.Count > 0, wait), "no callback");
        // Two more frames give a wrongly repeated callback the chance to show up in Calls.
        _run.Host.Step(2);
        return o;
    }

    /// <summary>
    /// The data argument is spliced in as raw JSON, so a text value has to bring its own quotes:
    /// "\"2\"" sends a string, "3" a number.
    /// </summary>
    private static CannedReply Envelope(string data, int status = 100) => new("{\"status\":" + status + ",\"statusMsg\":\"ok\",\"data\":" + data + "}");

    [Fact]
    public void Posts_the_form_fields_in_order_to_the_module_path()
    {
        var p = Globals.userProfile!;
        // The ampersand would split the form field if it were not escaped on the way out.
        p.firstName = "Ann & Bo";
        p.country = "Brazil";
        Send(RequestCodes.saveUserSession, "{\"a\":1}");

        var seen = Assert.Single(_server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/analyticsMgr", seen.Path);
        Assert.Equal(new[] { "data", "apiSubType", "userId", "firstName", "country", "pushDeviceToken", "appVersion", "os", "loginType",
            "emailId", "fbAccessToken", "facebookId", "appId" }, seen.Fields.Select(f => f.Key));
        Assert.Equal("{\"a\":1}", seen.Field("data"));
        Assert.Equal("saveUserSession", seen.Field("apiSubType"));
        Assert.Equal(p.userId, seen.Field("userId"));
        Assert.Equal("Ann & Bo", seen.Field("firstName"));
        Assert.Equal("Brazil", seen.Field("country"));
        Assert.Equal(Globals.AppVersionNumeric.ToString(), seen.Field("appVersion"));
        Assert.Equal("android", seen.Field("os"));
        Assert.Equal("NA", seen.Field("loginType"));
        Assert.Equal("tintara", seen.Field("appId"));
    }

    [Fact]
    public void A_facebook_session_sends_its_token_and_id_first_and_no_profile_sends_NA()
    {
        // A static hook, so the finally block clears it before another test can see this session.
        FacebookSession.Current = () => new FacebookSessionInfo("tok-1", "fb-9");
        try
        {
            Send(RequestCodes.GetSysGift, answer: _ => Envelope("3"));
            var seen = _server.Requests.Last();
            // Skips the nine fields from data to loginType, which keep their places. In the
            // remaining four a session puts the token and id ahead of emailId, while without one
            // emailId comes first.
            Assert.Equal(new[] { "fbAccessToken", "facebookId", "emailId", "appId" }, seen.Fields.Skip(9).Select(f => f.Key));
            Assert.Equal("FB", seen.Field("loginType"));
            Assert.Equal("tok-1", seen.Field("fbAccessToken"));
            Assert.Equal("fb-9", seen.Field("facebookId"));
        }
        finally { FacebookSession.Current = null; }

        // With no profile the form is built directly: firstName is left out altogether, the user
        // id and push token turn into "NA", and null data becomes an empty field.
        Globals.userProfile = null;
        var form = QuabHttpRequest.BuildForm("GetIAP", null);
        Assert.DoesNotContain(form, f => f.Key == "firstName");
        Assert.Equal("NA", form.First(f => f.Key == "userId").Value);
        Assert.Equal("NA", form.First(f => f.Key == "pushDeviceToken").Value);
        Assert.Equal("", form.First(f => f.Key == "data").Value);
    }

    [Fact]
    public void Without_a_server_the_callback_runs_before_the_constructor_returns()
    {
        // A null address stands for a game with no server configured.
        _run.Host.Engine.Http = new Tintara.Platform.Net.GameHttp(null, _run.Host.Engine.MainThread);
        var o = new Outcome();
        // No frame is stepped before the check, so the callback can be in the list only if it ran
        // during construction.
        _ = new QuabHttpRequest(o.On, RequestCodes.GetIAP, "IAPMgr", "GetIAP", null);
        // The cast gives the tuple its element type, as a bare null has none to infer.
        Assert.Equal(new[] { (Constants.Failure, (object?)null) }, o.Calls);
    }

    [Fact]
    public void Without_a_network_the_callback_fails_at_once_and_nothing_is_sent()
    {
        Utillites.ReachabilityOverride = () => false;
        var o = new Outcome();
        QuabHttpRequest.Send(o.On, RequestCodes.GetIAP, null);
        Assert.Equal(new[] { (Constants.Failure, (object?)null) }, o.Calls);
        // Gives a request sent by mistake time to reach the server before the list is checked.
        Thread.Sleep(50);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Two kinds of bad reply. Transport errors and bodies that cannot be read as the expected
    /// shape end in Failure, whereas a readable reply with another status, an empty body or a JSON
    /// null ends in Success without a result. Callers therefore cannot take Success to mean that
    /// there is data.
    /// </summary>
    public static TheoryData<string, CannedReply, int, bool> Failures => new()
    {
        // name, reply, status the caller hears, whether a result is handed on
        { "html error page", new CannedReply("<html><body>502 Bad Gateway</body></html>", 502, "text/html"), Constants.Failure, false },
        { "malformed json", new CannedReply("{\"status\":100,\"data\":[{\"productId\":"), Constants.Failure, false },
        { "cut off", new CannedReply("{\"status\":100,\"data\":[]}", CutOff: true), Constants.Failure, false },
        { "status of the wrong type", new CannedReply("{\"status\":{\"x\":1},\"data\":[]}"), Constants.Failure, false },
        { "data of the wrong type", new CannedReply("{\"status\":100,\"data\":{\"qty\":1}}"), Constants.Failure, false },
        { "field of the wrong type", new CannedReply("{\"status\":100,\"data\":[{\"productId\":\"p\",\"qty\":\"many\"}]}"), Constants.Failure, false },
        { "status not 100", new CannedReply("{\"status\":-1,\"data\":[{\"productId\":\"p\"}]}"), Constants.Success, false },
        { "empty body", new CannedReply(""), Constants.Success, false },
        { "json null", new CannedReply("null"), Constants.Success, false },
        { "oversized", new CannedReply("{\"status\":100,\"data\":\"" + new string('x', 5 * 1024 * 1024) + "\"}"), Constants.Failure, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_replies_end_as_the_failure_table_says_and_leave_the_products_alone(string name, CannedReply reply, int status, bool result)
    {
        // Taken before the request, so that a half-applied reply would show as a changed product
        // list.
        var before = DatabaseManager.instance.GetIAPProductList().Select(p => p.productId).ToList();
        var o = Send(RequestCodes.GetIAP, answer: _ => reply);
        var call = Assert.Single(o.Calls);
        // Passes the row's name as the message, so a failing case can be told from the others.
        Assert.True(status == call.Status, name);
        Assert.Equal(result, call.Result != null);
        Assert.Equal(before, DatabaseManager.instance.GetIAPProductList().Select(p => p.productId).ToList());
    }

    [Fact]
    public void A_time_out_fails_the_request()
    {
        // The limit of 1 s lies below the reply's 3 s delay, which lies below the 4 s wait. If the
        // limit were ignored, the reply would still arrive in time and be recorded as Success,
        // failing the check.
        QuabHttpRequest.RequestTimeout = TimeSpan.FromSeconds(1);
        var o = Send(RequestCodes.GetIAP, answer: _ => new CannedReply("{\"status\":100,\"data\":[]}", DelayMs: 3000), wait: 4);
        Assert.Equal(new[] { (Constants.Failure, (object?)null) }, o.Calls);
        Assert.Contains(_run.Logged, l => l.StartsWith("Request Finished with Error! ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_that_throws_is_called_again_with_failure()
    {
        _server.Answer = _ => Envelope("[]");
        var statuses = new List<int>();
        // The callback throws on both calls, so one request can reach it twice: first with
        // Success, then with Failure because the first call threw. Code passed to Send has to cope
        // with that second call.
        QuabHttpRequest.Send((s, _) => { statuses.Add(s); throw new InvalidOperationException("screen gone"); }, RequestCodes.GetIAP, null);
        Assert.True(_run.PumpUntil(() => statuses.Count >= 2));
        Assert.Equal(new[] { Constants.Success, Constants.Failure }, statuses);
    }

    [Fact]
    public void A_reply_arriving_after_the_caller_has_gone_is_handled_quietly()
    {
        // The delay leaves time to change the scene while the request is still under way.
        _server.Answer = _ => new CannedReply("{\"status\":100,\"data\":[]}", DelayMs: 300);
        int calls = 0;
        QuabHttpRequest.Send((_, _) => calls++, RequestCodes.GetIAP, null);
        SceneManager.LoadScene("Splash");       // the screen that asked is destroyed
        _run.Host.Step();
        Assert.True(_run.PumpUntil(() => calls > 0));
        Assert.Equal(1, calls);

        // and a reply for an engine that was torn down goes nowhere
        QuabHttpRequest.Send((_, _) => calls++, RequestCodes.GetIAP, null);
        // The test class disposes the run again afterwards, so GameRun.Dispose has to tolerate a
        // second call.
        _run.Dispose();
        // Longer than the 300 ms delay, so a reply that still found its way to the callback would
        // have been counted by now.
        Thread.Sleep(500);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Walks through the request codes in a single run, so state carries over from step to step:
    /// the empty product list is tested against the products stored just before it. RemoveMyData
    /// has to stay last because it drops the UserProfile table.
    /// </summary>
    [Fact]
    public void Reply_table_hands_on_the_result_and_applies_the_side_effects()
    {
        // 1018: products replaced when the list is not empty, kept when it is
        var o = Send(RequestCodes.GetIAP, answer: _ => Envelope("[{\"productId\":\"gems_1\",\"name\":\"Gems\",\"qty\":\"50\",\"type\":10,\"price\":\"0.99\"}]"));
        var list = Assert.IsType<List<IAPProductDef>>(o.Calls[0].Result);
        // The quantity was sent as the text "50" and arrives as a number.
        Assert.Equal(50, list[0].qty);
        Assert.Equal(new[] { "gems_1" }, DatabaseManager.instance.GetIAPProductList().Select(p => p.productId));
        o = Send(RequestCodes.GetIAP, answer: _ => Envelope("[]"));
        Assert.Empty(Assert.IsType<List<IAPProductDef>>(o.Calls[0].Result));
        Assert.Equal(new[] { "gems_1" }, DatabaseManager.instance.GetIAPProductList().Select(p => p.productId));

        // 1062 / 1008: the last profile of the list, none for an empty list; data may be JSON text in a string
        o = Send(RequestCodes.GetUserProfileByFBId, answer: _ => Envelope("\"[{\\\"userId\\\":\\\"a\\\"},{\\\"userId\\\":\\\"b\\\",\\\"stars\\\":7}]\""));
        var prof = Assert.IsType<UserProfile>(o.Calls[0].Result);
        // Two profiles were sent as JSON text inside a string; the second one, b with 7 stars,
        // wins.
        Assert.Equal(("b", 7), (prof.userId, prof.stars));
        o = Send(RequestCodes.GetUserProfile, answer: _ => Envelope("[]"));
        Assert.Equal((Constants.Success, (object?)null), o.Calls[0]);
        // A status other than 100 also reads as Success with no profile, just like an empty list.
        o = Send(RequestCodes.GetUserProfileByFBId, answer: _ => Envelope("[]", status: -1));
        Assert.Equal((Constants.Success, (object?)null), o.Calls[0]);

        // 1027: statements stored by id
        o = Send(RequestCodes.GetSqlsDef, answer: _ => Envelope("[{\"id\":\"s1\",\"sqlOrder\":\"1\",\"sqlText\":\"SELECT 1\",\"status\":1,\"updatedAt\":\"2026-01-01 00:00:00\"}]"));
        Assert.Single(Assert.IsType<List<SqlsDef>>(o.Calls[0].Result));
        Assert.Contains(DatabaseManager.instance.GetSqlsDef(), r => r.id == "s1");

        // 1059: the last entry; 1058: the list (as the leaderboard code reads the rows)
        const string rows = "[{\"userId\":\"a\",\"score\":\"9\",\"rank\":1},{\"userId\":\"b\",\"score\":\"8\",\"rank\":2}]";
        o = Send(RequestCodes.GetOwnLeaderBoard, answer: _ => Envelope(rows));
        // Rank 2 belongs to player b, the last of the two rows; the same rows sent for
        // GetLeaderBoard come back as the whole list.
        Assert.Equal(2, Assert.IsType<Tintara.Online.Leaderboards.LeaderBoard>(o.Calls[0].Result).rank);
        o = Send(RequestCodes.GetLeaderBoard, answer: _ => Envelope(rows));
        Assert.Equal(2, Assert.IsType<List<Tintara.Online.Leaderboards.LeaderBoard>>(o.Calls[0].Result).Count);

        // 1061: the parsed profile is handed on, the stored one stays current and keeps the token held in memory
        string local = Globals.userProfile!.userId;
        // The reply below has another user id and no token, so putting it in place of the current
        // profile would break both of the later checks.
        Globals.userProfile.fbAccessToken = "token-in-memory";
        o = Send(RequestCodes.SaveUserProfile, answer: _ => Envelope("{\"userId\":\"server-copy\",\"stars\":1}"));
        Assert.Equal("server-copy", Assert.IsType<UserProfile>(o.Calls[0].Result).userId);
        Assert.Equal(local, Globals.userProfile!.userId);
        Assert.Equal("token-in-memory", Globals.userProfile.fbAccessToken);

        // 1071: the device upload is remembered
        o = Send(RequestCodes.updateUserDeviceInfo, answer: _ => Envelope("{}"));
        Assert.Equal((Constants.Success, (object?)null), o.Calls[0]);
        Assert.Equal("yes", Globals.prefs.GetString("isDeviceInfoSynced"));

        // 1065, 3000: the envelope
        o = Send(RequestCodes.SaveUserIAP, answer: _ => Envelope("{}"));
        Assert.IsType<QuabResponse>(o.Calls[0].Result);

        // 1200, 1210: an integer
        o = Send(RequestCodes.AvailSysGift, answer: _ => Envelope("\"2\""));
        // The reply holds the text "2", yet the caller gets an integer.
        Assert.Equal(2, o.Calls[0].Result);

        // 1081: the clean-up and the mark
        o = Send(RequestCodes.RemoveMyData, "{}", _ => Envelope("{}"));
        Assert.Equal(Constants.Success, o.Calls[0].Status);
        Assert.Equal("yes", Globals.prefs.GetString("isDataRemoved"));
        Assert.False(DatabaseManager.instance.TableExists("UserProfile"));
    }

    /// <summary>
    /// Sends four rows, one of them with an unreadable type. That row is logged and skipped, and
    /// the rows after it must still be stored.
    /// </summary>
    [Fact]
    public void Configuration_rows_store_tags_of_any_json_type_and_the_server_time()
    {
        const string rows = "[" +
            "{\"type\":7001,\"status\":100,\"tag1\":{\"themes\": [ {\"id\": 1} ]},\"tag2\":5,\"tag3\":\" { \\\"a\\\" : 1 } \",\"tag4\":\"  [1, 2]\",\"tag5\":true," +
            "\"dt\":\"2026-03-01 10:00:00\",\"actDt\":\"2020-01-01 00:00:00\",\"updatedAt\":\"2026-03-01 10:00:00\"}," +
            "{\"type\":\"oops\"}," +
            "{\"type\":7002,\"status\":100,\"tag1\":\"[new] colours [soon]\",\"tag2\":null,\"actDt\":\"2020-01-01 00:00:00\"}," +
            "{\"type\":-1,\"status\":100,\"tag1\":\"2026-05-06 07:08:09\",\"actDt\":\"2020-01-01 00:00:00\"}]";
        var o = Send(RequestCodes.GetConfigs, answer: _ => Envelope(rows));
        Assert.Equal(Constants.Success, o.Calls[0].Status);
        Assert.IsType<QuabResponse>(o.Calls[0].Result);

        var row = DatabaseManager.instance.GetFeaturesConfig(7001)!;
        // Tags are stored as text: an object is written back compactly, without the spaces it was
        // sent with.
        Assert.Equal("{\"themes\":[{\"id\":1}]}", row.tag1);
        Assert.Equal("5", row.tag2);
        Assert.Equal("{\"a\":1}", row.tag3);          // JSON text inside a string, re-serialised
        Assert.Equal("[1,2]", row.tag4);
        Assert.Equal("", DatabaseManager.instance.GetFeaturesConfig(-1)!.tag3);   // a missing tag is empty
        // A JSON true becomes .NET's "True" with a capital letter, so code comparing the stored
        // tag has to expect that spelling.
        Assert.Equal("True", row.tag5);
        var text = DatabaseManager.instance.GetFeaturesConfig(7002)!;
        Assert.Equal(("[new] colours [soon]", ""), (text.tag1, text.tag2));   // looks like JSON but is not: kept as it came
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0), row.dt);

        // The row of type -1 carries the server's time in tag1; it must reach both the value in
        // memory and the stored pref.
        var at = new DateTime(2026, 5, 6, 7, 8, 9);
        Assert.Equal(at, Globals.ServerDateTime);
        Assert.Equal(at, Globals.prefs.GetDateTime("ServerDateTime", DateTime.MinValue));
        Assert.Contains(_run.Logged, l => l.StartsWith("Configuration row skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last case has seven entries. 9001 and the text "9003" are stored; the number, the
    /// string, the array, the row with no type and the row with month 99 are skipped, which makes
    /// the five log lines counted below. A JSON null counts as an empty list.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("null", 0)]
    [InlineData("[{\"type\":9001},42,\"text\",[1],{\"title\":\"no type\"},{\"type\":9002,\"dt\":\"2026-99-99\"},{\"type\":\"9003\",\"status\":\"100\"}]", 2)]
    public void Configuration_replies_store_every_readable_row_and_skip_the_others(string rows, int stored)
    {
        using var doc = JsonDocument.Parse(rows);
        Assert.Equal(stored, ConfigRowStore.StoreAll(doc.RootElement));
        // The empty cases store nothing, so there are no rows or log lines to look at.
        if (stored == 0) return;
        Assert.NotNull(DatabaseManager.instance.GetFeaturesConfig(9001));
        Assert.Null(DatabaseManager.instance.GetFeaturesConfig(9002));
        Assert.Equal(100, DatabaseManager.instance.GetFeaturesConfig(9003)!.status);
        Assert.Equal(5, _run.Count("Configuration row skipped"));
    }

    /// <summary>
    /// Unlike a bad row, which is skipped, a reply whose outermost value is an object, string or
    /// number is refused as a whole with an exception.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("\"rows\"")]
    [InlineData("7")]
    public void A_configuration_reply_that_is_not_a_list_is_refused(string rows)
    {
        using var doc = JsonDocument.Parse(rows);
        Assert.Throws<FormatException>(() => ConfigRowStore.StoreAll(doc.RootElement));
    }

    /// <summary>
    /// A small record to read into, with one int and one long so that both ranges can be tested.
    /// </summary>
    private sealed class Numbers
    {
        public int small { get; set; }
        public long big { get; set; }
    }

    /// <summary>
    /// Covers both ends of the long range, numbers sent as text, and 3.0, which passes because its
    /// fraction is zero. A null or missing field leaves 0.
    /// </summary>
    [Theory]
    [InlineData("{\"small\":5,\"big\":9223372036854775807}", 5, long.MaxValue)]
    [InlineData("{\"small\":\"-7\",\"big\":\"-9223372036854775808\"}", -7, long.MinValue)]
    [InlineData("{\"small\":3.0,\"big\":null}", 3, 0L)]
    [InlineData("{\"small\":null}", 0, 0L)]
    public void Whole_numbers_arrive_as_numbers_or_text(string json, int small, long big)
    {
        using var doc = JsonDocument.Parse(json);
        var n = WireJson.ReadRecord<Numbers>(doc.RootElement);
        Assert.Equal((small, big), (n.small, n.big));
    }

    /// <summary>
    /// The limits are exact: 9223372036854775808 is one above the largest long and 2147483648 one
    /// above the largest int. Empty text is refused although null reads as 0, and nothing is
    /// rounded or converted from true or false.
    /// </summary>
    [Theory]
    [InlineData("{\"big\":9223372036854775808}")]
    [InlineData("{\"big\":\"99999999999999999999\"}")]
    [InlineData("{\"big\":1.5}")]
    [InlineData("{\"big\":true}")]
    [InlineData("{\"big\":[1]}")]
    [InlineData("{\"big\":{\"v\":1}}")]
    [InlineData("{\"big\":\"12x\"}")]
    [InlineData("{\"small\":2147483648}")]
    [InlineData("{\"small\":2.5}")]
    [InlineData("{\"small\":\"\"}")]
    [InlineData("{\"small\":false}")]
    public void A_number_out_of_range_or_of_another_kind_is_refused(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Throws<FormatException>(() => WireJson.ReadRecord<Numbers>(doc.RootElement));
    }

    [Fact]
    public void A_reply_cannot_write_a_log_line_of_its_own()
    {
        // Valid JSON followed by a line break, a made-up log entry and 10,000 spaces, so that one
        // reply tests both the escaping and the length limit.
        Send(RequestCodes.SaveUserProfile, answer: _ => new CannedReply("{\"status\":100,\"data\":[]}\r\nERROR forged line" + new string(' ', 10_000)));
        string line = Assert.Single(_run.Logged, l => l.StartsWith("Quab Server Response: 1061 :", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        // The break must survive as the visible characters \r\n, which keeps the text readable on
        // a single line.
        Assert.Contains("\\r\\nERROR forged line", line);
        // The 100 characters on top leave room for the prefix and other text around the shortened
        // reply.
        Assert.True(line.Length < Log.MaxOutsideText + 100, line.Length.ToString());
    }

    [Fact]
    public void Access_tokens_are_blanked_in_logged_replies()
    {
        Send(RequestCodes.SaveUserProfile, answer: _ => Envelope("{\"userId\":\"u\",\"fbAccessToken\":\"SECRET\"}"));
        Assert.DoesNotContain(_run.Logged, l => l.Contains("SECRET"));
        // Shows that the reply was logged at all; without this the absence of the token would
        // prove nothing.
        Assert.Contains(_run.Logged, l => l.StartsWith("Quab Server Response: 1061 :", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the exact text for the short payloads: a null board id is written out as null
    /// rather than dropped, and the flag travels as the text "True", not as a JSON boolean.
    /// </summary>
    [Fact]
    public void Payloads_carry_the_fields_the_server_reads()
    {
        Assert.Equal("{\"lbId\":null,\"lbType\":3}", RequestPayloads.LeaderBoard(null, 3));
        Assert.Equal("{\"userId\":\"u-1\"}", RequestPayloads.GetUserProfile("u-1"));
        Assert.Equal("{\"updatedAt\":\"2001-01-01 00:00:00\",\"onlyDR\":\"True\"}", RequestPayloads.GetConfigs("2001-01-01 00:00:00", true));
        // img and tag are given values here, so their absence below shows that they are left out
        // by design of the payload and not because they were null.
        var iap = JsonDocument.Parse(RequestPayloads.SaveUserIAP(new IAPProductDef { productId = "p1", img = "x.png", tag = "Best", qty = 5 })).RootElement;
        var keys = iap.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("productId", keys);
        Assert.Contains("qty", keys);
        Assert.DoesNotContain("img", keys);
        Assert.DoesNotContain("iapOrder", keys);
        Assert.DoesNotContain("tag", keys);
        Assert.DoesNotContain("status", keys);
        Assert.DoesNotContain("isDiscAvailable", keys);
    }
}
