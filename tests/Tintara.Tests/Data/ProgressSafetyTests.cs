/*
 * Runs the whole game against installed, damaged or unwritable database files and checks both the
 * stored progress and what the player sees. The first tests prepare a data folder, harm it before
 * the game is created and then start the game through GameRun. The later ones play a level through
 * PlayFixture and look at the profile that DatabaseManager has written. The notices appear only
 * after DataNotices.Delay, so the tests let game time pass before they look for a dialog.
 */
using SQLite;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Tests.Puzzle.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>The installed game keeps the player's level and diamonds whatever happens to its files.</summary>
public sealed class ProgressSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    private static string Live(string dataDir) => Path.Combine(dataDir, Constants.DatabaseName);

    /// <summary>The shipped database installed, with a player at level 100 and 1234 diamonds.</summary>
    private static void InstallPlayer(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.Copy(Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName), Live(dataDir));
        // Dates are written as text in the game's own format. With the library's default of ticks,
        // the inserted row would hold dates in another form than the game stores.
        using var c = new SQLiteConnection(new SQLiteConnectionString(Live(dataDir), SQLiteOpenFlags.ReadWrite,
            storeDateTimeAsTicks: false, dateTimeStringFormat: StoredDates.DbFormat));
        var p = new UserProfile();
        p.populateDefaultValues();
        p.userId = "installed-player";
        p.stars = 1234;
        p.maxScore = StoredNumbers.LevelText(100);
        // The old rows go first, so that the inserted player is the only profile in the file.
        c.DeleteAll<UserProfile>();
        c.Insert(p);
        c.Execute("PRAGMA user_version=1");
    }

    private static void DamageLevelTable(string dataDir)
    {
        int root, size;
        // The connection is closed before the raw write below, so the bytes change between two
        // uses of the file and not under an open database.
        using (var c = new SQLiteConnection(Live(dataDir)))
        {
            root = c.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = 'GameLevel'");
            size = c.ExecuteScalar<int>("PRAGMA page_size");
        }
        using var f = new FileStream(Live(dataDir), FileMode.Open, FileAccess.Write);
        // SQLite numbers its pages from 1, so page 5 of a file with 4096-byte pages starts at 4 *
        // 4096 = 16384. The cast to long comes before the multiplication, which keeps a large file
        // from overflowing an int.
        f.Position = (long)(root - 1) * size;
        // 0xA5 is not a valid type byte for a b-tree page, so SQLite reports the table as
        // malformed when it reads its root.
        f.Write(Enumerable.Repeat((byte)0xA5, size).ToArray());
    }

    private static void DropLevelTable(string dataDir)
    {
        using var c = new SQLiteConnection(Live(dataDir));
        c.Execute("DROP TABLE GameLevel");
    }

    /// <summary>
    /// The cases carry method names as plain strings, which the test turns back into the method to
    /// call.
    /// </summary>
    public static TheoryData<string> Damages => new() { nameof(DamageLevelTable), nameof(DropLevelTable) };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_table_keeps_level_100_and_1234_diamonds_and_the_player_is_told(string damage)
    {
        Action<string> harm = damage == nameof(DamageLevelTable) ? DamageLevelTable : DropLevelTable;
        // The order matters: the player must be installed before the level table is harmed, and
        // both must be done before the game opens the file.
        using var run = new GameRun(_dir, beforeCreate: d => { InstallPlayer(d); harm(d); });

        Assert.True(run.PumpUntil(() => SceneManager.CurrentSceneName == HomeScene.Name, seconds: 20));
        run.Host.StepSeconds(DataNotices.Delay + 0.5);

        Assert.True(ScreensManager.instance!.isOnTop(ScreenType.InfoDialog));
        Assert.Equal(Texts.DataTexts.recoveredTitle, run.Host.TextOf("InfoDialog/Box/Title"));
        Assert.Equal(Texts.DataTexts.recoveredMsg, run.Host.TextOf("InfoDialog/Box/Text"));
        // The label shows the level to play next, so a stored highest level of 100 reads as 101.
        Assert.Equal("LEVEL 101", run.Host.TextOf("userLevelText"));
        Assert.Equal("1,234", run.Host.TextOf("diaText"));
        var db = DatabaseManager.instance;
        Assert.Equal(1234, db.GetUserProfile()!.stars);
        // A level far down the table shows that its rows are back, and not merely an empty table.
        Assert.NotNull(db.GetGameLevelByLevelNo(5000));
    }

    public static TheoryData<string, string> Unwritable => new()
    {
        { "read-only file", "the file is read-only" },
        { "folder in its place", "a folder stands in its place" },
        { "read-only journal", "the file is read-only" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_database_file_that_cannot_be_written_stops_the_start_with_one_clear_message(string fault, string reason)
    {
        string live = Live(_dir);
        Directory.CreateDirectory(_dir);
        switch (fault)
        {
            case "read-only file":
                InstallPlayer(_dir);
                MakeReadOnly(live);
                break;
            case "folder in its place":
                Directory.CreateDirectory(live);
                break;
            default:
                InstallPlayer(_dir);
                // Here the database file itself stays writable. Only its write-ahead log, an empty
                // file, is read-only, and that alone must stop the start with the same reason.
                File.WriteAllBytes(live + "-wal", Array.Empty<byte>());
                MakeReadOnly(live + "-wal");
                break;
        }

        // The exception is expected from the constructor. Dispose is there to close the game
        // should the start wrongly succeed.
        var e = Assert.Throws<DatabaseFileException>(() => new GameRun(_dir).Dispose());

        Assert.Contains(reason, e.Message);
        Assert.Contains(_dir, e.Message);
        Assert.Contains("--data-dir", e.Message);
        // The message must name the cause, the folder and the option that chooses another folder,
        // all on a single line.
        Assert.DoesNotContain('\n', e.Message);
    }

    private static void MakeReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
    }

    [Fact]
    public void Replaying_an_earlier_level_keeps_the_highest_level_and_pays_its_diamonds()
    {
        using var f = new PlayFixture(completed: 100, stars: 1234, levels: new() { [8] = PlayFixture.OnePour }, startLevel: 8);
        Assert.Equal("LEVEL 8", f.ui.levellNoText.Text);

        f.SolveOnePour();

        var stored = DatabaseManager.instance.GetUserProfile()!;
        // Solving level 8 must not lower the stored 100, yet it still pays 20 diamonds: 1234 + 20
        // = 1254.
        Assert.Equal(100, StoredNumbers.Level(stored.maxScore));
        Assert.Equal(1254, stored.stars);
    }

    [Fact]
    public void A_save_that_fails_during_play_is_shown_once_and_goes_to_disk_with_the_next_save()
    {
        using var f = new PlayFixture(completed: 8, stars: 300, levels: new() { [9] = PlayFixture.OnePour });
        var logged = new List<string>();
        // Capturing begins after the fixture has started the game, so the count of failed saves
        // below is not mixed with start-up messages.
        Log.Capture = logged;
        var db = DatabaseManager.instance;
        db.dbConn.Execute("PRAGMA query_only = 1"); // every write now fails, as on a full disk

        f.SolveOnePour();
        f.Seconds(DataNotices.Delay);

        Assert.True(f.screens.isOnStack(ScreenType.LevelCompletionScreen));
        Assert.True(f.IsOnTop(ScreenType.InfoDialog)); // over the completion screen, which does not stand alone
        Assert.Equal(Texts.DataTexts.saveFailedTitle, f.host.TextOf("InfoDialog/Box/Title"));
        Assert.Contains(logged, l => l.StartsWith("saving the profile: ", StringComparison.Ordinal));
        // The row on disk is still the old one. The new level and diamonds exist only in memory
        // until a save succeeds.
        Assert.Equal(8, StoredNumbers.Level(db.GetUserProfile()!.maxScore));
        // The dialog is closed first, so that its absence after the second failure really means it
        // was not shown again.
        f.Screen<InfoDialog>(ScreenType.InfoDialog).onBtnOk();
        f.host.Step(2);

        AppManager.instance.giveCurrency(5); // fails again: logged, not shown again
        f.Seconds(DataNotices.Delay + 0.5);
        Assert.False(f.screens.isOnStack(ScreenType.InfoDialog));
        Assert.Equal(2, logged.Count(l => l.StartsWith("saving the profile: ", StringComparison.Ordinal)));

        db.dbConn.Execute("PRAGMA query_only = 0");
        // One successful save writes everything that was held back: 300 + 20 for the level + 5 + 1
        // = 326 diamonds, and level 9.
        AppManager.instance.giveCurrency(1);

        var stored = db.GetUserProfile()!;
        Assert.Equal(9, StoredNumbers.Level(stored.maxScore));
        Assert.Equal(326, stored.stars);
    }
}
