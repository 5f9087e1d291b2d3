using System.Globalization;
using System.Text.Json;
using Tintara.Platform;

namespace Tintara.Data;

/// <summary>Which periodic fetches a scheduler pass found due.</summary>
public readonly record struct DueFetches(bool FeaturesConfig, bool Location);

/// <summary>
/// The local logic of the remotely controlled features: availability, interval gates, the start-up
/// switches, A/B enrolment and its effects, and discount eligibility. The application manager calls these;
/// the requests themselves are sent elsewhere.
/// </summary>
public static class FeaturesService
{
    private static DatabaseManager Db => DatabaseManager.instance;

    /// <summary>A tag read as a whole number; anything else (including empty) reads 0.</summary>
    public static int TagInt(string? tag)
        => int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The row exists, its status is above 0 and <paramref name="now"/> is later than its activation time.</summary>
    public static bool isFeatureAvailable(int type, DateTime now)
    {
        var row = Db.GetFeaturesConfig(type);
        return row != null && row.status > 0 && now > row.actDt;
    }

    public static bool isFeatureAvailable(int type) => isFeatureAvailable(type, Clock.Now);

    /// <summary>
    /// The interval gate of a scheduled fetch: answers yes for a row with status exactly 100 whose last run
    /// plus tag1 minutes has passed while the internet is available, and then records now as its last run.
    /// With no row it answers yes only for the configuration fetch (113).
    /// </summary>
    public static bool doCallAPI(int type, bool internetAvailable, DateTime now)
    {
        var row = Db.GetFeaturesConfig(type);
        if (row == null) return type == FeaturesTypes.FeaturesConfig;
        int intervalMinutes = TagInt(row.tag1);
        if (row.status != Status.YES || !internetAvailable) return false;
        if ((now - row.dt).TotalMinutes <= intervalMinutes) return false;
        row.dt = now;
        Db.SaveFeaturesConfig(row);
        return true;
    }

    /// <summary>
    /// One pass of the fetch scheduler: nothing when the previous pass is less than 60 s ago; otherwise the
    /// gates of the configuration fetch (113) and of the location lookup (109, then 117) are asked.
    /// </summary>
    public static DueFetches APISchedulerPass(bool internetAvailable, bool countryUnknown, DateTime now)
    {
        if ((now - DataGlobals.lastAPISchRunDT).TotalSeconds < 60) return default;
        DataGlobals.lastAPISchRunDT = now;
        bool config = doCallAPI(FeaturesTypes.FeaturesConfig, internetAvailable, now);
        bool location = doCallAPI(FeaturesTypes.SqlsDef, internetAvailable, now)
                        && doCallAPI(FeaturesTypes.UserProgress, internetAvailable, now)
                        && countryUnknown && internetAvailable;
        return new DueFetches(config, location);
    }

    /// <summary>The "updatedAt" of the configuration request: the newest stored one not later than tomorrow.</summary>
    public static string FeaturesConfigFetchSince()
        => Db.GetFeaturesConfigMaxTs()?.updatedAt is { Length: > 0 } s ? s : "2001-01-01 00:00:00";

    /// <summary>The "updatedAt" of the statement request.</summary>
    public static string SqlsDefFetchSince()
        => Db.GetSqlsWithMaxTs()?.updatedAt is { Length: > 0 } s ? s : "2001-01-01 00:00:00";

    /// <summary>Copies the start-up switches (wallpapers, banner position and kind, abbreviation style) from configuration.</summary>
    public static void setupRemoteConfigs(DateTime now)
    {
        bool wallpaper = true, topBanner = false, adaptive = false, newAbbreviation = true;
        try
        {
            var themes = Db.GetFeaturesConfig(FeaturesTypes.ColorThemes);
            if (themes != null) wallpaper = TagInt(themes.tag5) > 0;
            var banner = Db.GetFeaturesConfig(FeaturesTypes.BANNERS_ADS);
            if (banner != null)
            {
                topBanner = TagInt(banner.tag1) > 0;
                adaptive = TagInt(banner.tag2) > 0;
            }
            if (isFeatureAvailable(FeaturesTypes.BlockAbbreviation, now))
            {
                var abbr = Db.GetFeaturesConfig(FeaturesTypes.BlockAbbreviation)!;
                newAbbreviation = TagInt(abbr.tag2) > 0;
                DataGlobals.isBlockAbbreviationCorrection = TagInt(abbr.tag1) > 0;
            }
        }
        catch (Exception e)
        {
            Log.Error("Catched Exception:" + e.Message + "\n" + e.StackTrace);
            wallpaper = true; topBanner = false; adaptive = false; newAbbreviation = true;
        }
        DataGlobals.isWallpaperFeatureActive = wallpaper;
        DataGlobals.isTopBanner = topBanner;
        DataGlobals.isAdaptivebanner = adaptive;
        DataGlobals.isNewBlockTextAbbreviation = newAbbreviation;
        if (DataGlobals.userProfile != null && DataGlobals.userProfile.installVersion > 204)
            DataGlobals.isNewBlockTextAbbreviation = true;
    }

