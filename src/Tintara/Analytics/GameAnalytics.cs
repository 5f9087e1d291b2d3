using System.Globalization;
using Tintara.Platform;

namespace Tintara.Analytics;

/// <summary>The services an event can go to; the sink stores the name with each event.</summary>
public static class AnalyticsServices
{
    /// <summary>The engine's own analytics (custom events by name).</summary>
    public const string Engine = "engine";
    /// <summary>The mobile analytics service (events by name with parameters, checked against its limits).</summary>
    public const string Firebase = "firebase";
    /// <summary>Install attribution (named events with a map of values).</summary>
    public const string Attribution = "attribution";
}

/// <summary>
/// The analytics services of the desktop game: every service writes to one local <see cref="EventSink"/> in the
/// data folder, and handled errors go to the crash log there. Nothing is recorded before <see cref="Open"/> or
/// while <see cref="Open"/>'s consent rule says no. Events are written in batches: at
/// <see cref="BatchSize"/> lines, <see cref="BatchSeconds"/> after the first waiting line, when the game goes
/// to the background, at quit and when the engine is torn down.
/// </summary>
public static class GameAnalytics
{
    public const string FolderName = "analytics";
    public const string CrashLogName = "crash.log";
    public const int BatchSize = 32;
    public const double BatchSeconds = 2.0;

    private static EventSink? s_sink;
    private static string? s_dataDir;
    private static Func<bool> s_consent = static () => true;
    private static Func<IReadOnlyList<KeyValuePair<string, string>>>? s_user;
    private static double s_firstWaitingAt = -1;
    private static Func<bool>? s_undecided;
    private static readonly List<(string service, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)> s_held = new();

    /// <summary>Most events kept while the consent rule is undecided; later ones are dropped.</summary>
    public const int HeldLimit = 256;

    /// <summary>Events kept until the consent rule is decided.</summary>
    public static int HeldCount => s_held.Count;

    static GameAnalytics() => EngineStatics.Register(Close);

    /// <summary>The sink, once open.</summary>
    public static EventSink? Sink => s_sink;

    /// <summary>Opens the sink in <c>analytics/</c> of <paramref name="dataDir"/>. <paramref name="consent"/> is asked
    /// before each event; <paramref name="userProperties"/> gives the user properties stored with each event.
    /// While <paramref name="undecided"/> says so (the consent rule cannot be answered yet), events are kept in memory
    /// and recorded or dropped once it is decided.</summary>
    public static void Open(string dataDir, string installId, Func<bool> consent, Func<IReadOnlyList<KeyValuePair<string, string>>>? userProperties,
        Func<bool>? undecided = null)
    {
        Close();
        s_dataDir = dataDir;
        s_consent = consent;
        s_user = userProperties;
        s_undecided = undecided;
        s_sink = new EventSink(Path.Combine(dataDir, FolderName), installId, Guid.NewGuid().ToString("N"));
    }

    /// <summary>Writes what waits and closes the sink.</summary>
    public static void Close()
    {
        s_sink?.Flush();
        s_sink = null;
        s_dataDir = null;
        s_consent = static () => true;
        s_user = null;
        s_undecided = null;
        s_held.Clear();
        s_firstWaitingAt = -1;
    }

    private static bool Undecided()
    {
        try { return s_undecided?.Invoke() ?? false; }
        catch (Exception e)
        {
            Log.Error("Analytics consent state unreadable: " + e.Message);
            return false;
        }
    }

    /// <summary>Records or drops the kept events once the consent rule is decided.</summary>
    private static void ReleaseHeld()
    {
        if (s_held.Count == 0 || Undecided()) return;
        var held = s_held.ToArray();
        s_held.Clear();
        foreach (var e in held) Record(e.service, e.name, e.parameters);
    }

    /// <summary>Records one event. Events for the mobile analytics service are checked against its limits
    /// and stored with what they broke.</summary>
    public static void Record(string service, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null)
    {
        var sink = s_sink;
        if (sink == null) return;
        if (Undecided())
        {
            if (s_held.Count < HeldLimit) s_held.Add((service, name, parameters));
            return;
        }
        if (s_held.Count > 0) ReleaseHeld();
        bool allowed;
        try { allowed = s_consent(); }
        catch (Exception e)
        {
            Log.Error("Analytics consent unreadable: " + e.Message);
            allowed = false;
        }
        if (!allowed) return;
        var violations = service == AnalyticsServices.Firebase ? AnalyticsLimits.Check(name, parameters) : null;
        IReadOnlyList<KeyValuePair<string, string>>? user = null;
        try { user = s_user?.Invoke(); }
        catch (Exception e) { Log.Error("Analytics user properties unreadable: " + e.Message); }
        sink.Append(new AnalyticsLine(service, name, parameters, user, violations));
        if (s_firstWaitingAt < 0) s_firstWaitingAt = Time.unscaledTimeAsDouble;
        if (sink.Pending >= BatchSize) Flush();
    }

    /// <summary>One parameter, for <see cref="Record"/>.</summary>
    public static KeyValuePair<string, string>[] Param(string name, string value) => new[] { new KeyValuePair<string, string>(name, value) };

    /// <summary>One numeric parameter, for <see cref="Record"/>.</summary>
    public static KeyValuePair<string, string>[] Param(string name, long value) => Param(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the waiting events now.</summary>
    public static void Flush()
    {
        s_sink?.Flush();
        s_firstWaitingAt = -1;
    }

    /// <summary>Called every frame: writes the waiting events once the batch is due.</summary>
    /// <summary>Seconds of real time until the waiting events are written (infinite when none wait).</summary>
    public static double SecondsUntilFlush =>
        s_firstWaitingAt < 0 ? double.PositiveInfinity : Math.Max(0, s_firstWaitingAt + BatchSeconds - Time.unscaledTimeAsDouble);

    public static void Tick()
    {
        if (s_held.Count > 0) ReleaseHeld();
        if (s_firstWaitingAt >= 0 && Time.unscaledTimeAsDouble - s_firstWaitingAt >= BatchSeconds) Flush();
    }

    /// <summary>A handled error for the crash reporter: one entry in the crash log of the data folder. Never throws.</summary>
    public static void ReportException(Exception error, string context)
    {
        if (s_dataDir is not { } dir) return;
        try
        {
            string stamp = Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            File.AppendAllText(Path.Combine(dir, CrashLogName), stamp + " handled (" + context + ") " + error + Environment.NewLine + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Crash report not written: " + e.Message);
        }
    }
}

/// <summary>Drives the batches of <see cref="GameAnalytics"/>: a process-wide object that survives scene loads.</summary>
public sealed class AnalyticsFlusher : Behaviour
{
    protected internal override void Update() => GameAnalytics.Tick();

    protected internal override double SecondsUntilChange => GameAnalytics.SecondsUntilFlush;

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) GameAnalytics.Flush();
    }

    protected internal override void OnApplicationQuit() => GameAnalytics.Flush();
}
