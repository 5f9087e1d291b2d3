using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell.Screens;

namespace Tintara.Shell.Privacy;

/// <summary>
/// When the privacy notice is owed, and showing it. Where privacy rules apply (the region setting, the ad
/// network's answer that its consent rules apply, or the player's country) the notice comes before any ad and
/// any analytics event, whether or not the country is known. Until the player accepts it no ad is shown and
/// no event is recorded; while the ad network's answer is still on its way nothing is decided yet, and the
/// ad layer and the analytics wait for it.
/// </summary>
public static class PrivacyNotice
{
    /// <summary>The stored setting written when the player accepted the notice.</summary>
    public const string DoneKey = "PrivacyDone";

    /// <summary>The player accepted the notice.</summary>
    public static bool isDone => Globals.prefs.HasKey(DoneKey);

    /// <summary>Rules apply and the notice has not been accepted yet: no ad, no analytics, the notice is owed.</summary>
    public static bool isDue => !isDone && AppManager.PrivacyRulesApply();

    /// <summary>Not accepted, no rule known to apply, and the ad network (which tells whether its consent rules
    /// apply) has not answered yet.</summary>
    public static bool isUndecided => !isDone && !AppManager.PrivacyRulesApply() && AdHooks.ConsentAnswerPending();

    /// <summary>Ads and analytics must wait: the notice is owed or the answer is still on its way.</summary>
    public static bool holdsBack => isDue || isUndecided;

    /// <summary>Whether the notice is on the current scene's screen stack.</summary>
    public static bool isShowing => ScreensManager.instance?.isOnStack(ScreenType.GDPRScreen) ?? false;

    /// <summary>Shows the notice when it is owed and not up yet. True while it is up (shown now or before).</summary>
    public static bool ShowIfDue()
    {
        if (isShowing) return true;
        if (!isDue) return false;
        var screens = ScreensManager.instance;
        if (screens == null)
        {
            Log.Error("The privacy notice cannot be shown: this scene has no screen manager");
            return false;
        }
        screens.pushScreen(ScreenType.GDPRScreen, new GDPRScreenData(Accepted));
        return isShowing;
    }

    private static void Accepted()
    {
        Globals.prefs.SetInt(DoneKey, Status.YES);
        Globals.prefs.Save();
        ScreensManager.instance?.popScreen(ScreenType.GDPRScreen);
        AdHooks.ConsentChanged();
    }
}
