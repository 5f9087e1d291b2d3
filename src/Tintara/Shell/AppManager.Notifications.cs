using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell.Events;
using Tintara.Shell.Home;
using Tintara.Shell.Notifications;
using Tintara.Shell.Splash;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>The scenes a notification may lead to.</summary>
    public static readonly string[] NotificationScenes = { SplashScene.Name, HomeScene.Name, HomeUIManager.GameScene };

    /// <summary>Push registration at start-up: without a token in this run the push manager starts (and
    /// registers); with one, the token goes into the profile and the device counts as registered.</summary>
    public void RegisterForPushNotifications()
    {
        if (string.IsNullOrEmpty(Globals.PushDeviceToken))
        {
            PushNotificationsManager.EnsureStarted();
            return;
        }
        if (Globals.userProfile != null) Globals.userProfile.pushDeviceToken = Globals.PushDeviceToken;
        Globals.prefs.SetString("isAPNSRegistered", "yes");
        Globals.prefs.Save();
    }

    /// <summary>
    /// A tapped push: its target is remembered; from any scene but the splash and the board, the target scene
    /// opens. A target that is not one of the game's scenes is refused and logged.
    /// </summary>
    public void NotificationReceived(int id, string title, string text, pushUserData? data)
    {
        try
        {
            if (data == null) return;
            Globals.targetScene = data.targetScene;
            Globals.targetPanel = data.targetPanel;
            string active = SceneManager.CurrentSceneName;
            if (active == SplashScene.Name || active == HomeUIManager.GameScene) return;
            if (string.IsNullOrEmpty(data.targetScene)) return;
            if (Array.IndexOf(NotificationScenes, data.targetScene) < 0)
            {
                Log.Error("Notification " + id + " names no scene of the game: " + data.targetScene);
                return;
            }
            SceneManager.LoadScene(data.targetScene);
        }
        catch (Exception e)
        {
            Log.Error("Notification not handled: " + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>
    /// Shows the configured in-app notices of <paramref name="type"/> (configuration type 400): each becomes
    /// the current notice in turn and is announced for the screen stack's banner; a push notice takes the
    /// given title, message and picture.
    /// </summary>
    public void showInAppNotification(string type, string title, string message, string imgUrl)
    {
        Globals.CurInAppNotification = new InAppNotification();
        var row = GetFeaturesConfig(FeaturesTypes.InAppNotiDef);
        if (row == null || string.IsNullOrWhiteSpace(row.tag1)) return;
        List<InAppNotification>? notices;
        try { notices = JsonSerializer.Deserialize<List<InAppNotification>>(row.tag1); }
        catch (JsonException e)
        {
            Log.Error("In-app notices unreadable: " + e.Message);
            return;
        }
        if (notices == null) return;
        foreach (var notice in notices)
        {
            if (notice == null || notice.notiType != type) continue;
            if (type == InAppNotificationTypes.PushNotification)
            {
                notice.title = title;
                notice.message = message;
                notice.imgUrl = imgUrl;
            }
            Globals.CurInAppNotification = notice;
            EventBusManager.publishEvent(EvtType.OnNotificationReceived);
        }
    }
}
