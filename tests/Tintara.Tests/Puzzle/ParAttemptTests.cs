/*
 * Drives a board through pours and power-ups and checks how the level's par attempt keeps its
 * count. A try starts with the par read from the level note; pours raise the count, while an extra
 * tube or a reshuffle that mixes a tube ends the try without stopping the count. The mark needs a
 * par, a count within it and a try that has not been ended. The tests call Settle after a pour
 * before they read the count or pour again.
 */
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Rules;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>Counting pours against the level's par on the real board: undo, hint, reshuffle, extra tube, restart.</summary>
public class ParAttemptTests
{
    /// <summary>Solved in two pours: 0 into 1 fills tube 1 with colour 2, then 0 into 2 fills tube 2 with colour 1.</summary>
    private const string TwoPours = "[[1,1,2,2],[2,2],[1,1]]";

    private static BoardFixture Board(string level = TwoPours, string note = "2") => new(level, configure: core =>
    {
        // The note is where the par comes from. Free prices, a fixed balance and an empty charge
        // let power-ups run without touching a stored profile, and the seeded Random makes a
        // reshuffle repeatable.
        core.levelToPlay!.comments = note;
        core.priceOf = _ => 0;
        core.balance = () => 1000;
        core.charge = (_, _) => { };
        core.reshuffleRandom = new Random(7);
    });

    /// <summary>
    /// Surrounding spaces are tolerated, but trailing words, negatives and 99999999999, which
    /// overflows an int, give 0, the value for no par.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData(" 17 ", 17)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("0", 0)]
    [InlineData("-3", 0)]
    [InlineData("12 pours", 0)]
    [InlineData("99999999999", 0)]
    public void The_par_is_read_from_the_level_note_and_anything_else_means_no_par(string? note, int par)
        => Assert.Equal(par, ParAttempt.parOf(note));

    [Fact]
    public void A_level_solved_in_its_par_pours_earns_the_mark()
    {
        using var b = Board();
        Assert.Equal((2, 0), (b.core.parAttempt.par, b.core.parAttempt.pours));
        b.Pour(0, 1);
        b.Settle();
        Assert.Equal(1, b.core.parAttempt.pours);
        b.Pour(0, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.Equal(2, b.core.parAttempt.pours);
        Assert.True(b.core.parAttempt.earnsMark);
    }

    [Fact]
    public void Undo_takes_the_pour_back_but_not_its_count()
    {
        using var b = Board();
        b.Pour(0, 1);
        b.Settle();
        // The undo leaves 1 on the count, so the two pours that then solve the level bring it to 3
        // against a par of 2.
        b.core.onBtnPowerUpUndo();
        b.Settle();
        Assert.Equal(new[] { 1, 1, 2, 2 }, BoardFixture.Colours(b.T(0)));
        Assert.Equal(1, b.core.parAttempt.pours);      // the pour is back, its count is not
        b.Pour(0, 1);
        b.Settle();
        Assert.True(b.core.parAttempt.isOpen);         // 2 of 2
        b.Pour(0, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.Equal(3, b.core.parAttempt.pours);
        Assert.True(b.core.parAttempt.isOverPar);
        Assert.False(b.core.parAttempt.earnsMark);
    }

    [Fact]
    public void A_hint_pour_counts_like_any_pour_and_keeps_the_try_on()
    {
        using var b = Board();
        b.core.onBtnPowerUpHint();
        b.Settle();
        Assert.Equal(1, b.core.parAttempt.pours);
        Assert.Equal(ParEnd.None, b.core.parAttempt.endedBy);
    }

    [Fact]
    public void Reshuffle_ends_the_try_once_a_tube_is_mixed_and_not_when_the_panel_is_closed()
    {
        using var b = Board();
        b.core.onBtnPowerUpShuffle();
        b.core.onBtnShuffleCloseClick();
        Assert.True(b.core.parAttempt.isOpen);
        b.core.onBtnPowerUpShuffle();
        // With the panel open, a click picks the tube to mix instead of starting a pour; the wait
        // gives the mixing time to take effect.
        b.Click(0);
        b.Seconds(0.3);
        Assert.Equal(ParEnd.Reshuffle, b.core.parAttempt.endedBy);
        Assert.False(b.core.parAttempt.isOpen);
        b.core.onBtnPowerUpHint();                     // pours still count
        b.Settle();
        Assert.Equal(1, b.core.parAttempt.pours);
    }

    [Fact]
    public void A_tube_of_one_segment_reshuffled_changes_nothing_and_keeps_the_try_on()
    {
        using var b = Board("[[1,1,2,2],[2,2],[1,1],[3]]");
        b.core.onBtnPowerUpShuffle();
        // One segment has no other order, so the reshuffle cannot alter the tube.
        b.Click(3);
        b.Seconds(0.3);
        Assert.Equal(ParEnd.None, b.core.parAttempt.endedBy);
    }

    [Fact]
    public void An_extra_tube_ends_the_try_and_solving_afterwards_earns_no_mark()
    {
        using var b = Board();
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(ParEnd.ExtraTube, b.core.parAttempt.endedBy);
        b.Pour(0, 1);
        b.Settle();
        b.Pour(0, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.Equal(2, b.core.parAttempt.pours);
        // Two pours meet the par of 2, so the ended try is what denies the mark.
        Assert.False(b.core.parAttempt.earnsMark);
    }

    [Fact]
    public void Restart_begins_a_new_try_at_the_same_par()
    {
        using var b = Board();
        b.Pour(0, 1);
        b.Settle();
        b.core.onBtnAddExtraBucketClick();
        b.core.restartLevel();
        // Both the count and the reason for ending are cleared, though the try before had one pour
        // and was ended by the extra tube.
        Assert.Equal((2, 0, ParEnd.None), (b.core.parAttempt.par, b.core.parAttempt.pours, b.core.parAttempt.endedBy));
        b.Pour(0, 1);
        b.Settle();
        b.Pour(0, 2);
        b.Settle();
        Assert.True(b.core.parAttempt.earnsMark);
    }

    [Fact]
    public void A_level_without_a_par_counts_pours_and_never_earns_the_mark()
    {
        using var b = Board(note: "");
        b.Pour(0, 1);
        b.Settle();
        b.Pour(0, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.Equal(2, b.core.parAttempt.pours);
        // An empty note gives par 0, which means no par rather than a limit of zero pours.
        Assert.False(b.core.parAttempt.hasPar);
        Assert.False(b.core.parAttempt.earnsMark);
    }
}
