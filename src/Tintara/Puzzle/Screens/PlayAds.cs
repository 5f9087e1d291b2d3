using Tintara.Platform;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// Where the play screens meet the advertising layer, which sits above them and sets these hooks when the
/// game is created (a test may set its own). Without them no rewarded video is available and no
/// interstitial is due: the video buttons stay hidden and the interstitial questions answer no.
/// </summary>
public static class PlayAds
{
    /// <summary>Whether a rewarded video can be offered now.</summary>
    public static Func<bool>? rewardedVideoAvailable;

    /// <summary>The interstitial pacing test for a placement ("AdBreak", "GameOver", "PausedScreen").</summary>
    public static Func<string, bool>? interstitialDue;

    /// <summary>Shows an interstitial for a placement when the pacing test passes.</summary>
    public static Action<string>? interstitialShow;

    static PlayAds() => EngineStatics.Register(Reset);

    public static bool isRewardedVideoAvailable() => rewardedVideoAvailable?.Invoke() ?? false;

    public static bool doShowIntersialForGame(string placement) => interstitialDue?.Invoke(placement) ?? false;

    public static void showInterstitial(string placement) => interstitialShow?.Invoke(placement);

    public static void Reset()
    {
        rewardedVideoAvailable = null;
        interstitialDue = null;
        interstitialShow = null;
    }
}
