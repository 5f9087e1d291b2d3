using System.Diagnostics;
using System.Globalization;
using Tintara.Platform;

namespace Tintara.Shell.Splash;

/// <summary>
/// Measures the cold start: from process start to an interactive home screen, leaving out the time the
/// splash spends waiting for the country answer and for the player to accept the privacy notice.
/// Logs "startup: home interactive after N ms".
/// </summary>
public static class StartupTimer
{
    private static readonly Stopwatch s_excluded = new();
    private static bool s_reported;

    static StartupTimer() => EngineStatics.Register(Reset);

    /// <summary>Milliseconds left out so far (country wait, privacy notice).</summary>
    public static double ExcludedMs => s_excluded.Elapsed.TotalMilliseconds;

    /// <summary>The last figure reported, in ms (null before the report).</summary>
    public static double? LastReportMs { get; private set; }

    public static void BeginExcluded() { if (!s_excluded.IsRunning) s_excluded.Start(); }
    public static void EndExcluded() => s_excluded.Stop();

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart()
    {
        try { return (Clock.SystemNow - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0; // the start time is unknown here
        }
    }

    /// <summary>Logs the figure once per process run (later scene loads are not cold starts).</summary>
    public static void ReportHomeInteractive() => Report("home interactive");

    /// <summary>Logs "startup: <paramref name="what"/> after N ms" once per process run.</summary>
    public static void Report(string what)
    {
        if (s_reported) return;
        s_reported = true;
        s_excluded.Stop();
        double ms = SinceProcessStart() - ExcludedMs;
        LastReportMs = ms;
        Log.Info("startup: " + what + " after " + ms.ToString("0", CultureInfo.InvariantCulture)
                 + " ms (country wait and privacy notice excluded: " + ExcludedMs.ToString("0", CultureInfo.InvariantCulture) + " ms)");
    }

    private static void Reset()
    {
        s_excluded.Reset();
        s_reported = false;
        LastReportMs = null;
    }
}
