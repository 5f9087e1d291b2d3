/*
 * Tests purchases, restores, shop prices and the ad banner against a store the test scripts
 * itself. The scripted store is handed out by IAPManager.storeFactory, which must be set before
 * the store is initialized. Calls then run from AppManager or IAPManager into the store and back
 * through its listener. Because the store replies inside the call, the answer lists can be checked
 * straight away. The banner tests run the whole game; the others use the economy fixture.
 */
using Tintara.Data;
using Tintara.Economy.Shop;
using Tintara.Economy.Store;
using Tintara.Platform;
using Tintara.Platform.Store;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Tests.Ads;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>
/// A platform store that answers at once: the test says which products the player owns (a non-consumable, or a
/// subscription with its expiry), which it no longer sells, and the local prices it shows; a purchase is paid
/// without a dialog.
/// </summary>
public sealed class ScriptedStore : IStore
{
    private readonly List<StoreProduct> _products = new();
    /// <summary>
    /// Prices and unsold ids are kept apart from the products so that a test can script them before
    /// Initialize has created any.
    /// </summary>
    private readonly Dictionary<string, string> _prices = new();
    private readonly HashSet<string> _notSold = new();
    /// <summary>
    /// Null until Initialize; a purchase tried before that reports to nobody.
    /// </summary>
    private IStoreListener? _listener;
    private int _transactions;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public StoreProduct? Find(string productId) => _products.Find(p => p.Id == productId);

    /// <summary>
    /// Remembers the price for Initialize and also updates a product already listed, so it works
    /// before and after the start. It returns the store for chaining, as NotSold and Own do.
    /// </summary>
    public ScriptedStore Price(string id, string localPrice)
    {
        _prices[id] = localPrice;
        if (Find(id) is { } p) p.LocalizedPriceString = localPrice;
        return this;
    }

    public ScriptedStore NotSold(string id)
    {
        _notSold.Add(id);
        if (Find(id) is { } p) p.AvailableToPurchase = false;
        return this;
    }

    /// <summary>The player holds a receipt for <paramref name="id"/> (bought on another device, say).</summary>
    public ScriptedStore Own(string id, StoreProductKind kind, DateTime? expiryUtc = null)
    {
        var p = Find(id);
        // A product may be owned before the game has named its products; Initialize later finds it
        // listed and leaves it as it is.
        if (p == null)
        {
            p = new StoreProduct(id, kind);
            _products.Add(p);
        }
        p.HasReceipt = true;
        p.SubscriptionExpiryUtc = expiryUtc;
        // Something owned for good cannot be bought again, while a subscription stays on sale.
        if (kind == StoreProductKind.NonConsumable) p.AvailableToPurchase = false;
        return this;
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        _listener = listener;
        foreach (var d in products)
        {
            // Skipping known ids keeps a receipt given earlier by Own and avoids duplicates on a
            // second call.
            if (Find(d.Id) != null) continue;
            _products.Add(new StoreProduct(d.Id, d.Kind)
            {
                LocalizedPriceString = _prices.TryGetValue(d.Id, out var price) ? price : d.Price,
                AvailableToPurchase = !_notSold.Contains(d.Id),
            });
        }
        // Set before the callback, so a listener that looks at the store or restores from it finds
        // it ready.
        IsInitialized = true;
        listener.OnInitialized();
    }

    public void InitiatePurchase(string productId)
    {
        var p = Find(productId);
        // Unknown ids and products not on sale both end as ProductUnavailable, with no transaction
        // number used.
        if (p == null || !p.AvailableToPurchase)
        {
            _listener?.OnPurchaseFailed(productId, StoreFailure.ProductUnavailable);
            return;
        }
        var purchase = new StorePurchase("SCRIPTED-" + (++_transactions), productId, p.Kind, Clock.Now.ToUniversalTime());
        // Ownership is recorded only when the listener accepts the purchase, and only for
        // non-consumables, so a consumable can be bought again.
        if (_listener?.ProcessPurchase(purchase) == true && p.Kind == StoreProductKind.NonConsumable) Own(productId, p.Kind);
    }
}

public sealed class StoreFaultTests : EconomyFixture
{
    private readonly List<int> _answers = new();
    private readonly ScriptedStore _store = new();

    /// <summary>
    /// Only the factory is set here, so a test can still script the store before it calls
    /// InitializeIAP.
    /// </summary>
    public StoreFaultTests() => IAPManager.storeFactory = () => _store;

    /// <summary>
    /// The product is read from the database at this point, so changes to its row must be stored
    /// before the call.
    /// </summary>
    private void Buy(string productId)
    {
        IAPManager.instance.InitializeIAP();
        AppManager.instance.buyProduct(DatabaseManager.instance.GetIAPProductById(productId)!, _answers.Add);
    }

