/*
 * Runs the database through its life on real files in a temp folder: first start, later starts,
 * version upgrade, damaged or missing files, and the clean-ups at sign-in, sign-out and data
 * removal. Start from the base class writes a seed if none exists, then opens and upgrades the
 * live database; Restart shuts the manager down but leaves the files, so the next Start acts as a
 * new launch. Tests arrange files or rows between those calls and judge the result by rows, stored
 * settings and captured log lines.
 */
using SQLite;
using Tintara.Data;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class DatabaseLifecycleTests : DataFixture
{
    private static readonly string[] CodeTables = { "FeaturesConfig", "IAPProductDef", "UserProfile", "SqlsDef", "AppVersions", "MilestoneDef" };

    [Fact]
    public void First_start_copies_the_seed_twice_creates_the_tables_and_upgrades_to_version_1()
    {
        // With UserProfile missing from the seed, the table can only be there afterwards if
        // start-up creates it.
        WriteSeed(extra: c => c.Execute("DROP TABLE UserProfile"));
        var db = Start();

        Assert.True(File.Exists(LivePath));
        Assert.True(File.Exists(Path.Combine(DataDir, Globals.AppVersion + ".sqlite")));
        // One copy becomes the live database and the other, named after the app version, is the
        // source for the upgrade.
        Assert.Equal(2, Logged.Count(l => l == "Database written"));
        foreach (var t in CodeTables) Assert.True(db.TableExists(t), t);
        Assert.Equal(1, db.GetDatabaseVersion());
        // The connection to the seed copy must be closed again once the upgrade is over.
        Assert.Null(db.newDBConn);
        Assert.Contains("ExistingDatabaseVersion:0, NewDatabaseVersion:1", Logged);
        Assert.Equal("wal", db.dbConn.ExecuteScalar<string>("PRAGMA journal_mode"));
        Assert.Equal(2, db.dbConn.ExecuteScalar<int>("PRAGMA synchronous")); // FULL
    }

    [Fact]
    public void Second_start_copies_nothing_runs_no_upgrade_and_closes_the_seed_copy()
    {
        Start();
        Restart();
        // Clears the first start's lines, which would otherwise break the checks that nothing was
        // copied.
        Logged.Clear();

        var db = Start();

        Assert.DoesNotContain("Database not in Persistent path", Logged);
        Assert.DoesNotContain("Copy Configs called ", Logged);
        Assert.Contains("ExistingDatabaseVersion:1, NewDatabaseVersion:1", Logged);
        Assert.Null(db.newDBConn);
    }

    [Fact]
    public void Version_step_replaces_every_configuration_row_and_keeps_profile_levels_and_calendar()
    {
        var db = Start();
        // Row 5555 exists only in the live file and the banner row differs from the seed written
        // later, so the test can tell replaced rows from merged ones.
        db.SaveFeaturesConfig(Config(5555, tag1: "from the server"));
        db.SaveFeaturesConfig(Config(FeaturesTypes.BANNERS_ADS, tag1: "1"));
        var p = new UserProfile(); p.populateDefaultValues(); p.stars = 777;
        db.SaveUserProfile(p);
        db.SaveDailyRewardDef(new[] { new DailyRewardDef { id = 1, year = 2026, monthNo = 1, itemOrder = 1 } });
        // An older live file meets a newer build: the seed copy of the new build carries the new rows.
        db.UpdateDatabaseVersion(0);
        Restart();
        // Removing the versioned copy makes the next start take a new one from the rewritten seed.
        // The restart comes first because an open database file cannot be deleted on Windows.
        File.Delete(Path.Combine(DataDir, Globals.AppVersion + ".sqlite"));
        WriteSeed(extra: c => c.InsertOrReplace(Config(FeaturesTypes.BANNERS_ADS, tag1: "0")));

        db = Start();

        // The server's row is gone and the banner tag went from 1 to 0, so configuration comes
        // wholly from the seed, while the 777 stars, the levels and the calendar row are the
        // player's and stay.
        Assert.Null(db.GetFeaturesConfig(5555));
        Assert.Equal("0", db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS)!.tag1);
        Assert.Equal(777, db.GetUserProfile()!.stars);
        Assert.NotNull(db.GetGameLevelByLevelNo(20));
        Assert.NotNull(db.GetDailyRewardById(1));
        Assert.Equal(1, db.GetDatabaseVersion());
    }

    [Fact]
    public void An_old_live_file_gains_the_columns_its_configuration_table_lacks_without_losing_rows()
    {
        WriteSeed();
        Directory.CreateDirectory(DataDir);
        // The live file is put in place before the first start, so start-up finds it and does not
        // copy the seed over it.
        File.Copy(SeedPath, LivePath);
        using (var c = Open(LivePath))
        {
            c.Execute("DROP TABLE FeaturesConfig");
            c.Execute("CREATE TABLE FeaturesConfig (type integer primary key not null, title varchar, status integer, tag1 varchar, tag2 varchar, tag3 varchar, tag4 varchar, tag5 varchar, dt datetime, isDel integer, updatedAt varchar, createdAt varchar, ts bigint, actDt datetime)");
            c.Execute("INSERT INTO FeaturesConfig (type, title, status, tag1, dt, actDt) VALUES (19, 'old', 100, '120', '0001-01-01 00:00:00', '2020-01-01 00:00:00')");
            // Version 1 is already current, so no upgrade step runs. The missing columns must
            // therefore be added apart from the upgrade, which would have replaced the old row.
            c.Execute("PRAGMA user_version=1");
        }

        var db = Start();

        var columns = db.dbConn.GetTableInfo("FeaturesConfig").Select(c => c.Name).ToList();
        Assert.Contains("minVersion", columns);
        Assert.Contains("os", columns);
        var row = db.dbConn.Query<FeaturesConfig>("SELECT * FROM FeaturesConfig WHERE type = 19").Single();
        Assert.Equal("old", row.title);
        Assert.Equal("120", row.tag1);
    }

    [Theory]
    [InlineData("this is not a database file, just text that happens to be long enough to fill a header")]
    [InlineData("")]
    public void A_live_file_that_cannot_be_read_is_set_aside_and_copied_again(string content)
    {
        WriteSeed();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(LivePath, content);

        var db = Start();

        // The unreadable file is renamed, not deleted, so its contents remain available beside the
        // new live copy.
        Assert.Single(Directory.GetFiles(DataDir, "db.sqlite.corrupt-*"));
        Assert.Contains(Logged, l => l.StartsWith("Database unreadable", StringComparison.Ordinal));
        Assert.NotNull(db.GetGameLevelByLevelNo(1));
        Assert.Equal(1, db.GetDatabaseVersion());
    }

    [Fact]
    public void A_start_without_a_packaged_database_heals_once_one_is_installed()
    {
        // Start is avoided here because it would write the missing seed.
        var db = DatabaseManager.instance;
        db.UpgradeDB();
        Assert.Contains(Logged, l => l.StartsWith("Packaged database not found: ", StringComparison.Ordinal));
        Assert.False(db.TableExists("GameLevel"));
        Restart();

        WriteSeed();
        // Whatever the failed start left in the data folder must not keep this one from bringing
        // in the levels and reaching version 1.
        db = Start();

        Assert.NotNull(db.GetGameLevelByLevelNo(1));
        Assert.Equal(1, db.GetDatabaseVersion());
    }

    [Fact]
    public void Milestones_are_copied_on_upgrade_and_a_duplicate_key_ends_the_copy_with_a_log_line()
    {
        WriteSeed(extra: c =>
        {
            c.Insert(new MilestoneDef { blockExp = 2, offers = 5, availed = 1 });
            c.Insert(new MilestoneDef { blockExp = 1, offers = 3, availed = 1 });
        });
        var db = Start();
        Assert.Equal(new[] { 1, 2 }, db.dbConn.Query<MilestoneDef>("SELECT * FROM MilestoneDef ORDER BY blockExp").Select(m => m.blockExp));

        // Resetting keeps both rows and sets their two counters to zero.
        db.ResetMilestones();
        Assert.Equal(2, db.dbConn.Table<MilestoneDef>().Count());
        Assert.All(db.dbConn.Table<MilestoneDef>().ToList(), m => { Assert.Equal(0, m.offers); Assert.Equal(0, m.availed); });

        // Going back to version 0 makes the next start copy the milestones again. Keys 1 and 2 are
        // still in the live table, so the insert collides; start-up must log that and carry on,
        // not throw.
        db.UpdateDatabaseVersion(0);
        Restart();
        db = Start();
        Assert.Contains(Logged, l => l.StartsWith("Copy Content Issue: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Data_removal_clean_up_leaves_the_tables_and_rows_it_promises()
    {
        var db = Start();
        // The first two rows must go, one for its type of 201600 or above and one for its os. The
        // third must stay but lose its date.
        db.SaveFeaturesConfig(Config(201601, tag1: "{}"));
        db.SaveFeaturesConfig(new FeaturesConfig { type = 77, status = 100, os = "ios", dt = DateTime.Now });
        db.SaveFeaturesConfig(Config(FeaturesTypes.INTERSTITIAL_ADS, dt: DateTime.Now));
        db.dbConn.Execute("UPDATE IAPProductDef SET isDiscAvailable = 100");

        int products = db.dbConn.Table<IAPProductDef>().Count();
        // Guards the checks at the end, since Assert.All passes on an empty table.
        Assert.True(products > 0);

        db.cleanUpDB();

        Assert.False(db.TableExists("DailyRewardDef"));
        Assert.False(db.TableExists("UserProfile"));
        var rows = FeaturesConfigRows.Query(db.dbConn, "");
        Assert.DoesNotContain(rows, r => r.type >= 201600 || r.os == "ios");
        Assert.Contains(rows, r => r.type == FeaturesTypes.INTERSTITIAL_ADS);
        Assert.Contains(rows, r => r.type == FeaturesTypes.RewardDef);
        // Dates are reset on the rows that remain, including the one saved above with the current
        // time.
        Assert.All(rows, r => Assert.Equal(DateTime.MinValue, r.dt));
        Assert.Equal(products, db.dbConn.Table<IAPProductDef>().Count());
        Assert.All(db.dbConn.Table<IAPProductDef>().ToList(), p => Assert.Equal(-100, p.isDiscAvailable));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void Sign_out_clean_up_keeps_the_listed_settings_and_empties_the_profile(int rewardOnShare, bool kept)
    {
        var db = Start();
        // A profile has to exist first, or finding none after the clean-up would prove nothing.
        var p = new UserProfile(); p.populateDefaultValues(); db.SaveUserProfile(p);
        DateTime install = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        Store.SetInt("TutorialState", 3);
        Store.SetInt("isReview", 1);
        Store.SetDateTime("installDt", install);
        Store.SetInt("installVersion", 99);
        Store.SetInt("themeId", 704);
        Store.SetInt("music", 1);
        Store.SetInt("RewardOnShare", rewardOnShare);
        Store.SetInt("isSubAvailed", 100);
        Store.SetString("IAPDiscExpiryTime", "1");
        Store.SetInt("levelSinceLastAd", 4);
        Store.SetInt("FBRewardReceived", 1);
        Store.SetInt("RewardShareDone", 1);
        Store.SetString("isAPNSRegistered", "yes");
        Globals.GiftInboxCount = 3;

        db.CleanLocalDataBaseOnFBLogout();

        // rewards already claimed stay claimed, so signing out and in again cannot pay them twice
        Assert.Equal(1, Store.GetInt("FBRewardReceived"));
        Assert.Equal(1, Store.GetInt("RewardShareDone"));
        Assert.Equal("yes", Store.GetString("isAPNSRegistered"));

        // The test never stores these two settings, so the values expected here do not come from
        // the setup above.
        Assert.Equal("No", Store.GetString("isFirstLaunch"));
        Assert.Equal(100, Store.GetInt("PrivacyDone"));
        Assert.Equal(3, Store.GetInt("TutorialState"));
        Assert.Equal(1, Store.GetInt("isReview"));
        Assert.Equal(install, Store.GetDateTime("installDt", DateTime.MinValue));
        Assert.Equal(99, Store.GetInt("installVersion"));
        Assert.Equal(1, Store.GetInt("music"));
        Assert.Equal(100, Store.GetInt("isSubAvailed"));
        Assert.False(Store.HasKey("themeId"));
        Assert.False(Store.HasKey("IAPDiscExpiryTime"));
        Assert.False(Store.HasKey("levelSinceLastAd"));
        // The share reward setting survives with the value 100 and is dropped with 0, as the two
        // data rows state.
        Assert.Equal(kept, Store.HasKey("RewardOnShare"));
        Assert.Null(db.GetUserProfile());
        Assert.Equal(0, Globals.GiftInboxCount);
    }

    [Fact]
    public void Sign_in_clean_up_makes_every_interval_gate_due()
    {
        var db = Start();
        var now = DateTime.Now;
        db.SaveFeaturesConfig(Config(FeaturesTypes.UpdateUserProfile, tag1: "60", dt: now));
        // Shows that the gate is closed before the clean-up: the last call was at now, and one
        // minute later is too soon for the interval of 60.
        Assert.False(FeaturesService.doCallAPI(FeaturesTypes.UpdateUserProfile, true, now.AddMinutes(1)));
        Store.SetInt("isUserDailyRewardSyncedToLocalFirstTime", 1);

        db.CleanLocalDataBaseOnFBLogin();

        Assert.False(Store.HasKey("isUserDailyRewardSyncedToLocalFirstTime"));
        // The same question with the same time now gets the opposite answer, so the change comes
        // from the clean-up and not from time passing.
        Assert.True(FeaturesService.doCallAPI(FeaturesTypes.UpdateUserProfile, true, now.AddMinutes(1)));
    }
}
