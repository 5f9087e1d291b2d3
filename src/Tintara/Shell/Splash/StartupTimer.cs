using System.Diagnostics;
using System.Globalization;
using Tintara.Platform;

namespace Tintara.Shell.Splash;

/// <summary>
/// Measures the cold start as the player meets it: from the launch of the process to the first screen
/// that takes taps (the home screen, or the privacy notice when that comes first), waits included.
/// Logs "startup: home interactive after N ms from launch", once the home screen's first picture is on screen and
/// the input after it has been read.
/// </summary>
public static class StartupTimer
{
    private static bool s_reported;

    static StartupTimer() => EngineStatics.Register(Reset);

    /// <summary>The last figure reported, in ms (null before the report).</summary>
    public static double? LastReportMs { get; private set; }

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

    /// <summary>Logs "startup: <paramref name="what"/> after N ms from launch" once the host has shown the frame
    /// after the next one's start and read the input after it: the screen just loaded or pushed is on screen
    /// and takes taps (see <see cref="Engine.WhenShown"/>).</summary>
    public static void ReportWhenShown(string what)
    {
        if (s_reported) return;
        if (Engine.Current is { } engine) engine.WhenShown(() => Report(what));
        else Report(what);
    }

    /// <summary>Logs "startup: <paramref name="what"/> after N ms from launch" once per process run.</summary>
    public static void Report(string what)
    {
        if (s_reported) return;
        s_reported = true;
        double ms = SinceProcessStart();
        LastReportMs = ms;
        Log.Info("startup: " + what + " after " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms from launch");
    }

    private static void Reset()
    {
        s_reported = false;
        LastReportMs = null;
    }
}
