/*
 * Plays the game from its start to home and checks that the privacy notice holds back ads and
 * analytics. The first test turns the consent rules on, tries the banner, an interstitial, a
 * rewarded video and an event while the notice is open, then accepts it and tries again. The
 * refusals mean something only because the ads are loaded and the pacing times are set back first.
 * The second test uses the plain AdsRun settings, where no notice may appear.
 */
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Analytics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Tests.Analytics;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>The whole game offline (no country known) with an ad network whose consent rules apply: the privacy
/// notice comes first, and no ad and no analytics event comes before it is accepted.</summary>
public sealed class PrivacyBeforeAdsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a folder is not shared between tests. Dispose
    /// runs after the test's own using has closed the game.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    [Fact]
    public void With_consent_rules_and_no_country_the_notice_comes_before_any_ad_or_event()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "tintara.json"), "{ \"ads\": { " + AdsRun.Fast + ", \"consentDialogState\": 1 } }");
        using var run = new GameRun(_dir);
        // Looks the button up again on each call, because the screen may not exist yet; null then
        // means not there.
        var accept = (Func<Tintara.Platform.UI.Node?>)(() => run.Host.Find("GDPRScreen")?.FindDeep("BtnAccept"));
        // Gives up after 600 frames, about 10 seconds of game time at 60 frames a second.
        for (int i = 0; i < 600 && !(accept()?.ActiveInHierarchy ?? false); i++) run.Host.Step();
        Assert.True(accept()?.ActiveInHierarchy ?? false, "no privacy notice");
        Assert.Equal("UnKnown", Globals.userProfile!.country);
        Assert.Contains("Show user consent dialog", run.Logged);

        run.Host.StepSeconds(5);                                     // the player reads; the ads are loaded meanwhile
        var net = (HouseAdNetwork)ApplovinManager.Network!;
        Globals.prefs.SetDateTime("installDt", Clock.Now.AddHours(-1)); // the pacing would let an interstitial through
        Globals.lastIntShownDT = Clock.Now.AddHours(-1);
        Assert.True(ApplovinManager.instance.isInterstitialLoaded());
        AdsManager.instance.showBanner();
        AdsManager.instance.showInterstitial(AdPlacements.OnAdBreak);
        int rewarded = 0;
        AdsManager.instance.showRewardBaseAd(s => rewarded = s, "Home");
        run.Host.Step();
        Assert.False(net.Card.Showing, "an ad came before the notice was accepted");
        Assert.False(net.Banner.Visible, "the banner came before the notice was accepted");
        Assert.Equal(Constants.Failure, rewarded);
        Tintara.Shell.AppManager.logFirebaseEvent("probe_before_notice");
        // The reader flushes first, so an event still waiting to be written would be caught here
        // too.
        Assert.Empty(StoredLine.OfThisRunOrEmpty());

        Assert.True(run.Host.Tap(accept()!));
        Assert.True(run.PumpUntil(() => SceneManager.CurrentSceneName == "Home" && !Tintara.Shell.Privacy.PrivacyNotice.isShowing, 5));
        Assert.True(Tintara.Shell.Privacy.PrivacyNotice.isDone);
        // Set back again so that nothing shown since can make the pacing refuse the last
        // interstitial.
        Globals.lastIntShownDT = Clock.Now.AddHours(-1);
        run.Host.StepSeconds(1);
        Assert.True(net.Banner.Visible, "no banner on home after the notice was accepted");
        Tintara.Shell.AppManager.logFirebaseEvent("probe_after_notice");
        var events = StoredLine.OfThisRunOrEmpty().Select(l => l.Event).ToList();
        // The early event must be dropped for good, not held and written once the notice is
        // accepted.
        Assert.DoesNotContain("probe_before_notice", events);
        Assert.Contains("probe_after_notice", events);
        // The same call with the same placement was refused above.
        AdsManager.instance.showInterstitial(AdPlacements.OnAdBreak);
        run.Host.Step();
        Assert.True(net.Card.Showing, "no ad after the notice was accepted");
    }

    [Fact]
    public void Where_no_rule_applies_home_shows_its_banner_once_the_network_has_answered()
    {
        using var run = new AdsRun();
        Assert.True(run.StepUntil(() => run.Net.Banner.Visible, 3), "no banner on home");
        Assert.False(Tintara.Shell.Privacy.PrivacyNotice.isShowing);
    }
}
