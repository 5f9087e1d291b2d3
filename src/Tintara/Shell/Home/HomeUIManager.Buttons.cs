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

    private static ScreensManager? Screens => ScreensManager.instance;

    /// <summary>Blocks interstitials while an overlay is open (coming back from the background shows none) and notes the player.</summary>
    private void Mark()
    {
        Globals.blockInterstitialAds = true;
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
        if (reward != null)
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.rewardTitle"), reward.msg, false, 4, updateCurrentScreen));
        else
            updateCurrentScreen();
    }

    public void onBtnAdFreeClick()
    {
        Click();
        var profile = Profile;
        if (profile != null && profile.isAddFree > 0)
        {
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.adFreeTitle"), Lang.T("home.adFreeAlready"), false, 4, null));
            return;
        }
        Mark();
        IAPProductDef? product = null;
        foreach (var p in AppManager.instance.getInAppProductListFromLocal())
            if (p.type == IAPProductType.ADFREE) { product = p; break; }
        if (product == null)
        {
            updateCurrentScreen();
            return;
        }
        Screens?.pushScreen(ScreenType.Loader, new LoaderData(null));
        Tweens.DelayedCall(0.3f, () => AppManager.instance.buyProduct(product, status =>
        {
            Screens?.popScreen(ScreenType.Loader);
            if (status == Constants.Success)
                Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Lang.T("home.congratsTitle"),
                    Lang.T("home.vipBought"), false, 4, updateCurrentScreen));
            else
                updateCurrentScreen();
        })).SetTarget(node);
    }

    public void onBtnShareClick() => Click();
}
