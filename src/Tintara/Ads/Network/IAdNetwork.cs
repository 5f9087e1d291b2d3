namespace Tintara.Ads.Network;

/// <summary>The three ad formats.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>Where the banner sits.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>What the network tells about one ad: its unit, the placement it was shown for, its creative and
/// the revenue of its impression (in the network's currency).</summary>
public sealed record AdInfo(string adUnitId, AdFormat format, string placement, string creativeId, double revenue);

/// <summary>Why a load or a show failed. 204 is "no fill".</summary>
public sealed record AdError(int code, string message)
{
    public const int NoFill = 204;
}

/// <summary>The network's answer to its start: whether consent rules apply to this player (1 applies, 2 does
/// not, anything else unknown).</summary>
public sealed record AdNetworkConfiguration(int consentDialogState);

/// <summary>The events of a mediation network, in the order it raises them for one ad: loaded or load failed;
/// then displayed or display failed; clicked; (rewarded ads) reward received; hidden; revenue paid comes with
/// each paid impression.</summary>
public interface IAdNetworkListener
{
    void OnAdLoaded(AdFormat format, AdInfo info);
    void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error);
    void OnAdDisplayed(AdFormat format, AdInfo info);
    void OnAdDisplayFailed(AdFormat format, AdError error, AdInfo info);
    void OnAdClicked(AdFormat format, AdInfo info);
    void OnAdHidden(AdFormat format, AdInfo info);
    void OnAdReceivedReward(AdInfo info);
    void OnAdRevenuePaid(AdFormat format, AdInfo info);
}

/// <summary>
/// What the game asks of an ad mediation network: start with a key and the player's id, consent and mute
/// flags, a banner unit to show and hide, interstitial and rewarded units to load, test and show. Every
/// event reaches the listener on the main thread.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }
    /// <summary>Whether the network's ads need the internet (a remote network does; ads kept inside the game do not).</summary>
    bool RequiresInternet { get; }
    void SetListener(IAdNetworkListener listener);
    /// <summary>Starts the network; <paramref name="onInitialized"/> runs once it is up.</summary>
    void Initialize(string sdkKey, string userId, Action<AdNetworkConfiguration> onInitialized);
    void SetHasUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);
    void SetIsAgeRestrictedUser(bool restricted);
    void SetMuted(bool muted);

    void CreateBanner(string adUnitId, BannerPosition position, bool adaptive);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string placement);
}
