namespace Tintara.Platform;

/// <summary>
/// The platform log: plain text lines. Switched off at start-up for everybody but developers;
/// errors are still kept in memory so that tests and crash reports can read them.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();

    /// <summary>When false, <see cref="Info"/> lines are dropped (unless <see cref="KeepOn"/>). Errors are always recorded.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Asked for by the person running the game (a command-line switch): info lines are written
    /// even while the game has the log switched off.</summary>
    public static bool KeepOn { get; set; }

    /// <summary>Where lines go; the console by default. Hosts may redirect it to a file.</summary>
    public static Action<string> Sink { get; set; } = Console.WriteLine;

    /// <summary>Every line written while <see cref="Capture"/> is on (for tests).</summary>
    public static List<string>? Capture { get; set; }

    public static void Info(string message)
    {
        Capture?.Add(message);
        if (!Enabled && !KeepOn) return;
        Write(message);
    }

    public static void Error(string message)
    {
        Capture?.Add(message);
        Write("ERROR " + message);
    }

    public static void Exception(Exception e, string context) => Error(context + ": " + e);

    private static void Write(string line)
    {
        lock (s_gate) Sink(line);
    }
}
