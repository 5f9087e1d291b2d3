/*
 * Handles the clicks on the bottom strip and the header's diamond button, which the game screen's
 * view connects to these methods. A handler plays the click sound, runs the shared preparation and
 * pushes a screen together with its data. Control comes back through the callback in that data:
 * onVideoAdPop for the rewarded video, onScreenPop for the others that pass one.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Screens;

public sealed partial class GameUIManager
{
    /// <summary>The global leaderboard.</summary>
    public const int GlobalLeaderboard = 10;

    /// <summary>Every bottom-strip button first blocks interstitials and remembers who is signed in.</summary>
    private void bottomStripBtnClickConfig()
    {
        Globals.blockInterstitialAds = true;
        // Taken before the screen is pushed, so it holds the user from before anything there can
        // change it; empty without a profile.
        userId = Globals.userProfile?.userId ?? "";
    }

    private static void click() => SoundController.instance?.playClickEffects();

    private static void push(ScreenType type, object data) => ScreensManager.instance?.pushScreen(type, data);

    public void onBtnShopClick()
    {
        click();
        showShop();
    }

    /// <summary>Opens the shop (also when the diamonds are short for a power-up).</summary>
    public void showShop()
    {
        // Plays no click sound itself, so callers other than the shop button do not get one.
        bottomStripBtnClickConfig();
        push(ScreenType.ShopManager, new ShopData(onScreenPop, false));
    }

    public void onBtnPauseClick()
    {
        click();
        bottomStripBtnClickConfig();
        push(ScreenType.PauseScreen, new PauseScreenData(onScreenPop, 0));
    }

    public void onBtnThemesClick()
    {
        click();
        bottomStripBtnClickConfig();
        push(ScreenType.ThemeSelector, new ThemeSelectorData(0, onScreenPop));
    }

    public void onBtnVideoAdClick()
    {
        click();
        bottomStripBtnClickConfig();
        push(ScreenType.VideoAd, new VideoAdData(onVideoAdPop, ""));
    }

    public void onBtnLeaderboardClick()
    {
        var profile = Globals.userProfile;
        if (profile != null) AppManager.instance.updateUserProfile(profile, true);
        click();
        bottomStripBtnClickConfig();
        push(ScreenType.LeaderBoard, new LeaderboardData(GlobalLeaderboard, null));
        AppManager.logAnalyticsEvents("GP_LB_Click", true);
    }

    public void onBtnSettingsClick()
    {
        click();
        bottomStripBtnClickConfig();
        // Math.Round takes halves to the even number, so 12.5 seconds are handed over as 12.
        push(ScreenType.Settings, new SettingsData((int)Math.Round(adBreakTimeCounter), onScreenPop));
    }

    /// <summary>The rewarded video of the bottom strip ended; a reward grants the configured diamonds.</summary>
    public void onVideoAdPop(bool isGiveReward)
    {
        if (!isGiveReward)
        {
            setVideoBtnStatus();
            return;
        }
        var reward = AppManager.instance.giveReward(RewardTypes.REWARDED_VIDEO);
        // Runs after the grant, and even when no reward came back; only the dialog depends on the
        // result.
        initUserProgress();
        if (reward == null) return;
        push(ScreenType.InfoDialog, new InfoData(Lang.T("home.rewardTitle"), reward.msg, false, 4, onScreenPop));
    }
}
