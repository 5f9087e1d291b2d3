using System.Globalization;
using SQLite;
using Tintara.Content.Levels;
using Tintara.Puzzle.Solving;
using Tintara.Data;

namespace Tintara.Content;

/// <summary>Writes the packaged seed database: every table the game reads, the levels and the seeded rows.</summary>
public static class SeedDatabaseBuilder
{
    /// <summary>The seed's schema version: below the game's, so the first start runs the upgrade.</summary>
    public const int SeedUserVersion = 0;

    /// <summary>A generated level as a stored row: the level text, no extra tubes, the solution length as the note.</summary>
    public static GameLevel ToGameLevel(GeneratedLevel level) => new()
    {
        levelNo = level.LevelNo,
        levelDef = level.LevelText,
        extBuckets = 0,
        updatedAt = SeedConfig.FixedDate,
        comments = level.SolutionLength.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Builds the file at <paramref name="outPath"/> (replacing it) from the levels, in their order. The same
    /// input always gives the same bytes: rows go in in a fixed order, no clock is read, and the file is vacuumed.
    /// </summary>
    public static void Build(string outPath, IReadOnlyList<GameLevel> levels, IProgress<int>? progress = null)
    {
        string full = Path.GetFullPath(outPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".building";
        foreach (string f in new[] { temp, temp + "-journal" })
        {
            if (File.Exists(f)) File.Delete(f);
        }

        var cs = new SQLiteConnectionString(temp, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create,
            storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat);
        using (var db = new SQLiteConnection(cs))
        {
            db.ExecuteScalar<string>("PRAGMA journal_mode=DELETE");
            db.CreateTable<GameLevel>();
            db.CreateTable<FeaturesConfig>();
            db.CreateTable<IAPProductDef>();
            db.CreateTable<UserProfile>();
            db.CreateTable<SqlsDef>();
            db.CreateTable<AppVersions>();
            db.CreateTable<DailyRewardDef>();
            db.CreateTable<MilestoneDef>();

            db.RunInTransaction(() =>
            {
                int done = 0;
                foreach (var level in levels.OrderBy(l => l.levelNo))
                {
                    db.Insert(level);
                    if (++done % 250 == 0) progress?.Report(done);
                }
                progress?.Report(done);
                db.InsertAll(SeedConfig.FeaturesConfigs(), runInTransaction: false);
                db.InsertAll(SeedConfig.Products(), runInTransaction: false);
                db.InsertAll(SeedConfig.AppVersionRows(), runInTransaction: false);
            });
            db.Execute("PRAGMA user_version=" + SeedUserVersion.ToString(CultureInfo.InvariantCulture));
            db.Execute("VACUUM");
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Row counts per table of a built file, for the report.</summary>
    public static IReadOnlyList<(string Table, int Rows)> Summarise(string path)
    {
        using var db = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));
        var tables = db.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
        return tables.Select(t => (t, db.ExecuteScalar<int>("SELECT count(*) FROM \"" + t.Replace("\"", "\"\"") + "\""))).ToList();
    }
}
