/*
 * Exercises AppManager through its public calls and checks the effects in the database, in Globals
 * and in the requests a local server received. The constructor starts the game on a fresh folder,
 * opens the database, sets up the profile and dates the installation ten days back. Many tests
 * then write or drop a FeaturesConfig row, since those rows gate the behaviour, and count uploads
 * with Seen. The host's clock is moved by hand while server replies take real time, so the two
 * advance independently.
 */
using System.Text.Json;
using Tintara.Data;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Shell.Startup;

/// <summary>The application manager's scheduler, currency, reward, session, prompt, country and device services,
/// on the real database and a test server on 127.0.0.1.</summary>
public sealed class ServicesTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();
    private readonly TestGameServer _server = new();
    private readonly GameRun _run;
    private AppManager App => AppManager.instance;
    private DatabaseManager Db => DatabaseManager.instance;

    public ServicesTests()
    {
        _run = new GameRun(_dir, _server.BaseUrl, startScene: "Title");
        // Called for its side effect, the upgraded database; the returned manager is not needed
        // here.
        _run.Database();
        App.setupUserProfile();
        // Ten days is well past the ten minutes after installation in which no prompt is offered;
        // tests of that period overwrite the value.
        Globals.prefs.SetDateTime("installDt", _run.Host.Now.AddDays(-10));
    }

    public void Dispose()
    {
        // The game stops before the server it talks to, and the folder goes last because the
        // game's database lives in it.
        _run.Dispose();
        _server.Dispose();
        GameRun.DeleteFolder(_dir);
    }

    /// <summary>
    /// The defaults describe an active gate that last ran long ago: status 100 and dt at
    /// DateTime.MinValue, so an interval given in tag1 has elapsed.
    /// </summary>
    private void Row(int type, int status = 100, string tag1 = "", string tag3 = "", string tag4 = "", string tag5 = "", DateTime? dt = null, string tag2 = "")
        => Db.SaveFeaturesConfig(new FeaturesConfig
        {
            type = type, status = status, tag1 = tag1, tag2 = tag2, tag3 = tag3, tag4 = tag4, tag5 = tag5,
            dt = dt ?? DateTime.MinValue, actDt = new DateTime(2020, 1, 1), updatedAt = "2025-01-01 00:00:00",
        });

    /// <summary>
    /// The delete bypasses DatabaseManager, so its cache has to be reloaded or it could still serve
    /// the old row.
    /// </summary>
    private void DropRow(int type) { Db.dbConn.Execute("DELETE FROM FeaturesConfig WHERE type = ?", type); Db.ReloadFeaturesConfigCache(); }

    /// <summary>Waits until the server has seen <paramref name="count"/> requests of an operation (or a short while for none).</summary>
    private int Seen(string op, int count)
    {
        // A positive count ends the wait as soon as it is met. Zero has nothing to wait for, so
        // frames are pumped for 0.3 seconds to let an unwanted request arrive. The result is the
        // total so far, not the new requests: after one upload, Seen(op, 0) should still give 1.
        if (count > 0) _run.PumpUntil(() => _server.CountOf(op) >= count, 5);
        else _run.PumpUntil(() => false, 0.3);
        return _server.CountOf(op);
    }

    private void Advance(TimeSpan by) => _run.Host.AdvanceClock(by);

    [Fact]
    public void Scheduler_runs_at_most_once_per_60_seconds_and_fetches_configuration_without_a_113_row()
    {
        DropRow(113);
        App.userSessionStarts();
        Assert.Equal(1, Seen("GetConfigs", 1));
        Advance(TimeSpan.FromSeconds(30));
        App.userSessionStarts();
        Assert.Equal(1, Seen("GetConfigs", 0));
        // 30 + 31 = 61 seconds since the first run. The refused call at 30 seconds must not
        // restart the interval, or only 31 seconds would have passed here.
        Advance(TimeSpan.FromSeconds(31));
        App.userSessionStarts();
        Assert.Equal(2, Seen("GetConfigs", 2));

        var payload = JsonDocument.Parse(_server.Requests.First(r => r.Field("apiSubType") == "GetConfigs").Field("data")).RootElement;
        Assert.Equal("False", payload.GetProperty("onlyDR").GetString());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", payload.GetProperty("updatedAt").GetString());

        Row(113, status: 1, tag1: "0");      // available, but a gate needs status 100
        // Five minutes rules out the 60-second limit, so the count stays at 2 because of the row's
        // status.
        Advance(TimeSpan.FromMinutes(5));
        App.APIScheduler();
        Assert.Equal(2, Seen("GetConfigs", 0));
    }

    [Theory]
    [InlineData(null, 113, 0, true, true)]
    [InlineData(null, 109, 0, true, false)]
    [InlineData(100, 109, -120, true, true)]   // last run two hours ago, interval 60 minutes
    [InlineData(100, 109, -30, true, false)]   // not due yet
    [InlineData(1, 109, -120, true, false)]    // status must be exactly 100
    [InlineData(100, 109, -120, false, false)] // no network
    public void doCallAPI_gates_by_row_status_interval_and_network(int? status, int type, int lastRunMinutes, bool online, bool due)
    {
        // A null status means no row, and then the type decides: 113 is due, 109 is not. Otherwise
        // dt is placed relative to now, so -120 exceeds the 60-minute interval and -30 does not.
        if (status is int s) Row(type, s, tag1: "60", dt: _run.Host.Now.AddMinutes(lastRunMinutes)); else DropRow(type);
        Utillites.ReachabilityOverride = () => online;
        Assert.Equal(due, App.doCallAPI(type));
        if (due && status != null)
        {
            // Answering true also stamps dt with the current time, so asking has a side effect: an
            // immediate second call finds about 0 of 60 minutes elapsed.
            Assert.InRange((Db.GetFeaturesConfig(type)!.dt - _run.Host.Now).TotalSeconds, -1, 1);
            Assert.False(App.doCallAPI(type));   // the gate is consumed
        }
    }

    [Fact]
    public void Currency_changes_are_saved_and_uploads_are_throttled_by_the_201_row()
    {
        Row(201, tag1: "5");
        App.giveCurrency(20);
        // The profile starts with 200 stars: 200 + 20 = 220, and then 220 - 50 = 170. Both results
        // are saved at once, but only the first is uploaded within the 5-minute interval.
        Assert.Equal(220, Db.GetUserProfile()!.stars);
        Assert.Equal(1, Seen("SaveUserProfile", 1));
        App.giveCurrency(-50);
        Assert.Equal(170, Db.GetUserProfile()!.stars);
        Assert.Equal(170, App.getCurrency());
        Assert.Equal(1, Seen("SaveUserProfile", 0));
        Advance(TimeSpan.FromMinutes(6));
        App.giveCurrency(1);
        Assert.Equal(2, Seen("SaveUserProfile", 2));

        // Without this row no upload happens even after an hour, unlike type 113, where a missing
        // row means due.
        DropRow(201);
        Advance(TimeSpan.FromMinutes(60));
        App.giveCurrency(1);
        Assert.Equal(2, Seen("SaveUserProfile", 0));

        var upload = JsonDocument.Parse(_server.Requests.Last(r => r.Field("apiSubType") == "SaveUserProfile").Field("data")).RootElement;
        Assert.Equal("android", upload.GetProperty("currentOS").GetString());
        Assert.Equal(Globals.AppVersionNumeric, upload.GetProperty("appVersion").GetInt32());
        Assert.Equal(Globals.userProfile!.userId, upload.GetProperty("userId").GetString());
    }

    [Theory]
    [InlineData("You earned +100 diamonds!", 40, "You earned +40 diamonds!")]
    [InlineData("+100 now, +100 later", 25, "+25 now, +25 later")]
    [InlineData("Thanks for sharing", 60, "Thanks for sharing")]
    [InlineData("Bonus +10", 40, "Bonus +40")]          // two characters after "+": the amount replaces them
    [InlineData("Bonus +1", 40, "Bonus +40")]
    [InlineData("Bonus +", 40, "Bonus +")]
    public void Rewards_fill_their_message_and_grant_their_diamonds(string msg, int hints, string shown)
    {
        var list = "[{\"type\":40,\"hints\":" + hints + ",\"status\":100,\"msg\":" + JsonSerializer.Serialize(msg) + "}]";
        // The reward list is JSON inside tag1, looked up by type: 40 is found, while 60 is absent
        // and gives null.
        Row(105, tag1: list);
        Assert.Equal(shown, App.getReward(40)!.msg);
        var granted = App.giveReward(40);
        // Only giveReward may add to the opening 200, so 40 hints give 240; the earlier getReward
        // call must not have granted anything.
        Assert.Equal(200 + hints, Db.GetUserProfile()!.stars);
        Assert.Equal(shown, granted!.msg);
        Assert.Null(App.giveReward(60));
        Assert.Equal(200 + hints, Db.GetUserProfile()!.stars);

        DropRow(105);
        Assert.Null(App.getReward(40));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    [InlineData(16, true)]
    public void Sessions_of_1_to_15_seconds_are_not_uploaded(int seconds, bool uploaded)
    {
        Globals.userSession = UserSession.Start(_run.Host.Now);
        Advance(TimeSpan.FromSeconds(seconds));
        App.syncUserSession(fromBG: true);
        Assert.Equal(uploaded ? 1 : 0, Seen("saveUserSession", uploaded ? 1 : 0));
        Assert.Equal(uploaded ? 1 : 0, Seen("SaveUserProfile", uploaded ? 1 : 0));
        // The length is recorded on the session even when the upload is held back.
        Assert.Equal(seconds, Globals.userSession.time);
        if (uploaded)
        {
            var body = JsonDocument.Parse(_server.Requests.First(r => r.Field("apiSubType") == "saveUserSession").Field("data")).RootElement;
            // Start and end travel as a time of day with no date, so the length is checked through
            // the separate time field.
            Assert.Matches(@"^\d{2}:\d{2}:\d{2}$", body.GetProperty("sDt").GetString());
            Assert.Matches(@"^\d{2}:\d{2}:\d{2}$", body.GetProperty("eDt").GetString());
            Assert.Equal(seconds, body.GetProperty("time").GetDouble());
        }
    }

    [Fact]
    public void Session_uploads_need_the_600_row_and_level_end_turns_the_session_over()
    {
        Row(600, status: -100, tag1: "100");
        Globals.userSession = UserSession.Start(_run.Host.Now);
        // A session of 0 seconds passes the length rule, so what holds it back here is the row's
        // status of -100.
        App.syncUserSession(false);
        Assert.Equal(0, Seen("saveUserSession", 0));

        Row(600, tag1: "100");
        Globals.userSession = UserSession.Start(_run.Host.Now);
        // Keeps the old object, because GameOver puts a new session in Globals; level 1 and play
        // time 42 must land on the one that just ended.
        var before = Globals.userSession;
        App.GameOver(42, isGameReset: false);
        Assert.Equal((1, 42), (before.level, before.playTime));
        Assert.Equal(1, Seen("saveUserSession", 1));
        Assert.NotSame(before, Globals.userSession);

        Row(600, tag1: "0");                     // tag1 ≤ 0: no turnover at level end
        before = Globals.userSession;
        App.syncUserSessionOnLevelComplete();
        Assert.Same(before, Globals.userSession);
    }

    [Fact]
    public void Level_end_saves_and_uploads_the_profile()
    {
        // the throttled profile upload has just run: the level end uploads all the same
        Row(FeaturesTypes.UpdateUserProfile, tag1: "60", dt: _run.Host.Now);
        // Changed only in memory, so finding 555 in the database shows that GameOver saved it.
        Globals.userProfile!.stars = 555;
        App.GameOver(30, isGameReset: false);
        Assert.Equal(555, Db.GetUserProfile()!.stars);
        Assert.Equal(1, Seen("SaveUserProfile", 1));
    }

    [Fact]
    public void A_new_session_rereads_the_profile_and_keeps_the_access_token_in_memory()
    {
        // Raw SQL leaves the in-memory profile as it was, so 321 can reach it only through a
        // reread.
        Db.dbConn.Execute("UPDATE UserProfile SET stars = 321");
        // The stored profile holds an empty token, so the new session has to carry this one over
        // when it replaces the object.
        Globals.userProfile!.fbAccessToken = "token-in-memory";
        App.userSessionStarts();
        Assert.Equal(321, Globals.userProfile!.stars);
        Assert.Equal("token-in-memory", Globals.userProfile.fbAccessToken);
        Assert.Equal("", Db.GetUserProfile()!.fbAccessToken);
    }

    [Fact]
    public void Reset_progress_clears_the_score_and_the_saved_game_and_uploads()
    {
        Globals.userProfile!.savedGame = "[[1,2]]";
        App.deleteSavedGame();
        var stored = Db.GetUserProfile()!;
        // A cleared score is 64 zero characters and not an empty string, whereas the saved game is
        // emptied.
        Assert.Equal(new string('0', 64), stored.score);
        Assert.Equal("", stored.savedGame);
        Assert.Equal(1, Seen("SaveUserProfile", 1));
    }

    /// <summary>
    /// Makes just the listed kinds available. The others are written with status -100, so what the
    /// database held before cannot affect the result; tag3 sets the answer limit to 5.
    /// </summary>
    private void OnlyPrompts(params int[] available)
    {
        foreach (int t in new[] { 40, 43, 44, 50 })
            Row(t, status: available.Contains(t) ? 100 : -100, tag3: "5", tag4: "Like it? Rate us on the Store?", tag5: "message " + t);
    }

    [Fact]
    public void An_answered_review_blocks_prompts_for_6_hours_then_facebook_login_comes_first()
    {
        OnlyPrompts(40, 43, 44, 50);
        var review = App.GetPopUpByType(PopUpType.APP_REVIEW);
        Assert.True(review.doShow);
        // The title is tag4 with the store's name filled in: "the Store" becomes "the Play Store".
        Assert.Equal("Like it? Rate us on the Play Store?", review.Title);
        Assert.Equal("Rate 5 Star", review.BtnOkText);
        App.performActionOnPopUp(review, okPressed: true);
        Assert.Equal(1, Globals.prefs.GetInt(PopUpType.APP_REVIEW));

        // 5.9 hours is inside the pause, and 5.9 + 0.2 = 6.1 hours is past it.
        Advance(TimeSpan.FromHours(5.9));
        Assert.False(App.getPopUp().doShow);
        Advance(TimeSpan.FromHours(0.2));
        var next = App.getPopUp();
        Assert.True(next.doShow);
        Assert.Equal(PopUpType.FB_LOGIN, next.PopUpType);
        Assert.False(App.GetPopUpByType(PopUpType.APP_REVIEW).doShow);   // never again after OK
    }

    [Theory]
    [InlineData(PopUpType.APP_REVIEW)]
    [InlineData(PopUpType.SHARE)]
    public void Dismissing_a_prompt_does_not_stop_the_review_prompt(string dismissed)
    {
        OnlyPrompts(40, 43, 44, 50);
        App.performActionOnPopUp(App.GetPopUpByType(dismissed), okPressed: false);
        App.performActionOnPopUp(App.GetPopUpByType(PopUpType.SHARE), okPressed: true);   // accepting another kind neither
        // Neither answer was an OK on the review prompt itself, so the flag stays 0 and the review
        // can still be offered.
        Assert.Equal(0, Globals.prefs.GetInt("isReview", 0));
        Assert.True(App.GetPopUpByType(PopUpType.APP_REVIEW).doShow);
    }

    [Fact]
    public void The_last_answered_kind_waits_15_hours_when_it_is_the_only_one()
    {
        OnlyPrompts(44);
        var adFree = App.GetPopUpByType(PopUpType.ADFREE);
        App.performActionOnPopUp(adFree, okPressed: false);
        // Seven hours is past the 6-hour pause but not enough to repeat the same kind; 7 + 8.1 =
        // 15.1 hours is.
        Advance(TimeSpan.FromHours(7));
        Assert.False(App.getPopUp().doShow);
        Advance(TimeSpan.FromHours(8.1));
        var again = App.getPopUp();
        Assert.True(again.doShow);
        Assert.Equal(PopUpType.ADFREE, again.PopUpType);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]   // limit 5 allows six answers
    public void A_prompt_stops_once_its_count_passes_the_limit(int answered, bool offered)
    {
        OnlyPrompts(43);
        // Answers are counted in the preferences under the kind's own name. A prompt ends when the
        // count exceeds the limit: 5 > 5 is false, 6 > 5 is true.
        Globals.prefs.SetInt(PopUpType.SHARE, answered);
        Assert.Equal(offered, App.GetPopUpByType(PopUpType.SHARE).doShow);
    }

    [Fact]
    public void No_prompt_in_the_first_10_minutes_nor_for_ad_free_players_or_without_rows()
    {
        OnlyPrompts(43, 44);
        App.setupDefaultSettings();             // last answered kind: the stop-ads prompt, three days ago
        // Five minutes falls inside the ten-minute period. Moving only this date back a day then
        // turns the answer to true.
        Globals.prefs.SetDateTime("installDt", _run.Host.Now.AddMinutes(-5));
        Assert.False(App.getPopUp().doShow);
        Globals.prefs.SetDateTime("installDt", _run.Host.Now.AddDays(-1));
        Assert.True(App.getPopUp().doShow);

        Globals.userProfile!.isAddFree = Status.YES;
        Assert.False(App.GetPopUpByType(PopUpType.ADFREE).doShow);
        DropRow(43);
        Assert.False(App.GetPopUpByType(PopUpType.SHARE).doShow);
        // Both kinds are ruled out by now, so an unknown last kind has to give a plain refusal and
        // not an exception.
        Globals.prefs.SetString("lastPopUpType", "SOMETHING_ELSE");
        Assert.False(App.getPopUp().doShow);
    }

    [Theory]
    [InlineData("{\"geolocation_data\":{\"country_name\":\"United States\",\"region_name\":\"California\"}}", "United States", true)]
    [InlineData("{\"geolocation_data\":{\"country_name\":\"Germany\",\"region_name\":\"Bavaria\"}}", "Germany", false)]
    [InlineData("{\"geolocation_data\":{\"country_name\":\"../../x'; DROP TABLE UserProfile;--\"}}", "../../x'; DROP TABLE UserProfile;--", false)]
    [InlineData("{\"geolocation_data\":{\"country_name\":42}}", "UnKnown", false)]
    [InlineData("<html>busy</html>", "UnKnown", false)]
    public void Country_detection_stores_the_answer_as_text(string answer, string country, bool ccpa)
    {
        Row(70, tag1: _server.BaseUrl + "ip");
        // Only the lookup path gets the theory's text; other requests get a success reply,
        // including the profile upload that follows a new country.
        _server.Answer = r => r.Path == "/ip" ? new CannedReply(answer) : new CannedReply("{\"status\":100,\"data\":{}}");
        App.getIPLocation();
        _run.PumpUntil(() => _server.Requests.Any(r => r.Path == "/ip"));
        // UnKnown is what remains after an unusable reply. There is then no change to wait for, so
        // the test pumps briefly and checks that nothing was uploaded.
        bool changed = country != "UnKnown";
        if (changed) Assert.True(_run.PumpUntil(() => Db.GetUserProfile()!.country == country));
        else _run.PumpUntil(() => false, 0.3);

        Assert.Equal("GET", _server.Requests.First(r => r.Path == "/ip").Method);
        // The row with SQL in the country name must come back character for character, and the
        // table check below confirms that it was not executed.
        Assert.Equal(country, Db.GetUserProfile()!.country);
        Assert.Equal(ccpa, Globals.prefs.HasKey("CCPA"));
        Assert.Equal(changed ? 1 : 0, Seen("SaveUserProfile", changed ? 1 : 0));
        Assert.True(Db.TableExists("UserProfile"));
    }

    [Fact]
    public void Country_detection_needs_its_row()
    {
        DropRow(70);
        App.getIPLocation();
        _run.PumpUntil(() => false, 0.3);
        // The list covers all requests, so the constructor must not have caused one either.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Device_information_is_uploaded_once_per_installation()
    {
        _server.Answer = _ => new CannedReply("{\"status\":100,\"data\":{}}");
        App.syncSystemInfoToCloud();
        Assert.Equal(1, Seen("updateUserDeviceInfo", 1));
        // The server can count the request before the game has handled its reply, so the flag is
        // awaited before the second call.
        Assert.True(_run.PumpUntil(() => Globals.prefs.HasKey("isDeviceInfoSynced")));
        App.syncSystemInfoToCloud();
        Assert.Equal(1, Seen("updateUserDeviceInfo", 0));

        var body = JsonDocument.Parse(_server.Requests.First().Field("data")).RootElement;
        // Names are compared in order, so adding, removing or moving a field breaks this check.
        // The values must be strings, even for numbers such as processorCount.
        Assert.Equal(new[] { "operatingSystem", "deviceModel", "deviceType", "deviceUniqueIdentifier", "operatingSystemFamily",
            "processorCount", "processorFrequency", "processorType", "systemMemorySize", "graphicsDeviceType", "graphicsDeviceVendor",
            "graphicsMemorySize", "supportsVibration", "supportsLocationService", "supportsAccelerometer", "supportsMotionVectors",
            "supportsGyroscope" }, body.EnumerateObject().Select(p => p.Name));
        Assert.All(body.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
    }

    [Theory]
    [InlineData(false, false, false)]   // an ordinary player, with a server user id and a Facebook id
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Developer_identifiers_switch_the_log_on(bool userIdListed, bool facebookIdListed, bool developer)
    {
        Assert.False(App.isDeveloper());
        var p = Globals.userProfile!;
        p.facebookId = "fb-of-this-player";
        // An empty id would make the listed case meaningless, so the test insists on a real one.
        Assert.False(string.IsNullOrEmpty(p.userId));
        var ids = Tintara.Shell.Config.GameConfig.Current.developerIds;
        ids.Add("someone-else");
        if (userIdListed) ids.Add(p.userId);
        if (facebookIdListed) ids.Add(p.facebookId);

        // Switched off first, so that a true at the end can come only from isDeveloper, which sets
        // the log as a side effect.
        Tintara.Platform.Log.Enabled = false;
        Assert.Equal(developer, App.isDeveloper());
        Assert.Equal(developer, Tintara.Platform.Log.Enabled);
    }

    [Fact]
    public void Start_up_uploads_the_device_and_applies_the_remote_switches()
    {
        _server.Answer = _ => new CannedReply("{\"status\":100,\"data\":{}}");
        Row(FeaturesTypes.ColorThemes, tag5: "0");
        Row(FeaturesTypes.BANNERS_ADS, tag1: "1", tag2: "1");
        int status = 0;
        // No frame is stepped before status is read, so appStartUp has to call back before it
        // returns.
        App.appStartUp(s => status = s);
        Assert.Equal(Constants.Success, status);
        Assert.Equal(1, Seen("updateUserDeviceInfo", 1));
        Assert.False(Globals.isWallpaperFeatureActive);
        Assert.True(Globals.isTopBanner);
        Assert.True(Globals.isAdaptivebanner);
    }

    [Fact]
    public void The_home_screen_s_a_b_enrolment_uploads_the_enrolled_profile_at_once_and_a_failure_reaches_the_status_operation()
    {
        Row(FeaturesTypes.ABTest, tag1: "MergeAnim");
        var p = Globals.userProfile!;
        p.currentOS = "android";
        Db.SaveUserProfile(p);
        Globals.prefs.SetDateTime("installDt", _run.Host.Now.AddMinutes(-5));
        // Takes the number of uploads so far as a baseline, since enrolment must add exactly one.
        int before = Seen("SaveUserProfile", 0);

        Tintara.Platform.SceneManager.LoadScene(Tintara.Shell.Home.HomeScene.Name);   // the home screen enrols as it starts
        _run.Host.Step(3);
        // Either group is accepted, so the upload is compared with the stored value and not with a
        // fixed one.
        Assert.Matches("^MergeAnim_[AB]$", Db.GetUserProfile()!.abTestId);
        Assert.Equal(before + 1, Seen("SaveUserProfile", before + 1));
        var upload = JsonDocument.Parse(_server.Requests.Last(r => r.Field("apiSubType") == "SaveUserProfile").Field("data")).RootElement;
        Assert.Equal(Db.GetUserProfile()!.abTestId, upload.GetProperty("abTestId").GetString());

        var heard = new List<int>();
        App.statusCallBack = s => heard.Add(s);
        Globals.userProfile = null;                   // the step cannot run
        App.checkAndSetupABTest();
        // The failure must be reported exactly once through the callback, and not thrown to the
        // caller.
        Assert.Equal(new[] { Constants.Failure }, heard);
    }
}
