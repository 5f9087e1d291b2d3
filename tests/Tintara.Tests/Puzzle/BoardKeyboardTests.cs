/*
 * Plays the board by keyboard and compares the outcome with what mouse clicks do or with the
 * expected tubes. Each test drives a BoardFixture: keys go in through its headless host, Settle
 * lets running pours end, and the tubes, focus ring and undo records are then read from the core.
 * Checks made before Settle look at a pour in flight on purpose, so the order of keys, settling
 * and asserts matters.
 */
using Tintara.Platform.Input;
using Tintara.Puzzle;
using Tintara.Puzzle.Layout;
using Xunit;

namespace Tintara.Tests.Puzzle;

public class BoardKeyboardTests
{
    /// <summary>
    /// The last number of a tube is its top: tube 0 can pour its two 2s onto tube 1, and tube 3 is
    /// empty.
    /// </summary>
    private const string Level = "[[1,2,2],[2],[3],[],[4,4]]";

    /// <summary>
    /// Plays the moves on a board of its own and copies the colours into arrays before that board
    /// is disposed, so two runs can be compared.
    /// </summary>
    private static (int[][] tubes, int undo) Play(Action<BoardFixture> moves)
    {
        using var b = new BoardFixture(Level);
        moves(b);
        b.Settle();
        return (b.tubes.Select(BoardFixture.Colours).ToArray(), b.core.undoMoves.Count);
    }

    [Fact]
    public void Digit_keys_play_exactly_like_mouse_clicks()
    {
        // The third pour is refused: tube 0 has only its 1 left, and a 3 does not go on it.
        var mouse = Play(b => { b.Pour(0, 1); b.Pour(4, 3); b.Pour(2, 0); });
        var keys = Play(b =>
        {
            b.host.Press(Key.D1); b.host.Press(Key.D2);
            b.host.Press(Key.D5); b.host.Press(Key.D4);
            b.host.Press(Key.D3); b.host.Press(Key.D1);
        });
        Assert.Equal(mouse.tubes, keys.tubes);
        Assert.Equal(2, keys.undo);                  // two pours and a refused one leave two records
    }

    [Fact]
    public void Arrows_move_the_focus_ring_and_space_or_enter_tap_the_focused_tube()
    {
        using var b = new BoardFixture(Level);
        b.host.Press(Key.Right);                     // the first press shows the ring on tube 0
        Assert.True(b.V(0).focused);
        b.host.Press(Key.Right);
        Assert.Equal(1, b.core.focusedTube);
        Assert.True(b.V(1).focused);
        Assert.False(b.V(0).focused);
        b.host.Press(Key.Left);
        b.host.Press(Key.Space);
        Assert.Same(b.T(0), b.core.firstSelectedTube);
        b.host.Press(Key.Right);
        b.host.Press(Key.Enter);
        // Tube 1 held one unit and took the two 2s from tube 0.
        Assert.Equal(3, b.T(1).count);
        Assert.Single(b.core.undoMoves);
    }

    [Fact]
    public void A_key_on_a_source_that_its_pour_has_parked_waits_for_the_pour_and_then_picks_it_up()
    {
        using var b = new BoardFixture(Level);
        b.Pour(0, 3);
        Assert.Equal(BoardLayout.ParkPosition, b.V(0).LocalPosition);
        b.host.Press(Key.D1);                        // reaches the tube where it rests, and is kept
        Assert.Null(b.core.firstSelectedTube);
        Assert.Equal(1, b.core.heldTapCount);
        b.Settle();
        // The held tap was played when the pour ended. Tube 0 still has its 1, so there is
        // something to pick up.
        Assert.Same(b.T(0), b.core.firstSelectedTube);
        Assert.Equal(0, b.core.heldTapCount);
    }

    [Fact]
    public void Ctrl_Z_undoes_H_hints_and_R_restarts_from_the_level_text_keeping_the_spend()
    {
        var charged = new List<int>();
        int stars = 500;
        using var b = new BoardFixture(Level, configure: core =>
        {
            // Undo and hint cost 50 each and the extra tube 100, so 500 stars end at 300. The
            // restart must not give them back.
            core.priceOf = t => t == PowerUpTypes.EXT_BUCKET ? 100 : 50;
            core.balance = () => stars;
            core.charge = (cost, type) => { charged.Add(type); stars -= cost; };
        });
        b.Pour(0, 1);
        b.Settle();
        b.host.Press(Key.Z, KeyModifiers.Control);
        b.Settle();
        Assert.Empty(b.core.undoMoves);
        Assert.Equal(new[] { 1, 2, 2 }, BoardFixture.Colours(b.T(0)));
        b.host.Press(Key.H);
        b.Settle();
        // The undo emptied the list, so this one record is the pour that the hint made.
        Assert.Single(b.core.undoMoves);
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(6, b.tubes.Count);

        b.host.Press(Key.R);
        Assert.Equal(5, b.tubes.Count);
        Assert.Empty(b.core.undoMoves);
        Assert.Equal(new[] { new[] { 1, 2, 2 }, new[] { 2 }, new[] { 3 }, new int[0], new[] { 4, 4 } }, b.tubes.Select(BoardFixture.Colours).ToArray());
        Assert.Equal(new[] { PowerUpTypes.UNDO, PowerUpTypes.HINT, PowerUpTypes.EXT_BUCKET }, charged);
        Assert.Equal(300, stars);
        Assert.True(b.core.btnAddTubeEnabled);
        for (int i = 0; i < 5; i++) Assert.Equal(b.T(i).orgPos, b.V(i).LocalPosition);
        // The extra tube has left the current list but stays in the full one at index 5, parked
        // out of play.
        Assert.Equal(BoardLayout.ParkPosition, b.core.viewOf(b.core.allTubeList[5])!.LocalPosition);
    }

    [Fact]
    public void Restart_during_a_pour_stops_it_and_a_solved_level_is_not_restarted()
    {
        using var b = new BoardFixture("[[1,1,1],[1],[]]");
        b.Pour(1, 0);
        // Pressed without settling, so the pour is still running. The restart has to stop it,
        // unlock the target and put back its three units.
        b.host.Press(Key.R);
        Assert.False(b.core.pourAnimController.isAnyAnimRunning());
        Assert.False(b.T(0).isTubeLocked());
        Assert.Equal(3, b.T(0).count);
        b.Pour(1, 0);
        b.Settle();
        Assert.Equal(1, b.solved);
        b.host.Press(Key.R);
        Assert.Equal(4, b.T(0).count);                // the solved board stays
    }
}
