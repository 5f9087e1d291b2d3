/*
 * Starts a real server on a store of its own and drives the operator's console over HTTP, checking
 * each change from the game's side as well. ConsoleAsync prepares the server, the content folder
 * and a signed-in operator. The tests then post changes through ConsoleClient, read their effect
 * through RawClient as the game would, and look into the database with Count or a direct query.
 * The abstract classes hold the tests and the sealed ones choose the database. ConsoleLimitsTests
 * needs no server: it gives the same rows to the console's checks and to the game's and expects
 * the same answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tintara.Data;
using Tintara.Online;
using Tintara.Server.Console;
using Tintara.Server.Game;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Starts a server for the console's tests.</summary>
public abstract class ConsoleTestBase : ServerTestBase
{

    /// <summary>A server whose content folder is a copy of its own (the console writes edits back to it), with
    /// an operator "Ada" added from the command line and signed in.</summary>
    protected async Task<(TestServer S, TestStore Store, string Content, ConsoleClient Ops)> ConsoleAsync(bool withOperator = true)
    {
        // The store comes first because the content folder is placed inside its folder, and
        // because the server and the operator command must both work on this same store.
        var store = await NewStoreAsync();
        string content = Path.Combine(store.Folder!, "content");
        Directory.CreateDirectory(content);
        // Copies the files directly in the folder, not those of subfolders. File.Copy without an
        // overwrite flag throws when the target exists, so the store's folder must not hold a
        // content copy yet.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"))) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        // The server is already running when the operator is added below, so these tests also rely
        // on it noticing an operator that another command wrote to the store.
        var s = await StartAsync(o => o.ContentDir = content, store);
        var ops = Track(new ConsoleClient(s.BaseUrl));
        // With withOperator false the returned client has no session, and the operators table is
        // left for the test to fill.
        if (withOperator)
        {
            // Exit code 0 means the operator was added. The sign-in form answers a success with a
            // redirect, 302, so a failed setup stops here and not later in a test with a
            // misleading status.
            Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Ada"));
            Assert.Equal(302, (await ops.SignInAsync("Ada")).Status);
        }
        return (s, store, content, ops);
    }
}

/// <summary>The operator's console over HTTP: who may use it, what each change does to what the game reads, and
/// the audit log of it.</summary>
public abstract class ConsoleTests : ConsoleTestBase
{
    /// <summary>
    /// Board numbers as RawClient's board and rank calls take them. The hold test reads both,
    /// because a held player has to be gone from both.
    /// </summary>
    private const int Global = 10, Country = 70;

    /// <summary>
    /// Brings a player to a level as the game does: saves the profile, then has levels 1 to level
    /// solved, and returns the player key for later calls. Leave key null for a new player; for a
    /// known one pass the key from the first call, as the health test does when it takes "ann" from
    /// level 3 to 4.
    /// </summary>
    private static async Task<string> Reach(RawClient raw, string id, int level, string? key = null, string country = "Brazil", int hideMe = -100, string? name = null)
    {
        var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", id, RawClient.Profile(id, level, country, hideMe, name ?? ""), key, country);
        // Assert.True with the body as its message shows the server's own reason when a save
        // fails, which a bare comparison of status numbers would hide.
        Assert.True(a.Status == 100, a.Body);
        // The answer to a new player's first save brings the key. When an answer brings none, the
        // key passed in stays in use.
        key = a.PlayerKey ?? key!;
        // the boards rank the levels whose solutions the server replayed
        var solved = await raw.SolveAsync(id, key, 1, level);
        Assert.True(solved.Status == 100, solved.Body);
        return key;
    }

    /// <summary>
    /// Asks the server's database directly, past the HTTP layer, so a test can tell what was stored
    /// from what a page shows. The connection is closed again on return.
    /// </summary>
    private long Count(TestServer s, string sql, object? args = null)
    {
        using var c = s.App.Database.Open();
        return c.ExecuteScalar<long>(sql, args);
    }

    /// <summary>
    /// The sign-in page itself answers 403 and shows no password field, while the API answers 401
    /// and a page redirects to the sign-in, as they do for any browser without a session.
    /// </summary>
    [SkippableFact]
    public async Task Without_an_operator_the_console_is_closed()
    {
        var (s, _, _, ops) = await ConsoleAsync(withOperator: false);
        var login = await ops.GetAsync("/console/login");
        Assert.Equal(403, login.Status);
        Assert.Contains("No operator has been added", login.Body);
        Assert.DoesNotContain("name=\"password\"", login.Body);
        Assert.Equal(403, (await ops.PostAsync("/console/login", new Dictionary<string, string> { ["name"] = "Ada", ["password"] = ConsoleClient.Password })).Status);
        Assert.Equal(401, (await ops.GetAsync("/console/api/health")).Status);
        Assert.Equal("/console/login", (await ops.GetAsync("/console")).Location);
    }

    // what an address answers without an operator's session: a page sends the browser to the sign-in page,
    // anything else is refused
    public static TheoryData<string, string, int> Closed => new()
    {
        { "GET", "/console", 302 }, { "GET", "/console/players?q=ann", 302 }, { "GET", "/console/players/ann", 302 }, { "GET", "/console/boards", 302 },
        { "GET", "/console/config", 302 }, { "GET", "/console/config/0", 302 }, { "GET", "/console/products/jupiter2", 302 }, { "GET", "/console/audit", 302 },
        { "GET", "/console/no-such-page", 302 },
        { "GET", "/console/api/health", 401 }, { "GET", "/console/api/players?q=ann", 401 }, { "GET", "/console/api/players/ann", 401 },
        { "GET", "/console/api/boards", 401 }, { "GET", "/console/api/config", 401 }, { "GET", "/console/api/audit", 401 },
        { "POST", "/console/players/ann/hide", 401 }, { "POST", "/console/players/ann/remove", 401 }, { "POST", "/console/config/0", 401 },
        { "POST", "/console/products/jupiter2", 401 }, { "POST", "/console/logout", 401 },
    };

    /// <summary>
    /// Sends the 20 requests of Closed twice, once without a cookie and once with a made-up session
    /// cookie, 40 in all. The signed-in client serves to obtain a real request token and to read
    /// the configuration afterwards.
    /// </summary>
    [SkippableFact]
    public async Task Nothing_under_the_console_answers_without_an_operators_session()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        await Reach(raw, "ann", 10);
        // Without a cookie jar each request carries exactly the cookie the loop gives it, or none.
        // Redirects are not followed, since the 302 and its Location are what is checked.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(s.BaseUrl) };
        string token = ConsoleClient.CsrfIn((await ops.GetAsync("/console")).Body);
        foreach (var cookie in new[] { null, ConsoleEndpoints.SessionCookie + "=forged-session-token" })
            foreach (var (method, path, expected) in Closed.Select(r => ((string)r[0], (string)r[1], (int)r[2])))
            {
                using var req = new HttpRequestMessage(new HttpMethod(method), path);
                if (cookie != null) req.Headers.Add("Cookie", cookie);
                // a change carries a token of a real session: without the session itself that is not enough
                if (method == "POST") req.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["csrf"] = token, ["reason"] = "x", ["confirm"] = "ann", ["tag1"] = "1", ["qty"] = "1" });
                using var res = await http.SendAsync(req);
                // The message names the method, path and cookie, because one failing case out of
                // 40 could not be told from the status alone.
                Assert.True(expected == (int)res.StatusCode, method + " " + path + " with " + (cookie ?? "no cookie") + ": " + (int)res.StatusCode);
                // A page's redirect must lead to the sign-in page. A refusal must not mention
                // "ann", the player who does exist, so that the answer gives nothing away about
                // the players.
                if (expected == 302) Assert.Equal("/console/login", res.Headers.Location?.ToString());
                else Assert.DoesNotContain("ann", await res.Content.ReadAsStringAsync());
            }
        // The statuses alone would not prove that nothing happened. The refused posts asked to
        // hide and remove ann and to set tag1 to 1, so ann must still be on the board and the
        // first row must still say 50.
        Assert.Equal(new[] { "ann" }, await raw.BoardIdsAsync("ann", Global));
        Assert.Equal("50", (await ops.ApiAsync("/console/api/config")).Json.GetProperty("rows")[0].GetProperty("row").GetProperty("tag1").GetString());
    }

    /// <summary>
    /// Tries a change with no token, with another session's, with an altered one and with the right
    /// one from a foreign origin, then once properly. The player and the reason field are the same
    /// in the refused tries, so the token or the origin decides.
    /// </summary>
    [SkippableFact]
    public async Task A_change_needs_the_request_token_of_its_own_session()
    {
        var (s, store, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        await Reach(raw, "ann", 10);
        // A second operator in a second client gives a token that is genuine but belongs to
        // another session, which a check of the token's form alone would let through.
        Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Bea"));
        var other = Track(new ConsoleClient(s.BaseUrl));
        Assert.Equal(302, (await other.SignInAsync("Bea")).Status);
        string othersToken = ConsoleClient.CsrfIn((await other.GetAsync("/console")).Body);
        string mine = ConsoleClient.CsrfIn((await ops.GetAsync("/console")).Body);
        var hide = new Dictionary<string, string> { ["reason"] = "forged" };

        // With withToken false, ChangeAsync posts the fields as they are, while the session cookie
        // still goes along from the client's jar.
        Assert.Equal(403, (await ops.ChangeAsync("/console/players/ann/hide", hide, withToken: false)).Status);
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = othersToken })).Status);
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = mine + "x" })).Status);
        // the right token, from a page of another site
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = mine }, r => r.Headers.Add("Origin", "http://evil.example"))).Status);
        Assert.Equal(new[] { "ann" }, await raw.BoardIdsAsync("ann", Global));
        // A refused change leaves no audit row either; the log would otherwise report a hiding
        // that never took place.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM console_audit WHERE action = 'hid player'"));

        // with it, the change is made; the token may also come as a header (for a client of the JSON API)
        var done = await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = "cheating" }, r =>
        {
            r.Headers.Add(ConsoleEndpoints.CsrfHeader, mine);
            r.Headers.Add("Accept", "application/json");
        });
        // A client that accepts JSON gets 200 here, where the same change posted as a form is
        // answered with a 302 back to a page.
        Assert.Equal(200, done.Status);
        // Ann is the one player in this test, so hiding her leaves the board empty.
        Assert.Empty(await raw.BoardIdsAsync("ann", Global));
    }

    /// <summary>The Set-Cookie of the session that a sign-in through the form is answered with.</summary>
    private static async Task<string> SessionCookieAsync(string baseUrl, string name)
    {
        // Cookies are carried by hand because a cookie jar does not send a Secure cookie back to a
        // plain http address, and this method also serves the test that expects one.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(baseUrl) };
        var form = await http.GetAsync("/console/login");
        // The sign-in page sets a cookie that belongs to the token in its form, and both must come
        // back together. Single fails the test if that cookie is absent or set twice.
        string nonceCookie = form.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleEndpoints.LoginCookie));
        using var req = new HttpRequestMessage(HttpMethod.Post, "/console/login")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["csrf"] = ConsoleClient.CsrfIn(await form.Content.ReadAsStringAsync()), ["name"] = name, ["password"] = ConsoleClient.Password }),
        };
        // Set-Cookie holds the pair and its attributes, as in "a=b; path=/x", but a Cookie header
        // takes the pair alone, here "a=b".
        req.Headers.Add("Cookie", nonceCookie.Split(';')[0]);
        using var res = await http.SendAsync(req);
        // The equals sign keeps out a cookie whose name merely begins with the session cookie's
        // name. If the sign-in was refused without setting a cookie, GetValues or Single throws,
        // so callers need not check the status.
        return res.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleEndpoints.SessionCookie + "="));
    }

    /// <summary>
    /// The test still talks to BaseUrl; what differs from the plain setup is PublicUrl, so the
    /// attribute has to follow from the configured address. The header is lowered first because
    /// attribute names may come in any case.
    /// </summary>
    [SkippableFact]
    public async Task Behind_an_https_address_the_session_cookie_is_secure()
    {
        var store = await NewStoreAsync();
        var s = await StartAsync(o => o.PublicUrl = "https://game.example/", store);
        Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Ada"));
        Assert.Contains("; secure", (await SessionCookieAsync(s.BaseUrl, "Ada")).ToLowerInvariant());
    }

    /// <summary>
    /// Follows an operator from the command line through lockout, sign-in, sign-out and removal.
    /// The order matters, because the audit log compared at the end lists the steps as they
    /// happened.
    /// </summary>
    [SkippableFact]
    public async Task Operators_are_added_from_the_command_line_and_sign_in_with_a_hashed_password()
    {
        var (s, store, _, ops) = await ConsoleAsync(withOperator: false);
        // The command's exit codes differ: 1 for a password that is too short, 2 for a name with
        // characters that are not allowed. Neither may leave a row behind.
        Assert.Equal(1, await ConsoleClient.AddOperatorAsync(store, "Ada", "too short"));
        Assert.Equal(2, await ConsoleClient.AddOperatorAsync(store, "<Ada>"));
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM operators"));
        Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Ada"));
        // Operator names are compared without regard to case, so "ada" is already taken. The
        // sign-in as "ada" further down depends on the same rule.
        Assert.Equal(1, await ConsoleClient.AddOperatorAsync(store, "ada"));
        string hash = s.App.Database.Open().ExecuteScalar<string>("SELECT pw_hash FROM operators")!;
        // Pins the start of the stored text, which names the hashing scheme; changing the scheme
        // or its number must be a deliberate step that also touches this test.
        Assert.StartsWith("pbkdf2-sha256$100000$", hash);
        Assert.DoesNotContain(ConsoleClient.Password, hash);

        // wrong passwords lock the name for a while, as the players' accounts are locked
        for (int i = 0; i < OperatorStore.FreeFailures; i++) Assert.Equal(401, (await ops.SignInAsync("Ada", "wrong password!")).Status);
        // While the name is locked even the right password is refused, with 429 and not 401.
        // Otherwise the answer would still tell a guesser which password is right.
        Assert.Equal(429, (await ops.SignInAsync("Ada")).Status);
        // Moves the server's test clock, so nothing really waits. Two seconds are enough to
        // outlast the lock that follows exactly FreeFailures wrong passwords.
        s.Time.Advance(TimeSpan.FromSeconds(2));
        var signedIn = await ops.SignInAsync("Ada");
        Assert.Equal(302, signedIn.Status);
        Assert.Equal("/console", signedIn.Location);
        Assert.Equal(200, (await ops.GetAsync("/console")).Status);
        Assert.DoesNotContain(s.Log, l => l.Contains(ConsoleClient.Password));

        // the session cookie: HttpOnly, SameSite=Strict, only for the console
        string session = (await SessionCookieAsync(s.BaseUrl, "ada")).ToLowerInvariant();
        Assert.Contains("httponly", session);
        Assert.Contains("samesite=strict", session);
        Assert.Contains("path=/console", session);
        Assert.DoesNotContain("secure", session); // plain http here

        // signing out ends the session; removing the operator ends every session of it
        var again = Track(new ConsoleClient(s.BaseUrl));
        // A second session of the same operator shows the difference: signing out ends the first
        // one alone, and removing the operator ends this one too, although it never signed out.
        Assert.Equal(302, (await again.SignInAsync("Ada")).Status);
        Assert.Equal(302, (await ops.ChangeAsync("/console/logout", new Dictionary<string, string>())).Status);
        Assert.Equal(401, (await ops.ApiAsync("/console/api/health")).Status);
        Assert.Equal(200, (await again.ApiAsync("/console/api/health")).Status);
        Assert.Equal(0, await OperatorCommand.RunAsync(
            store.Kind == StoreKind.Postgres ? new[] { "remove", "Ada", "--postgres", store.Postgres! } : new[] { "remove", "Ada", "--data-dir", store.Folder! },
            _ => null, TextWriter.Null, TextWriter.Null, confirm: false));
        Assert.Equal(401, (await again.ApiAsync("/console/api/health")).Status);
        var audit = s.App.Database.Open().Query<string>("SELECT action FROM console_audit ORDER BY id").ToList();
        // The three sign-ins are those of ops, of SessionCookieAsync and of again. The refused
        // additions and the failed or locked sign-ins leave no row in this log.
        Assert.Equal(new[] { "operator added", "signed in", "signed in", "signed in", "signed out", "operator removed" }, audit);
    }

    /// <summary>
    /// Hides ann, lets her go on playing, and restores her. A hold covers what is shown, while her
    /// uploads are still accepted and kept.
    /// </summary>
    [SkippableFact]
    public async Task A_held_player_stays_off_every_board_until_restored()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        string ann = await Reach(raw, "ann", 10);
        await Reach(raw, "bob", 5);
        // A reason of blanks counts as none and is refused with 400. No audit row comes of it,
        // which is why the log at the end has two entries for ann and not three.
        Assert.Equal(400, (await ops.ChangeAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = " " })).Status);
        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = "impossible levels" })).Status);
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Global));
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Country));
        Assert.Null(await raw.RankAsync("ann", Global));

        // the player's own uploads (not asking to be hidden) and daily results leave the hold as it is
        await Reach(raw, "ann", 12, ann);
        // The day is taken from the server's clock, not the machine's, because the server judges
        // the result against its own day. The steps below are built for that same date and for 20
        // pours, matching the number in the upload.
        var day = s.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd");
        string steps = Tintara.Tests.Online.TestSolutions.DailySteps(DateOnly.FromDateTime(s.Time.GetUtcNow().UtcDateTime), 20);
        Assert.Equal(100, (await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "ann", "{\"day\":\"" + day + "\",\"pours\":20,\"seconds\":30,\"steps\":" + steps + "}", ann)).Status);
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Global));
        var daily = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "bob", "{\"day\":\"" + day + "\"}");
        // Bob sends no daily result, so ann's would be the one row here, and an empty list means
        // that the hold covers the daily board as well.
        Assert.Empty(daily.Data.EnumerateArray());
        var board = await ops.ApiAsync("/console/api/boards?kind=global");
        // The console still lists the held player, since an operator must be able to find and
        // restore her. She stands first with level 12 over bob's 5, marked held and not visible.
        Assert.Equal(new[] { ("ann", false, true), ("bob", true, false) },
            board.Json.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("userId").GetString()!, r.GetProperty("visible").GetBoolean(), r.GetProperty("held").GetBoolean())));

        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/restore", new Dictionary<string, string> { ["reason"] = "appeal granted" })).Status);
        Assert.Equal(new[] { "ann", "bob" }, await raw.BoardIdsAsync("bob", Global));
        // Level 12 was reached during the hold. The restore brings back the current score, not the
        // 10 she had when she was hidden, and her daily result returns in the same way.
        Assert.Equal("12", await raw.ScoreAsync("ann", Global));
        daily = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "bob", "{\"day\":\"" + day + "\"}");
        Assert.Equal("ann", Assert.Single(daily.Data.EnumerateArray()).GetProperty("userId").GetString());
        var audit = s.App.Database.Open().Query<(string, string, string, string)>(
            "SELECT operator, action, target, detail FROM console_audit WHERE target = 'player:ann' ORDER BY id").ToList();
        Assert.Equal(new[] { ("Ada", "hid player", "player:ann", "impossible levels"), ("Ada", "restored player", "player:ann", "appeal granted") }, audit);
    }

    /// <summary>
    /// Gives ann data in the tables that the removal has to clear, proves that it is there, and
    /// then counts what is left. Bob shows that another player's entry survives.
    /// </summary>
    [SkippableFact]
    public async Task Removing_a_player_removes_what_the_games_own_removal_removes()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        string ann = await Reach(raw, "ann", 10);
        await Reach(raw, "bob", 5);
        Assert.Equal(100, (await raw.CallAsync("analyticsMgr", "saveUserSession", "ann", "{\"time\":20}", ann)).Status);
        Assert.Equal(100, (await raw.CallAsync("analyticsMgr", "updateUserDeviceInfo", "ann", "{\"deviceModel\":\"x\"}", ann)).Status);
        Assert.Equal(100, (await raw.CallAsync("IAPMgr", "SaveUserIAP", "ann", "{\"productId\":\"jupiter2\"}", ann)).Status);
        Assert.Equal(100, (await raw.CallAsync("miscMgr", "AvailSysGift", "ann", "", ann)).Status);
        // Hiding her first puts a row in console_holds, so the removal has a hold to clear too.
        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = "cheating" })).Status);
        var details = await ops.ApiAsync("/console/api/players/ann");
        // Checks that the data arrived. Without this, the zero counts after the removal could
        // simply mean that nothing had been written.
        Assert.Equal(1, details.Json.GetProperty("sessionCount").GetInt64());
        Assert.Equal("jupiter2", details.Json.GetProperty("purchases")[0].GetProperty("productId").GetString());
        Assert.Equal(1, details.Json.GetProperty("gifts").GetProperty("claims").GetInt64());

        // the removal is confirmed by typing the player's id
        Assert.Equal(400, (await ops.ChangeAsync("/console/players/ann/remove", new Dictionary<string, string> { ["reason"] = "data request", ["confirm"] = "bob" })).Status);
        // The wrong id in the confirmation must leave the profile in place, not just answer with
        // 400.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM profiles WHERE user_id = 'ann'"));
        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/remove", new Dictionary<string, string> { ["reason"] = "data request by mail", ["confirm"] = "ann" })).Status);
        // A table that gains a user_id column for player data belongs in this list. The name is
        // joined into the SQL because a table name cannot be a query parameter; the names come
        // from the fixed list here.
        foreach (var table in new[] { "profiles", "sessions", "devices", "purchases", "gift_claims", "player_keys", "board_entries", "console_holds" })
            Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM " + table + " WHERE user_id = 'ann'"));
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Global));
        Assert.Equal(1, await raw.RankAsync("bob", Global));
        Assert.Equal(404, (await ops.ApiAsync("/console/api/players/ann")).Status);
        // The audit row outlives the player's data, with the id and the operator's reason, so a
        // later question about the removal can still be answered.
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM console_audit WHERE action = 'removed player data' AND target = 'player:ann' AND detail = 'data request by mail'"));
    }

    /// <summary>
    /// Fetches as the game does, asking for the configuration rows changed after a given time. The
    /// answer begins with a row of type -1 that carries the server time, so one element means that
    /// no row has changed.
    /// </summary>
    private static async Task<List<JsonElement>> Configs(RawClient raw, string since)
    {
        var a = await raw.CallAsync("configMgr", "GetConfigs", "u", "{\"updatedAt\":\"" + since + "\",\"onlyDR\":\"False\"}");
        return a.Data.EnumerateArray().ToList();
    }

    /// <summary>
    /// Edits row 19 and follows the value to the game's fetch, the audit log, the content file and
    /// a restarted server. The row's updatedAt is the thread through it, because the game fetches
    /// by that time.
    /// </summary>
    [SkippableFact]
    public async Task A_configuration_edit_takes_effect_at_once_and_bumps_only_the_changed_row()
    {
        var (s, store, content, ops) = await ConsoleAsync();
        var raw = Raw(s);
        // The times are fixed-width text from year down to second, so the largest text is also the
        // latest time.
        string newest = (await Configs(raw, "2001-01-01 00:00:00")).Max(r => r.GetProperty("updatedAt").GetString())!;
        // Times are kept to the second, so an edit made without this step could get the same
        // updatedAt as newest, and a fetch for later rows would miss it.
        s.Time.Advance(TimeSpan.FromMinutes(1));

        // the form sent back as it was shown changes nothing
        var form = await ops.GetAsync("/console/config/19");
        // Reads the fields as a browser would see them: an input's value lands in group 2, a
        // textarea's text in group 3, without the line break that HTML drops after the opening
        // tag. Decoding the entities gives back what a browser would post.
        var shown = System.Text.RegularExpressions.Regex.Matches(form.Body, "name=\"(tag[1-5]|title|status)\"(?: value=\"([^\"]*)\">|[^>]*>\n([^<]*)</textarea>)")
            .ToDictionary(m => m.Groups[1].Value, m => System.Net.WebUtility.HtmlDecode(m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value));
        // Seven are tag1 to tag5, title and status. If the page's markup changes and the pattern
        // misses one, the test stops here and does not post an incomplete form.
        Assert.Equal(7, shown.Count);
        Assert.Contains("unchanged", (await ops.ChangeAsync("/console/config/19", shown)).Location);
        Assert.Single(await Configs(raw, newest)); // the server time only

        var saved = await ops.ChangeAsync("/console/config/19", new Dictionary<string, string>(shown) { ["tag1"] = "90" });
        Assert.Contains("saved", saved.Location);
        var changed = await Configs(raw, newest);
        // Row 19 comes alone after the server time. Were other rows restamped as well, every game
        // would fetch them again for nothing.
        Assert.Equal(new[] { -1, 19 }, changed.Select(r => r.GetProperty("type").GetInt32()));
        Assert.Equal("90", changed[1].GetProperty("tag1").GetString());
        Assert.Equal("120", changed[1].GetProperty("tag2").GetString());
        string bumped = changed[1].GetProperty("updatedAt").GetString()!;
        Assert.Equal(s.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss"), bumped);
        Assert.Equal(1, Count(s, "SELECT COUNT(*) FROM console_audit WHERE action = 'changed configuration row' AND target = 'config:19' AND detail = 'tag1: 120 → 90'"));

        // the content file holds the edit, so the next start finds the row unchanged and keeps its updatedAt
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "config.json")))!.AsArray();
        // The edit must be in the file and not just in the database, since a server reads its
        // content folder when it starts and would otherwise find the old value there.
        Assert.Equal("90", file.Single(r => (int)r!["type"]! == 19)!["tag1"]!.GetValue<string>());
        // The first server is stopped before another one opens the same store and content folder.
        await s.DisposeAsync();
        var again = await StartAsync(o => o.ContentDir = content, store);
        again.Time.Advance(TimeSpan.FromHours(1));
        // Asking from the time of the edit brings no row, so the restart did not restamp row 19.
        // The next line asks from before the edit and finds 90, so the value survived too.
        Assert.Single(await Configs(Raw(again), bumped));
        Assert.Equal("90", (await Configs(Raw(again), newest))[1].GetProperty("tag1").GetString());
    }

    // rows the game refuses when they arrive, so the console refuses them too
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "/console/config/105", "tag1", "[{\"type\":40,\"hints\":100001,\"pauses\":0,\"status\":100,\"msg\":\"\"}]", "outside 0 to 100000" },
        { "/console/config/105", "tag1", "{\"type\":40}", "not a JSON list of rewards" },
        { "/console/config/105", "tag1", "[{broken", "must stay JSON" },
        { "/console/config/70", "tag1", "ftp://example.com/location", "http or https" },
        { "/console/config/0", "tag5", new string('x', 33 * 1024), "more than 32768" },
        { "/console/config/0", "status", "on", "whole number" },
        { "/console/config/0", "actDt", "tomorrow", "date-time" },
        { "/console/products/jupiter2", "qty", "1000001", "outside 0 to 1000000" },
        { "/console/products/jupiter2", "name", new string('n', 257), "longer than 256" },
    };

    /// <summary>
    /// Posts each bad value of Refused and expects a 400 that gives the reason. Both content files,
    /// the game's fetch and the audit log must then be as before.
    /// </summary>
    [SkippableFact]
    public async Task Rows_outside_the_games_limits_are_refused_and_stay_as_they_were()
    {
        var (s, _, content, ops) = await ConsoleAsync();
        var raw = Raw(s);
        // The two files are joined into one text, so a single comparison at the end covers both,
        // down to spacing and order.
        string before = File.ReadAllText(Path.Combine(content, "config.json")) + File.ReadAllText(Path.Combine(content, "products.json"));
        foreach (var (path, field, value, why) in Refused.Select(r => ((string)r[0], (string)r[1], (string)r[2], (string)r[3])))
        {
            var answer = await ops.ChangeAsync(path, new Dictionary<string, string> { [field] = value });
            Assert.True(answer.Status == 400, path + " " + field + ": " + answer.Status);
            // The reason is compared in its encoded form because the console writes it into an
            // HTML page.
            Assert.Contains(System.Net.WebUtility.HtmlEncode(why), answer.Body);
        }
        Assert.Single(await Configs(raw, "2026-12-02 00:00:00"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(content, "config.json")) + File.ReadAllText(Path.Combine(content, "products.json")));
        // The pattern matches every action that begins with "changed", so it does not depend on
        // the exact wording for rows or products.
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM console_audit WHERE action LIKE 'changed%'"));

        // a product within them is what the game's product request answers at once
        Assert.Contains("saved", (await ops.ChangeAsync("/console/products/jupiter2", new Dictionary<string, string> { ["qty"] = "650", ["price"] = "$1.09" })).Location);
        var products = (await raw.CallAsync("IAPMgr", "GetIAP", "u", "")).Data.EnumerateArray().ToList();
        var p = products.Single(x => x.GetProperty("productId").GetString() == "jupiter2");
        Assert.Equal(650, p.GetProperty("qty").GetInt32());
        Assert.Equal("$1.09", p.GetProperty("price").GetString());
    }

    /// <summary>
    /// Puts markup in the three texts that come from outside, name, country and reason, and opens
    /// the pages that show them. The last address puts markup in the search text as well.
    /// </summary>
    [SkippableFact]
    public async Task Player_names_and_reasons_are_shown_as_text_on_every_page()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        // Holds a tag, both kinds of quotes and an ampersand, so it would break out of an
        // attribute as well as out of plain text if a page left out the encoding.
        const string Hostile = "<img src=x onerror=alert(1)>\"'&";
        await Reach(raw, "evil", 9, name: Hostile, country: "<b>Land</b>");
        Assert.Equal(302, (await ops.ChangeAsync("/console/players/evil/hide", new Dictionary<string, string> { ["reason"] = "<script>alert(2)</script>" })).Status);
        foreach (var path in new[] { "/console/players?q=img", "/console/players/evil", "/console/boards?kind=global", "/console/boards?kind=country&country=%3Cb%3ELand%3C%2Fb%3E", "/console/audit", "/console/players?q=%3Cscript%3E" })
        {
            var page = await ops.GetAsync(path);
            Assert.True(page.Status == 200, path + ": " + page.Status);
            Assert.DoesNotContain("<img", page.Body);
            Assert.DoesNotContain("<script", page.Body);
            Assert.DoesNotContain("<b>Land", page.Body);
        }
        // The text must be present in encoded form; the checks above would also pass on a page
        // that did not show the name at all.
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;", (await ops.GetAsync("/console/players/evil")).Body);
        Assert.Contains("&lt;script&gt;alert(2)&lt;/script&gt;", (await ops.GetAsync("/console/audit")).Body);
    }

    /// <summary>
    /// Makes a known number of good, refused and unknown requests, then compares the counts. An
    /// added call to a helper in this test changes the numbers below.
    /// </summary>
    [SkippableFact]
    public async Task The_health_page_counts_requests_by_operation_and_refusals_by_reason()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        string key = await Reach(raw, "ann", 3);
        await Reach(raw, "ann", 4, key);
        Assert.NotEqual(100, (await raw.UploadAsync("ann", 5, null)).Status);
        Assert.NotEqual(100, (await raw.CallAsync("IAPMgr", "NoSuchOperation", "ann", "")).Status);
        // requests of made-up methods and paths are counted under names of a fixed set
        using (var http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) })
            foreach (var (method, path) in new[] { ("BREW", "/account"), ("GET", "/accounts-of-everybody"), ("PATCH", "/console-x") })
                (await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path))).Dispose();
        var health = (await ops.ApiAsync("/console/api/health")).Json;
        var requests = health.GetProperty("requests").EnumerateArray().ToDictionary(r => r.GetProperty("operation").GetString()!, r => r.GetProperty("lastHour").GetInt64());
        // Two saves come from the two Reach calls and the third is the upload without a key, so a
        // refused request is counted as well.
        Assert.Equal(3, requests["userProfileMgr/SaveUserProfile"]);
        // An unknown operation is counted under its endpoint with a question mark, not under the
        // name the caller sent.
        Assert.Equal(1, requests["/IAPMgr ?"]);
        Assert.Equal(1, requests["other /account"]);
        // BREW on /account keeps the known path and gives "other /account". The two unknown paths
        // share the plain "other", so callers cannot make the list of names grow.
        Assert.Equal(2, requests["other"]);
        Assert.DoesNotContain(requests.Keys, k => k.Contains("BREW") || k.Contains("everybody") || k.Contains("console-x"));
        var refusals = health.GetProperty("refusals").EnumerateArray().ToDictionary(r => r.GetProperty("reason").GetString()!, r => r.GetProperty("count").GetInt64());
        Assert.Equal(1, refusals["the player key is missing"]);
        Assert.True(health.GetProperty("databaseBytes").GetInt64() > 0);
        // Both Reach calls were for ann, so two saves still make one player.
        Assert.Equal(1, health.GetProperty("players").GetInt64());
        Assert.Contains("userProfileMgr/SaveUserProfile", (await ops.GetAsync("/console")).Body);
    }
}

/// <summary>
/// xUnit does not run an abstract class, so the tests above run through these two classes, once for
/// each kind of store. A test added to the base runs on both.
/// </summary>
public sealed class ConsoleTestsOnSqlite : ConsoleTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class ConsoleTestsOnPostgres : ConsoleTests { protected override StoreKind Kind => StoreKind.Postgres; }

/// <summary>The console checks configuration rows and products with the limits the game applies to what it receives:
/// the same numbers, and the same verdict on rows on both sides of each limit.</summary>
public sealed class ConsoleLimitsTests
{
    // configuration rows on both sides of each of the game's limits
    public static TheoryData<string> LimitRows => new()
    {
        "{\"type\":105,\"tag1\":[{\"type\":40,\"hints\":100000,\"pauses\":0,\"status\":100,\"msg\":\"ok\"}]}",
        "{\"type\":105,\"tag1\":[{\"type\":40,\"hints\":100001,\"pauses\":0,\"status\":100,\"msg\":\"\"}]}",
        "{\"type\":105,\"tag1\":[{\"type\":40,\"hints\":5,\"pauses\":-1,\"status\":100}]}",
        "{\"type\":105,\"tag1\":\"not a list\"}",
        "{\"type\":105,\"tag1\":\"\"}",
        "{\"type\":70,\"tag1\":\"https://example.com/location\"}",
        "{\"type\":70,\"tag1\":\"{server}location\"}",
        "{\"type\":70,\"tag1\":\"javascript:alert(1)\"}",
        "{\"type\":70,\"tag1\":\"\"}",
        "{\"type\":201612,\"tag1\":{\"DailyReward\":[{\"id\":1,\"itemQty\":100000,\"itemOrder\":1}]}}",
        "{\"type\":201612,\"tag1\":{\"DailyReward\":[{\"id\":1,\"itemQty\":100001,\"itemOrder\":1}]}}",
        "{\"type\":201612,\"tag1\":{\"DailyReward\":[{\"id\":1,\"itemQty\":-1,\"itemOrder\":1}]}}",
        "{\"type\":0,\"title\":\"t\",\"tag5\":\"" + new string('x', 32 * 1024 - 1) + "\"}",
        "{\"type\":0,\"title\":\"t\",\"tag5\":\"" + new string('x', 32 * 1024) + "\"}",
    };

    /// <summary>
    /// The data carries no expected answers: the game's verdict is the expectation, so the two
    /// cannot drift apart unnoticed. With the one-character title, the last two rows hold 32768 and
    /// 32769 characters, one on either side of the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(LimitRows))]
    public void The_console_applies_the_limits_the_game_applies_to_configuration_rows(string json)
    {
        // The game gets the row with the server's address already filled in. The console gets the
        // placeholder as it is written in the content file, with the address as a second argument,
        // and must reach the same verdict.
        var game = ConfigLimits.Refusal(ConfigRowStore.ReadRow(JsonDocument.Parse(json.Replace("{server}", "http://127.0.0.1:5080/")).RootElement));
        var console = ConsoleLimits.RowRefusal(JsonNode.Parse(json)!.AsObject(), "http://127.0.0.1:5080/");
        Assert.Equal(game, console);
    }

    /// <summary>
    /// Pairs sit directly around the limits, such as 1000000 and 1000001 for qty, or texts of 256
    /// and 257 characters. The negative discQty and the blank productId cover the lower end.
    /// </summary>
    public static TheoryData<string> LimitProducts => new()
    {
        "{\"productId\":\"p\",\"qty\":1000000,\"discQty\":0,\"name\":\"n\"}",
        "{\"productId\":\"p\",\"qty\":1000001,\"discQty\":0}",
        "{\"productId\":\"p\",\"qty\":0,\"discQty\":-1}",
        "{\"productId\":\"\",\"qty\":0}",
        "{\"productId\":\"p\",\"price\":\"" + new string('9', 256) + "\"}",
        "{\"productId\":\"p\",\"img\":\"" + new string('9', 257) + "\"}",
    };

    [Theory]
    [MemberData(nameof(LimitProducts))]
    public void The_console_applies_the_limits_the_game_applies_to_products(string json)
    {
        // The game's reader takes a list of products, so the one product is wrapped in brackets
        // and taken out again with Single.
        var game = ConfigLimits.Refusal(WireJson.ReadList<IAPProductDef>(JsonDocument.Parse("[" + json + "]").RootElement).Single());
        Assert.Equal(game, ConsoleLimits.ProductRefusal(JsonNode.Parse(json)!.AsObject()));
    }

    /// <summary>
    /// The console keeps constants of its own beside the game's. The rows above only sample the
    /// limits, while this fails as soon as a number is changed on one side alone.
    /// </summary>
    [Fact]
    public void The_consoles_limits_are_the_games_numbers()
    {
        Assert.Equal(ConfigLimits.MaxRowText, ConsoleLimits.MaxRowText);
        Assert.Equal(ConfigLimits.MaxRewardDiamonds, ConsoleLimits.MaxRewardDiamonds);
        Assert.Equal(ConfigLimits.MaxProductDiamonds, ConsoleLimits.MaxProductDiamonds);
        Assert.Equal(ConfigLimits.MaxProductText, ConsoleLimits.MaxProductText);
        Assert.Equal(FeaturesTypes.IPBasedLocation, ConsoleLimits.LocationType);
        Assert.Equal(FeaturesTypes.RewardDef, ConsoleLimits.RewardsType);
        Assert.Equal(FeaturesTypes.DailyRewardMonthFirst, ConsoleLimits.DailyRewardMonthFirst);
    }
}
