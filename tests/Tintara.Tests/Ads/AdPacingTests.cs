/*
 * Checks the rules that decide whether an interstitial may show, by two routes. Most tests start
 * the headless game through AdsRun, move the install, last-shown or background moment relative to
 * Clock.Now, and then ask doShowIntersialForGame about a placement. The two tests of default and
 * clamped limits call AdPacing.ReadLimits directly, with a row or null. The moments live in static
 * Globals, so they are set only once the game is running. An interstitial that is not loaded is
 * refused too, so a refusal proves a pacing rule only after the ads have loaded.
 */
using Tintara.Ads;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Ads;

public sealed class AdPacingTests
{
    /// <summary>
    /// The last number is the full gap in seconds. A paying player gets 40 s more at the ad break
    /// only: 180 + 40 = 220, while GameOver stays at 120.
    /// </summary>
    [Theory]
    [InlineData("GameOver", false, 120)]
    [InlineData("PausedScreen", false, 120)]
    [InlineData("Home", false, 120)]
    [InlineData("NewBlockOpen", false, 120)]
    [InlineData("AdBreak", false, 180)]
    [InlineData("AdBreak", true, 220)]
    [InlineData("GameOver", true, 120)]
    public void A_placement_passes_only_once_its_gap_since_the_last_interstitial_is_over(string placement, bool paying, int gap)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        // An install 10,000 s back is far past the 120 s install rule, so only the gap can decide
        // the answer.
        run.InstalledAgo(10_000);
        Globals.userProfile!.isIAPUser = paying ? 100 : -100;

