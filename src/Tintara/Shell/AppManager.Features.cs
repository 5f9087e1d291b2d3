using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>The configuration row of a feature type, or none.</summary>
    public FeaturesConfig? GetFeaturesConfig(int type) => DatabaseManager.instance.GetFeaturesConfig(type);

    /// <summary>The row exists, is switched on and its activation time has passed.</summary>
    public bool isFeatureAvailable(int type) => FeaturesService.isFeatureAvailable(type, Clock.Now);

    /// <summary>
    /// The interval gate of a scheduled fetch: without a row, yes only for the configuration fetch (113);
    /// otherwise yes when the row's status is 100, its last run plus tag1 minutes has passed and the internet
    /// is available — and the row's last run becomes now.
    /// </summary>
    public bool doCallAPI(int fcType) => FeaturesService.doCallAPI(fcType, Utillites.isInternetAvailable(), Clock.Now);

    /// <summary>The throttled server fetches: at most one pass per 60 s; the configuration fetch and the
    /// country lookup when their gates are due; then the stored settings are saved.</summary>
    public void APIScheduler()
    {
        bool internet = Utillites.isInternetAvailable();
        bool unknown = Globals.userProfile == null || Globals.userProfile.country == "UnKnown";
        var due = FeaturesService.APISchedulerPass(internet, unknown, Clock.Now);
        if (due.FeaturesConfig) getFeaturesConfigFromCloud(false);
        if (due.Location) getIPLocation();
        Globals.prefs.Save();
    }

    /// <summary>Asks the server for the configuration rows changed since the newest one stored.</summary>
    public void getFeaturesConfigFromCloud(bool onlyFetchDailyRewards)
    {
        string body = RequestPayloads.GetConfigs(FeaturesService.FeaturesConfigFetchSince(), onlyFetchDailyRewards);
        QuabHttpRequest.Send(Ignore, RequestCodes.GetConfigs, body);
    }

    /// <summary>Asks the server for the maintenance statements changed since the newest one stored.</summary>
    public void getSqlsDefFromCloud()
    {
        string body = RequestPayloads.GetSqlsDef(FeaturesService.SqlsDefFetchSince());
        QuabHttpRequest.Send(Ignore, RequestCodes.GetSqlsDef, body);
    }

    /// <summary>Runs the stored maintenance statements in order; a failing one is logged and the rest still run.</summary>
    public void runSqls() => DatabaseManager.instance.runSqls();

    /// <summary>The callback of requests whose answer nobody needs.</summary>
    private static void Ignore(int status, object? response) { }
}
