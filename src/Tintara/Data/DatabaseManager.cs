using System.Globalization;
using SQLite;
using Tintara.Platform;
using Tintara.Platform.Storage;

namespace Tintara.Data;

/// <summary>
/// Owner of the local SQLite database: copies the packaged seed on first run, opens the live file and the
/// seed copy of this build, upgrades the live file in place and carries out the bulk clean-ups. Every table
/// access of the game goes through it. Main thread only.
/// </summary>
/// <remarks>
/// The live file runs in WAL journal mode with synchronous=FULL: a commit is on disk before it returns, so a
/// saved profile or level survives the process being killed (and a power cut) right after the save.
/// </remarks>
public sealed partial class DatabaseManager
{
    private static DatabaseManager? s_instance;

    private static string? s_dataDirectory;

    // The database and the process-wide game state go with the engine when it is torn down (a test, a second
    // run): the next engine opens the database in its own data folder.
    static DatabaseManager() => EngineStatics.Register(() =>
    {
        Shutdown();
        s_dataDirectory = null;
        PackagedSeedDirectory = AppContext.BaseDirectory;
        PendingSalvageNotice = null;
        DataGlobals.Reset();
    });

    /// <summary>The app's private data folder; set by the host before the first use. Unset, it is the running
    /// engine's data folder (a headless test's own temporary folder), else the platform default.</summary>
    public static string DataDirectory
    {
        get => s_dataDirectory ?? Engine.Current?.DataDir ?? DataFolder.Resolve();
        set => s_dataDirectory = value;
    }

    /// <summary>The folder that holds the packaged seed "db.sqlite" (the executable's folder by default).</summary>
    public static string PackagedSeedDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>The singleton; the first access runs the open sequence.</summary>
    public static DatabaseManager instance => s_instance ??= new DatabaseManager(DataDirectory, PackagedSeedDirectory);

    /// <summary>True once the singleton exists.</summary>
    public static bool HasInstance => s_instance != null;

    /// <summary>Sets the folders used by the next first access of <see cref="instance"/>.</summary>
    public static void Configure(string dataDirectory, string packagedSeedDirectory)
    {
        DataDirectory = dataDirectory;
        PackagedSeedDirectory = packagedSeedDirectory;
    }

    /// <summary>Checkpoints the live file (its write-ahead log is emptied into it), closes both connections and
    /// forgets the singleton and the configuration cache (the end of a run, tests, host teardown).</summary>
    public static void Shutdown()
    {
        if (s_instance != null)
        {
            s_instance.newDBConn?.Close();
            s_instance.newDBConn = null;
            s_instance.RememberLayout();
            try { s_instance.dbConn.ExecuteScalar<int>("PRAGMA wal_checkpoint(TRUNCATE)"); }
            catch (Exception e) { Log.Error("Checkpointing the database on the way out: " + e.Message); }
            s_instance.dbConn.Close();
            s_instance = null;
        }
        DataGlobals.fc = new List<FeaturesConfig>();
    }

    /// <summary>The live database, open for the whole process.</summary>
    public SQLiteConnection dbConn { get; private set; }

    /// <summary>The seed copy of this build; open from start until the end of <see cref="UpgradeDB"/>.</summary>
    public SQLiteConnection? newDBConn { get; private set; }

    public string LivePath { get; }
    public string SeedCopyPath { get; }
    private readonly string _packagedSeedPath;

    private DatabaseManager(string dataDirectory, string packagedSeedDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        _packagedSeedPath = Path.Combine(packagedSeedDirectory, Constants.DatabaseName);

        LivePath = Path.Combine(dataDirectory, Constants.DatabaseName);
        Log.Info("File Path: " + LivePath);
        if (!File.Exists(LivePath)) CopyPackagedSeed(LivePath);

        SeedCopyPath = Path.Combine(dataDirectory, DataGlobals.AppVersion + ".sqlite");
        Log.Info("New File Path: " + SeedCopyPath);
        if (!File.Exists(SeedCopyPath)) CopyPackagedSeed(SeedCopyPath);

        dbConn = OpenUsable(LivePath, live: true);
        ResumeInterruptedSalvage();
        CreateTables();
        RememberLayout();
        newDBConn = OpenUsable(SeedCopyPath, live: false);
    }

    private void CopyPackagedSeed(string target)
    {
        Log.Info("Database not in Persistent path");
        if (!File.Exists(_packagedSeedPath))
        {
            Log.Error("Packaged database not found: " + _packagedSeedPath);
            return;
        }
        byte[] bytes = File.ReadAllBytes(_packagedSeedPath);
        // Write beside the target and rename, so an interrupted copy never leaves a half file behind.
        string temp = target + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
        Log.Info("Database written");
    }

