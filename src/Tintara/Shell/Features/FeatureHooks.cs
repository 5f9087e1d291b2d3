namespace Tintara.Shell.Features;

/// <summary>
/// Where <see cref="AppManager"/>'s given calls find the features above the shell. Each feature plugs itself
/// in at start (<c>EconomyScreens.Register</c>, <c>OnlineScreens.Register</c>); the shell names none of them.
/// The hooks are stateless hand-overs and stay set for the whole process.
/// </summary>
public static class FeatureHooks
{
    /// <summary>The daily payouts: streak, gift, wheel and quests.</summary>
    public static IDailyPayouts? dailyPayouts;

    /// <summary>The daily payouts, or none (nothing is due, nothing is paid) until the economy is in.</summary>
    internal static IDailyPayouts DailyPayouts => dailyPayouts ?? NoPayouts.Instance;

    private sealed class NoPayouts : IDailyPayouts
    {
        public static readonly NoPayouts Instance = new();

        public bool isNewDailyRewardAvailable(bool forPopup, DateTime now) => false;
        public bool isDailyGiftsAvailable(DateTime now) => false;
        public bool isWheelAvailable(DateTime now) => false;
        public void drAvail() { }
        public int currentDailyRewardIndex(DateTime now) => 0;
        public int claimDailyReward(AppManager app, int multiplier, DateTime now) => 0;
        public List<Data.DailyGift> getDailyGifts(bool videoReady) => new();
        public bool availDailyGift(AppManager app, Data.DailyGift gift, DateTime now) => false;
        public bool availWheelReward(AppManager app, int qty, DateTime now) => false;
        public bool availDailyQuestReward(AppManager app, int qty, int type, DateTime now) => false;
        public void reconcileDailyPayouts() { }
    }

    /// <summary>The store: purchases, restores and the product lists.</summary>
    public static IPurchaseFlows? purchases;

    /// <summary>The account feature: signing in and out.</summary>
    public static IAccountFlows? accounts;

    /// <summary>Told when the signed-in account changes (a sign-in answered by the server, a sign-out); the economy
    /// lets the day's quests be assigned afresh.</summary>
    public static Action? accountChanged;

    /// <summary>The start-up has loaded and configured the profile: the economy readies the day's quests.</summary>
    public static Action? profileReady;

    /// <summary>The first start-up of the process trims the caches the features keep on disk (the leaderboards'
    /// pictures).</summary>
    public static Action? trimCaches;

    /// <summary>The sign-in flows, or none (every sign-in and sign-out fails) until the account feature is in.</summary>
    internal static IAccountFlows Accounts => accounts ?? NoAccounts.Instance;

    /// <summary>Tells the features that the account changed.</summary>
    public static void AccountChanged() => accountChanged?.Invoke();

    private sealed class NoAccounts : IAccountFlows
    {
        public static readonly NoAccounts Instance = new();

        public void linkFacebookUser(AppManager app, Online.StatusCallBackDelegate cb) => cb(Data.Constants.Failure);
        public void checkIfUserAlreadyFBUser(AppManager app, int status, object? result) => app.statusCallBack?.Invoke(Data.Constants.Failure);
        public void FacebookLogout(AppManager app, Online.StatusCallBackDelegate cb) => cb(Data.Constants.Failure);
    }

    /// <summary>The store's calls, or a closed store (no products, every purchase fails) until the economy is in.</summary>
    internal static IPurchaseFlows Purchases => purchases ?? ClosedStore.Instance;

    private sealed class ClosedStore : IPurchaseFlows
    {
        public static readonly ClosedStore Instance = new();

        public void initializeStore() { }
        public void buyProduct(AppManager app, Data.IAPProductDef product, Action<int>? onStatus) => onStatus?.Invoke(Data.PurchaseStatus.Unavailable);
        public void RestoreProducts(AppManager app, Action<int>? onStatus) => onStatus?.Invoke(Data.PurchaseStatus.Unavailable);
        public Data.IAPProductDef? getVideoPackProduct(AppManager app) => null;
        public List<Data.IAPProductDef> getInAppProductListFromLocal(AppManager app) => new();
        public List<Data.IAPProductDef> getIAPSubscriptionProductList() => new();
        public void getInAppProductListFromCloud(Online.CallBackDelegate? callback) => callback?.Invoke(Data.Constants.Failure, null);
        public void SaveUserIAPToCloud(AppManager app, Data.IAPProductDef? product) { }
    }
}
