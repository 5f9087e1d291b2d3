using System.Buffers;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.AspNetCore.Http.Features;
using Tintara.Server.Accounts;
using Tintara.Server.Boards;
using Tintara.Server.Content;
using Tintara.Server.Logging;
using Tintara.Server.Checking;
using Tintara.Server.Storage;

namespace Tintara.Server.Game;

/// <summary>
/// The game's protocol: a form POST to {base}/{module} naming the operation in <c>apiSubType</c>, with the
/// payload JSON in <c>data</c> and the player's identity fields; the answer is the envelope
/// {"status":100,…,"data":…}, or a status other than 100 with the reason in <c>errorMsg</c>.
/// Writes for a player need the player key (header <see cref="PlayerKeyHeader"/>) that the first profile
/// upload of that player id was answered with.
/// </summary>
public sealed partial class GameProtocol(Database db, AccountService accounts, ContentStore content, TimeProvider time, ServerOptions options, LevelSet levels, DailyBoards dailyBoards, RefusalLog refusals, ILogger<GameProtocol> log)
{
    public const string PlayerKeyHeader = "X-Player-Key";
    public const string SetHideMeOp = "SetHideMe", SaveLevelSolutionsOp = "SaveLevelSolutions";
    /// <summary>The player's offset from UTC in minutes, for the gift's local day.</summary>
    public const string UtcOffsetHeader = "X-Utc-Offset";

    public const int Ok = 100, Refused = -1;
    public const int BoardSize = 100;
    public const int MaxKeysPerPlayer = 20;

    /// <summary>Operations by module, as the game names them.</summary>
    public static readonly Dictionary<string, string[]> Modules = new(StringComparer.Ordinal)
    {
        ["analyticsMgr"] = new[] { "saveUserSession", "updateUserDeviceInfo" },
        ["IAPMgr"] = new[] { "GetIAP", "SaveUserIAP" },
        ["userProfileMgr"] = new[] { "SaveUserProfile", "GetUserProfile", "GetUserProfileByFBId", "GetUserProfileByAppleId", "RemoveMyData", SetHideMeOp },
        ["configMgr"] = new[] { "GetConfigs" },
        ["miscMgr"] = new[] { "GetSqlsDef", "GetSysGift", "AvailSysGift" },
        ["leaderBoardMgr"] = new[] { "GetLeaderBoard", "GetOwnLeaderBoard", SaveDailyResultOp, GetDailyBoardOp, GetOwnDailyBoardOp, SaveLevelSolutionsOp },
    };

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex UserIdPattern();

    private sealed class Refusal(int httpStatus, string reason) : Exception(reason)
    {
        public int HttpStatus { get; } = httpStatus;
    }

    private static Refusal Bad(string why) => new(StatusCodes.Status400BadRequest, why);
    private static Refusal Forbidden(string why) => new(StatusCodes.Status403Forbidden, why);

    /// <summary>One request's form fields.</summary>
    private sealed class Call
    {
        public required HttpContext Http;
        public required string Module, Op, Data, UserId, Country, FacebookId, FbToken;
        public string? PlayerKey;

        public JsonElement Payload(bool required = true)
        {
            if (string.IsNullOrWhiteSpace(Data))
            {
                if (required) throw Bad("the payload is missing");
                return default;
            }
            try
            {
                using var doc = JsonDocument.Parse(Data, new JsonDocumentOptions { MaxDepth = 32 });
                return doc.RootElement.Clone();
            }
            catch (JsonException) { throw Bad("the payload is not JSON"); }
        }

        public JsonElement PayloadObject()
        {
            var p = Payload();
            if (p.ValueKind != JsonValueKind.Object) throw Bad("the payload is not a JSON object");
            return p;
        }

        public string RequireUser()
        {
            if (!UserIdPattern().IsMatch(UserId)) throw Bad("userId is missing or malformed");
            return UserId;
        }
    }

