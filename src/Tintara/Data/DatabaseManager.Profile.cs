using System.Reflection;
using Tintara.Platform;

namespace Tintara.Data;

public sealed partial class DatabaseManager
{
    private static readonly PropertyInfo[] s_profileTextFields = typeof(UserProfile)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.PropertyType == typeof(string) && p.CanWrite)
        .ToArray();

    /// <summary>The stored profile, or null when there is none.</summary>
    public UserProfile? GetUserProfile()
    {
        var p = dbConn.FindWithQuery<UserProfile>("SELECT * FROM UserProfile LIMIT 1");
        if (p == null) return null;
        FillNullTexts(p);
        // the stored numbers read one way everywhere: a balance past 32 bits or below 0 and a level that is
        // not a number or too large come back clamped (the mapping alone would cut a 64-bit value short)
        p.stars = StoredNumbers.Diamonds(dbConn.ExecuteScalar<long>(
            "SELECT CASE WHEN typeof(stars) IN ('integer', 'real') THEN stars ELSE 0 END FROM UserProfile WHERE userId = ?", p.userId));
        p.maxScore = StoredNumbers.LevelText(StoredNumbers.Level(p.maxScore));
        return p;
    }

    /// <summary>
    /// Saves the profile: folds the session's advert counters in, repairs empty ad-free and daily-reward dates,
    /// writes it with an empty access token and makes the row read back <c>DataGlobals.userProfile</c>.
    /// </summary>
    public void SaveUserProfile(UserProfile p)
    {
        p.bnr += DataGlobals.bnr;
        p.ints += DataGlobals.ints;
        p.rv += DataGlobals.rv;
        DataGlobals.bnr = 0;
        DataGlobals.ints = 0;
        DataGlobals.rv = 0;

        if (string.IsNullOrEmpty(p.adFreeExpiryDt))
        {
            p.adFreeSubType = 0;
            p.adFreeExpiryDt = "2001-01-01";
        }
        if (string.IsNullOrEmpty(p.lastDRAvailedDT))
        {
            p.drCount = 0;
            p.lastDRAvailedID = 20010101;
            p.lastDRAvailedDT = "2001-01-01 00:00:00";
        }
        FillNullTexts(p);

        string token = p.fbAccessToken;
        p.fbAccessToken = "";
        try
        {
            dbConn.InsertOrReplace(p);
        }
        finally
        {
            p.fbAccessToken = token;
        }
        DataGlobals.userProfile = GetUserProfile();
    }

    /// <summary>Writes the stored row back unchanged and makes it <c>DataGlobals.userProfile</c>; the argument is not used.</summary>
    public void UpdateUserProfile(UserProfile ignored)
    {
        var stored = GetUserProfile();
        if (stored == null) return;
        dbConn.Update(stored);
        DataGlobals.userProfile = stored;
    }

    /// <summary>Replaces the stored profile by the cloud profile (the table never holds two rows).</summary>
    public void SyncUserDetailAsPerCloudProfile(UserProfile cloud)
    {
        try
        {
            dbConn.RunInTransaction(() =>
            {
                dbConn.DeleteAll<UserProfile>();
                Log.Info("Sync User details: tables deleted: Setting levels to default");
                SaveUserProfile(cloud);
            });
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
    }

    private static void FillNullTexts(UserProfile p)
    {
        foreach (var prop in s_profileTextFields)
        {
            if (prop.GetValue(p) == null) prop.SetValue(p, "");
        }
    }
}
