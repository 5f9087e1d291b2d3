/*
 * Checks the ranges kept by configuration and product rows at three points: when server JSON is
 * stored, when a stored row is read, and when products are replaced. Each test opens a freshly
 * seeded database through Start, then feeds in a value at or just past a limit. A refusal has to
 * show in the result, in the database and, on the storing paths, in the captured log. The limits
 * come from ConfigLimits where a constant is used, so those cases move with it.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>The edges of the ranges configuration and product rows from the server must keep.</summary>
public sealed class ConfigEdgeTests : DataFixture
{
    /// <summary>
    /// The first day is valid and only the second carries the tested quantity, so one bad entry
    /// must be enough to refuse the whole calendar.
    /// </summary>
    private static string Calendar(long qty)
        => "{\"DailyReward\":[{\"id\":1,\"itemQty\":20,\"itemOrder\":1},{\"id\":2,\"itemQty\":" + qty + ",\"itemOrder\":2}]}";

    private static string Reward(long hints, long pauses)
        => "[{\"type\":40,\"hints\":" + hints + ",\"pauses\":" + pauses + ",\"status\":100,\"msg\":\"x\"}]";

    /// <summary>
    /// One character past the longest text a row may hold, so it meets the limit at its nearest
    /// refused length.
    /// </summary>
    private static readonly string Huge = new('x', ConfigLimits.MaxRowText + 1);

    /// <summary>
    /// Each case is a row type, the column to fill and its value. The oversized text goes through
    /// the columns one at a time, so a length check that skips one of them fails its own case.
    /// </summary>
    public static TheoryData<int, string, string> Refused => new()
    {
        { FeaturesTypes.DailyRewardMonthFirst, "tag1", Calendar(2147483647) },  // the first calendar month is a calendar month too
        { FeaturesTypes.DailyRewardMonthFirst, "tag1", Calendar(-1) },
        { FeaturesTypes.RewardDef, "tag1", Reward(50, -5) },
        { FeaturesTypes.RewardDef, "tag1", Reward(50, 2147483647) },
        { FeaturesTypes.ColorThemes, "tag2", Huge },
        { FeaturesTypes.ColorThemes, "tag3", Huge },
        { FeaturesTypes.ColorThemes, "tag4", Huge },
        { FeaturesTypes.ColorThemes, "tag5", Huge },
        { FeaturesTypes.ColorThemes, "title", Huge },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_row_past_an_edge_of_its_range_is_refused_and_the_stored_row_stays(int type, string field, string value)
    {
        var db = Start();
        // The earlier row lets the test tell a refusal from an overwrite: tag1 must still read
        // "previous" afterwards.
        db.SaveFeaturesConfig(Config(type, tag1: "previous"));

        // Serializing the dictionary escapes the value, so JSON inside tag1 arrives as a string,
        // not as nested objects.
        using var doc = JsonDocument.Parse("[" + JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = type, ["status"] = 100, [field] = value }) + "]");
        Assert.Equal(0, ConfigRowStore.StoreAll(doc.RootElement));

        var row = db.GetFeaturesConfig(type)!;
        Assert.Equal("previous", row.tag1);
        // The refused text must not have reached the other columns either; a null column counts as
        // empty.
        Assert.True((row.tag2 ?? "").Length + (row.tag3 ?? "").Length + (row.tag4 ?? "").Length + (row.tag5 ?? "").Length + (row.title ?? "").Length < 100);
        Assert.Contains(Logged, l => l.StartsWith("Configuration row " + type + " refused: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The accepted side of the ranges: 100000 for a quantity, hints or pauses, and zero for hints
    /// and pauses, must be stored unchanged.
    /// </summary>
    [Theory]
    [InlineData(FeaturesTypes.DailyRewardMonthFirst, "{\"DailyReward\":[{\"id\":1,\"itemQty\":100000,\"itemOrder\":1}]}")]
    [InlineData(FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":100000,\"pauses\":100000,\"status\":100,\"msg\":\"x\"}]")]
    [InlineData(FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":0,\"pauses\":0,\"status\":100,\"msg\":\"x\"}]")]
    public void A_row_at_the_edge_of_its_range_is_stored(int type, string tag1)
    {
        var db = Start();
        using var doc = JsonDocument.Parse("[" + JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = type, ["status"] = 100, ["tag1"] = tag1 }) + "]");
        Assert.Equal(1, ConfigRowStore.StoreAll(doc.RootElement));
        Assert.Equal(tag1, db.GetFeaturesConfig(type)!.tag1);
    }

    [Fact]
    public void A_reward_whose_pauses_were_changed_behind_the_store_is_left_out_where_it_is_read()
    {
        var db = Start();
        // Direct SQL skips the checks made on storing, so the reload is needed before the reader
        // sees the change. Only the reward with -7 pauses may drop out; its neighbour with 0
        // pauses stays.
        db.ExecuteSql("UPDATE FeaturesConfig SET tag1 = '[{\"type\":40,\"hints\":50,\"pauses\":-7},{\"type\":60,\"hints\":100,\"pauses\":0}]' WHERE type = 105");
        db.ReloadFeaturesConfigCache();

        Assert.Equal(new[] { 60 }, FeaturesService.GetRewardDefs().Select(r => r.type));
    }

    /// <summary>
    /// Zero and the maximum itself are allowed, one past the maximum is not. A discount quantity
    /// may lie above or below the plain quantity, as 700 with 800 and the maximum with 700 show.
    /// </summary>
    [Theory]
    [InlineData(700, 800, true)]
    [InlineData(700, 0, true)]
    [InlineData(700, -1, false)]            // a negative discount
    [InlineData(700, -2147483648, false)]
    [InlineData(700, ConfigLimits.MaxProductDiamonds, true)]
    [InlineData(ConfigLimits.MaxProductDiamonds, 700, true)]
    [InlineData(700, ConfigLimits.MaxProductDiamonds + 1, false)]
    public void A_products_discount_quantity_is_kept_within_its_range(int qty, int discQty, bool stored)
    {
        var db = Start();
        db.ReplaceIAPProducts(new[] { new IAPProductDef { productId = "fresh1", qty = qty, discQty = discQty, price = "$1.49", name = "new pack" } });

        var row = db.GetIAPProductById("fresh1");
        // A refused product leaves no row at all, so a null lookup is the expected result and the
        // log must name the product.
        Assert.Equal(stored, row != null);
        if (row != null) Assert.Equal(discQty, row.discQty);
        else Assert.Contains(Logged, l => l.StartsWith("Product refused: product fresh1", StringComparison.Ordinal));
    }
}
