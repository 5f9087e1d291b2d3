/*
 * Builds the server's form posts and JSON calls by hand, so a test can choose the user id, key and
 * data of each request. The named calls put their JSON together and go through CallAsync, which
 * wraps it in the common form fields, then PostAsync, which adds the key header, and Read, which
 * turns the reply into an Answer. JsonAsync is a separate path for plain JSON endpoints with a
 * bearer token. The client remembers no player key: a caller takes it from an Answer and passes it
 * to later calls.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tintara.Server.Tests;

/// <summary>Another client of the same server, speaking the protocol by hand: for a player that is not the game's
/// own, for forged or missing keys, for bad input and for many players at once.</summary>
public sealed class RawClient(string baseUrl) : IDisposable
{
    /// <summary>
    /// Module names and paths are resolved against this base address. A request that takes longer
    /// than 30 seconds throws and gives no Answer.
    /// </summary>
    private readonly HttpClient _http = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// HttpStatus is the transport's code and Status the one inside the JSON body, where 100 means
    /// success. Status is 0 and Data undefined when the body did not supply them. PlayerKey is null
    /// unless the reply carried the header.
    /// </summary>
    public sealed record Answer(int HttpStatus, int Status, JsonElement Data, string Body, string? PlayerKey);

    public async Task<Answer> PostAsync(string module, IEnumerable<KeyValuePair<string, string>> fields, string? playerKey = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, module) { Content = new FormUrlEncodedContent(fields) };
        // A null key leaves the header out altogether, which is how a test sends a request with a
        // missing key.
        if (playerKey != null) req.Headers.Add("X-Player-Key", playerKey);
        return await Read(await _http.SendAsync(req));
    }

    /// <summary>
    /// The operation travels in apiSubType and its JSON in data; the module is not a field but the
    /// path of the post. The first name is made from the user id, so players can be told apart.
    /// </summary>
    public static List<KeyValuePair<string, string>> Form(string op, string userId, string data, string country = "Brazil",
        string facebookId = "", string token = "") => new()
    {
        new("data", data), new("apiSubType", op), new("userId", userId), new("firstName", "P " + userId),
        new("country", country), new("pushDeviceToken", ""), new("appVersion", "100"), new("os", "android"), new("loginType", "NA"),
        new("emailId", "NA"), new("fbAccessToken", token), new("facebookId", facebookId), new("appId", "tintara"),
    };

    public Task<Answer> CallAsync(string module, string op, string userId, string data, string? key = null, string country = "Brazil")
        => PostAsync(module, Form(op, userId, data, country), key);

    /// <summary>A minimal profile upload as the game's fields spell it.</summary>
    public static string Profile(string userId, int level, string country = "Brazil", int hideMe = -100, string name = "")
        => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["userId"] = userId, ["firstName"] = name.Length > 0 ? name : "P " + userId, ["country"] = country,
            ["maxScore"] = level.ToString().PadLeft(128, '0'), ["stars"] = 200, ["hideMe"] = hideMe, ["adConsent"] = 100, ["appVersion"] = 100,
        });

    /// <summary>
    /// The country goes into both the form and the profile JSON, so the two agree. The level is
    /// written as a 128-digit string: level 5 becomes 127 zeros and a 5.
    /// </summary>
    public Task<Answer> UploadAsync(string userId, int level, string? key, string country = "Brazil", int hideMe = -100)
        => CallAsync("userProfileMgr", "SaveUserProfile", userId, Profile(userId, level, country, hideMe), key, country);

    /// <summary>Posts the solver's solutions of shipped levels <paramref name="from"/> to <paramref name="to"/> (50 a request).</summary>
    public async Task<Answer> SolveAsync(string userId, string? key, int from, int to)
    {
        Answer? last = null;
        // Levels 1 to 120 go out as 1-50, 51-100 and 101-120. The first refused batch ends the run
        // and its answer is returned, so a caller needs to check only one status.
        for (int a = from; a <= to; a += 50)
        {
            last = await CallAsync("leaderBoardMgr", "SaveLevelSolutions", userId, Tintara.Tests.Online.TestSolutions.Payload(a, Math.Min(to, a + 49)), key);
            if (last.Status != 100) return last;
        }
        // Reached with null only when from is greater than to, as the loop then never ran.
        return last ?? throw new ArgumentException("no levels to solve");
    }

    /// <summary>
    /// The flag is sent as 100 for hidden and -100 for visible, not as a JSON boolean.
    /// </summary>
    public Task<Answer> HideAsync(string userId, string? key, bool hidden)
        => CallAsync("userProfileMgr", "SetHideMe", userId, "{\"hideMe\":" + (hidden ? 100 : -100) + "}", key);

    /// <summary>
    /// The own flag picks the operation: the player's own row, or the board as that player sees it.
    /// Without an lbId the field is sent as a JSON null.
    /// </summary>
    public Task<Answer> BoardAsync(string userId, int type, bool own, string? lbId = null)
        => CallAsync("leaderBoardMgr", own ? "GetOwnLeaderBoard" : "GetLeaderBoard", userId,
            "{\"lbId\":" + (lbId == null ? "null" : "\"" + lbId + "\"") + ",\"lbType\":" + type + "}");

    public async Task<List<string>> BoardIdsAsync(string viewer, int type, string? lbId = null)
    {
        var a = await BoardAsync(viewer, type, own: false, lbId);
        // A refusal throws, so it cannot be mistaken for an empty board.
        if (a.Status != 100) throw new InvalidOperationException("board refused: " + a.Body);
        return a.Data.EnumerateArray().Select(r => r.GetProperty("userId").GetString()!).ToList();
    }

    /// <summary>The player's own rank on a board; null when the player has no row there.</summary>
    public async Task<long?> RankAsync(string userId, int type, string? lbId = null)
    {
        var a = await BoardAsync(userId, type, own: true, lbId);
        if (a.Status != 100) throw new InvalidOperationException("own row refused: " + a.Body);
        var rows = a.Data.EnumerateArray().ToList();
        // An empty answer means no rank. Otherwise the last row is read.
        return rows.Count == 0 ? null : rows[^1].GetProperty("rank").GetInt64();
    }

    /// <summary>The player's own score on a board; null when the player has no row there.</summary>
    public async Task<string?> ScoreAsync(string userId, int type)
    {
        var a = await BoardAsync(userId, type, own: true);
        // Unlike RankAsync, this does not throw on a refusal: an answer whose data is not an array
        // also gives null.
        var rows = a.Data.ValueKind == JsonValueKind.Array ? a.Data.EnumerateArray().ToList() : new List<JsonElement>();
        return rows.Count == 0 ? null : rows[^1].GetProperty("score").GetString();
    }

    public async Task<(int Status, JsonElement Body)> JsonAsync(HttpMethod method, string path, object? body = null, string? bearer = null)
    {
        using var req = new HttpRequestMessage(method, path);
        // A string body is sent unchanged, which lets a test post malformed JSON; any other object
        // is serialized first.
        if (body != null) req.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        if (bearer != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var res = await _http.SendAsync(req);
        string text = await res.Content.ReadAsStringAsync();
        JsonElement json = default;
        // An empty or unparsable reply leaves the element undefined, and the caller still gets the
        // status code.
        if (text.Length > 0) { try { json = JsonDocument.Parse(text).RootElement.Clone(); } catch (JsonException) { } }
        return ((int)res.StatusCode, json);
    }

    /// <summary>
    /// Reads a reply without failing on an unexpected body: text that is not JSON, or JSON without
    /// a status, keeps Status at 0 while the raw text stays in Body for assertion messages.
    /// </summary>
    private static async Task<Answer> Read(HttpResponseMessage res)
    {
        string body = await res.Content.ReadAsStringAsync();
        int status = 0;
        JsonElement data = default;
        try
        {
            var root = JsonDocument.Parse(body).RootElement;
            status = root.GetProperty("status").GetInt32();
            // Status is read first, so a reply without data still reports it. Clone detaches the
            // element from the parsed document, so it can outlive this method.
            if (root.TryGetProperty("data", out var d)) data = d.Clone();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        string? key = res.Headers.TryGetValues("X-Player-Key", out var v) ? v.First() : null;
        return new Answer((int)res.StatusCode, status, data, body, key);
    }

    public void Dispose() => _http.Dispose();
}
