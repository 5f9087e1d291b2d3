using System.Globalization;
using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Platform;
using Tintara.Platform.Store;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Economy.Store;

/// <summary>
/// The bridge to the platform store: registers the products, runs purchases, grants what was bought (diamonds
/// or freedom from ads), restores ad-free purchases and reports revenue. Each purchase is granted once, by its
/// transaction id, in the same commit as the profile it pays into; a purchase that was paid but not granted
/// (the game stopped in between) is delivered again when the store starts and granted then.
/// </summary>
public sealed class IAPManager : IStoreListener
{
    /// <summary>A purchase waits for approval outside the game (reported to the caller besides 100 and -100).</summary>
    public const int PendingStatus = PurchaseStatus.Pending;
    /// <summary>The purchase is paid and kept by the store, but its grant could not be saved (the disk is full):
    /// it is delivered at a later start.</summary>
    public const int NotSavedStatus = PurchaseStatus.NotSaved;
    /// <summary>The store could not record the purchase (its storage is full): nothing was paid.</summary>
    public const int StorageFullStatus = PurchaseStatus.StorageFull;

    private static IAPManager? s_instance;
    static IAPManager() => EngineStatics.Register(() =>
    {
        s_instance = null;
        storeFactory = null;
    });

    /// <summary>Makes the store this run uses (the host sets it; tests give their own).</summary>
    public static Func<IStore>? storeFactory;

    public static IAPManager instance => s_instance ??= new IAPManager();
    public static bool HasInstance => s_instance != null;

    /// <summary>The store ids and kinds the game sells.</summary>
    public static readonly (string id, StoreProductKind kind)[] StoreProducts =
    {
        ("jupiter1", StoreProductKind.NonConsumable),
        ("jupiter2", StoreProductKind.Consumable),
        ("jupiter3", StoreProductKind.Consumable),
        ("jupiter4", StoreProductKind.Consumable),
        ("jupiter5", StoreProductKind.Consumable),
        ("jupiter6", StoreProductKind.Consumable),
        ("jupiter7", StoreProductKind.Consumable),
    };

    public IStore? store { get; private set; }

    /// <summary>Registers the products and starts the store, unless it runs already.</summary>
    public void InitializeIAP()
    {
        if (IsInitialized()) return;
        store ??= storeFactory?.Invoke();
        if (store == null)
        {
            Log.Info("No store is available on this run");
            return;
        }
        var defs = new List<StoreProductDefinition>();
        foreach (var (id, kind) in StoreProducts)
        {
            string price = "";
            try { price = DatabaseManager.instance.GetIAPProductById(id)?.price ?? ""; }
            catch (Exception e) { Log.Error("Reading product " + id + ": " + e.Message); }
            defs.Add(new StoreProductDefinition(id, kind, price));
        }
        store.Initialize(defs, this);
    }

    public bool IsInitialized() => store?.IsInitialized ?? false;

    /// <summary>The store's localized price of a product it knows and sells, else empty text.</summary>
    public string GetProductPriceFromStore(string id)
    {
        var p = IsInitialized() ? store!.Find(id) : null;
        return p is { AvailableToPurchase: true } ? p.LocalizedPriceString : "";
    }

    // ----- store notifications -----

    public void OnInitialized()
    {
        Log.Info("Store initialised");
        RestoreAdFreeSubscriptionsAndNonConsumable();
    }

    public void OnInitializeFailed(string reason) => Log.Error("Store initialisation failed: " + reason);

    public bool ProcessPurchase(StorePurchase purchase)
    {
        var current = AppManager.instance.currentIAPProductDef;
        bool forCaller = current != null && current.productId == purchase.ProductId;
        try { return ProcessPaid(purchase, current, forCaller); }
        catch (Exception e)
        {
            // the local files cannot be read or written (a full disk): the store keeps the purchase paid
            Log.Error("Purchase " + purchase.TransactionId + " cannot be granted now: " + e.Message);
            if (forCaller) FinishForCaller(NotSavedStatus);
            return false;
        }
    }

