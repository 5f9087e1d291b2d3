namespace Tintara.Shell.Notifications;

/// <summary>The kinds of in-app notice.</summary>
public static class InAppNotificationTypes
{
    public const string RankImproved = "RankImproved";
    public const string LeagueImproved = "LeagueImproved";
    public const string PushNotification = "PushNotification";
}

/// <summary>A server-configured notice (configuration type 400, a JSON list in tag1).</summary>
public sealed class InAppNotification
{
    public int id { get; set; }
    public string notiType { get; set; } = "";
    public string title { get; set; } = "";
    public string message { get; set; } = "";
    public string imgUrl { get; set; } = "";
    /// <summary>Seconds the notice stays on screen.</summary>
    public int showTime { get; set; }
}

/// <summary>Where a tapped push leads: the JSON under "server_message" in the push's user data.</summary>
public sealed class pushUserData
{
    public string targetScene { get; set; } = "";
    public string targetPanel { get; set; } = "";
}