    public async Task HandleAsync(HttpContext http, string module)
    {
        string op = "?";
        try
        {
            if (!Modules.TryGetValue(module, out var ops)) throw new Refusal(StatusCodes.Status404NotFound, "unknown module");
            if (!http.Request.HasFormContentType) throw Bad("the body is not a form");
            IFormCollection form;
            try { form = await http.Request.ReadFormAsync(http.RequestAborted); }
            catch (InvalidDataException) { throw Bad("the form is malformed or too large"); }
            catch (BadHttpRequestException e) { throw new Refusal(e.StatusCode, "the body is too large or malformed"); }
            op = form["apiSubType"].ToString();
            if (op.Length == 0) throw Bad("apiSubType is missing");
            if (!ops.Contains(op)) { op = "?"; throw new Refusal(StatusCodes.Status404NotFound, "unknown operation for " + module); }
            var call = new Call
            {
                Http = http, Module = module, Op = op,
                Data = form["data"].ToString(), UserId = form["userId"].ToString(), Country = form["country"].ToString(),
                FacebookId = form["facebookId"].ToString(), FbToken = form["fbAccessToken"].ToString(),
                PlayerKey = http.Request.Headers[PlayerKeyHeader].ToString() is { Length: > 0 and <= 200 } k ? k : null,
            };
            var data = op == "GetConfigs" ? await Configs(call) : new Data(await DispatchAsync(call));
            await Reply(http, StatusCodes.Status200OK, Ok, data, "");
        }
        catch (Refusal r)
        {
            refusals.Count(http, r.Message, RefusalLog.Safe(module) + "/" + RefusalLog.Safe(op));
            await Reply(http, r.HttpStatus, Refused, default, r.Message);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested) { }
        catch (Exception e)
        {
            log.LogError(e, "Failed {Module}/{Op}", RefusalLog.Safe(module), RefusalLog.Safe(op));
            await Reply(http, StatusCodes.Status500InternalServerError, Refused, default, "the server could not answer this request");
        }
    }

    /// <summary>The <c>data</c> of a reply: JSON text, then (for long replies put together in advance) UTF-8
    /// bytes that continue it.</summary>
    private readonly record struct Data(string? Text, byte[]? Rest = null);

    private static ReadOnlySpan<byte> EnvelopeEnd => "}"u8;

    private static async Task Reply(HttpContext http, int httpStatus, int status, Data data, string errorMsg)
    {
        if (http.Response.HasStarted) return;
        var sb = new StringBuilder(160 + (data.Text?.Length ?? 0));
        sb.Append("{\"status\":").Append(status.ToString(CultureInfo.InvariantCulture))
          .Append(",\"statusMsg\":").Append(status == Ok ? "\"OK\"" : "\"FAILED\"")
          .Append(",\"errorCode\":").Append(status == Ok ? "0" : httpStatus.ToString(CultureInfo.InvariantCulture))
          .Append(",\"errorMsg\":").Append(JsonSerializer.Serialize(errorMsg))
          .Append(",\"http_status\":").Append(httpStatus.ToString(CultureInfo.InvariantCulture))
          .Append(",\"data\":").Append(data.Text ?? "null");
        byte[] head = Encoding.UTF8.GetBytes(sb.ToString());
        http.Response.StatusCode = httpStatus;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = head.Length + (data.Rest?.Length ?? 0) + EnvelopeEnd.Length;
        var body = http.Response.BodyWriter;
        body.Write(head);
        if (data.Rest != null) body.Write(data.Rest);
        body.Write(EnvelopeEnd);
        await body.FlushAsync(http.RequestAborted);
    }

    private Task<string> DispatchAsync(Call call) => call.Op switch
    {
        "saveUserSession" => SaveSession(call),
        "updateUserDeviceInfo" => SaveDevice(call),
        "GetIAP" => Products(),
        "SaveUserIAP" => SavePurchase(call),
        "SaveUserProfile" => SaveProfile(call),
        "GetUserProfile" => GetProfile(call),
        "GetUserProfileByFBId" or "GetUserProfileByAppleId" => GetLinkedProfile(call),
        "RemoveMyData" => RemoveData(call),
        SetHideMeOp => SetHideMe(call),
        SaveLevelSolutionsOp => SaveLevelSolutions(call),
        "GetSqlsDef" => Statements(call),
        "GetSysGift" => GiftQuantity(call),
        "AvailSysGift" => ClaimGift(call),
        "GetLeaderBoard" => Board(call, own: false),
        "GetOwnLeaderBoard" => Board(call, own: true),
        SaveDailyResultOp => SaveDailyResult(call),
        GetDailyBoardOp => DailyBoardRows(call, own: false),
        GetOwnDailyBoardOp => DailyBoardRows(call, own: true),
        _ => throw Bad("unknown operation"),
    };

    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Holds the rows read until the transaction ends (SQLite has one writer at a time anyway).</summary>
    private string ForUpdate => db.Kind == StoreKind.Postgres ? " FOR UPDATE" : "";

