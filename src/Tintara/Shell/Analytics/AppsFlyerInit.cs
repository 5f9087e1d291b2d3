using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Shell.Analytics;

/// <summary>
/// Install attribution. One instance lives for the whole run (a second one destroys itself). <see cref="init"/>
/// is called once the ad network has started. The desktop has no attribution network: every installation is
/// organic, and the first <see cref="init"/> of an installation delivers the conversion data that says so,
/// handled as a network's would be.
/// </summary>
public sealed class AppsFlyerInit : Behaviour
{
    private static AppsFlyerInit? s_instance;
    static AppsFlyerInit() => EngineStatics.Register(() => s_instance = null);

    public static AppsFlyerInit? instance => s_instance;

    /// <summary>The attribution key of the game (configuration).</summary>
    public string devkey = "";
    /// <summary>The store id of the game on the other platform; emptied before start here.</summary>
    public string appID = "";
    public bool isStarted { get; private set; }

    /// <summary>Creates the process-wide instance if there is none.</summary>
    public static AppsFlyerInit EnsureCreated()
    {
        if (s_instance != null) return s_instance;
        var n = new Node("AppsFlyerInit");
        n.DontDestroyOnLoad();
        return n.AddComponent<AppsFlyerInit>();
    }

    protected override void Awake()
    {
        if (s_instance != null && s_instance != this)
        {
            Destroy(node);
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Starts attribution; the first start of an installation reports it as organic.</summary>
    public void init()
    {
        if (isStarted) return;
        appID = "";
        isStarted = true;
        if (Globals.prefs.GetString("attributionReceived", "") == "yes") return;
        onConversionDataSuccess("{\"af_status\":\"Organic\",\"is_first_launch\":true}");
        Globals.prefs.SetString("attributionReceived", "yes");
        Globals.prefs.Save();
    }

    /// <summary>Conversion data of a first launch.</summary>
    public void onConversionDataSuccess(string conversionData) => ApplyAttribution(conversionData);

    /// <summary>Copies the network, campaign and site of a non-organic install into the profile (an organic one
    /// stores its status as the network and clears the others), saves it with upload and names the player to
    /// the attribution network.</summary>
    public static void ApplyAttribution(string data)
    {
        try
        {
            Log.Info("Attribution data: " + data);
            using var doc = System.Text.Json.JsonDocument.Parse(data);
            var root = doc.RootElement;
            var profile = Globals.userProfile;
            if (profile == null || root.ValueKind != System.Text.Json.JsonValueKind.Object) return;
            string status = Text(root, "af_status") ?? "";
            if (status != "Organic")
            {
                if (Text(root, "media_source") is { } network) profile.network = network;
                if (Text(root, "campaign") is { } campaign) profile.campaign = campaign;
                if (Text(root, "af_siteid") is { } site) profile.siteId = site;
            }
            else
            {
                profile.network = status;
                profile.campaign = "";
                profile.siteId = "";
            }
            AppManager.instance.updateUserProfile(profile, true);
            AppManager.logAttributionEvent("set_customer_user_id", new[] { new KeyValuePair<string, string>("userId", profile.userId) });
        }
        catch (Exception e)
        {
            Log.Error("Attribution data not applied: " + e.Message + "\n" + e.StackTrace);
        }
    }

    private static string? Text(System.Text.Json.JsonElement root, string name)
        => root.TryGetProperty(name, out var v) ? Online.WireJson.ReadText(v) : null;
}
