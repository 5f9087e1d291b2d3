using System.Globalization;
using System.Text.Json;

namespace Tintara.Server.Game;

/// <summary>
/// The fields of an uploaded player profile, in the game's order, with their JSON kinds. Only these are
/// stored; a field of the wrong kind refuses the whole upload.
/// </summary>
public static class ProfileFields
{
    public enum Kind { Text, Int }

    public static readonly (string Name, Kind Kind)[] All =
    {
        ("userId", Kind.Text), ("emailId", Kind.Text), ("firstName", Kind.Text), ("country", Kind.Text), ("userImgUrl", Kind.Text),
        ("countryImgUrl", Kind.Text), ("facebookId", Kind.Text), ("currentOS", Kind.Text), ("deviceUID", Kind.Text), ("score", Kind.Text),
        ("maxScore", Kind.Text), ("totScore", Kind.Text), ("savedGame", Kind.Text), ("blocks", Kind.Text), ("appVersion", Kind.Int),
        ("pushDeviceToken", Kind.Text), ("fbAccessToken", Kind.Text), ("isIAPUser", Kind.Int), ("drCount", Kind.Int), ("lastDRAvailedID", Kind.Int),
        ("lastDRAvailedDT", Kind.Text), ("adFreeSubType", Kind.Int), ("adFreeExpiryDt", Kind.Text), ("loginType", Kind.Text), ("userLevel", Kind.Int),
        ("isAddFree", Kind.Int), ("hideMe", Kind.Int), ("adConsent", Kind.Int), ("stars", Kind.Int), ("bnr", Kind.Int), ("ints", Kind.Int), ("rv", Kind.Int),
        ("network", Kind.Text), ("campaign", Kind.Text), ("siteId", Kind.Text), ("abTest", Kind.Text), ("abTestId", Kind.Text), ("adRev", Kind.Text),
        ("iapRev", Kind.Text), ("hammer", Kind.Int), ("swap", Kind.Int), ("undo", Kind.Int), ("exp", Kind.Int), ("maxExp", Kind.Int),
        ("installVersion", Kind.Int), ("installDt", Kind.Text),
        // the game's revision of the uploaded state (milliseconds, so the one number that may pass the int range)
        ("rev", Kind.Int),
    };

    /// <summary>Numbers the game only ever holds from 0 up (diamonds, power-up stocks, counters, the revision):
    /// anything below is refused, as are diamonds above <see cref="MaxDiamonds"/>.</summary>
    public static readonly HashSet<string> NotNegative = new(StringComparer.Ordinal)
    {
        "stars", "hammer", "swap", "undo", "exp", "maxExp", "bnr", "ints", "rv", "userLevel", "appVersion", "installVersion", "rev",
    };

    /// <summary>The most diamonds a balance can hold.</summary>
    public const long MaxDiamonds = 1_000_000_000;

    /// <summary>maxScore is zero-padded decimal text of this many digits.</summary>
    public const int MaxScoreDigits = 128;

    /// <summary>What other players may see of a profile.</summary>
    public static readonly HashSet<string> Public = new(StringComparer.Ordinal) { "userId", "firstName", "country", "facebookId", "score", "maxScore", "totScore", "userLevel" };

    /// <summary>
    /// Lengths count UTF-16 units, not bytes. MaxText is checked first on each text field; the two
    /// smaller limits then narrow firstName and country.
    /// </summary>
    public const int MaxText = 4096, MaxName = 64, MaxCountry = 64;

    /// <summary>The highest completed level a profile can hold.</summary>
    public const long MaxLevel = 10_000_000;

    /// <summary>An uploaded profile, checked: the known fields with their values (missing ones are absent).</summary>
    public sealed class Profile
    {
        /// <summary>
        /// Holds a string for Text fields and a long for Int fields. Write casts whatever is not a
        /// string to long, so a boxed int would throw there.
        /// </summary>
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public string Text(string name) => Values.TryGetValue(name, out var v) && v is string s ? s : "";
        public long Int(string name) => Values.TryGetValue(name, out var v) && v is long n ? n : 0;
        public long Level { get; set; }
    }

