/*
 * Gives the static daily-payout code an object form, since a static class cannot implement
 * IDailyPayouts. It keeps no state and passes its arguments on unchanged, so the stored days, the
 * streak and the once-a-day ledger check all live behind DailyPayouts.
 */
using Tintara.Data;
using Tintara.Shell;
using Tintara.Shell.Features;

namespace Tintara.Economy.Payouts;

/// <summary>Hands <see cref="AppManager"/>'s daily-payout calls to <see cref="DailyPayouts"/>; installed by
/// <c>EconomyScreens.Register</c> as <see cref="FeatureHooks.dailyPayouts"/>.</summary>
public sealed class DailyPayoutFlows : IDailyPayouts
{
    public static readonly DailyPayoutFlows Instance = new();

    private DailyPayoutFlows() { }

    /// <summary>
    /// With forPopup true this is more than a test: a yes stores a time six hours ahead, before
    /// which the popup is refused.
    /// </summary>
    public bool isNewDailyRewardAvailable(bool forPopup, DateTime now) => DailyPayouts.isNewDailyRewardAvailable(forPopup, now);
    public bool isDailyGiftsAvailable(DateTime now) => DailyPayouts.isDailyGiftsAvailable(now);
    public bool isWheelAvailable(DateTime now) => DailyPayouts.isWheelAvailable(now);
    /// <summary>
    /// claimDailyReward already adds this count itself, so calling it after a claim would count
    /// that claim twice.
    /// </summary>
    public void drAvail() => DailyPayouts.drAvail();
    public int currentDailyRewardIndex(DateTime now) => DailyPayouts.currentDailyRewardIndex(now);
    public int claimDailyReward(AppManager app, int multiplier, DateTime now) => DailyPayouts.claimDailyReward(app, multiplier, now);
    public List<DailyGift> getDailyGifts(bool videoReady) => DailyPayouts.getDailyGifts(videoReady);
    public bool availDailyGift(AppManager app, DailyGift gift, DateTime now) => DailyPayouts.availDailyGift(app, gift, now);
    public bool availWheelReward(AppManager app, int qty, DateTime now) => DailyPayouts.availWheelReward(app, qty, now);
    public bool availDailyQuestReward(AppManager app, int qty, int type, DateTime now) => DailyPayouts.availDailyQuestReward(app, qty, type, now);
    public void reconcileDailyPayouts() => DailyPayouts.reconcileDailyPayouts();
}
