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
        using (var c = new SQLiteConnection(new SQLiteConnectionString(seed, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create,
                   storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat)))
        {
            c.CreateTable<GameLevel>();
            c.CreateTable<FeaturesConfig>();
            c.CreateTable<DailyRewardDef>();
            c.CreateTable<MilestoneDef>();
            var rnd = new Random(5);
            c.RunInTransaction(() =>
            {
                for (int n = 1; n <= Globals.totalLevels; n++)
                {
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
        _db.GetFeaturesConfig(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DatabaseManager.Shutdown();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public GameLevel? GetGameLevelByLevelNo()
    {
        _level = _level % Globals.totalLevels + 1;
        return _db.GetGameLevelByLevelNo(_level);
    }

    [Benchmark]
    public FeaturesConfig? GetFeaturesConfigCached() => _db.GetFeaturesConfig(975);

    [Benchmark]
    public void SaveUserProfile()
    {
        var p = Globals.userProfile!;
        p.stars++;
        _db.SaveUserProfile(p);
    }
}