    private static SQLiteConnection Connect(string path, bool live)
    {
        var cs = new SQLiteConnectionString(path,
            SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex,
            storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat);
        var conn = new SQLiteConnection(cs);
        try
        {
            string check = conn.ExecuteScalar<string>("PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new DatabaseUnreadableException("integrity check failed: " + check);
            if (live)
            {
                // SQLite quietly opens a file it may not write read-only; every save would then fail
                if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                    Log.Error("The database " + path + " could only be opened for reading: saves will fail");
                conn.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
                conn.Execute("PRAGMA synchronous=FULL");
            }
            return conn;
        }
        catch
        {
            conn.Close();
            throw;
        }
    }

    /// <summary>Opens a database file; a file that is not a readable database is set aside and recopied from the seed.</summary>
    private SQLiteConnection OpenUsable(string path, bool live)
    {
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: 0 })
                throw new DatabaseUnreadableException("empty file");
            var conn = Connect(path, live);
            // A live file without levels (left by a start that had no packaged database) is replaced once one exists.
            if (live && File.Exists(_packagedSeedPath) &&
                conn.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'GameLevel'") == 0)
            {
                conn.Close();
                throw new DatabaseUnreadableException("no level table");
            }
            return conn;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            string aside = path + ".corrupt-" + Clock.SystemNow.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error("Database unreadable (" + e.Message + "), set aside as " + aside + " and copied again from the packaged database");
            // written first: a kill before the salvage has committed leaves the marker, and the next start
            // carries the player's rows over from the set-aside file (the salvage can run twice without harm)
            if (live) AtomicFile.WriteAllText(SalvageMarkerPath, Path.GetFileName(aside));
            File.Move(path, aside, overwrite: true);
            foreach (string side in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + side)) File.Move(path + side, aside + side, overwrite: true);
            }
            CopyPackagedSeed(path);
            var conn = Connect(path, live);
            if (live)
            {
                SalvageInto(conn, aside, LayoutPath, _packagedSeedPath);
                File.Delete(SalvageMarkerPath);
            }
            return conn;
        }
    }

    private string SalvageMarkerPath => LivePath + ".salvage";

    /// <summary>Where the live file's layout (page size, tables and their root pages) is kept for a salvage
    /// whose first page is damaged.</summary>
    private string LayoutPath => LivePath + ".layout";

    /// <summary>Keeps the live file's layout beside it (at every open and close, and after server SQL).</summary>
    public void RememberLayout() => FirstPage.Remember(dbConn.Handle, LayoutPath);

    // A salvage that a kill interrupted: the live file is already the fresh copy, the marker names the
    // set-aside file in the data folder.
    private void ResumeInterruptedSalvage()
    {
        if (!File.Exists(SalvageMarkerPath)) return;
        string name = File.ReadAllText(SalvageMarkerPath).Trim();
        string aside = Path.Combine(Path.GetDirectoryName(LivePath)!, name);
        if (name.StartsWith(Constants.DatabaseName + ".corrupt-", StringComparison.Ordinal)
            && name.IndexOfAny(new[] { '/', '\\' }) < 0 && File.Exists(aside))
        {
            Log.Error("Resuming the salvage of " + aside);
            SalvageInto(dbConn, aside, LayoutPath, _packagedSeedPath);
        }
        File.Delete(SalvageMarkerPath);
    }

    /// <summary>What the last replacement of a damaged live file recovered, until the player has been told
    /// (<see cref="TakeSalvageNotice"/>); null when there was no profile at stake.</summary>
    public static SalvageOutcome? PendingSalvageNotice { get; private set; }

    /// <summary>The outcome the player has not been told yet, once.</summary>
    public static SalvageOutcome? TakeSalvageNotice()
    {
        var n = PendingSalvageNotice;
        PendingSalvageNotice = null;
        return n;
    }

    // The player's rows of the set-aside file go into the fresh copy; its version comes along when it can be
    // read, so that an upgrade the old file had already taken is not run again over the salvaged rows.
    private static void SalvageInto(SQLiteConnection fresh, string aside, string layoutPath, string seedPath)
    {
        DatabaseSalvage.Report report;
        try
        {
            report = DatabaseSalvage.Run(aside, fresh, FirstPage.Recall(layoutPath), FirstPage.ReadFile(seedPath));
        }
        catch (Exception e)
        {
            Log.Exception(e, "salvaging the damaged database");
            report = new DatabaseSalvage.Report(SalvageOutcome.Lost, 0, 0, new[] { "(salvage failed)" }, null);
        }
        if (report.UserVersion is int v and > 0)
            fresh.Execute("PRAGMA user_version=" + v.ToString(CultureInfo.InvariantCulture));
        Log.Error("Database salvage: " + report.Outcome + ", " + report.RowsCopied.ToString(CultureInfo.InvariantCulture) + " rows copied"
                  + (report.DamagedTables.Count > 0 ? ", unreadable rows in " + string.Join(", ", report.DamagedTables) : ""));
        // a player with no profile yet had no progress to tell about
        if (report.Outcome != SalvageOutcome.Recovered || report.ProfileRows > 0) PendingSalvageNotice = report.Outcome;
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        DatabaseUnreadableException => true,
        SQLiteException s => s.Result is SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile,
        _ => false,
    };

    private sealed class DatabaseUnreadableException(string message) : Exception(message);

    /// <summary>Creates the tables the game writes to, or adds the columns they lack.</summary>
    public void CreateTables()
    {
        try
        {
            dbConn.CreateTable<FeaturesConfig>();
            dbConn.CreateTable<IAPProductDef>();
            dbConn.CreateTable<UserProfile>();
            dbConn.CreateTable<SqlsDef>();
            dbConn.CreateTable<AppVersions>();
            // added with the par marks: an older file gains the table on its first start with this build
            dbConn.CreateTable<ParMark>();
        }
        catch (Exception e)
        {
            Log.Error("ERROR : BaseDbManager, createTables() =" + e.Message);
        }
    }

    /// <summary>The live file's user_version.</summary>
    public int GetDatabaseVersion() => dbConn.ExecuteScalar<int>("PRAGMA user_version");

    public void UpdateDatabaseVersion(int version)
        => dbConn.Execute("PRAGMA user_version=" + version.ToString(CultureInfo.InvariantCulture));

    /// <summary>Brings the live file up to <see cref="Constants.DatabaseVersion"/>; always closes the seed copy.</summary>
    public void UpgradeDB()
    {
        try
        {
            int existing = GetDatabaseVersion();
            int target = Constants.DatabaseVersion;
            Log.Info("ExistingDatabaseVersion:" + existing + ", NewDatabaseVersion:" + target);
            if (existing < target)
            {
                AlterTables(existing);
                CopyContent(existing);
                CopyConfigs();
                UpdateDatabaseVersion(target);
            }
        }
        finally
        {
            newDBConn?.Close();
            newDBConn = null;
        }
    }

    /// <summary>The per-version schema hook.</summary>
    public void AlterTables(int existingVersion)
    {
        Log.Info("Alter Tables called, upgrade db for new version");
    }

    /// <summary>Adds a column to a table of the live file; errors are logged. Names must be plain identifiers.</summary>
    public void AddTableColumn(string table, string field, string type)
    {
        try
        {
            if (!IsIdentifier(table) || !IsIdentifier(field) || !IsIdentifier(type))
                throw new ArgumentException("not a plain identifier: " + table + " " + field + " " + type);
            dbConn.Execute("Alter Table " + table + " add column " + field + " " + type);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private static bool IsIdentifier(string s)
        => s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Copies the milestone rows of the seed copy into the live file.</summary>
    public void CopyContent(int existingVersion)
    {
        Log.Info("CopyContent DB: ");
        try
        {
            dbConn.CreateTable<MilestoneDef>();
            var rows = SeedCopy().Query<MilestoneDef>("SELECT * FROM MilestoneDef ORDER BY blockExp");
            if (rows.Count == 0) return;
            foreach (var row in rows) dbConn.Insert(row);
        }
        catch (Exception e)
        {
            Log.Error("Copy Content Issue: " + e.Message);
        }
    }

    /// <summary>Replaces every configuration row of the live file by the seed copy's rows (in one transaction).</summary>
    public void CopyConfigs()
    {
        Log.Info("Copy Configs called ");
        try
        {
            var rows = GetFeaturesConfigsFromNewDb();
            dbConn.RunInTransaction(() =>
            {
                dbConn.DropTable<FeaturesConfig>();
                dbConn.CreateTable<FeaturesConfig>();
                if (rows.Count > 0) dbConn.InsertAll(rows, runInTransaction: false);
            });
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>All configuration rows of the seed copy, ordered by type.</summary>
    public List<FeaturesConfig> GetFeaturesConfigsFromNewDb()
        => FeaturesConfigRows.Query(SeedCopy(), "ORDER BY type");

    private SQLiteConnection SeedCopy()
        => newDBConn ?? throw new InvalidOperationException("the seed copy is closed once the upgrade has run");

    /// <summary>Sets offers and availed to 0 in every milestone row.</summary>
    public void ResetMilestones()
    {
        if (!TableExists("MilestoneDef")) return;
        dbConn.Execute("UPDATE MilestoneDef SET offers = ?, availed = ?", 0, 0);
    }

    /// <summary>True when the live file has a table of that name (any case).</summary>
    public bool TableExists(string table)
        => dbConn.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = ? COLLATE NOCASE", table) > 0;

    /// <summary>Clean-up after the server confirmed removal of the player's data. Errors propagate to the caller.</summary>
    public void cleanUpDB()
    {
        dbConn.Execute("DROP TABLE IF EXISTS DailyRewardDef");
        dbConn.Execute("DROP TABLE IF EXISTS userProfile");
        dbConn.Execute("DELETE FROM FeaturesConfig WHERE type >= ?", FeaturesTypes.DailyRewardMonthFirst);
        dbConn.Execute("UPDATE FeaturesConfig SET dt = ?", NeverRun);
        dbConn.Execute("UPDATE IAPProductDef SET isDiscAvailable = ?", Status.NO);
        dbConn.Execute("DELETE FROM FeaturesConfig WHERE os = ?", "ios");
        ClearParMarks();
        ResetMilestones();
    }

    /// <summary>The last-run time that makes every interval gate due.</summary>
    public const string NeverRun = "0001-01-01 00:00:00";

    private static readonly string[] s_purchaseKeys =
        { "isIAPUser", "IAPDiscExpiryTime", "lastIAPDiscAvailableDt", "isUserDailyRewardSyncedToLocalFirstTime" };

    /// <summary>Clean-up when the player signs out of the linked account: settings reset except the kept ones, profile row deleted.</summary>
    public void CleanLocalDataBaseOnFBLogout()
    {
        IKeyValueStore store = DataGlobals.prefs;
        int fbRewardReceived = store.GetInt("FBRewardReceived", 0);
        int rewardShareDone = store.GetInt("RewardShareDone", 0);
        string isAPNSRegistered = store.GetString("isAPNSRegistered", "");
        int isReview = store.GetInt("isReview", 0);
        int tutorialState = store.GetInt("TutorialState", 0);
        DateTime installDt = store.GetDateTime("installDt", Clock.Now);
        int installVersion = store.GetInt("installVersion", 0);
        bool subAvailed = store.HasKey("isSubAvailed");
        int rewardOnShare = store.GetInt("RewardOnShare", 0);

        DeviceSettings.loadSettings(store);
        store.DeleteAll();
        DeviceSettings.saveSettings(store);

        if (rewardOnShare > 0) store.SetInt("RewardOnShare", rewardOnShare);
        store.SetInt("FBRewardReceived", fbRewardReceived);
        store.SetString("isFirstLaunch", "No");
        store.SetString("isAPNSRegistered", isAPNSRegistered);
        store.SetInt("isReview", isReview);
        store.SetInt("TutorialState", tutorialState);
        store.SetInt("PrivacyDone", Status.YES);
        store.SetInt("RewardShareDone", rewardShareDone);
        if (subAvailed) store.SetInt("isSubAvailed", Status.YES);
        store.SetInt("installVersion", installVersion);
        store.SetDateTime("installDt", installDt);

        dbConn.DeleteAll<UserProfile>();
        ClearParMarks(); // the marks go with the progress they were earned in
        foreach (string key in s_purchaseKeys)
        {
            if (store.HasKey(key)) store.DeleteKey(key);
        }
        store.Save();
        DataGlobals.GiftInboxCount = 0;
        ResetMilestones();
    }

    /// <summary>Clean-up after a sign-in, before the cloud profile is applied: every interval gate becomes due.</summary>
    public void CleanLocalDataBaseOnFBLogin()
    {
        dbConn.Execute("UPDATE FeaturesConfig SET dt = ?", NeverRun);
        // Reload the cache so that the gates, which read cached rows, see the reset last-run times.
        ReloadFeaturesConfigCache();
        IKeyValueStore store = DataGlobals.prefs;
        foreach (string key in s_purchaseKeys)
        {
            if (store.HasKey(key)) store.DeleteKey(key);
        }
        store.Save();
    }
}
