/*
 * Checks the lookups of the database manager: levels, configuration rows, statements, products,
 * app versions and daily rewards. Most tests start on the fixture's seeded database, add or change
 * rows and compare what the lookup returns. Configuration rows are cached in Globals.fc, so a test
 * that changes them behind the manager's back must clear that cache before it reads. Many dates,
 * order keys and versions are compared as text, and several cases are chosen to show where this
 * differs from comparing numbers.
 */
using Tintara.Data;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class QueryTests : DataFixture
{
    [Fact]
    public void Level_lookup_finds_the_row_and_answers_null_beyond_the_last_level()
    {
        var db = Start();
        var level = db.GetGameLevelByLevelNo(7);
        Assert.Equal(7, level!.levelNo);
        Assert.Equal("4", level.comments);
        // Looking up level 7 also logs the level before it, 7 - 1 = 6.
        Assert.Contains("previousLevel:6", Logged);
        Assert.Null(db.GetGameLevelByLevelNo(21));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(101, 101, true)]
    public void A_row_is_visible_only_from_its_minimum_version(int minVersion, int running, bool visible)
    {
        var db = Start();
        // The row is inserted directly and not through SaveFeaturesConfig, so the cache has to be
        // cleared by hand. It is cleared after the running version is set, because the version
        // decides which rows are visible.
        db.dbConn.InsertOrReplace(Config(9000, minVersion: minVersion));
        Globals.AppVersionNumeric = running;
        Globals.fc.Clear();
        Assert.Equal(visible, db.GetFeaturesConfig(9000) != null);
    }

    [Fact]
    public void The_cache_sees_outside_changes_only_after_the_next_configuration_save()
    {
        var db = Start();
        // This first read fills the cache, and the direct UPDATE below does not reach it: the old
        // "0" is still returned.
        Assert.Equal("0", db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!.tag1);
        Assert.Null(db.GetFeaturesConfig(4242));

        db.ExecuteSql("UPDATE FeaturesConfig SET tag1 = '1' WHERE type = 5");
        Assert.Equal("0", db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!.tag1);

        // Saving an unrelated row is enough to drop the cache, so the next read finds both the new
        // row and the earlier change to type 5.
        db.SaveFeaturesConfig(Config(4242));
        Assert.Equal("1", db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!.tag1);
        Assert.NotNull(db.GetFeaturesConfig(4242));
    }

    [Fact]
    public void A_row_with_an_unreadable_date_reads_as_never_run_instead_of_failing_the_cache()
    {
        var db = Start();
        // Text that has no date shape at all, or is empty, is taken as the earliest date and the
        // row stays usable. A date that is well formed but impossible is treated more strictly in
        // the next test.
        db.dbConn.Execute("UPDATE FeaturesConfig SET dt = 'garbage', actDt = '' WHERE type = 19");
        Globals.fc.Clear();
        var row = db.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS)!;
        Assert.Equal(DateTime.MinValue, row.dt);
        Assert.Equal(DateTime.MinValue, row.actDt);
    }

    [Theory]
    [InlineData("2026-99-99 10:00:00")]
    [InlineData("2026-02-30 10:00:00")]
    public void A_row_whose_activation_time_names_no_real_moment_is_skipped_and_logged_on_every_start(string impossible)
    {
        var db = Start();
        // The same impossible text has a different effect in each column. In actDt it removes the
        // row, because nobody can tell when it becomes active. In dt, set on the next row, it only
        // means that the last run never happened, and the row is kept.
        db.dbConn.Execute("UPDATE FeaturesConfig SET actDt = ?, updatedAt = '2026-12-01 00:00:00' WHERE type = 19", impossible);
        db.dbConn.Execute("UPDATE FeaturesConfig SET dt = ? WHERE type = 5", impossible);
        Globals.fc.Clear();
        Assert.Null(db.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS));
        Assert.Equal(DateTime.MinValue, db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!.dt);   // a last run that never was
        Assert.NotNull(db.GetFeaturesConfig(FeaturesTypes.RewardDef));
        Assert.Contains(Logged, l => l.Contains("Configuration row 19") && l.Contains(impossible));
        Assert.NotEqual(19, db.GetFeaturesConfigMaxTs()!.type);

        Restart();
        // The cache is static and would outlive the restart, so without this the second start
        // could answer from rows read earlier.
        Globals.fc.Clear();
        db = Start();
        Assert.Null(db.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS));
        Assert.NotNull(db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS));
    }

    [Fact]
    public void A_seed_row_whose_activation_time_names_no_real_moment_leaves_the_other_rows_to_be_copied()
    {
        // The bad row is put into the seed before the first start, so it meets the copying of the
        // seed and not just a later read.
        WriteSeed(extra: c => c.Execute("UPDATE FeaturesConfig SET actDt = '2026-99-99 10:00:00' WHERE type = 19"));
        var db = Start();
        Assert.Null(db.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS));
        Assert.NotNull(db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS));
    }

    [Fact]
    public void Newest_change_lookups_ignore_rows_dated_after_tomorrow()
    {
        var db = Start();
        string text(DateTime d) => StoredDates.ToDbText(d);
        // Two hours ahead is still accepted, which tolerates a clock that runs a little
        // differently. Three days ahead is ignored, or one wrongly dated row would hide later real
        // changes.
        db.SaveFeaturesConfig(new FeaturesConfig { type = 9001, updatedAt = text(DateTime.Now.AddHours(2)) });
        db.SaveFeaturesConfig(new FeaturesConfig { type = 9002, updatedAt = text(DateTime.Now.AddDays(3)) });
        Assert.Equal(9001, db.GetFeaturesConfigMaxTs()!.type);

        // With no statements stored yet, the fetch starts from this early fixed date.
        Assert.Equal("2001-01-01 00:00:00", FeaturesService.SqlsDefFetchSince());
        db.SaveSqlsDef(new[] { new SqlsDef { id = "a", updatedAt = "2026-05-05 10:00:00" }, new SqlsDef { id = "b", updatedAt = "2999-01-01 00:00:00" } });
        Assert.Equal("a", db.GetSqlsWithMaxTs()!.id);
    }

    [Fact]
    public void Statements_come_active_only_in_text_order_of_sqlOrder()
    {
        var db = Start();
        // As text "10" sorts before "2", so the order is 1, 10, 2 and not 1, 2, 10. The row "off"
        // would come first by its "0" but is left out for its status.
        db.SaveSqlsDef(new[]
        {
            new SqlsDef { id = "x", sqlOrder = "2", status = 100 },
            new SqlsDef { id = "y", sqlOrder = "10", status = 100 },
            new SqlsDef { id = "z", sqlOrder = "1", status = 100 },
            new SqlsDef { id = "off", sqlOrder = "0", status = -100 },
        });
        Assert.Equal(new[] { "1", "10", "2" }, db.GetSqlsDef().Select(s => s.sqlOrder));
    }

    [Theory]
    [InlineData(100, new[] { "jupiter2", "jupiter3", "jupiter4", "jupiter5", "jupiter6", "jupiter7" })]
    [InlineData(-100, new[] { "jupiter1", "jupiter2", "jupiter3", "jupiter4", "jupiter5", "jupiter6", "jupiter7" })]
    public void The_product_list_leaves_out_the_ad_free_product_for_an_ad_free_player(int isAddFree, string[] expected)
    {
        var db = Start();
        // The list depends on the profile in Globals and not on the stored one: 100 marks an
        // ad-free player, for whom jupiter1 is dropped, and -100 one who still sees adverts.
        Globals.userProfile = new UserProfile { isAddFree = isAddFree };
        var list = db.GetIAPProductList();
        Assert.Equal(expected, list.Select(p => p.productId));
        Assert.All(list, p => Assert.Equal(p.price, p.localPrice));
    }

    [Fact]
    public void Subscriptions_come_highest_type_first_and_an_empty_reply_keeps_the_products()
    {
        var db = Start();
        db.dbConn.Insert(new IAPProductDef { productId = "sub1", type = 31, price = "$1" });
        Assert.Equal(new[] { 31, 30 }, db.GetIAPSubscriptionProductList().Select(p => p.type));
        Assert.Equal("$2.99", db.GetIAPProductById("jupiter1")!.localPrice);
        Assert.Null(db.GetIAPProductById("nope"));

        // An empty list must not wipe the shop. The 8 rows are the seven seeded products and sub1,
        // while the non-empty list that follows replaces them all.
        db.ReplaceIAPProducts(Array.Empty<IAPProductDef>());
        Assert.Equal(8, db.dbConn.Table<IAPProductDef>().Count());
        db.ReplaceIAPProducts(new[] { new IAPProductDef { productId = "only", type = 10 } });
        Assert.Equal("only", db.dbConn.Table<IAPProductDef>().Single().productId);
    }

    /// <summary>
    /// An update is forced only if the running version's row has flag 1 and a higher version has
    /// flag -1. A null running flag means that the running version has no row, and 0.9.9 fails
    /// because it is lower than 1.0.5.
    /// </summary>
    public static TheoryData<int?, string?, int?, string?> ForcedUpdateCases => new()
    {
        // running row isFUReq, higher row version, its isFUReq -> expected target
        { 1, "1.0.6", -1, "1.0.6" },
        { 1, "1.0.6", 1, null },
        { 1, null, null, null },
        { 0, "1.0.6", -1, null },
        { null, "1.0.6", -1, null },
        { 1, "0.9.9", -1, null },
    };

    [Theory]
    [MemberData(nameof(ForcedUpdateCases))]
    public void Forced_update_lookup(int? runningFlag, string? higherVer, int? higherFlag, string? expected)
    {
        var db = Start();
        Globals.AppVersion = "1.0.5";
        db.dbConn.DeleteAll<AppVersions>();
        if (runningFlag != null) db.dbConn.Insert(new AppVersions { ver = "1.0.5", os = "android", isFUReq = runningFlag.Value });
        if (higherVer != null) db.dbConn.Insert(new AppVersions { ver = higherVer, os = "android", isFUReq = higherFlag!.Value, url = "u" });
        // This row is the highest version in each case but belongs to another system. It would be
        // picked if the lookup did not filter by os.
        db.dbConn.Insert(new AppVersions { ver = "9.9.9", os = "ios", isFUReq = -1 });

        bool forced = db.CheckForcedUpdate();

        Assert.Equal(expected != null, forced);
        Assert.Equal(expected != null ? 100 : -100, Globals.IsForceUpdateRequired);
        Assert.Equal(expected, Globals.NewAppVersion?.ver);
    }

    [Fact]
    public void Version_comparison_is_textual_on_the_dot_free_forms()
    {
        var db = Start();
        db.dbConn.Insert(new AppVersions { ver = "9.9", os = "android", isFUReq = -1 });
        db.dbConn.Insert(new AppVersions { ver = "1.0.1.0", os = "android", isFUReq = -1 });
        // Without dots the versions are "99" and "1010". As text "99" is the greater, although as
        // a number it is the smaller.
        Assert.Equal("9.9", db.GetNewAppVersion("1.0.1.0")!.ver);
    }

    [Fact]
    public void Daily_reward_lookups()
    {
        var db = Start();
        DateTime today = DateTime.Today;
        // The February rows go in with the later itemOrder first, to show that the lookup sorts
        // them. The January row was claimed one second before midnight and so counts as yesterday.
        db.SaveDailyRewardDef(new[]
        {
            new DailyRewardDef { id = 3, year = 2026, monthNo = 2, itemOrder = 2 },
            new DailyRewardDef { id = 2, year = 2026, monthNo = 2, itemOrder = 1 },
            new DailyRewardDef { id = 1, year = 2026, monthNo = 1, itemOrder = 1, availedDt = StoredDates.ToDbText(today.AddSeconds(-1)) },
        });
        Assert.Equal(new[] { 1, 2 }, db.GetDailyRewardForMonth(2026, 2).Select(r => r.itemOrder));
        Assert.Null(db.GetAvailedDailyRewardToday());

        var row = db.GetDailyRewardById(2)!;
        // Exactly midnight already belongs to today, so the lower limit of the day is inclusive.
        row.availedDt = StoredDates.ToDbText(today);
        db.UpdateDailyRewardDef(row);
        Assert.Equal(2, db.GetAvailedDailyRewardToday()!.id);
    }
}
