/*
 * Checks when AppManager reports the daily gift and the daily reward streak as available. The
 * tests write dates and counts to the store under AppManager's keys, then ask with an explicit
 * time. The first argument of isNewDailyRewardAvailable tells an automatic offer (true) from the
 * player's own button (false), and the two follow different rules.
 */
using Tintara.Data;
using Tintara.Shell;
using Tintara.Tests.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Shell.Home;

public sealed class DailyAvailabilityTests : ShellHost
{
    /// <summary>
    /// A fixed time handed to the calls keeps the results independent of the day and hour at which
    /// the tests run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);
    private AppManager App => AppManager.instance;

    public DailyAvailabilityTests()
    {
        // Three days since the install keeps the rule for new installs out of the way; the
        // "justInstalled" case overwrites this value.
        Store.SetDateTime(AppManager.InstallDtKey, Noon.AddDays(-3));
        // the economy's payouts behind AppManager, as the game installs them at start
        Tintara.Shell.Features.FeatureHooks.dailyPayouts = Tintara.Economy.Payouts.DailyPayoutFlows.Instance;
    }

    public override void Dispose()
    {
        // AppManager is a single shared instance, so it is reset to keep one test's state from
        // reaching the next.
        AppManager.ResetInstance();
        base.Dispose();
    }

    [Fact]
    public void The_daily_gift_is_there_once_per_calendar_day()
    {
        Assert.True(App.isDailyGiftsAvailable(Noon)); // first test: yesterday counts as the last claim
        Store.SetDateTime(AppManager.DailyGiftDtKey, Noon.Date);
        // Noon plus 11.9 hours is 23:54 on the same day, so the gift is still taken. One minute
        // past midnight it is back: the calendar date decides, not a span of 24 hours.
        Assert.False(App.isDailyGiftsAvailable(Noon.AddHours(11.9)));
        Assert.True(App.isDailyGiftsAvailable(Noon.Date.AddDays(1).AddMinutes(1)));
    }

    [Fact]
    public void The_streak_offers_itself_at_most_every_six_hours()
    {
        Assert.True(App.isNewDailyRewardAvailable(true, Noon));
        Assert.False(App.isNewDailyRewardAvailable(true, Noon.AddHours(5)));
        Assert.True(App.isNewDailyRewardAvailable(false, Noon.AddHours(5))); // the button still works
        // The six hours run from the automatic offer at noon. The button's check at 17:00 must not
        // restart them, or only 1 hour and 1 minute would have passed at 18:01.
        Assert.True(App.isNewDailyRewardAvailable(true, Noon.AddHours(6).AddMinutes(1)));
    }

    [Theory]
    [InlineData("claimedToday")]
    [InlineData("justInstalled")]
    [InlineData("featureOff")]
    [InlineData("elevenClaims")]
    public void No_automatic_offer(string situation)
    {
        switch (situation)
        {
            case "claimedToday": Store.SetDateTime(AppManager.LastDailyRewardGotDTKey, Noon.Date.AddHours(1)); break;
            case "justInstalled": Store.SetDateTime(AppManager.InstallDtKey, Noon.AddMinutes(-3)); break;
            case "featureOff": Globals.isDRFeatureActive = false; break;
            case "elevenClaims": Store.SetInt(AppManager.NoOfDRAvailKey, 11); break;
        }
        Assert.False(App.isNewDailyRewardAvailable(true, Noon));
        // A recent install or eleven claims hold back only the automatic offer, and the button
        // still works. A claim made today or a feature switched off closes both ways.
        bool buttonDue = situation is "justInstalled" or "elevenClaims";
        Assert.Equal(buttonDue, App.isNewDailyRewardAvailable(false, Noon));
    }
}
