/*
 * Checks how rows of the FeaturesConfig table steer the game: feature availability, timed gates,
 * start-up switches, test enrolment, maintenance SQL, discounts and rewards. A test usually calls
 * Start for a database, saves rows built by Config, calls FeaturesService with an explicit time
 * and then reads the result from Globals, Store or the table. Those three outlive a single call,
 * so tests set the values they depend on first. The time is passed in, which lets one test step
 * through minutes or days without waiting.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class FeaturesTests : DataFixture
{
    /// <summary>
    /// The fixed moment that every offset is counted from, so outcomes do not depend on the
    /// machine's clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Surrounding spaces and a minus sign are accepted. 99999999999 is made of digits but does not
    /// fit an int, so it reads 0 like text does instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("-3", -3)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    public void A_tag_that_is_not_a_whole_number_reads_0(string? tag, int expected)
        => Assert.Equal(expected, FeaturesService.TagInt(tag));

    /// <summary>
    /// The offset places actDt one minute before or after Now. Status 1 is enough here, whereas the
    /// interval gate below wants 100. Type 9101 is never saved, which covers the missing row.
    /// </summary>
    [Theory]
    [InlineData(100, -1, true)]
    [InlineData(1, -1, true)]
    [InlineData(100, 1, false)]
    [InlineData(0, -1, false)]
    public void Availability_needs_status_above_0_and_a_past_activation(int status, int actOffsetMinutes, bool available)
    {
        var db = Start();
        db.SaveFeaturesConfig(Config(9100, status: status, actDt: Now.AddMinutes(actOffsetMinutes)));
        Assert.Equal(available, FeaturesService.isFeatureAvailable(9100, Now));
        Assert.False(FeaturesService.isFeatureAvailable(9101, Now));
    }

    /// <summary>
    /// tag1 holds the interval of 60 minutes and dt the last run, so 61 minutes ago is due and 59
    /// is not. The third case has waited long enough and fails on its status alone, the fourth on
    /// the missing internet.
    /// </summary>
    [Theory]
    [InlineData(100, -61, true, true)]
    [InlineData(100, -59, true, false)]
    [InlineData(1, -61, true, false)]
    [InlineData(100, -61, false, false)]
    public void The_interval_gate_opens_only_for_status_100_after_its_interval_with_internet(
        int status, int lastRunMinutesAgo, bool internet, bool due)
    {
        var db = Start();
        db.SaveFeaturesConfig(Config(FeaturesTypes.UpdateUserProfile, status: status, tag1: "60", dt: Now.AddMinutes(lastRunMinutesAgo)));

        Assert.Equal(due, FeaturesService.doCallAPI(FeaturesTypes.UpdateUserProfile, internet, Now));

        // Asking has a side effect: a due answer writes Now into dt and so uses up the turn, while
        // a refusal leaves dt as it was. That is why the same question one second later is
        // answered with no.
        var stored = FeaturesConfigRows.Query(db.dbConn, "WHERE type = 201").Single();
        Assert.Equal(due ? Now : Now.AddMinutes(lastRunMinutesAgo), stored.dt);
        if (due) Assert.False(FeaturesService.doCallAPI(FeaturesTypes.UpdateUserProfile, internet, Now.AddSeconds(1)));
    }

    [Fact]
    public void Without_its_row_only_the_configuration_fetch_is_always_due()
    {
        var db = Start();
        db.dbConn.Execute("DELETE FROM FeaturesConfig");
        // The table now holds one unrelated row, so neither type asked about below has one.
        db.SaveFeaturesConfig(Config(9999));
        Assert.True(FeaturesService.doCallAPI(FeaturesTypes.FeaturesConfig, true, Now));
        // With no row there is no dt to record a run in, so the repeated question at the same
        // moment is still answered yes. This lets a game without configuration go on asking for
        // it.
        Assert.True(FeaturesService.doCallAPI(FeaturesTypes.FeaturesConfig, true, Now));
        Assert.False(FeaturesService.doCallAPI(FeaturesTypes.UserProgress, true, Now));
    }

    [Fact]
    public void Scheduler_passes_30_seconds_apart_run_once_and_61_seconds_later_again()
    {
        var db = Start();
        db.dbConn.Execute("DELETE FROM FeaturesConfig");
        db.SaveFeaturesConfig(Config(9999));
        // The scheduler's own throttle mark is static; moving it 30 days back keeps the first pass
        // from being held up by an earlier run.
        Globals.lastAPISchRunDT = Now.AddDays(-30);

        Assert.True(FeaturesService.APISchedulerPass(true, true, Now).FeaturesConfig);
        // Thirty seconds after the first pass the whole result is default, meaning nothing is due,
        // even though the configuration gate without its row would say yes.
        Assert.Equal(default, FeaturesService.APISchedulerPass(true, true, Now.AddSeconds(30)));
        var third = FeaturesService.APISchedulerPass(true, true, Now.AddSeconds(61));
        Assert.True(third.FeaturesConfig);
        // The location gates belong to SqlsDef and UserProgress, whose rows were deleted, and a
        // missing row is not due for them.
        Assert.False(third.Location);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_location_lookup_is_due_only_when_both_of_its_gates_are_open(bool firstDue, bool secondDue, bool location)
    {
        var db = Start();
        // Both intervals are 60 minutes: a last run two hours ago opens the gate, one a minute ago
        // keeps it shut. The SqlsDef row plays the first gate and UserProgress the second.
        db.SaveFeaturesConfig(Config(FeaturesTypes.SqlsDef, tag1: "60", dt: firstDue ? Now.AddHours(-2) : Now.AddMinutes(-1)));
        db.SaveFeaturesConfig(Config(FeaturesTypes.UserProgress, tag1: "60", dt: secondDue ? Now.AddHours(-2) : Now.AddMinutes(-1)));
        Globals.lastAPISchRunDT = Now.AddDays(-1);

        Assert.Equal(location, FeaturesService.APISchedulerPass(true, countryUnknown: true, Now).Location);
        // The throttle mark is moved back again and three hours pass, so both intervals have run
        // out. What keeps the lookup from being due is then the known country.
        Globals.lastAPISchRunDT = Now.AddDays(-1);
        Assert.False(FeaturesService.APISchedulerPass(true, countryUnknown: false, Now.AddHours(3)).Location);
    }

    /// <summary>
    /// Each case carries a function instead of a value, because the switch has to be read after
    /// setupRemoteConfigs has run, not when the case list is built.
    /// </summary>
    public static TheoryData<int, string, string, Func<bool>, bool> Switches => new()
    {
        { FeaturesTypes.ColorThemes, "tag5", "1", () => Globals.isWallpaperFeatureActive, true },
        { FeaturesTypes.ColorThemes, "tag5", "0", () => Globals.isWallpaperFeatureActive, false },
        { FeaturesTypes.BANNERS_ADS, "tag1", "1", () => Globals.isTopBanner, true },
        { FeaturesTypes.BANNERS_ADS, "tag1", "0", () => Globals.isTopBanner, false },
        { FeaturesTypes.BANNERS_ADS, "tag2", "1", () => Globals.isAdaptivebanner, true },
        { FeaturesTypes.BANNERS_ADS, "tag2", "0", () => Globals.isAdaptivebanner, false },
        { FeaturesTypes.BlockAbbreviation, "tag2", "1", () => Globals.isNewBlockTextAbbreviation, true },
        { FeaturesTypes.BlockAbbreviation, "tag2", "0", () => Globals.isNewBlockTextAbbreviation, false },
        { FeaturesTypes.BlockAbbreviation, "tag1", "1", () => Globals.isBlockAbbreviationCorrection, true },
        { FeaturesTypes.BlockAbbreviation, "tag1", "0", () => Globals.isBlockAbbreviationCorrection, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_start_up_switch_follows_its_own_tag(int type, string tag, string value, Func<bool> read, bool expected)
    {
        var db = Start();
        // The value goes into the tag under test alone, so a switch that read a neighbouring tag
        // would not follow it.
        db.SaveFeaturesConfig(Config(type, tag1: tag == "tag1" ? value : "", tag2: tag == "tag2" ? value : "", tag5: tag == "tag5" ? value : ""));
        Globals.userProfile = new UserProfile { installVersion = 100 };
        // Starts this switch at the opposite of the expected value, so its two cases pass only if
        // the set-up really writes it.
        Globals.isBlockAbbreviationCorrection = !expected;
        FeaturesService.setupRemoteConfigs(Now);
        Assert.Equal(expected, read());
    }

    [Fact]
    public void Start_up_switches_read_their_rows_and_keep_defaults_without_them()
    {
        var db = Start();
        // The text "yes" does not count as on; the adaptive banner is expected to be off.
        db.SaveFeaturesConfig(Config(FeaturesTypes.BANNERS_ADS, tag1: "1", tag2: "yes"));
        db.SaveFeaturesConfig(Config(FeaturesTypes.ColorThemes, tag5: "0"));
        db.SaveFeaturesConfig(Config(FeaturesTypes.BlockAbbreviation, tag1: "1", tag2: "0"));
        Globals.userProfile = new UserProfile { installVersion = 100 };

        FeaturesService.setupRemoteConfigs(Now);
        Assert.True(Globals.isTopBanner);
        Assert.False(Globals.isAdaptivebanner);
        Assert.False(Globals.isWallpaperFeatureActive);
        Assert.False(Globals.isNewBlockTextAbbreviation);

        // The first half left the top banner on and the wallpaper and new abbreviation off. All
        // three must flip once their rows are gone, which shows that defaults are written again
        // and not just left alone.
        db.dbConn.Execute("DELETE FROM FeaturesConfig");
        db.SaveFeaturesConfig(Config(9999));
        FeaturesService.setupRemoteConfigs(Now);
        Assert.False(Globals.isTopBanner);
        Assert.True(Globals.isWallpaperFeatureActive);
        Assert.True(Globals.isNewBlockTextAbbreviation);
    }

    /// <summary>
    /// Saves a player with default values for the given system and country. It returns the profile
    /// held in Globals, not the local one, because enrolment works on that object and callers read
    /// the drawn bucket from it.
    /// </summary>
    private UserProfile EnrolmentCandidate(string os, string country)
    {
        var p = new UserProfile();
        p.populateDefaultValues();
        p.currentOS = os;
        p.country = country;
        DatabaseManager.instance.SaveUserProfile(p);
        return Globals.userProfile!;
    }

    /// <summary>
    /// Ten minutes after installation is inside the window and 31 is outside. An android player
    /// from India gets in, while on ios India is refused and the United States, the country named
    /// in tag2, is accepted.
    /// </summary>
    [Theory]
    [InlineData(10, "android", "India", true)]
    [InlineData(31, "android", "India", false)]
    [InlineData(10, "ios", "India", false)]
    [InlineData(10, "ios", "United States", true)]
    public void Only_players_in_their_first_30_minutes_are_enrolled(int installedMinutesAgo, string os, string country, bool enrolled)
    {
        var db = Start();
        db.SaveFeaturesConfig(Config(FeaturesTypes.ABTest, tag1: "PUPriceChange", tag2: "United States"));
        EnrolmentCandidate(os, country);
        Store.SetDateTime("installDt", Now.AddMinutes(-installedMinutesAgo));
        UserProfile? saved = null;

        // The callback both records that a save was asked for and performs it, so enrolment can be
        // checked by the call and by the stored row. Replacing it with a bare recorder would leave
        // the row at "default".
        FeaturesService.checkAndSetupABTest(Now, new Random(1), p => { saved = p; db.SaveUserProfile(p); });

        var stored = db.GetUserProfile()!;
        Assert.Equal(enrolled, saved != null);
        Assert.Equal(enrolled ? "PUPriceChange" : "default", stored.abTest);
        if (enrolled) Assert.Matches("^PUPriceChange_[A-E]$", stored.abTestId);
    }

    [Fact]
    public void An_unknown_or_inactive_test_enrols_nobody()
    {
        var db = Start();
        EnrolmentCandidate("android", "India");
        Store.SetDateTime("installDt", Now);
        // First an active row whose test name is not known, then a known name with status -100.
        // One candidate serves both calls, since the first must leave the player unenrolled.
        db.SaveFeaturesConfig(Config(FeaturesTypes.ABTest, tag1: "SomethingElse"));
        FeaturesService.checkAndSetupABTest(Now, new Random(1));
        db.SaveFeaturesConfig(Config(FeaturesTypes.ABTest, status: -100, tag1: "MergeAnim"));
        FeaturesService.checkAndSetupABTest(Now, new Random(1));
        Assert.Equal("default", db.GetUserProfile()!.abTest);
    }

    [Fact]
    public void Buckets_are_drawn_from_the_test_s_own_letters()
    {
        var db = Start();
        db.SaveFeaturesConfig(Config(FeaturesTypes.ABTest, tag1: "MergeAnim"));
        var seen = new HashSet<string>();
        // Seeds 0 to 39 give a repeatable spread of draws. The comparison then demands that both
        // letters turn up and that no third one does.
        for (int seed = 0; seed < 40; seed++)
        {
            var p = EnrolmentCandidate("android", "X");
            p.abTest = "default";
            Store.SetDateTime("installDt", Now);
            // The save is dropped on purpose: the bucket is read from the profile in memory, which
            // the next round replaces with a new candidate.
            FeaturesService.checkAndSetupABTest(Now, new Random(seed), _ => { });
            seen.Add(p.abTestId);
        }
        Assert.Equal(new[] { "MergeAnim_A", "MergeAnim_B" }, seen.Order());
    }

    /// <summary>
    /// Returns the given number from Next(int) and ignores the upper bound, so a test can name the
    /// bucket it wants: 0 is A and 2 is C. A draw through another overload of Random would not be
    /// fixed by this.
    /// </summary>
    private sealed class FixedDraw(int value) : Random
    {
        public override int Next(int maxValue) => value;
    }

    [Fact]
    public void An_enrolled_player_gets_the_test_s_effects_at_once_and_at_every_later_start()
    {
        var db = Start();
        db.SaveFeaturesConfig(Config(FeaturesTypes.ABTest, tag1: "PUPriceChange", tag2: "United States"));
        EnrolmentCandidate("android", "India");
        Store.SetDateTime("installDt", Now);

        FeaturesService.checkAndSetupABTest(Now, new FixedDraw(2), db.SaveUserProfile);
        Assert.Equal("PUPriceChange_C", db.GetUserProfile()!.abTestId);
        Assert.False(Globals.isDRFeatureActive);
        Assert.Equal(new[] { 3, 3, 3 }, Globals.powerUpPriceIncrements);

        // a later start, long after the enrolment window: the stored bucket still applies
        Globals.isDRFeatureActive = true;
        Globals.powerUpPriceIncrements = new[] { 0, 0, 0 };
        Globals.userProfile = db.GetUserProfile();
        // A fresh draw would now give A, and three days is far past the 30 minutes. Getting C
        // again, with the switches restored from their changed values, shows that the stored
        // bucket is applied without a new draw.
        FeaturesService.checkAndSetupABTest(Now.AddDays(3), new FixedDraw(0), db.SaveUserProfile);
        Assert.Equal("PUPriceChange_C", db.GetUserProfile()!.abTestId);
        Assert.False(Globals.isDRFeatureActive);
        Assert.Equal(new[] { 3, 3, 3 }, Globals.powerUpPriceIncrements);
    }

    /// <summary>
    /// applyABTest works from the profile in memory, so no database is started. The increments do
    /// not follow the letters: A adds 0, B adds 5 and C adds 3.
    /// </summary>
    [Theory]
    [InlineData("PUPriceChange_A", true, 0)]
    [InlineData("PUPriceChange_C", false, 3)]
    [InlineData("PUPriceChange_B", false, 5)]
    public void Price_test_buckets_hide_the_daily_reward_except_A(string abTestId, bool dailyRewards, int firstIncrement)
    {
        Globals.userProfile = new UserProfile { abTest = "PUPriceChange", abTestId = abTestId };
        FeaturesService.applyABTest();
        Assert.Equal(dailyRewards, Globals.isDRFeatureActive);
        Assert.Equal(firstIncrement, Globals.powerUpPriceIncrements[0]);
    }

    /// <summary>
    /// sqlOrder is compared as text, so the order is "1", "10", "2", "3". Statement c fails on its
    /// missing table, then b and a write "ten" and "two". Statement d holds two commands and is
    /// refused whole, so neither 'x' nor the DROP takes effect. That makes two logged errors.
    /// </summary>
    [Fact]
    public void Maintenance_statements_run_in_text_order_and_a_failure_does_not_stop_the_rest()
    {
        var db = Start();
        db.dbConn.Execute("CREATE TABLE RunLog (n TEXT)");
        db.SaveSqlsDef(new[]
        {
            new SqlsDef { id = "a", sqlOrder = "2", status = 100, sqlText = "INSERT INTO RunLog VALUES ('two')" },
            new SqlsDef { id = "b", sqlOrder = "10", status = 100, sqlText = "INSERT INTO RunLog VALUES ('ten')" },
            new SqlsDef { id = "c", sqlOrder = "1", status = 100, sqlText = "INSERT INTO NoSuchTable VALUES (1)" },
            new SqlsDef { id = "d", sqlOrder = "3", status = 100, sqlText = "INSERT INTO RunLog VALUES ('x'); DROP TABLE GameLevel" },
        });

        db.runSqls();

        Assert.Equal(new[] { "ten", "two" }, db.dbConn.QueryScalars<string>("SELECT n FROM RunLog ORDER BY rowid"));
        Assert.True(db.TableExists("GameLevel"));
        Assert.Equal(2, Logged.Count(l => l.StartsWith("Execute sql error = ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A closing semicolon followed by a comment still counts as one statement, and a SELECT counts
    /// as having run. Blank text and an unknown column return false with one logged error instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("UPDATE GameLevel SET comments = 'x' WHERE levelNo = 1", true)]
    [InlineData("SELECT levelNo FROM GameLevel", true)]
    [InlineData("   ", false)]
    [InlineData("UPDATE GameLevel SET comments = 'x'; -- note", true)]
    [InlineData("UPDATE GameLevel SET nope = 1", false)]
    public void A_maintenance_statement_runs_alone_and_reports_whether_it_ran(string sql, bool ran)
    {
        var db = Start();
        Assert.Equal(ran, db.ExecuteSql(sql));
        Assert.Equal(ran ? 0 : 1, Logged.Count(l => l.StartsWith("Execute sql error = ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Failure and refusal look the same to the caller: a missing table, a write, or a second
    /// statement after a valid SELECT all answer false. The count of 20 levels afterwards shows
    /// that neither DELETE ran.
    /// </summary>
    [Theory]
    [InlineData("SELECT 1 FROM GameLevel WHERE levelNo = 1", true)]
    [InlineData("SELECT 1 FROM GameLevel WHERE levelNo = -1", false)]
    [InlineData("SELECT * FROM Nothing", false)]
    [InlineData("DELETE FROM GameLevel", false)]
    [InlineData("SELECT 1; DELETE FROM GameLevel", false)]
    public void A_condition_query_answers_yes_only_for_a_read_that_returns_a_row(string sql, bool expected)
    {
        var db = Start();
        Assert.Equal(expected, db.RunBoolSql(sql));
        Assert.Equal(20, db.dbConn.Table<GameLevel>().Count());
    }

    /// <summary>
    /// Prepares what a discount depends on: one product marked discountable, the feature row and a
    /// player whose isAddFree is -100. tag5 carries the conditions as JSON and tag3 the window
    /// length in minutes. With discountable false, no product is marked here.
    /// </summary>
    private void DiscountSetup(string? conditionsJson, bool discountable = true)
    {
        var db = Start();
        if (discountable) db.dbConn.Execute("UPDATE IAPProductDef SET isDiscAvailable = 100 WHERE productId = 'jupiter4'");
        db.SaveFeaturesConfig(Config(FeaturesTypes.isIAPDiscAvailable, tag1: "7", tag3: "60", tag5: conditionsJson ?? ""));
        Globals.userProfile = new UserProfile { isAddFree = -100 };
    }

    /// <summary>
    /// The position becomes both id and sqlOrder, so conditions sort in argument order for up to
    /// ten of them; as text, "10" would come before "2".
    /// </summary>
    private static string Conditions(params string[] sqls)
        => JsonSerializer.Serialize(sqls.Select((s, i) => new IAPDiscSqls { id = i.ToString(), sqlOrder = i.ToString(), sqlText = s, status = 100 }));

    /// <summary>
    /// The first condition passes and the second finds no level 0, so one failure is enough to
    /// refuse. Neither the start nor the expiry may be stored, or a later call could take it for an
    /// open window.
    /// </summary>
    [Fact]
    public void A_failing_second_condition_gives_no_discount_and_records_nothing()
    {
        DiscountSetup(Conditions("SELECT 1", "SELECT 1 FROM GameLevel WHERE levelNo = 0"));
        Assert.False(FeaturesService.IsDiscountAvailable(Now));
        Assert.False(Store.HasKey("lastIAPDiscAvailableDt"));
        Assert.False(Store.HasKey("IAPDiscExpiryTime"));
    }

    /// <summary>
    /// The second condition is the same failing query as in the test above; with status 0 or -100
    /// it is skipped instead of counted as a failure.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    public void An_inactive_condition_does_not_block_the_discount(int inactiveStatus)
    {
        var conditions = new[]
        {
            new IAPDiscSqls { id = "a", sqlOrder = "1", sqlText = "SELECT 1", status = 100 },
            new IAPDiscSqls { id = "b", sqlOrder = "2", sqlText = "SELECT 1 FROM GameLevel WHERE levelNo = 0", status = inactiveStatus },
        };
        DiscountSetup(JsonSerializer.Serialize(conditions));
        Assert.True(FeaturesService.IsDiscountAvailable(Now));
        Assert.Equal(Now, Store.GetDateTime("lastIAPDiscAvailableDt", DateTime.MinValue));
    }

    [Fact]
    public void Passing_conditions_open_a_window_that_stays_open_until_it_expires()
    {
        DiscountSetup(Conditions("SELECT 1"));
        Assert.True(FeaturesService.IsDiscountAvailable(Now));
        Assert.Equal(Now, Store.GetDateTime("lastIAPDiscAvailableDt", DateTime.MinValue));
        Assert.Equal(Now.AddMinutes(60), Globals.IAPDiscExpiryTime);
        Assert.Equal(0, Store.GetInt("sessionSinceLastIAPDiscAvailibility", -1));

        // With a window of 60 minutes, minute 30 is inside it. Minute 61 is refused although the
        // condition would still pass, so expiry does not simply open a new window; eight days
        // later one may open again.
        Assert.True(FeaturesService.IsDiscountAvailable(Now.AddMinutes(30)));
        Assert.False(FeaturesService.IsDiscountAvailable(Now.AddMinutes(61)));
        Assert.True(FeaturesService.IsDiscountAvailable(Now.AddDays(8)));
    }

    /// <summary>
    /// Missing, empty and unreadable conditions are treated alike: the answer then rests on whether
    /// a product is discountable. No start time is recorded on this path, unlike the one with
    /// passing conditions.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("[]", true, true)]
    [InlineData("[not json", true, true)]
    [InlineData(null, false, false)]
    public void Discount_without_conditions_or_with_unreadable_ones(string? json, bool discountable, bool expected)
    {
        DiscountSetup(json, discountable);
        Assert.Equal(expected, FeaturesService.IsDiscountAvailable(Now));
        Assert.False(Store.HasKey("lastIAPDiscAvailableDt"));
    }

    [Fact]
    public void Reward_list_is_read_from_its_row_and_bad_json_gives_none()
    {
        var db = Start();
        Assert.Contains(FeaturesService.GetRewardDefs(), r => r.type == RewardTypes.REWARDED_VIDEO);
        // Before this save the list already holds the rewarded video entry. Broken JSON has to
        // give an empty list, not an exception and not the earlier rewards.
        db.SaveFeaturesConfig(Config(FeaturesTypes.RewardDef, tag1: "{broken"));
        Assert.Empty(FeaturesService.GetRewardDefs());
    }
}
