using Tintara.Data;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Shell;
using Tintara.Shell.Features;

namespace Tintara.Economy.Store;

/// <summary>The purchase operations the screens call through <see cref="AppManager"/> (<c>buyProduct</c>,
/// <c>RestoreProducts</c>, the product lists); the store bridge is <see cref="IAPManager"/>. The purchase under way
/// and its caller stay on <see cref="AppManager"/>'s given fields.</summary>
public sealed class StorePurchases : IPurchaseFlows
{
    public static readonly StorePurchases Instance = new();

    private StorePurchases() { }

    /// <summary>Starts the store (again: it starts once), as the start-up does; for a home screen opened straight
    /// from the command line.</summary>
    public void initializeStore() => IAPManager.instance.InitializeIAP();

    /// <summary>Starts a purchase; <paramref name="onStatus"/> hears 100 after the grant, or why not: a
    /// <see cref="PurchaseStatus"/> (pending, cancelled, declined, unavailable, no network) or -100.</summary>
    public void buyProduct(AppManager app, IAPProductDef product, Action<int>? onStatus)
    {
        AppManager.logFirebaseEvent("add_to_cart", new KeyValuePair<string, string>("item_name", product.name), new KeyValuePair<string, string>("value", "1"));
        app.currentIAPProductDef = product;
        app.iapStatusCallBack = onStatus;
        var iap = IAPManager.instance;
        // a store that is not running is started again; one that starts at once goes on with the purchase
        if (!iap.IsInitialized()) iap.InitializeIAP();
        if (!iap.IsInitialized())
        {
            app.currentIAPProductDef = null;
            app.iapStatusCallBack = null;
            onStatus?.Invoke(PurchaseStatus.Unavailable);
            return;
        }
        var sp = iap.store!.Find(product.productId);
        if (sp == null || !sp.AvailableToPurchase)
        {
            app.currentIAPProductDef = null;
            // an owned ad-free product is restored instead; anything else cannot be sold now
            RestoreProducts(app, s => onStatus?.Invoke(s == Constants.Success ? s : PurchaseStatus.Unavailable));
            return;
        }
        iap.store.InitiatePurchase(product.productId);
        AppManager.logFirebaseEvent("begin_checkout", new KeyValuePair<string, string>("item_name", product.name),
            new KeyValuePair<string, string>("value", Math.Round(IAPManager.PriceNumber(product.price), MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Re-applies earlier ad-free purchases; 100 when something was restored, -100 when there was nothing to
    /// restore, <see cref="PurchaseStatus.Unavailable"/> when no store could be asked.</summary>
    public void RestoreProducts(AppManager app, Action<int>? onStatus)
    {
        app.iapStatusCallBack = null;
        var iap = IAPManager.instance;
        if (!iap.IsInitialized()) iap.InitializeIAP();
        bool ready = iap.IsInitialized();
        bool restored = ready && iap.RestoreAdFreeSubscriptionsAndNonConsumable();
        onStatus?.Invoke(restored ? Constants.Success : ready ? Constants.Failure : PurchaseStatus.Unavailable);
        AppManager.logAnalyticsEvents("Restore_Adfree", false);
    }

    /// <summary>The free video pack: the rewarded-video reward's diamonds for watching a video.</summary>
    public IAPProductDef? getVideoPackProduct(AppManager app)
    {
        var reward = app.getReward(RewardTypes.REWARDED_VIDEO);
        if (reward == null) return null;
        return new IAPProductDef
        {
            productId = "0", name = "Video Ad", price = "Free", tag = "FREE!", qty = reward.hints, discQty = 1,
            status = Status.YES, type = IAPProductType.VIDEOAD, iapOrder = 0,
            isDiscAvailable = Status.NO, isDiscActive = Status.NO, localPrice = "Free",
        };
    }

    /// <summary>The shop's list: the free video pack, then the stored products on sale (ad-free only while the
    /// player still sees ads), with the store's local prices.</summary>
    public List<IAPProductDef> getInAppProductListFromLocal(AppManager app)
    {
        var list = new List<IAPProductDef>();
        var video = getVideoPackProduct(app);
        if (video != null) list.Add(video);
        try
        {
            bool adFree = (Globals.userProfile?.isAddFree ?? Status.NO) > 0;
            foreach (var p in DatabaseManager.instance.GetIAPProductList())
            {
                if (p.status != Status.YES) continue;
                if (p.type == IAPProductType.ADFREE && adFree) continue;
                if (p.type != IAPProductType.COINS && p.type != IAPProductType.ADFREE) continue;
                string local = IAPManager.HasInstance ? IAPManager.instance.GetProductPriceFromStore(p.productId) : "";
                if (local.Length > 0) p.localPrice = local;
                list.Add(p);
            }
        }
        catch (Exception e) { Log.Error("Reading the products: " + e.Message); }
        list.Sort((a, b) => a.iapOrder.CompareTo(b.iapOrder));
        return list;
    }

    /// <summary>Stored products of type 30 or 31, highest type first, with the store's local prices.</summary>
    public List<IAPProductDef> getIAPSubscriptionProductList()
    {
        var list = DatabaseManager.instance.GetIAPSubscriptionProductList();
        foreach (var p in list)
        {
            string local = IAPManager.HasInstance ? IAPManager.instance.GetProductPriceFromStore(p.productId) : "";
            if (local.Length > 0) p.localPrice = local;
        }
        return list;
    }

    /// <summary>Asks the server for the product list (a non-empty answer replaces the stored products).</summary>
    public void getInAppProductListFromCloud(CallBackDelegate? callback)
        => QuabHttpRequest.Send(callback, RequestCodes.GetIAP, null);

    /// <summary>Sends the product bought to the server (the answer is not used).</summary>
    public void SaveUserIAPToCloud(AppManager app, IAPProductDef? product)
    {
        var p = product ?? app.currentIAPProductDef;
        if (p == null) return;
        string body = WireJson.Build(w => WireJson.WriteRecord(w, p,
            name => name is not ("img" or "iapOrder" or "tag" or "status" or "isDiscAvailable")));
        QuabHttpRequest.Send(null, RequestCodes.SaveUserIAP, body);
    }
}
