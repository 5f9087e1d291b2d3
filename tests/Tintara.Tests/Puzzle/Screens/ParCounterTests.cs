using Tintara.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The pour counter beside the par on the game screen, with the shipped level 8 (par 5).</summary>
public sealed class ParCounterTests
{
    /// <summary>Level 8 of the shipped set in its five pours (tube numbers from 0).</summary>
    private static readonly (int from, int to)[] Level8InPar = { (0, 3), (1, 3), (2, 3), (0, 1), (0, 2) };

    [Theory]
    [InlineData(false)] // solved in exactly its par
    [InlineData(true)]  // one pour taken back first: the counter reaches par before the level is solved, then passes it
    public void The_pour_counter_stays_plain_up_to_par_and_turns_orange_only_past_it(bool undoFirst)
    {
        using var f = new PlayFixture(completed: 7, stars: 1000);
        int pours = 0;
        if (undoFirst)
        {
            f.Pour(0, 3);
            f.Seconds(2.5);
            f.host.Tap(f.ui.btnUndo);
            f.Seconds(2.5);
            pours = 1;
        }
        Assert.Equal(PlayUi.Text, f.ui.poursText.Color);
        foreach (var (from, to) in Level8InPar)
        {
            f.Pour(from, to);
            f.Seconds(2.5);
            pours++;
            Assert.Equal("POURS " + pours, f.ui.poursText.Text);
            Assert.Equal(pours > 5 ? PlayUi.Orange : PlayUi.Text, f.ui.poursText.Color);
        }
        Assert.True(f.core.levelCompleted);
    }
}
