/*
 * Drives undo, hint, reshuffle and the extra tube through the button handlers of the real board
 * and checks what each does, when it is charged and when it is refused. Board hooks the price,
 * balance and charge callbacks to the fields of the test, so _charged lists the payments in order
 * and _stars holds what is left. Pours and lifts take time, so the tests step or settle the host
 * before they check the outcome.
 */
using Tintara.Puzzle;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Rules;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>The power-ups on the board, with prices and a wallet of the test's own (the AppManager side is tested apart).</summary>
public class BoardPowerUpTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the record and the balance
    /// start fresh without a reset.
    /// </summary>
    private readonly List<(int cost, int type)> _charged = new();
    private int _stars = 1000;

    private BoardFixture Board(string level, int levelNo = 3) => new(level, levelNo, configure: core =>
    {
        core.priceOf = type => type is PowerUpTypes.UNDO or PowerUpTypes.HINT ? 50 : 100;
        core.balance = () => _stars;
        core.charge = (cost, type) => { _charged.Add((cost, type)); _stars -= cost; };
        // The fixed seed lets the reshuffle test work out the expected order with a second
        // Random(7); the two agree only while nothing else draws from this one first.
        core.reshuffleRandom = new Random(7);
    });

    [Fact]
    public void Undo_pours_the_last_move_back_and_is_charged_once()
    {
        using var b = Board("[[1,2,2],[2],[]]");
        b.Pour(0, 1);
        b.Settle();
        Assert.True(b.core.btnUndoEnabled);
        b.core.onBtnPowerUpUndo();
        Assert.False(b.core.inputsEnabled);          // off until the backwards pour has ended
        // The charge falls at the start of the undo, not at the end of the backwards pour.
        Assert.Equal(new[] { (50, PowerUpTypes.UNDO) }, _charged);
        b.Settle();
        Assert.Equal(new[] { 1, 2, 2 }, BoardFixture.Colours(b.T(0)));
        Assert.Equal(new[] { 2 }, BoardFixture.Colours(b.T(1)));
        Assert.Empty(b.core.undoMoves);
        Assert.False(b.core.btnUndoEnabled);
        Assert.True(b.core.inputsEnabled);
        b.core.onBtnPowerUpUndo();                   // nothing left to undo: no charge
        Assert.Single(_charged);
    }

    [Fact]
    public void Power_ups_are_ignored_while_a_pour_runs_and_open_the_shop_when_diamonds_are_short()
    {
        using var b = Board("[[1,2,2],[2],[]]");
        b.Pour(0, 1);
        b.core.onBtnPowerUpHint();
        Assert.Equal(0, b.sounds.click);             // ignored, not even the click
        b.Settle();
        // One short of the price of 50. The refused undo must keep its record, so that it can
        // still be used when the balance allows.
        _stars = 49;
        b.core.onBtnPowerUpUndo();
        Assert.Equal(2, b.sounds.click);             // the click twice, then the shop
        Assert.Contains("shop", b.events);
        Assert.Empty(_charged);
        Assert.Single(b.core.undoMoves);
    }

    [Theory]
    [InlineData("[[1,2],[3,2],[4]]", 0, 1)]          // earlier and later tube share the top and both have space: i into j
    [InlineData("[[1,2],[3,2,2,2],[4]]", 1, 0)]      // only the earlier one has space: j into i
    [InlineData("[[],[3],[4]]", 1, 0)]               // an empty tube first takes the next non-empty one
    [InlineData("[[1,5],[5,5,5,5],[4]]", 1, 0)]      // a solved tube is skipped only as the first of a pair
    public void Hint_plays_the_first_useful_pair_in_board_order_as_two_taps(string level, int from, int to)
    {
        using var b = Board(level);
        int before = b.T(to).count;
        b.core.onBtnPowerUpHint();
        // The destination takes the moving segments as soon as the pour starts, so its growth is
        // the number moved: 1 in the first case, and 2 in the second, where a run of three 2s
        // meets two free places.
        Assert.Equal(new undoDef(from, to, b.T(to).count - before), b.core.undoMoves[^1]);
        Assert.Equal(new[] { (50, PowerUpTypes.HINT) }, _charged);
        Assert.True(b.core.pourAnimController.isAnyAnimRunning());
    }

    [Fact]
    public void Hint_without_a_useful_pour_shows_the_no_hint_panel_and_charges_nothing()
    {
        // All three tubes are full, so no destination has room, although the first and the last
        // share the top colour 4.
        using var b = Board("[[1,2,3,4],[2,3,4,1],[4,4,4,4]]");
        b.core.onBtnPowerUpHint();
        Assert.Contains("nohint", b.events);
        Assert.Empty(_charged);
        Assert.False(b.core.pourAnimController.isAnyAnimRunning());
    }

    [Theory]
    [InlineData("[[1,2,3,4],[]]", true)]
    [InlineData("[[1,2],[]]", true)]
    [InlineData("[[3],[]]", false)]
    public void Reshuffle_mixes_the_chosen_tube_after_its_lift(string level, bool charged)
    {
        using var b = Board(level);
        var expected = BoardFixture.Colours(b.T(0));
        // Two segments change places, since a random order could leave them as they were; a single
        // one stays as it is and costs nothing.
        if (expected.Length == 2) Array.Reverse(expected);
        else if (expected.Length > 2) Shuffler.Shuffle(expected.AsSpan(), new Random(7));
        var panel = new List<bool>();
        b.core.ReshufflePanelChanged += panel.Add;

        b.core.onBtnPowerUpShuffle();
        Assert.True(b.core.isReshuffle);
        Assert.Empty(_charged);                      // nothing until a tube is chosen
        b.Click(0);
        Assert.False(b.core.inputsEnabled);
        b.Seconds(0.05);
        Assert.True(b.V(0).LocalPosition.Y > b.T(0).orgPos.Y + 10f);   // lifted on its way to + 100
        b.Seconds(0.1);
        Assert.Equal(expected, BoardFixture.Colours(b.T(0)));
        Assert.Equal(charged ? new[] { (100, PowerUpTypes.SHUFFLE) } : Array.Empty<(int, int)>(), _charged);
        Assert.Equal(new[] { true, false }, panel);
        Assert.Equal(b.T(0).orgPos, b.V(0).LocalPosition);
        Assert.True(b.core.inputsEnabled);
        Assert.Empty(b.core.undoMoves);
    }

    [Fact]
    public void Closing_the_reshuffle_panel_ends_the_mode_without_a_charge()
    {
        using var b = Board("[[1,2,3,4],[]]");
        b.core.onBtnPowerUpShuffle();
        b.core.onBtnShuffleCloseClick();
        Assert.False(b.core.isReshuffle);
        b.Click(0);
        Assert.Same(b.T(0), b.core.firstSelectedTube);   // a normal tap again
        Assert.Empty(_charged);
    }

    [Fact]
    public void An_extra_tube_added_while_the_chosen_tube_rises_does_not_lose_the_reshuffle()
    {
        using var b = Board("[[1,2],[3],[]]");
        b.core.onBtnPowerUpShuffle();
        b.Click(0);
        // Two steps are 0.033 s, so tube 0 is still rising when the board is laid out again, and
        // it has to come down at the orgPos of the new layout. The order of the charges shows that
        // the reshuffle is paid only after the lift.
        b.host.Step(2);
        b.core.onBtnAddExtraBucketClick();
        b.Seconds(0.2);
        Assert.Equal(new[] { 2, 1 }, BoardFixture.Colours(b.T(0)));
        Assert.True(b.core.inputsEnabled);
        Assert.Equal(b.T(0).orgPos, b.V(0).LocalPosition);
        Assert.Equal(new[] { PowerUpTypes.EXT_BUCKET, PowerUpTypes.SHUFFLE }, _charged.Select(c => c.type));
    }

    [Fact]
    public void A_hint_while_the_reshuffle_waits_for_a_tube_ends_the_reshuffle_first()
    {
        using var b = Board("[[1,2],[3,2],[4]]");
        b.core.onBtnPowerUpShuffle();
        // The hint plays as two taps, and in reshuffle mode the first would be taken as the choice
        // of a tube, so the mode has to end before them.
        b.core.onBtnPowerUpHint();
        Assert.False(b.core.isReshuffle);
        Assert.Equal(new undoDef(0, 1, 1), b.core.undoMoves[^1]);
        Assert.Equal(new[] { (50, PowerUpTypes.HINT) }, _charged);
    }

    [Fact]
    public void Extra_tubes_stop_at_eighteen_and_the_button_is_disabled_then()
    {
        // Sixteen tubes leave room for two more, at 200 of the 1000 in the wallet, so the third
        // click is stopped by the limit and not by the balance.
        using var b = Board("[" + string.Join(",", Enumerable.Repeat("[1]", 16)) + "]");
        var button = new List<bool>();
        b.core.ExtraTubeButtonChanged += button.Add;
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(17, b.tubes.Count);
        Assert.True(b.core.btnAddTubeEnabled);
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(18, b.tubes.Count);
        Assert.False(b.core.btnAddTubeEnabled);
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(18, b.tubes.Count);
        Assert.Equal(new[] { false }, button);
        Assert.Equal(2, _charged.Count);
        Assert.All(_charged, c => Assert.Equal((100, PowerUpTypes.EXT_BUCKET), c));
        Assert.Equal(b.T(17).orgPos, b.V(17).LocalPosition);
    }

    [Fact]
    public void An_extra_tube_lays_a_row_of_five_out_again_as_two_rows_of_three()
    {
        using var b = Board("[[1],[2],[3],[4],[5]]");
        Assert.Single(b.tubes.Select(t => t.orgPos.Y).Distinct());
        b.core.onBtnAddExtraBucketClick();
        Assert.Equal(6, b.tubes.Count);
        Assert.Equal(2, b.tubes.Select(t => t.orgPos.Y).Distinct().Count());
        // With two rows in all and three of the six tubes in the row of tube 0, the other row
        // holds three as well.
        Assert.Equal(3, b.tubes.Count(t => t.orgPos.Y == b.T(0).orgPos.Y));
        // The views must stand at their new places straight after the click, without a step in
        // between.
        for (int i = 0; i < 6; i++) Assert.Equal(b.T(i).orgPos, b.V(i).LocalPosition);
        Assert.Empty(b.T(5).currentLiquidsList);
    }
}
