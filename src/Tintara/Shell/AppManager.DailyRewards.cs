using System.Globalization;
using Tintara.Data;
using Tintara.Economy.Daily;
using Tintara.Economy.Payouts;
using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>The availability tests of the daily reward streak and the daily gift (days are local calendar days).</summary>
public sealed partial class AppManager
{
    public const string CurrentDailyRewardKey = "currentDailyRewardKey";
    public const string LastDailyRewardGotDTKey = "lastDailyRewardGotDTKey";
    public const string NoOfDRAvailKey = "NoOfDRAvail";
    public const string DRPopUpKey = "DRPopUp";
    public const string InstallDtKey = "installDt";
    public const string DailyGiftDtKey = "DailyGiftDt";

    /// <summary>Whether a streak claim is due today; with <paramref name="forPopup"/> also whether the streak screen
    /// may open by itself now (a yes then holds further automatic openings back for six hours).</summary>
    public bool isNewDailyRewardAvailable(bool forPopup) => isNewDailyRewardAvailable(forPopup, Clock.Now);

    public bool isNewDailyRewardAvailable(bool forPopup, DateTime now)
    {
        reconcileDailyPayouts();
        var prefs = Globals.prefs;
        if (forPopup)
        {
            if (now < prefs.GetDateTime(DRPopUpKey, now.AddDays(-1))) return false;
            if (now < prefs.GetDateTime(InstallDtKey, now).AddMinutes(5)) return false;
        }
        var last = prefs.GetDateTime(LastDailyRewardGotDTKey, now.AddDays(-1));
        if (now.Date <= last.Date) return false;
        if (!Globals.isDRFeatureActive) return false;
        if (!forPopup) return true;
        if (prefs.GetInt(NoOfDRAvailKey, 0) > 10) return false;
        prefs.SetDateTime(DRPopUpKey, now.AddHours(6));
        prefs.Save();
        return true;
    }

    /// <summary>Whether today's daily gift is still to be claimed. The first test stores yesterday as the last claim.</summary>
    public bool isDailyGiftsAvailable() => isDailyGiftsAvailable(Clock.Now);

    public bool isDailyGiftsAvailable(DateTime now)
    {
        reconcileDailyPayouts();
        var prefs = Globals.prefs;
        if (!prefs.HasKey(DailyGiftDtKey))
        {
            prefs.SetDateTime(DailyGiftDtKey, now.Date.AddDays(-1));
            prefs.Save();
        }
        return now.Date > prefs.GetDateTime(DailyGiftDtKey, now.Date.AddDays(-1)).Date;
    }

    /// <summary>Adds one to the number of streak claims ever made.</summary>
    public void drAvail()
    {
        Globals.prefs.SetInt(NoOfDRAvailKey, Globals.prefs.GetInt(NoOfDRAvailKey, 0) + 1);
        Globals.prefs.Save();
    }

    /// <summary>The step the next streak claim pays (a missed day starts again at the first step).</summary>
    public int currentDailyRewardIndex(DateTime now)
    {
        var prefs = Globals.prefs;
        return DailyStreak.CurrentIndex(prefs.GetInt(CurrentDailyRewardKey, 0),
            prefs.GetDateTime(LastDailyRewardGotDTKey, now.AddDays(-1)), now);
    }

    /// <summary>
    /// Pays today's streak step <paramref name="multiplier"/> times and advances the streak. Answers the diamonds
    /// paid, or 0 when today's claim was made already (or cannot be stored). The payout and its record are one
    /// commit; the streak keys follow it.
    /// </summary>
    public int claimDailyReward(int multiplier, DateTime now)
    {
        if (!isNewDailyRewardAvailable(false, now)) return 0;
        int index = currentDailyRewardIndex(now);
        int qty = DailyStreak.Steps[index].itemQty * Math.Max(1, multiplier);
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("dr", now), "dr", qty,
                index.ToString(CultureInfo.InvariantCulture), countClaim: false, at: now))
            return 0;
        StoreStreakClaim(index, now);
        drAvail();
        uploadAfterPayout();
        logAnalyticsEvents("dr_d" + index.ToString(CultureInfo.InvariantCulture) + "1", true);
        logAnalyticsEvents("dr", true);
        return qty;
    }

    private static void StoreStreakClaim(int index, DateTime at)
    {
        var prefs = Globals.prefs;
        prefs.SetInt(CurrentDailyRewardKey, DailyStreak.NextIndex(index));
        prefs.SetDateTime(LastDailyRewardGotDTKey, at);
        prefs.Save();
    }

    /// <summary>Today's gift: one amount, put three times in the list (all boxes hold the same).</summary>
    public List<DailyGift> getDailyGifts(bool videoReady)
    {
        var gift = new DailyGift { type = 0, itemQty = DailyStreak.GiftAmount(videoReady, GameRandom.NextDouble()) };
        return new List<DailyGift> { gift, gift, gift };
    }

    /// <summary>Pays today's gift once: diamonds and one more claim on the profile, then the gift date. False when
    /// today's gift was paid already.</summary>
    public bool availDailyGift(DailyGift gift) => availDailyGift(gift, Clock.Now);

    public bool availDailyGift(DailyGift gift, DateTime now)
    {
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("gift", now), "gift", gift.itemQty, "", countClaim: true, at: now))
            return false;
        Globals.prefs.SetDateTime(DailyGiftDtKey, now.Date);
        Globals.prefs.Save();
        uploadAfterPayout();
        return true;
    }

    /// <summary>
    /// Brings the stored day keys up to the payouts on record: a process stopped between a payout's commit and
    /// the write of its day key would otherwise offer the same day's payout again (which the record refuses).
    /// </summary>
    public void reconcileDailyPayouts()
    {
        try
        {
            var prefs = Globals.prefs;
            var dr = PayoutLedger.Latest("dr");
            if (dr != null && TryParseDb(dr.grantedAt, out var drAt)
                && drAt > prefs.GetDateTime(LastDailyRewardGotDTKey, DateTime.MinValue))
            {
                int index = int.TryParse(dr.detail, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
                StoreStreakClaim(Math.Clamp(index, 0, DailyStreak.Steps.Count - 1), drAt);
                drAvail();
                Log.Info("Daily reward of " + dr.grantedAt + " brought into the stored streak");
            }
            ReconcileDay("gift", DailyGiftDtKey);
            ReconcileDay("wheel", DailyWheelDtKey);
        }
        catch (Exception e)
        {
            Log.Error("Reconciling the daily payouts: " + e.Message);
        }
    }

    private static void ReconcileDay(string kind, string key)
    {
        var g = PayoutLedger.Latest(kind);
        if (g == null || !TryParseDb(g.grantedAt, out var at)) return;
        var prefs = Globals.prefs;
        if (prefs.HasKey(key) && prefs.GetDateTime(key, DateTime.MinValue).Date >= at.Date) return;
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
