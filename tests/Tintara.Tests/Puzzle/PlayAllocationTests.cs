/*
 * Checks that repeated play allocates no managed memory, and that digit and arrow keys pick the
 * right tube. PlayRound runs a tap, a pour, a hint search and an undo on the board and leaves the
 * tubes as it found them, so the same round can be repeated and measured. The focus tests are
 * separate; the arrow test needs a laid-out board, since moves between rows go by tube positions.
 */
using System.Numerics;
using Xunit;
using Tintara.Puzzle.Animation;
using Tintara.Puzzle.Input;
using Tintara.Puzzle.Rules;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class PlayAllocationTests
{
    /// <summary>Taps, a pour followed frame by frame, a hint search and an undo, back and forth.</summary>
    private static void PlayRound(PuzzleBoard board, PourPlan plan, ref PourFrame frame)
    {
        var s = board.currentTubeList[0];
        var d = board.currentTubeList[2];
        board.onTubeClick(s);
        var tap = board.onTubeClick(d);
        // begin is given the destination's lock before beginPour, which adds the segments to the
        // destination and locks it.
        plan.begin(s.count, tap.count, s.orgPos, d.orgPos, d.isTubeLocked());
        PourOps.beginPour(s, d, tap.count);
        while (plan.isRunning)
        {
            float dt = 1f / 60f;
            // step takes time out of dt and yields one moment per call, so a frame that spans
            // several moments handles them in order before it is sampled.
            while (plan.step(ref dt, out var m))
            {
                if (m.kind == PourMomentKind.SegmentStart) { d.setPourImageUsage(); SegmentGrowth.plan(d, PourTables.midAnimTime); }
                if (m.kind == PourMomentKind.SegmentEnd) { PourOps.streamSegment(s); d.hidePourImage(); }
                if (m.kind == PourMomentKind.DestinationUnlock) PourOps.endStream(d);
            }
            plan.sample(plan.time, ref frame);
        }
        d.checkAndShowCofetti();
        board.onPourAnimCompleted(anyPourRunning: false);
        board.findHint();
        board.isLevelCompleted();
        Assert.True(board.beginUndo(out var undo));
        // The undo moves its segments at once instead of animating them, so the next round starts
        // from the same tubes.
        PourOps.pourImmediately(undo.source, undo.destination, undo.count);
        board.onUndoAnimCompletion();
    }

    [Fact]
    public void Playing_allocates_nothing_once_warmed_up()
    {
        var board = Board3("[[2,1,1],[3,4],[],[5,5,5,5]]");
        var plan = new PourPlan();
        var frame = new PourFrame();
        // One unmeasured round comes first, so that JIT work and buffers that grow on first use
        // stay out of the count.
        PlayRound(board, plan, ref frame);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) PlayRound(board, plan, ref frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Colours allocates an array, so it has to stay after the measurement.
        Assert.Equal(new[] { 2, 1, 1 }, Colours(board.currentTubeList[0]));
    }
}

public class TubeFocusTests
{
    /// <summary>
    /// 0 stands for the tenth tube, and a digit with no tube behind it gives −1, as 0 does on a
    /// board of 5.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 0)]
    [InlineData(9, 12, 8)]
    [InlineData(0, 12, 9)]
    [InlineData(0, 5, -1)]
    [InlineData(10, 12, -1)]
    public void Digit_keys_name_tubes_one_to_ten(int digit, int count, int expected)
    {
        Assert.Equal(expected, TubeFocus.tubeForDigit(digit, count));
    }

    [Fact]
    public void Arrows_move_along_the_board_and_between_rows()
    {
        var board = Board3("[[1],[1],[1],[1],[1],[1],[1]]");   // rows of 4 and 3
        var focus = new TubeFocus();
        var tubes = board.currentTubeList;
        Assert.Equal(0, focus.move(FocusMove.Right, tubes));   // first move lands on tube 0
        Assert.Equal(0, focus.move(FocusMove.Left, tubes));
        Assert.Equal(4, focus.move(FocusMove.Down, tubes));    // x −225 → nearest of −150, 0, 150
        Assert.Equal(4, focus.move(FocusMove.Down, tubes));
        Assert.Equal(5, focus.move(FocusMove.Right, tubes));
        Assert.Equal(1, focus.move(FocusMove.Up, tubes));      // x 0 → −75 and 75 tie: the first
    }
}
