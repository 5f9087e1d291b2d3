using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tintara.Server.Console;

/// <summary>
/// What the console lets an operator store in a configuration row or a product: the ranges the game itself
/// applies when such a row arrives (it refuses a row outside them and keeps its old one, so a row the console
/// let through could never take effect), plus the shape the game reads (numbers where it expects numbers,
/// dates as "yyyy-MM-dd HH:mm:ss"). The numbers are the game's; a test holds them equal to the game's own.
/// </summary>
public static class ConsoleLimits
{
    /// <summary>The most text one configuration row may carry (title and five tags together).</summary>
    public const int MaxRowText = 32 * 1024;
    /// <summary>The most diamonds one configured reward (video, share, calendar day) may grant.</summary>
    public const int MaxRewardDiamonds = 100_000;
    /// <summary>The most diamonds one product may grant.</summary>
    public const int MaxProductDiamonds = 1_000_000;
    /// <summary>The longest text field of a product (name, price, badge, picture).</summary>
    public const int MaxProductText = 256;

    /// <summary>Feature types whose rows the game checks beyond their size.</summary>
    public const int LocationType = 70, RewardsType = 105, DailyRewardMonthFirst = 201600;

    public static readonly string[] Tags = { "tag1", "tag2", "tag3", "tag4", "tag5" };

    /// <summary>A tag as the game stores it: JSON objects and arrays (also inside a string) as compact JSON, other
    /// values as their text.</summary>
    public static string TagText(JsonNode? v)
    {
        if (v == null) return "";
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String) return jv.GetValue<string>();
        return v.GetValueKind() is JsonValueKind.Object or JsonValueKind.Array ? v.ToJsonString() : v.ToJsonString().Trim('"');
    }

    /// <summary>Why a configuration row may not be stored, or null when it may. <paramref name="serverAddress"/>
    /// stands in for the mark of the server's own address, as the game receives it.</summary>
    public static string? RowRefusal(JsonObject row, string serverAddress)
    {
        if (row["type"] is not JsonValue t || !t.TryGetValue<long>(out long type)) return "the row has no numeric type";
        foreach (var name in new[] { "status", "isDel", "minVersion" })
            if (row[name] is JsonNode n && !(n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out _)))
                return name + " must be a whole number";
        foreach (var name in new[] { "actDt", "dt" })
            if (row[name] is JsonNode n && !IsDate(n))
                return name + " must be a date-time \"yyyy-MM-dd HH:mm:ss\"";
        string Tag(int i) => TagText(row[Tags[i]]).Replace(Content.ContentStore.ServerAddressMark, serverAddress, StringComparison.Ordinal);
        long size = TagText(row["title"]).Length;
        for (int i = 0; i < Tags.Length; i++) size += Tag(i).Length;
        if (size > MaxRowText) return "it carries " + size + " characters, more than " + MaxRowText;
        string tag1 = Tag(0);
        if (type == LocationType && !string.IsNullOrWhiteSpace(tag1) && !IsWebAddress(tag1))
            return "the location service must be an http or https address";
        if (type == RewardsType && !string.IsNullOrWhiteSpace(tag1))
        {
            var list = Parse(tag1) as JsonArray;
            if (list == null) return "the reward list is not a JSON list of rewards";
            foreach (var r in list)
            {
                if (r is not JsonObject o) { if (r == null) continue; return "the reward list is not a JSON list of rewards"; }
                if (!IntField(o, "type", out long rt) || !IntField(o, "hints", out long hints) || !IntField(o, "pauses", out long pauses) || !IntField(o, "status", out _))
                    return "the reward list is not a JSON list of rewards";
                if (o["msg"] is JsonNode m && m.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Null)) return "the reward list is not a JSON list of rewards";
                if (hints is < 0 or > MaxRewardDiamonds || pauses is < 0 or > MaxRewardDiamonds)
                    return "reward type " + rt + " grants " + hints + " diamonds, outside 0 to " + MaxRewardDiamonds;
            }
        }
        if (type >= DailyRewardMonthFirst && Parse(tag1) is JsonObject month && month["DailyReward"] is JsonArray days)
            foreach (var d in days)
                if (d is JsonObject o && o["itemQty"] is JsonValue q && q.GetValueKind() == JsonValueKind.Number)
                {
                    if (!q.TryGetValue<long>(out long n)) return "a calendar day grants more diamonds than " + MaxRewardDiamonds;
                    if (n is < 0 or > MaxRewardDiamonds) return "a calendar day grants " + n + " diamonds, outside 0 to " + MaxRewardDiamonds;
                }
        return null;
    }

    /// <summary>Why a product may not be stored, or null when it may.</summary>
    public static string? ProductRefusal(JsonObject p)
    {
        string id = TagText(p["productId"]);
        if (string.IsNullOrWhiteSpace(id) || id.Length > MaxProductText) return "the product id is empty or too long";
        foreach (var name in new[] { "qty", "discQty", "status", "type", "iapOrder", "isDiscAvailable", "isDiscActive" })
            if (p[name] is JsonNode n && !(n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out _)))
                return name + " must be a whole number";
        long qty = p["qty"]?.GetValue<int>() ?? 0, disc = p["discQty"]?.GetValue<int>() ?? 0;
        if (qty is < 0 or > MaxProductDiamonds || disc is < 0 or > MaxProductDiamonds)
            return "product " + id + " grants " + Math.Max(qty, disc) + " diamonds, outside 0 to " + MaxProductDiamonds;
        foreach (var name in new[] { "name", "price", "tag", "img" })
            if (TagText(p[name]).Length > MaxProductText) return "product " + id + " carries a text longer than " + MaxProductText;
        return null;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text)
        => Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && uri.Host.Length > 0;

    private static bool IsDate(JsonNode n)
        => n is JsonValue v && v.GetValueKind() == JsonValueKind.String
           && DateTime.TryParseExact(v.GetValue<string>(), Content.ContentStore.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    private static bool IntField(JsonObject o, string name, out long value)
    {
        value = 0;
        var n = o[name];
        if (n == null) return true; // a missing number reads as 0
        return n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out int i) && (value = i) == i;
    }

    private static JsonNode? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text); }
        catch (JsonException) { return null; }
    }
}
