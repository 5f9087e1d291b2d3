using System.Globalization;
using Tintara.Platform;

namespace Tintara.Data;

public sealed partial class DatabaseManager
{
    private static string Text(DateTime d) => d.ToString(StoredDates.DbFormat, CultureInfo.InvariantCulture);

    // ---- Levels ----

    /// <summary>The level with that number, or null beyond the last level.</summary>
    public GameLevel? GetGameLevelByLevelNo(int levelNo)
    {
        Log.Info("previousLevel:" + (levelNo - 1));
        return dbConn.FindWithQuery<GameLevel>("SELECT * FROM GameLevel WHERE levelNo = ?", levelNo);
    }

    /// <summary>Updates the row with the record's level number (developer tools).</summary>
    public void updateGameLevel(GameLevel level) => dbConn.Update(level);

    // ---- Configuration ----

    /// <summary>The cached configuration row of that type, or null. The cache fills itself when empty.</summary>
    public FeaturesConfig? GetFeaturesConfig(int type)
    {
        if (DataGlobals.fc.Count == 0) ReloadFeaturesConfigCache();
        foreach (var row in DataGlobals.fc)
        {
            if (row.type == type) return row;
        }
        return null;
    }

    /// <summary>Insert-or-replace by type, then refill the cache.</summary>
    public void SaveFeaturesConfig(FeaturesConfig row)
    {
        dbConn.InsertOrReplace(row);
        ReloadFeaturesConfigCache();
    }

    /// <summary>Fills the cache with every row whose minVersion is at most the running version.</summary>
    public void ReloadFeaturesConfigCache()
    {
        DataGlobals.fc = FeaturesConfigRows.Query(dbConn, "WHERE minVersion <= ?", DataGlobals.AppVersionNumeric);
    }

    /// <summary>The row with the newest updatedAt not later than now + 1 day, or null.</summary>
    public FeaturesConfig? GetFeaturesConfigMaxTs()
        => FeaturesConfigRows.Query(dbConn, "WHERE updatedAt <= ? ORDER BY updatedAt DESC", Text(StoredDates.Add(Clock.Now, TimeSpan.FromDays(1)))).FirstOrDefault();

    // ---- Server-delivered SQL ----

    /// <summary>Active statements, in text order of sqlOrder.</summary>
    public List<SqlsDef> GetSqlsDef()
        => dbConn.Query<SqlsDef>("SELECT * FROM SqlsDef WHERE status > 0 ORDER BY CAST(sqlOrder AS TEXT) ASC");

    /// <summary>The statement with the newest updatedAt not later than now + 1 day, or null.</summary>
    public SqlsDef? GetSqlsWithMaxTs()
        => dbConn.FindWithQuery<SqlsDef>(
            "SELECT * FROM SqlsDef WHERE updatedAt <= ? ORDER BY updatedAt DESC LIMIT 1", Text(StoredDates.Add(Clock.Now, TimeSpan.FromDays(1))));

    /// <summary>Insert-or-replace each statement by id (the reply to the statement request).</summary>
    public void SaveSqlsDef(IEnumerable<SqlsDef> rows)
    {
        var list = rows.ToList();
        dbConn.RunInTransaction(() => { foreach (var r in list) dbConn.InsertOrReplace(r); });
    }

    // ---- Products ----

    /// <summary>The shop's products by display order; a permanently ad-free player is not offered the ad-free product.</summary>
    public List<IAPProductDef> GetIAPProductList()
    {
        bool adFree = DataGlobals.userProfile?.isAddFree == Status.YES;
        string sql = adFree
            ? "SELECT * FROM IAPProductDef WHERE type < ? ORDER BY iapOrder ASC"
            : "SELECT * FROM IAPProductDef WHERE type < ? OR type = ? ORDER BY iapOrder ASC";
        var rows = adFree
            ? dbConn.Query<IAPProductDef>(sql, IAPProductType.ADFREE)
            : dbConn.Query<IAPProductDef>(sql, IAPProductType.ADFREE, IAPProductType.ADFREE);
        return WithLocalPrice(rows);
    }

    /// <summary>Products of type 30 or 31, type descending.</summary>
    public List<IAPProductDef> GetIAPSubscriptionProductList()
        => WithLocalPrice(dbConn.Query<IAPProductDef>(
            "SELECT * FROM IAPProductDef WHERE type = ? OR type = ? ORDER BY type DESC",
            IAPProductType.ADFREE, IAPProductType.ADFREE_1_MONTH));

