using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>The fortune wheel's day (a local calendar day) and its payout.</summary>
public sealed partial class AppManager
{
    public const string DailyWheelDtKey = "DailyWheelDt";

    /// <summary>Whether today's spin is still to be won. The first test stores yesterday as the last win.</summary>
    public bool isWheelAvailable() => isWheelAvailable(Clock.Now);

    public bool isWheelAvailable(DateTime now)
    {
        reconcileDailyPayouts();
        var prefs = Globals.prefs;
        if (!prefs.HasKey(DailyWheelDtKey))
        {
            prefs.SetDateTime(DailyWheelDtKey, now.Date.AddDays(-1));
            prefs.Save();
        }
        return now.Date > prefs.GetDateTime(DailyWheelDtKey, now.Date.AddDays(-1)).Date;
    }

    /// <summary>Pays a wheel win once a day: diamonds and one more claim on the profile, then the wheel's date.
    /// False when today's win was paid already.</summary>
    public bool availWheelReward(int qty) => availWheelReward(qty, Clock.Now);

    public bool availWheelReward(int qty, DateTime now)
    {
        if (!PayoutLedger.GrantDiamonds(PayoutLedger.DayKey("wheel", now), "wheel", qty, "", countClaim: true, at: now))
            return false;
        Globals.prefs.SetDateTime(DailyWheelDtKey, now.Date);
        Globals.prefs.Save();
        uploadAfterPayout();
        logAttributionEvent("LuckyWheel", null);
        return true;
    }

    /// <summary>After a payout: the profile goes up when the upload interval says so (as every save without a
    /// forced upload does).</summary>
    internal void uploadAfterPayout()
    {
        try
        {
            if (doCallAPI(FeaturesTypes.UpdateUserProfile)) updateUserProfileToCloud();
        }
        catch (Exception e) { Log.Error("Upload after a payout: " + e.Message); }
    }

    /// <summary>Pays a claimed daily quest once per quest and day; the all-quests reward is also reported to
    /// attribution.</summary>
    public bool availDailyQuestReward(int qty, int type, DateTime now)
    {
        string key = PayoutLedger.DayKey("quest", now) + ":" + type.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!PayoutLedger.GrantDiamonds(key, "quest", qty, type.ToString(System.Globalization.CultureInfo.InvariantCulture), countClaim: true, at: now))
            return false;
        uploadAfterPayout();
        if (type == Economy.Quests.DailyQuestTypes.All) logAttributionEvent("DailyQuest", null);
        return true;
    }
}