    /// <summary>The stored profile of @userId without its JSON, held to the end of the write, and whether the key
    /// whose hash is @h is one of that player's.</summary>
    private string ProfileForUpdate => db.Kind == StoreKind.Postgres ? ProfileRowSql + " FOR UPDATE OF profiles" : ProfileRowSql;
    private const string ProfileRowSql = @"SELECT account_id, country, level, hidden,
        (SELECT COUNT(*) FROM player_keys k WHERE k.user_id = profiles.user_id AND k.key_hash = @h), revision, checked_level, profile_json
        FROM profiles WHERE user_id = @userId";

    private sealed record OldProfile(string? AccountId, string Country, long Level, long Hidden, bool KeyMatches, long Revision, long CheckedLevel, string Json);

    // ---- the player key ----

    /// <summary>A key the game made itself: URL-safe text of at least this many characters (the game sends 43).</summary>
    public const int MinClientKey = 32;

    /// <summary>Inside a write: refuses unless the request carries a key of this player.</summary>
    private static void RequireKey(DbConnection c, DbTransaction tx, string userId, string? key)
    {
        if (key == null) throw Forbidden("the player key is missing");
        long n = Sql.Long(c, tx, "SELECT COUNT(*) FROM player_keys WHERE user_id = @userId AND key_hash = @h", 0, ("userId", userId), ("h", Secrets.Hash(key)));
        if (n == 0) throw Forbidden("the player key does not match");
    }

    /// <summary>Inside a write: refuses unless the player has a profile here and the request carries its key
    /// (session, device and purchase uploads, hide-me, results).</summary>
    private void RequirePlayer(DbConnection c, DbTransaction tx, string userId, string? key)
    {
        if (Sql.Long(c, tx, "SELECT COUNT(*) FROM profiles WHERE user_id = @userId", 0, ("userId", userId)) == 0) throw Forbidden("the player has no profile on this server");
        RequireKey(c, tx, userId, key);
    }

    private static bool IsClientKey(string? key) => key != null && key.Length >= MinClientKey && key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