    private bool ProcessPaid(StorePurchase purchase, IAPProductDef? current, bool forCaller)
    {
        IAPProductDef? product = forCaller ? current : DatabaseManager.instance.GetIAPProductById(purchase.ProductId);
        if (product == null)
        {
            // a product the catalogue no longer holds is kept by the store until the catalogue knows it again
            Log.Error("Purchase " + purchase.TransactionId + " of unknown product " + purchase.ProductId + " kept for later");
            return false;
        }
        if (PayoutLedger.WasGranted(GrantKey(purchase)))
        {
            Log.Info("Purchase " + purchase.TransactionId + " was granted before; the store is told again");
            if (forCaller) FinishForCaller(Constants.Success);
            return true;
        }
        if (!forCaller) Log.Info("Purchase " + purchase.TransactionId + " of " + purchase.ProductId + " delivered again; granting it now");
        return HandlePurchase(purchase, product, forCaller);
    }

    public void OnPurchaseFailed(string productId, string reason)
    {
        Log.Error("PURCHASE FAILED" + reason);
        if (reason == StoreFailure.DuplicateTransaction) return;
        FinishForCaller(PurchaseStatus.ForReason(reason));
    }

    public void OnPurchaseDeferred(string productId)
    {
        Log.Info("Purchase of " + productId + " is pending");
        FinishForCaller(PendingStatus);
    }

    private static void FinishForCaller(int status)
    {
        var app = AppManager.instance;
        var cb = app.iapStatusCallBack;
        app.iapStatusCallBack = null;
        app.currentIAPProductDef = null;
        cb?.Invoke(status);
    }

    private static string GrantKey(StorePurchase p) => "iap:" + p.TransactionId;

    // ----- granting -----

    /// <summary>Grants one paid purchase; true once the grant is stored (or the product grants nothing).</summary>
    public bool HandlePurchase(StorePurchase purchase, IAPProductDef product, bool forCaller)
    {
        var app = AppManager.instance;
        try
        {
            int type = product.type;
            bool special = forCaller && Globals.purchaseFromSpecialOffer;
            bool wasAdFree = (Globals.userProfile?.isAddFree ?? Status.NO) > 0;
            bool report = forCaller && !app.isDeveloper() && type <= IAPProductType.ADFREE;
            int revenue = report ? Revenue(product.price) : 0;
            int qty = 0;
            bool granted;
            switch (type)
            {
                case IAPProductType.COINS:
                    qty = (product.isDiscActive > 0 ? product.discQty : product.qty) + (special ? product.discQty : 0);
                    granted = PayoutLedger.TryGrant(GrantKey(purchase), "iap", qty, product.productId, p =>
                    {
                        p.isIAPUser = Status.YES;
                        p.stars = StoredNumbers.AddDiamonds(p.stars, qty);
                        AddRevenue(p, revenue);
                    });
                    break;
                case IAPProductType.ADFREE:
                    qty = special ? product.discQty : 0;
                    granted = PayoutLedger.TryGrant(GrantKey(purchase), "iap", qty, product.productId, p =>
                    {
                        p.isIAPUser = Status.YES;
                        MakeAdFreeForGood(p);
                        p.stars = StoredNumbers.AddDiamonds(p.stars, qty);
                        AddRevenue(p, revenue);
                    });
                    if (granted) BannerAdHook.destroyBanner?.Invoke();
                    break;
                default:
                    // other kinds grant nothing; the purchase is recorded so that it is finished once
                    granted = PayoutLedger.TryGrant(GrantKey(purchase), "iap", 0, product.productId, p => p.isIAPUser = Status.YES);
                    break;
            }
            if (!granted)
            {
                bool notSaved = PayoutLedger.LastSaveFailed;
                if (forCaller) FinishForCaller(notSaved ? NotSavedStatus : Constants.Failure);
                return !notSaved && PayoutLedger.WasGranted(GrantKey(purchase));
            }
            if (report)
            {
                Globals.userSession.iapRev = AddText(Globals.userSession.iapRev, revenue);
                ReportRevenue(product, revenue);
            }
            if (type == IAPProductType.COINS || type == IAPProductType.ADFREE)
            {
                if (type == IAPProductType.COINS || !wasAdFree) app.updateUserProfileToCloud();
                app.SaveUserIAPToCloud(product);
            }
            if (forCaller) FinishForCaller(Constants.Success);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Granting purchase " + purchase.TransactionId + ": " + e.Message);
            if (forCaller) FinishForCaller(Constants.Failure);
            return false;
        }
    }

