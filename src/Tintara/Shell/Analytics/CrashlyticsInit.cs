using Tintara.Analytics;
using Tintara.Platform;

namespace Tintara.Shell.Analytics;

/// <summary>
/// Starts the mobile analytics service and the crash reporter when its scene starts. The service is ready
/// once the local sink is open; the answer arrives on the frame after the start, as an asynchronous check
/// would. Then, the first time, the user id is set, the service is marked ready and the events queued until
/// now are sent in order.
/// </summary>
public sealed class CrashlyticsInit : Behaviour
{
    private bool _asked;

    protected override void Start() => _asked = true;

    protected internal override void Update()
    {
        if (!_asked) return;
        _asked = false;
        if (GameAnalytics.Sink == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", "the analytics sink is not open"));
            return;
        }
        if (!Globals.isFirebaseInit)
            AppManager.logFirebaseEvent("set_user_id", new KeyValuePair<string, string>("userId", Globals.userProfile?.userId ?? ""));
        Globals.isFirebaseInit = true;
        AppManager.logFirebasePendingEvents();
    }
}
