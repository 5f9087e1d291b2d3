/*
 * Feeds out-of-range configuration rows, products, balances, levels and log text to the code that
 * takes them in, and checks that each is refused, clamped or escaped. Configuration is tested at
 * two points: ConfigRowStore.StoreAll when a row arrives, and FeaturesService when a stored row is
 * read. Refusals must leave the earlier value in place and write a log line. The number and text
 * helpers at the end are called directly and need no database.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>Configuration, products and stored numbers that make no sense are refused or clamped.</summary>
public sealed class HostileValueTests : DataFixture
{
    /// <summary>
    /// Builds a one-row array of the shape StoreAll takes. The serializer escapes tag1, so JSON
    /// inside the tag arrives as a plain string.
    /// </summary>
    private static string Row(int type, string tag1)
        => "[" + JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = type, ["status"] = 100, ["tag1"] = tag1 }) + "]";

    /// <summary>
    /// The first day is always valid, so the result rests on the second day's quantity. The
    /// parameter is a long, so a case may also go past the int range.
    /// </summary>
    private static string Calendar(long qty)
        => "{\"DailyReward\":[{\"id\":1,\"itemQty\":20,\"itemOrder\":1},{\"id\":2,\"itemQty\":" + qty + ",\"itemOrder\":2}]}";

    /// <summary>
    /// Rewards fail as too large, negative or too big for an int; addresses fail for their scheme
    /// or for being relative; the last case is one character over the row limit.
    /// </summary>
    public static TheoryData<int, string> Refused => new()
    {
        { FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":2147483647,\"pauses\":0,\"status\":100,\"msg\":\"x\"}]" },
        { FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":-50,\"pauses\":0,\"status\":100,\"msg\":\"x\"}]" },
        { FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":99999999999,\"pauses\":0,\"status\":100,\"msg\":\"x\"}]" },
        { FeaturesTypes.IPBasedLocation, "file:///etc/passwd" },
        { FeaturesTypes.IPBasedLocation, "javascript:alert(1)" },
        { FeaturesTypes.IPBasedLocation, "ftp://example.com/where" },
        { FeaturesTypes.IPBasedLocation, "/relative/path" },
        { 201703, Calendar(2147483647) },
        { 201703, Calendar(-1) },
        { FeaturesTypes.ColorThemes, new string('x', ConfigLimits.MaxRowText + 1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_row_outside_its_range_is_refused_logged_and_the_previous_value_stays(int type, string tag1)
    {
        var db = Start();
        // Gives the row a known value to fall back on. This save does not go through StoreAll,
        // which is why the word "previous" is accepted even for types that hold JSON.
        db.SaveFeaturesConfig(Config(type, tag1: type == FeaturesTypes.IPBasedLocation ? "https://where.example/ip" : "previous"));
        string before = db.GetFeaturesConfig(type)!.tag1;

        using var doc = JsonDocument.Parse(Row(type, tag1));
        // StoreAll returns how many rows it stored, so a refusal shows as 0 and not as an
        // exception.
        Assert.Equal(0, ConfigRowStore.StoreAll(doc.RootElement));

        Assert.Equal(before, db.GetFeaturesConfig(type)!.tag1);
        Assert.Contains(Logged, l => l.StartsWith("Configuration row " + type + " refused: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain http and an address with a port are accepted as well as https. The comparison below
    /// expects the tag to be stored exactly as it was sent.
    /// </summary>
    [Theory]
    [InlineData(FeaturesTypes.IPBasedLocation, "https://where.example/ip?format=json")]
    [InlineData(FeaturesTypes.IPBasedLocation, "http://127.0.0.1:8080/ip")]
    [InlineData(FeaturesTypes.RewardDef, "[{\"type\":40,\"hints\":50,\"pauses\":0,\"status\":100,\"msg\":\"x\"}]")]
    [InlineData(201703, "{\"DailyReward\":[{\"id\":1,\"itemQty\":100000,\"itemOrder\":1}]}")]
    public void A_row_within_range_is_stored(int type, string tag1)
    {
        var db = Start();
        using var doc = JsonDocument.Parse(Row(type, tag1));
        Assert.Equal(1, ConfigRowStore.StoreAll(doc.RootElement));
        Assert.Equal(tag1, db.GetFeaturesConfig(type)!.tag1);
    }

    [Fact]
    public void A_reward_changed_behind_the_store_is_still_left_out_where_it_is_read()
    {
        var db = Start();
        // Direct SQL goes round the check made on arrival. The cache has to be reloaded
        // afterwards, or the reader could still see the old row.
        db.ExecuteSql("UPDATE FeaturesConfig SET tag1 = '[{\"type\":40,\"hints\":2147483647},{\"type\":60,\"hints\":100}]' WHERE type = 105");
        db.ReloadFeaturesConfigCache();

        var rewards = FeaturesService.GetRewardDefs();

        // Entries are judged one by one: type 40 is dropped and logged, and type 60 from the same
        // list is kept.
        Assert.Equal(new[] { 60 }, rewards.Select(r => r.type));
        Assert.Contains(Logged, l => l.StartsWith("Reward type 40 refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_product_outside_its_range_is_refused_and_its_stored_row_stays()
    {
        var db = Start();
        var before = db.GetIAPProductById("jupiter2")!;

        // The list is not all or nothing. The refused jupiter2 keeps its old quantity instead of
        // being removed, and the valid product beside it is added.
        db.ReplaceIAPProducts(new[]
        {
            new IAPProductDef { productId = "jupiter2", qty = int.MaxValue, price = "$0.01", name = "all of it" },
            new IAPProductDef { productId = "fresh1", qty = 700, price = "$1.49", name = "new pack" },
        });

        Assert.Equal(before.qty, db.GetIAPProductById("jupiter2")!.qty);
        Assert.Equal(700, db.GetIAPProductById("fresh1")!.qty);
        Assert.Contains(Logged, l => l.StartsWith("Product refused: product jupiter2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5_000_000_000L, StoredNumbers.MaxDiamonds)]
    [InlineData(-5L, 0)]
    [InlineData(1234L, 1234)]
    public void A_stored_balance_past_32_bits_or_below_zero_reads_clamped(long stored, int read)
    {
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        db.SaveUserProfile(p);
        // Written by SQL because 5,000,000,000 does not fit the profile's int property; the clamp
        // has to happen while the row is read.
        db.dbConn.Execute("UPDATE UserProfile SET stars = ?", stored);
        Assert.Equal(read, db.GetUserProfile()!.stars);
    }

    /// <summary>
    /// In the first case the plain sum is 3,147,483,637, more than an int can hold, and must stop
    /// at the cap instead of wrapping to a negative number. A balance already above the cap is
    /// brought down to it, and 5 - 100 ends at 0.
    /// </summary>
    [Theory]
    [InlineData(999_999_990, 2147483647L, StoredNumbers.MaxDiamonds)]
    [InlineData(int.MaxValue, 1L, StoredNumbers.MaxDiamonds)]
    [InlineData(5, -100L, 0)]
    [InlineData(200, 20L, 220)]
    public void Diamonds_add_without_overflow(int balance, long qty, int expected)
        => Assert.Equal(expected, StoredNumbers.AddDiamonds(balance, qty));

    /// <summary>
    /// Levels are kept as zero-padded text: RaisedLevelText makes the new text and Level reads it
    /// back. Completing level 8 after 100 keeps 100. Unreadable text gives way to the completed
    /// level, while twenty nines are clamped to the maximum and not treated as unreadable.
    /// </summary>
    [Theory]
    [InlineData("0000100", 8, 100)]
    [InlineData("0000100", 101, 101)]
    [InlineData("junk", 8, 8)]
    [InlineData("99999999999999999999", 8, StoredNumbers.MaxLevel)]
    public void The_highest_level_only_rises(string stored, int completed, int kept)
        => Assert.Equal(kept, StoredNumbers.Level(StoredNumbers.RaisedLevelText(stored, completed)));

    /// <summary>
    /// Line breaks, control characters and Unicode separators become visible escapes, so one text
    /// cannot look like two entries. A backslash is doubled, which keeps a typed \n distinct from
    /// an escaped line break. Letters with accents and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("ok", "ok")]
    [InlineData("line\nERROR forged entry", "line\\nERROR forged entry")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 nul\u0000 esc\u001b[31m", "bell\\u0007 nul\\u0000 esc\\u001b[31m")]
    [InlineData("sep\u2028next\u2029para\u0085", "sep\\u2028next\\u2029para\\u0085")]
    [InlineData("back\\nslash", "back\\\\nslash")]
    [InlineData("ünïcødé 🎨", "ünïcødé 🎨")]
    public void Text_from_outside_is_one_log_line(string text, string logged)
        => Assert.Equal(logged, Log.Outside(text));

    [Fact]
    public void Text_from_outside_is_cut_at_a_few_kilobytes()
    {
        string cut = Log.Outside(new string('a', 100_000));
        // The kept part is exactly MaxOutsideText characters, and the note after it gives the
        // number cut off, so a reader of the log knows that text is missing.
        Assert.StartsWith(new string('a', Log.MaxOutsideText) + " ... (", cut);
        Assert.EndsWith((100_000 - Log.MaxOutsideText) + " more characters)", cut);
    }
}
