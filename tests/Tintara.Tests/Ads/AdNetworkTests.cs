/*
 * Plays the game's ad adapter against the house network, with settings chosen to force failures,
 * delays or odd values. A test builds a run, waits for ads if it needs them, attaches a recorder,
 * steps the host through game time and then checks events, counters and what is on screen. The
 * adapter, Globals, AdsConfig.Current and Log.Capture are reached through static members, so a run
 * must be disposed and a capture reset before the next test. Recorders see only what happens after
 * they are attached, which makes the place of Record in a test matter.
 */
using Tintara.Ads;
using Tintara.Ads.Network;
using Tintara.Platform;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Ads;

/// <summary>The adapter over the house network: load retries, shows, the order of events, revenue, consent and mute.</summary>
public sealed class AdNetworkTests
{
    [Fact]
    public void A_load_that_keeps_failing_is_asked_again_about_every_4_s()
    {
        // No delay and a failure rate of 1 make each load fail at once, so the time between
        // failures is the retry wait alone.
        using var run = new AdsRun("\"loadDelaySeconds\": 0, \"loadFailureRate\": 1");
        var rec = run.Record();
        run.Host.StepSeconds(20);
        var fails = rec.Events.Where(e => e.Format == AdFormat.Interstitial && e.Event == "load failed").Select(e => e.At).ToList();
        // With 4 to 5 s between attempts, 20 s hold 20 / 5 = 4 to 20 / 4 = 5 failures.
        Assert.InRange(fails.Count, 4, 5);
        for (int i = 1; i < fails.Count; i++)
            Assert.InRange((fails[i] - fails[i - 1]).TotalSeconds, 4, 5.1); // the scheduler looks once a second
        Assert.False(ApplovinManager.instance.isInterstitialLoaded());
        Assert.InRange(rec.Of(AdFormat.Rewarded).Count(e => e == "load failed"), 4, 5);
    }

    [Fact]
    public void No_fill_is_retried_like_a_failure_and_an_ad_that_arrives_later_is_offered()
    {
        using var run = new AdsRun("\"loadDelaySeconds\": 0, \"fillRate\": 0");
        var rec = run.Record();
        run.Host.StepSeconds(6);
        Assert.Contains("load failed", rec.Of(AdFormat.Rewarded));
        Assert.False(run.Ads.isRewardedVideoAvailable());
        // The setting is changed while the game runs, so the next retry already finds an ad. The 6
        // s that follow are longer than the longest retry gap of about 5 s.
        AdsConfig.Current.fillRate = 1;
        run.Host.StepSeconds(6);
        Assert.True(run.Ads.isRewardedVideoAvailable());
        Assert.True(run.Host.IsShown("btnVideo"));
    }

    /// <summary>
    /// The two ages lie one second on either side of the 180 s limit. Each is tried with an ad
    /// loaded, where it must make no difference, and again once that ad is on screen.
    /// </summary>
    [Theory]
    [InlineData(179, false)]
    [InlineData(181, true)]
    public void The_30_s_check_repeats_a_request_only_after_180_s_with_nothing_loaded(int requestAge, bool loadsAgain)
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var adapter = ApplovinManager.instance;
        Globals.INT_REQUEST_DT = Clock.Now.AddSeconds(-requestAge);
        // Loads are counted by their log line, so rewording that message in the adapter breaks
        // this test.
        int before = run.Run.Count("ApplovinManager: Loading interstitial");
        adapter.requestInterstitial();
        Assert.Equal(before, run.Run.Count("ApplovinManager: Loading interstitial")); // one is loaded: never again