    public static void setupRemoteConfigs() => setupRemoteConfigs(Clock.Now);

    /// <summary>The A/B test definition of configuration type 2300 (inactive and nameless without a row).</summary>
    public static ABTest getABTest()
    {
        var row = Db.GetFeaturesConfig(FeaturesTypes.ABTest);
        if (row == null) return new ABTest();
        return new ABTest { isActive = row.status, ABTestName = row.tag1 ?? "", Country = row.tag2 ?? "" };
    }

    /// <summary>Number of buckets of a known test, 0 for an unknown name.</summary>
    public static int BucketCount(string testName) => testName switch
    {
        ABTests.MergeAnim or ABTests.BlockDoubleUp => 2,
        ABTests.BlockTextChange or ABTests.BlocksProb => 4,
        ABTests.PUPriceChange => 5,
        _ => 0,
    };

    /// <summary>
    /// Enrols a player in their first 30 minutes in the active A/B test (once per profile) and applies the
    /// enrolled test's effects. <paramref name="saveWithUpload"/> saves the profile and uploads it at once
    /// (the profile save alone when null); <paramref name="statusCallBack"/> hears -100 when the step fails.
    /// </summary>
    public static void checkAndSetupABTest(DateTime now, Random random,
        Action<UserProfile>? saveWithUpload = null, Action<int>? statusCallBack = null)
    {
        try
        {
            var profile = DataGlobals.userProfile ?? throw new InvalidOperationException("no profile loaded");
            if (!string.IsNullOrEmpty(profile.abTest) && profile.abTest != "default")
            {
                applyABTest();
                return;
            }
            DateTime install = DataGlobals.prefs.GetDateTime("installDt", now);
            ABTest test = getABTest();
            if (test.isActive <= 0) return;
            if (!(install > now.AddMinutes(-30))) return;
            if ((profile.country != test.Country && profile.currentOS != "android") || profile.abTest != "default") return;
            int buckets = BucketCount(test.ABTestName);
            if (buckets == 0) return;
            char bucket = (char)('A' + random.Next(buckets));
            profile.abTest = test.ABTestName;
            profile.abTestId = test.ABTestName + "_" + bucket;
            if (saveWithUpload != null) saveWithUpload(profile);
            else Db.SaveUserProfile(profile);
            applyABTest();
        }
        catch (Exception e)
        {
            Log.Error("Exception in appStartUp = " + e + "\n" + e.Message + "\n" + e.Source + "\n" + e.StackTrace);
            statusCallBack?.Invoke(Constants.Failure);
        }
    }

