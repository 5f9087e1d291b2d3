/*
 * Wires the advertising code into the shell and play screens through static delegates, so those
 * callers need no reference to the ad managers. Install settles the configuration and network
 * first, then registers screens, the lifecycle component and the hooks. Nothing here starts the
 * network; that waits until startNetwork is invoked, and initAppLovin only logs an error if no
 * network is set.
 */
using Tintara.Ads.Network;
using Tintara.Ads.Screens;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Ads;

/// <summary>Puts the advertising layer into the game: the ad network (the house network unless one is set
/// already), the ad screens, and the places where the screen stack and the play screens ask for ads.</summary>
public static class AdsLayer
{
    public static void Install(string? dataDir)
    {
        AdsConfig.Current = AdsConfig.Load(dataDir);
        if (ApplovinManager.Network == null)
        {
            var house = HouseAdNetwork.Create();
            house.reserveBannerSpace = static () => AdsManager.instance.isBannerSpaceReserved();
            house.canOpenPromo = HousePromoLinks.CanOpen;
            house.openPromo = HousePromoLinks.Open;
            ApplovinManager.Network = house;
        }
        RegisterScreens();
        // The instance reads as null once destroyed, so a repeated install adds a component only
        // when none is alive; two would each request an interstitial on the same return.
        if (AdsLifecycle.instance == null) new Platform.UI.Node("Ads").AddComponent<AdsLifecycle>().node.DontDestroyOnLoad();
        AdHooks.startNetwork = static () => ApplovinManager.instance.initAppLovin();
        AdHooks.consentChanged = static () => ApplovinManager.instance.updateApplovinConsent();
        AdHooks.rewardedVideoAvailable = static () => AdsManager.instance.isRewardedVideoAvailable();
        AdHooks.networkReachable = static () => ApplovinManager.instance.isNetworkReachable();
        AdHooks.fullScreenAdShowing = static () => ApplovinManager.instance.isFullScreenAdShowing;
        AdHooks.consentAnswerPending = static () => ApplovinManager.instance.consentAnswerPending;
        // A request made before the network has started is remembered by the adapter and shown
        // once it is up.
        BannerAdHook.showBanner = static () => AdsManager.instance.showBanner();
        // Despite the name this only hides the banner, so a later showBanner needs no re-creation.
        BannerAdHook.destroyBanner = static () => AdsManager.instance.destroyBanner();
        PlayAds.rewardedVideoAvailable = static () => AdsManager.instance.isRewardedVideoAvailable();
        // Asking has a side effect: each call stamps lastINTCheckDt, and a return to the
        // foreground 1 to 300 s later, say 120 s, then leaves the pop-up clock alone.
        PlayAds.interstitialDue = static p => AdsManager.instance.doShowIntersialForGame(p);
        // Runs the pacing test again itself, so a true answer from interstitialDue does not
        // guarantee an ad.
        PlayAds.interstitialShow = static p => AdsManager.instance.showInterstitial(p);
    }

    /// <summary>The ad screens, known to every screen manager.</summary>
    public static void RegisterScreens()
    {
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.VideoAd, VideoAd.Create, isSmallScreen: true, animationOff: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.AdBreakScreen, AdBreakScreen.Create, isSmallScreen: true));
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.AdsPopup, AdsPopup.Create, isSmallScreen: true));
    }
}
