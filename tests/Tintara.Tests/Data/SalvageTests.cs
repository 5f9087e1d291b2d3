/*
 * Damages the database file between two starts and checks what the next start rescues. Player
 * builds the data, Restart releases the file, a helper overwrites a page or drops a table, and
 * Start then has to repair it. A repair sets the damaged file aside under a ".corrupt-" name,
 * copies the seed and brings over the rows that can still be read. The outcome is left as a notice
 * that can be taken once: recovered, partly recovered or lost. AssertProgress is the common
 * measure of a rescued player.
 */
using System.Text;
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class SalvageTests : DataFixture
{
    private const int Levels = 600;

    /// <summary>A player at level 100 with 1234 diamonds, a configuration row from the server and a table
    /// of his own that the seed knows nothing of (2000 rows, several pages).</summary>
    private DatabaseManager Player()
    {
        // The seed must be written before Start, which installs the database from it. Its 600
        // levels are counted again after each repair.
        WriteSeed(Levels);
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        p.stars = 1234;
        p.maxScore = "100".PadLeft(128, '0');
        db.SaveUserProfile(p);
        db.SaveFeaturesConfig(Config(5555, tag1: "from the server"));
        db.dbConn.Execute("CREATE TABLE RewardLog (id INTEGER PRIMARY KEY, note TEXT NOT NULL)");
        db.dbConn.RunInTransaction(() =>
        {
            // The five-digit number makes each marker unique, and with 40 dots a note has 6 + 5 +
            // 40 = 51 characters. 2000 of them come to about 100 KB, so the table spreads over
            // many pages and losing one leaves most rows.
            for (int i = 1; i <= 2000; i++) db.dbConn.Execute("INSERT INTO RewardLog VALUES (?, ?)", i, "claim-" + i.ToString("D5") + new string('.', 40));
        });
        return db;
    }

    private static void AssertProgress(DatabaseManager db)
    {
        var p = db.GetUserProfile()!;
        Assert.Equal(1234, p.stars);
        Assert.Equal("100".PadLeft(128, '0'), p.maxScore);
        Assert.Equal(Levels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel"));
        Assert.NotNull(db.GetGameLevelByLevelNo(Levels));
        // Right counts are not enough: the rebuilt file must also pass SQLite's own check of its
        // structure.
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
    }

    private int PageSize(string path)
    {
        using var c = Open(path);
        return c.ExecuteScalar<int>("PRAGMA page_size");
    }

    /// <summary>
    /// Asks over the game's open connection, for the test that needs the page number before the
    /// game is closed.
    /// </summary>
    private static int RootPageOpen(string table)
        => DatabaseManager.instance.dbConn.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = ?", table);

    private int RootPage(string table)
    {
        using var c = Open(LivePath);
        return c.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = ?", table);
    }

    /// <summary>Overwrites one page (1-based) of the file with noise.</summary>
    private static void Damage(string path, int page, int pageSize)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        // Page 3 of a file with 4096-byte pages starts at 2 * 4096 = 8192.
        f.Position = (long)(page - 1) * pageSize;
        var noise = new byte[pageSize];
        // The cast keeps the low 8 bits, so the values wrap: 11, 48, 85 and so on. The pattern is
        // the same on each run, which makes a failure repeatable.
        for (int i = 0; i < noise.Length; i++) noise[i] = (byte)(i * 37 + 11);
        f.Write(noise);
    }

    /// <summary>The page of the file that holds <paramref name="marker"/>.</summary>
    private static int PageHolding(string path, string marker, int pageSize)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(marker));
        Assert.True(at >= 0, marker);
        // The first match decides. With 4096-byte pages, offset 9000 gives 9000 / 4096 = 2, plus 1
        // is page 3.
        return at / pageSize + 1;
    }

    [Fact]
    public void One_damaged_page_of_the_level_table_keeps_the_level_and_the_diamonds()
    {
        Player();
        Restart();
        // Both lookups open the file themselves, and they are evaluated before Damage runs, while
        // the schema and table are still readable.
        Damage(LivePath, RootPage("GameLevel"), PageSize(LivePath));

        var db = Start();

        AssertProgress(db);
        Assert.Equal("from the server", db.GetFeaturesConfig(5555)!.tag1);
        Assert.Equal(2000, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM RewardLog"));
        // The log and shared-memory files may be set aside too, so they are filtered out to count
        // one database file.
        Assert.Single(Directory.GetFiles(DataDir, "db.sqlite.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(SalvageOutcome.Recovered, DatabaseManager.TakeSalvageNotice());
        // Taking the notice clears it, so the player is told once.
        Assert.Null(DatabaseManager.TakeSalvageNotice());
    }

    [Fact]
    public void A_dropped_level_table_comes_back_from_the_seed_beside_the_players_rows()
    {
        Player();
        Restart();
        using (var c = Open(LivePath)) c.Execute("DROP TABLE GameLevel");

        var db = Start();

        AssertProgress(db);
        Assert.Equal(SalvageOutcome.Recovered, DatabaseManager.TakeSalvageNotice());
    }

    [Fact]
    public void A_save_still_in_the_write_ahead_log_of_a_killed_game_is_salvaged()
    {
        Player();
        int root = RootPageOpen("GameLevel"), size = PageSize(LivePath);
        // the game is killed: its files are taken as they are while the connection is still open
        string killed = Path.Combine(Root, "killed");
        Directory.CreateDirectory(killed);
        // Copied while the connection is open, because SQLite folds the log into the main file and
        // removes it when the last connection closes. A later copy would no longer hold the
        // unsaved state of a killed game.
        foreach (var side in new[] { "", "-wal", "-shm" })
            File.Copy(LivePath + side, Path.Combine(killed, Constants.DatabaseName + side));
        Assert.True(new FileInfo(LivePath + "-wal").Length > 0);
        Restart();
        foreach (var side in new[] { "", "-wal", "-shm" })
        {
            // The files left by the orderly close are replaced by the copies, which puts the
            // folder back to the moment of the kill.
            File.Delete(LivePath + side);
            if (File.Exists(Path.Combine(killed, Constants.DatabaseName + side)))
                File.Copy(Path.Combine(killed, Constants.DatabaseName + side), LivePath + side);
        }
        // the profile is only in the write-ahead log; a page of the level table in the main file is damaged
        Damage(LivePath, root, size);

        AssertProgress(Start());
        // The log has to be set aside with its database, since the latest save is found only
        // there.
        Assert.Single(Directory.GetFiles(DataDir, "db.sqlite.corrupt-*-wal"));
    }

    [Fact]
    public void A_damaged_page_of_a_players_table_loses_only_the_rows_on_it()
    {
        Player();
        Restart();
        int size = PageSize(LivePath);
        Damage(LivePath, PageHolding(LivePath, "claim-01000", size), size);

        var db = Start();

        AssertProgress(db);
        int kept = db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM RewardLog");
        // A row takes more than 40 bytes, so a page holds fewer than size / 40 of them. With
        // 4096-byte pages that is 102, so at least 1898 rows must survive, and at most 1999
        // because the page held at least one.
        Assert.InRange(kept, 2000 - size / 40, 1999);
        // The first and the last row lie on either side of the damaged page, so the rescue must
        // carry on past it and not stop there.
        Assert.Equal(1, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM RewardLog WHERE id = 1"));
        Assert.Equal(1, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM RewardLog WHERE id = 2000"));
        Assert.Equal(0, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM RewardLog WHERE id = 1000"));
        Assert.Equal(SalvageOutcome.PartlyRecovered, DatabaseManager.TakeSalvageNotice());
    }

    [Fact]
    public void A_damaged_profile_page_starts_a_new_player_and_says_so()
    {
        Player();
        Restart();
        int size = PageSize(LivePath);
        Damage(LivePath, RootPage("UserProfile"), size);

        var db = Start();

        // The profile cannot be read and none is invented, while the levels come back whole from
        // the seed.
        Assert.Null(db.GetUserProfile());
        Assert.Equal(Levels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel"));
        Assert.Equal(SalvageOutcome.Lost, DatabaseManager.TakeSalvageNotice());
    }

    [Fact]
    public void A_kill_during_the_salvage_is_made_good_at_the_next_start()
    {
        Player();
        Restart();
        using (var c = Open(LivePath)) c.Execute("DROP TABLE GameLevel");
        // the state a kill leaves after the damaged file was set aside and the seed copied, before the salvage committed
        string aside = LivePath + ".corrupt-20260101000000";
        // The marker file holds the name of the file set aside. That is how the next start knows
        // that the fresh copy of the seed is not the player's data and where to find the rows.
        File.WriteAllText(LivePath + ".salvage", Path.GetFileName(aside));
        File.Move(LivePath, aside);
        File.Copy(SeedPath, LivePath);

        var db = Start();

        AssertProgress(db);
        Assert.False(File.Exists(LivePath + ".salvage"));
        Restart();
        // Cleared so that the last check sees only messages of the second start. With the marker
        // gone, that start must not salvage again.
        Logged.Clear();
        AssertProgress(Start());
        Assert.DoesNotContain(Logged, l => l.StartsWith("Resuming the salvage", StringComparison.Ordinal));
    }

    [Fact]
    public void A_healthy_file_is_left_alone()
    {
        Player();
        Restart();
        var db = Start();
        AssertProgress(db);
        // A normal start must neither set a file aside nor leave a notice, or players with good
        // files would be told of a loss.
        Assert.Empty(Directory.GetFiles(DataDir, "db.sqlite.corrupt-*"));
        Assert.Null(DatabaseManager.TakeSalvageNotice());
    }
}