    /// <summary>Reads and checks an uploaded profile; the reason when it is refused.</summary>
    public static Profile? Read(JsonElement obj, out string? why)
    {
        why = null;
        if (obj.ValueKind != JsonValueKind.Object) { why = "the profile is not a JSON object"; return null; }
        var p = new Profile();
        var kinds = All.ToDictionary(f => f.Name, f => f.Kind);
        foreach (var prop in obj.EnumerateObject())
        {
            if (!kinds.TryGetValue(prop.Name, out var kind)) continue;
            var v = prop.Value;
            if (kind == Kind.Text)
            {
                if (v.ValueKind == JsonValueKind.Null) { p.Values[prop.Name] = ""; continue; }
                if (v.ValueKind != JsonValueKind.String) { why = "field " + prop.Name + " is not text"; return null; }
                string s = v.GetString()!;
                if (s.Length > MaxText) { why = "field " + prop.Name + " is too long"; return null; }
                p.Values[prop.Name] = s;
            }
            else
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n) || (prop.Name != "rev" && n is < int.MinValue or > int.MaxValue)) { why = "field " + prop.Name + " is not a whole number"; return null; }
                if (n < 0 && NotNegative.Contains(prop.Name)) { why = "field " + prop.Name + " is negative"; return null; }
                if (prop.Name == "stars" && n > MaxDiamonds) { why = "stars is more than a balance holds"; return null; }
                p.Values[prop.Name] = n;
            }
        }
        if (p.Text("firstName").Length > MaxName) { why = "firstName is too long"; return null; }
        if (p.Text("country").Length > MaxCountry) { why = "country is too long"; return null; }
        string max = p.Text("maxScore");
        if (max.Length == 0) p.Level = 0;
        else if (!max.All(char.IsAsciiDigit) || max.Length > 128) { why = "maxScore is not decimal digits"; return null; }
        else
        {
            string digits = max.TrimStart('0');
            if (digits.Length > 9 || (digits.Length > 0 && long.Parse(digits, CultureInfo.InvariantCulture) > MaxLevel)) { why = "maxScore is out of range"; return null; }
            p.Level = digits.Length == 0 ? 0 : long.Parse(digits, CultureInfo.InvariantCulture);
        }
        return p;
    }

    /// <summary>The profile as stored and answered: the game's field order, access token never kept.</summary>
    public static string Write(Profile p, string userId, string linkedAccountId)
    {
        using var ms = new MemoryStream();
        // Disposing the writer at the end of this block flushes it; only then does ms hold the
        // whole object.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, kind) in All)
            {
                // userId and facebookId come from the parameters, so uploaded values for them do
                // not reach the output. They are written even when the upload lacked them, unlike
                // ordinary fields.
                if (name == "userId") { w.WriteString(name, userId); continue; }
                if (name == "fbAccessToken") { w.WriteString(name, ""); continue; }
                if (name == "facebookId") { w.WriteString(name, linkedAccountId); continue; }
                if (!p.Values.TryGetValue(name, out var v)) continue;
                if (v is string s) w.WriteString(name, s); else w.WriteNumber(name, (long)v);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A number field of a stored profile; null when it has none.</summary>
    public static long? NumberOf(string storedJson, string name)
    {
        using var doc = JsonDocument.Parse(storedJson);
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;
    }

    /// <summary>A stored profile with one number field set (added at the end when missing).</summary>
    public static string WithNumber(string storedJson, string name, long value)
    {
        using var doc = JsonDocument.Parse(storedJson);
        using var ms = new MemoryStream();
        bool done = false;
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.Name == name) { w.WriteNumber(name, value); done = true; }
                else prop.WriteTo(w);
            }
            if (!done) w.WriteNumber(name, value);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The public part of a stored profile.</summary>
    public static string PublicPart(string storedJson)
    {
        // The root must be a JSON object, or EnumerateObject throws.
        using var doc = JsonDocument.Parse(storedJson);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var prop in doc.RootElement.EnumerateObject())
                if (Public.Contains(prop.Name)) prop.WriteTo(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
