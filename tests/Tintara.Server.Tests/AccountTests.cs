/*
 * Runs the account endpoints and the player key over HTTP against a server that the tests start
 * through StartAsync. Requests go out through a raw client or through the real game client, and
 * the checks read the answers, the game's stored state and, in places, the database itself.
 * Account endpoints are judged by HTTP status, while game calls carry their own status, where 100
 * is success. The game client keeps process-wide state such as Globals.prefs and
 * FacebookSession.Current, so a second device is played after the first has ended. The tests sit
 * in an abstract class, and the two sealed classes at the end run them on SQLite and on Postgres.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Tintara.Server.Accounts;
using Tintara.Server.Storage;
using Tintara.Shell;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>Accounts (register, sign-in, tokens, friends) and the player key, over HTTP on 127.0.0.1.</summary>
public abstract class AccountTests : ServerTestBase
{
    /// <summary>
    /// The members take the parameter names, so renaming a parameter would rename the JSON field.
    /// They match the fields in the hand-written bodies of BadRegistrations.
    /// </summary>
    private static object Cred(string name, string password) => new { name, password };

    [SkippableFact]
    public async Task Register_sign_in_me_and_sign_out()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var (st, reg) = await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("Alice", "correct horse"));
        Assert.Equal(200, st);
        Assert.Equal("Alice", reg.GetProperty("displayName").GetString());
        string id = reg.GetProperty("accountId").GetString()!;

        // The name differs from the registered one just in case and comes with another password,
        // so the 409 shows that names are unique regardless of case, even though the display name
        // keeps its capital.
        Assert.Equal(409, (await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("alice", "another one"))).Status);

        var (ls, login) = await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("alice", "correct horse"));
        Assert.Equal(200, ls);
        Assert.Equal(id, login.GetProperty("accountId").GetString());
        string token = login.GetProperty("token").GetString()!;
        // Signing in adds a token instead of handing back the one from registration. The sign-out
        // check below depends on having two.
        Assert.NotEqual(reg.GetProperty("token").GetString(), token);

        var (ms, me) = await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: token);
        Assert.Equal(200, ms);
        Assert.Equal(id, me.GetProperty("accountId").GetString());
        Assert.Equal("Alice", me.GetProperty("displayName").GetString());

        // Signing out ends the token it is sent with, not the account's other sessions.
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Post, "account/logout", bearer: token)).Status);
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: token)).Status);
        // the other token is still good
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: reg.GetProperty("token").GetString())).Status);

        // nothing secret is kept in the clear or logged
        await using var c = await s.App.Database.OpenAsync();
        // Both secret columns are joined into one string, so a substring search also finds a
        // password or token embedded in a longer value.
        string stored = string.Join("|", Dapper.SqlMapper.Query<string>(c, "SELECT pw_hash FROM accounts"))
                        + string.Join("|", Dapper.SqlMapper.Query<string>(c, "SELECT token_hash FROM account_tokens"));
        Assert.DoesNotContain("correct horse", stored);
        Assert.DoesNotContain(token, stored);
        Assert.DoesNotContain(s.Log, l => l.Contains("correct horse") || l.Contains(token));
    }

    /// <summary>
    /// Each row is a label for the failure message and a request body. Bodies are raw text because
    /// Cred could not express malformed or mistyped JSON. The lengths are 2 and 25 characters for
    /// the name and 7 for the password.
    /// </summary>
    public static TheoryData<string, string> BadRegistrations => new()
    {
        { "name too short", "{\"name\":\"ab\",\"password\":\"long enough\"}" },
        { "name too long", "{\"name\":\"" + new string('n', 25) + "\",\"password\":\"long enough\"}" },
        { "name with a quote", "{\"name\":\"bob'; DROP TABLE accounts;--\",\"password\":\"long enough\"}" },
        { "password too short", "{\"name\":\"carol\",\"password\":\"seven77\"}" },
        { "no password", "{\"name\":\"carol\"}" },
        { "not JSON", "name=carol&password=long+enough" },
        { "wrong types", "{\"name\":5,\"password\":[1]}" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadRegistrations))]
    public async Task Bad_registrations_are_refused(string why, string body)
    {
        var s = await StartAsync();
        var (st, _) = await Raw(s).JsonAsync(HttpMethod.Post, "account/register", body);
        // Assert.True is used instead of Assert.Equal so that the failure message can name the row
        // and the status received.
        Assert.True(st == 400, why + ": " + st);
        await using var c = await s.App.Database.OpenAsync();
        // The database starts empty, so a zero count proves that the refusal came before a row was
        // written.
        Assert.Equal(0L, Dapper.SqlMapper.ExecuteScalar<long>(c, "SELECT COUNT(*) FROM accounts"));
    }

    [SkippableFact]
    public async Task Wrong_passwords_are_refused_and_repeated_ones_lock_the_account_for_a_while()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("dave", "the right one"));
        // An unknown name gets the same 401 as a wrong password, so the answer does not tell
        // whether an account exists.
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("nobody", "the right one"))).Status);
        // These attempts use up the free failures exactly. Each one is still checked and answered
        // 401, and the attempt after them meets the lock.
        for (int i = 0; i < AccountService.FreeFailures; i++)
            Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("dave", "wrong " + i))).Status);
        // locked now: even the right password waits
        Assert.Equal(429, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("dave", "the right one"))).Status);
        // Moves the server's clock instead of waiting. Two seconds are enough for this first lock
        // to run out.
        s.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("dave", "the right one"))).Status);
        // a success clears the count
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("dave", "wrong again"))).Status);
        // Had the earlier failures still counted, the single wrong password just before would have
        // gone past the free ones and this sign-in would meet a lock.
        Assert.Equal(200, (await raw.JsonAsync(HttpMethod.Post, "account/login", Cred("dave", "the right one"))).Status);
    }

    [SkippableFact]
    public async Task Forged_and_expired_tokens_are_refused()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var (_, reg) = await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("erin", "password 1"));
        string token = reg.GetProperty("token").GetString()!;
        // Swaps the last character for a different one, so the token keeps its length and differs
        // in one place: a token ending in A then ends in B, and one ending in 7 then ends in A.
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: token[..^1] + (token[^1] == 'A' ? 'B' : 'A'))).Status);
        // No token and a meaningless one get the same 401 as the altered one.
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/me")).Status);
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: "x")).Status);
        // One minute past the lifetime, so the token that registration issued has expired without
        // being signed out.
        s.Time.Advance(AccountService.TokenLifetime + TimeSpan.FromMinutes(1));
        Assert.Equal(401, (await raw.JsonAsync(HttpMethod.Get, "account/me", bearer: token)).Status);
    }

    [SkippableFact]
    public async Task Friends_need_both_sides_to_ask()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var (_, a) = await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("fay", "password 1"));
        var (_, b) = await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("gus", "password 2"));
        string ta = a.GetProperty("token").GetString()!, tb = b.GetProperty("token").GetString()!;

        // Asking for a name that nobody registered is a 404, not a silent request that stays open.
        Assert.Equal(404, (await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "nobody" }, ta)).Status);
        // The name is looked up regardless of case: GUS finds gus, and the answer carries that
        // account's id.
        var (st, added) = await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "GUS" }, ta);
        Assert.Equal(200, st);
        Assert.Equal(b.GetProperty("accountId").GetString(), added.GetProperty("accountId").GetString());
        // The status is "asked" while one side has asked and becomes "friends" once the other asks
        // back.
        Assert.Equal("asked", added.GetProperty("status").GetString());

        // one side asking makes no friends, on either side
        static List<string?> Names(JsonElement e) => e.GetProperty("friends").EnumerateArray().Select(f => f.GetProperty("displayName").GetString()).ToList();
        Assert.Empty(Names((await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: ta)).Body));
        Assert.Empty(Names((await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: tb)).Body));
        // the other side asking back does
        var (_, back) = await raw.JsonAsync(HttpMethod.Post, "account/friends/add", new { name = "fay" }, tb);
        Assert.Equal("friends", back.GetProperty("status").GetString());
        // Both lists are read because the friendship has to appear from either side, not just for
        // the one who completed it.
        Assert.Equal(new[] { "gus" }, Names((await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: ta)).Body));
        Assert.Equal(new[] { "fay" }, Names((await raw.JsonAsync(HttpMethod.Get, "account/friends", bearer: tb)).Body));
    }

    [SkippableFact]
    public async Task The_first_upload_issues_a_player_key_that_the_game_keeps_and_sends()
    {
        var s = await StartAsync();
        var game = Game(s);
        var first = game.Upload();
        Assert.Equal(Constants.Success, first.Status);
        Assert.NotNull(first.Result);
        // IsType fails on null as well as on another type, so the key is known to exist before it
        // is compared below.
        string key = Assert.IsType<string>(game.StoredKey);

        // the game's later writes carry it and are accepted
        Assert.Equal(Constants.Success, game.CompleteLevel(3).Status);
        game.Send(RequestCodes.updateUserDeviceInfo, AppManager.DeviceInfoPayload());
        // The game sets this preference when the upload is accepted, so it stands in for the
        // result of Send, which is not looked at here.
        Assert.Equal("yes", Globals.prefs.GetString("isDeviceInfoSynced", ""));
        Assert.Equal(key, game.StoredKey);

        // another client, without the key or with a wrong one, writes nothing for this player
        var raw = Raw(s);
        // Covers a missing key, an unrelated one and the real key with one character added, which
        // a prefix comparison would let through.
        foreach (var k in new string?[] { null, "forged-key", key + "x" })
        {
            var up = await raw.UploadAsync(game.UserId, 4000, k);
            Assert.NotEqual(100, up.Status);
            Assert.Null(up.PlayerKey);
            // Removing data is tried as well as uploading, because an accepted removal would wipe
            // the player without a key.
            Assert.NotEqual(100, (await raw.CallAsync("userProfileMgr", "RemoveMyData", game.UserId, "{}", k)).Status);
        }
        // The score is still the level that the game completed, not the 4000 claimed in the
        // refused uploads.
        Assert.Equal("3", await raw.ScoreAsync(game.UserId, 10));
        // with the key it may
        Assert.Equal(100, (await raw.UploadAsync(game.UserId, 5, key)).Status);
    }

    // module, operation, payload: every write for a player needs a known player and its key, at any time
    public static TheoryData<string, string, string> Writes => new()
    {
        { "analyticsMgr", "saveUserSession", "{\"time\":20,\"sDt\":\"10:00:00\",\"eDt\":\"10:00:20\"}" },
        { "analyticsMgr", "updateUserDeviceInfo", "{\"deviceModel\":\"x\"}" },
        { "IAPMgr", "SaveUserIAP", "{\"productId\":\"jupiter2\",\"name\":\"Handful of Diamonds\",\"price\":\"$0.99\"}" },
        { "miscMgr", "AvailSysGift", "" },
        { "userProfileMgr", "RemoveMyData", "{}" },
        { "userProfileMgr", "SetHideMe", "{\"hideMe\":100}" },
        { "leaderBoardMgr", "SaveLevelSolutions", Tintara.Tests.Online.TestSolutions.Payload(8, 8) },
    };

    [SkippableTheory]
    [MemberData(nameof(Writes))]
    public async Task Writes_need_the_key_of_their_player(string module, string op, string data)
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var owner = await raw.UploadAsync("owner-1", 7, null);
        Assert.Equal(100, owner.Status);
        string key = owner.PlayerKey!;
        // An upload by itself ranks nobody, so levels 1 to 7 are solved to put the owner on the
        // board. The rank check further down needs that entry.
        Assert.Equal(100, (await raw.SolveAsync("owner-1", key, 1, 7)).Status);
        // This player exists so that the first refusal below uses a key that is valid, but for
        // somebody else.
        var other = await raw.UploadAsync("other-1", 2, null);

        Assert.NotEqual(100, (await raw.CallAsync(module, op, "owner-1", data, other.PlayerKey)).Status);
        Assert.NotEqual(100, (await raw.CallAsync(module, op, "never-uploaded", data)).Status);
        Assert.NotEqual(100, (await raw.CallAsync(module, op, "never-uploaded", data, "a-key-made-by-whoever-sends-it-0123456789")).Status);
        Assert.NotEqual(100, (await raw.CallAsync(module, op, "owner-1", data)).Status);
        // The owner still holds first place, so a refused removal or hide request had no effect on
        // the board.
        Assert.Equal(1L, await raw.RankAsync("owner-1", 10));
        // The accepted call comes last because some operations remove or hide the owner. It also
        // shows that the payload is good, so the refusals above were due to the key.
        var ok = await raw.CallAsync(module, op, "owner-1", data, key);
        Assert.Equal(100, ok.Status);
    }

    [SkippableFact]
    public async Task A_linked_profile_follows_its_account_to_another_device_with_its_key()
    {
        var s = await StartAsync();
        var raw = Raw(s);
        var (_, acc) = await raw.JsonAsync(HttpMethod.Post, "account/register", Cred("hana", "password 1"));
        string accountId = acc.GetProperty("accountId").GetString()!, token = acc.GetProperty("token").GetString()!;

        // device A: plays as a guest, signs in, uploads with the account's identity
        var a = Game(s);
        // Level 12 is finished as a guest and level 13 after signing in, so the same player id
        // gains an account along the way.
        a.CompleteLevel(12);
        string userA = a.UserId;
        FacebookSession.Current = () => new FacebookSessionInfo(token, accountId);
        Assert.Equal(Constants.Success, a.CompleteLevel(13).Status);
        // Device A is ended before device B starts, since both use the same process-wide game
        // state.
        End(a);

        // device B: a new guest asks for the account's profile
        var b = Game(s);
        // Device B must start with an id of its own, or finding A's profile later would prove
        // nothing.
        Assert.NotEqual(userA, b.UserId);
        FacebookSession.Current = () => new FacebookSessionInfo(token, accountId);
        var found = b.Send(RequestCodes.GetUserProfileByFBId);
        var cloud = Assert.IsType<Tintara.Data.UserProfile>(found.Result);
        // The answer holds A's player id although B asked under its own, so the profile was found
        // through the account.
        Assert.Equal(userA, cloud.userId);
        Assert.Equal(GameClient.Level(13), cloud.maxScore);
        // The session token is not sent back inside the profile.
        Assert.Equal("", cloud.fbAccessToken);
        // The player key arrived with the lookup and was stored under A's id. Without it, B's
        // upload below would be refused.
        Assert.NotNull(PlayerKeys.For(userA));
        // adopting it, device B may write for that player
        Tintara.Data.DatabaseManager.instance.SyncUserDetailAsPerCloudProfile(cloud);
        Assert.Equal(userA, b.UserId);
        Assert.Equal(Constants.Success, b.CompleteLevel(14).Status);
        Assert.NotNull(b.Send(RequestCodes.GetOwnLeaderBoard, RequestPayloads.LeaderBoard(null, 10)).Result);

        // a forged token finds nothing and gets no key
        FacebookSession.Current = () => new FacebookSessionInfo(token + "x", accountId);
        // The request is also made outside the game client, so that the answer itself can be
        // checked for a key.
        var forged = await raw.PostAsync("userProfileMgr", RawClient.Form("GetUserProfileByFBId", "someone", "", facebookId: accountId, token: token + "x"));
        Assert.NotEqual(100, forged.Status);
        Assert.Null(forged.PlayerKey);
        // A valid token with another account's id is refused too: the two have to belong together.
        var wrongAccount = await raw.PostAsync("userProfileMgr", RawClient.Form("GetUserProfileByFBId", "someone", "", facebookId: "0123", token: token));
        Assert.NotEqual(100, wrongAccount.Status);
    }
}

/// <summary>
/// xUnit does not run an abstract class by itself, so the tests run through these subclasses, once
/// per store. A further store kind needs its own subclass here.
/// </summary>
public sealed class AccountTestsOnSqlite : AccountTests { protected override StoreKind Kind => StoreKind.Sqlite; }
public sealed class AccountTestsOnPostgres : AccountTests { protected override StoreKind Kind => StoreKind.Postgres; }
