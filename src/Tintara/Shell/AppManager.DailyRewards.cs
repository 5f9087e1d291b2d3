using Tintara.Data;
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
        var prefs = Globals.prefs;
        if (!prefs.HasKey(DailyGiftDtKey))
        {
            prefs.SetDateTime(DailyGiftDtKey, now.Date.AddDays(-1));
            prefs.Save();
        }
        return now.Date > prefs.GetDateTime(DailyGiftDtKey, now.Date.AddDays(-1)).Date;
    }
}
