/*
 * Runs the game's own server inside the test process and fills it through its HTTP interface. The
 * constructor starts it on a fresh data folder and publishes `BaseUrl`, which the game under test
 * and the helpers here both use. `UploadPlayer` saves a profile first and then posts level
 * solutions with the key from that reply, while `Register` returns the token that `AskFriend`
 * needs. The calls block until the server has answered, and a reply without a success status
 * throws, so a test's setup is complete when a helper returns.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Tintara.Server;

namespace Tintara.Tests.Online;

/// <summary>The game's reference server on 127.0.0.1 at a free port, on SQLite in a fresh folder, stopped and
/// removed when disposed.</summary>
public sealed class RealServer : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps servers that run at the same time out of each other's
    /// database.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-server-" + Guid.NewGuid().ToString("N"));
    private readonly ServerApp _app;
    private readonly HttpClient _http = new();

    public RealServer()
    {
        Directory.CreateDirectory(_dir);
        var o = new ServerOptions { RateLimit = 0, DataDir = _dir, LocalCountry = "Germany" };
        o.HostArgs.Add("--urls");
        // Port 0 lets the system pick a free port. The real address exists only after the start,
        // so `BaseUrl` is read after `StartAsync`.
        o.HostArgs.Add("http://127.0.0.1:0");
        _app = ServerApp.Build(o, null, l => l.ClearProviders());
        _app.App.StartAsync().GetAwaiter().GetResult();
        // Trimming before adding the slash leaves exactly one, as the helpers append paths such as
        // "userProfileMgr" directly.
        BaseUrl = _app.Addresses.First().TrimEnd('/') + "/";
    }

    /// <summary>Ends in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Uploads a profile for another player straight over the protocol (the way its own game would).</summary>
    public void UploadPlayer(string userId, string name, int maxLevel, string country, int hideMe = -100, (string Id, string Token)? account = null)
    {
        // `maxScore` is the level as a decimal padded with zeros to 128 characters: level 9
        // becomes 127 zeros and a 9. A `hideMe` of 100 hides the player from the boards; the
        // default of -100 does not.
        string profile = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["userId"] = userId, ["firstName"] = name, ["country"] = country, ["maxScore"] = maxLevel.ToString().PadLeft(128, '0'),
            ["score"] = "0", ["stars"] = 200, ["hideMe"] = hideMe, ["adConsent"] = 100, ["loginType"] = account == null ? "NA" : "FB",
            ["facebookId"] = account?.Id ?? "",
        });
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["data"] = profile, ["apiSubType"] = "SaveUserProfile", ["userId"] = userId, ["firstName"] = name, ["country"] = country,
            ["pushDeviceToken"] = "", ["appVersion"] = "100", ["os"] = "android", ["loginType"] = account == null ? "NA" : "FB", ["emailId"] = "NA",
            ["fbAccessToken"] = account?.Token ?? "", ["facebookId"] = account?.Id ?? "", ["appId"] = "tintara",
        });
        using var reply = _http.PostAsync(BaseUrl + "userProfileMgr", form).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
        // The server hands out the player's key in the reply to the profile upload, and the
        // solution posts below send it back, so the profile has to go first.
        string key = reply.Headers.GetValues("X-Player-Key").First();
        // the boards rank the levels whose solutions the server replayed
        for (int from = 1; from <= maxLevel; from += 50)
        {
            using var post = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "leaderBoardMgr")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["data"] = TestSolutions.Payload(from, Math.Min(maxLevel, from + 49)), ["apiSubType"] = "SaveLevelSolutions", ["userId"] = userId,
                    ["firstName"] = name, ["country"] = country, ["appId"] = "tintara",
                }),
            };
            post.Headers.Add("X-Player-Key", key);
            using var solved = _http.SendAsync(post).GetAwaiter().GetResult();
            solved.EnsureSuccessStatusCode();
        }
    }

    /// <summary>Creates an account over the account service; its id and token.</summary>
    public (string Id, string Token) Register(string name, string password)
    {
        using var reply = _http.PostAsJsonAsync(BaseUrl + "account/register", new { name, password }).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
        var body = reply.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>().GetAwaiter().GetResult();
        return (body.GetProperty("accountId").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>The account of <paramref name="token"/> asks the account named <paramref name="name"/> to be friends
    /// (a friendship needs both to ask).</summary>
    public void AskFriend(string token, string name)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "account/friends/add") { Content = JsonContent.Create(new { name }) };
        // The token alone says who is asking; the body names only the account that is asked.
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = _http.SendAsync(req).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        _http.Dispose();
        // The server is stopped and disposed before its folder is deleted, because a database file
        // still in use can block the deletion. A folder that cannot be removed is left behind
        // rather than failing the test.
        _app.App.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
