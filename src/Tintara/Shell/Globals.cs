using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>
/// Process-wide game state, kept in class-level fields. The data half lives in <see cref="DataGlobals"/> (the data
/// layer uses it there); the properties below show it under the same names, so the rest of the game reads one place.
/// </summary>
public static partial class Globals
{
    /// <summary>The version this build carries, before normalisation.</summary>
    public const string BuildVersion = DataGlobals.BuildVersion;

    /// <summary>Number of levels the packaged database holds.</summary>
    public const int totalLevels = 5000;

    /// <summary>Seconds between an interstitial's trigger and its show.</summary>
    public const double interstitialShowDelay = 0.6;

    static Globals() => EngineStatics.Register(ResetDataState);

    /// <summary>The app's version with every character but the last followed by a dot (all dots removed first).</summary>
    public static string AppVersion { get => DataGlobals.AppVersion; set => DataGlobals.AppVersion = value; }
    /// <summary><see cref="AppVersion"/> without dots, as a number.</summary>
    public static int AppVersionNumeric { get => DataGlobals.AppVersionNumeric; set => DataGlobals.AppVersionNumeric = value; }
    /// <summary>The platform name the game reports.</summary>
    public static string os { get => DataGlobals.os; set => DataGlobals.os = value; }
    /// <summary>This device's stable identifier (a hash of the machine and user names).</summary>
    public static string deviceUID { get => DataGlobals.deviceUID; set => DataGlobals.deviceUID = value; }
    /// <summary>The device key-value store; the host puts its persistent store here at start-up.</summary>
    public static IKeyValueStore prefs { get => DataGlobals.prefs; set => DataGlobals.prefs = value; }

    /// <summary>When the app last went to the background.</summary>
    public static DateTime appBGDT = Clock.Now.AddDays(-30);

    /// <summary>True while an interstitial must not be shown (set by the ad layer).</summary>
    public static bool blockInterstitialAds;

    public static bool firstTimeSession = true;
    /// <summary>100 when the running version must be replaced.</summary>
    public static int IsForceUpdateRequired { get => DataGlobals.IsForceUpdateRequired; set => DataGlobals.IsForceUpdateRequired = value; }
    public static AppVersions? NewAppVersion { get => DataGlobals.NewAppVersion; set => DataGlobals.NewAppVersion = value; }
    public static DateTime lastAPISchRunDT { get => DataGlobals.lastAPISchRunDT; set => DataGlobals.lastAPISchRunDT = value; }

    /// <summary>The current player profile; mirrors the stored row after each save.</summary>
    public static UserProfile? userProfile { get => DataGlobals.userProfile; set => DataGlobals.userProfile = value; }
    /// <summary>Sound, music, vibration and theme, filled by the settings loader.</summary>
    public static GameSettings gameSettings { get => DataGlobals.gameSettings; set => DataGlobals.gameSettings = value; }
    /// <summary>The session being recorded.</summary>
    public static UserSession userSession { get => DataGlobals.userSession; set => DataGlobals.userSession = value; }
    /// <summary>The level being played.</summary>
    public static GameLevel? gameLevel { get => DataGlobals.gameLevel; set => DataGlobals.gameLevel = value; }
    /// <summary>The in-memory configuration cache (rows visible to this version).</summary>
    public static List<FeaturesConfig> fc { get => DataGlobals.fc; set => DataGlobals.fc = value; }

    public static DateTime lastIntShownDT = Clock.Now;
    public static DateTime ServerDateTime { get => DataGlobals.ServerDateTime; set => DataGlobals.ServerDateTime = value; }
    public static DateTime IAPDiscExpiryTime { get => DataGlobals.IAPDiscExpiryTime; set => DataGlobals.IAPDiscExpiryTime = value; }
    public static string? PushDeviceToken;
    public static string? targetScene;
    public static string? targetPanel;
    public static List<string>? firebasePendingEvtList;
    public static bool isFirebaseInit;
    /// <summary>Set by the special-offer screen while its purchase runs: the purchase adds the bonus.</summary>
    public static bool purchaseFromSpecialOffer;