    public IAPProductDef? GetIAPProductById(string productId)
        => WithLocalPrice(dbConn.Query<IAPProductDef>(
            "SELECT * FROM IAPProductDef WHERE productId = ? ORDER BY iapOrder ASC LIMIT 1", productId)).FirstOrDefault();

    /// <summary>Replaces every product by the reply's list; an empty list changes nothing. A product outside the
    /// limits of <see cref="ConfigLimits"/> is refused (logged): the stored product of that id, if any, stays.</summary>
    public void ReplaceIAPProducts(IReadOnlyCollection<IAPProductDef> products)
    {
        if (products.Count == 0) return;
        var kept = new List<IAPProductDef>(products.Count);
        foreach (var p in products)
        {
            if (ConfigLimits.Refusal(p) is { } why)
            {
                Log.Error("Product refused: " + why);
                if (!string.IsNullOrEmpty(p.productId)
                    && dbConn.FindWithQuery<IAPProductDef>("SELECT * FROM IAPProductDef WHERE productId = ?", p.productId) is { } stored)
                    kept.Add(stored);
                continue;
            }
            kept.Add(p);
        }
        if (kept.Count == 0) return;
        dbConn.RunInTransaction(() =>
        {
            dbConn.DeleteAll<IAPProductDef>();
            foreach (var p in kept) dbConn.InsertOrReplace(p);
        });
    }

    private static List<IAPProductDef> WithLocalPrice(List<IAPProductDef> rows)
    {
        foreach (var r in rows) r.localPrice = r.price;
        return rows;
    }

    // ---- Daily-reward calendar ----

    public List<DailyRewardDef> GetDailyRewardForMonth(int year, int monthNo)
        => dbConn.Query<DailyRewardDef>(
            "SELECT * FROM DailyRewardDef WHERE year = ? AND monthNo = ? ORDER BY itemOrder ASC", year, monthNo);

    public DailyRewardDef? GetDailyRewardById(int id)
        => dbConn.FindWithQuery<DailyRewardDef>("SELECT * FROM DailyRewardDef WHERE id = ?", id);

    /// <summary>Insert-or-replace each row by id, in list order.</summary>
    public void SaveDailyRewardDef(IEnumerable<DailyRewardDef> rows)
    {
        var list = rows.ToList();
        dbConn.RunInTransaction(() => { foreach (var r in list) dbConn.InsertOrReplace(r); });
    }

    public void UpdateDailyRewardDef(DailyRewardDef row) => dbConn.Update(row);

    /// <summary>A reward claimed today (at or after today 00:00:00), or null.</summary>
    public DailyRewardDef? GetAvailedDailyRewardToday()
        => dbConn.FindWithQuery<DailyRewardDef>(
            "SELECT * FROM DailyRewardDef WHERE availedDt >= ? LIMIT 1",
            Clock.Now.ToString("yyyy-MM-dd 00:00:00", CultureInfo.InvariantCulture));

    // ---- App versions ----

    public AppVersions? GetAppVersionByVer(string ver)
        => dbConn.FindWithQuery<AppVersions>("SELECT * FROM AppVersions WHERE ver = ? AND os = ? LIMIT 1", ver, "android");

    /// <summary>The highest android version above <paramref name="thisAppVer"/> (dot-free forms compared as text) that is an update target.</summary>
    public AppVersions? GetNewAppVersion(string thisAppVer)
        => dbConn.FindWithQuery<AppVersions>(
            "SELECT * FROM AppVersions WHERE os = ? AND isFUReq < 0 AND REPLACE(ver, '.', '') > ? ORDER BY ver DESC LIMIT 1",
            "android", thisAppVer.Replace(".", ""));

    /// <summary>
    /// The forced-update lookup of the splash: sets <c>DataGlobals.IsForceUpdateRequired</c> and
    /// <c>DataGlobals.NewAppVersion</c> when the running version must be replaced; answers whether it must.
    /// </summary>
    public bool CheckForcedUpdate()
    {
        var row = GetAppVersionByVer(DataGlobals.AppVersion);
        if (row == null || row.isFUReq <= 0) return false;
        var target = GetNewAppVersion(DataGlobals.AppVersion);
        if (target == null) return false;
        DataGlobals.IsForceUpdateRequired = Status.YES;
        DataGlobals.NewAppVersion = target;
        return true;
    }
}