        // The gap is exclusive: for a paying player's ad break, 220 s is refused and 221 s passes.
        // The exact edge relies on Clock.Now not advancing between this line and the question.
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-gap);
        Assert.False(run.Ads.doShowIntersialForGame(placement));
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-gap - 1);
        Assert.True(run.Ads.doShowIntersialForGame(placement));
    }

    [Fact]
    public void The_background_interstitial_counts_from_the_moment_the_app_left()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now; // the last interstitial does not matter for "BG"

        Globals.appBGDT = Clock.Now.AddSeconds(-180);
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.ReturnFromBG));
        Globals.appBGDT = Clock.Now.AddSeconds(-181);
        Assert.True(run.Ads.doShowIntersialForGame(AdPlacements.ReturnFromBG));
    }

    [Theory]
    [InlineData("GameOver")]
    [InlineData("AdBreak")]
    [InlineData("BG")]
    public void No_interstitial_comes_in_the_first_120_s_after_install(string placement)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        // Both moments are needed because "BG" counts from appBGDT and the others from
        // lastIntShownDT. A day ago puts every gap behind, leaving the install age to decide.
        Globals.lastIntShownDT = Globals.appBGDT = Clock.Now.AddDays(-1);

        run.InstalledAgo(120);
        Assert.False(run.Ads.doShowIntersialForGame(placement));
        run.InstalledAgo(121);
        Assert.True(run.Ads.doShowIntersialForGame(placement));
    }

    [Fact]
    public void Places_without_a_rule_never_pass_and_nothing_passes_before_an_interstitial_is_loaded()
    {
        // The 60 s delay keeps the interstitial unloaded for the first question. WaitForAds would
        // fail here, as it gives up after 5 s.
        using var run = new AdsRun("\"loadDelaySeconds\": 60");
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Globals.appBGDT = Clock.Now.AddDays(-1);
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.OnGameOver)); // still loading
        run.Host.AdvanceClock(TimeSpan.FromSeconds(61));
        run.Host.Step(2);
        Assert.True(run.Ads.doShowIntersialForGame(AdPlacements.OnGameOver));
        // The same run has just passed OnGameOver, so loading and elapsed time cannot explain
        // these refusals; the placement itself does.
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.Shop));
        Assert.False(run.Ads.doShowIntersialForGame(""));
    }

    [Theory]
    [InlineData("0", false, false)]
    [InlineData("-5", false, false)]
    [InlineData("0", true, true)]   // a paying player's gap is 0 + 40
    public void An_ad_break_gap_of_zero_or_less_switches_the_ad_break_off(string tag4, bool paying, bool passesAfterAnHour)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.InstalledAgo(10_000);
        SetPacingRow("120", "120", "180", tag4);
        Globals.userProfile!.isIAPUser = paying ? 100 : -100;
        // An hour is longer than both 0 s and 40 s, so the refusal for a non-paying player shows
        // that zero means off, not "due at once".
        Globals.lastIntShownDT = Clock.Now.AddHours(-1);
        Assert.Equal(passesAfterAnHour, run.Ads.doShowIntersialForGame(AdPlacements.OnAdBreak));
    }

    [Fact]
    public void A_huge_gap_in_the_configuration_means_no_interstitial_and_no_crash()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        run.InstalledAgo(10_000);
        // The two oversized gaps are refused although a day (86,400 s) has passed, because even
        // the 2,592,000 s ceiling is far longer. The last tag is no number and falls back to 180
        // s.
        SetPacingRow("99999999999999999999999", "120", "9223372036854775807", "abc");
        Globals.lastIntShownDT = Globals.appBGDT = Clock.Now.AddDays(-1);
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.OnGameOver));
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.ReturnFromBG));
        Assert.True(run.Ads.doShowIntersialForGame(AdPlacements.OnAdBreak)); // unreadable: the default 180 s
        Assert.Contains(run.Run.Logged, l => l.Contains("is too long"));
    }

    /// <summary>
    /// Tags are whole seconds, with surrounding blanks allowed: " 7 " reads as 7, but "1.5" takes
    /// the default. Negative values become 0 and large ones stop at 2,592,000 (30 days). Only the
    /// ad break has a floor for positive values: "10" becomes 30, while "0" stays 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 120, 120, 180, 180)]
    [InlineData("", "x", " 7 ", "1.5", 120, 120, 7, 180)]
    [InlineData("0", "0", "0", "0", 0, 0, 0, 0)]
    [InlineData("-1", "-300", "-1", "-1", 0, 0, 0, 0)]
    [InlineData("60", "30", "90", "10", 60, 30, 90, 30)]
    [InlineData("99999999999", "2592001", "2592000", "99999999999999999999", 2592000, 2592000, 2592000, 2592000)]
    public void Pacing_tags_read_with_defaults_for_missing_and_clamps_for_out_of_range(string? t1, string? t2, string? t3, string? t4,
        int last, int install, int bg, int adBreak)
    {
        var row = new FeaturesConfig { type = FeaturesTypes.INTERSTITIAL_ADS, tag1 = t1!, tag2 = t2!, tag3 = t3!, tag4 = t4! };
        Assert.Equal(new InterstitialLimits(last, install, bg, adBreak), AdPacing.ReadLimits(row, payingPlayer: false));
        // The extra 40 s is added after clamping, so the largest ad-break gap becomes 2,592,040
        // and the switched-off 0 becomes 40.
        Assert.Equal(new InterstitialLimits(last, install, bg, adBreak + 40), AdPacing.ReadLimits(row, payingPlayer: true));
    }

    [Fact]
    public void Without_the_row_the_defaults_hold()
        => Assert.Equal(new InterstitialLimits(120, 120, 180, 180), AdPacing.ReadLimits(null, payingPlayer: false));

    /// <summary>
    /// Tag order is last interstitial, install, background, ad break. Call it only after an AdsRun
    /// has started, since it edits the row in that run's database; a missing row would throw.
    /// </summary>
    private static void SetPacingRow(string t1, string t2, string t3, string t4)
    {
        var row = DatabaseManager.instance.GetFeaturesConfig(FeaturesTypes.INTERSTITIAL_ADS)!;
        row.tag1 = t1; row.tag2 = t2; row.tag3 = t3; row.tag4 = t4;
        DatabaseManager.instance.SaveFeaturesConfig(row);
    }
}
