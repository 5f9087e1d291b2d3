/*
 * Sends SQL through ExecuteSql and RunBoolSql, the two entry points that take a statement and an
 * id, and checks both what the limits stop and what they leave alone. Player() gives each test a
 * seeded database with a saved profile. The tests then judge by the returned bool, the stored rows
 * and the lines in Logged. SQL run directly on dbConn stands for the game's own work or reads back
 * the result.
 */
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>Where a server statement's limits end: they hold for the statement itself and for nothing after it.</summary>
public sealed class ServerSqlBoundsTests : DataFixture
{
    /// <summary>
    /// Also the expected row count and the highest levelNo the tests ask for, so the seed has to
    /// number its levels up to this value.
    /// </summary>
    private const int Levels = 400;

    private string Outside => Path.Combine(Root, "outside.txt");

    private DatabaseManager Player()
    {
        WriteSeed(Levels);
        var db = Start();
        // The 1234 stars are the baseline for the 1244 expected after a later save adds 10.
        var p = new UserProfile(); p.populateDefaultValues(); p.stars = 1234;
        db.SaveUserProfile(p);
        return db;
    }

    public static TheoryData<string> ServerStatements => new()
    {
        "UPDATE GameLevel SET comments = 'tuned' WHERE levelNo = 3", // maintenance
        "SELECT 1 FROM GameLevel WHERE levelNo = 2",                 // a condition
    };

    [Theory]
    [MemberData(nameof(ServerStatements))]
    public void The_games_own_long_work_after_a_server_statement_is_never_stopped_by_its_time_limit(string sql)
    {
        var db = Player();
        // The SELECT goes to RunBoolSql and is true because level 2 exists; the UPDATE goes to
        // ExecuteSql. Both must succeed first, or the rest would say nothing about what an
        // accepted statement leaves behind.
        Assert.True(sql.StartsWith("SELECT", StringComparison.Ordinal) ? db.RunBoolSql(sql, "s-1") : db.ExecuteSql(sql, "s-1"));
        Thread.Sleep(3 * (int)ServerSqlGuard.Budget.TotalMilliseconds); // the statement's time is long over

        // a save of the game's own that walks every level, well over the steps between two looks at the clock
        db.dbConn.Execute("UPDATE GameLevel SET comments = comments || '.'");
        var p = db.GetUserProfile()!;
        p.stars += 10;
        db.SaveUserProfile(p);

        // Only rows the update reached end in a dot, so a count of 400 shows it was not cut short.
        Assert.Equal(Levels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel WHERE comments LIKE '%.'"));
        Assert.Equal(1244, db.GetUserProfile()!.stars);
        Assert.DoesNotContain(Logged, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_statement_that_walks_every_level_within_its_time_runs_to_the_end()
    {
        var db = Player();
        Assert.True(db.ExecuteSql("UPDATE GameLevel SET comments = 'tuned'", "all-levels"), string.Join("\n", Logged));
        Assert.Equal(Levels, db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM GameLevel WHERE comments = 'tuned'"));
        // Level 400 is the last one, so a match here shows the walk got that far.
        Assert.True(db.RunBoolSql("SELECT 1 FROM GameLevel WHERE comments = 'tuned' AND levelNo = " + Levels, "last-level"));
        Assert.DoesNotContain(Logged, l => l.StartsWith("Server statement", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name is for the library lookup and the expected log line, the call for the SQL. This
    /// data is static and cannot read the instance property Outside, so the test fills in
    /// {outside}.
    /// </summary>
    public static TheoryData<string, string> FileAndCodeFunctions => new()
    {
        { "load_extension", "load_extension('{outside}')" },
        { "fts3_tokenizer", "fts3_tokenizer('simple')" },
        { "readfile", "readfile('{outside}')" },
        { "writefile", "writefile('{outside}', 'planted')" },
        { "sqlite_dbpage", "(SELECT data FROM sqlite_dbpage WHERE pgno = 1)" },
    };

    [Theory]
    [MemberData(nameof(FileAndCodeFunctions))]
    public void A_statement_calling_a_function_that_reaches_files_or_loads_code_changes_nothing(string function, string call)
    {
        var db = Player();
        File.WriteAllText(Outside, "secret");
        call = call.Replace("{outside}", Outside);
        // SQLite builds differ in the functions they carry. The statements must fail either way,
        // but the exact refusal message is only expected where the function exists.
        bool inThisLibrary = db.dbConn.ExecuteScalar<int>("SELECT count(*) FROM pragma_function_list WHERE name = ?", function) > 0;

        Assert.False(db.ExecuteSql("UPDATE GameLevel SET comments = hex(" + call + ") WHERE levelNo = 1", "fn-1"));
        Assert.False(db.RunBoolSql("SELECT 1 WHERE " + call + " IS NOT NULL", "fn-2"));

        // Had the UPDATE run, hex() would have replaced this comment with hex digits; had
        // writefile run, the file would read "planted".
        Assert.Equal("4", db.GetGameLevelByLevelNo(1)!.comments);
        Assert.Equal("secret", File.ReadAllText(Outside));
        Assert.Equal("ok", db.dbConn.ExecuteScalar<string>("PRAGMA integrity_check"));
        // where the library has the function, the guard is what refuses it, and says which
        if (inThisLibrary)
        {
            foreach (string id in new[] { "fn-1", "fn-2" })
                Assert.Contains(Logged, l => l == "Server statement '" + id + "' refused: the function " + function + " is not allowed");
        }
    }
}
