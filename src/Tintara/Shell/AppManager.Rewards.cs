using System.Globalization;
using Tintara.Data;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>
    /// The configured reward of <paramref name="type"/> (configuration type 105) with its message filled in —
    /// the three characters after the first "+" are replaced everywhere by the amount — or none.
    /// </summary>
    public RewardDef? getReward(int type)
    {
        var reward = FeaturesService.GetRewardDefs().FirstOrDefault(r => r.type == type);
        if (reward == null) return null;
        string msg = reward.msg ?? "";
        int plus = msg.IndexOf('+');
        if (plus >= 0 && plus + 3 < msg.Length)
        {
            string placeholder = msg.Substring(plus + 1, 3);
            reward.msg = msg.Replace(placeholder, reward.hints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        else if (plus >= 0 && plus + 1 < msg.Length)
        {
            // fewer than three characters follow: the amount replaces what there is
            reward.msg = msg[..(plus + 1)] + reward.hints.ToString(CultureInfo.InvariantCulture);
        }
        return reward;
    }

    /// <summary>Grants the configured reward of <paramref name="type"/>: its diamonds are added and the
    /// profile saved (throttled upload). Returns the reward, or none when it is not configured.</summary>
    public RewardDef? giveReward(int type)
    {
        var reward = getReward(type);
        if (reward == null) return null;
        giveCurrency(reward.hints);
        if (type is RewardTypes.SHARE or RewardTypes.REWARDED_VIDEO)
        {
            logFirebaseEvent("earn_virtual_currency",
                new KeyValuePair<string, string>("virtual_currency_name", type == RewardTypes.SHARE ? "Share" : "Rewarded Video"),
                new KeyValuePair<string, string>("value", reward.hints.ToString(CultureInfo.InvariantCulture)));
        }
        return reward;
    }
}
