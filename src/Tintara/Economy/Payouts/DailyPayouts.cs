using System.Globalization;
using Tintara.Data;
using Tintara.Economy.Daily;
using Tintara.Economy.Quests;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Economy.Payouts;

/// <summary>
/// The payouts bound to a local calendar day: the daily reward streak, the daily gift, the fortune wheel and the
/// daily quests. Each test of availability reads the day stored under <see cref="AppManager"/>'s keys, each payout
/// goes through <see cref="PayoutLedger"/> once, and the stored days are brought up to the ledger first.
/// <see cref="AppManager"/>'s calls of the same names hand their work here.
/// </summary>
public static class DailyPayouts
{
    /// <summary>Whether a streak claim is due today; with <paramref name="forPopup"/> also whether the streak screen
    /// may open by itself now (a yes then holds further automatic openings back for six hours).</summary>
    public static bool isNewDailyRewardAvailable(bool forPopup, DateTime now)
    {
        reconcileDailyPayouts(now);
        var prefs = Globals.prefs;
        var yesterday = PayoutDays.Add(now, TimeSpan.FromDays(-1));
        if (forPopup)
        {
            // stamps left by a clock that was set ahead hold nothing back
            var popUpAfter = prefs.GetDateTime(AppManager.DRPopUpKey, yesterday);
            if (now < popUpAfter && !PayoutDays.IsAhead(popUpAfter, now)) return false;
            var installed = prefs.GetDateTime(AppManager.InstallDtKey, now);
            if (now < PayoutDays.Add(installed, TimeSpan.FromMinutes(5)) && !PayoutDays.IsAhead(installed, now)) return false;
        }
        var last = prefs.GetDateTime(AppManager.LastDailyRewardGotDTKey, yesterday);
        if (!PayoutDays.IsOpen(last, now)) return false;
        if (!Globals.isDRFeatureActive) return false;
        if (!forPopup) return true;
        if (prefs.GetInt(AppManager.NoOfDRAvailKey, 0) > 10) return false;
        prefs.SetDateTime(AppManager.DRPopUpKey, PayoutDays.Add(now, TimeSpan.FromHours(6)));
        prefs.Save();
        return true;
    }

    /// <summary>Whether today's daily gift is still to be claimed. The first test stores yesterday as the last claim.</summary>
    public static bool isDailyGiftsAvailable(DateTime now) => isDayOpen(AppManager.DailyGiftDtKey, now);

    /// <summary>Whether today's spin is still to be won. The first test stores yesterday as the last win.</summary>
    public static bool isWheelAvailable(DateTime now) => isDayOpen(AppManager.DailyWheelDtKey, now);

    private static bool isDayOpen(string key, DateTime now)
    {
        reconcileDailyPayouts(now);
        var prefs = Globals.prefs;
        var yesterday = PayoutDays.Add(now.Date, TimeSpan.FromDays(-1));
        if (!prefs.HasKey(key))
        {
            prefs.SetDateTime(key, yesterday);
            prefs.Save();
        }
        return PayoutDays.IsOpen(prefs.GetDateTime(key, yesterday), now);
    }

    /// <summary>The time left until the payout stored under <paramref name="key"/> (one of <see cref="AppManager"/>'s
    /// day keys) is open again; zero when it is open. The countdowns show it.</summary>
    public static TimeSpan timeUntilOpen(string key, DateTime now)
    {
        var prefs = Globals.prefs;
        return prefs.HasKey(key) ? PayoutDays.Left(prefs.GetDateTime(key, now), now) : TimeSpan.Zero;
    }

    /// <summary>Adds one to the number of streak claims ever made.</summary>
    public static void drAvail()
    {
        Globals.prefs.SetInt(AppManager.NoOfDRAvailKey, Globals.prefs.GetInt(AppManager.NoOfDRAvailKey, 0) + 1);
        Globals.prefs.Save();
    }

