/*
 * Plays the fortune wheel and the daily gift from the home screen. The wheel test checks that a
 * spin waits while its video is open and turns visibly once the player returns. The gift test
 * opens and closes the gift repeatedly, then starts the game again on the same folder, to show
 * that the drawn amount is stored and not redrawn.
 */
using Tintara.Economy.Daily;
using Tintara.Economy.Wheel;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Tintara.Tests.Ads;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>The wheel and the daily gift in the whole game (headless, with the game's own video network).</summary>
public sealed class WheelAndGiftInTheGameTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so the folder is fresh for each one yet
    /// shared by both runs of the gift test.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    [Fact]
    public void The_wheel_spins_to_its_result_after_the_player_is_back_from_the_video()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        Assert.True(run.Host.Tap(run.Host.Get("btnWheel")));
        run.Host.StepSeconds(1.5);
        var wheel = run.Host.Get("FortuneWheelScreen").GetComponent<FortuneWheelScreen>()!;
        Assert.True(run.Host.Tap(wheel.btnSpin));
        Assert.True(run.StepUntil(() => run.Net.Card.Showing, 3), "no video came");
        run.Host.StepSeconds(5.1);                          // watched to its reward; the video is still on screen
        Assert.True(wheel.spinWaiting, "the wheel went for its result behind the video");
        run.Host.StepSeconds(10);                           // however long the player stays on the video
        Assert.False(wheel.btnClaim.ActiveSelf);
        Assert.True(wheel.spinWaiting);

        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Host.StepSeconds(1.5);
        Assert.True(run.Screens.isOnTop(ScreenType.FortuneWheelScreen));
        Assert.False(wheel.spinWaiting);
        Assert.False(wheel.btnClaim.ActiveSelf);            // the player sees it turn and slow down
        // Two readings 0.2 seconds apart show that the wheel is turning rather than jumping to its
        // result.
        float a = wheel.angle;
        run.Host.StepSeconds(0.2);
        Assert.NotEqual(a, wheel.angle);
        Assert.True(run.StepUntil(() => wheel.btnClaim.ActiveSelf, 20), "the wheel never stopped");
        Assert.Equal(wheel.finalAngle, wheel.angle);
    }

    /// <summary>
    /// Needs the home screen with nothing open and leaves it that way, so it can be called
    /// repeatedly. It returns the drawn amount without claiming it, since a claim would end the
    /// day's gift.
    /// </summary>
    private static int OpenGiftAndPeek(GameRun run)
    {
        run.Host.StepSeconds(1);
        Assert.True(run.Host.Tap(run.Host.Get("btnDailyGift")));
        run.Host.StepSeconds(1.5);
        var gift = run.Host.Get("DailyGiftScreen").GetComponent<DailyGiftScreen>()!;
        Assert.True(run.Host.Tap(gift.gifts[2]));
        run.Host.StepSeconds(0.8);
        int amount = gift.chosenGift!.itemQty;
        Assert.Equal("+" + amount, gift.rewardText.Text);
        run.Host.Press(Tintara.Platform.Input.Key.Escape); // closed without claiming
        run.Host.StepSeconds(1);
        Assert.Equal(0, ScreensManager.instance!.stackCount);
        return amount;
    }

    [Fact]
    public void The_daily_gift_is_drawn_once_a_day_and_kept_over_closing_and_a_restart()
    {
        int first;
        var amounts = new List<int>();
        // The inner block ends the first run before the second opens the same folder, so the last
        // amount can only come from what was saved.
        using (var run = new GameRun(_dir, startScene: HomeScene.Name))
        {
            first = OpenGiftAndPeek(run);
            // Four more openings here and one after the restart must all equal the first draw.
            for (int i = 0; i < 4; i++) amounts.Add(OpenGiftAndPeek(run));
        }
        using (var again = new GameRun(_dir, startScene: HomeScene.Name))
            amounts.Add(OpenGiftAndPeek(again));
        Assert.All(amounts, a => Assert.Equal(first, a));
    }
}
