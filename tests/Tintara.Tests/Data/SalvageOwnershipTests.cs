using System.Text;
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>After a damaged file: whose rows win, and what the player is told.</summary>
public sealed class SalvageOwnershipTests : DataFixture
{
    private const int Levels = 300;

    /// <summary>A player with 1234 diamonds and a table of his own of several pages (2000 rows with a marker each).</summary>
    private DatabaseManager Player(string ownTable = "CREATE TABLE RewardLog (id INTEGER PRIMARY KEY, note TEXT NOT NULL)")
    {
        WriteSeed(Levels);
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        p.stars = 1234;
        db.SaveUserProfile(p);
        db.dbConn.Execute(ownTable);
        db.dbConn.RunInTransaction(() =>
        {
            for (int i = 1; i <= 2000; i++)
                db.dbConn.Execute("INSERT INTO RewardLog (id, note) VALUES (?, ?)", i, "claim-" + i.ToString("D5") + new string('.', 40));
        });
        return db;
    }

    private int PageSize()
    {
        using var c = Open(LivePath);
        return c.ExecuteScalar<int>("PRAGMA page_size");
    }

    /// <summary>Overwrites with noise the page of the live file that holds <paramref name="marker"/>.</summary>
    private void DamagePageHolding(string marker)
    {
        int size = PageSize();
        byte[] bytes = File.ReadAllBytes(LivePath);
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(marker));
        Assert.True(at >= 0, marker);
        using var f = new FileStream(LivePath, FileMode.Open, FileAccess.Write);
        f.Position = (long)(at / size) * size;
        var noise = new byte[size];
        for (int i = 0; i < noise.Length; i++) noise[i] = (byte)(i * 37 + 11);
        f.Write(noise);
    }

    [Fact]
    public void The_seeds_levels_and_configuration_win_over_the_damaged_files_and_the_players_own_rows_win_over_the_seeds()
    {
        var db = Player();
        int seededType = db.dbConn.ExecuteScalar<int>("SELECT min(type) FROM FeaturesConfig");
        string seededTag = db.GetFeaturesConfig(seededType)!.tag1;
        // rows the damaged file holds: an older build's level and configuration, and a product the server changed
        db.dbConn.Execute("UPDATE GameLevel SET levelDef = '[[1,2],[2,1],[]]', comments = 'older build' WHERE levelNo = 5");
        db.dbConn.Execute("UPDATE FeaturesConfig SET tag1 = 'older build' WHERE type = ?", seededType);
        db.dbConn.Execute("UPDATE IAPProductDef SET qty = 777, price = '$0.89' WHERE productId = 'jupiter2'");
        Restart();
        DamagePageHolding("claim-01000");

        db = Start();

        Assert.Equal(SalvageOutcome.PartlyRecovered, DatabaseManager.TakeSalvageNotice());
        Assert.Equal(1234, db.GetUserProfile()!.stars);
        var level = db.GetGameLevelByLevelNo(5)!;
        Assert.Equal(("[[1,1,2,2],[2,2,1,1],[]]", "4"), (level.levelDef, level.comments));
        Assert.Equal(seededTag, db.GetFeaturesConfig(seededType)!.tag1);
        var product = db.GetIAPProductById("jupiter2")!;
        Assert.Equal((777, "$0.89"), (product.qty, product.price));
        Assert.Equal(Levels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel"));
    }

    [Fact]
    public void A_profile_table_with_a_damaged_page_whose_profile_still_reads_keeps_the_player()
    {
        var db = Player();
        // the profile's table runs over several pages (rows an earlier build left behind it)
        db.dbConn.RunInTransaction(() =>
        {
            for (int i = 0; i < 40; i++)
                db.dbConn.Execute("INSERT INTO UserProfile (userId, firstName, stars) VALUES (?, ?, 0)",
                    "left-behind-" + i.ToString("D3"), "old-" + i.ToString("D3") + new string('-', 600));
        });
        Restart();
        DamagePageHolding("old-030");

        db = Start();

        Assert.Equal(SalvageOutcome.PartlyRecovered, DatabaseManager.TakeSalvageNotice());
        Assert.Equal(1234, db.GetUserProfile()!.stars);
    }

    [Theory]
    [InlineData(false)] // a page of the levels is damaged (the seed has them all): this table comes over whole
    [InlineData(true)]  // this table is damaged: the rows before the damage come over, and the player is told
    public void A_players_table_without_rowids_is_carried_over_as_far_as_it_reads(bool damageIt)
    {
        var db = Player();
        db.dbConn.Execute("CREATE TABLE Claimed (claimKey TEXT PRIMARY KEY, qty INTEGER NOT NULL, note TEXT) WITHOUT ROWID");
        db.dbConn.RunInTransaction(() =>
        {
            for (int i = 1; i <= 1500; i++)
                db.dbConn.Execute("INSERT INTO Claimed VALUES (?, ?, ?)", "day-" + i.ToString("D5"), i, "kept-" + i.ToString("D5") + new string('.', 30));
        });
        Restart();
        DamagePageHolding(damageIt ? "kept-00900" : "[[1,1,2,2],[2,2,1,1],[]]");

        db = Start();

        Assert.Equal(damageIt ? SalvageOutcome.PartlyRecovered : SalvageOutcome.Recovered, DatabaseManager.TakeSalvageNotice());
        Assert.Equal(1234, db.GetUserProfile()!.stars);
        int kept = db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM Claimed");
        if (damageIt) Assert.InRange(kept, 1, 1499);
        else Assert.Equal(1500, kept);
        Assert.Equal(1, db.dbConn.ExecuteScalar<int>("SELECT qty FROM Claimed WHERE claimKey = 'day-00001'"));
        Assert.Equal(kept, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM Claimed WHERE note = 'kept-' || substr(claimKey, 5) || '" + new string('.', 30) + "' AND qty = CAST(substr(claimKey, 5) AS INTEGER)"));
    }
}
