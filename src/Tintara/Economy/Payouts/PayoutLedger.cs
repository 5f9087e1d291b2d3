using System.Globalization;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Shell;

namespace Tintara.Economy.Payouts;

/// <summary>
/// Pays diamonds and other grants into the profile exactly once. A payout is a profile change and its
/// <see cref="EconomyGrant"/> row committed in one transaction: once <see cref="TryGrant"/> returned true the
/// payout is on disk, and asking again with the same key pays nothing. A process killed before the commit
/// paid nothing; one killed after it finds the row on the next start.
/// </summary>
public static class PayoutLedger
{
    private static DatabaseManager? s_tableMadeFor;

    static PayoutLedger() => EngineStatics.Register(() => s_tableMadeFor = null);

    /// <summary>The key of a once-a-day payout of <paramref name="kind"/> on the local date of <paramref name="day"/>.</summary>
    public static string DayKey(string kind, DateTime day)
        => kind + ":" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static DatabaseManager Db
    {
        get
        {
            var db = DatabaseManager.instance;
            if (!ReferenceEquals(s_tableMadeFor, db))
            {
                db.dbConn.CreateTable<EconomyGrant>();
                s_tableMadeFor = db;
            }
            return db;
        }
    }

    /// <summary>True when a payout with this key was made.</summary>
    public static bool WasGranted(string key)
        => Db.dbConn.FindWithQuery<EconomyGrant>("SELECT * FROM EconomyGrant WHERE grantKey = ?", key) != null;

    /// <summary>The latest payout of a kind, or null.</summary>
    public static EconomyGrant? Latest(string kind)
        => Db.dbConn.FindWithQuery<EconomyGrant>(
            "SELECT * FROM EconomyGrant WHERE kind = ? ORDER BY grantedAt DESC, grantKey DESC LIMIT 1", kind);

    /// <summary>The latest payout of a kind made before <paramref name="before"/> (stored date-time text), or null.</summary>
    public static EconomyGrant? Latest(string kind, string before)
        => Db.dbConn.FindWithQuery<EconomyGrant>(
            "SELECT * FROM EconomyGrant WHERE kind = ? AND grantedAt < ? ORDER BY grantedAt DESC, grantKey DESC LIMIT 1", kind, before);

    /// <summary>Every payout of a kind, oldest first.</summary>
    public static List<EconomyGrant> All(string kind)
        => Db.dbConn.Query<EconomyGrant>("SELECT * FROM EconomyGrant WHERE kind = ? ORDER BY grantedAt, grantKey", kind);

    /// <summary>True when the last <see cref="TryGrant"/> failed to store its payout (a full disk), rather than
    /// finding it made already or no profile.</summary>
    public static bool LastSaveFailed { get; private set; }

    /// <summary>
    /// Applies <paramref name="change"/> to the stored profile and records the payout, in one transaction.
    /// False (and nothing changed) when a payout with <paramref name="key"/> was already made, when there is no
    /// profile, or when the save failed (logged). The profile becomes <see cref="Globals.userProfile"/>.
    /// </summary>
    public static bool TryGrant(string key, string kind, int qty, string detail, Action<UserProfile> change, DateTime? at = null)
    {
        LastSaveFailed = false;
        var db = Db;
        bool granted = false;
        try
        {
            db.dbConn.RunInTransaction(() =>
            {
                if (db.dbConn.FindWithQuery<EconomyGrant>("SELECT * FROM EconomyGrant WHERE grantKey = ?", key) != null) return;
                var profile = db.GetUserProfile();
                if (profile == null) return;
                // counters the session holds in memory go with the save, as every profile save does
                change(profile);
                db.SaveUserProfile(profile);
                db.dbConn.Insert(new EconomyGrant
                {
                    grantKey = key,
                    kind = kind,
                    qty = qty,
                    detail = detail ?? "",
                    grantedAt = (at ?? Clock.Now).ToString(StoredDates.DbFormat, CultureInfo.InvariantCulture),
                });
                granted = true;
            });
        }
        catch (Exception e)
        {
            granted = false;
            LastSaveFailed = true;
            Log.Error("Payout " + key + " could not be stored: " + e.Message);
        }
        // after a rolled-back save the profile in memory is the stored one again
        try { Globals.userProfile = db.GetUserProfile() ?? Globals.userProfile; }
        catch (Exception e) { Log.Error("Reading the profile after a payout: " + e.Message); }
        if (granted) Log.Info("Payout " + key + ": " + qty);
        else Log.Info("Payout " + key + " not made (already made, or no profile)");
        return granted;
    }

    /// <summary>Pays diamonds once under <paramref name="key"/>; with <paramref name="countClaim"/> the
    /// profile's claim counter (<c>drCount</c>) goes up by one as well.</summary>
    public static bool GrantDiamonds(string key, string kind, int qty, string detail, bool countClaim, DateTime? at = null)
        => TryGrant(key, kind, qty, detail, p =>
        {
            p.stars = StoredNumbers.AddDiamonds(p.stars, qty);
            if (countClaim) p.drCount += 1;
        }, at);
}
