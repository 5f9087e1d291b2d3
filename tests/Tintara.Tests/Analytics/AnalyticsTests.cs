/*
 * Drives the game's logging calls and checks what lands in the event files, service by service.
 * Most tests start a run on the Title scene through Run, call AppManager, and read the lines back
 * with StoredLine, which flushes the sink first. Engine events are written at once, while
 * logAnalyticsEvents holds its Firebase copies in Globals.firebasePendingEvtList until
 * CrashlyticsInit has made that service ready. Consent, the profile and the pending list are
 * static or stored state, so each test works in a new data folder and disposes its run.
 */
using Tintara.Analytics;
using Tintara.Data;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Analytics;
using Tintara.Shell.Screens;
using Tintara.Tests.Puzzle.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Analytics;

/// <summary>What the game records, read back from the analytics sink of a real run.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();
    private GameRun? _run;

    /// <summary>
    /// Starting on Title passes over the splash, so the database and the profile are set up by hand
    /// here; logging reads the profile. The run is kept in the field so that Dispose can end it.
    /// </summary>
    private GameRun Run()
    {
        _run = new GameRun(_dir, startScene: "Title");
        _run.Database();
        AppManager.instance.setupUserProfile();
        return _run;
    }

    public void Dispose()
    {
        // The run ends before its folder is deleted, since it may still hold files there open.
        _run?.Dispose();
        GameRun.DeleteFolder(_dir);
    }

    private static List<StoredLine> Lines(string service) => StoredLine.OfThisRun().Where(l => l.Service == service).ToList();

    /// <summary>
    /// Adds the starter component and steps two frames, after which the ready flag must be set.
    /// Events logged earlier are sent on during this step.
    /// </summary>
    private static void MakeFirebaseReady(GameRun run)
    {
        new Node("Services").AddComponent<CrashlyticsInit>();
        run.Host.Step(2);
        Assert.True(Globals.isFirebaseInit);
    }

    [Fact]
    public void A_completed_level_is_recorded_with_the_standard_attribution_values()
    {
        // With seven levels completed the level being played is 8, which is where the name
        // LevelComplete_8 comes from.
        using var play = new PlayFixture(completed: 7, stars: 300, levels: new() { [8] = PlayFixture.OnePour });
        play.SolveOnePour();

        var engine = StoredLine.OfThisRun().Where(l => l.Service == AnalyticsServices.Engine).Select(l => l.Event).ToList();
        Assert.Contains("LevelComplete", engine);
        Assert.Contains("LevelComplete_8", engine);
        var attribution = StoredLine.OfThisRun().Single(l => l.Service == AnalyticsServices.Attribution && l.Event == "LevelComplete_8");
        // Compares the names in the order they were written, so adding, dropping or moving a
        // parameter fails here.
        Assert.Equal(new[] { "userId", "testId", "maxExp", "vc" }, attribution.Params.Keys);
        Assert.Equal(Globals.userProfile!.userId, attribution.Params["userId"]);
        Assert.Equal("1", attribution.Params["maxExp"]);
        Assert.Equal(Globals.userProfile.userId, attribution.User["userId"]);
        // the mobile analytics service was never started on this screen: its events wait in order
        Assert.Equal(new[] { "LevelComplete", "LevelComplete_8" }, Globals.firebasePendingEvtList!.Where(e => e.StartsWith("LevelComplete", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_before_the_service_is_ready_reach_it_once_in_order_when_it_becomes_ready()
    {
        var run = Run();
        AppManager.logAnalyticsEvents("first", false);
        AppManager.logAnalyticsEvents("second", false);
        // Before the service is ready its file lines are empty, while the engine already has both
        // events. Nothing is lost: the two names wait in the pending list.
        Assert.Empty(Lines(AnalyticsServices.Firebase));
        Assert.Equal(new[] { "first", "second" }, Lines(AnalyticsServices.Engine).Select(l => l.Event));

        MakeFirebaseReady(run);
        AppManager.logAnalyticsEvents("third", false);
        new Node("Again").AddComponent<CrashlyticsInit>();    // a second start sends nothing twice
        run.Host.Step(2);

        // The start of the service writes set_user_id itself, so that line is taken out before the
        // order of the game's events is compared.
        var firebase = Lines(AnalyticsServices.Firebase).Select(l => l.Event).Where(e => e != "set_user_id").ToList();
        Assert.Equal(new[] { "first", "second", "third" }, firebase);
        Assert.Empty(Globals.firebasePendingEvtList!);
    }

    [Fact]
    public void The_splash_starts_the_service_with_the_id_of_the_loaded_player()
    {
        // No start scene is given, so the run goes through the splash, which loads the player and
        // starts the service. The id must therefore be known by the time set_user_id is written.
        _run = new GameRun(_dir);
        Assert.True(_run.PumpUntil(() => Globals.isFirebaseInit, 10));
        var set = Lines(AnalyticsServices.Firebase).Single(l => l.Event == "set_user_id");
        Assert.Equal(DatabaseManager.instance.GetUserProfile()!.userId, set.Params["userId"]);
        Assert.NotEqual("", set.Params["userId"]);
    }

    [Theory]
    [InlineData("RV_Shown", false, "RV")]
    [InlineData("RV_Shown", true, "RV")]
    [InlineData("INT_Shown", false, "INT")]
    public void A_shown_video_or_interstitial_also_tells_attribution(string evt, bool withAttribution, string derived)
    {
        Run();
        Globals.userProfile!.stars = 432;
        AppManager.logAnalyticsEvents(evt, withAttribution);
        var attribution = Lines(AnalyticsServices.Attribution);
        // The short name is sent whether or not attribution was asked for; the flag only decides
        // if the full name goes ahead of it. RV_Shown gives "RV_Shown", "RV" with the flag and
        // "RV" alone without it.
        Assert.Equal(withAttribution ? new[] { evt, derived } : new[] { derived }, attribution.Select(l => l.Event));
        // The vc parameter carries the star balance at the moment of logging, which is why the
        // stars are set before the call.
        Assert.Equal("432", attribution[^1].Params["vc"]);
        Assert.Equal(4, attribution[^1].Params.Count);
    }

    [Theory]
    [InlineData(false, false, 0, true)]          // no privacy rules: recorded
    [InlineData(true, false, 100, false)]        // rules apply, notice not yet accepted: nothing
    [InlineData(true, true, 100, true)]          // accepted with consent on
    [InlineData(true, true, -100, false)]        // consent turned off
    public void Nothing_is_recorded_without_consent_where_privacy_rules_apply(bool rulesApply, bool noticeAccepted, int adConsent, bool recorded)
    {
        Run();
        // In a new folder neither key is set, which stands for no privacy rules and no accepted
        // notice. When the rules apply, recording needs both the accepted notice and an adConsent
        // that is not turned off.
        if (rulesApply) Globals.prefs.SetInt(AppManager.CCPAKey, Status.YES);
        if (noticeAccepted) Globals.prefs.SetInt("PrivacyDone", Status.YES);
        Globals.userProfile!.adConsent = adConsent;
        AppManager.logAnalyticsEvents("Home_Shop_Click", true);
        AppManager.logFirebaseEvent("share", new KeyValuePair<string, string>("method", "Native Share"));
        // Three lines when allowed: the click for the engine, the click for attribution, and the
        // share event for Firebase. The Firebase copy of the click is not counted, because that
        // service was not started and the copy still waits.
        Assert.Equal(recorded ? 3 : 0, StoredLine.OfThisRun().Count);
    }

    [Fact]
    public void An_event_over_the_limits_is_recorded_as_sent_with_what_it_broke()
    {
        var run = Run();
        MakeFirebaseReady(run);
        AppManager.logAnalyticsEvents("Tutorial Skip", false);
        var line = Lines(AnalyticsServices.Firebase).Single(l => l.Event == "Tutorial Skip");
        // A bad name is stored unchanged together with the rule it broke, not dropped or repaired.
        // The limits belong to Firebase, so the engine's line for the same event has no
        // violations.
        Assert.Contains(line.Violations, v => v.Contains("letters, digits and underscore", StringComparison.Ordinal));
        Assert.Empty(Lines(AnalyticsServices.Engine).Single(l => l.Event == "Tutorial Skip").Violations);
    }

    [Fact]
    public void Rewards_prompts_game_ends_and_the_daily_reward_visit_are_recorded()
    {
        Run();
        var app = AppManager.instance;
        app.giveReward(RewardTypes.REWARDED_VIDEO);
        app.performActionOnPopUp(new PopUp { PopUpType = PopUpType.APP_REVIEW }, okPressed: true);
        app.performActionOnPopUp(new PopUp { PopUpType = PopUpType.SHARE }, okPressed: false);
        app.GameOver(10, isGameReset: false);
        app.GameOver(10, isGameReset: true);
        app.currentScene(SceneTypes.DAILY_REWARD);

        // The full list also shows what adds no engine event: giving the reward and the declined
        // share prompt. The isGameReset flag decides between Game_Over and Game_Reset.
        Assert.Equal(new[] { "Review_Popup", "Game_Over", "Game_Reset", "DR_Visit" }, Lines(AnalyticsServices.Engine).Select(l => l.Event));
        // The currency event is written to Firebase even though the service was not started in
        // this test; its value is the hints amount of the configured reward.
        var earned = Lines(AnalyticsServices.Firebase).Single(l => l.Event == "earn_virtual_currency");
        var reward = app.getReward(RewardTypes.REWARDED_VIDEO)!;
        Assert.Equal("Rewarded Video", earned.Params["virtual_currency_name"]);
        Assert.Equal(reward.hints.ToString(), earned.Params["value"]);
    }

    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"media_source\":\"x\"}", "Organic", "", "")]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"house_ads\",\"campaign\":\"winter\",\"af_siteid\":\"s7\"}", "house_ads", "winter", "s7")]
    [InlineData("not json", "before", "before", "before")]
    public void Attribution_data_lands_in_the_profile(string data, string network, string campaign, string site)
    {
        Run();
        var p = Globals.userProfile!;
        // The marker value separates "cleared" from "left alone". An organic install empties
        // campaign and site and ignores media_source, a non-organic one takes all three values
        // from the data, and unreadable data leaves the profile as it was.
        p.network = p.campaign = p.siteId = "before";
        DatabaseManager.instance.SaveUserProfile(p);
        AppsFlyerInit.ApplyAttribution(data);
        var stored = DatabaseManager.instance.GetUserProfile()!;
        Assert.Equal((network, campaign, site), (stored.network, stored.campaign, stored.siteId));
    }

    [Fact]
    public void The_first_start_of_attribution_reports_an_organic_install_once()
    {
        Run();
        var attribution = AppsFlyerInit.EnsureCreated();
        Assert.Same(attribution, AppsFlyerInit.EnsureCreated());
        attribution.init();
        Assert.Equal("Organic", DatabaseManager.instance.GetUserProfile()!.network);
        // The marker would be overwritten if the second init applied the install data again.
        Globals.userProfile!.network = "changed";
        attribution.init();
        Assert.Equal("changed", Globals.userProfile.network);
    }

    [Fact]
    public void A_handled_error_goes_to_the_crash_log_of_the_data_folder()
    {
        Run();
        AppManager.reportException(new InvalidOperationException("quest list broken"), "daily quests");
        // The log is read right after the call, with no frame stepped, so the error has to be on
        // disk when reportException returns.
        string log = File.ReadAllText(Path.Combine(_dir, GameAnalytics.CrashLogName));
        Assert.Contains("handled (daily quests)", log);
        Assert.Contains("quest list broken", log);
    }
}
