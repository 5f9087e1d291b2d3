using System.Text.Json;
using System.Text.Json.Serialization;
using Tintara.Platform;

namespace Tintara.Shell.Config;

/// <summary>
/// Build configuration: endpoints, store and social pages, the support address, the application id on the
/// game server, developer identifiers and the IP-location address. Defaults are built in; a
/// <c>tintara.json</c> in the data folder overrides any of them, and the command line's <c>--server</c>
/// overrides the server address. Nothing secret lives here.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "tintara.json";

    /// <summary>The configuration of this run (built-in defaults until <see cref="Load"/> runs).</summary>
    public static GameConfig Current { get; set; } = new();

    static GameConfig()
    {
        EngineStatics.Register(() => Current = new GameConfig());
        // the online layer sends the app id of whatever configuration is current
        Online.QuabHttpRequest.AppIdSource = () => Current.appId;
    }

    /// <summary>Game-server base address ("http://host:port/"); empty runs the game offline.</summary>
    public string serverUrl { get; set; } = "";
    /// <summary>The game's application id on the server: a short lower-case word.</summary>
    public string appId { get; set; } = "tintara";
    public string storePageUrl { get; set; } = "https://tintara.example/download";
    public string privacyPolicyUrl { get; set; } = "https://tintara.example/privacy";
    public string termsOfServiceUrl { get; set; } = "https://tintara.example/terms";
    public string supportEmail { get; set; } = "support@tintara.example";
    public string facebookPageUrl { get; set; } = "https://www.facebook.com/tintaragame";
    public string instagramPageUrl { get; set; } = "https://www.instagram.com/tintaragame";
    public string twitterPageUrl { get; set; } = "https://twitter.com/tintaragame";
    /// <summary>Addresses that open the social apps themselves, tried before their web pages; empty (the desktop
    /// default) goes to the web page at once. Only http, https and mailto addresses are ever opened.</summary>
    public string facebookAppUrl { get; set; } = "";
    public string instagramAppUrl { get; set; } = "";
    public string twitterAppUrl { get; set; } = "";
    /// <summary>Address of the IP-location service, used when the configuration row 70 names none.</summary>
    public string ipLocationUrl { get; set; } = "";
    /// <summary>Server user ids and Facebook ids of the game's developers (unlock logging and developer screens).</summary>
    public List<string> developerIds { get; set; } = new();
    /// <summary>What the desktop's sandbox store does with a confirmed purchase: "approve", "decline" or "pending".</summary>
    public string sandboxStore { get; set; } = "approve";

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// Reads <c>tintara.json</c> from <paramref name="dataDir"/> over the defaults; a missing file keeps the
    /// defaults, an unreadable one is logged and ignored, a field of the wrong kind falls back to its default.
    /// <paramref name="serverOverride"/> (the command line) wins over the file.
    /// </summary>
    public static GameConfig Load(string? dataDir, string? serverOverride = null)
    {
        var cfg = new GameConfig();
        if (dataDir != null)
        {
            string path = Path.Combine(dataDir, FileName);
            try
            {
                if (File.Exists(path)) cfg = Parse(File.ReadAllText(path)) ?? cfg;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Configuration file " + path + " cannot be read: " + e.Message);
            }
        }
        if (!string.IsNullOrWhiteSpace(serverOverride)) cfg.serverUrl = serverOverride.Trim();
        cfg.Normalise();
        return cfg;
    }

    /// <summary>Parses configuration text field by field; null when the text is not a JSON object.</summary>
    internal static GameConfig? Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error("Configuration file is not valid JSON, defaults used: " + e.Message);
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Configuration file does not hold a JSON object, defaults used");
                return null;
            }
            var cfg = new GameConfig();
            foreach (var prop in typeof(GameConfig).GetProperties())
            {
                if (!prop.CanWrite || prop.GetMethod!.IsStatic) continue;
                if (!TryGet(doc.RootElement, prop.Name, out var value)) continue;
                try { prop.SetValue(cfg, value.Deserialize(prop.PropertyType, s_json)); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    Log.Error("Configuration field '" + prop.Name + "' has the wrong kind of value, default kept");
                }
            }
            return cfg;
        }
    }

    private static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind != JsonValueKind.Null)
            {
                value = p.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    private void Normalise()
    {
        serverUrl ??= "";
        appId = string.IsNullOrWhiteSpace(appId) ? "tintara" : appId.Trim();
        developerIds = (developerIds ?? new List<string>()).Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s.Trim()).ToList();
        if (serverUrl.Length == 0) return;
        if (Uri.TryCreate(serverUrl.Trim(), UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0)
        {
            string s = u.AbsoluteUri;
            serverUrl = s.EndsWith('/') ? s : s + "/";
        }
        else
        {
            Log.Error("The server address '" + serverUrl + "' is not an http or https address; running offline");
            serverUrl = "";
        }
    }

    /// <summary>True when a game server is configured.</summary>
    [JsonIgnore]
    public bool HasServer => serverUrl.Length > 0;
}
