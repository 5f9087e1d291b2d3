using System.Globalization;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Ads;

/// <summary>The gaps of the interstitial pacing rule, in seconds.</summary>
/// <param name="sinceLastAd">since the last interstitial, for "GameOver", "PausedScreen", "Home" and "NewBlockOpen"</param>
/// <param name="sinceInstall">since install, before any interstitial</param>
/// <param name="sinceBackground">since the app went to the background, for "BG"</param>
/// <param name="adBreak">since the last interstitial, for "AdBreak"; 0 or less switches "AdBreak" off</param>
public readonly record struct InterstitialLimits(int sinceLastAd, int sinceInstall, int sinceBackground, int adBreak)
{
    public static readonly InterstitialLimits Defaults = new(120, 120, 180, 180);
}

/// <summary>
/// The interstitial pacing rule as plain code: the limits read from the configuration row (type 19) and the
/// test of one placement at one moment. Nothing here reads the clock or the stored settings.
/// </summary>
public static class AdPacing
{
    /// <summary>The extra "AdBreak" gap of a paying player.</summary>
    public const int PayingAdBreakExtra = 40;
    /// <summary>No gap is longer than 30 days (longer values are clamped; date arithmetic stays in range).</summary>
    public const int MaxGapSeconds = 30 * 24 * 3600;
    /// <summary>The shortest "AdBreak" gap that is on: the ad-break timer asks every 2 s, so a shorter gap
    /// would put one interstitial after the other while the player sits on the board.</summary>
    public const int MinAdBreakSeconds = 30;

    /// <summary>The limits of the configuration row (null: the defaults). A missing or unreadable tag keeps its
    /// default; negative gaps count as 0, gaps beyond <see cref="MaxGapSeconds"/> are clamped and a switched-on
    /// "AdBreak" gap is at least <see cref="MinAdBreakSeconds"/> — each change is logged. A paying player's
    /// "AdBreak" gap is <see cref="PayingAdBreakExtra"/> longer.</summary>
    public static InterstitialLimits ReadLimits(FeaturesConfig? row, bool payingPlayer)
    {
        var d = InterstitialLimits.Defaults;
        int sinceLast = d.sinceLastAd, install = d.sinceInstall, bg = d.sinceBackground, adBreak = d.adBreak;
        if (row != null)
        {
            sinceLast = Gap(row.tag1, sinceLast, "tag1");
            install = Gap(row.tag2, install, "tag2");
            bg = Gap(row.tag3, bg, "tag3");
            adBreak = AdBreakGap(row.tag4, adBreak);
        }
        if (payingPlayer) adBreak += PayingAdBreakExtra;
        return new InterstitialLimits(sinceLast, install, bg, adBreak);
    }

    private static int Gap(string? tag, int fallback, string name)
    {
        if (!TryTag(tag, out long v))
        {
            if (!string.IsNullOrWhiteSpace(tag)) Log.Error("Interstitial pacing " + name + " '" + tag + "' unreadable, " + fallback + " s used");
            return fallback;
        }
        if (v < 0)
        {
            Log.Error("Interstitial pacing " + name + " " + v + " is negative, 0 s used");
            return 0;
        }
        if (v > MaxGapSeconds)
        {
            Log.Error("Interstitial pacing " + name + " " + v + " is too long, " + MaxGapSeconds + " s used");
            return MaxGapSeconds;
        }
        return (int)v;
    }

    private static int AdBreakGap(string? tag, int fallback)
    {
        if (!TryTag(tag, out long v))
        {
            if (!string.IsNullOrWhiteSpace(tag)) Log.Error("Interstitial pacing tag4 '" + tag + "' unreadable, " + fallback + " s used");
            return fallback;
        }
        if (v <= 0) return 0;
        if (v < MinAdBreakSeconds)
        {
            Log.Error("Interstitial pacing tag4 " + v + " is too short, " + MinAdBreakSeconds + " s used");
            return MinAdBreakSeconds;
        }
        if (v > MaxGapSeconds)
        {
            Log.Error("Interstitial pacing tag4 " + v + " is too long, " + MaxGapSeconds + " s used");
            return MaxGapSeconds;
        }
        return (int)v;
    }

    private static bool TryTag(string? tag, out long value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(tag)) return false;
        string t = tag.Trim();
        if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // an integer too long for a long is still a (huge) number
        int digitsFrom = t[0] is '-' or '+' ? 1 : 0;
        if (t.Length - digitsFrom < 19) return false;
        for (int i = digitsFrom; i < t.Length; i++)
            if (t[i] is < '0' or > '9') return false;
        value = t[0] == '-' ? long.MinValue : long.MaxValue;
        return true;
    }

    /// <summary>Whole seconds from <paramref name="from"/> to <paramref name="to"/>, rounded to nearest (ties to even).</summary>
    public static long WholeSeconds(DateTime from, DateTime to) => (long)Math.Round((to - from).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>The pacing test of <paramref name="placement"/> once the player may see interstitials at all
    /// (not ad-free, one loaded, online): false until more than the install gap has passed; then "AdBreak"
    /// (when on) and the common placements need now to be later than the last interstitial plus their gap,
    /// "BG" later than the moment the app went to the background plus its gap; anything else is false.</summary>
    public static bool Allows(string placement, in InterstitialLimits limits, DateTime now, long secondsSinceInstall,
        DateTime lastInterstitial, DateTime wentToBackground)
    {
        if (secondsSinceInstall <= limits.sinceInstall) return false;
        switch (placement)
        {
            case AdPlacements.OnAdBreak:
                return limits.adBreak > 0 && now > lastInterstitial.AddSeconds(limits.adBreak);
            case AdPlacements.ReturnFromBG:
                return now > wentToBackground.AddSeconds(limits.sinceBackground);
            case AdPlacements.OnGameOver:
            case AdPlacements.PausedScreen:
            case AdPlacements.HomeScreen:
            case AdPlacements.NewBlockOpen:
                return now > lastInterstitial.AddSeconds(limits.sinceLastAd);
            default:
                return false;
        }
    }
}
