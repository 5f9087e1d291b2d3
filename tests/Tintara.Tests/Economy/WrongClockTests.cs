using Tintara.Data;
using Tintara.Economy.Daily;
using Tintara.Economy.Payouts;
using Tintara.Economy.Wheel;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Shell;
using Tintara.Shell.Home;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>
/// A device clock that was wrong once (set years ahead, or to the last day of the calendar) and then put right:
/// the payouts of that session lock nothing, the game runs at any date the clock can show, and the countdowns
/// read the time really left.
/// </summary>
public sealed class WrongClockTests : EconomyFixture
{
    private AppManager App => AppManager.instance;

    public static readonly TheoryData<double, bool> Sessions = new()
    {
        { 3650, false },  // ten years ahead
        { 3650, true },   // and the settings file deleted since (the ledger still holds the days)
        { (new DateTime(9999, 12, 31, 23, 59, 0) - Noon).TotalDays, false }, // the last minute of the calendar
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Payouts_of_a_session_whose_clock_was_ahead_lock_nothing_once_it_is_right(double daysAhead, bool settingsLost)
    {
        var wrong = Noon.AddDays(daysAhead);
        Assert.True(App.claimDailyReward(1, wrong) > 0);
        Assert.True(App.availDailyGift(new DailyGift { itemQty = 70 }, wrong));
        Assert.True(App.availWheelReward(40, wrong));
        Assert.False(App.isDailyGiftsAvailable(wrong)); // at that time they are claimed
        if (settingsLost) Store.DeleteAll();

        var today = Noon.AddHours(2);
        Assert.True(App.isNewDailyRewardAvailable(false, today));
        Assert.True(App.isDailyGiftsAvailable(today));
        Assert.True(App.isWheelAvailable(today));
        int before = Stars;
        Assert.Equal(50, App.claimDailyReward(1, today)); // the streak starts again
        Assert.True(App.availDailyGift(new DailyGift { itemQty = 70 }, today));
        Assert.True(App.availWheelReward(40, today));
        Assert.Equal(before + 160, Stars);
        // and once a day again from here on
        Assert.False(App.isDailyGiftsAvailable(today.AddHours(1)));
        Assert.False(App.isWheelAvailable(today.AddHours(1)));
        Assert.True(App.isWheelAvailable(today.AddDays(1)));
    }

    [Fact]
    public void A_claim_made_a_day_ahead_still_counts_and_its_countdown_runs_to_the_midnight_after_it()
    {
        var tomorrow = Noon.AddDays(1); // a trip across time zones, or a clock a day fast
        Assert.True(App.availWheelReward(40, tomorrow));
        Assert.True(App.claimDailyReward(1, tomorrow) > 0);
        Assert.False(App.isWheelAvailable(Noon));
        Assert.False(App.isNewDailyRewardAvailable(false, Noon));
        var left = Noon.Date.AddDays(2) - Noon; // 36 hours, not the 12 until tonight
        Assert.Equal(left, DailyPayouts.timeUntilOpen(AppManager.DailyWheelDtKey, Noon));

        var wheel = Open<FortuneWheelScreen>(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(null));
        Assert.StartsWith("35:59", wheel.timerText.Text);
        Host.Press(Tintara.Platform.Input.Key.Escape);
        Host.StepSeconds(1);
        var streak = Open<DailyRewardManager>(ScreenType.DailyRewardManager, new DailyRewardData(null));
        Assert.True(streak.countdown.ActiveSelf);
        Assert.StartsWith("35:59", streak.countdown.Text);
    }

    [Fact]
    public void The_waits_shown_at_the_last_moments_of_the_calendar_end_with_it()
    {
        var last = new DateTime(9999, 12, 31, 23, 0, 0);
        Assert.Equal("00:59:59", DailyStreak.UntilMidnight(last)); // the calendar ends a tick before midnight
        Assert.True(App.availDailyGift(new DailyGift { itemQty = 70 }, last));
        Assert.Equal("Please, come back after 1 hour to claim another Gift.", HomeUIManager.DailyGiftWaitText(last));
        Assert.False(App.isNewDailyRewardAvailable(true, last) && App.isNewDailyRewardAvailable(true, last)); // the popup stamp stays in the calendar
    }
}

/// <summary>The whole game started and played to its home screen at the last minute of the calendar.</summary>
public sealed class LastDayStartTests
{
    [Fact]
    public void The_game_starts_to_its_home_screen_at_the_last_minute_of_the_calendar()
    {
        var logged = new List<string>();
        using var host = HeadlessHost.ForGame(TintaraGame.Create, new GameOptions());
        host.AdvanceClock(new DateTime(9999, 12, 31, 23, 58, 0) - Clock.Now);
        Log.Capture = logged;
        try
        {
            host.StepSeconds(8);
            Assert.Equal(HomeScene.Name, SceneManager.CurrentSceneName);
            var failures = logged.Where(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("out of range", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { Log.Capture = null; }
    }
}
