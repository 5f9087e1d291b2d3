namespace Tintara.Platform;

/// <summary>The device's wall clock (local time). Hosts use the system clock; the headless host drives
/// it from its manual clock so that code timed by the wall clock (the scheduler, daily rewards) can be
/// stepped in tests.</summary>
public static class Clock
{
    private static Func<DateTime>? s_source;

    public static DateTime Now => s_source?.Invoke() ?? DateTime.Now;
    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Replaces the clock (null: the system clock again).</summary>
    public static void SetSource(Func<DateTime>? source) => s_source = source;

    internal static void Reset() => s_source = null;
}
