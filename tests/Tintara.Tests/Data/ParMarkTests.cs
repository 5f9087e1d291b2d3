/*
 * Checks that the record of levels solved within par is kept as reliably as the player's profile.
 * Each test drives the database manager through Start, and uses Restart where the data must be
 * read back from disk by a fresh start. SaveParMark takes level, pours and par in that order and
 * tells whether a mark was stored. The last two tests cover loss of another table, which must
 * spare the marks, and the two clean-ups, which must not.
 */
using Tintara.Data;
using Xunit;

namespace Tintara.Tests.Data;

/// <summary>The stored par marks: an older file gains their table, they survive restarts and a salvage, and they
/// go with the progress when it is removed.</summary>
public sealed class ParMarkTests : DataFixture
{
    /// <summary>A live file of a build before the par marks: a player at level 40, no mark table.</summary>
    private void OlderPlayer()
    {
        // The table is dropped only after the profile is saved, and Restart then leaves a file
        // that has the player but no ParMark for the next Start to upgrade.
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        p.stars = 777;
        p.maxScore = "40".PadLeft(128, '0');
        db.SaveUserProfile(p);
        db.dbConn.Execute("DROP TABLE ParMark");
        Restart();
    }

    [Fact]
    public void An_older_file_gains_the_mark_table_keeps_the_player_and_the_marks_survive_a_restart()
    {
        OlderPlayer();
        var db = Start();
        Assert.True(db.TableExists("ParMark"));
        Assert.Equal(777, db.GetUserProfile()!.stars);
        Assert.Equal(0, db.CountParMarks());

        Assert.True(db.SaveParMark(12, 7, 7));
        Assert.True(db.SaveParMark(13, 8, 9));
        Restart();

        db = Start();
        Assert.Equal(2, db.CountParMarks());
        var mark = db.GetParMark(13)!;
        // The tuple is (par, pours), the reverse of the argument order: SaveParMark(13, 8, 9)
        // reads back as (9, 8).
        Assert.Equal((9, 8), (mark.par, mark.pours));
        Assert.Equal(777, db.GetUserProfile()!.stars);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, true)]
    [InlineData(6, 5, false)]   // over par
    [InlineData(3, 0, false)]   // the level has no par
    public void Only_a_level_solved_in_at_most_its_par_is_marked(int pours, int par, bool stored)
    {
        var db = Start();
        Assert.Equal(stored, db.SaveParMark(20, pours, par));
        Assert.Equal(stored, db.GetParMark(20) != null);
    }

    [Fact]
    public void A_level_keeps_its_first_mark_and_its_fewest_pours()
    {
        var db = Start();
        db.SaveParMark(3, 9, 9);
        // Read before the later saves, so the final comparison shows that a better result lowers
        // pours from 9 to 8 without moving the time of the first mark, and that a repeat with 9
        // does not raise it again.
        string first = db.GetParMark(3)!.markedAt;
        db.SaveParMark(3, 8, 9);
        db.SaveParMark(3, 9, 9);
        var mark = db.GetParMark(3)!;
        Assert.Equal(8, mark.pours);
        Assert.Equal(first, mark.markedAt);
        Assert.Equal(1, db.CountParMarks());
    }

    [Fact]
    public void The_marks_are_salvaged_with_the_player_when_the_level_table_is_lost()
    {
        var db = Start();
        var p = new UserProfile(); p.populateDefaultValues();
        db.SaveUserProfile(p);
        db.SaveParMark(1, 1, 1);
        db.SaveParMark(2, 2, 2);
        Restart();
        using (var c = Open(LivePath)) c.Execute("DROP TABLE GameLevel");

        db = Start();
        Assert.NotNull(db.GetGameLevelByLevelNo(1));
        Assert.Equal(2, db.CountParMarks());
    }

    [Fact]
    public void The_marks_go_with_the_progress_at_sign_out_and_at_removal_of_the_players_data()
    {
        var db = Start();
        db.SaveParMark(1, 1, 1);
        db.CleanLocalDataBaseOnFBLogout();
        Assert.Equal(0, db.CountParMarks());

        // A new mark is needed here, because the sign-out has already emptied the table and
        // cleanUpDB would otherwise have nothing to remove.
        db.SaveParMark(2, 2, 2);
        db.cleanUpDB();
        Assert.Equal(0, db.CountParMarks());
    }
}
