using Tintara.Puzzle.Screens;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Puzzle.Screens;

/// <summary>The ad break in the whole game on level 3, with the break always due: it waits for the first pour and
/// for a board left alone, and no tap on the board is lost to it.</summary>
public sealed class AdBreakInPlayTests
{
    [Fact]
    public void The_ad_break_waits_for_the_first_pour_and_an_idle_board_and_takes_no_tap()
    {
        using var f = new PlayFixture(completed: 2);
        var shown = new List<string>();
        PlayAds.interstitialDue = _ => true;
        PlayAds.interstitialShow = shown.Add;
        Assert.Equal(3, f.core.levelNo);

        f.Seconds(40);                                    // a player looking at a fresh board
        Assert.True(f.ui.doShowAdbreak);                  // due, and waiting
        Assert.False(f.screens.isOnStack(ScreenType.AdBreakScreen));

        f.Pour(0, 3);
        for (int i = 0; i < 24; i++)                      // a player who keeps playing: a tap every second
        {
            f.Seconds(1);
            Assert.False(f.screens.isOnStack(ScreenType.AdBreakScreen), "the break came while the player played");
            f.Click(4);
            var lifted = f.core.firstSelectedTube;
            Assert.True(i % 2 == 0 ? lifted == f.core.currentTubeList[4] : lifted == null, "tap " + i + " did not reach the board");
        }
        Assert.Empty(shown);

        f.Seconds(1.5);                                   // not yet idle for 2 s
        Assert.False(f.screens.isOnStack(ScreenType.AdBreakScreen));
        f.Seconds(3);                                     // the timer's next wake finds the board idle
        Assert.True(f.screens.isOnTop(ScreenType.AdBreakScreen));
        f.Seconds(1.2);
        Assert.Equal(new[] { "AdBreak" }, shown);
        f.Seconds(3);                                     // the notice closes by itself
        Assert.Equal(0, f.screens.stackCount);
        f.Click(4);
        Assert.Same(f.core.currentTubeList[4], f.core.firstSelectedTube);
    }
}
