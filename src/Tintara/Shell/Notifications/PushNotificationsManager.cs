using System.Text.Json;
using Tintara.Platform;
using Tintara.Platform.Notifications;
using Tintara.Platform.UI;

namespace Tintara.Shell.Notifications;

/// <summary>
/// Connects the game to the notification kit: registers the device, stores the push token in the profile
/// (uploaded the first time, so the server can address this device), counts received pushes and routes a
/// tapped push to a scene. One instance, surviving scene changes.
/// </summary>
public sealed class PushNotificationsManager : Behaviour
{
    public const string ServerMessageKey = "server_message";

    private static PushNotificationsManager? s_instance;
    static PushNotificationsManager() => EngineStatics.Register(() => s_instance = null);

    public static PushNotificationsManager? instance => s_instance;

    private INotificationKit? _kit;

    /// <summary>Creates the instance if there is none and starts it with the current kit.</summary>
    public static PushNotificationsManager EnsureStarted()
    {
        if (s_instance == null)
        {
            var n = new Node("PushNotificationsManager");
            n.DontDestroyOnLoad();
            s_instance = n.AddComponent<PushNotificationsManager>();
        }
        s_instance.StartKit(NotificationKits.Current);
        return s_instance;
    }

    private void StartKit(INotificationKit kit)
    {
        if (ReferenceEquals(_kit, kit)) return;
        Unsubscribe();
        _kit = kit;
        kit.RegistrationIdReceived += OnRegistrationId;
        kit.NotificationsReceived += OnNotificationsReceived;
        kit.NotificationClicked += OnNotificationClicked;
        Log.Info("Push notifications: " + kit.Initialize(handleReceivedInGame: true, firstNotificationId: 0, incrementIds: false));
        kit.ClearBadge();
    }

    private void Unsubscribe()
    {
        if (_kit == null) return;
        _kit.RegistrationIdReceived -= OnRegistrationId;
        _kit.NotificationsReceived -= OnNotificationsReceived;
        _kit.NotificationClicked -= OnNotificationClicked;
        _kit = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (s_instance == this) s_instance = null;
    }

    /// <summary>A push token: kept for this run and in the profile; the first one of an installation is
    /// uploaded at once, later ones go with the next upload.</summary>
    public static void OnRegistrationId(string provider, string id)
    {
        Log.Info("Device Push Token: " + id);
        Globals.PushDeviceToken = id;
        var profile = Globals.userProfile;
        if (profile != null)
        {
            profile.pushDeviceToken = id;
            bool upload = Globals.prefs.GetString("isAPNSRegistered", "no") != "yes";
            AppManager.instance.updateUserProfile(profile, upload);
        }
        Globals.prefs.SetString("isAPNSRegistered", "yes");
        Globals.prefs.Save();
    }

    private static void OnNotificationsReceived(IReadOnlyList<PushNotification> received)
        => AppManager.logAnalyticsEvents("Push_Rec", false);

    private void OnNotificationClicked(PushNotification notification)
    {
        _kit?.ClearBadge();
        AppManager.instance.NotificationReceived(notification.Id, notification.Title, notification.Text, ReadUserData(notification.Data));
    }

    /// <summary>The routing data of a push; none without a "server_message" entry or with one that is not
    /// a JSON object of text fields.</summary>
    public static pushUserData? ReadUserData(IReadOnlyDictionary<string, string> data)
    {
        if (!data.TryGetValue(ServerMessageKey, out string? json) || string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new pushUserData
            {
                targetScene = root.TryGetProperty("targetScene", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "",
                targetPanel = root.TryGetProperty("targetPanel", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "",
            };
        }
        catch (JsonException e)
        {
            Log.Error("Push data unreadable: " + e.Message);
            return null;
        }
    }
}
