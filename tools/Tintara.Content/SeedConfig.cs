using System.Text.Json;
using Tintara.Data;
using Tintara.Shell;

namespace Tintara.Content;

/// <summary>The configuration rows, products and app versions the packaged database ships with.</summary>
public static class SeedConfig
{
    /// <summary>The fixed change date of every seeded row (no clock is read, so rebuilds are identical).</summary>
    public const string FixedDate = "2025-01-01 00:00:00";

    private static readonly DateTime s_activeSince = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static FeaturesConfig Row(int type, string title, int status,
        string tag1 = "", string tag2 = "", string tag3 = "", string tag4 = "", string tag5 = "") => new()
        {
            type = type, title = title, status = status,
            tag1 = tag1, tag2 = tag2, tag3 = tag3, tag4 = tag4, tag5 = tag5,
            dt = DateTime.MinValue, isDel = 0, updatedAt = FixedDate, createdAt = FixedDate, ts = 0,
            actDt = s_activeSince, minVersion = 0, os = "",
        };

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    /// <summary>Every configuration row, ordered by type.</summary>
    public static List<FeaturesConfig> FeaturesConfigs()
    {
        var rewards = new[]
        {
            new RewardDef { type = RewardTypes.REWARDED_VIDEO, hints = 50, pauses = 0, status = Status.YES, msg = "You earned +100 diamonds for watching the video!" },
            new RewardDef { type = RewardTypes.SHARE, hints = 100, pauses = 0, status = Status.YES, msg = "Thanks for sharing! +100 diamonds are yours." },
        };
        var rows = new List<FeaturesConfig>
        {
            // Rewarded videos: daily quota 50, no gap for paying players, in-game offer and shop item on.
            Row(FeaturesTypes.REWARDED_ADS, "Rewarded videos", Status.YES, "50", "", "0", "1", "1"),
            // Banner at the bottom, not adaptive.
            Row(FeaturesTypes.BANNERS_ADS, "Banner", Status.YES, "0", "0"),
            // Interstitial pacing in seconds: since last ad, since install, since background, ad break.
            Row(FeaturesTypes.INTERSTITIAL_ADS, "Interstitials", Status.YES, "120", "120", "180", "180"),
            // Facebook sign-in is not offered on this platform.
            Row(FeaturesTypes.FACEBOOK_LOGIN, "Facebook login", Status.NO, "", "", "3", "Play with friends", "Sign in to keep your progress and compete with friends."),
            // Share prompt: from level 20, at most once a day, shown at most 3 times.
            Row(FeaturesTypes.SHARE, "Share", Status.YES, "20", "1440", "3", "Share Tintara", "Enjoying the puzzles? Share Tintara with your friends!"),
            Row(FeaturesTypes.AdFreePopPup, "Ad free", Status.YES, "", "", "3", "Tired of ads?", "Remove all banner and interstitial ads for good."),
            Row(FeaturesTypes.APP_REVIEW, "Review", Status.YES, "", "", "3", "Rate us on the Store?", "If you enjoy Tintara, please take a moment to rate it."),
            Row(FeaturesTypes.RewardDef, "Rewards", Status.YES, JsonSerializer.Serialize(rewards, s_json)),
            // Interval timers (tag1 in minutes).
            Row(FeaturesTypes.SqlsDef, "Location lookup gate", Status.YES, "60"),
            Row(FeaturesTypes.FeaturesConfig, "Configuration fetch", Status.YES, "60"),
            Row(FeaturesTypes.UserProgress, "Location lookup gate", Status.YES, "60"),
            Row(FeaturesTypes.UpdateUserProfile, "Profile upload", Status.YES, "5"),
            Row(FeaturesTypes.InAppNotiDef, "In-app notifications", Status.YES, "[]"),
            // Sessions are uploaded; tag1 > 0 keeps the upload at level end.
            Row(FeaturesTypes.UserSession, "Sessions", Status.YES, "100"),
            // Themes with the wallpaper selector on.
            Row(FeaturesTypes.ColorThemes, "Themes", Status.YES, ThemesJson(), "", "", "", "1"),
            Row(FeaturesTypes.DAILY_QUEST, "Daily quests", Status.YES),
            Row(FeaturesTypes.ABTest, "A/B test", Status.NO),
        };
        rows.Sort((a, b) => a.type.CompareTo(b.type));
        return rows;
    }

