using Tintara.Data;
using Tintara.Online;

namespace Tintara.Shell.Features;

/// <summary>
/// The store's work behind <see cref="AppManager"/>'s purchase calls (<c>buyProduct</c>, <c>RestoreProducts</c>, the
/// product lists). The economy provides it at start (<c>EconomyScreens.Register</c>); the shell only hands over.
/// </summary>
public interface IPurchaseFlows
{
    void initializeStore();
    void buyProduct(AppManager app, IAPProductDef product, Action<int>? onStatus);
    void RestoreProducts(AppManager app, Action<int>? onStatus);
    IAPProductDef? getVideoPackProduct(AppManager app);
    List<IAPProductDef> getInAppProductListFromLocal(AppManager app);
    List<IAPProductDef> getIAPSubscriptionProductList();
    void getInAppProductListFromCloud(CallBackDelegate? callback);
    void SaveUserIAPToCloud(AppManager app, IAPProductDef? product);
}
