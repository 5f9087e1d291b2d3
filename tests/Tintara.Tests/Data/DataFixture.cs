using SQLite;
using Tintara.Content;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Tests.Data;

/// <summary>
/// A temp folder with a data folder and a packaged-seed folder, fresh process-wide state, and captured
/// log lines. Disposing closes the database and puts the singletons back.
/// </summary>
public abstract class DataFixture : IDisposable
{
    protected readonly string Root;
    protected readonly string DataDir;
    protected readonly string SeedDir;
    protected readonly List<string> Logged = new();
    protected readonly MemoryKeyValueStore Store = new();

    protected DataFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "tintara-data-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        SeedDir = Path.Combine(Root, "seed");
        Directory.CreateDirectory(SeedDir);
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
        Globals.prefs = Store;
        Log.Capture = Logged;
        DatabaseManager.Configure(DataDir, SeedDir);
    }

    protected string SeedPath => Path.Combine(SeedDir, Constants.DatabaseName);
    protected string LivePath => Path.Combine(DataDir, Constants.DatabaseName);

    /// <summary>Writes the packaged seed with <paramref name="levels"/> synthetic levels; <paramref name="extra"/> adds rows.</summary>
    protected void WriteSeed(int levels = 20, Action<SQLiteConnection>? extra = null)
    {
        var rows = Enumerable.Range(1, levels)
            .Select(n => new GameLevel { levelNo = n, levelDef = "[[1,1,2,2],[2,2,1,1],[]]", comments = "4", updatedAt = SeedConfig.FixedDate })
            .ToList();
        SeedDatabaseBuilder.Build(SeedPath, rows);
        if (extra != null)
        {
            using var c = Open(SeedPath);
            extra(c);
        }
    }

    /// <summary>Opens a file the way the game does (date-times as text).</summary>
    protected static SQLiteConnection Open(string path)
        => new(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create,
            storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat));

    /// <summary>Seed written (if missing), database opened and upgraded, as at a start of the game.</summary>
    protected DatabaseManager Start()
    {
        if (!File.Exists(SeedPath)) WriteSeed();
        var db = DatabaseManager.instance;
        db.UpgradeDB();
        return db;
    }

    protected static void Restart()
    {
        DatabaseManager.Shutdown();
    }

    protected static FeaturesConfig Config(int type, int status = 100, string tag1 = "", DateTime? actDt = null,
        DateTime? dt = null, int minVersion = 0, string tag5 = "", string tag2 = "", string tag3 = "") => new()
        {
            type = type, status = status, tag1 = tag1, tag2 = tag2, tag3 = tag3, tag5 = tag5,
            actDt = actDt ?? new DateTime(2020, 1, 1), dt = dt ?? DateTime.MinValue, minVersion = minVersion,
            updatedAt = "2025-01-01 00:00:00",
        };

    public virtual void Dispose()
    {
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
        Log.Capture = null;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
