using System.Globalization;
using System.Text.Json;
using Tintara.Platform;

namespace Tintara.Ads;

/// <summary>
/// The ad account and the house-ad network, from the <c>"ads"</c> object of <c>tintara.json</c> over built-in
/// defaults. Every number is kept in its range: a value outside is clamped, a value of the wrong kind keeps its
/// default, and both are logged.
/// </summary>
public sealed class AdsConfig
{
    /// <summary>The configuration of this run.</summary>
    public static AdsConfig Current { get; set; } = new();

    static AdsConfig() => EngineStatics.Register(() => Current = new AdsConfig());

    public string sdkKey = "tintara_house_ads_sdk_key_0000000000000000000000000000000000000000000000000000000000000";
    public string bannerUnitId = "7a3c000000000b01";
    public string interstitialUnitId = "7a3c000000000101";
    public string rewardedUnitId = "7a3c000000000201";

    /// <summary>Share of loads that bring an ad (0..1); the rest answer "no fill".</summary>
    public double fillRate = 1.0;
    /// <summary>Seconds a load takes (0..60).</summary>
    public double loadDelaySeconds = 1.0;
    /// <summary>Share of loads that fail outright (0..1), before fill is decided.</summary>
    public double loadFailureRate = 0.0;
    /// <summary>Share of shows that fail to display (0..1).</summary>
    public double displayFailureRate = 0.0;
    /// <summary>Revenue of one impression, per format (0..100, the network's currency).</summary>
    public double interstitialRevenue = 0.012;
    public double rewardedRevenue = 0.025;
    public double bannerRevenue = 0.0008;
    /// <summary>Seconds a rewarded video runs before its reward (1..120).</summary>
    public double rewardedSeconds = 15;
    /// <summary>Seconds before an interstitial can be closed (0..30).</summary>
    public double interstitialCloseSeconds = 3;
    /// <summary>Seconds between two banner creatives while it shows (10..600).</summary>
    public double bannerRefreshSeconds = 30;
    /// <summary>The consent state the network reports at start: 1 rules apply, 2 they do not, 0 unknown.</summary>
    public int consentDialogState = 2;

    private static readonly (string name, double min, double max)[] s_ranges =
    {
        ("fillRate", 0, 1), ("loadDelaySeconds", 0, 60), ("loadFailureRate", 0, 1), ("displayFailureRate", 0, 1),
        ("interstitialRevenue", 0, 100), ("rewardedRevenue", 0, 100), ("bannerRevenue", 0, 100),
        ("rewardedSeconds", 1, 120), ("interstitialCloseSeconds", 0, 30), ("bannerRefreshSeconds", 10, 600),
    };

    /// <summary>Reads the <c>"ads"</c> object of <c>tintara.json</c> in <paramref name="dataDir"/>; a missing
    /// file or object keeps the defaults, an unreadable file is logged and ignored.</summary>
    public static AdsConfig Load(string? dataDir)
    {
        if (dataDir == null) return new AdsConfig();
        string path = Path.Combine(dataDir, "tintara.json");
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path)) : new AdsConfig();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Ad settings cannot be read from " + path + ": " + e.Message);
            return new AdsConfig();
        }
    }

    /// <summary>The settings of a configuration text (the whole <c>tintara.json</c>).</summary>
    public static AdsConfig Parse(string text)
    {
        var cfg = new AdsConfig();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return cfg; } // the game's configuration loader reports the broken file
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return cfg;
            JsonElement ads = default;
            bool found = false;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (string.Equals(p.Name, "ads", StringComparison.OrdinalIgnoreCase)) { ads = p.Value; found = true; }
            if (!found) return cfg;
            if (ads.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Ad settings: \"ads\" is not an object, defaults used");
                return cfg;
            }
            foreach (var p in ads.EnumerateObject()) cfg.Set(p.Name, p.Value);
        }
        return cfg;
    }

    private void Set(string name, JsonElement v)
    {
        switch (name.ToLowerInvariant())
        {
            case "sdkkey": sdkKey = Text(name, v, sdkKey); return;
            case "bannerunitid": bannerUnitId = Text(name, v, bannerUnitId); return;
            case "interstitialunitid": interstitialUnitId = Text(name, v, interstitialUnitId); return;
            case "rewardedunitid": rewardedUnitId = Text(name, v, rewardedUnitId); return;
            case "consentdialogstate":
                double s = Number(name, v, consentDialogState);
                consentDialogState = s is 0 or 1 or 2 ? (int)s : Logged(name, s, 0);
                return;
        }
        foreach (var (rangeName, min, max) in s_ranges)
        {
            if (!string.Equals(rangeName, name, StringComparison.OrdinalIgnoreCase)) continue;
            var field = typeof(AdsConfig).GetField(rangeName)!;
            double old = (double)field.GetValue(this)!;
            double value = Number(name, v, old);
            if (value < min || value > max)
            {
                double clamped = Math.Clamp(value, min, max);
                Log.Error("Ad setting " + rangeName + " " + value.ToString(CultureInfo.InvariantCulture) + " is outside "
                    + min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture)
                    + ", " + clamped.ToString(CultureInfo.InvariantCulture) + " used");
                value = clamped;
            }
            field.SetValue(this, value);
            return;
        }
        Log.Info("Ad setting '" + name + "' is not known, ignored");
    }

    private static int Logged(string name, double value, int used)
    {
        Log.Error("Ad setting " + name + " " + value.ToString(CultureInfo.InvariantCulture) + " is not 0, 1 or 2, " + used + " used");
        return used;
    }

    private static double Number(string name, JsonElement v, double fallback)
    {
        double d;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out d) && double.IsFinite(d)) return d;
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
        Log.Error("Ad setting " + name + " is not a number, " + fallback.ToString(CultureInfo.InvariantCulture) + " kept");
        return fallback;
    }

    private static string Text(string name, JsonElement v, string fallback)
    {
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        Log.Error("Ad setting " + name + " is not a text, default kept");
        return fallback;
    }
}
