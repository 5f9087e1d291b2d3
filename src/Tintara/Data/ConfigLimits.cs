using System.Text.Json;

namespace Tintara.Data;

/// <summary>
/// The ranges that configuration and product rows from the game server must keep. A row outside them is
/// refused where it arrives (the stored row stays as it was) and entries outside them are dropped where
/// they are read, so that a hostile or broken reply cannot hand out absurd amounts or send the game to an
/// address that is not a web address.
/// </summary>
public static class ConfigLimits
{
    /// <summary>The most text one configuration row may carry (title and five tags together).</summary>
    public const int MaxRowText = 32 * 1024;

    /// <summary>The most diamonds one configured reward (video, share, calendar day) may grant.</summary>
    public const int MaxRewardDiamonds = 100_000;

    /// <summary>The most diamonds one product may grant.</summary>
    public const int MaxProductDiamonds = 1_000_000;

    /// <summary>The longest text field of a product (name, price, badge, picture).</summary>
    public const int MaxProductText = 256;

    /// <summary>Why <paramref name="row"/> may not be stored, or null when it may.</summary>
    public static string? Refusal(FeaturesConfig row)
    {
        long size = Len(row.title) + Len(row.tag1) + Len(row.tag2) + Len(row.tag3) + Len(row.tag4) + Len(row.tag5);
        if (size > MaxRowText) return "it carries " + size + " characters, more than " + MaxRowText;
        switch (row.type)
        {
            case FeaturesTypes.IPBasedLocation:
                if (!string.IsNullOrWhiteSpace(row.tag1) && !IsWebAddress(row.tag1))
                    return "the location service must be an http or https address";
                break;
            case FeaturesTypes.RewardDef:
                if (!string.IsNullOrWhiteSpace(row.tag1))
                {
                    var rewards = TryParse<List<RewardDef>>(row.tag1);
                    if (rewards == null) return "the reward list is not a JSON list of rewards";
                    if (rewards.FirstOrDefault(r => r != null && !InRange(r)) is { } bad)
                        return "reward type " + bad.type + " grants " + bad.hints + " diamonds, outside 0 to " + MaxRewardDiamonds;
                }
                break;
        }
        if (row.type >= FeaturesTypes.DailyRewardMonthFirst && DailyItemsOutOfRange(row.tag1) is { } qty)
            return "a calendar day grants " + qty + " diamonds, outside 0 to " + MaxRewardDiamonds;
        return null;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text)
        => Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && uri.Host.Length > 0;

    /// <summary>A configured reward within range: diamonds and pauses from 0 to <see cref="MaxRewardDiamonds"/>.</summary>
    public static bool InRange(RewardDef r)
        => r.hints is >= 0 and <= MaxRewardDiamonds && r.pauses is >= 0 and <= MaxRewardDiamonds;

    /// <summary>Why a product from the server may not be stored, or null when it may.</summary>
    public static string? Refusal(IAPProductDef p)
    {
        if (string.IsNullOrWhiteSpace(p.productId) || p.productId.Length > MaxProductText) return "the product id is empty or too long";
        if (p.qty is < 0 or > MaxProductDiamonds || p.discQty is < 0 or > MaxProductDiamonds)
            return "product " + p.productId + " grants " + Math.Max(p.qty, p.discQty) + " diamonds, outside 0 to " + MaxProductDiamonds;
        if (Len(p.name) > MaxProductText || Len(p.price) > MaxProductText || Len(p.tag) > MaxProductText || Len(p.img) > MaxProductText)
            return "product " + p.productId + " carries a text longer than " + MaxProductText;
        return null;
    }

    private static long Len(string? s) => s?.Length ?? 0;

    private static int? DailyItemsOutOfRange(string? tag1)
    {
        if (string.IsNullOrWhiteSpace(tag1)) return null;
        try
        {
            using var doc = JsonDocument.Parse(tag1);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("DailyReward", out var list)
                || list.ValueKind != JsonValueKind.Array) return null;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("itemQty", out var q)
                    && q.ValueKind == JsonValueKind.Number)
                {
                    if (!q.TryGetInt64(out long n)) return int.MaxValue;
                    if (n is < 0 or > MaxRewardDiamonds) return (int)Math.Clamp(n, int.MinValue, int.MaxValue);
                }
            }
            return null;
        }
        catch (JsonException)
        {
            return null; // the calendar code reports an unreadable month itself
        }
    }

    private static T? TryParse<T>(string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text); }
        catch (JsonException) { return null; }
    }
}
