using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell.Screens;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    private static readonly string[] s_promptOrder = { PopUpType.APP_REVIEW, PopUpType.FB_LOGIN, PopUpType.SHARE, PopUpType.ADFREE };

    /// <summary>
    /// The prompt to offer now (<see cref="PopUp.doShow"/> false when none): nothing in the first 10 minutes
    /// after installation or within 6 hours of the last answer; candidates in the order review, Facebook
    /// login, share, stop ads, rotated to start after the last answered kind; the last answered kind itself
    /// waits 15 hours.
    /// </summary>
    public PopUp getPopUp()
    {
        var result = new PopUp { doShow = false };
        try
        {
            var s = Globals.prefs;
            DateTime now = Clock.Now;
            DateTime lastDt = s.GetDateTime("lastPopUpDt", now.AddDays(-30));
            string lastType = s.HasKey("lastPopUpType") ? s.GetString("lastPopUpType", "") : "";
            DateTime install = s.GetDateTime("installDt", now);
            if ((now - install).TotalMinutes < 10 || (now - lastDt).TotalMinutes < 360) return result;

            foreach (var type in Candidates(lastType))
            {
                result = GetPopUpByType(type);
                if (!result.doShow) continue;
                if (type == lastType && (now - lastDt).TotalHours < 15)
                {
                    result.doShow = false;
                    continue;
                }
                return result;
            }
            return result;
        }
        catch (Exception e)
        {
            Log.Error("Prompt decision failed: " + e.Message + "\n" + e.StackTrace);
            return new PopUp { doShow = false };
        }
    }

    /// <summary>The candidates after the last answered kind (that kind left out); after the stop-ads prompt, the
    /// fixed order unchanged; none after an unknown kind.</summary>
    internal static IEnumerable<string> Candidates(string lastType)
    {
        int i = Array.IndexOf(s_promptOrder, lastType);
        if (i < 0) return Array.Empty<string>();
        if (i == s_promptOrder.Length - 1) return s_promptOrder;
        var list = new List<string>(3);
        for (int k = 1; k < s_promptOrder.Length; k++) list.Add(s_promptOrder[(i + k) % s_promptOrder.Length]);
        return list;
    }

    /// <summary>The prompt record of one kind, with <see cref="PopUp.doShow"/> set when it may be offered.</summary>
    public PopUp GetPopUpByType(string popUptype)
    {
        var popUp = new PopUp { PopUpType = popUptype, popupCount = Globals.prefs.GetInt(popUptype, 0) };
        var (rowType, okText, blocked) = popUptype switch
        {
            PopUpType.APP_REVIEW => (FeaturesTypes.APP_REVIEW, Language.Lang.T("prompt.rate"), Globals.prefs.GetInt("isReview", 0) != 0),
            PopUpType.FB_LOGIN => (FeaturesTypes.FACEBOOK_LOGIN, Texts.ButtonsTexts.fbLogin, FacebookSession.Active != null),
            PopUpType.SHARE => (FeaturesTypes.SHARE, Language.Lang.T("prompt.share"), false),
            PopUpType.ADFREE => (FeaturesTypes.AdFreePopPup, Language.Lang.T("prompt.stopAds"), (Globals.userProfile?.isAddFree ?? Status.NO) != Status.NO),
            _ => (int.MinValue, "", true),
        };
        if (blocked) return popUp;
        var row = GetFeaturesConfig(rowType);
        if (row == null) return popUp;
        int limit = FeaturesService.TagInt(row.tag3);
        popUp.Title = row.tag4 ?? "";
        if (popUptype == PopUpType.APP_REVIEW) popUp.Title = popUp.Title.Replace("Store?", "Play Store?", StringComparison.Ordinal);
        popUp.Message = row.tag5 ?? "";
        popUp.BtnOkText = okText;
        popUp.doShow = isFeatureAvailable(rowType) && limit >= popUp.popupCount;
        return popUp;
    }

    /// <summary>Records the player's answer to a prompt (<paramref name="okPressed"/>: OK, otherwise back):
    /// when, which kind, one more answer of that kind; an accepted review prompt is never offered again.</summary>
    public void performActionOnPopUp(PopUp popUp, bool okPressed)
    {
        var s = Globals.prefs;
        s.SetDateTime("lastPopUpDt", Clock.Now);
        s.SetString("lastPopUpType", popUp.PopUpType);
        s.SetInt(popUp.PopUpType, popUp.popupCount + 1);
        if (popUp.PopUpType == PopUpType.APP_REVIEW && okPressed) s.SetInt("isReview", 1);
        s.Save();
        if (!okPressed) return;
        string? evt = popUp.PopUpType switch
        {
            PopUpType.ADFREE => "AdFree_Popup",
            PopUpType.APP_REVIEW => "Review_Popup",
            PopUpType.FB_LOGIN => "FB_Login_PopUp",
            PopUpType.SHARE => "Share_PopUp",
            _ => null,
        };
        if (evt != null) logAnalyticsEvents(evt, false);
    }
}
