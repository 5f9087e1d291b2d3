/*
 * Tests the path from generated levels to a seed database file, and from that file to a running
 * game's first start. Levels makes small inputs and Build writes them into a temporary folder; the
 * tests then either open the file directly with SQLite or hand it to DatabaseManager to copy and
 * upgrade. DatabaseManager, Globals and Log hold static state, so it is reset around each test. A
 * last theory covers the command line options of the builder.
 */
using System.Text.Json;
using SQLite;
using Tintara.Content;
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Content.Builder;

public sealed class SeedDatabaseBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives every test its own folder and
    /// no database file is carried over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintara-seed-" + Guid.NewGuid().ToString("N"));

    public SeedDatabaseBuilderTests()
    {
        Directory.CreateDirectory(_dir);
        // Clears whatever an earlier test class left in the static state, so that the first use of
        // the manager here starts from this test's own configuration.
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
    }

    public void Dispose()
    {
        // The database has to be closed before the folder is deleted, since an open file can block
        // deletion on Windows. A deletion that still fails with an IOException is ignored, leaving
        // only a stray temporary folder.
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
        Log.Capture = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// All levels share one board and differ in number and in the last value, which cycles from 6
    /// to 10. Level 7 gets 6 + 7 % 5 = 8, the "8" that a later test reads from its comments column.
    /// </summary>
    private static List<GameLevel> Levels(int n) => Enumerable.Range(1, n)
        .Select(i => SeedDatabaseBuilder.ToGameLevel(new GeneratedLevel(i, "[[1,2,1,2],[2,1,2,1],[],[]]", 2, 4, 6 + i % 5)))
        .ToList();

    private string Build(string name, IReadOnlyList<GameLevel> levels)
    {
        string path = Path.Combine(_dir, name);
        SeedDatabaseBuilder.Build(path, levels);
        return path;
    }

    [Fact]
    public void The_same_levels_build_the_same_bytes()
    {
        var levels = Levels(300);
        string a = Build("a.sqlite", levels);
        // Reversed input must give an identical file, so the builder cannot let input order decide
        // row order. The third build below writes over an existing file, which must leave no trace
        // of the old content.
        string b = Build("b.sqlite", levels.AsEnumerable().Reverse().ToList());
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Build("a.sqlite", levels);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void The_seed_holds_the_tables_levels_and_rows_the_game_reads()
    {
        string path = Build("db.sqlite", Levels(50));
        // Opened read-only so the checks cannot change the file. The date settings must match how
        // the game stores dates as text, or actDt would not be read back correctly.
        using var db = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat));

        // The seed's version must be lower than the game's, so that a first start still finds
        // upgrade work to do.
        Assert.True(db.ExecuteScalar<int>("PRAGMA user_version") < Constants.DatabaseVersion);
        var tables = db.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
        Assert.Equal(new[] { "AppVersions", "DailyRewardDef", "FeaturesConfig", "GameLevel", "IAPProductDef", "MilestoneDef", "SqlsDef", "UserProfile" }, tables);

        var level = db.Find<GameLevel>(7);
        Assert.Equal(0, level.extBuckets);
        Assert.Equal("8", level.comments);
        Assert.Equal(0, db.Table<DailyRewardDef>().Count());

        // ToDictionary throws on a repeated key, so this also proves that each type has just one
        // row.
        var configs = db.Query<FeaturesConfig>("SELECT * FROM FeaturesConfig").ToDictionary(r => r.type);
        foreach (int type in new[] { 0, 5, 19, 40, 43, 44, 50, 105, 113, 201, 600, 700, 1200 })
            Assert.True(configs.ContainsKey(type), "missing type " + type);
        // Every row must already apply: its minimum version is not above this app's, and its
        // activation date is in the past.
        Assert.All(configs.Values, r => Assert.True(r.minVersion <= Globals.AppVersionNumeric && r.actDt < new DateTime(2021, 1, 1)));

        var rewards = JsonSerializer.Deserialize<List<RewardDef>>(configs[105].tag1)!;
        Assert.Contains(rewards, r => r.type == 40 && r.msg.Contains("+100"));
        Assert.Contains(rewards, r => r.type == 60 && r.msg.Contains("+100"));

        using var themes = JsonDocument.Parse(configs[700].tag1);
        Assert.True(themes.RootElement.GetProperty("themes").GetArrayLength() >= 6);
        Assert.Equal(701, themes.RootElement.GetProperty("themes")[0].GetProperty("themeId").GetInt32());
        Assert.True(FeaturesService.TagInt(configs[700].tag5) > 0);

        var products = db.Query<IAPProductDef>("SELECT * FROM IAPProductDef ORDER BY iapOrder");
        // Ordering by iapOrder must give jupiter1 to jupiter7. The first has type 30 and the other
        // six type 10.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => "jupiter" + i), products.Select(p => p.productId));
        Assert.Equal(30, products[0].type);
        Assert.All(products.Skip(1), p => Assert.Equal(10, p.type));
    }

    [Fact]
    public void A_first_start_on_the_seed_upgrades_it_and_forces_no_update()
    {
        string seedDir = Path.Combine(_dir, "seed");
        Directory.CreateDirectory(seedDir);
        SeedDatabaseBuilder.Build(Path.Combine(seedDir, Constants.DatabaseName), Levels(10));
        // Configure must come before the first use of instance, and the log capture before
        // UpgradeDB, or the messages checked below would be missed. The data folder does not exist
        // yet, which makes this a first start.
        DatabaseManager.Configure(Path.Combine(_dir, "data"), seedDir);
        Log.Capture = new List<string>();

        var db = DatabaseManager.instance;
        db.UpgradeDB();

        Assert.Equal(1, db.GetDatabaseVersion());
        // Either message would mean the seed was not copied properly or its tables had to be
        // created from scratch.
        Assert.DoesNotContain(Log.Capture, l => l.Contains("Copy Content Issue") || l.Contains("createTables()"));
        Assert.False(db.CheckForcedUpdate());
        Assert.True(FeaturesService.isFeatureAvailable(FeaturesTypes.DAILY_QUEST));
        Assert.NotNull(db.GetGameLevelByLevelNo(10));
    }

    [SkippableFact]
    public void The_packaged_seed_beside_the_tests_holds_every_level_and_upgrades_cleanly()
    {
        string packaged = Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName);
        // Builds without the packaged database skip this test rather than fail it.
        Skip.IfNot(File.Exists(packaged), "no packaged database in this build");
        DatabaseManager.Configure(Path.Combine(_dir, "data"), AppContext.BaseDirectory);
        Log.Capture = new List<string>();

        var db = DatabaseManager.instance;
        db.UpgradeDB();

        // The row count alone would accept a gap in the numbering made up for by an extra level,
        // so the last level is also looked up by number.
        Assert.Equal(Globals.totalLevels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel"));
        Assert.NotNull(db.GetGameLevelByLevelNo(Globals.totalLevels));
        Assert.Equal(1, db.GetDatabaseVersion());
        Assert.False(db.CheckForcedUpdate());
        Assert.DoesNotContain(Log.Capture, l => l.Contains("Copy Content Issue") || l.Contains("createTables()"));
    }

    /// <summary>
    /// The rejected cases are a seed that is not a number, a thread count of zero and an unknown
    /// option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "7", "--threads", "2", "--out", "x.sqlite", "--chart", "c.png" }, true)]
    [InlineData(new[] { "--seed", "seven" }, false)]
    [InlineData(new[] { "--threads", "0" }, false)]
    [InlineData(new[] { "--bogus" }, false)]
    public void Command_line_options(string[] args, bool valid)
    {
        var o = BuildDbOptions.Parse(args, out string? error);
        // Parsing gives either options or an error, never both and never neither.
        Assert.Equal(valid, o != null);
        Assert.Equal(valid, error == null);
        if (o != null) Assert.Equal(new BuildDbOptions("x.sqlite", 7, 2, "c.png"), o);
    }
}
