/*
 * Turns taps on the home screen into screens pushed on the stack, and takes the results back when
 * those screens close. Data travels in the object given to pushScreen, which for most overlays
 * includes updateCurrentScreen as the callback. That method clears Globals.blockInterstitialAds
 * and compares the profile's id with userId, the two values Mark sets, so Mark has to run before
 * the overlay opens. The wheel and the rewarded video return a result and have callbacks of their
 * own; buying and sharing go through delayed tweens instead.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Themes;

namespace Tintara.Shell.Home;

/// <summary>The button handlers of the home screen. Each plays the click first; "mark" blocks interstitials
/// while the overlay is open and notes the player, and every overlay's pop callback refreshes this screen.</summary>
public sealed partial class HomeUIManager
{
    public const int GlobalLeaderboard = 10;

    /// <summary>
    /// Looked up on each use and possibly null; the ?. calls then skip the push without even
    /// building the data object.
    /// </summary>
    private static ScreensManager? Screens => ScreensManager.instance;

    /// <summary>Blocks interstitials while an overlay is open (coming back from the background shows none) and notes the player.</summary>
    private void Mark()
    {
        Globals.blockInterstitialAds = true;
        // Taken before an overlay can change the signed-in player: updateCurrentScreen reloads the
        // scene when the profile's id no longer matches this one.
        userId = Profile?.userId ?? "";
    }

    public void onBtnLeaderboardIconClick() => OpenLeaderboard();
    public void onBtnLeaderboardBestScoreClick() => OpenLeaderboard();

    private void OpenLeaderboard()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.LeaderBoard, new LeaderboardData(GlobalLeaderboard, null));
        AppManager.logAnalyticsEvents("Home_LB_Click", true);
    }

    public void OnBtnDailyDRClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.DailyRewardManager, new DailyRewardData(updateCurrentScreen));
    }

    public void OnBtnDailyGiftClick()
    {
        Click();
        Mark();
        // The wait text is worked out at the moment of the tap: with 2 h 30 min left,
        // DailyGiftWaitText counts floor(2.5) + 1 = 3.
        if (AppManager.instance.isDailyGiftsAvailable())
            Screens?.pushScreen(ScreenType.DailyGiftScreen, new DailyGiftScreenData(updateCurrentScreen, _ui.DiaText, _ui.DiaIcon));
        else
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.giftTitle"), DailyGiftWaitText(Clock.Now), false, 4, null));
    }

    public void OnBtnWheelClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.FortuneWheelScreen, new FortuneWheelScreenData(onWheelPop));
    }

    /// <summary>The wheel closed with <paramref name="won"/> diamonds: a win flies into the counter.</summary>
    public void onWheelPop(int won)
    {
        // On a win this method leaves the counter alone and passes the refresh on to the
        // collection screen; with zero there is nothing to fly, so the refresh runs at once.
        if (won > 0)
        {
            var icon = _ui.DiaIcon;
            Screens?.pushScreen(ScreenType.DiamondsColletionScreen,
                new DiamondsColletionScreenData(icon.Position, icon.Size, _ui.DiaText, won, updateCurrentScreen));
        }
        else
        {
            updateCurrentScreen();
        }
    }

    public void onBtnDailyQuestClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.DailyQuestScreen, new DailyQuestScreenData(updateCurrentScreen));
    }

    public void onBtnThemesClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.ThemeSelector, new ThemeSelectorData(1, updateCurrentScreen));
    }

    public void onBtnShopDiaClick() => OpenShop();
    public void onBtnShopIconClick() => OpenShop();

    private void OpenShop()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.ShopManager, new ShopData(updateCurrentScreen, false));
        AppManager.logAnalyticsEvents("Home_Shop_Click", true);
    }

    public void onBtnProfileClick()
    {
        Click();
        Mark();
        var profile = Profile;
        if (profile != null) AppManager.instance.updateUserProfile(profile, true);
        // Relies on Mark having stored the current id above; pushed before Mark, the screen could
        // receive an older one.
        Screens?.pushScreen(ScreenType.Profile, new ProfileData(userId, updateCurrentScreen));
    }

    public void onBtnSettingsClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.Settings, new SettingsData(0, updateCurrentScreen));
    }

    public void onBtnVideoAdClick()
    {
        Click();
        Mark();
        Screens?.pushScreen(ScreenType.VideoAd, new VideoAdData(onVideoAdPop, "Home"));
    }

    /// <summary>The video screen closed; with a reward earned the diamonds are granted and announced.</summary>
    public void onVideoAdPop(bool isGiveReward)
    {
        if (!isGiveReward)
        {
            updateVideoButton();
            return;
        }
        var reward = AppManager.instance.giveReward(RewardTypes.REWARDED_VIDEO);
        // The refresh waits for the dialog to close when there is a message, and runs directly
        // when giveReward returns null.
        if (reward != null)
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.rewardTitle"), reward.msg, false, 4, updateCurrentScreen));
        else
            updateCurrentScreen();
    }

    public void onBtnAdFreeClick()
    {
        Click();
        var profile = Profile;
        // Tested before Mark because this dialog gets no callback, so no refresh would follow to
        // lift the interstitial block.
        if (profile != null && profile.isAddFree > 0)
        {
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.adFreeTitle"), Lang.T("home.adFreeAlready"), false, 4, null));
            return;
        }
        Mark();
        // The first ADFREE entry wins; the value stays null when the local list has none.
        IAPProductDef? product = null;
        foreach (var p in AppManager.instance.getInAppProductListFromLocal())
            if (p.type == IAPProductType.ADFREE) { product = p; break; }
        if (product == null)
        {
            // No overlay has opened whose callback could refresh, so this call is what lifts the
            // block Mark has just set.
            updateCurrentScreen();
            return;
        }
        Screens?.pushScreen(ScreenType.Loader, new LoaderData(null));
        Tweens.DelayedCall(0.3f, () => AppManager.instance.buyProduct(product, status =>
        {
            // The loader is popped before the notice is shown, so the two do not stack. The
            // refresh in between reads isAddFree again and can hide the ad-free button before the
            // notice appears.
            Screens?.popScreen(ScreenType.Loader);
            updateCurrentScreen();
            Dialogs.PurchaseNotices.Show(status, product, updateCurrentScreen);
        })).SetTarget(node);
    }

    /// <summary>Seconds the share button stays off after a tap.</summary>
    public const float ShareCooldown = 2f;

    /// <summary>The last notice of a share (for tests).</summary>
    public Notifications.Notification2? shareNotice { get; private set; }

    /// <summary>Shares the game as the pause screen does: the link goes to the clipboard and a notice says so.</summary>
    public void onBtnShareClick()
    {
        var button = _ui.BtnShare;
        // The button's own flag carries the cooldown, so a direct call during it also ends here,
        // before the click sound.
        if (!button.Interactable) return;
        Click();
        var share = HomeHooks.share;
        // Leaves before the cooldown starts, so the button stays usable when no share hook is set.
        if (share == null)
        {
            Log.Info("Sharing is not available on this run");
            return;
        }
        button.Interactable = false;
        // The button may be destroyed within the two seconds, hence the test before it is touched.
        Tweens.DelayedCall(ShareCooldown, () => { if (!button.IsDestroyed) button.Interactable = true; }).SetTarget(node);
        string notice = share();
        // A notice still on screen is reused, so repeated shares do not pile up panels; one that
        // is leaving or destroyed is replaced.
        if (shareNotice != null && !shareNotice.panel.IsDestroyed && !shareNotice.isLeaving) shareNotice.show(notice);
        else
        {
            shareNotice = Notifications.Notification2.Create(node, 860f, 140f);
            shareNotice.panel.LocalPosition = new System.Numerics.Vector3(0, -620f, 0);
            shareNotice.show(notice);
        }
    }
}