    /// <summary>Inside a write: a new key for <paramref name="userId"/>. Only for a player id that holds no key yet
    /// or for a caller the account service vouched for; the oldest keys beyond the newest few are dropped.</summary>
    private string IssueKey(DbConnection c, DbTransaction tx, string userId)
    {
        string key = Secrets.NewToken();
        Sql.Execute(c, tx, "INSERT INTO player_keys (user_id, key_hash, created_at) VALUES (@userId, @h, @now)", ("userId", userId), ("h", Secrets.Hash(key)), ("now", NowMs));
        Sql.Execute(c, tx, @"DELETE FROM player_keys WHERE user_id = @userId AND key_hash NOT IN
                      (SELECT key_hash FROM player_keys WHERE user_id = @userId ORDER BY created_at DESC LIMIT @max)", ("userId", userId), ("max", (long)MaxKeysPerPlayer));
        return key;
    }

    private async Task<bool> ReadKeyValid(string userId, string? key)
    {
        if (key == null) return false;
        return await db.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM player_keys WHERE user_id = @userId AND key_hash = @h",
            new { userId, h = Secrets.Hash(key) })) > 0;
    }

    /// <summary>Awaits a write and turns a refusal thrown inside it back into a refusal.</summary>
    private static async Task<T> Write<T>(Task<T> write)
    {
        try { return await write; }
        catch (Refusal) { throw; }
    }

    // ---- analytics, device, purchases ----

    /// <summary>The largest session, device or purchase payload taken: the game sends well under 1 KB.</summary>
    public const int MaxSmallPayload = 4096;
    /// <summary>Rows kept per player: the newest sessions and purchases (a device has one row).</summary>
    public const int MaxSessionsPerPlayer = 200, MaxPurchasesPerPlayer = 200;

    private static string SmallPayload(Call call)
    {
        if (call.Data.Length > MaxSmallPayload) throw new Refusal(StatusCodes.Status413PayloadTooLarge, "the payload is larger than the game sends");
        return call.Data;
    }

    private async Task<string> SaveSession(Call call)
    {
        string userId = call.RequireUser();
        SmallPayload(call);
        var p = call.PayloadObject();
        foreach (var prop in p.EnumerateObject())
            if (prop.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) throw Bad("session field " + prop.Name + " is not a plain value");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequirePlayer(c, tx, userId, call.PlayerKey);
            Sql.Execute(c, tx, "INSERT INTO sessions (user_id, received_at, payload) VALUES (@userId, @now, @payload)", ("userId", userId), ("now", now), ("payload", payload));
            return Sql.Execute(c, tx, @"DELETE FROM sessions WHERE user_id = @userId AND id NOT IN
                (SELECT id FROM sessions WHERE user_id = @userId ORDER BY id DESC LIMIT @max)", ("userId", userId), ("max", (long)MaxSessionsPerPlayer));
        }));
        return "[]";
    }

    private async Task<string> SaveDevice(Call call)
    {
        string userId = call.RequireUser();
        SmallPayload(call);
        var p = call.PayloadObject();
        foreach (var prop in p.EnumerateObject())
            if (prop.Value.ValueKind != JsonValueKind.String) throw Bad("device field " + prop.Name + " is not text");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequirePlayer(c, tx, userId, call.PlayerKey);
            return Sql.Execute(c, tx, @"INSERT INTO devices (user_id, received_at, payload) VALUES (@userId, @now, @payload)
                               ON CONFLICT (user_id) DO UPDATE SET received_at = excluded.received_at, payload = excluded.payload", ("userId", userId), ("now", now), ("payload", payload));
        }));
        return "[]";
    }

    private async Task<string> Products() => "[" + string.Join(",", await content.AllAsync(ContentStore.Product)) + "]";

    private async Task<string> SavePurchase(Call call)
    {
        string userId = call.RequireUser();
        SmallPayload(call);
        var p = call.PayloadObject();
        if (!p.TryGetProperty("productId", out var pid) || pid.ValueKind != JsonValueKind.String || pid.GetString()!.Length is 0 or > 100)
            throw Bad("productId is missing or not text");
        string productId = pid.GetString()!;
        if (!await content.HasAsync(ContentStore.Product, productId)) throw Bad("unknown product");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequirePlayer(c, tx, userId, call.PlayerKey);
            c.Execute("INSERT INTO purchases (user_id, product_id, received_at, payload) VALUES (@userId, @productId, @now, @payload)",
                new { userId, productId, now, payload }, tx);
            return c.Execute(@"DELETE FROM purchases WHERE user_id = @userId AND id NOT IN
                (SELECT id FROM purchases WHERE user_id = @userId ORDER BY id DESC LIMIT @max)", new { userId, max = (long)MaxPurchasesPerPlayer }, tx);
        }));
        return "[]";
    }

    // ---- profiles ----

    private sealed record StoredProfile(string user_id, string? account_id, string country, long level, long hidden, string profile_json);

    /// <summary>
    /// A profile upload. The key: a player id that holds no key yet takes the key the game made itself and sent
    /// with it (or, from an older game that sends none, gets one in the answer); every other upload needs a key of
    /// this player. Progress never goes back: the stored highest level is the higher of stored and uploaded, and an
    /// upload whose revision (<c>rev</c>) is older than the stored one changes nothing (answered with the stored
    /// profile); diamonds and the other numbers are those of the newest revision. Hide-me is not taken from here
    /// (its own request sets it), and no upload raises a board: a board score comes from replayed solutions only.
    /// </summary>
    private async Task<string> SaveProfile(Call call)
    {
        string userId = call.RequireUser();
        if (call.Data.Length > MaxProfilePayload) throw new Refusal(StatusCodes.Status413PayloadTooLarge, "the profile is larger than the game sends");
        var profile = ProfileFields.Read(call.PayloadObject(), out string? why) ?? throw Bad(why!);
        if (profile.Values.TryGetValue("userId", out var pu) && (string)pu != userId) throw Bad("the profile's userId is not the sender's");
        long maxLevel = levels.Count > 0 ? levels.Count : ProfileFields.MaxLevel;
        if (profile.Level > maxLevel) throw Bad("maxScore is beyond the levels the game ships");
        // an account link needs a valid token of that account
        string? link = null;
        if (call.FacebookId.Length > 0 && await accounts.IsTokenOfAsync(call.FacebookId, call.FbToken)) link = call.FacebookId;
        string firstName = profile.Text("firstName");
        string country = profile.Text("country");
        long revision = profile.Int("rev");
        long now = NowMs;
        var nowUtc = time.GetUtcNow();
        string countryBoard = BoardKeys.CountryKey(country);
        string keyHash = call.PlayerKey != null ? Secrets.Hash(call.PlayerKey) : "";
        var result = await Write(db.WriteAsync((c, tx) =>
        {
            string? newKey = null;
            // the player's row is held to the end, so that two writes of one player never interleave
            // (with it, whether the request's key is one of this player's)
            OldProfile? ReadOld() => Sql.Row(c, tx, ProfileForUpdate, r => new OldProfile(r.TextOrNull(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4) > 0, r.GetInt64(5), r.GetInt64(6), r.GetString(7)),
                ("h", keyHash), ("userId", userId));
            var old = ReadOld();
            // a new player id: on PostgreSQL the first uploads of one id run one after the other (there is no row to
            // hold yet), so that exactly one of them decides the id's key
            if (old == null && db.Kind == StoreKind.Postgres)
            {
                Sql.Execute(c, tx, "SELECT pg_advisory_xact_lock(7291003, hashtext(@userId))", ("userId", userId));
                old = ReadOld();
            }
            if (old == null)
            {
                long keys = Sql.Long(c, tx, "SELECT COUNT(*) FROM player_keys WHERE user_id = @userId", 0, ("userId", userId));
                if (keys > 0) RequireKey(c, tx, userId, call.PlayerKey);
                else if (call.PlayerKey != null)
                {
                    if (!IsClientKey(call.PlayerKey)) throw Forbidden("the player key is too short");
                    Sql.Execute(c, tx, "INSERT INTO player_keys (user_id, key_hash, created_at) VALUES (@userId, @h, @now) ON CONFLICT (user_id, key_hash) DO NOTHING", ("userId", userId), ("h", keyHash), ("now", now));
                }
                else newKey = IssueKey(c, tx, userId);
            }
            else if (call.PlayerKey == null) throw Forbidden("the player key is missing");
            else if (!old.KeyMatches) throw Forbidden("the player key does not match");
            // an older state than the stored one changes nothing
            if (old != null && (revision < old.Revision || (revision == old.Revision && revision > 0))) return (old.Json, newKey);

            string account = link ?? old?.AccountId ?? "";
            if (link != null) Sql.Execute(c, tx, "UPDATE profiles SET account_id = NULL WHERE account_id = @link AND user_id <> @userId", ("link", link), ("userId", userId));
            long level = Math.Max(profile.Level, old?.Level ?? 0);
            profile.Values["maxScore"] = level.ToString(CultureInfo.InvariantCulture).PadLeft(ProfileFields.MaxScoreDigits, '0');
            // hide-me is the stored choice (a new player's first upload brings it): the player's own wish stays in the
            // stored profile's hideMe (the console restores a player to it), the flag the boards follow in hidden
            long hidden = old?.Hidden ?? (profile.Int("hideMe") > 0 ? 1 : 0);
            if (old != null) profile.Values["hideMe"] = ProfileFields.NumberOf(old.Json, "hideMe") ?? (old.Hidden == 1 ? HiddenOn : HiddenOff);
            string json = ProfileFields.Write(profile, userId, account);
            Sql.Execute(c, tx, @"INSERT INTO profiles (user_id, account_id, first_name, country, level, hidden, profile_json, created_at, updated_at, revision)
                        VALUES (@userId, @account, @firstName, @country, @level, @hidden, @json, @now, @now, @rev)
                        ON CONFLICT (user_id) DO UPDATE SET account_id = excluded.account_id, first_name = excluded.first_name, country = excluded.country,
                          level = excluded.level, profile_json = excluded.profile_json, updated_at = excluded.updated_at, revision = excluded.revision",
                ("userId", userId), ("account", account.Length == 0 ? null : account), ("firstName", firstName), ("country", country), ("level", level),
                ("hidden", hidden), ("json", json), ("now", now), ("rev", revision));

            // a move to another country takes the checked entry along
            if (old != null && old.Country != country)
            {
                var changes = new BoardStore.Changes();
                BoardStore.Remove(c, tx, changes, BoardKeys.CountryKey(old.Country), userId);
                if (old.CheckedLevel > 0) BoardStore.Raise(c, tx, changes, countryBoard, userId, old.CheckedLevel, old.Hidden == 0, isChecked: true);
                BoardStore.Apply(c, tx, changes);
            }
            return (json, newKey);
        }));
        if (result.newKey != null) call.Http.Response.Headers[PlayerKeyHeader] = result.newKey;
        return result.Item1;
    }

    /// <summary>The largest profile upload taken (the game's fields are short texts and numbers).</summary>
    public const int MaxProfilePayload = 32 * 1024;
    private const long HiddenOn = 100, HiddenOff = -100;

    /// <summary>{"hideMe":n}: the player's choice to be on no board (n &gt; 0) or back on them; the latest choice wins,
    /// and profile uploads never change it.</summary>
    private async Task<string> SetHideMe(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        if (!p.TryGetProperty("hideMe", out var h) || h.ValueKind != JsonValueKind.Number || !h.TryGetInt32(out int hideMe)) throw Bad("hideMe is missing or not a whole number");
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            // a player an operator took off the boards stays off them whatever the player asks
            bool hidden = hideMe > 0 || Console.PlayerHolds.IsHeld(c, tx, userId);
            var json = Sql.Row(c, tx, "SELECT profile_json FROM profiles WHERE user_id = @userId" + ForUpdate, r => r.GetString(0), ("userId", userId))
                ?? throw Forbidden("the player has no profile on this server");
            Sql.Execute(c, tx, "UPDATE profiles SET hidden = @hidden, profile_json = @json WHERE user_id = @userId",
                ("hidden", hidden ? 1L : 0L), ("json", ProfileFields.WithNumber(json, "hideMe", hideMe > 0 ? HiddenOn : HiddenOff)), ("userId", userId));
            var changes = new BoardStore.Changes();
            BoardStore.SetVisible(c, tx, changes, userId, !hidden);
            BoardStore.Apply(c, tx, changes);
            return 0;
        }));
        return "[]";
    }

    private async Task<string> GetProfile(Call call)
    {
        var p = call.PayloadObject();
        if (!p.TryGetProperty("userId", out var u) || u.ValueKind != JsonValueKind.String || !UserIdPattern().IsMatch(u.GetString()!))
            throw Bad("userId of the payload is missing or malformed");
        string target = u.GetString()!;
        var stored = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<StoredProfile>(
            "SELECT user_id, account_id, country, level, hidden, profile_json FROM profiles WHERE user_id = @target", new { target }));
        if (stored == null) return "[]";
        bool owner = target == call.UserId && await ReadKeyValid(target, call.PlayerKey);
        if (owner) return "[" + stored.profile_json + "]";
        if (stored.hidden == 1) return "[]";
        return "[" + ProfileFields.PublicPart(stored.profile_json) + "]";
    }

    private async Task<string> GetLinkedProfile(Call call)
    {
        if (!await accounts.IsTokenOfAsync(call.FacebookId, call.FbToken)) throw Forbidden("the account token is not valid for this account");
        string accountId = call.FacebookId;
        var stored = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<StoredProfile>(
            "SELECT user_id, account_id, country, level, hidden, profile_json FROM profiles WHERE account_id = @accountId", new { accountId }));
        if (stored == null) return "[]";
        string key = await db.WriteAsync((c, tx) => IssueKey(c, tx, stored.user_id));
        call.Http.Response.Headers[PlayerKeyHeader] = key;
        return "[" + stored.profile_json + "]";
    }

    /// <summary>Removes everything of the player: boards, uploads, results, keys, the profile, and the account linked
    /// to it (its row, tokens, friendships and sign-in counts), so the account no longer signs in.</summary>
    private async Task<string> RemoveData(Call call)
    {
        string userId = call.RequireUser();
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            RemovePlayerData(c, tx, db.Kind, userId);
            return 0;
        }));
        return "[]";
    }

    /// <summary>Inside a write: everything the server keeps of a player, off every board and out of every table.
    /// The data removal the game asks for; the operator's console removes through it too.</summary>
    public static void RemovePlayerData(DbConnection c, DbTransaction tx, StoreKind kind, string userId)
    {
        string? account = c.QuerySingleOrDefault<string?>("SELECT account_id FROM profiles WHERE user_id = @userId" + (kind == StoreKind.Postgres ? " FOR UPDATE" : ""), new { userId }, tx);
        BoardStore.RemoveEverywhere(c, tx, userId);
        foreach (var table in new[] { "sessions", "devices", "purchases", "gift_claims", "level_results", "daily_results", "profiles", "player_keys", "console_holds" })
            c.Execute("DELETE FROM " + table + " WHERE user_id = @userId", new { userId }, tx);
        // the account linked to the profile goes too: its row, tokens, friendships and sign-in counts
        if (!string.IsNullOrEmpty(account)) AccountService.RemoveAccount(c, tx, account);
    }

    // ---- configuration and statements ----

    private static string ReadUpdatedAt(JsonElement p)
    {
        if (!p.TryGetProperty("updatedAt", out var v) || v.ValueKind != JsonValueKind.String) throw Bad("updatedAt is missing or not text");
        string s = v.GetString()!;
        if (!DateTime.TryParseExact(s, ContentStore.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            && !DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out t))
            throw Bad("updatedAt is not a date-time");
        return t.ToString(ContentStore.TimeFormat, CultureInfo.InvariantCulture);
    }

    private async Task<Data> Configs(Call call)
    {
        var p = call.PayloadObject();
        string after = ReadUpdatedAt(p);
        bool onlyMonths = p.TryGetProperty("onlyDR", out var dr) && dr.ValueKind == JsonValueKind.String && dr.GetString() == "True";
        byte[] rows = await content.ChangedTailAsync(ContentStore.Config, after, onlyMonths, BaseAddress(call.Http));
        string serverTime = time.GetUtcNow().UtcDateTime.ToString(ContentStore.TimeFormat, CultureInfo.InvariantCulture);
        string head = "[{\"type\":-1,\"title\":\"Server time\",\"status\":100,\"tag1\":\"" + serverTime
            + "\",\"tag2\":\"\",\"tag3\":\"\",\"tag4\":\"\",\"tag5\":\"\",\"dt\":\"0001-01-01 00:00:00\",\"isDel\":0,\"updatedAt\":\"2001-01-01 00:00:00\",\"createdAt\":\"2001-01-01 00:00:00\",\"ts\":0,\"actDt\":\"2001-01-01 00:00:00\",\"minVersion\":0,\"os\":\"\"}";
        return new Data(head, rows);
    }

    /// <summary>The address the game reached this server at, ending in "/" (or the configured public one).</summary>
    private string BaseAddress(HttpContext http)
    {
        if (!string.IsNullOrEmpty(options.PublicUrl)) return options.PublicUrl.TrimEnd('/') + "/";
        var r = http.Request;
        return r.Scheme + "://" + r.Host.ToUriComponent() + r.PathBase.ToUriComponent() + "/";
    }

    private async Task<string> Statements(Call call)
    {
        string after = ReadUpdatedAt(call.PayloadObject());
        return "[" + string.Join(",", await content.ChangedAsync(ContentStore.Sql, after)) + "]";
    }

    // ---- the server gift ----

    /// <summary>The player's local date now: the server's clock moved by the offset the game reports
    /// (clamped to the offsets that exist, -12 h to +14 h; UTC without one).</summary>
    private string LocalDay(HttpContext http)
    {
        int minutes = int.TryParse(http.Request.Headers[UtcOffsetHeader].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? Math.Clamp(m, -720, 840) : 0;
        return time.GetUtcNow().UtcDateTime.AddMinutes(minutes).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    private async Task<string> GiftQuantity(Call call)
    {
        string userId = call.RequireUser();
        if (options.GiftDiamonds <= 0) return "0";
        string day = LocalDay(call.Http);
        var state = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<(long Known, string? LastDay)>(
            "SELECT (SELECT COUNT(*) FROM profiles WHERE user_id = @userId), (SELECT last_day FROM gift_claims WHERE user_id = @userId)", new { userId }));
        if (state.Known == 0) return "0";
        return state.LastDay != null && string.CompareOrdinal(state.LastDay, day) >= 0 ? "0" : options.GiftDiamonds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One conditional write: the claim is stored only when the stored day is before the player's local
    /// day, so parallel claims pay once on every store.</summary>
    private async Task<string> ClaimGift(Call call)
    {
        string userId = call.RequireUser();
        string day = LocalDay(call.Http);
        bool paid = await Write(db.WriteAsync((c, tx) =>
        {
            RequirePlayer(c, tx, userId, call.PlayerKey);
            if (options.GiftDiamonds <= 0) return false;
            return c.Execute(@"INSERT INTO gift_claims (user_id, last_day, claims) VALUES (@userId, @day, 1)
                        ON CONFLICT (user_id) DO UPDATE SET last_day = excluded.last_day, claims = gift_claims.claims + 1
                        WHERE gift_claims.last_day < excluded.last_day", new { userId, day }, tx) > 0;
        }));
        return paid ? "100" : "-100";
    }

    // ---- leaderboards ----

    private async Task<string> Board(Call call, bool own)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        if (!p.TryGetProperty("lbType", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int type)) throw Bad("lbType is missing or not a number");
        string? lbId = p.TryGetProperty("lbId", out var id) ? id.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => id.GetString(),
            _ => throw Bad("lbId is not text"),
        } : null;
        List<BoardRow> rows;
        if (type == BoardKeys.Friends)
        {
            if (!await accounts.IsTokenOfAsync(call.FacebookId, call.FbToken)) throw Forbidden("the friends board needs a signed-in account");
            var friends = await accounts.FriendsAsync(call.FacebookId);
            var ids = await db.ReadAsync(async c => (await c.QueryAsync<string>("SELECT user_id FROM profiles WHERE " + BoardStore.InList(db.Kind, "account_id", "ids"),
                new { ids = friends.Select(f => f.AccountId).ToArray() })).ToList());
            ids.Add(userId);
            rows = await db.ReadAsync(c => BoardStore.AmongAsync(c, db.Kind, ids.Distinct().ToList()));
            if (own) rows = rows.Where(r => r.UserId == userId).ToList();
            else rows = rows.Take(BoardSize).ToList();
        }
        else
        {
            string country = call.Country;
            if (type == BoardKeys.Country)
            {
                string? stored = await db.ReadAsync(c => c.QuerySingleOrDefaultAsync<string>("SELECT country FROM profiles WHERE user_id = @userId", new { userId }));
                if (stored != null) country = stored;
                if (country.Length is 0 or > ProfileFields.MaxCountry) throw Bad("no country is known for this player");
            }
            string board = BoardKeys.KeyFor(type, lbId, country, time.GetUtcNow()) ?? throw Bad("unknown board");
            if (own)
            {
                var row = await db.ReadAsync(c => BoardStore.OwnAsync(c, board, userId));
                rows = row == null ? new List<BoardRow>() : new List<BoardRow> { row };
            }
            else rows = await db.ReadAsync(c => BoardStore.TopAsync(c, board, BoardSize));
        }
        return WriteRows(rows);
    }

    private static string WriteRows(List<BoardRow> rows)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var r in rows)
            {
                w.WriteStartObject();
                w.WriteString("userId", r.UserId);
                w.WriteString("firstName", r.FirstName);
                if (r.AccountId == null) w.WriteNull("facebookId"); else w.WriteString("facebookId", r.AccountId);
                w.WriteString("score", r.Level.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("rank", r.Rank);
                w.WriteString("careerRank", "");
                w.WriteString("country", r.Country);
                w.WriteBoolean("checked", r.Checked);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
