using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>
/// The game's own database file (the packaged seed, a player at level 100 with 1234 diamonds, par marks and
/// payouts of his, closed as the game closes it) cut short as a full disk or an interrupted copy leaves it, or
/// with its first page (the header and the root of the schema) overwritten. What SQLite can still read of it
/// is carried into the fresh copy, and the player is told.
/// </summary>
public sealed class DamagedFileTests : DataFixture
{
    private static string PackagedSeed => Path.Combine(AppContext.BaseDirectory, Constants.DatabaseName);

    /// <summary>20 cut lengths, as fractions of the file, drawn once (fixed seed) and kept.</summary>
    public static readonly TheoryData<double> Cuts = Draw(20, 0x5a17);

    private static TheoryData<double> Draw(int n, int seed)
    {
        var r = new Random(seed);
        var data = new TheoryData<double>();
        for (int i = 0; i < n; i++) data.Add(Math.Round(0.05 + r.NextDouble() * 0.94, 4));
        return data;
    }

    /// <summary>Five ways page 1 is overwritten: (offset, length, fill; fill -1 is noise), each with the file's
    /// layout kept beside it (as the game keeps it) and without (a file of an older build, or the layout lost).</summary>
    public static readonly TheoryData<int, int, int, bool> FirstPageDamage = Both(new (int, int, int)[]
    {
        (0, 4096, -1),   // the whole page, noise
        (0, 4096, 0),    // the whole page, zeros
        (0, 100, -1),    // the header alone
        (100, 3996, -1), // the schema's page below the header
        (16, 900, 0xFF), // page size, counters and the first schema cells
    });

    private static TheoryData<int, int, int, bool> Both((int, int, int)[] damages)
    {
        var data = new TheoryData<int, int, int, bool>();
        foreach (var (offset, length, fill) in damages)
        {
            data.Add(offset, length, fill, true);
            data.Add(offset, length, fill, false);
        }
        return data;
    }

    private void Player()
    {
        Assert.True(File.Exists(PackagedSeed), "the packaged database is not beside the tests");
        File.Copy(PackagedSeed, SeedPath, overwrite: true);
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        p.stars = 1234;
        p.maxScore = "100".PadLeft(128, '0');
        db.SaveUserProfile(p);
        for (int level = 1; level <= 30; level++) Assert.True(db.SaveParMark(level, 3, 5));
        db.dbConn.CreateTable<Tintara.Economy.Payouts.EconomyGrant>();
        for (int day = 1; day <= 40; day++)
            db.dbConn.Insert(new Tintara.Economy.Payouts.EconomyGrant { grantKey = "dr:2026-01-" + day.ToString("D2"), kind = "dr", qty = 50, detail = "0", grantedAt = "2026-01-01 10:00:00" });
        Restart(); // the way out checkpoints (every row is in the main file) and keeps the file's layout
        Assert.True(File.Exists(LivePath + ".layout"));
        Assert.False(File.Exists(LivePath + "-wal") && new FileInfo(LivePath + "-wal").Length > 0);
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_file_cut_short_keeps_the_level_and_the_diamonds(double kept)
    {
        Player();
        long length = new FileInfo(LivePath).Length;
        using (var f = new FileStream(LivePath, FileMode.Open, FileAccess.Write)) f.SetLength((long)(length * kept));

        // the player's rows lie at the front of the file (the profile on page 6), the levels behind them;
        // what was cut away of the player's tables is told as partly recovered
        var db = Start();
        var p = db.GetUserProfile();
        Assert.NotNull(p);
        Assert.Equal(1234, p!.stars);
        Assert.Equal(100, StoredNumbers.Level(p.maxScore));
        Assert.NotEqual(SalvageOutcome.Lost, DatabaseManager.TakeSalvageNotice());
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
        Assert.NotNull(db.GetGameLevelByLevelNo(1));
    }

    [Theory]
    [MemberData(nameof(FirstPageDamage))]
    public void A_damaged_first_page_keeps_the_level_and_the_diamonds(int offset, int length, int fill, bool layoutKept)
    {
        Player();
        if (!layoutKept) File.Delete(LivePath + ".layout");
        var bytes = new byte[length];
        if (fill < 0) new Random(offset + length).NextBytes(bytes);
        else Array.Fill(bytes, (byte)fill);
        using (var f = new FileStream(LivePath, FileMode.Open, FileAccess.Write))
        {
            f.Position = offset;
            f.Write(bytes);
        }

        var db = Start();
        var p = db.GetUserProfile();
        Assert.NotNull(p);
        Assert.Equal(1234, p!.stars);
        Assert.Equal(100, StoredNumbers.Level(p.maxScore));
        // the kept layout names every table; the packaged schema only those of the seed, not the later par marks
        Assert.Equal(layoutKept ? SalvageOutcome.Recovered : SalvageOutcome.PartlyRecovered, DatabaseManager.TakeSalvageNotice());
        Assert.Equal(layoutKept ? 30 : 0, db.CountParMarks());
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
    }
}
