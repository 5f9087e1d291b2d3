using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell.Features;

namespace Tintara.Shell;

/// <summary>The availability tests and payouts of the daily reward streak and the daily gift (days are local
/// calendar days). The work is the economy's (<see cref="IDailyPayouts"/>, installed at start); these are its given names.</summary>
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

    public bool isNewDailyRewardAvailable(bool forPopup, DateTime now) => FeatureHooks.DailyPayouts.isNewDailyRewardAvailable(forPopup, now);

    /// <summary>Whether today's daily gift is still to be claimed. The first test stores yesterday as the last claim.</summary>
    public bool isDailyGiftsAvailable() => isDailyGiftsAvailable(Clock.Now);

    public bool isDailyGiftsAvailable(DateTime now) => FeatureHooks.DailyPayouts.isDailyGiftsAvailable(now);

    /// <summary>Adds one to the number of streak claims ever made.</summary>
    public void drAvail() => FeatureHooks.DailyPayouts.drAvail();

    /// <summary>The step the next streak claim pays (a missed day starts again at the first step).</summary>
    public int currentDailyRewardIndex(DateTime now) => FeatureHooks.DailyPayouts.currentDailyRewardIndex(now);

    /// <summary>Pays today's streak step <paramref name="multiplier"/> times and advances the streak; the diamonds
    /// paid, or 0 when today's claim was made already (or cannot be stored).</summary>
    public int claimDailyReward(int multiplier, DateTime now) => FeatureHooks.DailyPayouts.claimDailyReward(this, multiplier, now);

    /// <summary>Today's gift: one amount, put three times in the list (all boxes hold the same).</summary>
    public List<DailyGift> getDailyGifts(bool videoReady) => FeatureHooks.DailyPayouts.getDailyGifts(videoReady);

    /// <summary>Pays today's gift once; false when today's gift was paid already.</summary>
    public bool availDailyGift(DailyGift gift) => availDailyGift(gift, Clock.Now);

    public bool availDailyGift(DailyGift gift, DateTime now) => FeatureHooks.DailyPayouts.availDailyGift(this, gift, now);

    /// <summary>Brings the stored day keys up to the payouts on record.</summary>
    public void reconcileDailyPayouts() => FeatureHooks.DailyPayouts.reconcileDailyPayouts();
}
