using System.Globalization;
using Tintara.Analytics;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>The values sent with attribution events: the player's user id, A/B test id, the block value
    /// ("maxExp", always 1 here) and diamonds ("vc").</summary>
    public static KeyValuePair<string, string>[] StandardAttributionValues()
    {
        var p = Globals.userProfile;
        return new[]
        {
            new KeyValuePair<string, string>("userId", p?.userId ?? ""),
            new KeyValuePair<string, string>("testId", p?.abTestId ?? ""),
            new KeyValuePair<string, string>("maxExp", Globals.maxExpValue.ToString(CultureInfo.InvariantCulture)),
            new KeyValuePair<string, string>("vc", (p?.stars ?? 0).ToString(CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>
    /// The game's one event operation: the event goes to the engine's analytics, to the mobile analytics
    /// service (queued by name while that service is not ready), and, when <paramref name="logAppFlyerEvent"/>,
    /// to attribution with the standard values. A shown rewarded video or interstitial also sends "RV" or "INT"
    /// to attribution. A failure is logged and reported to the running flow's status operation as -100.
    /// </summary>
    public static void logAnalyticsEvents(string evt, bool logAppFlyerEvent)
    {
        try
        {
            GameAnalytics.Record(AnalyticsServices.Engine, evt);
            if (Globals.isFirebaseInit) GameAnalytics.Record(AnalyticsServices.Firebase, evt);
            else saveFirebaseEvents(evt);
            if (logAppFlyerEvent) GameAnalytics.Record(AnalyticsServices.Attribution, evt, StandardAttributionValues());
            string? derived = evt switch
            {
                "RV_Shown" => "RV",
                "INT_Shown" => "INT",
                "StartupMergesDone" => "onboard_merges",
                _ => null,
            };
            if (derived != null) GameAnalytics.Record(AnalyticsServices.Attribution, derived, StandardAttributionValues());
        }
        catch (Exception e)
        {
            Log.Error("Exception in appStartUp = " + e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            s_instance?.statusCallBack?.Invoke(Constants.Failure);
        }
    }

    /// <summary>Queues an event name for the mobile analytics service until it is ready.</summary>
    public static void saveFirebaseEvents(string evt) => (Globals.firebasePendingEvtList ??= new List<string>()).Add(evt);

    /// <summary>Sends the queued event names to the mobile analytics service, in queue order, and empties the queue.</summary>
    public static void logFirebasePendingEvents()
    {
        var queue = Globals.firebasePendingEvtList;
        if (queue == null) return;
        foreach (string evt in queue) GameAnalytics.Record(AnalyticsServices.Firebase, evt);
        queue.Clear();
    }

    /// <summary>A direct report to the mobile analytics service (a standard event such as "purchase", with its parameters).</summary>
    public static void logFirebaseEvent(string name, params KeyValuePair<string, string>[] parameters)
        => GameAnalytics.Record(AnalyticsServices.Firebase, name, parameters.Length == 0 ? null : parameters);

    /// <summary>A direct attribution event; <paramref name="values"/> null sends none.</summary>
    public static void logAttributionEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? values)
        => GameAnalytics.Record(AnalyticsServices.Attribution, name, values);

    /// <summary>A direct custom event of the engine's analytics.</summary>
    public static void logEngineEvent(string name) => GameAnalytics.Record(AnalyticsServices.Engine, name);

    /// <summary>A handled error for the crash reporter.</summary>
    public static void reportException(Exception error, string context) => GameAnalytics.ReportException(error, context);

    /// <summary>Whether events may be recorded: always where privacy rules do not apply; where they do, once
    /// the privacy notice was accepted and while the player's consent is on.</summary>
    public static bool AnalyticsConsentGiven()
    {
        if (!PrivacyRulesApply()) return true;
        if (Globals.prefs.GetInt("PrivacyDone", 0) != Status.YES) return false;
        return (Globals.userProfile?.adConsent ?? Status.YES) != Status.NO;
    }

    /// <summary>Opens the analytics sink of the data folder, with the installation id kept in the settings.</summary>
    public static void OpenAnalytics(string dataDir)
    {
        string installId = Globals.prefs.GetString("analyticsInstallId", "");
        if (installId.Length == 0)
        {
            installId = Guid.NewGuid().ToString("N");
            Globals.prefs.SetString("analyticsInstallId", installId);
            Globals.prefs.Save();
        }
        GameAnalytics.Open(dataDir, installId, AnalyticsConsentGiven, UserProperties, static () => Privacy.PrivacyNotice.isUndecided);
    }

    private static KeyValuePair<string, string>[] UserProperties()
    {
        var p = Globals.userProfile;
        return new[]
        {
            new KeyValuePair<string, string>("userId", p?.userId ?? ""),
            new KeyValuePair<string, string>("testId", p?.abTestId ?? ""),
            new KeyValuePair<string, string>("country", p?.country ?? ""),
            new KeyValuePair<string, string>("appVersion", Globals.AppVersion),
        };
    }
}
