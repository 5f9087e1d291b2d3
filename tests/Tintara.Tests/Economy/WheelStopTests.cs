/*
 * Plays six full wheel rounds on successive days and collects the stopping angles and payments in
 * two sets, so a wheel that keeps stopping in one place is caught. Each round seeds the random
 * source, spins, ends the video, claims and moves on a day, since the wheel pays once a day.
 */
using Tintara.Economy.Wheel;
using Tintara.Platform;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class WheelStopTests : EconomyFixture
{
    [Fact]
    public void Spins_on_different_days_stop_at_different_sectors_and_pay_what_each_shows()
    {
        var stops = new HashSet<float>();
        var paid = new HashSet<int>();
        for (int day = 0; day < 6; day++)
        {
            GameRandom.Seed(day + 1);
            // Balances add up over the rounds, so each payment is measured against the balance
            // before its own spin.
            int before = Stars;
            var s = Open<FortuneWheelScreen>(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(null));
            Host.Tap(s.btnSpin);
            Host.Step();
            EndVideo(true);
            for (int i = 0; i < 60 * 30 && !s.btnClaim.ActiveSelf; i++) Host.Step();
            Assert.True(s.btnClaim.ActiveSelf);
            var top = s.amountLabels.OrderByDescending(l => l.Position.Y).First(); // the label under the needle
            Assert.Equal((Stars - before).ToString(), top.Text);
            stops.Add(s.angle);
            paid.Add(Stars - before);
            Host.Tap(s.btnClaim);
            Host.StepSeconds(1);
            Assert.False(Screens.isOnStack(ScreenType.FortuneWheelScreen));
            NextDay();
        }
        // Sets drop repeats; six fixed seeds must give at least three distinct stops.
        Assert.True(stops.Count >= 3, "the wheel stopped at " + string.Join(", ", stops));
        Assert.True(paid.Count >= 3, "the wheel paid " + string.Join(", ", paid));
    }
}