    /// <summary>Applies the effects of the profile's enrolled bucket; bucket A changes nothing.</summary>
    public static void applyABTest()
    {
        string id = DataGlobals.userProfile?.abTestId ?? "";
        switch (id)
        {
            case "PUPriceChange_B": DataGlobals.isDRFeatureActive = false; DataGlobals.powerUpPriceIncrements = new[] { 5, 5, 4 }; break;
            case "PUPriceChange_C": DataGlobals.isDRFeatureActive = false; DataGlobals.powerUpPriceIncrements = new[] { 3, 3, 3 }; break;
            case "PUPriceChange_D": DataGlobals.isDRFeatureActive = false; DataGlobals.powerUpPriceIncrements = new[] { 2, 2, 2 }; break;
            case "PUPriceChange_E": DataGlobals.isDRFeatureActive = false; DataGlobals.powerUpPriceIncrements = new[] { 1, 1, 1 }; break;
            case "BlockTextChange_B": DataGlobals.isNewBlockTextAbbreviation = true; DataGlobals.isBlockAbbreviationCorrection = true; break;
            case "BlockTextChange_C": DataGlobals.isNewBlockTextAbbreviation = true; DataGlobals.isBlockAbbreviationCorrection = false; break;
            case "BlockTextChange_D": DataGlobals.isNewBlockTextAbbreviation = false; DataGlobals.isBlockAbbreviationCorrection = true; break;
            case "BlocksProb_B": DataGlobals.blocksProbLevel = 1; break;
            case "BlocksProb_C": DataGlobals.blocksProbLevel = 2; break;
            case "BlocksProb_D": DataGlobals.blocksProbLevel = 3; break;
            case "MergeAnim_B": DataGlobals.isSlowMergeAnim = true; break;
            case "BlockDoubleUp_B": DataGlobals.isDoubleUpTest = true; break;
        }
    }

    /// <summary>
    /// Whether a discount offer is available now: a discountable product exists and either a window is open,
    /// or enough days have passed since the last window and every active condition query returns a row
    /// (then a new window of tag3 minutes opens and is recorded).
    /// </summary>
    public static bool IsDiscountAvailable(DateTime now)
    {
        IKeyValueStore store = DataGlobals.prefs;
        DataGlobals.IAPDiscExpiryTime = now.AddDays(-1);
        bool discountable = false;
        try
        {
            discountable = Db.GetIAPProductList().Any(p => p.isDiscAvailable > 0);
            if (!discountable) return false;
            if (store.HasKey("IAPDiscExpiryTime"))
                DataGlobals.IAPDiscExpiryTime = store.GetDateTime("IAPDiscExpiryTime", DataGlobals.IAPDiscExpiryTime);
            if (DataGlobals.IAPDiscExpiryTime > now) return true;

            var row = Db.GetFeaturesConfig(FeaturesTypes.isIAPDiscAvailable);
            if (row == null) return false;
            int days = Math.Clamp(TagInt(row.tag1), -36500, 36500);
            int windowMinutes = Math.Clamp(TagInt(row.tag3), 0, 5_256_000);
            DateTime last = store.GetDateTime("lastIAPDiscAvailableDt", now.AddDays(-30));
            if (last > now.AddDays(-days)) return false;

            List<IAPDiscSqls>? conditions = string.IsNullOrWhiteSpace(row.tag5)
                ? null
                : JsonSerializer.Deserialize<List<IAPDiscSqls>>(row.tag5);
            if (conditions == null || conditions.Count == 0) return true;
            foreach (var c in conditions)
            {
                if (c == null || c.status <= 0) continue;
                if (!Db.RunBoolSql(c.sqlText)) return false;
            }
            store.SetDateTime("lastIAPDiscAvailableDt", now);
            store.SetInt("sessionSinceLastIAPDiscAvailibility", 0);
            DataGlobals.IAPDiscExpiryTime = now.AddMinutes(windowMinutes);
            store.SetDateTime("IAPDiscExpiryTime", DataGlobals.IAPDiscExpiryTime);
            store.Save();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return discountable;
        }
    }

    /// <summary>The configured rewards of type 105; an empty list when the row is missing or its JSON does not parse.
    /// A reward outside <see cref="ConfigLimits.InRange"/> is left out (logged).</summary>
    public static List<RewardDef> GetRewardDefs()
    {
        var row = Db.GetFeaturesConfig(FeaturesTypes.RewardDef);
        if (row == null || string.IsNullOrWhiteSpace(row.tag1)) return new List<RewardDef>();
        try
        {
            var all = JsonSerializer.Deserialize<List<RewardDef>>(row.tag1)?.Where(r => r != null).ToList() ?? new List<RewardDef>();
            foreach (var r in all.Where(r => !ConfigLimits.InRange(r)))
                Log.Error("Reward type " + r.type + " refused: " + r.hints + " diamonds is outside 0 to " + ConfigLimits.MaxRewardDiamonds);
            return all.Where(ConfigLimits.InRange).ToList();
        }
        catch (JsonException e)
        {
            Log.Error("Unreadable reward list: " + e.Message);
            return new List<RewardDef>();
        }
    }
}
