namespace Tintara.Data;

/// <summary>Fixed values of the local database and of completion statuses.</summary>
public static class Constants
{
    /// <summary>File name of the live database in the data folder (and of the packaged seed).</summary>
    public const string DatabaseName = "db.sqlite";

    /// <summary>The schema version this build expects; a live file below it is upgraded.</summary>
    public const int DatabaseVersion = 1;

    public const int Success = 100;
    public const int Failure = -100;
}

/// <summary>
/// What a purchase's caller hears besides <see cref="Constants.Success"/> (granted) and <see cref="Constants.Failure"/>
/// (failed for another reason): each tells the player something different, and every one of them means nothing was
/// granted.
/// </summary>
public static class PurchaseStatus
{
    /// <summary>Waiting for approval outside the game.</summary>
    public const int Pending = 200;
    /// <summary>The player cancelled it: nothing to say.</summary>
    public const int Cancelled = 210;
    /// <summary>The store declined the payment.</summary>
    public const int Declined = 220;
    /// <summary>The store or the product is not available now.</summary>
    public const int Unavailable = 230;
    /// <summary>The store could not be reached over the network.</summary>
    public const int NetworkFailed = 240;
    /// <summary>Paid and kept by the store, but its grant could not be saved (the disk is full): delivered at a later start.</summary>
    public const int NotSaved = 300;
    /// <summary>The store could not record the purchase (its storage is full): nothing was paid.</summary>
    public const int StorageFull = 310;

    /// <summary>The status a store's failure reason stands for.</summary>
    public static int ForReason(string reason) => reason switch
    {
        "UserCancelled" => Cancelled,
        "PaymentDeclined" => Declined,
        "ExistingPurchasePending" => Pending,
        "PurchasingUnavailable" or "ProductUnavailable" => Unavailable,
        "NetworkUnavailable" => NetworkFailed,
        "StorageFull" => StorageFull,
        _ => Constants.Failure,
    };
}

/// <summary>Yes/no flags as stored in records and settings.</summary>
public static class Status
{
    public const int YES = 100;
    public const int NO = -100;
    public const int UNLIMITED = 99;
}

/// <summary>Linked account kinds of a profile.</summary>
public static class LoginTypes
{
    public const string NA = "NA";
    public const string FB = "FB";
    public const string APPLE = "APPLE";
    public const string GOOGLE = "GOOGLE";
}

/// <summary>Product types of <see cref="IAPProductDef"/>.</summary>
public static class IAPProductType
{
    public const int VIDEOAD = 0;
    public const int COINS = 10;
    public const int PAUSES = 20;
    public const int ADFREE = 30;
    public const int ADFREE_1_MONTH = 31;
    public const int ADFREE_6_MONTH = 32;
    public const int ADFREE_12_MONTH = 33;
    public const int UNLIMITED = 99;
}

/// <summary>Reward kinds of the <see cref="RewardDef"/> list (configuration type 105).</summary>
public static class RewardTypes
{
    public const int REWARDED_VIDEO = 40;
    public const int SHARE = 60;
}

/// <summary>Names of the A/B tests the game knows.</summary>
public static class ABTests
{
    public const string MergeAnim = "MergeAnim";
    public const string BlockDoubleUp = "BlockDoubleUp";
    public const string PUPriceChange = "PUPriceChange";
    public const string BlockTextChange = "BlockTextChange";
    public const string BlocksProb = "BlocksProb";
}

/// <summary>Feature type numbers of <see cref="FeaturesConfig"/> rows.</summary>
public static class FeaturesTypes
{
    public const int SERVER_TIME = -1;
    public const int REWARDED_ADS = 0;
    public const int BANNERS_ADS = 5;
    public const int MOPUB_REWARDED_VIDEO = 8;
    public const int ADMOB_REWARDED_VIDEO = 9;
    public const int MOPUB_BANNER_ADS = 12;
    public const int ADMOB_BANNER_ADS = 14;
    public const int MOPUB_INTERSTITIAL_ADS = 15;
    public const int ADMOB_INTERSTITIAL_ADS = 17;
    public const int ADMOB_INTERSTITIAL_ADS_STILL = 18;
    public const int INTERSTITIAL_ADS = 19;
    public const int DAILY_REWARD = 30;
    public const int FACEBOOK_LOGIN = 40;
    public const int FACEBOOK_INVITE = 41;
    public const int FACEBOOK_LIKE = 42;
    public const int SHARE = 43;
    public const int AdFreePopPup = 44;
    public const int APP_REVIEW = 50;
    public const int INFO_POPUP = 51;
    public const int ACTION = 52;
    public const int GIFTS = 60;
    public const int IPBasedLocation = 70;
    public const int MergeTextAnim = 80;
    public const int MergeDiamondAnim = 81;
    public const int UnlimitedHintsAdfree = 99;
    public const int RewardDef = 105;
    public const int SqlsDef = 109;
    public const int FeaturesConfig = 113;
    public const int LEAD = 115;
    public const int UserProgress = 117;
    public const int MyRankOnLevelBrowser = 120;
    public const int IAPProductDef = 121;
    public const int isIAPDiscAvailable = 122;
    public const int UpdateUserProfile = 201;
    public const int GameUIAdsRefreshSchTime = 300;
    public const int AdmobBannerRequestRefreshTime = 301;
    public const int UploadNonFBUsersProgress = 302;
    public const int DoCrashOnTestUser = 399;
    public const int InAppNotiDef = 400;
    public const int UserSession = 600;
    public const int UploadConnMatrix = 610;
    public const int ColorThemes = 700;
    public const int PiecesProbabs = 810;
    public const int SPLASH_MSG = 900;
    public const int PemrixFbProfile = 999;
    public const int POWER_UPS = 1100;
    public const int DAILY_QUEST = 1200;
    public const int ABTest = 2300;
    public const int DoubleUpFeature = 2400;
    public const int PowerUpCosts = 2500;
    public const int BlockAbbreviation = 2600;

    /// <summary>Rows of this type and above are daily-reward month rows.</summary>
    public const int DailyRewardMonthFirst = 201600;
}
