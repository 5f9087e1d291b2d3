/*
 * Checks how the game deals with push and in-app notifications, from the device token to the scene
 * a tap opens. A fake kit takes the place of the platform's: RegisterForPushNotifications hooks
 * the game up to it, and the test then raises the kit's events by hand. Results are read from the
 * stored profile, the preferences, the current scene and the number of uploads a local test server
 * received. Each test gets its own folder, server and game run, while the kit in use and Globals
 * are static.
 */
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Notifications;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Notifications;
using Tintara.Shell.Screens;
using Tintara.Tests.Online;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Shell.Notifications;

/// <summary>A kit that lets the test register the device, deliver and tap notifications.</summary>
internal sealed class FakeNotificationKit : INotificationKit
{
    public event Action<string, string>? RegistrationIdReceived;
    public event Action<IReadOnlyList<PushNotification>>? NotificationsReceived;
    public event Action<PushNotification>? NotificationClicked;
    public int badgeClears, initializations;

    /// <summary>
    /// Ignores its arguments and only counts the call, so a test can tell that registering set up
    /// the kit once.
    /// </summary>
    public string Initialize(bool handleReceivedInGame, int firstNotificationId, bool incrementIds)
    {
        initializations++;
        return "fake kit";
    }

    public void ClearBadge() => badgeClears++;
    public void Register(string token) => RegistrationIdReceived?.Invoke("fake", token);
    public void Receive() => NotificationsReceived?.Invoke(new[] { new PushNotification(1, "t", "x", new Dictionary<string, string>()) });
    /// <summary>
    /// A null message yields a push with no data at all, as opposed to one whose server message
    /// can't be parsed; both must leave the game where it is.
    /// </summary>
    public void Tap(string? serverMessage)
    {
        var data = serverMessage == null ? new Dictionary<string, string>() : new Dictionary<string, string> { [PushNotificationsManager.ServerMessageKey] = serverMessage };
        NotificationClicked?.Invoke(new PushNotification(7, "Your rank", "You moved up", data));
    }
}

public sealed class NotificationTests : IDisposable
{
    private readonly string _dir = GameRun.NewFolder();
    private readonly TestGameServer _server = new();
    private readonly FakeNotificationKit _kit = new();
    private readonly GameRun _run;

    public NotificationTests()
    {
        // The server is a field initializer and so already runs here, which lets the game start
        // with its address. The database, profile and settings follow before a test registers,
        // since a token is saved into the profile.
        _run = new GameRun(_dir, _server.BaseUrl, startScene: "Title");
        _run.Database();
        AppManager.instance.setupUserProfile();
        AppManager.instance.setupDefaultSettings();
        // Set before a test registers, because registering is what connects the game to the
        // current kit.
        NotificationKits.Current = _kit;
    }

    public void Dispose()
    {
        // The game goes first, as it uses the server and the folder; the folder is deleted last,
        // once nothing writes to it.
        _run.Dispose();
        _server.Dispose();
        GameRun.DeleteFolder(_dir);
    }

    /// <summary>
    /// Returns the total of profile uploads since the server started, not the new ones. With a
    /// positive number it pumps until that many have arrived; with 0 the condition is never true,
    /// so it pumps for the full 0.3 to give an unwanted upload the time to show up.
    /// </summary>
    private int Uploads(int atLeast)
    {
        if (atLeast > 0) _run.PumpUntil(() => _server.CountOf("SaveUserProfile") >= atLeast);
        else _run.PumpUntil(() => false, 0.3);
        return _server.CountOf("SaveUserProfile");
    }

    [Fact]
    public void The_first_token_is_saved_and_uploaded_and_a_later_one_only_saved()
    {
        AppManager.instance.RegisterForPushNotifications();
        Assert.Equal(1, _kit.initializations);
        Assert.Equal(1, _kit.badgeClears);
        // Registering by itself leaves the mark at "no"; it turns to "yes" when a token arrives.
        Assert.Equal("no", Globals.prefs.GetString("isAPNSRegistered"));

        _kit.Register("token-1");
        Assert.Equal("token-1", DatabaseManager.instance.GetUserProfile()!.pushDeviceToken);
        Assert.Equal("yes", Globals.prefs.GetString("isAPNSRegistered"));
        Assert.Equal(1, Uploads(1));

        AppManager.instance.doCallAPI(FeaturesTypes.UpdateUserProfile);      // the throttled upload has just run
        _kit.Register("token-2");
        Assert.Equal("token-2", DatabaseManager.instance.GetUserProfile()!.pushDeviceToken);
        // The total is still the 1 from the first token, so neither the explicit call nor the
        // second token reached the server, although the new token is in the database.
        Assert.Equal(1, Uploads(0));
    }

