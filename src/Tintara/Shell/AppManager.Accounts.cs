using Tintara.Data;
using Tintara.Online;
using Tintara.Online.Accounts;
using Tintara.Online.Leaderboards;
using Tintara.Platform;
using Tintara.Shell.Themes;

namespace Tintara.Shell;

/// <summary>Account sign-in and cloud profile sync, the leaderboard and profile requests, and the privacy actions.</summary>
public sealed partial class AppManager
{
    /// <summary>1058: the rows of a board (asked once the player's own uploads are in, so they show on it).</summary>
    public void getLeaderBoard(string? lbId, int type, CallBackDelegate callback)
        => afterProfileUploads(() => QuabHttpRequest.Send(callback, RequestCodes.GetLeaderBoard, RequestPayloads.LeaderBoard(lbId, type)));

    /// <summary>1059: the player's own row on a board (asked once the player's own uploads are in).</summary>
    public void getOwnLeaderBoard(string? lbId, int type, CallBackDelegate callback)
        => afterProfileUploads(() => QuabHttpRequest.Send(callback, RequestCodes.GetOwnLeaderBoard, RequestPayloads.LeaderBoard(lbId, type)));

    /// <summary>1008: another player's profile.</summary>
    public void getPlayerProfile(string userId, CallBackDelegate callback)
        => QuabHttpRequest.Send(callback, RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile(userId));

    /// <summary>1081: asks the server to remove the player's data; a confirmed removal cleans the local data too.</summary>
    public void removeMyData(CallBackDelegate callback)
        => QuabHttpRequest.Send(callback, RequestCodes.RemoveMyData, RequestPayloads.RemoveMyData());

    /// <summary>Signs in with the identity service and links the profile: a profile stored on the server for the
    /// account replaces the local one, otherwise the local one is linked and uploaded. Reports 100 or -100.</summary>
    public void linkFacebookUser(StatusCallBackDelegate cb)
    {
        statusCallBack = cb;
        try
        {
            var provider = SignIn.Provider;
            if (!Utillites.isInternetAvailable() || !provider.IsAvailable)
            {
                cb(Constants.Failure);
                return;
            }
            if (provider.Session != null) readAccountName(cb);
            else provider.LogIn(s =>
            {
                if (s == null) cb(Constants.Failure);
                else readAccountName(cb);
            });
        }
        catch (Exception e)
        {
            Log.Error("Sign-in failed: " + e.Message);
            cb(Constants.Failure);
        }
    }

    private void readAccountName(StatusCallBackDelegate cb)
    {
        SignIn.Provider.GetName(name =>
        {
            if (name == null)
            {
                cb(Constants.Failure);
                return;
            }
            Globals.FBUserName = name;
            QuabHttpRequest.Send(checkIfUserAlreadyFBUser, RequestCodes.GetUserProfileByFBId, null);
            logEngineEvent("FB_Login");
            logFirebaseEvent("login", new KeyValuePair<string, string>("method", "Facebook Login"));
            logAttributionEvent("af_login", null);
        });
    }

    /// <summary>The server's answer about the profile linked to the signed-in account.</summary>
    public void checkIfUserAlreadyFBUser(int status, object? result)
    {
        var cb = statusCallBack;
        try
        {
            Economy.Quests.DailyQuestManager.instance.onFBEvent();
            var provider = SignIn.Provider;
            var session = provider.Session;
            if (status != Constants.Success || session == null)
            {
                provider.LogOut();
                cb?.Invoke(Constants.Failure);
                return;
            }
            var db = DatabaseManager.instance;
            var local = db.GetUserProfile() ?? Globals.userProfile ?? throw new InvalidOperationException("no profile");
            stampAccount(local, session);
            db.CleanLocalDataBaseOnFBLogin();
            var chosen = local;
            if (result is UserProfile cloud)
            {
                Globals.prefs.SetInt("FBRewardReceived", Status.YES);
                cloud.blocks ??= "";
                cloud.pushDeviceToken = Globals.PushDeviceToken ?? local.pushDeviceToken ?? "";
                if (cloud.userId != local.userId) db.SyncUserDetailAsPerCloudProfile(cloud);
                stampAccount(cloud, session);
                chosen = cloud;
            }
            updateUserProfile(chosen, true);
            appStartUp(cb);
        }
        catch (Exception e)
        {
            Log.Error("Linking the account failed: " + e.Message);
            cb?.Invoke(Constants.Failure);
        }
    }

    private static void stampAccount(UserProfile p, AccountSession s)
    {
        p.facebookId = s.AccountId;
        p.firstName = Globals.FBUserName.Length > 0 ? Globals.FBUserName : s.DisplayName;
        p.fbAccessToken = s.Token;
        p.loginType = LoginTypes.FB;
    }

    /// <summary>Signs out: uploads the progress, ends the session, wipes the account state and starts again as a
    /// fresh guest. Without network nothing happens but -100.</summary>
    public void FacebookLogout(StatusCallBackDelegate cb)
    {
        statusCallBack = cb;
        if (!Utillites.isInternetAvailable())
        {
            cb(Constants.Failure);
            return;
        }
        updateUserProfileToCloud();
        SignIn.Provider.LogOut();
        Economy.Quests.DailyQuestManager.instance.onFBEvent();
        DatabaseManager.instance.CleanLocalDataBaseOnFBLogout();
        Globals.userProfile = null;
        appStartUp(status =>
        {
            Globals.userProfile = DatabaseManager.instance.GetUserProfile();
            cb(status);
        });
        deleteSavedGame();
        logEngineEvent("FB_Logout");
        logFirebaseEvent("FB_Logout");
    }

    /// <summary>Sign in with Apple: not offered on this platform.</summary>
    public static bool isAppleLoginSupported() => false;

    /// <summary>Sign in with Apple is not offered on this platform: reports -100.</summary>
    public void linkAppleAccount(StatusCallBackDelegate cb)
    {
        statusCallBack = cb;
        cb(Constants.Failure);
    }

    /// <summary>Hides (100) or shows (-100) the player on the boards; uploads at once when the value changed.</summary>
    public void updateHideMeStatus(int v)
    {
        var p = Globals.userProfile;
        if (p == null) return;
        bool changed = p.hideMe != v;
        p.hideMe = v;
        updateUserProfile(p, changed);
        if (v > 0) logAnalyticsEvents("Hide_Me", false);
    }

    /// <summary>Turns the advertising consent on (100) or off (-100); uploads at once when the value changed.</summary>
    public void updateConsentStatus(int v)
    {
        var p = Globals.userProfile;
        if (p == null) return;
        bool changed = p.adConsent != v;
        p.adConsent = v;
        updateUserProfile(p, changed);
        AdHooks.ConsentChanged();
        if (v < 0) logAnalyticsEvents("Consent_OFF", false);
    }
}
