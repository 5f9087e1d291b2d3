using System.Text.Json;
using System.Text.Json.Nodes;
using Dapper;
using Tintara.Data;
using Tintara.Online;
using Tintara.Server.Console;
using Tintara.Server.Storage;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The operator's console over HTTP: who may use it, what each change does to what the game reads, and
/// the audit log of it.</summary>
public abstract class ConsoleTests : ServerTestBase
{
    private const int Global = 10, Country = 70;

    /// <summary>A server whose content folder is a copy of its own (the console writes edits back to it), with
    /// an operator "Ada" added from the command line and signed in.</summary>
    protected async Task<(TestServer S, TestStore Store, string Content, ConsoleClient Ops)> ConsoleAsync(bool withOperator = true)
    {
        var store = await NewStoreAsync();
        string content = Path.Combine(store.Folder!, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"))) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var s = await StartAsync(o => o.ContentDir = content, store);
        var ops = Track(new ConsoleClient(s.BaseUrl));
        if (withOperator)
        {
            Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Ada"));
            Assert.Equal(302, (await ops.SignInAsync("Ada")).Status);
        }
        return (s, store, content, ops);
    }

    private static async Task<string> Reach(RawClient raw, string id, int level, string? key = null, string country = "Brazil", int hideMe = -100, string? name = null)
    {
        var a = await raw.CallAsync("userProfileMgr", "SaveUserProfile", id, RawClient.Profile(id, level, country, hideMe, name ?? ""), key, country);
        Assert.True(a.Status == 100, a.Body);
        return a.PlayerKey ?? key!;
    }

    private long Count(TestServer s, string sql, object? args = null)
    {
        using var c = s.App.Database.Open();
        return c.ExecuteScalar<long>(sql, args);
    }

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

    [SkippableFact]
    public async Task Nothing_under_the_console_answers_without_an_operators_session()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        await Reach(raw, "ann", 10);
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
                Assert.True(expected == (int)res.StatusCode, method + " " + path + " with " + (cookie ?? "no cookie") + ": " + (int)res.StatusCode);
                if (expected == 302) Assert.Equal("/console/login", res.Headers.Location?.ToString());
                else Assert.DoesNotContain("ann", await res.Content.ReadAsStringAsync());
            }
        Assert.Equal(new[] { "ann" }, await raw.BoardIdsAsync("ann", Global));
        Assert.Equal("50", (await ops.ApiAsync("/console/api/config")).Json.GetProperty("rows")[0].GetProperty("row").GetProperty("tag1").GetString());
    }

    [SkippableFact]
    public async Task A_change_needs_the_request_token_of_its_own_session()
    {
        var (s, store, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        await Reach(raw, "ann", 10);
        Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Bea"));
        var other = Track(new ConsoleClient(s.BaseUrl));
        Assert.Equal(302, (await other.SignInAsync("Bea")).Status);
        string othersToken = ConsoleClient.CsrfIn((await other.GetAsync("/console")).Body);
        string mine = ConsoleClient.CsrfIn((await ops.GetAsync("/console")).Body);
        var hide = new Dictionary<string, string> { ["reason"] = "forged" };

        Assert.Equal(403, (await ops.ChangeAsync("/console/players/ann/hide", hide, withToken: false)).Status);
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = othersToken })).Status);
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = mine + "x" })).Status);
        // the right token, from a page of another site
        Assert.Equal(403, (await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string>(hide) { ["csrf"] = mine }, r => r.Headers.Add("Origin", "http://evil.example"))).Status);
        Assert.Equal(new[] { "ann" }, await raw.BoardIdsAsync("ann", Global));
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM console_audit WHERE action = 'hid player'"));

        // with it, the change is made; the token may also come as a header (for a client of the JSON API)
        var done = await ops.PostAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = "cheating" }, r =>
        {
            r.Headers.Add(ConsoleEndpoints.CsrfHeader, mine);
            r.Headers.Add("Accept", "application/json");
        });
        Assert.Equal(200, done.Status);
        Assert.Empty(await raw.BoardIdsAsync("ann", Global));
    }

    [SkippableFact]
    public async Task Operators_are_added_from_the_command_line_and_sign_in_with_a_hashed_password()
    {
        var (s, store, _, ops) = await ConsoleAsync(withOperator: false);
        Assert.Equal(1, await ConsoleClient.AddOperatorAsync(store, "Ada", "too short"));
        Assert.Equal(2, await ConsoleClient.AddOperatorAsync(store, "<Ada>"));
        Assert.Equal(0, Count(s, "SELECT COUNT(*) FROM operators"));
        Assert.Equal(0, await ConsoleClient.AddOperatorAsync(store, "Ada"));
        Assert.Equal(1, await ConsoleClient.AddOperatorAsync(store, "ada"));
        string hash = s.App.Database.Open().ExecuteScalar<string>("SELECT pw_hash FROM operators")!;
        Assert.StartsWith("pbkdf2-sha256$100000$", hash);
        Assert.DoesNotContain(ConsoleClient.Password, hash);

        // wrong passwords lock the name for a while, as the players' accounts are locked
        for (int i = 0; i < OperatorStore.FreeFailures; i++) Assert.Equal(401, (await ops.SignInAsync("Ada", "wrong password!")).Status);
        Assert.Equal(429, (await ops.SignInAsync("Ada")).Status);
        s.Time.Advance(TimeSpan.FromSeconds(2));
        var signedIn = await ops.SignInAsync("Ada");
        Assert.Equal(302, signedIn.Status);
        Assert.Equal("/console", signedIn.Location);
        Assert.Equal(200, (await ops.GetAsync("/console")).Status);
        Assert.DoesNotContain(s.Log, l => l.Contains(ConsoleClient.Password));

        // the session cookie: HttpOnly, SameSite=Strict, only for the console
        using (var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(s.BaseUrl) })
        {
            var form = await http.GetAsync("/console/login");
            string nonceCookie = form.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleEndpoints.LoginCookie));
            using var req = new HttpRequestMessage(HttpMethod.Post, "/console/login")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["csrf"] = ConsoleClient.CsrfIn(await form.Content.ReadAsStringAsync()), ["name"] = "ada", ["password"] = ConsoleClient.Password }),
            };
            req.Headers.Add("Cookie", nonceCookie.Split(';')[0]);
            var res = await http.SendAsync(req);
            string session = res.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleEndpoints.SessionCookie + "="));
            Assert.Contains("httponly", session.ToLowerInvariant());
            Assert.Contains("samesite=strict", session.ToLowerInvariant());
            Assert.Contains("path=/console", session.ToLowerInvariant());
            Assert.DoesNotContain("secure", session.ToLowerInvariant()); // plain http here; https and an https public address add it
        }

        // signing out ends the session; removing the operator ends every session of it
        var again = Track(new ConsoleClient(s.BaseUrl));
        Assert.Equal(302, (await again.SignInAsync("Ada")).Status);
        Assert.Equal(302, (await ops.ChangeAsync("/console/logout", new Dictionary<string, string>())).Status);
        Assert.Equal(401, (await ops.ApiAsync("/console/api/health")).Status);
        Assert.Equal(200, (await again.ApiAsync("/console/api/health")).Status);
        Assert.Equal(0, await OperatorCommand.RunAsync(
            store.Kind == StoreKind.Postgres ? new[] { "remove", "Ada", "--postgres", store.Postgres! } : new[] { "remove", "Ada", "--data-dir", store.Folder! },
            _ => null, TextWriter.Null, TextWriter.Null, confirm: false));
        Assert.Equal(401, (await again.ApiAsync("/console/api/health")).Status);
        var audit = s.App.Database.Open().Query<string>("SELECT action FROM console_audit ORDER BY id").ToList();
        Assert.Equal(new[] { "operator added", "signed in", "signed in", "signed in", "signed out", "operator removed" }, audit);
    }

    [SkippableFact]
    public async Task A_held_player_stays_off_every_board_until_restored()
    {
        var (s, _, _, ops) = await ConsoleAsync();
        var raw = Raw(s);
        string ann = await Reach(raw, "ann", 10);
        await Reach(raw, "bob", 5);
        Assert.Equal(400, (await ops.ChangeAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = " " })).Status);
        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/hide", new Dictionary<string, string> { ["reason"] = "impossible levels" })).Status);
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Global));
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Country));
        Assert.Null(await raw.RankAsync("ann", Global));

        // the player's own uploads (not asking to be hidden) and daily results leave the hold as it is
        await Reach(raw, "ann", 12, ann);
        var day = s.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd");
        Assert.Equal(100, (await raw.CallAsync("leaderBoardMgr", "SaveDailyResult", "ann", "{\"day\":\"" + day + "\",\"pours\":20,\"seconds\":30}", ann)).Status);
        Assert.Equal(new[] { "bob" }, await raw.BoardIdsAsync("bob", Global));
        var daily = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "bob", "{\"day\":\"" + day + "\"}");
        Assert.Empty(daily.Data.EnumerateArray());
        var board = await ops.ApiAsync("/console/api/boards?kind=global");
        Assert.Equal(new[] { ("ann", false, true), ("bob", true, false) },
            board.Json.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("userId").GetString()!, r.GetProperty("visible").GetBoolean(), r.GetProperty("held").GetBoolean())));

        Assert.Equal(302, (await ops.ChangeAsync("/console/players/ann/restore", new Dictionary<string, string> { ["reason"] = "appeal granted" })).Status);
        Assert.Equal(new[] { "ann", "bob" }, await raw.BoardIdsAsync("bob", Global));
        Assert.Equal("12", await raw.ScoreAsync("ann", Global));
        daily = await raw.CallAsync("leaderBoardMgr", "GetDailyBoard", "bob", "{\"day\":\"" + day + "\"}");
        Assert.Equal("ann", Assert.Single(daily.Data.EnumerateArray()).GetProperty("userId").GetString());
        var audit = s.App.Database.Open().Query<(string, string, string, string)>(
            "SELECT operator, action, target, detail FROM console_audit WHERE target = 'player:ann' ORDER BY id").ToList();
        Assert.Equal(new[] { ("Ada", "hid player", "player:ann", "impossible levels"), ("Ada", "restored player", "player:ann", "appeal granted") }, audit);
    }
}

public sealed class ConsoleTestsOnSqlite : ConsoleTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class ConsoleTestsOnPostgres : ConsoleTests { protected override StoreKind Kind => StoreKind.Postgres; }
