using System.Globalization;
using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>Opens a new session record, counts the session for the discount offers, re-reads the
    /// profile and runs the server-fetch scheduler.</summary>
    public void userSessionStarts()
    {
        Globals.userSession = UserSession.Start(Clock.Now);
        logFirebaseEvent("session_start");
        var s = Globals.prefs;
        s.SetInt("sessionSinceLastIAPDiscAvailibility",
            s.HasKey("sessionSinceLastIAPDiscAvailibility") ? s.GetInt("sessionSinceLastIAPDiscAvailibility") + 1 : 1);
        s.Save();
        var stored = isDataRemoved() ? null : DatabaseManager.instance.GetUserProfile();
        if (stored != null)
        {
            if (Globals.userProfile != null) stored.fbAccessToken = Globals.userProfile.fbAccessToken;
            Globals.userProfile = stored;
        }
        APIScheduler();
    }

    /// <summary>
    /// Closes the current session record and uploads it when session uploads are on (configuration type 600):
    /// sessions of 1 to 15 seconds are not sent. From the background the profile is uploaded too.
    /// </summary>
    public void syncUserSession(bool fromBG)
    {
        var session = Globals.userSession;
        if (session == null || !isFeatureAvailable(FeaturesTypes.UserSession)) return;
        session.Close(Clock.Now);
        if (!session.ShouldSend) return;
        // the server takes a session of a player it knows: after the profile upload in flight (the first one makes the player)
        string payload = SessionPayload(session);
        afterProfileUploads(() => QuabHttpRequest.Send(Ignore, RequestCodes.saveUserSession, payload));
        if (fromBG) updateUserProfileToCloud();
    }

    /// <summary>The session as the server reads it: its fields with the start and end as times of day.</summary>
    public static string SessionPayload(UserSession session) => WireJson.Build(w => WireJson.WriteRecord(w, session,
        include: name => name != nameof(UserSession.sDt) && name != nameof(UserSession.eDt) && name != nameof(UserSession.ShouldSend),
        extra: x =>
        {
            x.WriteString("sDt", session.sDt.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
            x.WriteString("eDt", session.eDt.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        }));

    /// <summary>At a level's end, with internet: closes and reopens the session, unless configuration type 600
    /// says tag1 ≤ 0.</summary>
    public void syncUserSessionOnLevelComplete()
    {
        if (!Utillites.isInternetAvailable()) return;
        var row = GetFeaturesConfig(FeaturesTypes.UserSession);
        if (row != null && FeaturesService.TagInt(row.tag1) <= 0) return;
        syncUserSession(false);
        userSessionStarts();
    }

    /// <summary>Bookkeeping of a finished or reset game: profile saved and uploaded, the milestone offers reset,
    /// the session counts the level and its play time, and the session is turned over.</summary>
    public void GameOver(int playTime, bool isGameReset)
    {
        var p = Globals.userProfile;
        if (p != null) updateUserProfile(p, true);
        DatabaseManager.instance.ResetMilestones();
        Globals.userSession.level += 1;
        Globals.userSession.playTime += playTime;
        syncUserSessionOnLevelComplete();
        logAnalyticsEvents(isGameReset ? "Game_Reset" : "Game_Over", false);
    }
}
