using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Splash;
using Tintara.Tests.Online;
using Xunit;

namespace Tintara.Tests.Shell.Startup;

/// <summary>
/// xUnit makes a new instance for each fact and each theory case, so no test sees the folder of
/// another. Runs inside a test are opened one after the other, because the globals and
/// DatabaseManager.instance they work on are shared by the whole process.
/// </summary>
public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// Outlives the single runs of a test: what one run saved here is what the next one starts
    /// from.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    /// <summary>
    /// Adds one entry per load, so comparing the list with a single "Home" fails both when the
    /// splash never leaves and when it leaves twice. Register it before stepping, since a launch
    /// with nothing to wait for goes home within two frames.
    /// </summary>
    private static void RegisterTestHome(List<string> loads) =>
        SceneManager.Register("Home", root => { loads.Add("Home"); new Node("TestHome", root); });

    [Fact]
    public void First_launch_writes_every_start_up_key_and_a_default_profile_with_music_off()
    {
        // The folder is empty here, which is what makes this a first launch. The clock is read
        // before the first frame, so the stamps written during start-up can only be equal to it or
        // slightly later.
        using var run = new GameRun(_dir);
        DateTime launch = run.Host.Now;
        run.Host.Step(3);
        Assert.Equal("Home", SceneManager.CurrentSceneName); // offline, nothing to wait for

        var s = run.Host.Store;
        // Checks that the keys exist before reading values: a getter with a default could hide a
        // key that was not written.
        foreach (var key in new[] { "isAPNSRegistered", "sessionSinceLastIAPDiscAvailibility", "lastIAPDiscAvailableDt", "levelSinceLastAd",
                     "timeSinceLastAd", "levelSinceLastRV", "todayRvCount", "lastTimeRVShown", "isReview", "lastPopUpDt", "lastPopUpType",
                     "installDt", "installVersion", "lastINTDt", "music", "sounds", "vibrate", "themeId" })
            Assert.True(s.HasKey(key), "missing " + key);
        Assert.Equal("no", s.GetString("isAPNSRegistered"));
        Assert.Equal("POPUP_AdFree", s.GetString("lastPopUpType"));
        Assert.Equal(Globals.AppVersionNumeric, s.GetInt("installVersion"));
        // The install stamp is taken during start-up, so it lies from 0 to 1 second after the
        // launch time.
        Assert.InRange((s.GetDateTime("installDt", DateTime.MinValue) - launch).TotalSeconds, 0, 1);
        // The pop-up date starts three days back. It is counted from a moment at or just after
        // launch, so the subtraction gives zero or a small negative number: a stamp taken 0.05 s
        // after launch gives -0.05.
        Assert.InRange((launch.AddDays(-3) - s.GetDateTime("lastPopUpDt", DateTime.MinValue)).TotalSeconds, -1, 0);
        // the first session of the process was opened, which counts one session for the offers
        Assert.Equal(11, s.GetInt("sessionSinceLastIAPDiscAvailibility"));
        Assert.Equal(0, s.GetInt("music"));
        Assert.False(Globals.gameSettings.music);
        Assert.True(Globals.gameSettings.sounds);
        Assert.Contains("New User", run.Logged);

        // Read back through the database manager and not from Globals, which shows that the
        // default profile was stored and not only built in memory.
        var stored = DatabaseManager.instance.GetUserProfile();
        Assert.NotNull(stored);
        Assert.Equal(200, stored!.stars);
        Assert.Equal("UnKnown", stored.country);
        Assert.Equal(Globals.AppVersionNumeric, stored.installVersion);
        // The store holds a date and the profile holds text, so the stored date is formatted with
        // DbFormat before the two are compared.
        Assert.Equal(s.GetDateTime("installDt", DateTime.MinValue).ToString(StoredDates.DbFormat), stored.installDt);
        Assert.False(Globals.firstTimeSession);
    }

    [Fact]
    public void A_second_launch_keeps_the_install_date_and_the_profile()
    {
        string userId, installDt;
        // The inner scope disposes the first run before the second opens. The user id and install
        // date are copied out first, because Globals.userProfile will belong to the second run
        // afterwards.
        using (var first = new GameRun(_dir))
        {
            first.Host.Step(3);
            userId = Globals.userProfile!.userId;
            installDt = first.Host.Store.GetString("installDt");
            first.Host.Store.Save();
        }
        using var second = new GameRun(_dir);
        // Moves the clock two hours on, so that an install date written again by the second launch
        // would differ from the first one.
        second.Host.AdvanceClock(TimeSpan.FromHours(2));
        second.Host.Step(3);
        Assert.Equal(userId, Globals.userProfile!.userId);
        Assert.Equal(installDt, second.Host.Store.GetString("installDt"));
        Assert.DoesNotContain("New User", second.Logged);
    }

    /// <summary>
    /// The panel needs both conditions: the row of the running version has isFUReq 1, and a row
    /// with a higher version exists. The three cases are both, only the first, and only the second.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]    // this version must go and a newer one exists: the panel
    [InlineData(1, false, false)]  // must go, but nothing newer: starts normally
    [InlineData(0, true, false)]   // a newer version exists but this one may stay
    public void Forced_update_panel_shows_only_when_a_newer_target_version_exists(int isFUReq, bool newer, bool blocked)
    {
        using var run = new GameRun(_dir);
        var db = run.Database();
        // Clears the version rows already there, so the outcome depends on just the one or two
        // rows inserted below.
        db.dbConn.DeleteAll<AppVersions>();
        db.dbConn.Insert(new AppVersions { ver = Globals.AppVersion, os = "android", isFUReq = isFUReq });
        if (newer)
            db.dbConn.Insert(new AppVersions { ver = "9.9.9", os = "android", isFUReq = -1, msgText = "Tintara 9.9.9 is out", url = "https://example.org/tintara" });
        var loads = new List<string>();
        RegisterTestHome(loads);

        run.Host.StepSeconds(6);

        if (blocked)
        {
            var panel = run.Host.Get("ForceUpdatePanel");
            // The panel must have come to rest at the centre; one unit either way is allowed for
            // rounding.
            Assert.InRange(panel.LocalPosition.X, -1f, 1f);
            Assert.Equal("Tintara 9.9.9 is out", run.Host.TextOf("ForceUpdateMessage"));
            // A missing profile is the evidence that the check comes before the start-up steps: in
            // the other branch the same six seconds produce one.
            Assert.Null(Globals.userProfile);               // start-up did not run
            Assert.Empty(loads);
            Assert.False(run.Host.IsShown("Loading"));
            run.Host.Tap(run.Host.Get("UpdateButton"));
            Assert.Equal(new[] { "https://example.org/tintara" }, run.Host.OpenedUrls);
        }
        else
        {
            Assert.NotNull(Globals.userProfile);
            Assert.Equal(new[] { "Home" }, loads);
        }
    }

    /// <summary>A first launch that learnt the player's country, so that later launches know it.</summary>
    private void StoreCountry(string country)
    {
        // The three steps must come first, because start-up is what fills Globals.userProfile. The
        // profile goes to the database and the store is saved separately; the next run on the
        // folder needs both.
        using var run = new GameRun(_dir);
        run.Host.Step(3);
        Globals.userProfile!.country = country;
        DatabaseManager.instance.SaveUserProfile(Globals.userProfile);
        run.Host.Store.Save();
    }

    [Fact]
    public void Without_a_lookup_on_its_way_the_splash_goes_home_at_once_fresh_and_returning()
    {
        // The first pass is the fresh launch and the second the returning one, on the folder that
        // the first pass saved at its end.
        for (int launch = 1; launch <= 2; launch++)
        {
            using var run = new GameRun(_dir);
            var loads = new List<string>();
            RegisterTestHome(loads);
            run.Host.Step(2);
            Assert.Equal(new[] { "Home" }, loads);
            // The splash logs a "Country Fetch:" line for each check while it waits, so a count of
            // 0 means that it did not wait at all.
            Assert.Equal(0, run.Count("Country Fetch:"));
            run.Host.Step(); // the first frame of the home screen reports
            Assert.Contains(run.Logged, l => l.StartsWith("startup: home interactive after ", StringComparison.Ordinal) && l.EndsWith(" ms from launch", StringComparison.Ordinal));
            run.Host.Store.Save();
        }
    }

    [Theory]
    [InlineData(true)]   // the answer arrives after 1 s: the next check sees it
    [InlineData(false)]  // no answer: 13 checks
    public void While_a_lookup_is_on_its_way_the_wait_ends_with_its_answer_or_after_13_checks(bool answered)
    {
        // Declared before the run, so they are disposed after it: the game is gone before the
        // server it talks to.
        using var server = new TestGameServer();
        using var gate = new ManualResetEventSlim();
        // The server holds the "/ip" request until the gate opens, which lets the test decide when
        // the answer arrives. After 20 seconds it gives up with a 503, so a failed test cannot
        // hang on it. Other paths get an empty success at once.
        server.Answer = r => r.Path == "/ip"
            ? (gate.Wait(TimeSpan.FromSeconds(20)) ? new CannedReply("{\"geolocation_data\":{\"country_name\":\"Brazil\"}}") : new CannedReply("", 503))
            : new CannedReply("{\"status\":100,\"data\":{}}");
        using (var first = new GameRun(_dir))
        {
            first.Host.Step(3);
            // The lookup address comes from this configuration row. It is saved in an earlier run
            // so that it is already in the database when the splash of the second run looks for
            // it.
            DatabaseManager.instance.SaveFeaturesConfig(new FeaturesConfig
            {
                type = FeaturesTypes.IPBasedLocation, status = 100, tag1 = server.BaseUrl + "ip",
                actDt = new DateTime(2020, 1, 1), updatedAt = "2025-01-01 00:00:00",
            });
            first.Host.Store.Save();
        }
        using var run = new GameRun(_dir, serverUrl: server.BaseUrl);
        var loads = new List<string>();
        RegisterTestHome(loads);
        run.Host.Step(2);
        // The wait may only be judged once the request is really under way; without this the
        // splash could have gone home simply because there was no lookup.
        Assert.True(run.PumpUntil(() => server.Requests.Any(r => r.Path == "/ip")), "no lookup was sent");
        run.Host.StepSeconds(1);
        Assert.Empty(loads);

        if (answered)
        {
            gate.Set();
            Assert.True(run.PumpUntil(() => loads.Count > 0), "the splash did not go home after the answer");
            run.Host.Step();
            Assert.Equal("Brazil", Globals.userProfile!.country);
            // The upper bound of 12 stays below the limit of 13, so the wait was ended by the
            // answer and not by running out of checks.
            Assert.InRange(run.Count("Country Fetch:"), 3, 12);
        }
        else
        {
            // Together with the second above this covers the whole wait. The exact count shows
            // that checking stops at 13 and does not go on after the splash has gone home.
            run.Host.StepSeconds(5);
            Assert.Equal(13, run.Count("Country Fetch:"));
            Assert.Equal(new[] { "Home" }, loads);
            // Lets the held request finish now, so that closing the server does not have to wait
            // for the 20 second limit.
            gate.Set();
        }
        Assert.Equal(new[] { "Home" }, loads);
        Assert.Contains(run.Logged, l => l.StartsWith("startup: home interactive after ", StringComparison.Ordinal));
    }

    [Fact]
    public void Privacy_notice_shows_on_every_launch_until_it_is_accepted_once()
    {
        // France is a country for which the notice is shown; the test with Brazil below covers one
        // for which it is not.
        StoreCountry("France");
        // Launch 1 leaves the notice unanswered, launch 2 shows it again and accepts it, launch 3
        // goes straight home. The save at the end of each pass carries PrivacyDone over to the
        // next.
        for (int launch = 1; launch <= 3; launch++)
        {
            using var run = new GameRun(_dir);
            var loads = new List<string>();
            RegisterTestHome(loads);
            run.Host.StepSeconds(2);

            if (launch <= 2)
            {
                Assert.True(run.Host.IsShown("GDPRScreen"));
                Assert.Empty(loads);                        // waits for the player
                Assert.Equal(0, run.Count("Country Fetch:")); // the country is known: no wait for it
                if (launch == 2)
                {
                    run.Host.Tap(run.Host.Get("BtnAccept"));
                    run.Host.Step(2);
                    Assert.Equal(Status.YES, run.Host.Store.GetInt("PrivacyDone"));
                    Assert.Equal(new[] { "Home" }, loads);
                }
            }
            else
            {
                Assert.False(run.Host.IsShown("GDPRScreen"));
                Assert.Equal(new[] { "Home" }, loads);
            }
            run.Host.Store.Save();
        }
    }

    [Fact]
    public void Privacy_notice_is_not_shown_outside_the_rules()
    {
        StoreCountry("Brazil");
        using var run = new GameRun(_dir);
        var loads = new List<string>();
        RegisterTestHome(loads);
        run.Host.StepSeconds(2);
        Assert.False(run.Host.IsShown("GDPRScreen"));
        Assert.Equal(new[] { "Home" }, loads);
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_and_the_splash_still_goes_home()
    {
        using var run = new GameRun(_dir);
        // Dropping the table before the first frame makes the profile step throw during start-up.
        // The test then wants the exception logged and the home scene loaded once all the same.
        run.Database().dbConn.Execute("DROP TABLE UserProfile");
        var loads = new List<string>();
        RegisterTestHome(loads);
        run.Host.StepSeconds(5);
        Assert.Contains(run.Logged, l => l.StartsWith("Exception in appStartUp = ", StringComparison.Ordinal));
        Assert.Contains("App Startup failed", run.Logged);
        Assert.Equal(new[] { "Home" }, loads);
    }

    [Theory]
    [InlineData("2001-01-01", Status.NO)]   // the period is over: adverts come back
    [InlineData("2050-01-01", Status.YES)]  // a permanent purchase
    [InlineData("not a date", Status.YES)]  // unreadable: logged and left alone
    public void Start_up_ends_an_ad_free_period_whose_expiry_has_passed(string expiry, int adFree)
    {
        using var run = new GameRun(_dir);
        run.Database();
        // Creates the profile ahead of the splash, so that the ad-free state can be stored before
        // start-up examines it.
        AppManager.instance.setupUserProfile();
        var p = Globals.userProfile!;
        p.isAddFree = Status.YES;
        p.adFreeExpiryDt = expiry;
        DatabaseManager.instance.SaveUserProfile(p);
        // Set before stepping, because start-up copies the token into the profile. With a token
        // isAPNSRegistered becomes "yes"; the first launch above, without one, stores "no".
        Globals.PushDeviceToken = "push-token-1";

        run.Host.Step(3);

        // Taken from the database, so the ended period must have been saved and not only changed
        // in memory.
        var stored = DatabaseManager.instance.GetUserProfile()!;
        Assert.Equal(adFree, stored.isAddFree);
        Assert.Equal("push-token-1", Globals.userProfile!.pushDeviceToken);
        Assert.Equal("yes", run.Host.Store.GetString("isAPNSRegistered"));
    }
}
