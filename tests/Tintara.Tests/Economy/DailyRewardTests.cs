/*
 * Checks the daily streak reward and the daily gift boxes, both by direct calls to AppManager and
 * through the screens a player taps. The streak tests hand claimDailyReward explicit times counted
 * from Noon, while the screen tests move the fixture's clock and step frames so that taps, dialogs
 * and countdowns take effect. Payments are judged by the amount returned, by the profile's
 * balance, which starts at 300, or by both. Claims within a test build on the same saved streak,
 * so their order matters.
 */
using Tintara.Data;
using Tintara.Economy.Daily;
using Tintara.Economy.Payouts;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class DailyRewardTests : EconomyFixture
{
    private AppManager App => AppManager.instance;

    /// <summary>Claims on the given day offsets from the first claim; returns what each paid.</summary>
    private List<int> ClaimOn(params double[] dayOffsets)
    {
        var paid = new List<int>();
        // Offsets may be fractions of a day: 0.2 is 4.8 hours, so 16:48 on the day already
        // claimed, which pays 0.
        foreach (double d in dayOffsets) paid.Add(App.claimDailyReward(1, Noon.AddDays(d)));
        return paid;
    }

    [Theory]
    [InlineData(new double[] { 0, 1, 2, 3, 4, 5 }, new[] { 50, 100, 150, 200, 300, 300 })] // completed, then the last step
    [InlineData(new double[] { 0, 1, 3 }, new[] { 50, 100, 50 })]                            // a whole day missed: broken
    [InlineData(new double[] { 0, 0.2, 1 }, new[] { 50, 0, 100 })]                           // once a day
    [InlineData(new double[] { 0.45, 0.51 }, new[] { 50, 100 })]                             // 22:48 and 00:14 are two days
    public void The_streak_pays_by_consecutive_days(double[] days, int[] expected)
    {
        // Read before claiming, so the gain can be held against the sum of the returned amounts:
        // offsets 0, 1, 3 return 50, 100 and 50, and the balance must go from 300 to 500.
        int before = Stars;
        Assert.Equal(expected, ClaimOn(days));
        Assert.Equal(before + expected.Sum(), Stars);
    }

    [Fact]
    public void A_clock_set_back_a_day_offers_no_claim_and_keeps_the_streak()
    {
        ClaimOn(0, 1);
        Assert.Equal(0, App.claimDailyReward(1, Noon)); // the last claim is a day ahead: it still counts
        // Day 2 directly follows the claim on day 1, so the third step is due; 150 shows that the
        // refused claim neither reset the streak nor moved it on.
        Assert.Equal(150, App.claimDailyReward(1, Noon.AddDays(2)));
    }

    [Fact]
    public void A_clock_further_back_takes_the_later_claims_for_a_wrong_clock_but_pays_each_day_once()
    {
        ClaimOn(0, 1);
        // three days behind the last claim: that claim is taken for one made with a clock set ahead, so a day
        // never paid is paid (once), and the streak starts again
        Assert.Equal(50, App.claimDailyReward(1, Noon.AddDays(-2)));
        // 15:00 on the day paid just above: the restarted streak still allows one claim per
        // calendar day.
        Assert.Equal(0, App.claimDailyReward(1, Noon.AddDays(-2).AddHours(3)));
        Assert.Equal(0, App.claimDailyReward(1, Noon));                          // day 0 was paid
    }

    [Fact]
    public void A_video_claim_pays_the_step_twice()
    {
        // The first argument multiplies the step: 2 × 50 on the first day.
        Assert.Equal(100, App.claimDailyReward(2, Noon));
    }

    [Fact]
    public void A_claim_whose_day_key_was_lost_is_not_paid_again()
    {
        // the process stopped after the payout's commit, before the streak keys were written
        Assert.True(PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("dr", Noon), "dr", 50, "0", false, Noon));
        // Taken after the grant above, so its 50 are already in the balance and the later
        // comparison catches a second payment only.
        int before = Stars;
        Assert.False(App.isNewDailyRewardAvailable(false, Noon.AddHours(1)));
        Assert.Equal(0, App.claimDailyReward(1, Noon.AddHours(1)));
        Assert.Equal(before, Stars);
        // 100 is the second step, so the day found only in the payout ledger counts as day one of
        // the streak.
        Assert.Equal(100, App.claimDailyReward(1, Noon.AddDays(1))); // and the streak goes on from it
    }

    [Fact]
    public void The_screen_pays_day_one_on_a_fresh_install_and_day_two_the_next_day()
    {
        var s = Open<DailyRewardManager>(ScreenType.DailyRewardManager, new DailyRewardData(null));
        Assert.True(s.btnClaim.ActiveInHierarchy);
        Assert.Equal("x2", s.btnClaimX2.text);
        Host.Tap(s.btnClaim);
        Host.StepSeconds(1);
        // 300 at the start plus the first step's 50.
        Assert.Equal(350, Stars);
        Assert.True(OnTop(ScreenType.InfoDialog));
        Assert.Equal("Congratulations!\n+50 Diamonds Rewarded!", Info.text.Text);
        // Enter dismisses the dialog, which lies on top of the reward screen examined next.
        Host.Press(Tintara.Platform.Input.Key.Enter);
        Host.StepSeconds(1);
        Assert.False(s.btnClaim.ActiveSelf); // claimed: the countdown shows
        Assert.True(s.countdown.ActiveSelf);
        // Only the first five characters are compared, so a difference further along the text does
        // not fail the test.
        Assert.Equal(DailyStreak.UntilMidnight(Clock.Now).Substring(0, 5), s.countdown.Text.Substring(0, 5));
        Host.Press(Tintara.Platform.Input.Key.Escape);
        Host.StepSeconds(1);

        NextDay();
        s = Open<DailyRewardManager>(ScreenType.DailyRewardManager, new DailyRewardData(null));
        // The index counts from 0, so 1 is the second day's step, and slot 0 carries the tick for
        // the day already claimed.
        Assert.Equal(1, s.currentRewardIndex);
        Assert.True(s.slots[0].tick.ActiveSelf);
        Assert.True(s.btnClaim.interactable); // a reused screen's claim works again
        Host.Tap(s.btnClaimX2);
        Host.StepSeconds(0.5);
        Assert.Equal("DR", FakeVideo.placements[^1]);
        // The reward hangs on this callback: true means watched to the end, and the balance goes
        // from 350 to 550.
        EndVideo(true);
        Assert.Equal(550, Stars); // 2 × 100
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_day_claimable()
    {
        var s = Open<DailyRewardManager>(ScreenType.DailyRewardManager, new DailyRewardData(null));
        Host.Tap(s.btnClaimX2);
        Host.StepSeconds(0.5);
        EndVideo(false);
        Assert.Equal(300, Stars);
        Assert.True(App.isNewDailyRewardAvailable(false));
    }

    [Fact]
    public void The_countdown_gives_way_to_the_claim_at_midnight()
    {
        // Today's reward has to be claimed first, or the screen would open with the claim button
        // instead of the countdown.
        App.claimDailyReward(1, Clock.Now);
        // Sets the clock to 23:59:57. Open then uses 1.2 seconds, leaving 1.8 before midnight, and
        // the 2.5 stepped below end about 0.7 seconds into the new day.
        Host.AdvanceClock(Clock.Now.Date.AddDays(1).AddSeconds(-3) - Clock.Now);
        var s = Open<DailyRewardManager>(ScreenType.DailyRewardManager, new DailyRewardData(null));
        Assert.True(s.countdown.ActiveSelf);
        Host.StepSeconds(2.5);
        Assert.True(s.btnClaim.ActiveSelf);
        Assert.False(s.countdown.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 60, 90)]
    [InlineData(true, 125, 200)]
    public void All_three_gift_boxes_hold_one_amount_in_its_range(bool video, int lo, int hi)
    {
        // The amount varies from call to call, so the range is sampled 50 times; the exact ends
        // are checked after the loop with fixed fractions.
        for (int i = 0; i < 50; i++)
        {
            var gifts = App.getDailyGifts(video);
            Assert.Equal(3, gifts.Count);
            // Same compares references: the three entries are one object, so the box a player
            // picks cannot change the amount.
            Assert.All(gifts, g => Assert.Same(gifts[0], g));
            Assert.InRange(gifts[0].itemQty, lo, hi);
        }
        // The second argument picks the place in the range: without a video, 0.0 gives 60 and 1.0
        // gives 90.
        Assert.Equal(hi, DailyStreak.GiftAmount(video, 1.0));
        Assert.Equal(lo, DailyStreak.GiftAmount(video, 0.0));
    }

    [Fact]
    public void A_gift_is_opened_and_paid_once_per_day()
    {
        videoReady = false;
        var s = Open<DailyGiftScreen>(ScreenType.DailyGiftScreen, new DailyGiftScreenData(null, null, null));
        Host.Tap(s.gifts[1]);
        Host.StepSeconds(0.6);
        Assert.Equal(1, s.selectedIndex);
        // A box that was not chosen counts as gone when it is inactive or has shrunk to a scale of
        // 0.01 or less.
        Assert.False(s.gifts[0].ActiveInHierarchy && s.gifts[0].LocalScale.X > 0.01f);
        // The amount is not known beforehand, so it is read from the screen and used for the label
        // and the balance.
        int amount = s.chosenGift!.itemQty;
        Assert.Equal("+" + amount, s.rewardText.Text);
        Host.Tap(s.btnClaim);
        Host.StepSeconds(1);
        Assert.Equal(300 + amount, Stars);
        Assert.Equal(1, Profile.drCount);
        Assert.False(Screens.isOnStack(ScreenType.DailyGiftScreen)); // the claim closes the screen
        Assert.False(App.isDailyGiftsAvailable());
        Assert.False(App.availDailyGift(s.chosenGift!)); // the same day again pays nothing
        Assert.Equal(300 + amount, Stars);
        NextDay();
        Assert.True(App.isDailyGiftsAvailable());
    }

    [Fact]
    public void The_opened_lid_falls_clear_of_the_diamond_counter_and_the_amount()
    {
        var s = Open<DailyGiftScreen>(ScreenType.DailyGiftScreen, new DailyGiftScreenData(null, null, null));
        Host.Tap(s.gifts[1]);
        Host.StepSeconds(1.2);
        var lid = s.lids[1].WorldBounds;
        foreach (var other in new[] { s.diaText.Parent!, s.rewardText, s.hintText, s.btnClaim })
        {
            if (!other.ActiveInHierarchy) continue;
            var o = other.WorldBounds;
            // The comparisons are strict, so rectangles that merely share an edge do not overlap:
            // a lid ending at x = 100 is clear of a label starting at 100.
            bool overlap = lid.MinX < o.MaxX && lid.MaxX > o.MinX && lid.MinY < o.MaxY && lid.MaxY > o.MinY;
            Assert.False(overlap, "the lid " + lid + " covers " + other.Name + " " + o);
        }
        Host.Press(Tintara.Platform.Input.Key.Escape);
        Host.StepSeconds(1);
        Assert.False(Screens.isOnStack(ScreenType.DailyGiftScreen));
    }
}
