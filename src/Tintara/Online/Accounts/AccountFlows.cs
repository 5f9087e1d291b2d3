using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Features;

namespace Tintara.Online.Accounts;

/// <summary>The sign-in and sign-out flows <see cref="AppManager"/>'s account calls hand over to: the identity
/// service (<see cref="SignIn"/>), the server's profile for the account, and the start-up run again. The flow under
/// way keeps its caller in <see cref="AppManager.statusCallBack"/>.</summary>
public sealed class AccountFlows : IAccountFlows
{
    public static readonly AccountFlows Instance = new();

    private AccountFlows() { }

    /// <summary>Signs in with the identity service and links the profile: a profile stored on the server for the
    /// account replaces the local one, otherwise the local one is linked and uploaded. Reports 100 or -100.</summary>
    public void linkFacebookUser(AppManager app, StatusCallBackDelegate cb)
    {
        app.statusCallBack = cb;
        try
        {
            var provider = SignIn.Provider;
            if (!Utillites.isInternetAvailable() || !provider.IsAvailable)
            {
                cb(Constants.Failure);
                return;
            }
            if (provider.Session != null) readAccountName(app, cb);
            else provider.LogIn(s =>
            {
                if (s == null) cb(Constants.Failure);
                else readAccountName(app, cb);
            });
        }
        catch (Exception e)
        {
            Log.Error("Sign-in failed: " + e.Message);
            cb(Constants.Failure);
        }
    }

    private static void readAccountName(AppManager app, StatusCallBackDelegate cb)
    {
        SignIn.Provider.GetName(name =>
        {
            if (name == null)
            {
                cb(Constants.Failure);
                return;
            }
            Globals.FBUserName = name;
            QuabHttpRequest.Send(app.checkIfUserAlreadyFBUser, RequestCodes.GetUserProfileByFBId, null);
            AppManager.logEngineEvent("FB_Login");
            AppManager.logFirebaseEvent("login", new KeyValuePair<string, string>("method", "Facebook Login"));
            AppManager.logAttributionEvent("af_login", null);
        });
    }

    /// <summary>The server's answer about the profile linked to the signed-in account.</summary>
    public void checkIfUserAlreadyFBUser(AppManager app, int status, object? result)
    {
        var cb = app.statusCallBack;
        try
        {
            FeatureHooks.AccountChanged();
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
            app.updateUserProfile(chosen, true);
            app.appStartUp(cb);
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
    public void FacebookLogout(AppManager app, StatusCallBackDelegate cb)
    {
        app.statusCallBack = cb;
        if (!Utillites.isInternetAvailable())
        {
            cb(Constants.Failure);
            return;
        }
        app.updateUserProfileToCloud();
        SignIn.Provider.LogOut();
        FeatureHooks.AccountChanged();
        DatabaseManager.instance.CleanLocalDataBaseOnFBLogout();
        Globals.userProfile = null;
        app.appStartUp(status =>
        {
            Globals.userProfile = DatabaseManager.instance.GetUserProfile();
            cb(status);
        });
        app.deleteSavedGame();
        AppManager.logEngineEvent("FB_Logout");
        AppManager.logFirebaseEvent("FB_Logout");
    }

}