    private sealed record Rgba(int r, int g, int b, int a);

    private sealed record ThemeRow(int themeId, string themeName, Rgba gameBgColor, Rgba dialogBgColor, Rgba boardColor,
        Rgba boardBorderColor, Rgba laneBgColor, Rgba buttonBgColor, Rgba outlineColor, Rgba textColor,
        double laneHighlightAlpha, object[] blockThemes);

    private static ThemeRow Theme(int id, string name, Rgba bg, Rgba board, Rgba border, Rgba text)
        => new(id, name, bg, bg, board, border, new Rgba(255, 255, 255, 30), board, text, text, 0.5, Array.Empty<object>());

    /// <summary>The theme list of type 700: {"themes": [...]}, six themes, 701 the default.</summary>
    public static string ThemesJson()
    {
        var themes = new[]
        {
            Theme(701, "DEFAULT", new(22, 22, 22, 255), new(29, 29, 29, 255), new(44, 44, 44, 255), new(240, 240, 240, 255)),
            Theme(702, "OCEAN", new(12, 34, 56, 255), new(18, 52, 82, 255), new(36, 84, 120, 255), new(230, 244, 255, 255)),
            Theme(703, "FOREST", new(20, 40, 26, 255), new(30, 58, 38, 255), new(52, 88, 60, 255), new(232, 248, 232, 255)),
            Theme(704, "SUNSET", new(58, 26, 34, 255), new(84, 38, 46, 255), new(128, 62, 64, 255), new(255, 236, 220, 255)),
            Theme(705, "LAVENDER", new(40, 30, 60, 255), new(58, 44, 86, 255), new(92, 72, 128, 255), new(244, 236, 255, 255)),
            Theme(706, "PAPER", new(236, 232, 222, 255), new(250, 248, 242, 255), new(200, 194, 180, 255), new(40, 40, 40, 255)),
        };
        return JsonSerializer.Serialize(new { themes }, s_json);
    }

    /// <summary>The store's products: "jupiter1" ad-free for good, "jupiter2" to "jupiter7" diamond packs.</summary>
    public static List<IAPProductDef> Products()
    {
        IAPProductDef P(string id, string name, string tag, string price, int qty, int discQty, int type, int order) => new()
        {
            productId = id, name = name, tag = tag, price = price, img = id, qty = qty, discQty = discQty,
            status = Status.YES, type = type, iapOrder = order, isDiscAvailable = Status.NO, isDiscActive = Status.NO,
            localPrice = price,
        };
        return new List<IAPProductDef>
        {
            P("jupiter1", "No Ads", "", "$2.99", 0, 500, IAPProductType.ADFREE, 1),
            P("jupiter2", "Handful of Diamonds", "", "$0.99", 500, 600, IAPProductType.COINS, 2),
            P("jupiter3", "Pouch of Diamonds", "", "$1.99", 1200, 1500, IAPProductType.COINS, 3),
            P("jupiter4", "Bag of Diamonds", "POPULAR", "$4.99", 3500, 4200, IAPProductType.COINS, 4),
            P("jupiter5", "Box of Diamonds", "", "$9.99", 8000, 9500, IAPProductType.COINS, 5),
            P("jupiter6", "Chest of Diamonds", "BEST VALUE", "$19.99", 18000, 21000, IAPProductType.COINS, 6),
            P("jupiter7", "Vault of Diamonds", "", "$49.99", 50000, 60000, IAPProductType.COINS, 7),
        };
    }

    /// <summary>The current build's version row: no update forced.</summary>
    public static List<AppVersions> AppVersionRows() => new()
    {
        new AppVersions
        {
            ver = Globals.AppVersion, title = "Tintara " + Globals.AppVersion, desc = "Current release",
            url = "https://tintara.example/download", msgText = "A new version of Tintara is available.",
            os = "android", isFUReq = 0,
        },
    };
}
