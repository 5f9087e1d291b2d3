using Tintara.Content;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Shell;

namespace Tintara.Tests.Shell.Themes;

/// <summary>
/// A headless engine with the game's data layer on a fresh copy of a small seed database, the device
/// settings in the host's store, and captured log lines. Disposing puts every process-wide piece back.
/// </summary>
public class ShellHost : IDisposable
{
    private static readonly Lazy<string> s_seedDir = new(BuildSeed);

    public readonly HeadlessHost Host;
    public readonly List<string> Logged = new();

    public ShellHost()
    {
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
        Host = new HeadlessHost();
        Tintara.Analytics.GameAnalytics.Open(Host.DataDir, "shell-test", () => true, null);
        Globals.prefs = Host.Store;
        Log.Capture = Logged;
        DatabaseManager.Configure(Path.Combine(Host.DataDir, "db"), s_seedDir.Value);
        DatabaseManager.instance.UpgradeDB();
        Tintara.Shell.Events.ProcessWideEvents.EnsureCreated();
    }

    public IKeyValueStore Store => Host.Store;

    /// <summary>Replaces (or with null removes) the theme configuration row.</summary>
    public void SetThemeConfig(string? tag1, string tag5 = "1")
    {
        var db = DatabaseManager.instance;
        db.dbConn.Execute("DELETE FROM FeaturesConfig WHERE type = ?", FeaturesTypes.ColorThemes);
        if (tag1 != null)
        {
            db.SaveFeaturesConfig(new FeaturesConfig
            {
                type = FeaturesTypes.ColorThemes, title = "Themes", status = Status.YES, tag1 = tag1, tag5 = tag5,
                actDt = new DateTime(2020, 1, 1), updatedAt = SeedConfig.FixedDate,
            });
        }
        db.ReloadFeaturesConfigCache();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        DatabaseManager.Shutdown();
        Globals.ResetDataState();
        Log.Capture = null;
        GC.SuppressFinalize(this);
    }

    private static string BuildSeed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tintara-shell-seed-" + Guid.NewGuid().ToString("N"));
        var levels = Enumerable.Range(1, 5)
            .Select(n => new GameLevel { levelNo = n, levelDef = "[[1,1,2,2],[2,2,1,1],[]]", comments = "4", updatedAt = SeedConfig.FixedDate })
            .ToList();
        SeedDatabaseBuilder.Build(Path.Combine(dir, Constants.DatabaseName), levels);
        return dir;
    }
}
