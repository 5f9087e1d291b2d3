using System.Globalization;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Events;

using Tintara.Shell.Privacy;

namespace Tintara.Ads;

/// <summary>
/// The policy layer between the game and the ad network adapter (<see cref="ApplovinManager"/>): whether an
/// interstitial may be shown at a place of the game, the banner, whether a rewarded video can be offered,
/// one rewarded video at a time for one caller with the statuses callers expect (<see cref="Constants"/>:
/// 300 on screen, then 100 watched to its reward, 400 closed before, -100 none or failed), and the
/// bookkeeping after each ad. A player who is ad-free gets no banner and no interstitial; rewarded videos
/// stay, the player chooses them. Process-wide, created on first use, main thread only.
/// </summary>
public sealed class AdsManager
{
    public const int VideoPlayStarts = 300;
    public const int VideoClosedBeforePlay = 400;

    /// <summary>The quest type that counts watched videos.</summary>
    public const int VideoQuestType = 70;

    private static AdsManager? s_instance;

    /// <summary>The banner is hidden now.</summary>
    public static bool isBnrHidden = true;

    /// <summary>Receives (quest type, amount) when a video was watched to its reward; the daily quests plug in here.</summary>
    public static Action<int, int>? dailyQuestProgress;

    static AdsManager() => EngineStatics.Register(() =>
    {
        s_instance = null;
        isBnrHidden = true;
        dailyQuestProgress = null;
    });

    public static AdsManager instance => s_instance ??= new AdsManager();

    /// <summary>The status operation of the rewarded video in progress (at most one).</summary>
    public StatusCallBackDelegate? statusCallBack;

    private static ApplovinManager Adapter => ApplovinManager.instance;
    private static IKeyValueStore Prefs => Globals.prefs;

    private static bool IsAdFree => Globals.userProfile is { } p && p.isAddFree != Status.NO;
    private static bool IsPaying => Globals.userProfile is { } p && p.isIAPUser > 0;

    // ----- interstitials -----

    /// <summary>The pacing test of an interstitial at <paramref name="placement"/> (<see cref="AdPacing"/>).</summary>
    public bool doShowIntersialForGame(string placement)
    {
        DateTime now = Clock.Now;
        Prefs.SetDateTime("lastINTCheckDt", now);
        if (IsAdFree || !isIntsLoaded() || !Adapter.isNetworkReachable()) return false;
        var limits = AdPacing.ReadLimits(Config(FeaturesTypes.INTERSTITIAL_ADS), IsPaying);
        long sinceInstall;
        if (!Prefs.HasKey("installDt"))
        {
            Prefs.SetDateTime("installDt", now);
            sinceInstall = 0;
        }
        else sinceInstall = AdPacing.WholeSeconds(Prefs.GetDateTime("installDt", now), now);
        return AdPacing.Allows(placement ?? "", limits, now, sinceInstall, Globals.lastIntShownDT, Globals.appBGDT);
    }

    /// <summary>Shows an interstitial at <paramref name="placement"/> when the player is not ad-free and the pacing test passes.</summary>
    public void showInterstitial(string placement)
    {
        if (IsAdFree || PrivacyNotice.holdsBack) return;
        if (doShowIntersialForGame(placement)) Adapter.showInterstitial(placement);
    }

    /// <summary>An interstitial is loaded.</summary>
    public bool isIntsLoaded() => Adapter.isInterstitialLoaded();

    /// <summary>Called on each return to the foreground: unless the player was away only briefly, the
    /// promotional pop-up's interstitial clock starts again.</summary>
    public void ResetInterstitialOnBG()
    {
        DateTime now = Clock.Now;
        if (Prefs.HasKey("lastINTCheckDt"))
        {
            long since = AdPacing.WholeSeconds(Prefs.GetDateTime("lastINTCheckDt", now), now);
            if (since is >= 1 and <= 300)
            {
                Log.Info("Not Resetting lastINTDt on BG as user returns with in 5 hmins");
                return;
            }
        }
        else Prefs.SetDateTime("lastINTCheckDt", now);
        Prefs.SetDateTime("lastINTDt", now);
        Log.Info("Resetting  lastINTDt on BG");
    }

    public void onInterstitialLoaded() => Log.Info("Ad Manager: onInterstitialLoaded");

    public void onInterstitialFailedToLoad() => Log.Info("Ad Manager: onInterstitialFailedToLoad");

    /// <summary>The interstitial was seen (reported when it is dismissed): counters, time stamps, analytics.</summary>
    public void onInterstitialShown()
    {
        DateTime now = Clock.Now;
        Prefs.SetInt("levelSinceLastAd", 0);
        Prefs.SetInt("timeSinceLastAd", 0);
        Globals.userSession.intShow++;
        Globals.ints++;
        Prefs.SetDateTime("lastINTDt", now);
        Analytics("INT_Shown");
        Globals.lastIntShownDT = now;
    }

    public void onInterstitialClosed()
    {
        Globals.blockInterstitialAds = false;
        EventBusManager.publishEvent(EvtType.OnInterstitialClosed);
    }

    // ----- banner -----

