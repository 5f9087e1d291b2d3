using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>
    /// Saves the profile locally, then uploads it: always when <paramref name="doUpdate"/>; otherwise only when
    /// the profile-upload interval (configuration type 201) is due and the internet is available.
    /// </summary>
    /// <remarks>A save that fails is logged and reported once (<see cref="SaveFailures"/>); the profile keeps its
    /// changes in memory, the next save writes them, and nothing is uploaded meanwhile.</remarks>
    public void updateUserProfile(UserProfile userProfile, bool doUpdate) => saveUserProfile(userProfile, doUpdate);

    /// <summary>True once the server confirmed the removal of the player's data: the local rows are gone and the
    /// game is blocked, so nothing saves or uploads a profile any more (that would bring the data back).</summary>
    public static bool isDataRemoved() => Globals.prefs.GetString(DataRemovedKey, "") == "yes";

    public const string DataRemovedKey = "isDataRemoved";

    private bool saveUserProfile(UserProfile userProfile, bool doUpdate)
    {
        if (isDataRemoved()) return false;
        if (!SaveFailures.Run(() => DatabaseManager.instance.SaveUserProfile(userProfile), "the profile")) return false;
        if (doUpdate || doCallAPI(FeaturesTypes.UpdateUserProfile))
            updateUserProfileToCloud();
        return true;
    }

    /// <summary>
    /// Stores a solved level with its diamonds in one write: the highest completed level rises to
    /// <paramref name="levelNo"/> (replaying an earlier level never lowers it) and the diamonds are added.
    /// A par mark the solve earned (<paramref name="pours"/> within <paramref name="par"/>) goes in the same
    /// transaction. Answers whether the save worked.
    /// </summary>
    public bool completeLevel(int levelNo, int diamonds, int pours = -1, int par = 0)
    {
        var p = Globals.userProfile ?? DatabaseManager.instance.GetUserProfile();
        if (p == null) return false;
        p.maxScore = StoredNumbers.RaisedLevelText(p.maxScore, levelNo);
        p.stars = StoredNumbers.AddDiamonds(p.stars, diamonds);
        if (isDataRemoved()) return false;
        (int, int, int)? mark = pours >= 0 ? (levelNo, pours, par) : null;
        if (!SaveFailures.Run(() => DatabaseManager.instance.SaveCompletedLevel(p, mark), "the profile")) return false;
        if (doCallAPI(FeaturesTypes.UpdateUserProfile)) updateUserProfileToCloud();
        return true;
    }

    /// <summary>Uploads the stored profile with the running platform and version (and the Facebook token during a session).</summary>
    public void updateUserProfileToCloud()
    {
        if (isDataRemoved()) return;
        var stored = DatabaseManager.instance.GetUserProfile();
        if (stored == null) return;
        stored.currentOS = Globals.os;
        stored.appVersion = Globals.AppVersionNumeric;
        string body = ProfileUploadPayload(stored);
        _profileUploads++;
        QuabHttpRequest.Send((status, result) =>
        {
            // a hide-me choice goes once the server knows the player; waiting callers wait for its answer too
            if (status == Constants.Success && result != null) sendPendingHideMe();
            onProfileUploaded(status, result);
        }, RequestCodes.SaveUserProfile, body);
    }

    /// <summary>The profile as it is uploaded: its fields with the running platform and version, the Facebook token
    /// during a session, and <c>rev</c>, the revision of this state (<see cref="NextProfileRevision"/>).</summary>
    public static string ProfileUploadPayload(UserProfile stored)
    {
        stored.currentOS = Globals.os;
        stored.appVersion = Globals.AppVersionNumeric;
        stored.fbAccessToken = FacebookSession.Active?.AccessToken ?? "";
        long rev = NextProfileRevision();
        return WireJson.Build(w => WireJson.WriteRecord(w, stored, extra: x => x.WriteNumber("rev", rev)));
    }

    public const string ProfileRevisionKey = "ProfileRevision";

    /// <summary>The revision of the state being uploaded: the clock in milliseconds, and always above the last one this
    /// device sent. The server keeps the newest revision it got and ignores older ones (an upload replayed or
    /// delayed, or another device's older state), so the state of the latest upload stays.</summary>
    public static long NextProfileRevision()
    {
        long last = long.TryParse(Globals.prefs.GetString(ProfileRevisionKey, "0"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long l) ? l : 0;
        long rev = Math.Max(last + 1, new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds());
        Globals.prefs.SetString(ProfileRevisionKey, rev.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return rev;
    }

    public const string HideMePendingKey = "HideMePending";

    /// <summary>Sends the hide-me choice not yet confirmed by the server (kept in the settings until it is); counted
    /// with the profile uploads, so a board asked for meanwhile waits for it.</summary>
    private void sendPendingHideMe()
    {
        if (!Globals.prefs.HasKey(HideMePendingKey) || isDataRemoved()) return;
        int v = Globals.prefs.GetInt(HideMePendingKey, 0);
        _profileUploads++;
        QuabHttpRequest.Send((status, result) =>
        {
            if (status == Constants.Success && result != null && Globals.prefs.HasKey(HideMePendingKey) && Globals.prefs.GetInt(HideMePendingKey, 0) == v)
            {
                Globals.prefs.DeleteKey(HideMePendingKey);
                Globals.prefs.Save();
            }
            onProfileUploaded(status, result);
        }, RequestCodes.SetHideMe, RequestPayloads.HideMe(v));
    }

    private int _profileUploads;
    private readonly List<Action> _afterProfileUploads = new();

    private void onProfileUploaded(int status, object? result)
    {
        if (_profileUploads > 0) _profileUploads--;
        if (_profileUploads > 0 || _afterProfileUploads.Count == 0) return;
        var waiting = _afterProfileUploads.ToArray();
        _afterProfileUploads.Clear();
        foreach (var a in waiting) a();
    }

    /// <summary>Runs <paramref name="action"/> once every profile upload sent so far has been answered (at once when
    /// none is in flight): a board asked for right after a level sees that level.</summary>
    public void afterProfileUploads(Action action)
    {
        if (_profileUploads == 0) action();
        else _afterProfileUploads.Add(action);
    }

    /// <summary>Resets the saved progress: the score to 64 zero digits and no saved game; saved and uploaded.</summary>
    public void deleteSavedGame()
    {
        var p = Globals.userProfile ?? DatabaseManager.instance.GetUserProfile();
        if (p == null) return;
        p.score = new string('0', 64);
        p.savedGame = "";
        updateUserProfile(p, true);
    }
}
