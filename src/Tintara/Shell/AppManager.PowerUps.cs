using System.Globalization;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle;

namespace Tintara.Shell;

/// <summary>Power-up prices and spending.</summary>
public sealed partial class AppManager
{
    /// <summary>The price of a power-up type; 100 for any other type. <paramref name="maxExp"/> does not change it.</summary>
    public int getPowerUpCost(int maxExp, int type) => type switch
    {
        PowerUpTypes.UNDO => Globals.undoBasePrice,
        PowerUpTypes.HINT => Globals.hintBasePrice,
        PowerUpTypes.SHUFFLE => Globals.shuffleBasePrice,
        PowerUpTypes.EXT_BUCKET => Globals.extBucketBasePrice,
        _ => 100,
    };

    /// <summary>
    /// Charges a power-up that had an effect: the cost leaves the diamond balance, the use counter of the type rises
    /// (undo → <c>hammer</c>, hint → <c>swap</c>, reshuffle → <c>undo</c>, extra tube → none), the day's quests hear of it,
    /// the spend is logged and the profile saved. A cost of 0 or less does nothing; an unknown type only saves the profile.
    /// </summary>
    public void PowerUpUsed(int cost, int type)
    {
        if (cost <= 0) return;
        var profile = Globals.userProfile;
        if (profile == null)
        {
            Log.Error("PowerUpUsed without a player profile");
            return;
        }
        string? item = type switch
        {
            PowerUpTypes.UNDO => "Undo",
            PowerUpTypes.HINT => "Hint",
            PowerUpTypes.SHUFFLE => "Shuffle",
            PowerUpTypes.EXT_BUCKET => "ExtBucket",
            _ => null,
        };
        if (item == null)
        {
            savePowerUpProfile(profile);
            return;
        }
        profile.stars -= cost;
        profile = savePowerUpProfile(profile);
        switch (type)
        {
            case PowerUpTypes.UNDO: profile.hammer++; break;
            case PowerUpTypes.HINT: profile.swap++; break;
            case PowerUpTypes.SHUFFLE: profile.undo++; break;
        }
        Features.PlayerActions.Report(type switch
        {
            PowerUpTypes.UNDO => Features.PlayerAction.Undo,
            PowerUpTypes.HINT => Features.PlayerAction.Hint,
            PowerUpTypes.SHUFFLE => Features.PlayerAction.Reshuffle,
            _ => Features.PlayerAction.ExtraTube,
        });
        string c = cost.ToString(CultureInfo.InvariantCulture);
        logFirebaseEvent("spend_virtual_currency", new KeyValuePair<string, string>("item_name", item), new KeyValuePair<string, string>("value", c));
        var values = new List<KeyValuePair<string, string>>
        {
            new("userId", profile.userId),
            new("testId", profile.abTestId),
        };
        if (type == PowerUpTypes.EXT_BUCKET) values.Add(new("maxExp", profile.maxExp.ToString(CultureInfo.InvariantCulture)));
        values.Add(new("vc", profile.stars.ToString(CultureInfo.InvariantCulture)));
        values.Add(new("cost", c));
        logAttributionEvent(item, values);
        savePowerUpProfile(profile);
    }

    /// <summary>
    /// Saves the profile for the power-ups (<c>updateUserProfile(profile, false)</c>) and returns the profile to go on with
    /// (the stored row read back). Without an open database the profile stays in memory.
    /// </summary>
    private UserProfile savePowerUpProfile(UserProfile profile)
    {
        if (!DatabaseManager.HasInstance)
        {
            Globals.userProfile = profile;
            return profile;
        }
        try
        {
            updateUserProfile(profile, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving the profile after a power-up");
            Globals.userProfile = profile;
        }
        return Globals.userProfile ?? profile;
    }
}