    /// <summary>Shows the banner (nothing for an ad-free player).</summary>
    public void showBanner()
    {
        if (IsAdFree || PrivacyNotice.holdsBack) return;
        if (isBnrHidden)
        {
            Log.Info("Showing Banner");
            Adapter.showBanner();
            Globals.bnr++;
            Globals.userSession.bnrShow++;
        }
        else Log.Info("Already Showing Banner");
        isBnrHidden = false;
    }

    /// <summary>The banner's strip is kept for it: the player is not ad-free and the network has started.
    /// It stays kept while overlays hide the banner, so that the game does not change size with each one.</summary>
    public bool isBannerSpaceReserved() => Adapter.IsStarted && Globals.userProfile != null && !IsAdFree;

    public void destroyBanner()
    {
        Log.Info("Hiding Banner");
        Adapter.hideBanner();
        isBnrHidden = true;
    }

    // ----- rewarded videos -----

    /// <summary>A rewarded video can be offered now: videos are switched on (configuration type 0), one is
    /// loaded, and for a paying player the gap since the last watched video (type 0's tag3) has passed.</summary>
    public bool isRewardedVideoAvailable()
    {
        if (!VideosSwitchedOn() || !Adapter.isRVLoaded()) return false;
        if (!IsPaying) return true;
        int gap = TagInt(Config(FeaturesTypes.REWARDED_ADS)?.tag3, 0);
        DateTime now = Clock.Now;
        long since = Prefs.HasKey("lastTimeRVShown") ? AdPacing.WholeSeconds(Prefs.GetDateTime("lastTimeRVShown", now), now) : 0;
        return since > gap;
    }

    /// <summary>Runs a rewarded video for <paramref name="callBack"/>, which hears 300 when it is on screen and
    /// then 100, 400 or -100. A new request replaces one still registered. The video screen is the only caller.</summary>
    public void showRewardBaseAd(StatusCallBackDelegate? callBack, string? placement)
    {
        statusCallBack = callBack;
        if (Adapter.isRVLoaded() && !PrivacyNotice.holdsBack)
        {
            Adapter.showRV(placement ?? "");
            return;
        }
        statusCallBack = null;
        callBack?.Invoke(Constants.Failure);
    }

    /// <summary>Publishes <see cref="EvtType.VideoAdLoaded"/> when a video can be offered (every 15 s).</summary>
    public void checkForRV()
    {
        if (isRewardedVideoAvailable()) EventBusManager.publishEvent(EvtType.VideoAdLoaded);
    }

    public void onRewardedVideoLoaded()
    {
        Log.Info("Ad Manager: onRewardedVideoLoaded");
        if (isRewardedVideoAvailable()) EventBusManager.publishEvent(EvtType.VideoAdLoaded);
    }

    public void onRewardedVideoFailedToLoad() => Log.Info("Ad Manager: onRewardedVideoFailedToLoad");

    public void OnRewardedAdFailedToStart() => Report(Constants.Failure, clear: true);

    public void onRewardedVideoShown() => Report(VideoPlayStarts, clear: false);

    /// <summary>The video ended: with <paramref name="isReward"/> it was watched to its reward (possibly still on
    /// screen), otherwise it was dismissed before.</summary>
    public void onRewardedVideoClosed(bool isReward)
    {
        Globals.blockInterstitialAds = false;
        Log.Info("Ad Manager: onRewardedVideoClosed: " + (isReward ? "True" : "False"));
        if (isReward)
        {
            if (statusCallBack != null) setVariableOnRvFinished();
            statusCallBack = null;
        }
        else Report(VideoClosedBeforePlay, clear: true);
    }

    /// <summary>The bookkeeping of a video watched to its reward; tells the caller 100.</summary>
    public void setVariableOnRvFinished()
    {
        try { dailyQuestProgress?.Invoke(VideoQuestType, 1); }
        catch (Exception e) { Log.Exception(e, "video quest"); }
        Prefs.SetDateTime("lastTimeRVShown", Clock.Now);
        Globals.userSession.rvShow++;
        Globals.rv++;
        var cb = statusCallBack;
        statusCallBack = null;
        Invoke(cb, Constants.Success);
        Analytics("RV_Shown");
    }

    private void Report(int status, bool clear)
    {
        var cb = statusCallBack;
        if (clear) statusCallBack = null;
        Invoke(cb, status);
    }

    private static void Invoke(StatusCallBackDelegate? cb, int status)
    {
        if (cb == null) return;
        try { cb(status); }
        catch (Exception e) { Log.Exception(e, "rewarded video status " + status); }
    }

    // ----- helpers -----

    private static bool VideosSwitchedOn()
    {
        try { return FeaturesService.isFeatureAvailable(FeaturesTypes.REWARDED_ADS, Clock.Now); }
        catch (Exception e)
        {
            Log.Exception(e, "rewarded video switch");
            return false;
        }
    }

    private static FeaturesConfig? Config(int type)
    {
        try { return DatabaseManager.instance.GetFeaturesConfig(type); }
        catch (Exception e)
        {
            Log.Exception(e, "ad configuration " + type);
            return null;
        }
    }

    private static int TagInt(string? tag, int fallback)
        => int.TryParse(tag?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static void Analytics(string name) => AppManager.logAnalyticsEvents(name, false);
}
