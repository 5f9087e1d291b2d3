/*
 * Checks what a purchase does to the balance, the profile, the payout ledger and the store's
 * receipts. Most tests buy through AppManager, which reports a status to a callback, and settle
 * the store's dialog with Confirm. Tests of interrupted purchases drive a SandboxStore directly
 * and then use IAPManagerRestart to open a new store over the same folder, so that what survives
 * between runs is the receipts and the database. The rule under test is that a paid purchase is
 * granted once, however often the game starts. The shop, special offer and ad-free screens are
 * then played through the same path.
 */
using Tintara.Data;
using Tintara.Economy.Offers;
using Tintara.Economy.Payouts;
using Tintara.Economy.Shop;
using Tintara.Economy.Store;
using Tintara.Platform.Store;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class PurchaseTests : EconomyFixture
{
    /// <summary>
    /// Collects every status the callback receives, so comparing the whole list also catches an
    /// answer that came twice or not at all.
    /// </summary>
    private readonly List<int> _answers = new();

    /// <summary>
    /// Starts a purchase and returns with the store's question still open; the test settles it with
    /// Confirm.
    /// </summary>
    private void Buy(string productId)
    {
        IAPManager.instance.InitializeIAP();
        var product = DatabaseManager.instance.GetIAPProductById(productId)!;
        AppManager.instance.buyProduct(product, _answers.Add);
    }

    /// <summary>
    /// The receipts now on disk, read afresh at each call so that counts can be compared before and
    /// after a purchase.
    /// </summary>
    private string[] Receipts() => Directory.GetFiles(Path.Combine(StoreDir, SandboxStore.ReceiptFolder), "*.json");

    [Theory]
    [InlineData(SandboxOutcome.Approve, true, 100, 800)]
    [InlineData(SandboxOutcome.Approve, false, PurchaseStatus.Cancelled, 300)] // the player cancels in the dialog
    [InlineData(SandboxOutcome.Decline, true, PurchaseStatus.Declined, 300)]
    [InlineData(SandboxOutcome.Pending, true, IAPManager.PendingStatus, 300)]
    public void A_diamond_pack_is_paid_as_the_store_answers(SandboxOutcome outcome, bool confirm, int status, int stars)
    {
        Outcome = outcome;
        Buy("jupiter2");
        Confirm(confirm);
        Assert.Equal(new[] { status }, _answers);
        Assert.Equal(stars, Stars);
        // The player counts as a paying one only where the pack was granted: 300 + 500 = 800. A
        // cancelled, declined or pending purchase leaves the mark at NO.
        Assert.Equal(stars > 300 ? Status.YES : Status.NO, Profile.isIAPUser);
    }

    [Theory]
    [InlineData("{\"sandboxStore\": \"pending\"}", SandboxOutcome.Pending, false)]
    [InlineData("{\"sandboxStore\": \"Decline\"}", SandboxOutcome.Decline, false)]
    [InlineData("{}", SandboxOutcome.Approve, false)]
    [InlineData("{\"sandboxStore\": \"free\"}", SandboxOutcome.Approve, true)]
    public void The_store_setting_comes_from_the_configuration_file(string json, SandboxOutcome outcome, bool logged)
    {
        var cfg = Tintara.Shell.Config.GameConfig.Parse(json)!;
        Assert.Equal(outcome, SandboxStoreSetup.ParseOutcome(cfg.sandboxStore));
        // A missing setting and an unknown one both end as Approve, but only the unknown one is
        // logged. Letter case does not matter, as "Decline" shows.
        Assert.Equal(logged, Logged.Exists(l => l.Contains("is not approve, decline or pending")));
    }

    /// <summary>
    /// The offer adds 1,500 to whichever quantity applies: 1,200 + 1,500 = 2,700 without the
    /// discount, 1,500 + 1,500 = 3,000 with it.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1200)]
    [InlineData(true, false, 1500)]  // a discount pays its quantity instead
    [InlineData(false, true, 2700)]  // from the special offer: the quantity and the bonus
    [InlineData(true, true, 3000)]
    public void A_pack_pays_its_quantity_its_discount_or_the_offer_bonus(bool discount, bool offer, int paid)
    {
        var product = DatabaseManager.instance.GetIAPProductById("jupiter3")!;
        // The discount is set on this product object, so the object is handed to buyProduct
        // directly; Buy takes only an id.
        product.isDiscActive = discount ? Status.YES : Status.NO;
        Globals.purchaseFromSpecialOffer = offer;
        IAPManager.instance.InitializeIAP();
        AppManager.instance.buyProduct(product, _answers.Add);
        Confirm(true);
        Assert.Equal(300 + paid, Stars);
        Assert.Equal("2", Profile.iapRev); // "$1.99" counts as 2
    }

    [Fact]
    public void A_pending_purchase_is_granted_once_when_the_store_approves_it_at_the_next_start()
    {
        Outcome = SandboxOutcome.Pending;
        Buy("jupiter3");
        Confirm(true);
        Assert.Equal(300, Stars);
        // the next start: the store now approves, delivers, and the game grants it once
        AppManager.ResetInstance();
        // Set before Start, which reads the fixture's outcome when it builds the store.
        Outcome = SandboxOutcome.Approve;
        var fresh = new IAPManagerRestart(this);
        fresh.Start();
        Assert.Equal(1500, Stars);
        // A further start finds the purchase already granted; the balance and the single ledger
        // entry show that it was not paid again.
        fresh.Start();
        Assert.Equal(1500, Stars);
        Assert.Single(PayoutLedger.All("iap"));
    }

    [Fact]
    public void A_purchase_paid_but_not_granted_is_granted_once_at_the_next_start()
    {
        // the first run's grant fails after the payment (as when the process is killed in between)
        var store = new SandboxStore(StoreDir, SandboxOutcome.Approve) { Confirm = c => c.Answer(true) };
        // Its ProcessPurchase returns false, which tells the store that the purchase was not taken
        // over, so the store has to offer it again.
        var dying = new DyingListener();
        store.Initialize(new[] { new StoreProductDefinition("jupiter2", StoreProductKind.Consumable) }, dying);
        store.InitiatePurchase("jupiter2");
        // The payment reached the listener within the call, yet the balance is untouched: paid but
        // not granted.
        Assert.Equal(1, dying.delivered);
        Assert.Equal(300, Stars);

        var next = new IAPManagerRestart(this);
        next.Start();
        Assert.Equal(800, Stars);
        next.Start();
        next.Start();
        Assert.Equal(800, Stars);
        Assert.Single(PayoutLedger.All("iap"));
    }

    [Fact]
    public void The_ad_free_item_is_sold_once_and_restored_on_a_fresh_data_folder()
    {
        Buy("jupiter1");
        Confirm(true);
        Assert.Equal(new[] { 100 }, _answers);
        Assert.Equal(Status.YES, Profile.isAddFree);
        Assert.Equal("2050-01-01", Profile.adFreeExpiryDt);
        // Owning the item takes it off sale, which is why the second purchase below opens no
        // dialog.
        Assert.False(IAPManager.instance.store!.Find("jupiter1")!.AvailableToPurchase);
        int receipts = Receipts().Length;

        // bought again: the store sells nothing, a restore answers instead
        Buy("jupiter1");
        // Leaves time for a confirmation to appear, so that its absence means something.
        Host.StepSeconds(0.6);
        Assert.False(OnTop(ScreenType.ChoiceDialogSmallTwoBtns));
        Assert.Equal(new[] { 100, 100 }, _answers);
        // The second answer is a success, but it leaves no new receipt: nothing was sold again.
        Assert.Equal(receipts, Receipts().Length);
        Assert.Equal(300, Stars);

        // A second player on the same store folder. The profile starts without the ad-free mark,
        // and initialising the store is what sets it from the receipt.
        using var other = new EconomyFixture(StoreDir);
        Assert.Equal(Status.NO, other.Profile.isAddFree);
        IAPManager.instance.InitializeIAP();
        Assert.Equal(Status.YES, other.Profile.isAddFree);
        Assert.Equal(300, other.Stars); // consumables are not handed out again
    }

    [Fact]
    public void A_receipt_edited_by_hand_or_damaged_grants_nothing_and_is_logged()
    {
        var store = new SandboxStore(StoreDir, SandboxOutcome.Approve) { Confirm = c => c.Answer(true) };
        // DyingListener leaves the purchase ungranted, so the receipt is still waiting to be
        // delivered when the real bridge starts below.
        store.Initialize(new[] { new StoreProductDefinition("jupiter1", StoreProductKind.NonConsumable), new StoreProductDefinition("jupiter2", StoreProductKind.Consumable) }, new DyingListener());
        store.InitiatePurchase("jupiter2");
        string file = Receipts().Single();
        // Turns the paid diamond pack into the ad-free item on disk; the file stays readable and
        // only its content no longer matches what was sold.
        File.WriteAllText(file, File.ReadAllText(file).Replace("jupiter2", "jupiter1"));
        File.WriteAllText(Path.Combine(StoreDir, SandboxStore.ReceiptFolder, "SBX-00.json"), "{ not json");

        IAPManager.instance.InitializeIAP();
        Assert.Equal(800, Stars); // the pack that was paid is granted once, as the store recorded it
        Assert.Equal(Status.NO, Profile.isAddFree); // the edit turns it into nothing else
        // Two receipts are bad, the edited one and the unreadable one, and two refusals are
        // expected.
        Assert.Equal(2, Logged.Count(l => l.Contains("refused")));
    }

    [Fact]
    public void The_shop_lists_the_video_pack_and_the_store_items_and_buys_one()
    {
        var shop = Open<ShopManager>(ScreenType.ShopManager, new ShopData(null, false));
        // The free video pack comes first, under product id "0", ahead of the items sold for
        // money.
        Assert.Equal("0", shop.items[0].productId);
        Assert.Equal("Free", shop.rows[0].buy.text);
        Assert.Equal(8, shop.items.Count);
        Assert.Equal("$0.99", shop.rows.Find(r => r.productId == "jupiter2")!.buy.text);

        Host.Press(Tintara.Platform.Input.Key.Down);
        Host.Press(Tintara.Platform.Input.Key.Down);
        Host.Press(Tintara.Platform.Input.Key.Down);
        // The focus is checked before Enter, so a change in the row order fails here instead of
        // buying another item.
        Assert.Equal("jupiter2", shop.items[shop.focusIndex].productId);
        Host.Press(Tintara.Platform.Input.Key.Enter);
        Confirm(true);
        Assert.Equal(800, Stars);
        Assert.True(OnTop(ScreenType.InfoDialog));
        Assert.Equal("You have successfully purchased 500 Diamonds.", Info.text.Text);

        // Closes the success message so that the free pack's button can be reached.
        Host.Press(Tintara.Platform.Input.Key.Enter);
        Host.StepSeconds(1);
        Host.Tap(shop.rows[0].buy); // the free pack
        Host.Step();
        EndVideo(true);
        // 800 after the paid pack plus 50 for the watched video.
        Assert.Equal(850, Stars);
    }

    /// <summary>
    /// The amount shown must equal the amount paid: 300 + 2,700 = 3,000 and 300 + 500 = 800. Only
    /// the second offer also sets the ad-free mark.
    /// </summary>
    [Theory]
    [InlineData(SpecialOfferType.Currency, "+2,700", 3000, Status.NO, "Special Offer Availed Successfully.")]
    [InlineData(SpecialOfferType.ADFREE, "+500", 800, Status.YES, "Special Offer Availed Successfully. Enjoy your 500 Diamonds and the VIP AdFree version of the game.")]
    public void The_special_offer_sells_its_product_with_the_bonus(int type, string shown, int stars, int adFree, string text)
    {
        IAPManager.instance.InitializeIAP();
        var s = Open<SpecialOfferScreen>(ScreenType.SpecialOfferScreen, new SpecialOfferScreenData(null, type));
        Assert.Equal(shown, s.amount.Text);
        Assert.Equal("00:59:59", s.timer.Text); // an hour, counting down
        Host.Tap(s.btnBuy);
        Confirm(true);
        Assert.Equal(stars, Stars);
        Assert.Equal(adFree, Profile.isAddFree);
        Assert.Equal(text, Info.text.Text);
        // The flag must be cleared after the sale, or the next ordinary purchase would be paid the
        // offer's bonus too.
        Assert.False(Globals.purchaseFromSpecialOffer);
        Assert.False(Screens.isOnStack(ScreenType.SpecialOfferScreen));
    }

    [Fact]
    public void The_ad_free_screen_sells_the_ad_free_item_and_then_says_it_is_restored()
    {
        IAPManager.instance.InitializeIAP();
        var s = Open<AdFreeSubscriptionScreen>(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData(null, false));
        // One product is on sale here, so the second button stays hidden.
        Assert.True(s.productButtons[0].ActiveSelf);
        Assert.False(s.productButtons[1].ActiveSelf);
        Assert.Contains("$2.99", s.productButtons[0].text);
        Host.Tap(s.productButtons[0]);
        Confirm(true);
        Assert.Equal(Status.YES, Profile.isAddFree);
        Assert.Equal("You have successfully purchased VIP membership. Enjoy the AdFree version of the game.", Info.text.Text);
        Host.Press(Tintara.Platform.Input.Key.Enter);
        Host.StepSeconds(1);
        Assert.False(Screens.isOnStack(ScreenType.AdFreeSubscriptionScreen));

        // Opened again by an owner, the screen answers with a message instead of a sale.
        Open<AdFreeSubscriptionScreen>(ScreenType.AdFreeSubscriptionScreen, new AdFreeSubscriptionScreenData(null, false));
        Host.StepSeconds(1);
        Assert.Equal("You already are a VIP AdFree Player.", Info.text.Text);
    }

    /// <summary>A store listener that takes the payment and never stores the grant.</summary>
    private sealed class DyingListener : IStoreListener
    {
        /// <summary>
        /// Counts deliveries, so a test can tell that the payment got as far as the listener.
        /// </summary>
        public int delivered;
        public void OnInitialized() { }
        public void OnInitializeFailed(string reason) { }
        public bool ProcessPurchase(StorePurchase purchase) { delivered++; return false; }
        public void OnPurchaseFailed(string productId, string reason) { }
        public void OnPurchaseDeferred(string productId) { }
    }

    /// <summary>Starts the store bridge afresh, as the next run of the game does.</summary>
    private sealed class IAPManagerRestart(EconomyFixture f)
    {
        /// <summary>
        /// Each call builds a new store and a new listener over the fixture's folder, so nothing is
        /// carried over in their memory. The store's question is answered with yes at once, with no
        /// dialog to settle.
        /// </summary>
        public void Start()
        {
            var store = new SandboxStore(f.StoreDir, f.Outcome) { Confirm = c => c.Answer(true) };
            var defs = new List<StoreProductDefinition>();
            // Registers the game's own product list, so a waiting receipt for any of those
            // products can be matched.
            foreach (var (id, kind) in IAPManager.StoreProducts) defs.Add(new StoreProductDefinition(id, kind));
            store.Initialize(defs, new IAPManager());
        }
    }
}
