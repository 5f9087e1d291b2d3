using System.Security.Cryptography;
using System.Text;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Shell;

/// <summary>Process-wide game state, kept in class-level fields.</summary>
public static partial class Globals
{
    /// <summary>The version this build carries, before normalisation.</summary>
    public const string BuildVersion = "1.0.0";

    /// <summary>Number of levels the packaged database holds.</summary>
    public const int totalLevels = 5000;

    /// <summary>Seconds between an interstitial's trigger and its show.</summary>
    public const double interstitialShowDelay = 0.6;

    /// <summary>The app's version with every character but the last followed by a dot (all dots removed first).</summary>
    public static string AppVersion = NormaliseVersion(BuildVersion);

    /// <summary><see cref="AppVersion"/> without dots, as a number.</summary>
    public static int AppVersionNumeric = NumericVersion(AppVersion);

    /// <summary>The platform name the game reports.</summary>
    public static string os = "android";

    /// <summary>This device's stable identifier (a hash of the machine and user names).</summary>
    public static string deviceUID = MakeDeviceUID();

    /// <summary>The device key-value store; the host puts its persistent store here at start-up.</summary>
    public static IKeyValueStore prefs = new MemoryKeyValueStore();

    /// <summary>When the app last went to the background.</summary>
    public static DateTime appBGDT = Clock.Now.AddDays(-30);

    /// <summary>True while an interstitial must not be shown (set by the ad layer).</summary>
    public static bool blockInterstitialAds;

    public static bool firstTimeSession = true;
    /// <summary>100 when the running version must be replaced.</summary>
    public static int IsForceUpdateRequired = Status.NO;
    public static AppVersions? NewAppVersion;
    public static DateTime lastAPISchRunDT = Clock.Now.AddDays(-30);

    /// <summary>The current player profile; mirrors the stored row after each save.</summary>
    public static UserProfile? userProfile;
    /// <summary>Sound, music, vibration and theme, filled by the settings loader.</summary>
    public static GameSettings gameSettings = new();
    /// <summary>The session being recorded.</summary>
    public static UserSession userSession = new();
    /// <summary>The level being played.</summary>
    public static GameLevel? gameLevel;

    /// <summary>The in-memory configuration cache (rows visible to this version).</summary>
    public static List<FeaturesConfig> fc = new();

    public static DateTime lastIntShownDT = Clock.Now;
    public static DateTime ServerDateTime = Clock.Now.AddDays(-1);
    public static DateTime IAPDiscExpiryTime = Clock.Now.AddDays(-1);
    public static string? PushDeviceToken;
    public static string? targetScene;
    public static string? targetPanel;
    public static List<string>? firebasePendingEvtList;
    public static bool isFirebaseInit;
    /// <summary>Set by the special-offer screen while its purchase runs: the purchase adds the bonus.</summary>
    public static bool purchaseFromSpecialOffer;

    /// <summary>Adverts shown since the last profile save; folded into the profile when it is saved.</summary>
    public static int bnr, rv, ints;

    public static int undoBasePrice = 50, hintBasePrice = 50, shuffleBasePrice = 100, extBucketBasePrice = 100;

    public static DateTime INT_REQUEST_DT = Clock.Now.AddDays(-30);
    public static DateTime RV_REQUEST_DT = Clock.Now.AddDays(-30);

    public static bool isWallpaperFeatureActive = true;
    public static bool isTopBanner, isAdaptivebanner, isMaxConsentApply;
    public static bool isDRFeatureActive = true;
    /// <summary>Number-abbreviation correction (configuration type 2600, tag1).</summary>
    public static bool isBlockAbbreviationCorrection;

    /// <summary>Unread server gifts.</summary>
    public static int GiftInboxCount;

    /// <summary>A second profile built from configuration type 999; nothing shows it.</summary>
    public static UserProfile? pemrixProfile;

    /// <summary>Power-up price increments set by the price A/B test (three price steps).</summary>
    public static int[] powerUpPriceIncrements = { 0, 0, 0 };
    /// <summary>Switches of the number-block remnants, set by A/B tests and read by nothing here.</summary>
    public static bool isSlowMergeAnim, isDoubleUpTest;
    public static int blocksProbLevel;

    /// <summary>Puts the data-related fields back to their start values (tests and account switches).</summary>
    public static void ResetDataState()
    {
        AppVersion = NormaliseVersion(BuildVersion);
        AppVersionNumeric = NumericVersion(AppVersion);
        os = "android";
        prefs = new MemoryKeyValueStore();
        appBGDT = Clock.Now.AddDays(-30);
        blockInterstitialAds = false;
        firstTimeSession = true;
        IsForceUpdateRequired = Status.NO;
        NewAppVersion = null;
        lastAPISchRunDT = Clock.Now.AddDays(-30);
        userProfile = null;
        gameSettings = new GameSettings();
        userSession = new UserSession();
        gameLevel = null;
        fc = new List<FeaturesConfig>();
        lastIntShownDT = Clock.Now;
        ServerDateTime = Clock.Now.AddDays(-1);
        IAPDiscExpiryTime = Clock.Now.AddDays(-1);
        PushDeviceToken = null;
        targetScene = null;
        targetPanel = null;
        firebasePendingEvtList = null;
        isFirebaseInit = false;
        purchaseFromSpecialOffer = false;
        bnr = rv = ints = 0;
        undoBasePrice = 50; hintBasePrice = 50; shuffleBasePrice = 100; extBucketBasePrice = 100;
        INT_REQUEST_DT = Clock.Now.AddDays(-30);
        RV_REQUEST_DT = Clock.Now.AddDays(-30);
        isWallpaperFeatureActive = true;
        isTopBanner = isAdaptivebanner = isMaxConsentApply = false;
        isDRFeatureActive = true;
        isNewBlockTextAbbreviation = true;
        isBlockAbbreviationCorrection = false;
        GiftInboxCount = 0;
        pemrixProfile = null;
        powerUpPriceIncrements = new[] { 0, 0, 0 };
        isSlowMergeAnim = isDoubleUpTest = false;
        blocksProbLevel = 0;
    }

    /// <summary>Removes every dot, then puts a dot after every character but the last ("1.10" → "1.1.0").</summary>
    public static string NormaliseVersion(string version)
    {
        string digits = version.Replace(".", "");
        var sb = new StringBuilder(digits.Length * 2);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0) sb.Append('.');
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }

    /// <summary>The dot-free form of a version as a number (0 when it is not one).</summary>
    public static int NumericVersion(string version)
        => int.TryParse(version.Replace(".", ""), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static string MakeDeviceUID()
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("tintara|" + Environment.MachineName + "|" + Environment.UserName));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