    [Fact]
    public void The_desktop_kit_never_registers_so_nothing_is_uploaded()
    {
        // Replaces the fake from the constructor before registering. This kit delivers no token,
        // so the mark stays "no" and the token empty.
        NotificationKits.Current = new DesktopNotificationKit();
        AppManager.instance.RegisterForPushNotifications();
        _run.Host.Step(5);
        Assert.Equal("no", Globals.prefs.GetString("isAPNSRegistered"));
        Assert.Equal("", DatabaseManager.instance.GetUserProfile()!.pushDeviceToken);
        Assert.Equal(0, Uploads(0));
    }

    /// <summary>
    /// The target is what must end up in Globals.targetScene, even where no scene is loaded: on the
    /// board "Home" is noted but the game stays. An expected "Title" stands for a refusal. Broken
    /// JSON and a push without a message leave the target null.
    /// </summary>
    [Theory]
    [InlineData("Home", "{\"targetScene\":\"Title\",\"targetPanel\":\"Shop\"}", "Title", "Title")]   // not a scene of the game: refused
    [InlineData("Home", "{\"targetScene\":\"Game\",\"targetPanel\":\"\"}", "Game", "Game")]
    [InlineData("Game", "{\"targetScene\":\"Home\"}", "Home", "Game")]                             // on the board: stays
    [InlineData("Home", "{broken", null, "Home")]
    [InlineData("Home", null, null, "Home")]
    public void A_tapped_push_opens_its_scene_only_from_outside_the_splash_and_the_board(string from, string? message, string? target, string expectedScene)
    {
        SceneManager.LoadScene(from);
        _run.Host.Step(3);
        AppManager.instance.RegisterForPushNotifications();
        // Cleared after the scene has loaded, so that whatever is found later was put there by the
        // tap.
        Globals.targetScene = null;

        _kit.Tap(message);
        _run.Host.Step(3);

        Assert.Equal(target, Globals.targetScene);
        string shouldBe = expectedScene == "Title" ? from : expectedScene;       // a refused target loads nothing
        Assert.Equal(shouldBe, SceneManager.CurrentSceneName);
        if (target == "Title") Assert.Contains(_run.Logged, l => l.Contains("names no scene of the game", StringComparison.Ordinal));
        // Registering accounts for one clear, so a second shows that a tap clears the badge too,
        // even when its message is broken or missing.
        Assert.True(_kit.badgeClears >= 2);
    }

    [Fact]
    public void In_app_notices_of_a_kind_are_announced_and_shown_as_a_banner()
    {
        SceneManager.LoadScene("Dialogs");
        _run.Host.Step(3);
        // Two notices are configured, looked up by their notiType; LeagueImproved is left out so
        // that the last step finds none.
        DatabaseManager.instance.SaveFeaturesConfig(new FeaturesConfig
        {
            type = FeaturesTypes.InAppNotiDef, status = 100, actDt = new DateTime(2020, 1, 1), updatedAt = "2025-01-01 00:00:00",
            tag1 = "[{\"id\":1,\"notiType\":\"RankImproved\",\"title\":\"New rank\",\"message\":\"You are 12th\",\"showTime\":4}," +
                   "{\"id\":2,\"notiType\":\"PushNotification\",\"title\":\"x\",\"message\":\"y\",\"showTime\":2}]",
        });

        // Texts passed in win over the configured "x" and "y", while the id 2 still comes from the
        // configuration.
        AppManager.instance.showInAppNotification(InAppNotificationTypes.PushNotification, "Gift", "A gift waits", "img.png");
        Assert.Equal(("Gift", "A gift waits", "img.png", 2), (Globals.CurInAppNotification.title, Globals.CurInAppNotification.message,
            Globals.CurInAppNotification.imgUrl, Globals.CurInAppNotification.id));

        // Empty texts fall back to the configured ones, which the banner joins with a line break.
        AppManager.instance.showInAppNotification(InAppNotificationTypes.RankImproved, "", "", "");
        var banner = Behaviour.FindObjectOfType<InAppNoticeBanner>()!.current!;
        Assert.Equal("New rank\nYou are 12th", banner.text.Text);
        // After 1 second the banner has faded in fully; after 5 in all, its showTime of 4 has run
        // out and it must be gone.
        _run.Host.StepSeconds(1.0);
        Assert.Equal(1f, banner.panel.Opacity, 2);
        _run.Host.StepSeconds(4.0);
        Assert.True(banner.IsDestroyed);

        AppManager.instance.showInAppNotification(InAppNotificationTypes.LeagueImproved, "", "", "");
        Assert.Equal(0, Globals.CurInAppNotification.id);                  // none of that kind: an empty notice
    }

    [Fact]
    public void A_received_push_is_counted()
    {
        Tintara.Analytics.GameAnalytics.Flush();
        // Has to come before Receive: the fake raises its event with a null-conditional call, so
        // without a subscriber nothing would happen and no Push_Rec line would be stored.
        AppManager.instance.RegisterForPushNotifications();
        _kit.Receive();
        Assert.Contains(Tintara.Tests.Analytics.StoredLine.OfThisRun(), l => l.Event == "Push_Rec");
    }
}