    /// <summary>Adverts shown since the last profile save; folded into the profile when it is saved.</summary>
    public static int bnr { get => DataGlobals.bnr; set => DataGlobals.bnr = value; }
    public static int rv { get => DataGlobals.rv; set => DataGlobals.rv = value; }
    public static int ints { get => DataGlobals.ints; set => DataGlobals.ints = value; }

    public static int undoBasePrice = 50, hintBasePrice = 50, shuffleBasePrice = 100, extBucketBasePrice = 100;

    public static DateTime INT_REQUEST_DT = Clock.Now.AddDays(-30);
    public static DateTime RV_REQUEST_DT = Clock.Now.AddDays(-30);

    public static bool isWallpaperFeatureActive { get => DataGlobals.isWallpaperFeatureActive; set => DataGlobals.isWallpaperFeatureActive = value; }
    public static bool isTopBanner { get => DataGlobals.isTopBanner; set => DataGlobals.isTopBanner = value; }
    public static bool isAdaptivebanner { get => DataGlobals.isAdaptivebanner; set => DataGlobals.isAdaptivebanner = value; }
    public static bool isMaxConsentApply;
    public static bool isDRFeatureActive { get => DataGlobals.isDRFeatureActive; set => DataGlobals.isDRFeatureActive = value; }
    /// <summary>Number-abbreviation correction (configuration type 2600, tag1).</summary>
    public static bool isBlockAbbreviationCorrection { get => DataGlobals.isBlockAbbreviationCorrection; set => DataGlobals.isBlockAbbreviationCorrection = value; }

    /// <summary>Unread server gifts.</summary>
    public static int GiftInboxCount { get => DataGlobals.GiftInboxCount; set => DataGlobals.GiftInboxCount = value; }

    /// <summary>A second profile built from configuration type 999; nothing shows it.</summary>
    public static UserProfile? pemrixProfile;

    /// <summary>Power-up price increments set by the price A/B test (three price steps).</summary>
    public static int[] powerUpPriceIncrements { get => DataGlobals.powerUpPriceIncrements; set => DataGlobals.powerUpPriceIncrements = value; }
    /// <summary>Switches of the number-block remnants, set by A/B tests and read by nothing here.</summary>
    public static bool isSlowMergeAnim { get => DataGlobals.isSlowMergeAnim; set => DataGlobals.isSlowMergeAnim = value; }
    public static bool isDoubleUpTest { get => DataGlobals.isDoubleUpTest; set => DataGlobals.isDoubleUpTest = value; }
    public static int blocksProbLevel { get => DataGlobals.blocksProbLevel; set => DataGlobals.blocksProbLevel = value; }

    /// <summary>Puts the data-related fields back to their start values (tests and account switches).</summary>
    public static void ResetDataState()
    {
        DataGlobals.Reset();
        appBGDT = Clock.Now.AddDays(-30);
        blockInterstitialAds = false;
        firstTimeSession = true;
        lastIntShownDT = Clock.Now;
        PushDeviceToken = null;
        targetScene = null;
        targetPanel = null;
        firebasePendingEvtList = null;
        isFirebaseInit = false;
        purchaseFromSpecialOffer = false;
        undoBasePrice = 50; hintBasePrice = 50; shuffleBasePrice = 100; extBucketBasePrice = 100;
        INT_REQUEST_DT = Clock.Now.AddDays(-30);
        RV_REQUEST_DT = Clock.Now.AddDays(-30);
        isMaxConsentApply = false;
        pemrixProfile = null;
    }

    /// <summary>Removes every dot, then puts a dot after every character but the last ("1.10" → "1.1.0").</summary>
    public static string NormaliseVersion(string version) => DataGlobals.NormaliseVersion(version);

    /// <summary>The dot-free form of a version as a number (0 when it is not one).</summary>
    public static int NumericVersion(string version) => DataGlobals.NumericVersion(version);
}
