using System.Globalization;
using Tintara.Ads.Network;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Events;

namespace Tintara.Ads;

/// <summary>
/// The ad network adapter: starts the network with the player's consent, keeps the three formats loaded
/// (a failed load is retried after 4 s; a request older than 180 s with nothing loaded is repeated by the
/// 30-s checks), shows them on request and forwards the network's events to <see cref="AdsManager"/>, which
/// owns pacing and statuses. It adds the revenue of every paid impression to the profile and the session.
/// The network behind it is <see cref="Network"/> (the game's house-ad network unless another is set).
/// Process-wide, created on first use; every event arrives on the main thread.
/// </summary>
public sealed class ApplovinManager : IAdNetworkListener
{
    public const double RetryAfterFailureSeconds = 4;
    public const double RequestCheckSeconds = 30;
    public const double RequestStaleSeconds = 180;
    public const double VideoCheckSeconds = 15;

    /// <summary>When on, <see cref="showDebug"/> logs.</summary>
    public static bool isDebugON = true;

    private static ApplovinManager? s_instance;
    private static IAdNetwork? s_network;

    static ApplovinManager() => EngineStatics.Register(() =>
    {
        s_instance = null;
        s_network = null;
        isDebugON = true;
        Globals.IS_INT_REQUESTED = Globals.IS_RV_REQUESTED = false;
    });

    public static ApplovinManager instance => s_instance ??= new ApplovinManager();

    /// <summary>The ad network; set before <see cref="initAppLovin"/>.</summary>
    public static IAdNetwork? Network
    {
        get => s_network;
        set => s_network = value;
    }

    /// <summary>The current rewarded video has granted its reward.</summary>
    public bool isReward;

    /// <summary>An interstitial or a rewarded video is on screen (from its display to its hiding).</summary>
    public bool isFullScreenAdShowing { get; private set; }

    private bool _initRequested, _started;
    // the banner asked for before the network was up shows once it is
    private bool _bannerWanted;
    private bool? _mutedSent;
    private static AdsConfig Cfg => AdsConfig.Current;
    private static AdsManager Ads => AdsManager.instance;

    /// <summary>The network was asked to start and has not answered yet (its answer says whether its consent rules apply).</summary>
    public bool consentAnswerPending => _initRequested && !_started;

    /// <summary>The network has started.</summary>
    public bool IsStarted => _started && s_network is { IsInitialized: true };

    public static void showDebug(string text)
    {
        if (isDebugON) Log.Info("ApplovinManager: " + text);
    }

    // ----- start and consent -----

    /// <summary>Starts the network once, with the SDK key and the player's id.</summary>
    public void initAppLovin()
    {
        var net = s_network;
        if (net == null)
        {
            Log.Error("ApplovinManager: no ad network");
            return;
        }
        if (net.IsInitialized || _initRequested) return;
        _initRequested = true;
        net.SetListener(this);
        net.Initialize(Cfg.sdkKey, Globals.userProfile?.userId ?? "", onSdkInitialized);
    }

    private void onSdkInitialized(AdNetworkConfiguration config)
    {
        // whether consent rules apply is known before anything else runs: the attribution start below records an event
        if (config.consentDialogState == 1) Globals.isMaxConsentApply = true;
        _started = true;
        Log.Info("initAppLovin callback");
        try { Shell.Analytics.AppsFlyerInit.instance?.init(); }
        catch (Exception e) { Log.Exception(e, "starting attribution"); }
        initializeAdFormats();
        switch (config.consentDialogState)
        {
            case 1:
                Globals.isMaxConsentApply = true;
                if (Globals.prefs.HasKey("PrivacyDone")) updateApplovinConsent();
                Log.Info("Show user consent dialog");
                // before the splash has decided, the splash shows it; an answer that comes later brings it where the player is
                if (SceneManager.CurrentSceneName != Shell.Splash.SplashScene.Name) Shell.Privacy.PrivacyNotice.ShowIfDue();
                break;
            case 2:
                Log.Info("Do Not Show user consent dialog");
                break;
            default:
                Log.Info("Consent dialog state is unknown");
                break;
        }
        setMuted(Globals.gameSettings.sounds);
        // the network follows the game's sounds switch wherever it is turned
        SchedulerManager.addNewEvent(followSoundsSwitch, 1, true);
    }

    /// <summary>Passes the player's consent: do-not-sell where the player may refuse the sale of data (the
    /// "CCPA" setting), has-consent otherwise. Nothing before the network has started.</summary>
    public void updateApplovinConsent()
    {
        if (!IsStarted) return;
        bool consenting = (Globals.userProfile?.adConsent ?? Status.YES) >= 0;
        if (Globals.prefs.HasKey("CCPA"))
        {
            s_network!.SetDoNotSell(!consenting);
            Log.Info("CCPA Consent Sent to Applovin: " + (!consenting ? "True" : "False"));
        }
        else
        {
            s_network!.SetHasUserConsent(consenting);
            Log.Info("GDPR Consent Sent to Applovin: " + (consenting ? "True" : "False"));
        }
    }

