using Tintara.Data;
using Tintara.Platform;
using Tintara.Online;

namespace Tintara.Shell;

public static partial class Utillites
{
    /// <summary>Replaces the reachability answer (tests); null asks the operating system.</summary>
    internal static Func<bool>? ReachabilityOverride
    {
        get => ServerReachability.Override;
        set => ServerReachability.Override = value;
    }

    /// <summary>
    /// Loads the device settings into <see cref="Globals.gameSettings"/>: music (default off), sounds and
    /// vibration (default on) and the theme (default 701); missing keys are written with their default, the
    /// theme is loaded and the settings are saved. The first use of the application manager happens here, so the database is
    /// upgraded before anything reads it.
    /// </summary>
    public static void loadSettings()
    {
        _ = AppManager.instance;
        DeviceSettings.loadSettings(Globals.prefs, ApplyTheme);
    }

    private static void ApplyTheme(int themeId)
    {
        try { Themes.ThemeManager.LoadTheme(); }
        catch (Exception e) { Log.Exception(e, "loading theme " + themeId); }
    }

    /// <summary>Writes music, sounds and vibration back and flushes the settings.</summary>
    public static void saveSettings() => DeviceSettings.saveSettings(Globals.prefs);

    /// <summary>
    /// True when the machine has an operational network interface other than the loopback, or when the
    /// configured game server is on a loopback address (a local server works without a network).
    /// </summary>
    public static bool isInternetAvailable() => ServerReachability.isInternetAvailable();

    /// <summary>True for an http(s) address whose host is a loopback name or address.</summary>
    public static bool ServerIsLoopback(string? url) => ServerReachability.ServerIsLoopback(url);
}
