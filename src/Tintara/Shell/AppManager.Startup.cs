using System.Globalization;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell.Features;
using Tintara.Shell.Screens;

namespace Tintara.Shell;

/// <summary>Names announced to <see cref="AppManager.currentScene"/>.</summary>
public static class SceneTypes
{
    public const string SPLASH = "SPLASH";
    public const string HOME = "HOME";
    public const string GAME = "GAME";
    public const string GAME_END = "GAME_END";
    public const string SHOP = "SHOP";
    public const string DAILY_REWARD = "DAILY_REWARD";
}

public sealed partial class AppManager
{
    /// <summary>The status operation of the running multi-step flow (start-up, sign-in); hears -100 when a
    /// later step of it fails.</summary>
    public StatusCallBackDelegate? statusCallBack;

    /// <summary>The features' caches are trimmed on the first start-up of the process only.</summary>
    private bool _picturesTrimmed;

    /// <summary>
    /// The start-up sequence: default settings, the profile, local configuration and its upload, the features'
    /// start of the ad network, profile step (<see cref="FeatureHooks.profileReady"/>: the day's quests), country detection, push token,
    /// ad-free expiry, the first session of the process, the device upload, the remote switches, the developer
    /// check, the features' cache trim (<see cref="FeatureHooks.trimCaches"/>, first start-up only) and the store's
    /// start. The features install these steps at start; the shell names none of them. Reports 100, or -100 when a
    /// step threw (the remaining steps are skipped). Runs synchronously.
    /// </summary>
    public void appStartUp(StatusCallBackDelegate? statusCallBack)
    {
        this.statusCallBack = statusCallBack;
        int status = Constants.Success;
        try
        {
            EnsureCalendars();
            setupDefaultSettings();
            setupUserProfile();
            // the ad network starts as soon as the player has an id: its answer says whether consent rules apply,
            // and until it comes no analytics event is recorded (they wait for it)
            AdHooks.StartNetwork();
            setupLocalConfigs();
            FeatureHooks.profileReady?.Invoke();
            var profile = Globals.userProfile!;
            // (the lookup needs its configuration row; asking the network only then keeps the offline start quick)
            if (profile.country == "UnKnown" && GetFeaturesConfig(FeaturesTypes.IPBasedLocation) != null && Utillites.isInternetAvailable())
                getIPLocation();
            RegisterForPushNotifications();
            if (!string.IsNullOrEmpty(Globals.PushDeviceToken))
            {
                // stored at once: the session start below re-reads the profile from the database
                DatabaseManager.instance.SaveUserProfile(profile);
                profile = Globals.userProfile!;
            }
            checkAdfreeExpiry();
            if (Globals.firstTimeSession)
            {
                syncUserSession(false);
                userSessionStarts();
                Globals.firstTimeSession = false;
            }
            syncSystemInfoToCloud();
            setupRemoteConfigs();
            UIGlobals.isDeveloperUser = isDeveloper();
            if (!_picturesTrimmed)
            {
                _picturesTrimmed = true;
                FeatureHooks.trimCaches?.Invoke();
            }
            // the store starts once the profile exists: what it delivers again is granted into it
            FeatureHooks.Purchases.initializeStore();
        }
        catch (Exception e)
        {
            Log.Error("Exception in appStartUp = " + e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            status = Constants.Failure;
        }
        statusCallBack?.Invoke(status);
    }

    /// <summary>
    /// The A/B enrolment as every caller runs it: the game's clock and random source, the enrolled profile saved with
    /// an immediate upload, and a failure reported to the running flow's status operation (-100).
    /// </summary>
    public void checkAndSetupABTest()
        => FeaturesService.checkAndSetupABTest(Clock.Now, GameRandom.Current, p => updateUserProfile(p, true),
            status => statusCallBack?.Invoke(status));

    /// <summary>Date formatting must work in every locale: the calendars the game may meet are created once.</summary>
    private static void EnsureCalendars()
    {
        _ = new GregorianCalendar();
        _ = new PersianCalendar();
        _ = new UmAlQuraCalendar();
        _ = new ThaiBuddhistCalendar();
    }

    /// <summary>Writes the stored settings start-up relies on, each only when it is missing; logs "New User"
    /// on the first start of an installation.</summary>
    public void setupDefaultSettings()
    {
        var s = Globals.prefs;
        DateTime now = Clock.Now;
        if (!s.HasKey("isAPNSRegistered")) s.SetString("isAPNSRegistered", "no");
        if (!s.HasKey("sessionSinceLastIAPDiscAvailibility")) s.SetInt("sessionSinceLastIAPDiscAvailibility", 10);
        if (!s.HasKey("lastIAPDiscAvailableDt")) s.SetDateTime("lastIAPDiscAvailableDt", now.AddDays(-3));
        foreach (var key in new[] { "levelSinceLastAd", "timeSinceLastAd", "levelSinceLastRV", "todayRvCount" })
            if (!s.HasKey(key)) s.SetInt(key, 0);
        if (!s.HasKey("lastTimeRVShown")) s.SetDateTime("lastTimeRVShown", now.AddSeconds(-1000));
        if (!s.HasKey("isReview")) s.SetInt("isReview", 0);
        if (!s.HasKey("lastPopUpDt")) s.SetDateTime("lastPopUpDt", now.AddDays(-3));
        if (!s.HasKey("lastPopUpType")) s.SetString("lastPopUpType", PopUpType.ADFREE);
        if (!s.HasKey("installDt"))
        {
            Log.Info("New User");
            s.SetDateTime("installDt", now);
            s.SetInt("installVersion", Globals.AppVersionNumeric);
        }
        if (!s.HasKey("lastINTDt")) s.SetDateTime("lastINTDt", now);
        s.Save();
    }

    /// <summary>Loads the stored profile, or creates a fresh one and saves it; it becomes <see cref="Globals.userProfile"/>.</summary>
    public void setupUserProfile()
    {
        var db = DatabaseManager.instance;
        var profile = db.GetUserProfile();
        if (profile == null)
        {
            profile = new UserProfile();
            profile.populateDefaultValues();
            db.SaveUserProfile(profile);
            profile = db.GetUserProfile() ?? profile;
        }
        Globals.userProfile = profile;
    }

    /// <summary>Copies the running version and the installation's version and date into the profile, saves it and uploads it.</summary>
    public void setupLocalConfigs()
    {
        var profile = Globals.userProfile ?? throw new InvalidOperationException("no profile loaded");
        profile.appVersion = Globals.AppVersionNumeric;
        profile.installVersion = Globals.prefs.GetInt("installVersion", 0);
        DateTime install = Globals.prefs.GetDateTime("installDt", Clock.Now);
        profile.installDt = install.ToString(StoredDates.DbFormat, CultureInfo.InvariantCulture);
        updateUserProfile(profile, true);
    }

    /// <summary>Copies the remote switches (wallpapers, banner position and kind, abbreviation style) from configuration.</summary>
    public void setupRemoteConfigs() => FeaturesService.setupRemoteConfigs(Clock.Now);

    /// <summary>Ends an ad-free period whose expiry date has passed; an unreadable date is logged and ignored.</summary>
    public void checkAdfreeExpiry()
    {
        var profile = Globals.userProfile;
        if (profile == null) return;
        try
        {
            var expiry = DateTime.ParseExact(profile.adFreeExpiryDt.Trim(), new[] { "yyyy-MM-dd", StoredDates.DbFormat },
                CultureInfo.InvariantCulture, DateTimeStyles.None);
            if (Clock.Now > expiry && profile.isAddFree != Status.NO)
            {
                profile.isAddFree = Status.NO;
                DatabaseManager.instance.SaveUserProfile(profile);
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            Log.Error("Ad-free expiry date unreadable: " + e.Message);
        }
    }

    /// <summary>Told where the player is. "GAME_END" loads the stored server time, runs the stored maintenance
    /// statements and the server-fetch scheduler; the other names have nothing to start on the desktop.</summary>
    public void currentScene(string sceneName)
    {
        switch (sceneName)
        {
            case SceneTypes.GAME_END:
                if (Globals.prefs.HasKey("ServerDateTime"))
                    Globals.ServerDateTime = Globals.prefs.GetDateTime("ServerDateTime", Globals.ServerDateTime);
                runSqls();
                APIScheduler();
                break;
            case SceneTypes.DAILY_REWARD:
                logAnalyticsEvents("DR_Visit", false);
                break;
        }
    }

    /// <summary>True when the player's server user id, or else the Facebook id, is a developer identifier; switches the log on then.</summary>
    public bool isDeveloper()
    {
        var ids = UIGlobals.developerIds;
        var p = Globals.userProfile;
        if (p == null || ids.Count == 0) return false;
        bool dev = (!string.IsNullOrEmpty(p.userId) && ids.Contains(p.userId))
                   || (!string.IsNullOrEmpty(p.facebookId) && ids.Contains(p.facebookId));
        if (dev) Log.Enabled = true;
        return dev;
    }
}
