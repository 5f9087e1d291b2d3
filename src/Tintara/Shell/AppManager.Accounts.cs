using Tintara.Data;
using Tintara.Online;
using Tintara.Shell.Features;

namespace Tintara.Shell;

/// <summary>Account sign-in (the work is the account feature's, <see cref="IAccountFlows"/>) and cloud profile sync, the leaderboard and profile requests, and the privacy actions.</summary>
public sealed partial class AppManager
{
    /// <summary>1058: the rows of a board (asked once the player's own uploads are in, so they show on it).</summary>
    public void getLeaderBoard(string? lbId, int type, CallBackDelegate callback)
        => afterProfileUploads(() => LevelSolutionUploads.Flush(() => QuabHttpRequest.Send(callback, RequestCodes.GetLeaderBoard, RequestPayloads.LeaderBoard(lbId, type))));

    /// <summary>1059: the player's own row on a board (asked once the player's own uploads are in).</summary>
    public void getOwnLeaderBoard(string? lbId, int type, CallBackDelegate callback)
        => afterProfileUploads(() => LevelSolutionUploads.Flush(() => QuabHttpRequest.Send(callback, RequestCodes.GetOwnLeaderBoard, RequestPayloads.LeaderBoard(lbId, type))));

    /// <summary>1008: another player's profile.</summary>
    public void getPlayerProfile(string userId, CallBackDelegate callback)
        => QuabHttpRequest.Send(callback, RequestCodes.GetUserProfile, RequestPayloads.GetUserProfile(userId));

    /// <summary>1081: asks the server to remove the player's data; a confirmed removal cleans the local data too.</summary>
    public void removeMyData(CallBackDelegate callback)
        => QuabHttpRequest.Send(callback, RequestCodes.RemoveMyData, RequestPayloads.RemoveMyData());

    /// <summary>Signs in with the identity service and links the profile: a profile stored on the server for the
    /// account replaces the local one, otherwise the local one is linked and uploaded. Reports 100 or -100.</summary>
    public void linkFacebookUser(StatusCallBackDelegate cb) => FeatureHooks.Accounts.linkFacebookUser(this, cb);

    /// <summary>The server's answer about the profile linked to the signed-in account.</summary>
    public void checkIfUserAlreadyFBUser(int status, object? result) => FeatureHooks.Accounts.checkIfUserAlreadyFBUser(this, status, result);

    /// <summary>Signs out: uploads the progress, ends the session, wipes the account state and starts again as a
    /// fresh guest. Without network nothing happens but -100.</summary>
    public void FacebookLogout(StatusCallBackDelegate cb) => FeatureHooks.Accounts.FacebookLogout(this, cb);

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
        // the choice travels in a request of its own (the server takes it from nowhere else); the profile upload
        // sends it once the upload is answered
        if (changed)
        {
            Globals.prefs.SetInt(HideMePendingKey, v);
            Globals.prefs.Save();
        }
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
