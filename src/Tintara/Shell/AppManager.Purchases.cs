using Tintara.Data;
using Tintara.Online;
using Tintara.Shell.Features;

namespace Tintara.Shell;

/// <summary>The purchase operations the screens call; the work is the store's (<see cref="IPurchaseFlows"/>,
/// provided by the economy), these are its given names.</summary>
public sealed partial class AppManager
{
    /// <summary>The product being bought, or none.</summary>
    public IAPProductDef? currentIAPProductDef;
    /// <summary>The caller of the running purchase or restore.</summary>
    public Action<int>? iapStatusCallBack;

    /// <summary>Starts the store (again: it starts once), as the start-up does; for a home screen opened straight
    /// from the command line.</summary>
    public void initializeStore() => FeatureHooks.Purchases.initializeStore();

    /// <summary>Starts a purchase; <paramref name="onStatus"/> hears 100 after the grant, -100 on failure, or the
    /// store's pending status while it waits for approval.</summary>
    public void buyProduct(IAPProductDef product, Action<int>? onStatus) => FeatureHooks.Purchases.buyProduct(this, product, onStatus);

    /// <summary>Re-applies earlier ad-free purchases; 100 when something was restored, else -100.</summary>
    public void RestoreProducts(Action<int>? onStatus) => FeatureHooks.Purchases.RestoreProducts(this, onStatus);

    /// <summary>The free video pack: the rewarded-video reward's diamonds for watching a video.</summary>
    public IAPProductDef? getVideoPackProduct() => FeatureHooks.Purchases.getVideoPackProduct(this);

    /// <summary>The shop's list: the free video pack, then the stored products on sale (ad-free only while the
    /// player still sees ads), with the store's local prices.</summary>
    public List<IAPProductDef> getInAppProductListFromLocal() => FeatureHooks.Purchases.getInAppProductListFromLocal(this);

    /// <summary>Stored products of type 30 or 31, highest type first, with the store's local prices.</summary>
    public List<IAPProductDef> getIAPSubscriptionProductList() => FeatureHooks.Purchases.getIAPSubscriptionProductList();

    /// <summary>Asks the server for the product list (a non-empty answer replaces the stored products).</summary>
    public void getInAppProductListFromCloud(CallBackDelegate? callback) => FeatureHooks.Purchases.getInAppProductListFromCloud(callback);

    /// <summary>Sends the product bought to the server (the answer is not used).</summary>
    public void SaveUserIAPToCloud(IAPProductDef? product = null) => FeatureHooks.Purchases.SaveUserIAPToCloud(this, product);
}
