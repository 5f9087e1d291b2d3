using System.Text;
using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Net;
using Tintara.Shell.Config;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>Time-out of the IP-location lookup.</summary>
    public static readonly TimeSpan LocationTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Longest country name kept; longer answers are cut.</summary>
    public const int MaxCountryLength = 64;

    /// <summary>
    /// Starts country detection: a GET to the address of configuration type 70 (tag1, else the configured
    /// IP-location address; no row, no request). The answer's geolocation_data.country_name becomes the
    /// profile's country (saved and uploaded); "United States" with the region "California" stores "CCPA" = 100.
    /// Any failure is logged and leaves the country as it was.
    /// </summary>
    public void getIPLocation()
    {
        var row = GetFeaturesConfig(FeaturesTypes.IPBasedLocation);
        if (row == null) return;
        string url = !string.IsNullOrWhiteSpace(row.tag1) ? row.tag1.Trim() : GameConfig.Current.ipLocationUrl;
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!ConfigLimits.IsWebAddress(url))
        {
            Log.Error("Location service refused: not an http or https address");
            return;
        }
        var http = Engine.Current?.Http;
        if (http == null) return;
        Log.Info("URL: " + Log.Outside(url));
        countryLookupPending = true;
        http.Get(url, LocationTimeout, OnLocationReply);
    }

    /// <summary>A country lookup was sent and its answer (or failure) has not arrived yet.</summary>
    public bool countryLookupPending { get; private set; }

    private void OnLocationReply(HttpReply reply)
    {
        countryLookupPending = false;
        try
        {
            if (reply.IsError)
            {
                Log.Info("Country lookup failed: " + reply.Error);
                return;
            }
            using var doc = JsonDocument.Parse(reply.Bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("geolocation_data", out var geo)
                || geo.ValueKind != JsonValueKind.Object
                || !geo.TryGetProperty("country_name", out var nameEl)
                || nameEl.ValueKind != JsonValueKind.String)
            {
                Log.Info("Country lookup answer has no country name");
                return;
            }
            string country = CleanCountry(nameEl.GetString());
            if (country.Length == 0) return;
            var profile = Globals.userProfile;
            if (profile == null) return;
            profile.country = country;
            updateUserProfile(profile, true);
            if (country == "United States"
                && geo.TryGetProperty("region_name", out var region) && region.ValueKind == JsonValueKind.String
                && region.GetString() == "California")
            {
                Globals.prefs.SetInt("CCPA", Status.YES);
                Globals.prefs.Save();
            }
        }
        catch (Exception e)
        {
            Log.Info("Country lookup answer unreadable: " + e.Message);
        }
    }

    /// <summary>The country name as stored: control characters removed, trimmed, at most <see cref="MaxCountryLength"/> characters.</summary>
    internal static string CleanCountry(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) if (!char.IsControl(c)) sb.Append(c);
        string s = sb.ToString().Trim();
        return s.Length > MaxCountryLength ? s[..MaxCountryLength] : s;
    }
}
