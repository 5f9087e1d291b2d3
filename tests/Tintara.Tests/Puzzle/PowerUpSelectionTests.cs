using Tintara.Puzzle;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Rules;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>A tube the player lifted, then a power-up pressed instead of a second tap.</summary>
public sealed class PowerUpSelectionTests
{
    private int _stars = 1000;

    private BoardFixture Board(string level) => new(level, configure: core =>
    {
        core.priceOf = type => type is PowerUpTypes.UNDO or PowerUpTypes.HINT ? 50 : 100;
        core.balance = () => _stars;
        core.charge = (cost, _) => _stars -= cost;
        core.reshuffleRandom = new Random(7);
    });

    [Theory]
    [InlineData("hint")]
    [InlineData("reshuffle")]
    [InlineData("undo")]
    public void A_lifted_tube_goes_back_when_a_power_up_is_pressed_and_the_next_tap_starts_afresh(string powerUp)
    {
        using var b = Board("[[1,2],[3,2],[4],[]]");
        if (powerUp == "undo")
        {
            b.Pour(0, 3);
            b.Settle();
        }
        var before = b.tubes.Select(BoardFixture.Colours).ToList();
        int undoRecords = b.core.undoMoves.Count;

        b.Click(2);
        b.Seconds(0.3);
        Assert.Same(b.T(2), b.core.firstSelectedTube);
        Assert.True(b.V(2).LocalPosition.Y > b.T(2).orgPos.Y + 10f); // lifted

        switch (powerUp)
        {
            case "hint":
                b.core.onBtnPowerUpHint();
                b.Settle();
                // the hint's own pair, tube 0's top onto the same colour in tube 1: nothing from the lifted tube
                Assert.Equal(new undoDef(0, 1, 1), b.core.undoMoves[^1]);
                Assert.Equal(undoRecords + 1, b.core.undoMoves.Count);
                break;
            case "reshuffle":
                b.core.onBtnPowerUpShuffle();
                b.Click(0); // the tube to mix
                b.Seconds(0.5);
                Assert.False(b.core.isReshuffle);
                Assert.Equal(undoRecords, b.core.undoMoves.Count);
                break;
            default:
                b.core.onBtnPowerUpUndo();
                b.Settle();
                Assert.Equal(new[] { 1, 2 }, BoardFixture.Colours(b.T(0)));
                Assert.Empty(b.core.undoMoves);
                break;
        }
        b.Seconds(0.5);

        Assert.Null(b.core.firstSelectedTube);
        Assert.Equal(b.T(2).orgPos, b.V(2).LocalPosition);             // back at rest
        Assert.Equal(before[2], BoardFixture.Colours(b.T(2)));          // and nothing poured out of it
        int records = b.core.undoMoves.Count;
        b.Click(3);                                                      // the next tap lifts the tube tapped
        Assert.Same(b.T(3), b.core.firstSelectedTube);
        Assert.Equal(records, b.core.undoMoves.Count);
        Assert.Equal(before[2], BoardFixture.Colours(b.T(2)));
    }
}
