/*
 * Tests the rules on the PuzzleBoard model alone, with no host, views or clock. Taps go through
 * onTubeClick, which decides what happens, keeps the selection and records an undo step, but moves
 * no segments. The tests then do the caller's part with PourOps, either pourImmediately or the
 * stages beginPour, streamSegment and endStream, and report the end through onPourAnimCompleted or
 * onUndoAnimCompletion. Colours are listed from the bottom of a tube to its top.
 */
using Xunit;
using Tintara.Platform;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class BoardRulesTests
{
    /// <summary>
    /// A full destination is reported before a colour mismatch, as 1 onto 2,2,2,2 shows. 2,1 onto
    /// 1,2 fails because the tops 1 and 2 differ, whatever lies below them.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 1 }, MoveRefusal.SourceEmpty)]
    [InlineData(new[] { 1 }, new[] { 1, 1, 1, 1 }, MoveRefusal.DestinationFull)]
    [InlineData(new[] { 1 }, new[] { 2, 2, 2, 2 }, MoveRefusal.DestinationFull)]
    [InlineData(new[] { 1 }, new[] { 2 }, MoveRefusal.ColourMismatch)]
    [InlineData(new[] { 2, 1 }, new[] { 1, 2 }, MoveRefusal.ColourMismatch)]
    [InlineData(new[] { 1 }, new int[0], MoveRefusal.None)]
    [InlineData(new[] { 2, 1 }, new[] { 3, 1 }, MoveRefusal.None)]
    public void Move_check(int[] source, int[] destination, MoveRefusal expected)
    {
        Assert.Equal(expected, MoveRules.checkMove(Tube(source), Tube(destination)));
    }

    /// <summary>
    /// The number moved is the smaller of the top run and the free places: in the first case three
    /// 1s meet two free places, so 2 move and one stays behind.
    /// </summary>
    [Theory]
    [InlineData("[[2,1,1,1],[3,1],[]]", 0, 1, 2, new[] { 2, 1 }, new[] { 3, 1, 1, 1 })]
    [InlineData("[[5,5,5,5],[],[]]", 0, 1, 4, new int[0], new[] { 5, 5, 5, 5 })]
    [InlineData("[[2,1],[1],[]]", 0, 1, 1, new[] { 2 }, new[] { 1, 1 })]
    public void Accepted_pour_moves_the_top_run_limited_by_free_places(string def, int from, int to, int moved, int[] sourceAfter, int[] destAfter)
    {
        var board = Board3(def);
        var s = board.currentTubeList[from];
        var d = board.currentTubeList[to];
        Assert.Equal(TapKind.SourceSelected, board.onTubeClick(s).kind);
        var r = board.onTubeClick(d);
        Assert.Equal(TapKind.PourStarted, r.kind);
        Assert.Equal(moved, r.count);
        // The tap itself writes the record and clears the selection, before any segment has moved.
        Assert.Equal(new undoDef(from, to, moved), Assert.Single(board.undoMoves));
        Assert.True(board.inputsEnabled);
        Assert.Null(board.firstSelectedTube);

        PourOps.pourImmediately(s, d, r.count);
        Assert.Equal(sourceAfter, Colours(s));
        Assert.Equal(destAfter, Colours(d));
        Assert.False(d.isTubeLocked());
    }

    [Fact]
    public void A_level_after_one_with_more_tubes_starts_from_its_own_contents_only()
    {
        var board = Board3("[[1,2,3,4],[4,3,2,1],[5,5,6,6],[6,6,5,5],[1,2,3,4],[4,3,2,1],[],[]]");
        var fifth = board.currentTubeList[4];
        // Leaves a tube selected when the level changes; it must not become the source of a pour
        // in the next level.
        board.onTubeClick(board.currentTubeList[0]);

        Assert.True(board.setUpLevel(LevelParser.Parse("[[1,1,2],[2,2,1],[]]", 0, 20), 4, Board));

        Assert.Equal(3, board.currentTubeList.Count);
        Assert.Equal(new[] { 1, 1, 2 }, Colours(board.currentTubeList[0]));
        Assert.Equal(new[] { 2, 2, 1 }, Colours(board.currentTubeList[1]));
        Assert.Empty(Colours(board.currentTubeList[2]));
        Assert.Null(board.firstSelectedTube);
        Assert.DoesNotContain(fifth, board.currentTubeList);
        // The tube objects outlive the level: the fifth is emptied, loses its id and goes to the
        // parking place, so a tap on it finds no tube of the board.
        Assert.Equal((-1, 0), (fifth.tubeId, fifth.count));
        Assert.Equal(BoardLayout.ParkPosition, fifth.orgPos);
        Assert.Equal(TapKind.Ignored, board.onTubeClick(fifth).kind);
    }

    [Theory]
    [InlineData(false)]   // the recorded destination no longer holds what was poured
    [InlineData(true)]    // the record names a tube the board does not have
    public void An_undo_with_nothing_to_move_back_is_refused_and_input_stays_on(bool pastTheBoard)
    {
        var board = Board3("[[1,2,2],[2],[]]");
        board.onTubeClick(board.currentTubeList[0]);
        var pour = board.onTubeClick(board.currentTubeList[1]);
        PourOps.pourImmediately(board.currentTubeList[0], board.currentTubeList[1], pour.count);
        // After the pour tube 1 holds 2,2,2, and moving all three on to tube 2 leaves nothing to
        // pour back. The other case names tube 7 on a board of three.
        if (pastTheBoard) board.undoMoves[^1] = new undoDef(0, 7, 2);
        else PourOps.pourImmediately(board.currentTubeList[1], board.currentTubeList[2], 3);

        Assert.False(board.beginUndo(out var move));
        Assert.Equal(default, move);
        Assert.True(board.inputsEnabled);
        // The useless record is dropped, so it cannot keep canUndo true. Input has to stay on,
        // because no backwards pour will end and call onUndoAnimCompletion.
        Assert.Empty(board.undoMoves);
        Assert.False(board.canUndo);
    }

    [Fact]
    public void Refused_pour_wobbles_clears_selection_and_records_nothing()
    {
        var board = Board3("[[1],[2],[3,3,3,3]]");
        board.onTubeClick(board.currentTubeList[0]);
        var r = board.onTubeClick(board.currentTubeList[1]);
        Assert.Equal(TapKind.Refused, r.kind);
        Assert.True(r.wobble);
        Assert.True(r.playsWrongSound);
        Assert.Same(board.currentTubeList[0], r.source);
        Assert.Empty(board.undoMoves);
        Assert.Null(board.firstSelectedTube);
        Assert.True(board.inputsEnabled);

        board.onTubeClick(board.currentTubeList[0]);
        // The tube is full as well as locked, and the refusal comes from the missing room; a
        // locked tube with room still accepts a pour.
        board.currentTubeList[2].doLockTube();
        var locked = board.onTubeClick(board.currentTubeList[2]);
        Assert.Equal(MoveRefusal.DestinationFull, locked.refusal);
        Assert.False(locked.wobble); // a locked destination does not wobble
    }

    [Fact]
    public void Empty_source_is_refused_like_any_illegal_move()
    {
        var board = Board3("[[],[1]]");
        board.onTubeClick(board.currentTubeList[0]);
        var r = board.onTubeClick(board.currentTubeList[1]);
        Assert.Equal(MoveRefusal.SourceEmpty, r.refusal);
    }

    [Fact]
    public void Tapping_the_source_again_drops_it_and_pours_nothing()
    {
        var board = Board3("[[1],[1]]");
        var t0 = board.currentTubeList[0];
        board.onTubeClick(t0);
        var r = board.onTubeClick(t0);
        Assert.Equal(TapKind.Deselected, r.kind);
        Assert.Same(t0, r.source);
        Assert.False(r.isFirstTube);
        Assert.True(r.notifiesTutorial);
        Assert.Null(board.firstSelectedTube);
        Assert.Empty(board.undoMoves);
    }

    [Fact]
    public void A_locked_tube_cannot_be_picked_but_can_be_poured_into()
    {
        var board = Board3("[[1],[1],[]]");
        var locked = board.currentTubeList[1];
        // The lock marks a tube that a pour is still running into: it cannot serve as a source
        // yet, but further segments may join it on top.
        locked.doLockTube();
        var r = board.onTubeClick(locked);
        Assert.Equal(TapKind.Deselected, r.kind);
        Assert.True(r.playsSelectSound);
        Assert.Null(board.firstSelectedTube);

        board.onTubeClick(board.currentTubeList[0]);
        Assert.Equal(TapKind.PourStarted, board.onTubeClick(locked).kind);
    }

    [Fact]
    public void Taps_are_ignored_while_input_is_off_and_the_failsafe_brings_it_back()
    {
        var board = Board3("[[1],[1]]");
        board.disableInputs();
        Assert.Equal(TapKind.Ignored, board.onTubeClick(board.currentTubeList[0]).kind);
        board.enableInputs();
        // Input is on again here, so this tap is ignored for another reason: the board has two
        // tubes, and the sixth of the pool has no place on it.
        Assert.Equal(TapKind.Ignored, board.onTubeClick(board.allTubeList[5]).kind);   // a parked pool tube
        board.disableInputs();
        Assert.True(board.onInputFailsafe());
        Assert.False(board.onInputFailsafe());
        Assert.Equal(TapKind.SourceSelected, board.onTubeClick(board.currentTubeList[0]).kind);
    }

    [Fact]
    public void Solved_board_is_reported_once_after_the_last_running_pour()
    {
        var board = Board3("[[1,1,1],[1],[2,2,2,2]]");
        Assert.False(board.isLevelCompleted()); // 3 + 1 split is not settled

        var s = board.currentTubeList[1];
        var d = board.currentTubeList[0];
        board.onTubeClick(s);
        var r = board.onTubeClick(d);
        // Plays the animated pour by hand: beginPour puts the segment into the destination and
        // locks it, streamSegment takes it out of the source, and endStream unlocks. Until then
        // the board does not count as solved, though tube 0 already holds four 1s.
        PourOps.beginPour(s, d, r.count);
        Assert.False(board.isLevelCompleted());              // destination still locked
        PourOps.streamSegment(s);
        PourOps.endStream(d);
        Assert.False(board.onPourAnimCompleted(anyPourRunning: true));
        Assert.True(board.onPourAnimCompleted(anyPourRunning: false));
        Assert.True(board.levelCompleted);
        Assert.False(board.onPourAnimCompleted(anyPourRunning: false));
    }

    [Fact]
    public void Four_single_segments_in_four_tubes_count_as_complete()
    {
        // Four singles count as settled where the split of 3 + 1 in the test above does not, so
        // completion does not need a colour gathered in one tube.
        var board = Board3("[[1],[1],[1],[1],[2,2,2,2],[]]");
        Assert.True(board.isLevelCompleted());
    }

    [Fact]
    public void Undo_pours_back_the_recorded_count_and_pushes_nothing()
    {
        var board = Board3("[[2,1,1,1],[3,1],[]]");
        var s = board.currentTubeList[0];
        var d = board.currentTubeList[1];
        board.onTubeClick(s);
        var r = board.onTubeClick(d);
        PourOps.pourImmediately(s, d, r.count);
        Assert.True(board.canUndo);

        Assert.True(board.beginUndo(out var undo));
        Assert.False(board.inputsEnabled);
        // The undo swaps the ends of the recorded pour: the old destination now gives the segments
        // back.
        Assert.Same(d, undo.source);
        Assert.Same(s, undo.destination);
        Assert.Equal(2, undo.count);
        Assert.Empty(board.undoMoves);
        PourOps.pourImmediately(undo.source, undo.destination, undo.count);
        board.onUndoAnimCompletion();
        Assert.True(board.inputsEnabled);
        Assert.Equal(new[] { 2, 1, 1, 1 }, Colours(s));
        Assert.Equal(new[] { 3, 1 }, Colours(d));
        Assert.False(board.beginUndo(out _));
    }

    [Fact]
    public void Undo_after_a_reshuffle_moves_the_current_top_run_up_to_the_count()
    {
        var board = Board3("[[4,4],[1,2,3],[]]");
        var s = board.currentTubeList[0];
        var d = board.currentTubeList[2];
        board.onTubeClick(s);
        PourOps.pourImmediately(s, d, board.onTubeClick(d).count);   // moves 2
        d.updateTube(new[] { 4, 5 });                                 // colours changed since
        Assert.True(board.beginUndo(out var undo));
        // The record says 2, but the top run is now the single 5, so only 1 can go back.
        Assert.Equal(1, undo.count);
    }

    [Fact]
    public void Hint_taps_the_two_tubes_through_the_normal_path()
    {
        var board = Board3("[[1,2],[3,2],[4,4,4,4]]");
        Assert.True(board.applyPowerUpHint(out var first, out var second));
        Assert.Equal(TapKind.SourceSelected, first.kind);
        Assert.Equal(TapKind.PourStarted, second.kind);
        Assert.Equal(new undoDef(0, 1, 1), Assert.Single(board.undoMoves));

        var none = Board3("[[1,2,3,4],[4,3,2,1],[5,5,5,5]]");
        Assert.False(none.applyPowerUpHint(out _, out _));
        Assert.Empty(none.undoMoves);
    }

    [Fact]
    public void Reshuffle_mode_takes_the_next_tap_and_charges_only_with_two_or_more_segments()
    {
        var board = Board3("[[1,2],[3],[]]");
        board.applyPowerUpReShuffle();
        var r = board.onTubeClick(board.currentTubeList[0]);
        Assert.Equal(TapKind.ReshuffleChosen, r.kind);
        Assert.False(board.isReshuffle);
        Assert.False(board.inputsEnabled);
        // Input stays off from the choice until the mixing is done. The result tells whether to
        // charge, and since two segments simply change places, the expected order does not depend
        // on the random source.
        Assert.True(board.reshuffleChosenTube(r.tube, GameRandom.Current));
        Assert.True(board.inputsEnabled);
        Assert.Equal(new[] { 2, 1 }, Colours(board.currentTubeList[0]));

        board.applyPowerUpReShuffle();
        var one = board.onTubeClick(board.currentTubeList[1]);
        Assert.False(board.reshuffleChosenTube(one.tube, GameRandom.Current));
        Assert.Equal(new[] { 3 }, Colours(board.currentTubeList[1]));

        board.applyPowerUpReShuffle();
        board.onBtnShuffleCloseClick();
        Assert.Equal(TapKind.SourceSelected, board.onTubeClick(board.currentTubeList[0]).kind);
    }

    [Fact]
    public void Extra_tubes_stop_at_eighteen()
    {
        var board = Board3("[[0],[1],[2],[3],[4],[5],[6],[7],[8],[9],[10],[11],[12],[13],[14],[15]]");
        var a = board.addNewTube();
        Assert.True(a.added);
        Assert.True(a.buttonEnabled);
        Assert.Equal(16, a.tube!.tubeId);
        Assert.Equal(0, a.tube.count);
        var b = board.addNewTube();
        Assert.True(b.added);
        // The eighteenth tube is still added, and the same result already tells the caller to
        // switch the button off.
        Assert.False(b.buttonEnabled);
        Assert.Equal(18, board.currentTubeList.Count);
        var c = board.addNewTube();
        Assert.False(c.added);
        Assert.Equal(18, board.currentTubeList.Count);
    }

    [Fact]
    public void Extra_tube_relays_the_board_with_the_standard_layout()
    {
        var board = Board3("[[1],[2],[3],[4],[5]]");
        Assert.All(board.currentTubeList, t => Assert.Equal(0f, t.orgPos.Y));
        board.addNewTube();
        var ys = board.currentTubeList.Select(t => t.orgPos.Y).ToArray();
        // Five tubes stand in one row at height 0; the sixth splits them into two rows of three at
        // 150 and -350.
        Assert.Equal(new[] { 150f, 150f, 150f, -350f, -350f, -350f }, ys);

        var tutorial = Board3("[[1],[1]]", level: 1);
        // Level 1 has a placement of its own, with the left tube at -180; adding a tube gives that
        // up for the usual spacing of 150.
        Assert.Equal(-180f, tutorial.currentTubeList[0].orgPos.X);
        tutorial.addNewTube();
        Assert.Equal(new[] { -150f, 0f, 150f }, tutorial.currentTubeList.Select(t => t.orgPos.X));
    }

    [Fact]
    public void Unused_pool_tubes_are_parked_without_a_place()
    {
        var board = Board3("[[1],[2]]", ext: 1);
        Assert.Equal(3, board.currentTubeList.Count);
        // Two tubes of the level and one extra are in use, so the unused part of the pool starts
        // at index 3.
        for (int i = 3; i < board.allTubeList.Count; i++)
        {
            Assert.Equal(-1, board.allTubeList[i].tubeId);
            Assert.Equal(BoardLayout.ParkPosition, board.allTubeList[i].orgPos);
        }
        // A text that is not a level makes setUpLevel return false instead of throwing.
        Assert.False(new PuzzleBoard().setUpLevel(LevelParser.Parse("oops", 0, 20), 3, Board));
    }
}
