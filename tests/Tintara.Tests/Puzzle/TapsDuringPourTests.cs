using Tintara.Platform.Input;
using Tintara.Tests.Puzzle.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>Taps a quick player makes while a pour is still running: each is kept and acted on in order.</summary>
public class TapsDuringPourTests
{
    [Fact]
    public void Keys_1_4_then_1_5_on_level_5_within_a_pour_make_two_pours()
    {
        using var f = new PlayFixture(completed: 4);
        f.Seconds(1);
        Assert.Equal(5, f.core.levelNo);
        var before = f.core.currentTubeList.Select(BoardFixture.Colours).ToArray();
        Assert.Equal(new[] { 12, 7, 12, 12 }, before[0]);

        f.host.Press(Key.D1);
        f.Seconds(0.15);
        f.host.Press(Key.D4);
        f.Seconds(0.15);
        f.host.Press(Key.D1);                        // tube 1 is still pouring its two reds
        f.Seconds(0.15);
        f.host.Press(Key.D5);
        Assert.Null(f.core.firstSelectedTube);       // tube 5 is not lifted on its own
        for (int i = 0; i < 600 && (f.core.pourAnimController.isAnyAnimRunning() || f.core.heldTapCount > 0); i++) f.host.Step();

        Assert.Equal(2, f.core.undoMoves.Count);
        Assert.Equal(new[] { 12 }, BoardFixture.Colours(f.core.currentTubeList[0]));
        Assert.Equal(new[] { 12, 12 }, BoardFixture.Colours(f.core.currentTubeList[3]));
        Assert.Equal(new[] { 7 }, BoardFixture.Colours(f.core.currentTubeList[4]));
        Assert.Null(f.core.firstSelectedTube);
    }

    // on "[[1,2,2],[2],[3],[],[4,4]]" tube 0 pours its two 2s onto tube 1; the taps that follow come while it runs
    [Theory]
    [InlineData(new[] { 0, 3 }, "[] [2,2,2] [3] [1] [4,4]", 2)]       // the pouring source again: its 1 then goes to the empty tube
    [InlineData(new[] { 1, 3 }, "[1] [] [3] [2,2,2] [4,4]", 2)]       // the tube being poured into, as a source: after its lock
    [InlineData(new[] { 0, 0 }, "[1] [2,2,2] [3] [] [4,4]", 1)]       // picked up and put down again: nothing more
    [InlineData(new[] { 4, 3, 0, 4 }, "[] [2,2,2] [3] [4,4] [1]", 3)] // a pour the running one allows at once, then the kept taps
    public void Taps_made_while_a_pour_runs_are_acted_on_in_order(int[] taps, string board, int pours)
    {
        using var b = new BoardFixture("[[1,2,2],[2],[3],[],[4,4]]");
        b.Pour(0, 1);
        b.Seconds(0.2);
        foreach (int t in taps)
        {
            b.Click(t);
            b.Seconds(0.1);
        }
        for (int i = 0; i < 900 && (b.core.pourAnimController.isAnyAnimRunning() || b.core.heldTapCount > 0); i++) b.host.Step();
        b.Settle();

        Assert.Equal(board, string.Join(" ", b.tubes.Select(t => "[" + string.Join(",", BoardFixture.Colours(t)) + "]")));
        Assert.Equal(pours, b.core.undoMoves.Count);
        Assert.Null(b.core.firstSelectedTube);
        Assert.Equal(0, b.core.heldTapCount);
    }
}