    internal static void MakeAdFreeForGood(UserProfile p)
    {
        p.isAddFree = Status.YES;
        p.adFreeSubType = IAPProductType.ADFREE;
        p.adFreeExpiryDt = "2050-01-01";
    }

    private static void AddRevenue(UserProfile p, int revenue)
    {
        if (revenue > 0) p.iapRev = AddText(p.iapRev, revenue);
    }

    private static string AddText(string? text, int add)
    {
        decimal v = decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var d) ? d : 0m;
        return ((long)Math.Round(v + add)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The price number after the currency sign, or 0 when unreadable.</summary>
    public static decimal PriceNumber(string? price)
        => price is { Length: > 1 } && decimal.TryParse(price[1..], NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0m;

    /// <summary>Revenue reported for a price text: the number rounded up to a whole number ("$1.99" → 2).</summary>
    public static int Revenue(string? price) => (int)Math.Ceiling(PriceNumber(price));

    private static void ReportRevenue(IAPProductDef product, int revenue)
    {
        string number = product.price is { Length: > 1 } ? product.price[1..] : "0";
        AppManager.logFirebaseEvent("purchase", new KeyValuePair<string, string>("item_name", product.name),
            new KeyValuePair<string, string>("value", revenue.ToString(CultureInfo.InvariantCulture)), new KeyValuePair<string, string>("currency", "USD"));
        AppManager.logAttributionEvent("af_purchase", new[]
        {
            new KeyValuePair<string, string>("af_currency", "USD"),
            new KeyValuePair<string, string>("af_revenue", number),
            new KeyValuePair<string, string>("af_quantity", product.qty.ToString(CultureInfo.InvariantCulture)),
            new KeyValuePair<string, string>("af_content_type", product.name),
            new KeyValuePair<string, string>("af_content_id", product.productId),
        });
        AppManager.logAttributionEvent(product.name, AppManager.StandardAttributionValues());
    }

    // ----- restore -----

    /// <summary>Walks the store's products with a receipt: an owned non-consumable makes the player ad-free for
    /// good and ends the walk with true. False when the store is not running or nothing was found.</summary>
    public bool RestoreAdFreeSubscriptionsAndNonConsumable()
    {
        if (!IsInitialized()) return false;
        try
        {
            foreach (var p in store!.Products)
                Log.Info("Store product " + p.Id + " kind " + p.Kind + " receipt " + p.HasReceipt);
            foreach (var p in store!.Products)
            {
                if (!p.HasReceipt) continue;
                if (p.Kind == StoreProductKind.Subscription && HandleAdFreeSubscription(p)) return true;
                if (p.Kind == StoreProductKind.NonConsumable) return HandleAdFreeNonConsumable();
            }
        }
        catch (Exception e)
        {
            Log.Error("Restore: " + e.Message);
        }
        return false;
    }

    /// <summary>Makes the player ad-free for good (an owned non-consumable).</summary>
    public bool HandleAdFreeNonConsumable()
    {
        var before = DatabaseManager.instance.GetUserProfile();
        if (before == null) return false;
        bool wasAdFree = before.isAddFree > 0;
        MakeAdFreeForGood(before);
        AppManager.instance.updateUserProfile(before, !wasAdFree);
        BannerAdHook.destroyBanner?.Invoke();
        return true;
    }

    /// <summary>An ad-free subscription keeps ads off until seven days past the store's expiry.</summary>
    public bool HandleAdFreeSubscription(StoreProduct sub)
    {
        var p = DatabaseManager.instance.GetUserProfile();
        if (p == null || sub.SubscriptionExpiryUtc == null) return false;
        bool wasAdFree = p.isAddFree > 0;
        var row = DatabaseManager.instance.GetIAPProductById(sub.Id);
        p.isIAPUser = Status.YES;
        if (row != null) p.adFreeSubType = row.type;
        DateTime until = sub.SubscriptionExpiryUtc.Value.ToLocalTime().Date.AddDays(7);
        DateTime stored = DateTime.TryParseExact(p.adFreeExpiryDt, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var s) ? s : DateTime.MinValue;
        if (stored < until) p.adFreeExpiryDt = until.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        bool on = until > Clock.Now;
        p.isAddFree = on ? Status.YES : Status.NO;
        AppManager.instance.updateUserProfile(p, !wasAdFree);
        if (on) BannerAdHook.destroyBanner?.Invoke();
        return on;
    }
}
