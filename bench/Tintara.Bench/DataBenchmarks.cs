/*
 * Times database work against throwaway folders under the temp directory, in two classes that both
 * drive the shared DatabaseManager. The first seeds a database with synthetic rows, lets the
 * manager open it through UpgradeDB, then measures single reads, saves and guarded statements. The
 * second prepares the bytes of a damaged live file once, puts them back before each iteration and
 * measures the next open. In both, Configure must come before the first use of
 * DatabaseManager.instance, and Shutdown before the files are replaced or deleted.
 */
using BenchmarkDotNet.Attributes;
using SQLite;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Bench;

/// <summary>Level fetch, cached configuration lookup and profile save on a database of 5000 synthetic levels.</summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    private string _root = "";
    private DatabaseManager _db = null!;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _root = Path.Combine(Path.GetTempPath(), "tintara-bench-" + Guid.NewGuid().ToString("N"));
        string seedDir = Path.Combine(_root, "seed");
        Directory.CreateDirectory(seedDir);
        string seed = Path.Combine(seedDir, Constants.DatabaseName);
        // The using block closes this connection before the manager is pointed at the seed folder.
        using (var c = new SQLiteConnection(new SQLiteConnectionString(seed, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create,
                   storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat)))
        {
            c.CreateTable<GameLevel>();
            c.CreateTable<FeaturesConfig>();
            c.CreateTable<DailyRewardDef>();
            c.CreateTable<MilestoneDef>();
            // A fixed seed gives the same levels on every run, so results can be compared.
            var rnd = new Random(5);
            // One transaction for all the inserts; otherwise SQLite would commit each row
            // separately and set-up would be far slower.
            c.RunInTransaction(() =>
            {
                for (int n = 1; n <= Globals.totalLevels; n++)
                {
                    // Fourteen tubes of four colours from 1 to 12, as the upper bound of Next is
                    // exclusive; two empty tubes are appended below.
                    string tubes = string.Join(",", Enumerable.Range(0, 14).Select(_ => "[" + string.Join(",", Enumerable.Range(0, 4).Select(_ => rnd.Next(1, 13))) + "]"));
                    c.Insert(new GameLevel { levelNo = n, levelDef = "[" + tubes + ",[],[]]", comments = "30", updatedAt = "2025-01-01 00:00:00" });
                }
                for (int t = 0; t < 40; t++)
                    c.Insert(new FeaturesConfig { type = t * 25, status = 100, tag1 = "60", actDt = new DateTime(2020, 1, 1), updatedAt = "2025-01-01 00:00:00" });
            });
        }
        Globals.ResetDataState();
        DatabaseManager.Configure(Path.Combine(_root, "data"), seedDir);
        _db = DatabaseManager.instance;
        _db.UpgradeDB();
        var p = new UserProfile();
        p.populateDefaultValues();
        _db.SaveUserProfile(p);
        // A first lookup here keeps any loading it triggers out of the measured calls.
        _db.GetFeaturesConfig(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DatabaseManager.Shutdown();
        // An IOException only leaves the temp folder behind, which doesn't fail the run.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public GameLevel? GetGameLevelByLevelNo()
    {
        // Walks the levels in a ring, so successive calls ask for different rows: 0 gives 1, and
        // the last level wraps back to 1.
        _level = _level % Globals.totalLevels + 1;
        return _db.GetGameLevelByLevelNo(_level);
    }

    /// <summary>
    /// 975 is the type of the last seeded row (39 * 25), so the lookup has a match.
    /// </summary>
    [Benchmark]
    public FeaturesConfig? GetFeaturesConfigCached() => _db.GetFeaturesConfig(975);

    [Benchmark]
    public void SaveUserProfile()
    {
        // The star count changes on every call, so each save carries a new value.
        var p = Globals.userProfile!;
        p.stars++;
        _db.SaveUserProfile(p);
    }

    [Benchmark]
    public UserProfile? GetUserProfile() => _db.GetUserProfile();

    /// <summary>One maintenance statement under the authorizer and the progress handler.</summary>
    [Benchmark]
    public bool ServerStatementUnderGuard() => _db.ExecuteSql("UPDATE GameLevel SET comments = '30' WHERE levelNo = 17", "bench");

    /// <summary>One discount condition under the guard in reading mode.</summary>
    [Benchmark]
    public bool ServerConditionUnderGuard() => _db.RunBoolSql("SELECT 1 FROM GameLevel WHERE levelNo = 17", "bench");
}

/// <summary>A start on a live file whose level table lost its root page: set aside, fresh copy, salvage of
/// the player's rows (5000 levels in the seed, one profile, 2000 rows of a table of the player's).</summary>
[MemoryDiagnoser]
public class SalvageBenchmarks
{
    private string _root = "";
    private string _seedDir = "";
    private string _dataDir = "";
    private byte[] _damaged = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _root = Path.Combine(Path.GetTempPath(), "tintara-salvage-bench-" + Guid.NewGuid().ToString("N"));
        _seedDir = Path.Combine(_root, "seed");
        _dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(_seedDir);
        // Works on a copy, so the database in the assets folder is never damaged.
        File.Copy(ShippedDatabase(), Path.Combine(_seedDir, Constants.DatabaseName));
        Globals.ResetDataState();
        DatabaseManager.Configure(_dataDir, _seedDir);
        var db = DatabaseManager.instance;
        db.UpgradeDB();
        var p = new UserProfile();
        p.populateDefaultValues();
        p.stars = 1234;
        db.SaveUserProfile(p);
        db.dbConn.Execute("CREATE TABLE RewardLog (id INTEGER PRIMARY KEY, note TEXT)");
        db.dbConn.RunInTransaction(() =>
        {
            for (int i = 1; i <= 2000; i++) db.dbConn.Execute("INSERT INTO RewardLog VALUES (?, ?)", i, "claim " + i);
        });
        // The root page and page size are read while the table is intact and the connection is
        // still open.
        int root = db.dbConn.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = 'GameLevel'");
        int size = db.dbConn.ExecuteScalar<int>("PRAGMA page_size");
        DatabaseManager.Shutdown();
        _damaged = File.ReadAllBytes(Path.Combine(_dataDir, Constants.DatabaseName));
        // SQLite numbers pages from 1, so page n starts at (n - 1) * size: with 4096-byte pages,
        // page 3 starts at byte 8192. Exactly one page is overwritten.
        Array.Fill(_damaged, (byte)0xA5, (root - 1) * size, size);
    }

    private static string ShippedDatabase() => BenchAssets.InAssets(Constants.DatabaseName);

    /// <summary>
    /// Opening the file replaces the damaged copy, so it has to be restored for each measurement;
    /// with an iteration set-up BenchmarkDotNet runs the benchmark once per iteration by default.
    /// </summary>
    [IterationSetup]
    public void Damage()
    {
        DatabaseManager.Shutdown();
        // The wildcard also catches SQLite's side files, such as a -wal left by the previous
        // iteration, which must not be paired with the restored file.
        foreach (var f in Directory.GetFiles(_dataDir, "db.sqlite*")) File.Delete(f);
        File.WriteAllBytes(Path.Combine(_dataDir, Constants.DatabaseName), _damaged);
        DatabaseManager.Configure(_dataDir, _seedDir);
    }

    /// <summary>
    /// The first use of the manager after Configure does the opening and recovery; reading the
    /// stars, stored as 1234 in Setup, needs the player's profile to have come through.
    /// </summary>
    [Benchmark]
    public int OpenDamagedFile() => DatabaseManager.instance.GetUserProfile()!.stars;

    [GlobalCleanup]
    public void Cleanup()
    {
        DatabaseManager.Shutdown();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
