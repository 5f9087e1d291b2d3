/*
 * Plays level 8 by mouse clicks on the running game and checks how par is counted, shown and
 * stored. Level8 opens the board, Play makes the pours one at a time, and CompletionScreen waits
 * for the closing screen once the level is solved. The tests then compare the counter and strike
 * on the game screen with the mark read back from DatabaseManager and the badge. Each test builds
 * and disposes its own PlayFixture, so it starts from a count of zero.
 */
using Tintara.Data;
using Tintara.Puzzle;
using Tintara.Platform.Input;
using Tintara.Puzzle.Rules;
using Tintara.Puzzle.Screens;
using Tintara.Online.Accounts;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>Par on the game screen, the completion screen and the profile, with the shipped level 8 (par 5).</summary>
public class ParScreenTests
{
    /// <summary>Level 8 of the shipped set in its five pours (tube numbers from 0).</summary>
    private static readonly (int from, int to)[] Level8InPar = { (0, 3), (1, 3), (2, 3), (0, 1), (0, 2) };

    /// <summary>
    /// Seven completed levels make level 8 the one that opens. The 1000 stars pay for the undo and
    /// the power-ups, since a balance below the price opens the shop instead.
    /// </summary>
    private static PlayFixture Level8() => new(completed: 7, stars: 1000);

    private static void Play(PlayFixture f, IEnumerable<(int from, int to)> pours)
    {
        foreach (var (from, to) in pours)
        {
            f.Pour(from, to);
            // Lets the pour run out before the next clicks, because later pours rely on the tubes
            // it leaves behind.
            f.Seconds(2.5);
        }
    }

    /// <summary>
    /// Call only after the solving pour: the screen opens with a short delay, and the assertion
    /// fails if it is not on top by then.
    /// </summary>
    private static LevelCompletionScreen CompletionScreen(PlayFixture f)
    {
        f.Seconds(1.2);
        Assert.True(f.IsOnTop(ScreenType.LevelCompletionScreen));
        return f.Screen<LevelCompletionScreen>(ScreenType.LevelCompletionScreen);
    }

    [Fact]
    public void Level_8_in_its_par_of_five_pours_stores_the_mark_and_the_completion_screen_shows_the_badge()
    {
        using var f = Level8();
        Assert.True(f.ui.parChip.ActiveInHierarchy);
        Assert.Equal(("PAR 5", "POURS 0"), (f.ui.parText.Text, f.ui.poursText.Text));

        // Split in two so the counter can be read midway; the second part continues on the same
        // board.
        Play(f, Level8InPar.Take(3));
        Assert.Equal("POURS 3", f.ui.poursText.Text);
        Play(f, Level8InPar.Skip(3));
        Assert.Equal("POURS 5", f.ui.poursText.Text);
        Assert.False(f.ui.parStrike.ActiveSelf);

        Assert.True(f.core.levelCompleted);
        var mark = DatabaseManager.instance.GetParMark(8);
        Assert.NotNull(mark);
        Assert.Equal((5, 5), (mark.par, mark.pours));
        var screen = CompletionScreen(f);
        Assert.True(screen.parBadge.ActiveInHierarchy);
        Assert.Equal("5", screen.parBadgeNumber.Text);

        // home, then the profile counts the level
        f.host.Tap(screen.btnHome);
        f.Seconds(1);
        f.host.Tap(f.host.Get("btnProfile"));
        f.Seconds(0.6);
        var profile = f.Screen<Profile>(ScreenType.Profile);
        Assert.True(profile.parMarks.ActiveInHierarchy);
        Assert.Equal("1 solved in par", profile.parMarksText.Text);
    }

    [Fact]
    public void Undo_takes_a_pour_back_but_not_its_count_so_the_level_is_solved_over_par_without_a_mark()
    {
        using var f = Level8();
        Play(f, Level8InPar.Take(1));
        f.host.Tap(f.ui.btnUndo);
        f.Seconds(2.5);
        Assert.Empty(f.core.undoMoves);
        Assert.Equal("POURS 1", f.ui.poursText.Text);   // not back to 0
        Assert.Equal(PlayUi.Text, f.ui.poursText.Color);

        // The whole solution runs again from the restored board, so the count is 1 + 5 = 6, one
        // past par.
        Play(f, Level8InPar);
        Assert.True(f.core.levelCompleted);
        Assert.Equal("POURS 6", f.ui.poursText.Text);
        Assert.Equal(PlayUi.Orange, f.ui.poursText.Color); // past par
        Assert.Null(DatabaseManager.instance.GetParMark(8));
        Assert.False(CompletionScreen(f).parBadge.ActiveSelf);
    }

    [Theory]
    [InlineData(PowerUpTypes.SHUFFLE, "Reshuffle used - no par this try")]
    [InlineData(PowerUpTypes.EXT_BUCKET, "Extra tube used - no par this try")]
    public void A_power_up_that_changes_the_board_ends_the_try_at_par_and_the_screen_says_so(int powerUp, string note)
    {
        using var f = Level8();
        Play(f, Level8InPar.Take(1));
        if (powerUp == PowerUpTypes.SHUFFLE)
        {
            f.host.Tap(f.ui.btnShuffle);
            f.host.Step();
            Assert.False(f.ui.parPanel.ActiveSelf);      // choosing the tube does not end the try yet
            // Reshuffle needs this second click to pick its tube, while the extra tube acts on the
            // button alone.
            f.Click(1);
        }
        else f.host.Tap(f.ui.btnAddTube);
        f.Seconds(0.5);

        // Either power-up may be the recorded cause here; the note's text tells them apart.
        Assert.NotEqual(ParEnd.None, f.core.parAttempt.endedBy);
        Assert.True(f.ui.parPanel.ActiveInHierarchy);
        Assert.Equal(note, f.ui.parPanelText.Text);
        Assert.True(f.ui.parStrike.ActiveInHierarchy);   // the par stays crossed out
        Assert.Equal("POURS 1", f.ui.poursText.Text);
        // The note closes by itself in this time, but the strike must outlast it.
        f.Seconds(4);
        Assert.False(f.ui.parPanel.ActiveSelf);
        Assert.True(f.ui.parStrike.ActiveInHierarchy);

        f.host.Press(Key.R);                             // a restart is a new try
        f.host.Step();
        Assert.Equal(("PAR 5", "POURS 0"), (f.ui.parText.Text, f.ui.poursText.Text));
        Assert.False(f.ui.parStrike.ActiveSelf);
    }

    [Fact]
    public void A_level_solved_after_an_extra_tube_earns_no_mark_and_shows_no_badge()
    {
        using var f = Level8();
        f.host.Tap(f.ui.btnAddTube);
        f.Seconds(0.5);
        Play(f, Level8InPar);
        Assert.True(f.core.levelCompleted);
        // Five pours equal par, so the count alone would earn the mark; only the ended attempt
        // explains its absence.
        Assert.Equal(5, f.core.parAttempt.pours);
        Assert.Null(DatabaseManager.instance.GetParMark(8));
        Assert.False(CompletionScreen(f).parBadge.ActiveSelf);
    }
}
