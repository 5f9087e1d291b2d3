using System.Security.Cryptography;
using System.Text;
using Tintara.Platform;

namespace Tintara.Data;

/// <summary>
/// The data half of the process-wide game state: the version and device, the profile, settings, session and level
/// being played, the configuration cache and the switches the configuration sets. The data layer reads and writes it
/// here; <c>Tintara.Shell.Globals</c> shows the same fields under the same names to the rest of the game.
/// </summary>
public static class DataGlobals
{
    /// <summary>The version this build carries, before normalisation.</summary>
    public const string BuildVersion = "1.0.0";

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

    public static DateTime ServerDateTime = Clock.Now.AddDays(-1);
    public static DateTime IAPDiscExpiryTime = Clock.Now.AddDays(-1);

    /// <summary>Adverts shown since the last profile save; folded into the profile when it is saved.</summary>
    public static int bnr, rv, ints;

    public static bool isWallpaperFeatureActive = true;
    public static bool isTopBanner, isAdaptivebanner;
    public static bool isDRFeatureActive = true;
    /// <summary>Selects the suffix list for long numbers: true picks a, b, c after B; false picks T, Q, Qi.</summary>
    public static bool isNewBlockTextAbbreviation = true;
    /// <summary>Number-abbreviation correction (configuration type 2600, tag1).</summary>
    public static bool isBlockAbbreviationCorrection;

    /// <summary>Unread server gifts.</summary>
    public static int GiftInboxCount;

    /// <summary>Power-up price increments set by the price A/B test (three price steps).</summary>
    public static int[] powerUpPriceIncrements = { 0, 0, 0 };
    /// <summary>Switches of the number-block remnants, set by A/B tests and read by nothing here.</summary>
    public static bool isSlowMergeAnim, isDoubleUpTest;
    public static int blocksProbLevel;

    /// <summary>Puts every field back to its start value (tests and account switches).</summary>
    public static void Reset()
    {
        AppVersion = NormaliseVersion(BuildVersion);
        AppVersionNumeric = NumericVersion(AppVersion);
        os = "android";
        prefs = new MemoryKeyValueStore();
        IsForceUpdateRequired = Status.NO;
        NewAppVersion = null;
        lastAPISchRunDT = Clock.Now.AddDays(-30);
        userProfile = null;
        gameSettings = new GameSettings();
        userSession = new UserSession();
        gameLevel = null;
        fc = new List<FeaturesConfig>();
        ServerDateTime = Clock.Now.AddDays(-1);
        IAPDiscExpiryTime = Clock.Now.AddDays(-1);
        bnr = rv = ints = 0;
        isWallpaperFeatureActive = true;
        isTopBanner = isAdaptivebanner = false;
        isDRFeatureActive = true;
        isNewBlockTextAbbreviation = true;
        isBlockAbbreviationCorrection = false;
        GiftInboxCount = 0;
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
