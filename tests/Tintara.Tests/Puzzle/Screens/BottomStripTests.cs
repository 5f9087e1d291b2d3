/*
 * Taps each button of the bottom strip on a running game screen and checks that its screen opens
 * while level 5 stays loaded.
 */
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

public class BottomStripTests
{
    [Theory]
    [InlineData("btnShop", ScreenType.ShopManager)]
    [InlineData("btnPause", ScreenType.PauseScreen)]
    [InlineData("btnThemes", ScreenType.ThemeSelector)]
    [InlineData("btnLeaderboard", ScreenType.LeaderBoard)]   // offline its no-internet notice stands over it
    [InlineData("btnSettings", ScreenType.Settings)]
    public void Each_button_under_the_board_opens_its_screen_over_the_game(string button, ScreenType screen)
    {
        using var f = new PlayFixture(completed: 4, levels: new() { [5] = PlayFixture.OnePour });
        Assert.True(f.host.Tap(f.host.Get(button)));
        f.Seconds(1.5);
        // Searches the whole stack instead of its top, because the offline notice may lie above
        // the leaderboard.
        Assert.True(f.screens.isOnStack(screen), button + " did not open " + screen);
        Assert.Equal(5, f.core.levelNo);                      // the level stays under the overlay
    }
}
