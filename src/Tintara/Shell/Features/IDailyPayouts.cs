using Tintara.Data;

namespace Tintara.Shell.Features;

/// <summary>
/// The availability tests and payouts bound to a local calendar day (the daily reward streak, the daily gift, the
/// fortune wheel, the daily quests) behind <see cref="AppManager"/>'s calls of the same names. The economy provides
/// them at start (<c>EconomyScreens.Register</c>); the shell only hands over.
/// </summary>
public interface IDailyPayouts
{
    bool isNewDailyRewardAvailable(bool forPopup, DateTime now);
    bool isDailyGiftsAvailable(DateTime now);
    bool isWheelAvailable(DateTime now);
    void drAvail();
    int currentDailyRewardIndex(DateTime now);
    int claimDailyReward(AppManager app, int multiplier, DateTime now);
    List<DailyGift> getDailyGifts(bool videoReady);
    bool availDailyGift(AppManager app, DailyGift gift, DateTime now);
    bool availWheelReward(AppManager app, int qty, DateTime now);
    bool availDailyQuestReward(AppManager app, int qty, int type, DateTime now);
    void reconcileDailyPayouts();
}
