using Tintara.Platform.Input;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The keys reach every tube of a board laid out across a wide window, the outer ones beyond the portrait
/// canvas included.</summary>
public sealed class WideBoardKeysTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Level_8_is_solved_with_the_digits_on_any_window(int w, int h)
    {
        using var f = new PlayFixture(completed: 7, window: (w, h));
        f.Seconds(1);
        foreach (var (from, to) in new[] { (Key.D1, Key.D4), (Key.D2, Key.D4), (Key.D3, Key.D4), (Key.D1, Key.D2), (Key.D1, Key.D3) })
        {
            f.host.Press(from);
            f.host.Press(to);
            f.Seconds(3); // the pour runs out
        }
        f.Seconds(4);
        Assert.True(f.screens.isOnStack(ScreenType.LevelCompletionScreen), "pours made: " + f.core.undoMoves.Count);
    }

    [Fact]
    public void On_a_wide_window_the_arrows_and_Enter_pour_from_the_leftmost_tube()
    {
        using var f = new PlayFixture(completed: 7, window: (1280, 720));
        f.Seconds(1);
        f.host.Press(Key.Right); // shows the ring on tube 1, left of the portrait canvas
        f.host.Press(Key.Enter);
        Assert.Same(f.core.currentTubeList[0], f.core.firstSelectedTube);
        for (int i = 0; i < 3; i++) f.host.Press(Key.Right);
        f.host.Press(Key.Enter);
        f.Seconds(1.5);
        Assert.Single(f.core.undoMoves);
    }
}