    /// <summary>Passes the game's sounds switch (true while sounds are on) to the network: its ads are muted
    /// while the game's sounds are off. Nothing before the network has started.</summary>
    public void setMuted(bool soundsOn)
    {
        if (!IsStarted) return;
        _mutedSent = !soundsOn;
        s_network!.SetMuted(!soundsOn);
    }

    private void followSoundsSwitch()
    {
        bool muted = !Globals.gameSettings.sounds;
        if (_mutedSent != muted) setMuted(Globals.gameSettings.sounds);
    }

    /// <summary>The network's ads can reach the player now (a remote network needs the internet).</summary>
    public bool isNetworkReachable() => s_network is { } n && (!n.RequiresInternet || Utillites.isInternetAvailable());

    // ----- formats -----

    private void initializeAdFormats()
    {
        var net = s_network!;
        net.SetIsAgeRestrictedUser(false);
        net.CreateBanner(Cfg.bannerUnitId, Globals.isTopBanner ? BannerPosition.TopCenter : BannerPosition.BottomCenter, Globals.isAdaptivebanner);
        Log.Info(Globals.isAdaptivebanner ? "Adaptive Banner" : "Normal Banner");
        if (_bannerWanted) net.ShowBanner(Cfg.bannerUnitId);
        LoadInterstitial();
        SchedulerManager.addNewEvent(requestInterstitial, RequestCheckSeconds, true);
        LoadRewardedAd();
        SchedulerManager.addNewEvent(requestRewardedVideo, RequestCheckSeconds, true);
        SchedulerManager.addNewEvent(Ads.checkForRV, VideoCheckSeconds, true);
    }

    /// <summary>Destroys and re-creates the banner (no flow of the game uses it).</summary>
    public void reInitBannerAd()
    {
        if (!IsStarted) return;
        s_network!.DestroyBanner(Cfg.bannerUnitId);
        s_network.CreateBanner(Cfg.bannerUnitId, Globals.isTopBanner ? BannerPosition.TopCenter : BannerPosition.BottomCenter, Globals.isAdaptivebanner);
        AdsManager.isBnrHidden = true;
        _bannerWanted = false;
    }

    public void showBanner()
    {
        showDebug("showBanner called");
        _bannerWanted = true;
        if (IsStarted) s_network!.ShowBanner(Cfg.bannerUnitId);
    }

    public void hideBanner()
    {
        showDebug("hideBanner called");
        _bannerWanted = false;
        if (IsStarted) s_network!.HideBanner(Cfg.bannerUnitId);
    }

    // interstitial

    public bool isInterstitialLoaded() => IsStarted && s_network!.IsInterstitialReady(Cfg.interstitialUnitId);

    public void showInterstitial(string placement)
    {
        if (!isInterstitialLoaded())
        {
            showDebug("Interstitial is not ready to show");
            return;
        }
        Globals.blockInterstitialAds = true;
        s_network!.ShowInterstitial(Cfg.interstitialUnitId, placement);
        Attribution("INT_" + placement, null);
    }

    public void LoadInterstitial()
    {
        if (!IsStarted) return;
        showDebug("Loading interstitial");
        s_network!.LoadInterstitial(Cfg.interstitialUnitId);
        Globals.IS_INT_REQUESTED = true;
        Globals.INT_REQUEST_DT = Clock.Now;
    }

    /// <summary>The 30-s check: loads again when the last request is older than 180 s and nothing is loaded.</summary>
    public void requestInterstitial()
    {
        if (Clock.Now > Globals.INT_REQUEST_DT.AddSeconds(RequestStaleSeconds) && !isInterstitialLoaded()) LoadInterstitial();
    }

    // rewarded

    public bool isRVLoaded() => IsStarted && s_network!.IsRewardedAdReady(Cfg.rewardedUnitId);

    public void showRV(string placement)
    {
        if (!isRVLoaded()) return;
        Globals.blockInterstitialAds = true;
        isReward = false;
        s_network!.ShowRewardedAd(Cfg.rewardedUnitId, placement);
        Attribution(string.IsNullOrEmpty(placement) ? "RV_" : "RV_" + placement, AppManager.StandardAttributionValues());
    }

