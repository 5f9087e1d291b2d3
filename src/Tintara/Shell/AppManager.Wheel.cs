using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell.Features;

namespace Tintara.Shell;

/// <summary>The fortune wheel's day (a local calendar day) and its payout, and the daily quests' payout. The work
/// is the economy's (<see cref="IDailyPayouts"/>, installed at start); these are its given names.</summary>
public sealed partial class AppManager
{
    public const string DailyWheelDtKey = "DailyWheelDt";

    /// <summary>Whether today's spin is still to be won. The first test stores yesterday as the last win.</summary>
    public bool isWheelAvailable() => isWheelAvailable(Clock.Now);

    public bool isWheelAvailable(DateTime now) => FeatureHooks.DailyPayouts.isWheelAvailable(now);

    /// <summary>Pays a wheel win once a day; false when today's win was paid already.</summary>
    public bool availWheelReward(int qty) => availWheelReward(qty, Clock.Now);

    public bool availWheelReward(int qty, DateTime now) => FeatureHooks.DailyPayouts.availWheelReward(this, qty, now);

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
    public bool availDailyQuestReward(int qty, int type, DateTime now) => FeatureHooks.DailyPayouts.availDailyQuestReward(this, qty, type, now);
}
