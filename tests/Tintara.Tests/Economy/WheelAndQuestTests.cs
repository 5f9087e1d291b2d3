/*
 * Tests the fortune wheel and the daily quests from their bare rules up to their screens. The
 * wheel tests check the amounts and angles of WheelRules first, then tap through a spin with a
 * fake video and compare the payment with the angle, the label and the callback. The quest tests
 * drive DailyQuestManager with explicit dates and read back the list it builds or loads. Host,
 * Open, EndVideo, Stars and Store come from the fixture; clock, random seed and store are shared
 * with the code under test, so a test sets them before it opens a screen or calls init.
 */
using Tintara.Data;
using Tintara.Economy.Quests;
using Tintara.Economy.Wheel;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class WheelAndQuestTests : EconomyFixture
{
    /// <summary>
    /// Amounts alternate above and below the base in growing steps of a fifth of it: for 100 they
    /// go +20, -20, +40, -40 up to +80, -80, and for 50 the step is 10. No sector holds the base
    /// itself, which lets the angle test below use it as a sign of a miss.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 120, 80, 140, 60, 160, 40, 180, 20 })]
    [InlineData(50, new[] { 60, 40, 70, 30, 80, 20, 90, 10 })]
    public void Sectors_spread_around_the_base_amount(int q, int[] expected)
        => Assert.Equal(expected, WheelRules.SectorAmounts(q));

    /// <summary>
    /// Each 45 degrees of turn moves the needle one index back, starting from 2 and wrapping at 8.
    /// At 135 degrees that is 2 - 3 = -1, so index 7; at 315 it is 2 - 7 = -5, so index 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(45f, 1)]
    [InlineData(90f, 0)]
    [InlineData(135f, 7)]
    [InlineData(315f, 3)]
    public void The_needle_sits_two_sectors_ahead_of_angle_zero(float angle, int sector)
    {
        var rewards = WheelRules.SectorAmounts(100);
        Assert.Equal(rewards[sector], WheelRules.AmountForAngle(angle, rewards));
        // Ten degrees off a sector's angle the answer is 100, an amount that none of the eight
        // sectors carries, so it cannot be mistaken for a neighbour's.
        Assert.Equal(100, WheelRules.AmountForAngle(angle + 10f, rewards)); // between sectors
    }

    [Fact]
    public void Every_sector_is_drawn_about_as_often()
    {
        // A fixed seed makes the counts repeatable. With 8000 draws over eight sectors the
        // expected count is 1000, and the range below allows 150 either way.
        GameRandom.Seed(7);
        var counts = new int[8];
        for (int i = 0; i < 8000; i++) counts[WheelRules.DrawSector(GameRandom.Next)]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_wheel_stops_on_the_drawn_sector_and_pays_what_it_shows(int seed)
    {
        // Seeded before the screen exists, so the draw is repeatable wherever in the flow it
        // happens.
        GameRandom.Seed(seed);
        // -1 means the callback has not run; 0 would not do, because a screen that closes without
        // a win reports 0.
        int won = -1;
        var s = Open<FortuneWheelScreen>(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(q => won = q));
        Assert.Equal(new[] { 60, 40, 70, 30, 80, 20, 90, 10 }, s.rewardsList); // the seeded video reward is 50
        Host.Tap(s.btnSpin);
        Host.Step();
        Assert.Equal("Wheel", FakeVideo.placements[^1]);
        // Ends the video as watched, which is the moment the reward is credited. The balance is
        // read right after it, with no further steps; the fixture's player starts with 300.
        EndVideo(true);
        int paid = Stars - 300;
        Assert.True(paid > 0);                 // paid at once, before the wheel stops
        Assert.False(AppManager.instance.isWheelAvailable());
        // Steps until the claim button appears, 1800 times at most, so a wheel that never stops
        // fails the next assertion instead of hanging the run.
        for (int i = 0; i < 60 * 30 && !s.btnClaim.ActiveSelf; i++) Host.Step();
        Assert.True(s.btnClaim.ActiveSelf);
        // The stop has to be exact: the amount is looked up from the angle, and an angle beside a
        // sector's own would give the base amount instead of the one paid.
        Assert.Equal(s.finalAngle, s.angle);
        Assert.Equal(WheelRules.AmountForAngle(s.angle, s.rewardsList), paid);
        // the label under the needle (the one highest on the screen) shows what was paid
        var top = s.amountLabels.OrderByDescending(l => l.Position.Y).First();
        Assert.Equal(paid.ToString(), top.Text);
        Host.Tap(s.btnClaim);
        Host.Step();
        Assert.Equal(paid, won);
        Assert.Equal(1, Profile.drCount);
    }

    [Fact]
    public void After_a_win_the_wheel_waits_for_tomorrow_and_closes_itself_at_midnight()
    {
        AppManager.instance.availWheelReward(40);
        // Leaves three seconds of the day. The time Open takes and the two seconds stepped below
        // carry the clock over midnight while the screen is showing.
        Host.AdvanceClock(Clock.Now.Date.AddDays(1).AddSeconds(-3) - Clock.Now);
        int won = -1;
        var s = Open<FortuneWheelScreen>(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(q => won = q));
        Assert.Equal(FortuneWheelScreen.ComeBack, s.timerLabel.Text);
        Assert.False(s.btnSpin.interactable);
        Host.StepSeconds(2);
        Assert.False(Screens.isOnStack(ScreenType.FortuneWheelScreen));
        // Closing by itself still runs the callback, with 0 for no win; the initial -1 would show
        // that it was never called.
        Assert.Equal(0, won);
        Assert.True(AppManager.instance.isWheelAvailable());
    }

    /// <summary>
    /// Noon falls on a Sunday, so the number of added days picks the weekday. The last value is the
    /// quest type that is switched off on that day.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 5, DailyQuestTypes.Reshuffle)] // Sunday
    [InlineData(1, 40, 3, DailyQuestTypes.HintUsed)]  // Monday
    [InlineData(6, 80, 6, DailyQuestTypes.ExtraTube)] // Saturday
    public void Each_weekday_has_its_set_of_this_games_actions(int addDays, int pours, int levels, int offType)
    {
        var m = DailyQuestManager.instance;
        m.init(1, Noon.AddDays(addDays));
        var list = m.currentQuest!.DailyQuestDataList;
        // A quest that is off stays in the list with the status Disable, so the offered ones have
        // to be filtered out before counting.
        var offered = list.FindAll(q => q.status != DailyQuestStatus.Disable);
        // Entry 0 is the quest for completing all the others. It is offered too but does not count
        // itself, hence one less than the number offered.
        Assert.Equal(offered.Count - 1, list[0].target);
        Assert.InRange(offered.Count, 2, DailyQuestScreen.MaxRows);
        Assert.Equal((pours, "Make " + pours + " pours"), (list.Find(q => q.type == DailyQuestTypes.Pours)!.target, list.Find(q => q.type == DailyQuestTypes.Pours)!.title));
        Assert.Equal("Solve " + levels + " levels", list.Find(q => q.type == DailyQuestTypes.Levels)!.title);
        Assert.Equal(DailyQuestStatus.Disable, list.Find(q => q.type == offType)!.status);
        Assert.Contains(offered, q => q.type == DailyQuestTypes.DailyChallenge);
    }

    [Fact]
    public void A_set_stored_by_an_earlier_build_loads_with_this_games_quests_and_keeps_its_progress()
    {
        Host.AdvanceClock(Noon - Clock.Now);
        // The stored date must be the day later given to init; a set from another day is replaced
        // by a fresh one and its progress would be gone.
        Store.SetDateTime(DailyQuestManager.DailyQuestDtKey, Noon.Date);
        // Status 0 is in progress, 100 completed and -100 disabled. The type numbers tie old
        // entries to present quests: type 20 comes back as Pours with its progress of 7, and type
        // 40 as UndoUsed with its progress of 1.
        Store.SetString(DailyQuestManager.DailyQuestDataKey, "{\"DailyQuestDataList\":["
            + "{\"type\":10,\"target\":5,\"reward\":150,\"progress\":1,\"status\":0,\"title\":\"COMPLETE ALL QUESTS\"},"
            + "{\"type\":20,\"target\":800,\"reward\":125,\"progress\":7,\"status\":0,\"title\":\"Merge 800 blocks\"},"
            + "{\"type\":30,\"target\":14,\"reward\":100,\"progress\":0,\"status\":0,\"title\":\"Create the block\"},"
            + "{\"type\":40,\"target\":2,\"reward\":100,\"progress\":1,\"status\":0,\"title\":\"Use Hammer 2 times\"},"
            + "{\"type\":50,\"target\":2,\"reward\":75,\"progress\":0,\"status\":0,\"title\":\"Use Swap 2 times\"},"
            + "{\"type\":60,\"target\":0,\"reward\":0,\"progress\":0,\"status\":-100,\"title\":\"Use Undo 1 time\"},"
            + "{\"type\":70,\"target\":3,\"reward\":100,\"progress\":3,\"status\":100,\"title\":\"Watch 3 videos\"}]}");
        Store.Save();
        // A new manager rather than the shared instance, so the list has to come from the store.
        var m = new DailyQuestManager();
        m.init(1, Noon);
        var list = m.getToadayQuest();
        Assert.DoesNotContain(list, q => q.title.Contains("Merge") || q.title.Contains("block") || q.title.Contains("Hammer") || q.title.Contains("Swap"));
        var pours = list.Find(q => q.type == DailyQuestTypes.Pours)!;
        // Only the progress is carried over: the stored target of 800 gives way to Sunday's 60,
        // and the title is made from the new target.
        Assert.Equal((7, 60, "Make 60 pours"), (pours.progress, pours.target, pours.title));
        Assert.Equal((1, "Use Undo 2 times"), (list.Find(q => q.type == DailyQuestTypes.UndoUsed)!.progress, list.Find(q => q.type == DailyQuestTypes.UndoUsed)!.title));
        Assert.Equal(DailyQuestStatus.Completed, list.Find(q => q.type == DailyQuestTypes.Video)!.status);
        Assert.Equal(DailyQuestStatus.InProgress, list.Find(q => q.type == DailyQuestTypes.DailyChallenge)!.status);
        // The target of entry 0 is counted again, from the stored 5 to 6, because the daily
        // challenge, stored as disabled, is now offered.
        Assert.Equal((1, 6), (list[0].progress, list[0].target));
    }

    [Fact]
    public void Videos_complete_the_video_quest_which_survives_a_restart_until_the_next_day()
    {
        var m = DailyQuestManager.instance;
        m.init(1, Noon);
        // One update more than the target of 3: progress must stop at 3, and the completion must
        // count only once towards entry 0.
        for (int i = 0; i < 4; i++) m.updateDailyQuestData(DailyQuestTypes.Video, 1);
        var video = m.currentQuest!.DailyQuestDataList[m.getIndex(DailyQuestTypes.Video)];
        Assert.Equal((3, DailyQuestStatus.Completed), (video.progress, video.status));
        Assert.Equal(1, m.currentQuest.DailyQuestDataList[0].progress);

        // A second manager stands for the restarted game and knows only what the first one stored.
        // Three hours later is the same day, so the set is kept; the next day brings a new one.
        var again = new DailyQuestManager();
        again.init(1, Noon.AddHours(3));
        Assert.Equal(DailyQuestStatus.Completed, again.currentQuest!.DailyQuestDataList[again.getIndex(DailyQuestTypes.Video)].status);
        again.init(1, Noon.AddDays(1));
        var fresh = again.currentQuest!.DailyQuestDataList[again.getIndex(DailyQuestTypes.Video)];
        Assert.Equal((0, DailyQuestStatus.InProgress), (fresh.progress, fresh.status));
        again.onFBEvent();
        again.init(1, Noon.AddDays(1));
        // The clock itself was not moved, so a stored date one day ahead of it shows that init
        // saves the date it is given.
        Assert.Equal(Clock.Now.AddDays(1).Date, Store.GetDateTime(DailyQuestManager.DailyQuestDtKey, default).Date);
    }

    [Fact]
    public void A_completed_quest_is_claimed_once_on_the_screen()
    {
        var m = DailyQuestManager.instance;
        // Uses the running clock because the claim further down is made at Clock.Now, and the set
        // must belong to that day.
        m.init(1, Clock.Now);
        for (int i = 0; i < 3; i++) m.updateDailyQuestData(DailyQuestTypes.Video, 1);
        var s = Open<DailyQuestScreen>(ScreenType.DailyQuestScreen, new DailyQuestScreenData(null));
        var row = s.rows.Find(r => r.quest?.type == DailyQuestTypes.Video)!;
        Assert.Equal("3/3", row.progress.Text);
        Assert.True(row.claim.ActiveSelf);
        Host.Tap(row.claim);
        Host.StepSeconds(1);
        // 300 at the start plus the quest's reward of 100.
        Assert.Equal(400, Stars);
        Assert.Equal("You have been rewarded with 100 Diamonds.", Info.text.Text);
        Assert.Equal(DailyQuestStatus.Collected, row.quest!.status);
        Assert.False(row.claim.ActiveSelf);
        // a stored list that still says "completed" (the process stopped before it was written) pays nothing more
        row.quest.status = DailyQuestStatus.Completed;
        // The status alone would allow this claim, so the refusal has to come from a record of the
        // payment kept apart from the quest.
        Assert.False(m.claim(row.quest, Clock.Now));
        Assert.Equal(400, Stars);
    }
}
