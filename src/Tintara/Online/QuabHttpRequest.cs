using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Net;

namespace Tintara.Online;

/// <summary>
/// One request to the game server, sent when constructed: a form-encoded POST to the server's base address
/// plus the module path, carrying the operation name, the payload JSON and the player's identity fields.
/// The reply is handled on the main thread: the envelope is parsed, the operation's local side effects are
/// applied (configuration rows, products, statements, clean-up…) and the callback hears 100 or -100 with
/// the result. Nothing is queued or retried. Offline (no network, or no server configured) the callback
/// runs at once, before the constructor returns, with -100.
/// </summary>
public sealed partial class QuabHttpRequest
{
    /// <summary>Connect and whole-request time-out.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The time-out of new requests (tests shorten it).</summary>
    public static TimeSpan RequestTimeout { get; set; } = DefaultTimeout;

    /// <summary>Where the <c>appId</c> field of every request comes from; the game's configuration installs itself
    /// here (its default app id is "tintara").</summary>
    public static Func<string> AppIdSource { get; set; } = () => "tintara";

    /// <summary>Result parsers for codes whose result type lives in another part of the game (leaderboards):
    /// given the reply's data, they return the result handed on. Without one, the data's array items are handed on.</summary>
    public static Dictionary<int, Func<JsonElement, object?>> ResultParsers { get; } = new();

    static QuabHttpRequest() => EngineStatics.Register(() => RequestTimeout = DefaultTimeout);

    public CallBackDelegate? callBackMethod;
    /// <summary>The request code; selects the reply handling.</summary>
    public int callBackType;
    /// <summary>The result handed to the callback; none until a handler sets it.</summary>
    public object? resObj;
    /// <summary>The player id the request was sent for (the key in a reply belongs to it).</summary>
    private readonly string? _sentUserId;

    /// <summary>Builds and sends one request. <paramref name="APIName"/> is the server module (the path under the
    /// base address), <paramref name="APISubType"/> the operation name, <paramref name="data"/> the payload JSON.</summary>
    public QuabHttpRequest(CallBackDelegate? callBackMethod, int callBackType, string APIName, string APISubType, string? data)
    {
        this.callBackMethod = callBackMethod;
        this.callBackType = callBackType;

        var http = Engine.Current?.Http;
        if (http?.ServerUrl == null || !ServerReachability.isInternetAvailable())
        {
            Invoke(Constants.Failure, null);
            return;
        }
        _sentUserId = DataGlobals.userProfile?.userId;
        http.PostForm(APIName, BuildForm(APISubType, data), RequestTimeout, OnReply, BuildHeaders(_sentUserId));
    }

    /// <summary>Request headers: the player key of <paramref name="userId"/> (made here on the player's first request), and the
    /// device's offset from UTC in minutes (the server's gift follows the player's local day).</summary>
    public static List<KeyValuePair<string, string>> BuildHeaders(string? userId)
    {
        var h = new List<KeyValuePair<string, string>>(2);
        if (!string.IsNullOrEmpty(userId) && userId != "NA") h.Add(new(PlayerKeys.Header, PlayerKeys.ForOrNew(userId)));
        var offset = TimeZoneInfo.Local.GetUtcOffset(Clock.Now);
        h.Add(new("X-Utc-Offset", ((int)offset.TotalMinutes).ToString(CultureInfo.InvariantCulture)));
        return h;
    }

    /// <summary>Sends a request by code: its module and operation name come from <see cref="RequestCodes"/>.</summary>
    public static QuabHttpRequest Send(CallBackDelegate? callBack, int code, string? data)
        => new(callBack, code, RequestCodes.Module(code) ?? throw new ArgumentException("unknown request code " + code),
            RequestCodes.OperationName(code)!, data);

