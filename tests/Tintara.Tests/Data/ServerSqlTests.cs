/*
 * Runs SQL of the kind a server supplies through DatabaseManager and checks what is let through,
 * what is refused and what state is left behind. Tests open a database with Start, then call
 * ExecuteSql or RunBoolSql directly, or store a SqlsDef row and let runSqls pick it up. A false
 * result doesn't tell a refusal from a failed statement or an unmet condition, so several tests
 * also search Logged for the 'Server statement' line.
 */
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class ServerSqlTests : DataFixture
{
    // A file beside the data folder, where a hostile statement would like to write or read.
    private string Outside => Path.Combine(Root, "outside.sqlite");

    /// <summary>
    /// The outside path depends on the fixture instance, which static data can't reach, so rows
    /// carry the marker {outside} and the test swaps in the real path before storing the statement.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "ATTACH DATABASE '{outside}' AS x",
        "DETACH DATABASE main",
        "VACUUM INTO '{outside}'",
        "vacuum main into '{outside}'",
        "PRAGMA writable_schema = 1",
        "PRAGMA user_version = 99",
        "PRAGMA journal_mode = DELETE",
        "ANALYZE",
        "CREATE TRIGGER t AFTER UPDATE ON UserProfile BEGIN UPDATE UserProfile SET stars = 0; END",
        "CREATE VIEW v AS SELECT * FROM GameLevel",
        "DROP TABLE GameLevel",
        "DROP TABLE IF EXISTS UserProfile",
        "ALTER TABLE GameLevel RENAME TO Gone",
        "ALTER TABLE UserProfile ADD COLUMN extra TEXT",
        "CREATE TABLE Planted (x TEXT)",
        "CREATE UNIQUE INDEX i ON UserProfile (stars)",
        "CREATE TEMP TABLE t (x TEXT)",
        "INSERT INTO temp.sqlite_temp_master VALUES ('table', 'x', 'x', 0, '')",
        "SELECT load_extension('{outside}')",
        "BEGIN",
        "SAVEPOINT s",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_statement_that_reaches_beyond_the_rows_of_the_database_is_refused_and_logged_with_its_id(string sql)
    {
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues(); p.stars = 1234;
        db.SaveUserProfile(p);
        // Version and schema are read before the statement is stored and run, so a later
        // difference points to the statement.
        int version = db.GetDatabaseVersion();
        string schema = Schema(db);
        db.SaveSqlsDef(new[] { new SqlsDef { id = "evil-7", sqlOrder = "1", status = 100, sqlText = sql.Replace("{outside}", Outside) } });

        db.runSqls();

        Assert.Contains(Logged, l => l.StartsWith("Server statement 'evil-7' refused: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Outside));
        Assert.Equal(schema, Schema(db));
        Assert.Equal(version, db.GetDatabaseVersion());
        Assert.Equal("wal", db.dbConn.ExecuteScalar<string>("PRAGMA journal_mode"));
        Assert.Equal(1234, db.GetUserProfile()!.stars);
        Assert.Equal(20, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel"));
        // the guard is gone once the statement is over: the game's own work goes on
        db.dbConn.Execute("PRAGMA user_version = " + version);
        // The BEGIN and SAVEPOINT rows try to open a transaction; the connection must report none
        // afterwards.
        Assert.True(db.dbConn.IsInTransaction is false);
    }

    [Fact]
    public void An_attached_file_is_never_read_into_a_row()
    {
        var db = Start();
        // The using closes this second connection before the main database tries to attach the
        // same file.
        using (var other = Open(Outside)) other.Execute("CREATE TABLE secret (v TEXT); INSERT INTO secret VALUES ('s3cr3t')");
        var p = new UserProfile(); p.populateDefaultValues();
        db.SaveUserProfile(p);

        Assert.False(db.ExecuteSql("UPDATE UserProfile SET firstName = (SELECT v FROM secret)"));
        Assert.False(db.ExecuteSql("ATTACH '" + Outside + "' AS o"));
        // The first update fails because the main database has no table named secret. This one
        // names the schema o, which exists only if the ATTACH before it worked.
        Assert.False(db.ExecuteSql("UPDATE UserProfile SET firstName = (SELECT v FROM o.secret)"));

        Assert.NotEqual("s3cr3t", db.GetUserProfile()!.firstName);
    }

    [Theory]
    [InlineData("UPDATE GameLevel SET comments = 'tuned' WHERE levelNo = 3")]
    [InlineData("DELETE FROM AppVersions")]
    [InlineData("INSERT OR REPLACE INTO FeaturesConfig (type, status, tag1) VALUES (4242, 100, 'x')")]
    [InlineData("VACUUM")]
    [InlineData("REINDEX")]
    [InlineData("UPDATE UserProfile SET stars = stars + 5 WHERE userId IN (SELECT userId FROM UserProfile)")]
    public void Maintenance_may_still_read_and_change_rows_and_compact_the_file(string sql)
    {
        var db = Start();
        bool ran = db.ExecuteSql(sql, "ok-1");
        Assert.True(ran, string.Join("\n", Logged.Where(l => l.Contains("sql") || l.Contains("Server"))));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Server statement", StringComparison.Ordinal));
        Assert.False(db.dbConn.IsInTransaction);
    }

    [Fact]
    public void A_maintenance_statement_changes_rows_for_good()
    {
        var db = Start();
        Assert.True(db.ExecuteSql("UPDATE GameLevel SET comments = 'tuned' WHERE levelNo = 3"));
        // Reading through a reopened database shows that the change was committed, not just
        // visible to the connection that made it.
        Restart();
        db = Start();
        Assert.Equal("tuned", db.GetGameLevelByLevelNo(3)!.comments);
    }

    /// <summary>
    /// The recursive part has no WHERE or LIMIT, so it yields 1, 2, 3 and on without end, and
    /// count(*) never gets to return its row. Something outside the query has to interrupt it.
    /// </summary>
    private const string Endless =
        "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n) SELECT count(*) FROM n";

    [Fact]
    public void An_endless_statement_is_stopped_and_the_database_stays_usable()
    {
        var db = Start();

        Assert.False(db.ExecuteSql(Endless, "loop-1"));
        // Here the endless query sits inside a write, so stopping it must also leave GameLevel
        // untouched; the check of level 1 below relies on that.
        Assert.False(db.ExecuteSql("UPDATE GameLevel SET comments = (" + Endless + ")", "loop-2"));
        Assert.False(db.RunBoolSql(Endless, "loop-3"));

        Assert.Contains(Logged, l => l.StartsWith("Server statement 'loop-1' refused: stopped after", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.StartsWith("Server statement 'loop-2' refused: stopped after", StringComparison.Ordinal));
        Assert.Contains(Logged, l => l.StartsWith("Server statement 'loop-3' refused: stopped after", StringComparison.Ordinal));
        Assert.Equal("4", db.GetGameLevelByLevelNo(1)!.comments);
        Assert.False(db.dbConn.IsInTransaction);
    }

    [Theory]
    [InlineData("SELECT 1 FROM GameLevel WHERE levelNo = 1", true)]
    [InlineData("SELECT 1 FROM UserProfile WHERE stars > 100000", false)]
    [InlineData("SELECT 1 FROM GameLevel WHERE abs(levelNo) = 2", true)]
    [InlineData("ATTACH '/tmp/x.sqlite' AS x", false)]
    [InlineData("PRAGMA user_version", false)]
    [InlineData("SELECT 1 FROM temp.sqlite_temp_master", false)]
    [InlineData("SELECT load_extension('x')", false)]
    public void A_condition_only_reads_the_main_database(string sql, bool expected)
    {
        var db = Start();
        Assert.Equal(expected, db.RunBoolSql(sql, "cond"));
        // False means either an unmet condition or a refusal. The stars > 100000 row gives false
        // || true, so the log must hold no refusal; the ATTACH row gives false || false, so it
        // must hold one.
        Assert.Equal(expected || sql.StartsWith("SELECT 1 FROM UserProfile", StringComparison.Ordinal),
            !Logged.Any(l => l.StartsWith("Server statement 'cond' refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Flattens the schema into one string so that two snapshots compare with a plain Equal.
    /// Automatic indexes have a null sql, and || with null gives null, so ifnull keeps them in the
    /// text.
    /// </summary>
    private static string Schema(DatabaseManager db)
        => string.Join("\n", db.dbConn.QueryScalars<string>("SELECT type || ' ' || name || ' ' || ifnull(sql, '') FROM sqlite_master ORDER BY name"));
}
