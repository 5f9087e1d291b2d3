/*
 * Starts the game on a database made to look like the previous version's and checks that the
 * upgrade brings the schema and configuration up to date without losing the player.
 * WritePreviousVersionFile ages a copy of the shipped file, and GameRun receives it as a callback
 * along with the test's folder. The tests then look through run.Database() at what the start left
 * behind. The second test uses the same start to check AddTableColumn, the call that adds a column
 * to an existing table.
 */
using SQLite;
using Tintara.Data;
using Tintara.Shell;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>A player updates the game: the live file of the previous version meets this build at start.</summary>
public sealed class OlderDatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    /// <summary>The shipped database as the previous version left it: schema version 0, a configuration
    /// table without the columns added since, no milestone table, and a player well into the game.</summary>
    private static void WritePreviousVersionFile(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string live = Path.Combine(dataDir, Constants.DatabaseName);
        File.Copy(Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName), live);
        // Dates are written as text in the game's own format, not as ticks, so the game can read
        // the rows back. The connection closes when the method returns, before the game opens the
        // file.
        using var c = new SQLiteConnection(new SQLiteConnectionString(live, SQLiteOpenFlags.ReadWrite,
            storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat));
        c.Execute("DROP TABLE IF EXISTS MilestoneDef");
        c.Execute("DROP TABLE FeaturesConfig");
        c.Execute("CREATE TABLE FeaturesConfig (type integer primary key not null, title varchar, status integer, tag1 varchar, tag2 varchar, tag3 varchar, tag4 varchar, tag5 varchar, dt datetime, isDel integer, updatedAt varchar, createdAt varchar, ts bigint, actDt datetime)");
        // Type 5555 is a marker row: if it is still there after the start, the old configuration
        // was kept instead of replaced.
        c.Execute("INSERT INTO FeaturesConfig (type, title, status, tag1, dt, actDt) VALUES (5555, 'left by the old version', 100, 'x', '0001-01-01 00:00:00', '2020-01-01 00:00:00')");
        var p = new UserProfile();
        p.populateDefaultValues();
        p.userId = "returning-player";
        p.stars = 1234;
        // The level is stored as text padded with zeros to 128 characters, here ending in 100.
        p.maxScore = "100".PadLeft(128, '0');
        // Clears any profile already in the copied file, so the returning player is the one the
        // game finds.
        c.DeleteAll<UserProfile>();
        c.Insert(p);
        // Version 0 is below the build's DatabaseVersion, which marks the file as one to upgrade.
        c.Execute("PRAGMA user_version=0");
    }

    [Fact]
    public void The_first_start_of_a_new_version_upgrades_the_file_and_keeps_the_player()
    {
        using var run = new GameRun(_dir, startScene: "Title", beforeCreate: WritePreviousVersionFile);
        var db = run.Database();

        Assert.Equal(Constants.DatabaseVersion, db.GetDatabaseVersion());
        var profile = db.GetUserProfile()!;
        Assert.Equal(("returning-player", 1234), (profile.userId, profile.stars));
        Assert.EndsWith("100", profile.maxScore);
        // The old table was created without minVersion, so finding the column proves that its
        // structure changed and not just its rows.
        Assert.Contains("minVersion", db.dbConn.GetTableInfo("FeaturesConfig").Select(col => col.Name));
        Assert.Null(db.GetFeaturesConfig(5555));                           // configuration comes from this build
        Assert.NotNull(db.GetFeaturesConfig(FeaturesTypes.RewardDef));
        Assert.True(db.TableExists("MilestoneDef"));
        // The player stands at level 100, so the next level must exist after the upgrade.
        Assert.NotNull(db.GetGameLevelByLevelNo(101));
    }

    /// <summary>
    /// Names cannot be bound as SQL parameters and end up in the statement text, so table, field
    /// and type must each be a plain identifier. An empty name, a leading digit, a space or
    /// punctuation is enough for refusal, even in a harmless-looking type such as integer DEFAULT
    /// (1).
    /// </summary>
    [Theory]
    [InlineData("UserProfile", "favouriteColour", "varchar", true)]
    [InlineData("UserProfile", "bonus", "integer", true)]
    [InlineData("UserProfile; DROP TABLE GameLevel", "x", "integer", false)]
    [InlineData("UserProfile", "x integer; DROP TABLE GameLevel", "integer", false)]
    [InlineData("UserProfile", "y", "integer DEFAULT (1)", false)]
    [InlineData("UserProfile", "1st", "integer", false)]
    [InlineData("", "z", "integer", false)]
    public void A_column_is_added_only_when_every_name_is_a_plain_identifier(string table, string field, string type, bool added)
    {
        using var run = new GameRun(_dir, startScene: "Title");
        var db = run.Database();
        int columnsBefore = db.dbConn.GetTableInfo("UserProfile").Count;

        db.AddTableColumn(table, field, type);

        var columns = db.dbConn.GetTableInfo("UserProfile").Select(c => c.Name).ToList();
        // A refused call returns quietly and leaves the column count unchanged; an accepted one
        // adds exactly one column.
        Assert.Equal(columnsBefore + (added ? 1 : 0), columns.Count);
        if (added) Assert.Contains(field, columns);
        // Two of the cases carry a DROP TABLE for GameLevel, so the table and its first level must
        // still be there.
        Assert.True(db.TableExists("GameLevel"));
        Assert.NotNull(db.GetGameLevelByLevelNo(1));
    }
}
