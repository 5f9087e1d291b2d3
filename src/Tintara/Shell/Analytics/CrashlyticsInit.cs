using Tintara.Analytics;
using Tintara.Platform;
using Tintara.Platform.UI;

namespace Tintara.Shell.Analytics;

/// <summary>
/// Starts the mobile analytics service and the crash reporter when its scene starts. The service is ready
/// once the local sink is open; the answer arrives after the start, once the start-up has loaded the player's
/// profile (at most <see cref="ProfileWaitSeconds"/> later), as an asynchronous check would. Then, the first time, the user id is set, the service is marked ready and the events queued until
/// now are sent in order.
/// </summary>
public sealed class CrashlyticsInit : Behaviour
{
    /// <summary>How long the answer waits for the start-up to load the player's profile (whose id it sets).</summary>
    public const float ProfileWaitSeconds = 5f;

    private bool _asked, _ownsNode;
    private float _waited;

    /// <summary>Starts the service from a scene: the check goes on across scene loads and its object goes
    /// once it has answered.</summary>
    public static void StartFrom(Node scene)
    {
        var n = new Node("CrashlyticsInit", scene);
        n.AddComponent<CrashlyticsInit>()._ownsNode = true;
        n.DontDestroyOnLoad();
    }

    protected override void Start() => _asked = true;

    protected internal override double SecondsUntilChange => _asked ? 0 : double.PositiveInfinity;

    protected internal override void Update()
    {
        if (!_asked) return;
        if (Globals.userProfile == null && _waited < ProfileWaitSeconds)
        {
            _waited += Time.unscaledDeltaTime;
            return;
        }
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
        if (_ownsNode) Destroy(node);
    }
}