    /// <summary>
    /// The player starts with 300 stars, so the pack leads to 1500 without its discount and 1800
    /// with it. Only Status.YES switches the discount on; 0 behaves like NO.
    /// </summary>
    [Theory]
    [InlineData(Status.NO, 1200)]
    [InlineData(0, 1200)]          // a row whose discount was never switched on
    [InlineData(Status.YES, 1500)] // a discount pays its own quantity instead
    public void A_pack_pays_its_discount_quantity_only_while_its_discount_is_on(int discActive, int paid)
    {
        var product = DatabaseManager.instance.GetIAPProductById("jupiter3")!;
        product.isDiscActive = discActive;
        DatabaseManager.instance.dbConn.Update(product);
        Buy("jupiter3");
        Assert.Equal(new[] { Constants.Success }, _answers);
        Assert.Equal(300 + paid, Stars);
    }

    [Theory]
    [InlineData(30, Constants.Success, Status.YES)]
    [InlineData(-3, Constants.Success, Status.YES)]  // lapsed, but less than a week ago
    [InlineData(-10, Constants.Failure, Status.NO)]  // lapsed more than a week ago
    public void A_subscription_keeps_ads_off_until_a_week_past_its_expiry(int expiresInDays, int restoreAnswer, int adFree)
    {
        // The cut-off is expiry plus seven days: expired three days ago leaves four days of grace,
        // while expired ten days ago means the grace ended three days ago.
        var expiry = Clock.Now.AddDays(expiresInDays);
        _store.Own("jupiterVip", StoreProductKind.Subscription, expiry.ToUniversalTime());

        IAPManager.instance.InitializeIAP(); // the store's start restores what the player owns
        Assert.Equal(adFree, Profile.isAddFree);
        // The profile in memory must agree with the stored one.
        Assert.Equal(adFree, Globals.userProfile!.isAddFree);
        Assert.Equal(expiry.Date.AddDays(7).ToString("yyyy-MM-dd"), Profile.adFreeExpiryDt);
        // Holds for the lapsed subscription too: having bought something outlasts being ad-free.
        Assert.Equal(Status.YES, Profile.isIAPUser);

        AppManager.instance.RestoreProducts(_answers.Add); // and so does the restore button
        // One answer only, because the restore done at the store's start does not report to this
        // callback.
        Assert.Equal(new[] { restoreAnswer }, _answers);
        Assert.Equal(adFree, Profile.isAddFree);
    }

    [Fact]
    public void The_shop_shows_the_stores_local_price_of_a_product_it_sells_and_the_games_own_price_otherwise()
    {
        // The jupiter3 product has a local price and is also not sold, which proves that
        // availability decides: its store price must not be shown.
        _store.Price("jupiter2", "1,09 €").Price("jupiter3", "2,19 €").NotSold("jupiter3");
        IAPManager.instance.InitializeIAP();

        var shop = Open<ShopManager>(ScreenType.ShopManager, new ShopData(null, false));
        Assert.Equal("1,09 €", shop.rows.Find(r => r.productId == "jupiter2")!.buy.text);
        Assert.Equal("$1.99", shop.rows.Find(r => r.productId == "jupiter3")!.buy.text);
        Assert.Equal("$4.99", shop.rows.Find(r => r.productId == "jupiter4")!.buy.text); // the store gave no price of its own

        Host.Press(Tintara.Platform.Input.Key.Escape);
        Host.StepSeconds(1);
        Assert.False(Screens.isOnStack(ScreenType.ShopManager));
    }
}

/// <summary>The real game at home with its banner up: becoming ad-free takes the banner down at once.</summary>
public sealed class AdFreeBannerTests
{
    /// <summary>
    /// These strings are matched by the switch below, where the restored subscription is the
    /// default branch; a renamed entry would land there without an error.
    /// </summary>
    public static TheoryData<string> Ways => new() { "bought", "restored for good", "restored subscription" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Becoming_ad_free_takes_the_banner_down_at_once(string way)
    {
        var store = new ScriptedStore();
        using var run = new AdsRun(beforeStart: _ => IAPManager.storeFactory = () => store);
        IAPManager.instance.InitializeIAP();
        // The banner must be up first, both in the network and on screen, or its absence at the
        // end would prove nothing.
        Assert.True(run.Net.Banner.Visible);
        Assert.True(run.Host.IsShown("HouseBanner"));
        var answers = new List<int>();

        switch (way)
        {
            case "bought":
                AppManager.instance.buyProduct(DatabaseManager.instance.GetIAPProductById("jupiter1")!, answers.Add);
                break;
            case "restored for good":
                // The receipt appears after the store has started, so the game learns of it only
                // through the restore call that follows.
                store.Own("jupiter1", StoreProductKind.NonConsumable);
                AppManager.instance.RestoreProducts(answers.Add);
                break;
            default:
                store.Own("jupiterVip", StoreProductKind.Subscription, Clock.Now.AddDays(30).ToUniversalTime());
                AppManager.instance.RestoreProducts(answers.Add);
                break;
        }
        // A single step is all the game gets to remove the banner.
        run.Host.Step();

        Assert.Equal(new[] { Constants.Success }, answers);
        Assert.Equal(Status.YES, Globals.userProfile!.isAddFree);
        Assert.False(run.Net.Banner.Visible);
        Assert.False(run.Host.IsShown("HouseBanner"));
        Assert.Equal(System.Numerics.Vector3.One, Engine.Current!.Root.LocalScale); // and its strip goes with it
    }
}