    /// <summary>The form fields, in the order the server reads them.</summary>
    public static List<KeyValuePair<string, string>> BuildForm(string apiSubType, string? data)
    {
        var p = DataGlobals.userProfile;
        var fb = FacebookSession.Active;
        var f = new List<KeyValuePair<string, string>>(14)
        {
            new("data", data ?? ""),
            new("apiSubType", apiSubType),
            new("userId", p?.userId ?? "NA"),
        };
        if (p != null) f.Add(new("firstName", p.firstName ?? ""));
        f.Add(new("country", p?.country ?? "NA"));
        f.Add(new("pushDeviceToken", p == null ? "NA" : p.pushDeviceToken ?? ""));
        f.Add(new("appVersion", DataGlobals.AppVersionNumeric.ToString(CultureInfo.InvariantCulture)));
        f.Add(new("os", DataGlobals.os));
        f.Add(new("loginType", fb != null ? LoginTypes.FB : p?.loginType ?? LoginTypes.NA));
        if (fb != null)
        {
            f.Add(new("fbAccessToken", fb.AccessToken));
            f.Add(new("facebookId", fb.UserId));
            f.Add(new("emailId", ""));
        }
        else
        {
            f.Add(new("emailId", p?.emailId ?? "NA"));
            f.Add(new("fbAccessToken", ""));
            f.Add(new("facebookId", ""));
        }
        f.Add(new("appId", AppIdSource()));
        return f;
    }

    private void OnReply(HttpReply reply)
    {
        // no response at all: connection failure, time-out, abort, an oversized body
        if (reply.IsError && reply.Bytes.Length == 0)
        {
            Log.Info("Request Finished with Error! " + Log.Outside(reply.Error) + "\n" + "No Exception");
            Invoke(Constants.Failure, resObj);
            return;
        }
        string body = reply.Text;
        Log.Info("Quab Server Response: " + callBackType + " :" + Log.Outside(Redact(body)));
        try
        {
            var response = QuabResponse.Parse(body);
            if (response == null || response.status != Constants.Success)
            {
                InvokeOrThrow(Constants.Success, null);
                Log.Error("Unable to DeserializeObject to ServerResponse Object:" + Log.Outside(Redact(body)));
                return;
            }
            HandleData(response);
            KeepPlayerKey(reply);
            InvokeOrThrow(Constants.Success, resObj);
        }
        catch (Exception e)
        {
            Log.Error(Log.Outside(e.Message) + "\n" + e.StackTrace);
            Invoke(Constants.Failure, resObj);
        }
    }

