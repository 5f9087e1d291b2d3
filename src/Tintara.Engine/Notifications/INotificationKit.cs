namespace Tintara.Platform.Notifications;

/// <summary>A notification as the kit hands it over: its id, title, text and the user data sent with it.</summary>
public sealed record PushNotification(int Id, string Title, string Text, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// A push and local notification kit: it registers the device with a push service (and then reports the
/// registration id), reports notifications received while the game runs and notifications the player tapped,
/// and controls the badge on the game's icon.
/// </summary>
public interface INotificationKit
{
    /// <summary>The device was registered: the provider's name and the registration id (push token).</summary>
    event Action<string, string>? RegistrationIdReceived;

    /// <summary>Notifications arrived while the game runs.</summary>
    event Action<IReadOnlyList<PushNotification>>? NotificationsReceived;

    /// <summary>The player tapped a notification.</summary>
    event Action<PushNotification>? NotificationClicked;

    /// <summary>Starts the kit; <paramref name="handleReceivedInGame"/> keeps received notifications from being
    /// shown by the system while the game runs. Returns a line describing the result, for the log.</summary>
    string Initialize(bool handleReceivedInGame, int firstNotificationId, bool incrementIds);

    void ClearBadge();
}

/// <summary>The kit of the desktop: there is no push service to register with, so no registration id ever
/// arrives and no notification is received or tapped.</summary>
public sealed class DesktopNotificationKit : INotificationKit
{
#pragma warning disable CS0067 // the desktop never raises them
    public event Action<string, string>? RegistrationIdReceived;
    public event Action<IReadOnlyList<PushNotification>>? NotificationsReceived;
    public event Action<PushNotification>? NotificationClicked;
#pragma warning restore CS0067

    public string Initialize(bool handleReceivedInGame, int firstNotificationId, bool incrementIds)
        => "no push service on this desktop: notifications are not registered";

    public void ClearBadge() { }
}

/// <summary>The kit the game uses (the desktop kit unless a host or a test sets another).</summary>
public static class NotificationKits
{
    private static INotificationKit s_current = new DesktopNotificationKit();
    static NotificationKits() => EngineStatics.Register(() => s_current = new DesktopNotificationKit());

    public static INotificationKit Current
    {
        get => s_current;
        set => s_current = value ?? new DesktopNotificationKit();
    }
}
