namespace Tintara.Online;

/// <summary>An active Facebook session as the request layer sees it: the access token and the user id.</summary>
public sealed record FacebookSessionInfo(string AccessToken, string UserId);

/// <summary>
/// Where the request layer learns whether a Facebook session is active. The accounts code sets
/// <see cref="Current"/>; without it no session is active (the desktop build has no Facebook login).
/// </summary>
public static class FacebookSession
{
    public static Func<FacebookSessionInfo?>? Current { get; set; }

    /// <summary>The active session, or null.</summary>
    public static FacebookSessionInfo? Active
    {
        get
        {
            try { return Current?.Invoke() is { AccessToken.Length: > 0 } s ? s : null; }
            catch (Exception e) { Platform.Log.Exception(e, "reading the Facebook session"); return null; }
        }
    }
}