        adapter.showInterstitial(AdPlacements.OnGameOver); // on screen: nothing is loaded now
        // Set again so that the request has exactly the wanted age at the second call, whatever
        // happened to the field in between.
        Globals.INT_REQUEST_DT = Clock.Now.AddSeconds(-requestAge);
        adapter.requestInterstitial();
        Assert.Equal(before + (loadsAgain ? 1 : 0), run.Run.Count("ApplovinManager: Loading interstitial"));
    }

    [Fact]
    public void An_interstitial_raises_its_events_in_order_and_its_close_updates_the_counters()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var rec = run.Record();
        run.InstalledAgo(10_000);
        // Put 121 s back so that the check for less than 1 s after the close passes only if the
        // field was really renewed.
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-121);
        int closedEvents = 0;
        Tintara.Shell.Events.EventBusManager.subscribe(Tintara.Shell.Events.EvtType.OnInterstitialClosed, () => closedEvents++);
        // The totals are stored as text and may already hold a sum, so they are kept here and the
        // test compares the increase.
        string revenueBefore = Globals.userProfile!.adRev, sessionBefore = Globals.userSession.adRev;

        run.Ads.showInterstitial(AdPlacements.OnGameOver);
        Assert.True(run.Net.Card.Showing);
        Assert.False(run.Net.Card.Rewarded);
        Assert.True(Globals.blockInterstitialAds);
        Assert.False(run.Host.Tap(run.Net.Card.CloseButton)); // not closable during its first 2 s
        // The Escape key must not get round the closing delay either.
        run.Host.Press(Tintara.Platform.Input.Key.Escape);
        Assert.True(run.Net.Card.Showing);
        // A click is reported but does not close the ad, so the close button is still needed.
        Assert.True(run.Host.Tap(run.Net.Card.CallToAction));
        // Just past the 2 s during which the ad cannot be closed.
        run.Host.StepSeconds(2.1);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));

        // Loads are filtered out because the next ad may be fetched at any point here, and the
        // order under test is that of the show.
        Assert.Equal(new[] { "displayed", "revenue paid", "clicked", "hidden", }, rec.Of(AdFormat.Interstitial).Where(e => e != "loaded"));
        Assert.False(Globals.blockInterstitialAds);
        Assert.Equal(1, closedEvents);
        Assert.Equal(1, Globals.userSession.intShow);
        Assert.Equal(1, Globals.ints);
        Assert.True(Clock.Now - Globals.lastIntShownDT < TimeSpan.FromSeconds(1));
        Assert.Equal(ApplovinManager.ParseRevenue(revenueBefore) + AdsConfig.Current.interstitialRevenue,
            ApplovinManager.ParseRevenue(Globals.userProfile!.adRev), 6);
        Assert.Equal(ApplovinManager.ParseRevenue(sessionBefore) + AdsConfig.Current.interstitialRevenue,
            ApplovinManager.ParseRevenue(Globals.userSession.adRev), 6);
        Assert.False(run.Ads.doShowIntersialForGame(AdPlacements.OnGameOver)); // a new gap starts
        run.Host.StepSeconds(1);
        Assert.True(ApplovinManager.instance.isInterstitialLoaded()); // the next one is loaded at once
    }

    /// <summary>
    /// The network accepts the load but refuses to show the ad. No "displayed" may be reported, the
    /// counter stays at 0, and a new load follows within a second without the usual wait for a
    /// retry.
    /// </summary>
    [Fact]
    public void A_display_failure_of_an_interstitial_shows_nothing_and_loads_again()
    {
        using var run = new AdsRun(AdsRun.Fast + ", \"displayFailureRate\": 1");
        run.WaitForAds();
        var rec = run.Record();
        run.InstalledAgo(10_000);
        Globals.lastIntShownDT = Clock.Now.AddSeconds(-121);
        run.Ads.showInterstitial(AdPlacements.OnGameOver);
        Assert.False(run.Net.Card.Showing);
        Assert.Equal(0, Globals.ints);
        run.Host.StepSeconds(1);
        Assert.Equal(new[] { "display failed", "loaded" }, rec.Of(AdFormat.Interstitial));
    }

    [Fact]
    public void The_consent_of_the_player_is_passed_on_at_start_and_after_the_privacy_notice()
    {
        // PrivacyDone is stored through the setup callback, so the consent can be passed on at the
        // start without the notice being answered first.
        using var run = new AdsRun(AdsRun.Fast + ", \"consentDialogState\": 1", r => Globals.prefs.SetInt("PrivacyDone", 100));
        Assert.True(Globals.isMaxConsentApply);
        Assert.True(run.Net.HasUserConsent);
        // DoNotSell has three states: it stays null, meaning nothing was passed on, until a CCPA
        // choice is stored, and becomes true further down.
        Assert.Null(run.Net.DoNotSell);

        // An adConsent of -100 is passed on as no consent. Changing the profile alone does not
        // reach the network; updateApplovinConsent has to be called.
        Globals.userProfile!.adConsent = -100;
        ApplovinManager.instance.updateApplovinConsent();
        Assert.False(run.Net.HasUserConsent);

        Globals.prefs.SetInt("CCPA", 100);
        ApplovinManager.instance.updateApplovinConsent();
        Assert.True(run.Net.DoNotSell);
        Assert.Contains("CCPA Consent Sent to Applovin: True", run.Run.Logged);
    }

    [Fact]
    public void Accepting_the_privacy_notice_passes_the_consent_on()
    {
        var dir = Tintara.Tests.Shell.Startup.GameRun.NewFolder();
        try
        {
            using var run = new Tintara.Tests.Shell.Startup.GameRun(dir, beforeCreate: _ => { });
            var db = run.Database();
            var p = new Tintara.Data.UserProfile();
            p.populateDefaultValues();
            p.country = "Germany";
            // The German profile is saved before the host takes its first step here, so that the
            // start-up finds it and brings up the GDPR screen.
            db.SaveUserProfile(p);
            // Looked up afresh on each call, because the screen does not exist at first; until
            // then the result is null.
            var accept = (Func<Tintara.Platform.UI.Node?>)(() => run.Host.Find("GDPRScreen")?.FindDeep("BtnAccept"));
            // Gives up after 600 steps, so a notice that never appears fails the test instead of
            // looping forever.
            for (int i = 0; i < 600 && !(accept()?.ActiveInHierarchy ?? false); i++) run.Host.Step();
            run.Host.StepSeconds(1);
            var net = (HouseAdNetwork)ApplovinManager.Network!;
            Assert.True(net.IsInitialized);
            // Proves that no consent was sent before the tap, so the message found afterwards can
            // only come from accepting.
            Assert.DoesNotContain(run.Logged, l => l.StartsWith("GDPR Consent Sent", StringComparison.Ordinal));
            Assert.True(run.Host.Tap(accept()!));
            run.Host.StepSeconds(1);
            Assert.Contains("GDPR Consent Sent to Applovin: True", run.Logged);
            Assert.True(net.HasUserConsent);
        }
        finally { Tintara.Tests.Shell.Startup.GameRun.DeleteFolder(dir); }
    }

    [Fact]
    public void The_network_is_muted_while_the_game_sounds_are_off()
    {
        using var run = new AdsRun();
        Assert.Equal(!Globals.gameSettings.sounds, run.Net.Muted);
        // Switched off and then on again, so both directions are tested whatever the setting was
        // at the start. The network follows while the host is stepped, hence the 2 s after each
        // change.
        Globals.gameSettings.sounds = false;
        run.Host.StepSeconds(2);
        Assert.True(run.Net.Muted);
        Globals.gameSettings.sounds = true;
        run.Host.StepSeconds(2);
        Assert.False(run.Net.Muted);
    }

    /// <summary>
    /// Numbers outside the range move to its nearest end: a fillRate of 5 becomes 1, a
    /// loadDelaySeconds of 1e9 becomes 60. A value of the wrong kind, such as "abc" for
    /// rewardedSeconds, leaves the default of 15. The row for consentDialogState shows 9 ending as
    /// 0, not as an upper limit.
    /// </summary>
    [Theory]
    [InlineData("\"fillRate\": -3", "fillRate", 0.0)]
    [InlineData("\"fillRate\": 5", "fillRate", 1.0)]
    [InlineData("\"loadFailureRate\": 1e300", "loadFailureRate", 1.0)]
    [InlineData("\"loadDelaySeconds\": -1", "loadDelaySeconds", 0.0)]
    [InlineData("\"loadDelaySeconds\": 1e9", "loadDelaySeconds", 60.0)]
    [InlineData("\"rewardedSeconds\": 0", "rewardedSeconds", 1.0)]
    [InlineData("\"interstitialCloseSeconds\": 999", "interstitialCloseSeconds", 30.0)]
    [InlineData("\"bannerRefreshSeconds\": 0", "bannerRefreshSeconds", 10.0)]
    [InlineData("\"interstitialRevenue\": -0.5", "interstitialRevenue", 0.0)]
    [InlineData("\"rewardedSeconds\": \"abc\"", "rewardedSeconds", 15.0)]
    [InlineData("\"displayFailureRate\": null", "displayFailureRate", 0.0)]
    [InlineData("\"consentDialogState\": 9", "consentDialogState", 0.0)]
    public void House_network_settings_out_of_range_are_clamped_and_logged_and_the_wrong_kind_keeps_the_default(string setting, string name, double used)
    {
        var logged = new List<string>();
        // The capture is static, so the finally block has to clear it or later tests would go on
        // writing into this list.
        Log.Capture = logged;
        try
        {
            var cfg = AdsConfig.Parse("{ \"ads\": { " + setting + " } }");
            // The field is found by its name, so renaming one in AdsConfig also means changing the
            // rows above. Converting to double lets fields of different numeric types share one
            // expected value.
            var field = typeof(AdsConfig).GetField(name)!;
            Assert.Equal(used, Convert.ToDouble(field.GetValue(cfg), System.Globalization.CultureInfo.InvariantCulture));
            Assert.Contains(logged, l => l.Contains("Ad setting " + name, StringComparison.Ordinal));
        }
        finally { Log.Capture = null; }
    }

    [Fact]
    public void With_settings_out_of_range_the_game_still_plays_a_video_to_its_reward_and_no_ad_repeats_every_frame()
    {
        // All five values lie outside their ranges. Used as they stand, a refresh time of 0 could
        // load a banner on each frame.
        using var run = new AdsRun("\"loadDelaySeconds\": -5, \"rewardedSeconds\": 0, \"bannerRefreshSeconds\": 0, \"fillRate\": 7, \"interstitialCloseSeconds\": -2");
        var rec = run.Record();
        Assert.Equal(10, AdsConfig.Current.bannerRefreshSeconds);
        run.WaitForAds();
        var statuses = new List<int>();
        run.Ads.showRewardBaseAd(statuses.Add, AdPlacements.Shop);
        // The rewardedSeconds of 0 is raised to 1, so 1.1 s are enough to reach the reward.
        run.Host.StepSeconds(1.1); // the shortest video there is
        Assert.True(run.Net.Card.RewardGiven);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        // The callback must run exactly twice, with 300 first and 100 second.
        Assert.Equal(new[] { 300, 100 }, statuses);

        run.Host.StepSeconds(60);
        int banners = rec.Events.Count(e => e.Format == AdFormat.Banner && e.Event == "loaded");
        // 60 s at one banner per 10 s make 6, with one more or less allowed for where the period
        // starts and ends.
        Assert.InRange(banners, 5, 7); // one creative every 10 s
        Assert.False(run.Net.Card.Showing);
    }

    [Fact]
    public void Taking_a_look_at_a_house_ad_opens_its_feature_once_the_ad_is_closed()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        var card = run.Net.Card;
        ApplovinManager.instance.showInterstitial(AdPlacements.HomeScreen);
        Assert.True(card.Showing);
        Assert.True(card.CallToAction.ActiveInHierarchy);
        Assert.True(run.Host.Tap(card.CallToAction));
        // The label changes at the tap, which tells the player that the feature will open later.
        Assert.Equal("OPENS AFTER THE AD", ((Tintara.Shell.ExButton)card.CallToAction).label!.Text);
        Assert.Equal(0, run.Screens.stackCount); // nothing opens under the ad
        run.Host.StepSeconds(2.1);
        Assert.True(run.Host.Tap(card.CloseButton));
        run.Host.StepSeconds(0.5);
        // Which promotion the card shows is not fixed by the test, so the expected screen is
        // worked out from the card. Ids other than "daily" and "wheel" lead to the theme screen.
        var expected = HousePromos.Get(card.Promo).id switch
        {
            "daily" => Tintara.Shell.Screens.ScreenType.DailyRewardManager,
            "wheel" => Tintara.Shell.Screens.ScreenType.FortuneWheelScreen,
            _ => Tintara.Shell.Screens.ScreenType.ThemeSelector,
        };
        Assert.True(run.Screens.isOnStack(expected), expected + " did not open");
    }

    /// <summary>
    /// Each promotion is asked about twice, on the home screen and on the board, so a refusal on
    /// the board is due to the place and not to the id.
    /// </summary>
    [Theory]
    [InlineData("themes", true)]
    [InlineData("wallpapers", true)]
    [InlineData("daily", false)]
    [InlineData("wheel", false)]
    public void On_the_board_a_house_ad_leads_only_to_the_theme_screen(string promo, bool opens)
    {
        using var run = new AdsRun();
        Assert.True(HousePromoLinks.CanOpen(promo)); // on the home screen every feature opens
        Assert.True(run.Host.Tap(run.Host.Get("btnPlay")));
        // The board is built after the tap, so the test steps for up to 3 s until its manager
        // exists.
        Assert.True(run.StepUntil(() => Tintara.Puzzle.Screens.GameUIManager.instance != null, 3));
        run.Host.Step(2);
        Assert.Equal(opens, HousePromoLinks.CanOpen(promo));
        // An id that is not known is refused too.
        Assert.False(HousePromoLinks.CanOpen("elsewhere"));
    }
}
