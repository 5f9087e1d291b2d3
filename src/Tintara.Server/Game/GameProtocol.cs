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
using Tintara.Server.Storage;

namespace Tintara.Server.Game;

/// <summary>
/// The game's protocol: a form POST to {base}/{module} naming the operation in <c>apiSubType</c>, with the
/// payload JSON in <c>data</c> and the player's identity fields; the answer is the envelope
/// {"status":100,…,"data":…}, or a status other than 100 with the reason in <c>errorMsg</c>.
/// Writes for a player need the player key (header <see cref="PlayerKeyHeader"/>) that the first profile
/// upload of that player id was answered with.
/// </summary>
public sealed partial class GameProtocol(Database db, AccountService accounts, ContentStore content, TimeProvider time, ServerOptions options, ILogger<GameProtocol> log, BoardCache boards)
{
    public const string PlayerKeyHeader = "X-Player-Key";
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
        ["userProfileMgr"] = new[] { "SaveUserProfile", "GetUserProfile", "GetUserProfileByFBId", "GetUserProfileByAppleId", "RemoveMyData" },
        ["configMgr"] = new[] { "GetConfigs" },
        ["miscMgr"] = new[] { "GetSqlsDef", "GetSysGift", "AvailSysGift" },
        ["leaderBoardMgr"] = new[] { "GetLeaderBoard", "GetOwnLeaderBoard", SaveDailyResultOp, GetDailyBoardOp, GetOwnDailyBoardOp },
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
            if (!ops.Contains(op)) { string bad = op; op = "?"; throw new Refusal(StatusCodes.Status404NotFound, "unknown operation for " + module + (bad.Length > 40 ? "" : ": " + bad)); }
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
            log.LogWarning("Refused {Module}/{Op} from {Client}: {Reason}", module.Length > 40 ? "?" : module, op, http.Connection.RemoteIpAddress, r.Message);
            await Reply(http, r.HttpStatus, Refused, default, r.Message);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested) { }
        catch (Exception e)
        {
            log.LogError(e, "Failed {Module}/{Op}", module.Length > 40 ? "?" : module, op);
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
        (SELECT COUNT(*) FROM player_keys k WHERE k.user_id = profiles.user_id AND k.key_hash = @h)
        FROM profiles WHERE user_id = @userId";

    private sealed record OldProfile(string? AccountId, string Country, long Level, long Hidden, bool KeyMatches);

    // ---- the player key ----

    /// <summary>How long after a player's first key was issued a keyless profile, session or device upload is
    /// still taken (a keyless profile upload then gets a key of its own): the game sends them at start-up
    /// alongside its first profile upload, before it holds the key.</summary>
    public static readonly TimeSpan StartupGrace = TimeSpan.FromSeconds(30);

    /// <summary>Inside a write: refuses unless the request carries a key of this player. With
    /// <paramref name="startup"/> (session and device uploads), a request without a key is taken for a player
    /// id that holds no key yet or got its first one less than <see cref="StartupGrace"/> ago.</summary>
    private void RequireKey(DbConnection c, DbTransaction tx, string userId, string? key, bool startup = false)
    {
        if (startup && key == null && InStartupGrace(c, tx, userId)) return;
        if (key == null) throw Forbidden("the player key is missing");
        long n = Sql.Long(c, tx, "SELECT COUNT(*) FROM player_keys WHERE user_id = @userId AND key_hash = @h", 0, ("userId", userId), ("h", Secrets.Hash(key)));
        if (n == 0) throw Forbidden("the player key does not match");
    }

    /// <summary>Whether <paramref name="userId"/> holds no key yet or got its first one less than <see cref="StartupGrace"/> ago.</summary>
    private bool InStartupGrace(DbConnection c, DbTransaction tx, string userId)
    {
        long first = Sql.Long(c, tx, "SELECT MIN(created_at) FROM player_keys WHERE user_id = @userId", long.MinValue, ("userId", userId));
        return first == long.MinValue || NowMs - first < (long)StartupGrace.TotalMilliseconds;
    }

    /// <summary>Inside a write: a new key for <paramref name="userId"/> (older keys beyond the newest few are dropped).</summary>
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

    private async Task<string> SaveSession(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        foreach (var prop in p.EnumerateObject())
            if (prop.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) throw Bad("session field " + prop.Name + " is not a plain value");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey, startup: true);
            return Sql.Execute(c, tx, "INSERT INTO sessions (user_id, received_at, payload) VALUES (@userId, @now, @payload)", ("userId", userId), ("now", now), ("payload", payload));
        }));
        return "[]";
    }

    private async Task<string> SaveDevice(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        foreach (var prop in p.EnumerateObject())
            if (prop.Value.ValueKind != JsonValueKind.String) throw Bad("device field " + prop.Name + " is not text");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey, startup: true);
            return Sql.Execute(c, tx, @"INSERT INTO devices (user_id, received_at, payload) VALUES (@userId, @now, @payload)
                               ON CONFLICT (user_id) DO UPDATE SET received_at = excluded.received_at, payload = excluded.payload", ("userId", userId), ("now", now), ("payload", payload));
        }));
        return "[]";
    }

    private async Task<string> Products() => "[" + string.Join(",", await content.AllAsync(ContentStore.Product)) + "]";

    private async Task<string> SavePurchase(Call call)
    {
        string userId = call.RequireUser();
        var p = call.PayloadObject();
        if (!p.TryGetProperty("productId", out var pid) || pid.ValueKind != JsonValueKind.String || pid.GetString()!.Length is 0 or > 100)
            throw Bad("productId is missing or not text");
        string productId = pid.GetString()!;
        if (!await content.HasAsync(ContentStore.Product, productId)) throw Bad("unknown product");
        string payload = p.GetRawText();
        long now = NowMs;
        await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            return c.Execute("INSERT INTO purchases (user_id, product_id, received_at, payload) VALUES (@userId, @productId, @now, @payload)",
                new { userId, productId, now, payload }, tx);
        }));
        return "[]";
    }

    // ---- profiles ----

    private sealed record StoredProfile(string user_id, string? account_id, string country, long level, long hidden, string profile_json);

    private async Task<string> SaveProfile(Call call)
    {
        string userId = call.RequireUser();
        var profile = ProfileFields.Read(call.PayloadObject(), out string? why) ?? throw Bad(why!);
        if (profile.Values.TryGetValue("userId", out var pu) && (string)pu != userId) throw Bad("the profile's userId is not the sender's");
        // an account link needs a valid token of that account
        string? link = null;
        if (call.FacebookId.Length > 0 && await accounts.IsTokenOfAsync(call.FacebookId, call.FbToken)) link = call.FacebookId;
        string firstName = profile.Text("firstName");
        string country = profile.Text("country");
        bool hidden = profile.Int("hideMe") > 0;
        long now = NowMs;
        var nowUtc = time.GetUtcNow();
        string countryBoard = BoardKeys.CountryKey(country), weekBoard = BoardKeys.WeekKey(nowUtc), monthBoard = BoardKeys.MonthKey(nowUtc);
        // worked out before the write, which runs on the store's writer: the hash of the key and the stored form
        // of the profile for the usual case that its account link stays as it is (none, or the one given)
        string keyHash = call.PlayerKey != null ? Secrets.Hash(call.PlayerKey) : "";
        string preparedAccount = link ?? "";
        string preparedJson = ProfileFields.Write(profile, userId, preparedAccount);
        var result = await Write(db.WriteAsync((c, tx) =>
        {
            string? newKey = null;
            // the player's row is held to the end, so that two writes of one player never interleave
            // (with it, whether the request's key is one of this player's)
            var old = Sql.Row(c, tx, ProfileForUpdate, r => new OldProfile(r.TextOrNull(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4) > 0),
                ("h", keyHash), ("userId", userId));
            if (old == null)
            {
                long keys = Sql.Long(c, tx, "SELECT COUNT(*) FROM player_keys WHERE user_id = @userId", 0, ("userId", userId));
                if (keys > 0) RequireKey(c, tx, userId, call.PlayerKey);
                else newKey = IssueKey(c, tx, userId);
            }
            // the game may upload its new profile twice at start-up before the first answer brings the key
            else if (call.PlayerKey == null && InStartupGrace(c, tx, userId)) newKey = IssueKey(c, tx, userId);
            else if (call.PlayerKey == null) throw Forbidden("the player key is missing");
            else if (!old.KeyMatches) throw Forbidden("the player key does not match");
            // a player an operator took off the boards stays off them whatever the profile asks
            if (!hidden && old?.Hidden == 1 && Console.PlayerHolds.IsHeld(c, tx, userId)) hidden = true;

            string account = link ?? old?.AccountId ?? "";
            if (link != null) Sql.Execute(c, tx, "UPDATE profiles SET account_id = NULL WHERE account_id = @link AND user_id <> @userId", ("link", link), ("userId", userId));
            string json = account == preparedAccount ? preparedJson : ProfileFields.Write(profile, userId, account);
            long level = Math.Max(profile.Level, old?.Level ?? 0);
            Sql.Execute(c, tx, @"INSERT INTO profiles (user_id, account_id, first_name, country, level, hidden, profile_json, created_at, updated_at)
                        VALUES (@userId, @account, @firstName, @country, @level, @hidden, @json, @now, @now)
                        ON CONFLICT (user_id) DO UPDATE SET account_id = excluded.account_id, first_name = excluded.first_name, country = excluded.country,
                          level = excluded.level, hidden = excluded.hidden, profile_json = excluded.profile_json, updated_at = excluded.updated_at",
                ("userId", userId), ("account", account.Length == 0 ? null : account), ("firstName", firstName), ("country", country), ("level", level),
                ("hidden", hidden ? 1L : 0L), ("json", json), ("now", now));

            var changes = new BoardStore.Changes();
            if (old != null && old.Country != country) BoardStore.Remove(c, tx, changes, BoardKeys.CountryKey(old.Country), userId);
            if (old != null && (old.Hidden == 1) != hidden) BoardStore.SetVisible(c, tx, changes, userId, !hidden);
            if (profile.Level > 0)
            {
                // the entries as they are now (after the country change and the visibility above)
                var entries = BoardStore.ReadEntries(c, tx, userId, BoardKeys.GlobalKey, countryBoard, weekBoard, monthBoard);
                bool progressed = BoardStore.Raise(c, tx, changes, BoardKeys.GlobalKey, userId, profile.Level, !hidden, entries.GetValueOrDefault(BoardKeys.GlobalKey));
                BoardStore.Raise(c, tx, changes, countryBoard, userId, profile.Level, !hidden, entries.GetValueOrDefault(countryBoard));
                if (progressed)
                {
                    BoardStore.Raise(c, tx, changes, weekBoard, userId, profile.Level, !hidden, entries.GetValueOrDefault(weekBoard));
                    BoardStore.Raise(c, tx, changes, monthBoard, userId, profile.Level, !hidden, entries.GetValueOrDefault(monthBoard));
                }
            }
            BoardStore.Apply(c, tx, changes);
            return (json, newKey);
        }));
        if (result.newKey != null) call.Http.Response.Headers[PlayerKeyHeader] = result.newKey;
        return result.json;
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
        c.Execute("SELECT user_id FROM profiles WHERE user_id = @userId" + (kind == StoreKind.Postgres ? " FOR UPDATE" : ""), new { userId }, tx);
        BoardStore.RemoveEverywhere(c, tx, userId);
        foreach (var table in new[] { "sessions", "devices", "purchases", "gift_claims", "profiles", "player_keys", "console_holds" })
            c.Execute("DELETE FROM " + table + " WHERE user_id = @userId", new { userId }, tx);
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

    private async Task<string> ClaimGift(Call call)
    {
        string userId = call.RequireUser();
        string day = LocalDay(call.Http);
        bool paid = await Write(db.WriteAsync((c, tx) =>
        {
            RequireKey(c, tx, userId, call.PlayerKey);
            if (options.GiftDiamonds <= 0) return false;
            string? last = c.QuerySingleOrDefault<string>("SELECT last_day FROM gift_claims WHERE user_id = @userId", new { userId }, tx);
            if (last != null && string.CompareOrdinal(last, day) >= 0) return false;
            c.Execute(@"INSERT INTO gift_claims (user_id, last_day, claims) VALUES (@userId, @day, 1)
                        ON CONFLICT (user_id) DO UPDATE SET last_day = excluded.last_day, claims = gift_claims.claims + 1", new { userId, day }, tx);
            return true;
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
            else return await boards.TopAsync(board, BoardSize, form: 0, WriteRows);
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
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