    /// <summary>The step the next streak claim pays (a missed day starts again at the first step).</summary>
    public static int currentDailyRewardIndex(DateTime now)
    {
        var prefs = Globals.prefs;
        var last = prefs.GetDateTime(AppManager.LastDailyRewardGotDTKey, PayoutDays.Add(now, TimeSpan.FromDays(-1)));
        // a claim stored by a clock that was set ahead is no step of the streak: it starts again
        if (PayoutDays.IsAhead(last, now)) return 0;
        return DailyStreak.CurrentIndex(prefs.GetInt(AppManager.CurrentDailyRewardKey, 0), last, now);
    }

    /// <summary>
    /// Pays today's streak step <paramref name="multiplier"/> times and advances the streak. Answers the diamonds
    /// paid, or 0 when today's claim was made already (or cannot be stored). The payout and its record are one
    /// commit; the streak keys follow it.
    /// </summary>
    public static int claimDailyReward(AppManager app, int multiplier, DateTime now)
    {
        if (!isNewDailyRewardAvailable(false, now)) return 0;
        int index = currentDailyRewardIndex(now);
        int qty = DailyStreak.Steps[index].itemQty * Math.Max(1, multiplier);
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("dr", now), "dr", qty,
                index.ToString(CultureInfo.InvariantCulture), countClaim: false, at: now))
            return 0;
        StoreStreakClaim(index, now);
        drAvail();
        app.uploadAfterPayout();
        AppManager.logAnalyticsEvents("dr_d" + index.ToString(CultureInfo.InvariantCulture) + "1", true);
        AppManager.logAnalyticsEvents("dr", true);
        return qty;
    }

    private static void StoreStreakClaim(int index, DateTime at)
    {
        var prefs = Globals.prefs;
        prefs.SetInt(AppManager.CurrentDailyRewardKey, DailyStreak.NextIndex(index));
        prefs.SetDateTime(AppManager.LastDailyRewardGotDTKey, at);
        prefs.Save();
    }

    /// <summary>The stored draw of today's gift: the day it was drawn and the draw in millionths.</summary>
    public const string GiftDrawDayKey = "DailyGiftDrawDay", GiftDrawKey = "DailyGiftDraw";

    /// <summary>Today's gift: one amount, put three times in the list (all boxes hold the same). The amount is drawn
    /// once per local day and stored, so closing and opening the screen again, or a restart, shows the same amount.</summary>
    public static List<DailyGift> getDailyGifts(bool videoReady) => getDailyGifts(videoReady, Clock.Now);

    public static List<DailyGift> getDailyGifts(bool videoReady, DateTime now)
    {
        var gift = new DailyGift { type = 0, itemQty = DailyStreak.GiftAmount(videoReady, TodaysGiftDraw(now)) };
        return new List<DailyGift> { gift, gift, gift };
    }

    /// <summary>Today's draw in [0, 1]: the stored one when it was drawn today, otherwise a new one, stored.</summary>
    public static double TodaysGiftDraw(DateTime now)
    {
        var prefs = Globals.prefs;
        string today = now.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        const int Scale = 1_000_000;
        if (prefs.GetString(GiftDrawDayKey, "") == today)
        {
            int stored = prefs.GetInt(GiftDrawKey, -1);
            if (stored is >= 0 and <= Scale) return stored / (double)Scale;
        }
        int draw = (int)Math.Round(GameRandom.NextDouble() * Scale);
        prefs.SetString(GiftDrawDayKey, today);
        prefs.SetInt(GiftDrawKey, draw);
        prefs.Save();
        return draw / (double)Scale;
    }

    /// <summary>Pays today's gift once: diamonds and one more claim on the profile, then the gift date. False when
    /// today's gift was paid already.</summary>
    public static bool availDailyGift(AppManager app, DailyGift gift, DateTime now)
    {
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("gift", now), "gift", gift.itemQty, "", countClaim: true, at: now))
            return false;
        Globals.prefs.SetDateTime(AppManager.DailyGiftDtKey, now.Date);
        Globals.prefs.Save();
        app.uploadAfterPayout();
        return true;
    }

    /// <summary>Pays a wheel win once a day: diamonds and one more claim on the profile, then the wheel's date.
    /// False when today's win was paid already.</summary>
    public static bool availWheelReward(AppManager app, int qty, DateTime now)
    {
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("wheel", now), "wheel", qty, "", countClaim: true, at: now))
            return false;
        Globals.prefs.SetDateTime(AppManager.DailyWheelDtKey, now.Date);
        Globals.prefs.Save();
        app.uploadAfterPayout();
        AppManager.logAttributionEvent("LuckyWheel", null);
        return true;
    }

    /// <summary>Pays a claimed daily quest once per quest and day; the all-quests reward is also reported to
    /// attribution.</summary>
    public static bool availDailyQuestReward(AppManager app, int qty, int type, DateTime now)
    {
        string key = PayoutLedger.DayKey("quest", now) + ":" + type.ToString(CultureInfo.InvariantCulture);
        if (!PayoutLedger.GrantDiamonds(key, "quest", qty, type.ToString(CultureInfo.InvariantCulture), countClaim: true, at: now))
            return false;
        app.uploadAfterPayout();
        if (type == DailyQuestTypes.All) AppManager.logAttributionEvent("DailyQuest", null);
        return true;
    }

    /// <summary>
    /// Brings the stored day keys up to the payouts on record: a process stopped between a payout's commit and
    /// the write of its day key would otherwise offer the same day's payout again (which the record refuses).
    /// Payouts recorded further ahead of <paramref name="now"/> than a claim can be (a clock that was wrong) are
    /// left out, so they never bring a lock back.
    /// </summary>
    public static void reconcileDailyPayouts() => reconcileDailyPayouts(Clock.Now);

    /// <inheritdoc cref="reconcileDailyPayouts()"/>
    public static void reconcileDailyPayouts(DateTime now)
    {
        try
        {
            var prefs = Globals.prefs;
            var dr = Latest("dr", now);
            if (dr != null && TryParseDb(dr.grantedAt, out var drAt)
                && prefs.GetDateTime(AppManager.LastDailyRewardGotDTKey, DateTime.MinValue) is var storedDr
                && (drAt > storedDr || PayoutDays.IsAhead(storedDr, now)))
            {
                int index = int.TryParse(dr.detail, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
                StoreStreakClaim(Math.Clamp(index, 0, DailyStreak.Steps.Count - 1), drAt);
                drAvail();
                Log.Info("Daily reward of " + dr.grantedAt + " brought into the stored streak");
            }
            ReconcileDay("gift", AppManager.DailyGiftDtKey, now);
            ReconcileDay("wheel", AppManager.DailyWheelDtKey, now);
        }
        catch (Exception e)
        {
            Log.Error("Reconciling the daily payouts: " + e.Message);
        }
    }

    // the latest payout of a kind that a sane clock could have made by now
    private static EconomyGrant? Latest(string kind, DateTime now)
    {
        var bound = PayoutDays.Add(now.Date, TimeSpan.FromDays(PayoutDays.SlackDays + 1));
        return PayoutLedger.Latest(kind, bound.ToString(StoredDates.DbFormat, CultureInfo.InvariantCulture));
    }

    private static void ReconcileDay(string kind, string key, DateTime now)
    {
        var g = Latest(kind, now);
        if (g == null || !TryParseDb(g.grantedAt, out var at)) return;
        var prefs = Globals.prefs;
        if (prefs.HasKey(key) && prefs.GetDateTime(key, DateTime.MinValue) is var stored
            && stored.Date >= at.Date && !PayoutDays.IsAhead(stored, now)) return;
        prefs.SetDateTime(key, at.Date);
        prefs.Save();
    }

    private static bool TryParseDb(string text, out DateTime at)
    {
        bool ok = DateTime.TryParseExact(text, StoredDates.DbFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);
        if (ok) at = DateTime.SpecifyKind(at, DateTimeKind.Local);
        return ok;
    }
}
