namespace Tintara.Shell;

/// <summary>Process-wide game state, kept in class-level fields.</summary>
public static partial class Globals
{
    /// <summary>When the app last went to the background.</summary>
    public static DateTime appBGDT;

    /// <summary>True while an interstitial must not be shown (set by the ad layer).</summary>
    public static bool blockInterstitialAds;
}