    /// <summary>The local side effects and the result of a successful reply, by request code.</summary>
    private void HandleData(QuabResponse response)
    {
        switch (callBackType)
        {
            case RequestCodes.GetUserProfile:
            case RequestCodes.GetUserProfileByFBId:
            case RequestCodes.GetUserProfileByAppleId:
            {
                if (callBackType == RequestCodes.GetUserProfileByAppleId)
                    Log.Error("GetUserProfileByAppleIds Data: " + Log.Outside(Redact(response.DataText())));
                var list = WireJson.ReadList<UserProfile>(response.DataJson());
                resObj = list.Count > 0 ? list[^1] : null;
                break;
            }
            case RequestCodes.GetIAP:
            {
                var list = WireJson.ReadList<IAPProductDef>(response.DataJson());
                if (list.Count > 0) DatabaseManager.instance.ReplaceIAPProducts(list);
                resObj = list;
                break;
            }
            case RequestCodes.GetSqlsDef:
            {
                var list = WireJson.ReadList<SqlsDef>(response.DataJson());
                DatabaseManager.instance.SaveSqlsDef(list);
                resObj = list;
                break;
            }
            case RequestCodes.GetLeaderBoard:
            case RequestCodes.GetOwnLeaderBoard:
            {
                var data = response.DataJson();
                object? parsed = ResultParsers.TryGetValue(callBackType, out var parser) ? parser(data) : Items(data);
                if (callBackType == RequestCodes.GetOwnLeaderBoard && parsed is System.Collections.IList l)
                    resObj = l.Count > 0 ? l[l.Count - 1] : null;
                else
                    resObj = parsed;
                break;
            }
            case RequestCodes.SaveUserProfile:
            {
                var data = response.DataJson();
                UserProfile? parsed = data.ValueKind == JsonValueKind.Object ? WireJson.ReadRecord<UserProfile>(data)
                    : data.ValueKind == JsonValueKind.Array ? WireJson.ReadList<UserProfile>(data).LastOrDefault()
                    : null;
                var stored = DatabaseManager.instance.GetUserProfile();
                if (stored != null)
                {
                    if (DataGlobals.userProfile != null) stored.fbAccessToken = DataGlobals.userProfile.fbAccessToken;
                    DataGlobals.userProfile = stored;
                }
                resObj = parsed;
                break;
            }
            case RequestCodes.GetConfigs:
                Log.Info("Features Configs Are: " + Log.Outside(response.DataText()));
                ConfigRowStore.StoreAll(response.DataJson());
                resObj = response;
                break;
            case RequestCodes.SaveUserIAP:
            case RequestCodes.saveUserSession:
            case RequestCodes.SaveLevelSolutions:
            case RequestCodes.SetHideMe:
                resObj = response;
                break;
            case RequestCodes.updateUserDeviceInfo:
                DataGlobals.prefs.SetString("isDeviceInfoSynced", "yes");
                DataGlobals.prefs.Save();
                break;
            case RequestCodes.RemoveMyData:
                DatabaseManager.instance.cleanUpDB();
                DataGlobals.prefs.SetString("isDataRemoved", "yes");
                DataGlobals.prefs.Save();
                resObj = response;
                break;
            case RequestCodes.SaveDailyResult:
            case RequestCodes.GetDailyBoard:
            case RequestCodes.GetOwnDailyBoard:
                // the rows as they came (a refusal leaves the result null)
                resObj = Items(response.DataJson());
                break;
            case RequestCodes.GetSysGift:
            case RequestCodes.AvailSysGift:
                resObj = WireJson.ReadInt(response.DataJson(), "data");
                break;
        }
    }

    /// <summary>Stores a player key the reply carries: for a sign-in lookup it belongs to the profile found,
    /// otherwise to the player the request was sent for. A confirmed data removal forgets the key.</summary>
    private void KeepPlayerKey(HttpReply reply)
    {
        if (callBackType == RequestCodes.RemoveMyData) { PlayerKeys.Forget(_sentUserId); return; }
        if (!reply.Headers.TryGetValue(PlayerKeys.Header, out var key) || key.Length == 0) return;
        string? owner = callBackType is RequestCodes.GetUserProfileByFBId or RequestCodes.GetUserProfileByAppleId
            ? (resObj as UserProfile)?.userId
            : _sentUserId;
        if (owner != null) PlayerKeys.Remember(owner, key);
    }

    private static List<JsonElement> Items(JsonElement data)
    {
        if (data.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return new List<JsonElement>();
        if (data.ValueKind != JsonValueKind.Array) throw new FormatException("expected a JSON array, got " + data.ValueKind);
        return data.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private void InvokeOrThrow(int status, object? result) => callBackMethod?.Invoke(status, result);

    /// <summary>Runs the callback; an error thrown by it is logged and goes no further.</summary>
    private void Invoke(int status, object? result)
    {
        try { callBackMethod?.Invoke(status, result); }
        catch (Exception e) { Log.Error("Server request callback failed: " + e.Message + "\n" + e.StackTrace); }
    }

    [GeneratedRegex("(\"fbAccessToken\"\\s*:\\s*\")[^\"]*(\")")]
    private static partial Regex TokenPattern();

    /// <summary>Reply text for the log with access tokens blanked out.</summary>
    internal static string Redact(string body) => body.Contains("fbAccessToken", StringComparison.Ordinal)
        ? TokenPattern().Replace(body, "$1***$2")
        : body;
}
