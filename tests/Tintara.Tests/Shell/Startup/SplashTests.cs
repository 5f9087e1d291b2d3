using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Splash;
using Xunit;

namespace Tintara.Tests.Shell.Startup;

public sealed class SplashTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();

    public void Dispose() => GameRun.DeleteFolder(_dir);

    private static void RegisterTestHome(List<string> loads) =>
        SceneManager.Register("Home", root => { loads.Add("Home"); new Node("TestHome", root); });

    [Fact]
    public void First_launch_writes_every_start_up_key_and_a_default_profile_with_music_off()
    {
        using var run = new GameRun(_dir);
        DateTime launch = run.Host.Now;
        run.Host.Step(3);
        Assert.Equal(SplashScene.Name, SceneManager.CurrentSceneName);
        Assert.Equal("Tintara", run.Host.TextOf("Title"));

        var s = run.Host.Store;
        foreach (var key in new[] { "isAPNSRegistered", "sessionSinceLastIAPDiscAvailibility", "lastIAPDiscAvailableDt", "levelSinceLastAd",
                     "timeSinceLastAd", "levelSinceLastRV", "todayRvCount", "lastTimeRVShown", "isReview", "lastPopUpDt", "lastPopUpType",
                     "installDt", "installVersion", "lastINTDt", "music", "sounds", "vibrate", "themeId" })
            Assert.True(s.HasKey(key), "missing " + key);
        Assert.Equal("no", s.GetString("isAPNSRegistered"));
        Assert.Equal("POPUP_AdFree", s.GetString("lastPopUpType"));
        Assert.Equal(Globals.AppVersionNumeric, s.GetInt("installVersion"));
        Assert.InRange((s.GetDateTime("installDt", DateTime.MinValue) - launch).TotalSeconds, 0, 1);
        Assert.InRange((launch.AddDays(-3) - s.GetDateTime("lastPopUpDt", DateTime.MinValue)).TotalSeconds, -1, 0);
        // the first session of the process was opened, which counts one session for the offers
        Assert.Equal(11, s.GetInt("sessionSinceLastIAPDiscAvailibility"));
        Assert.Equal(0, s.GetInt("music"));
        Assert.False(Globals.gameSettings.music);
        Assert.True(Globals.gameSettings.sounds);
        Assert.Contains("New User", run.Logged);

        var stored = DatabaseManager.instance.GetUserProfile();
        Assert.NotNull(stored);
        Assert.Equal(200, stored!.stars);
        Assert.Equal("UnKnown", stored.country);
        Assert.Equal(Globals.AppVersionNumeric, stored.installVersion);
        Assert.Equal(s.GetDateTime("installDt", DateTime.MinValue).ToString(StoredDates.DbFormat), stored.installDt);
        Assert.False(Globals.firstTimeSession);
    }

    [Fact]
    public void A_second_launch_keeps_the_install_date_and_the_profile()
    {
        string userId, installDt;
        using (var first = new GameRun(_dir))
        {
            first.Host.Step(3);
            userId = Globals.userProfile!.userId;
            installDt = first.Host.Store.GetString("installDt");
            first.Host.Store.Save();
        }
        using var second = new GameRun(_dir);
        second.Host.AdvanceClock(TimeSpan.FromHours(2));
        second.Host.Step(3);
        Assert.Equal(userId, Globals.userProfile!.userId);
        Assert.Equal(installDt, second.Host.Store.GetString("installDt"));
        Assert.DoesNotContain("New User", second.Logged);
    }

    [Theory]
    [InlineData(1, true, true)]    // this version must go and a newer one exists: the panel
    [InlineData(1, false, false)]  // must go, but nothing newer: starts normally
    [InlineData(0, true, false)]   // a newer version exists but this one may stay
    public void Forced_update_panel_shows_only_when_a_newer_target_version_exists(int isFUReq, bool newer, bool blocked)
    {
        using var run = new GameRun(_dir);
        var db = run.Database();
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
            Assert.InRange(panel.LocalPosition.X, -1f, 1f);
            Assert.Equal("Tintara 9.9.9 is out", run.Host.TextOf("ForceUpdateMessage"));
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

    [Theory]
    [InlineData(1.0, 4)]    // answered at 1 s: the check at 1.2 s sees it
    [InlineData(null, 13)]  // never answered: 13 checks
    public void Country_wait_ends_at_the_next_check_after_the_answer_or_after_13_checks(double? answerAt, int checks)
    {
        using var run = new GameRun(_dir);
        var loads = new List<string>();
        RegisterTestHome(loads);
        if (answerAt is double t)
        {
            run.Host.StepSeconds(t);
            Assert.Empty(loads);
            Globals.userProfile!.country = "Brazil";
        }
        run.Host.StepSeconds(8);

        Assert.Equal(checks, run.Count("Country Fetch:"));
        Assert.Equal(checks, run.Host.Engine.FindObjectOfType<SplashScript>() is { } s ? s.CountryChecks : run.Count("Country Fetch:"));
        Assert.Equal(new[] { "Home" }, loads);
        Assert.Contains(run.Logged, l => l.StartsWith("startup: home interactive after ", StringComparison.Ordinal));
    }

    [Fact]
    public void Privacy_notice_shows_on_every_launch_until_it_is_accepted_once()
    {
        for (int launch = 1; launch <= 3; launch++)
        {
            using var run = new GameRun(_dir);
            var loads = new List<string>();
            RegisterTestHome(loads);
            run.Host.Step(3);
            Globals.userProfile!.country = "France";
            run.Host.StepSeconds(2);

            if (launch <= 2)
            {
                Assert.True(run.Host.IsShown("GDPRScreen"));
                Assert.Empty(loads);                        // waits for the player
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
        using var run = new GameRun(_dir);
        var loads = new List<string>();
        RegisterTestHome(loads);
        run.Host.Step(3);
        Globals.userProfile!.country = "Brazil";
        run.Host.StepSeconds(2);
        Assert.False(run.Host.IsShown("GDPRScreen"));
        Assert.Equal(new[] { "Home" }, loads);
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_and_the_splash_still_goes_home()
    {
        using var run = new GameRun(_dir);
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
        AppManager.instance.setupUserProfile();
        var p = Globals.userProfile!;
        p.isAddFree = Status.YES;
        p.adFreeExpiryDt = expiry;
        DatabaseManager.instance.SaveUserProfile(p);
        Globals.PushDeviceToken = "push-token-1";

        run.Host.Step(3);

        var stored = DatabaseManager.instance.GetUserProfile()!;
        Assert.Equal(adFree, stored.isAddFree);
        Assert.Equal("push-token-1", Globals.userProfile!.pushDeviceToken);
        Assert.Equal("yes", run.Host.Store.GetString("isAPNSRegistered"));
    }
}