    public void LoadRewardedAd()
    {
        if (!IsStarted) return;
        showDebug("Loading rewarded video");
        s_network!.LoadRewardedAd(Cfg.rewardedUnitId);
        Globals.IS_RV_REQUESTED = true;
        Globals.RV_REQUEST_DT = Clock.Now;
        isReward = false;
    }

    public void requestRewardedVideo()
    {
        if (Clock.Now > Globals.RV_REQUEST_DT.AddSeconds(RequestStaleSeconds) && !isRVLoaded()) LoadRewardedAd();
    }

    // ----- network events -----

    public void OnAdLoaded(AdFormat format, AdInfo info)
    {
        showDebug(format + " loaded");
        if (format == AdFormat.Interstitial) Ads.onInterstitialLoaded();
        else if (format == AdFormat.Rewarded) Ads.onRewardedVideoLoaded();
    }

    public void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error)
    {
        showDebug(format + " failed to load: " + error.code + " " + error.message);
        if (format == AdFormat.Interstitial)
        {
            SchedulerManager.addNewEvent(LoadInterstitial, RetryAfterFailureSeconds, false);
            Ads.onInterstitialFailedToLoad();
        }
        else if (format == AdFormat.Rewarded)
        {
            SchedulerManager.addNewEvent(LoadRewardedAd, RetryAfterFailureSeconds, false);
            Ads.onRewardedVideoFailedToLoad();
        }
    }

    public void OnAdDisplayFailed(AdFormat format, AdError error, AdInfo info)
    {
        showDebug(format + " failed to display: " + error.code + " " + error.message);
        if (format is AdFormat.Interstitial or AdFormat.Rewarded) isFullScreenAdShowing = false;
        if (format == AdFormat.Interstitial)
        {
            Ads.onInterstitialFailedToLoad();
            LoadInterstitial();
        }
        else if (format == AdFormat.Rewarded)
        {
            Ads.OnRewardedAdFailedToStart();
            LoadRewardedAd();
        }
    }

    public void OnAdDisplayed(AdFormat format, AdInfo info)
    {
        if (format is AdFormat.Interstitial or AdFormat.Rewarded) isFullScreenAdShowing = true;
        if (format == AdFormat.Rewarded) Ads.onRewardedVideoShown();
    }

    public void OnAdClicked(AdFormat format, AdInfo info) => showDebug(format + " clicked");

    public void OnAdHidden(AdFormat format, AdInfo info)
    {
        if (format is AdFormat.Interstitial or AdFormat.Rewarded) isFullScreenAdShowing = false;
        if (format == AdFormat.Interstitial)
        {
            Ads.onInterstitialShown();
            Ads.onInterstitialClosed();
            LoadInterstitial();
        }
        else if (format == AdFormat.Rewarded)
        {
            if (!isReward) Ads.onRewardedVideoClosed(false);
            LoadRewardedAd();
        }
    }

    public void OnAdReceivedReward(AdInfo info)
    {
        isReward = true;
        Ads.onRewardedVideoClosed(true);
    }

    /// <summary>Adds the impression's revenue to the profile's and the session's totals (6 decimals) and saves
    /// the profile without forcing an upload.</summary>
    public void OnAdRevenuePaid(AdFormat format, AdInfo info)
    {
        double revenue = info.revenue;
        if (!double.IsFinite(revenue) || revenue < 0)
        {
            Log.Error("ApplovinManager: ignoring revenue " + revenue.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var profile = Globals.userProfile;
        if (profile != null)
        {
            double old = ParseRevenue(profile.adRev);
            double total = Math.Round(old + revenue, 6);
            profile.adRev = total.ToString(CultureInfo.InvariantCulture);
            Log.Info("Previous Rev UP: " + old.ToString(CultureInfo.InvariantCulture) + ", Rev: " + revenue.ToString(CultureInfo.InvariantCulture) + ", New Rev UP: " + profile.adRev);
            try { AppManager.instance.updateUserProfile(profile, false); }
            catch (Exception e) { Log.Exception(e, "saving ad revenue"); }
        }
        var session = Globals.userSession;
        double oldS = ParseRevenue(session.adRev);
        session.adRev = Math.Round(oldS + revenue, 6).ToString(CultureInfo.InvariantCulture);
        Log.Info("Previous Rev US: " + oldS.ToString(CultureInfo.InvariantCulture) + ", Rev: " + revenue.ToString(CultureInfo.InvariantCulture) + ", New Rev US: " + session.adRev);
    }

    /// <summary>A stored revenue total; 0 when unreadable.</summary>
    public static double ParseRevenue(string? text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 ? v : 0;

    private static void Attribution(string name, IReadOnlyList<KeyValuePair<string, string>>? values)
    {
        try { AppManager.logAttributionEvent(name, values); }
        catch (Exception e) { Log.Exception(e, "attribution " + name); }
    }
}
