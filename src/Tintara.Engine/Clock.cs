namespace Tintara.Platform;

/// <summary>The device's wall clock (local time), the one place game code reads the time of day.
/// Hosts use the system clock; the headless host drives it from its manual clock so that code timed by
/// the wall clock (the scheduler, daily rewards, configuration dates) can be stepped in tests. Direct
/// reads of <c>DateTime.Now</c> elsewhere are refused by the build (BannedSymbols.txt).</summary>
public static class Clock
{
    private static Func<DateTime>? s_source;

    public static DateTime Now => s_source?.Invoke() ?? SystemNow;
    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>The operating system's clock, whatever source is set: for host-level facts such as the
    /// process start time or a file name stamp, never for game rules.</summary>
#pragma warning disable RS0030 // the one sanctioned read of the system clock
    public static DateTime SystemNow => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Replaces the clock (null: the system clock again).</summary>
    public static void SetSource(Func<DateTime>? source) => s_source = source;

    internal static void Reset() => s_source = null;
}
