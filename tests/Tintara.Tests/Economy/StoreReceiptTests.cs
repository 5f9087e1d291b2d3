using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tintara.Data;
using Tintara.Economy.Payouts;
using Tintara.Economy.Store;
using Tintara.Platform.Store;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>
/// The sandbox store's contract with its receipts: its key is kept apart from them (per install, readable by the
/// user alone), and a receipt it did not make or whose purchase it already finished grants nothing, wherever it
/// is put: back into its folder or beside a fresh data folder.
/// </summary>
public sealed class StoreReceiptTests : EconomyFixture
{
    private string ReceiptDir => Path.Combine(StoreDir, SandboxStore.ReceiptFolder);

    /// <summary>The next start of the game: a new store on the same folder, delivering to the game's store bridge.</summary>
    private void Restart(SandboxOutcome outcome = SandboxOutcome.Approve, IStoreListener? listener = null)
    {
        var store = new SandboxStore(StoreDir, outcome) { Confirm = c => c.Answer(true) };
        var defs = new List<StoreProductDefinition>();
        foreach (var (id, kind) in IAPManager.StoreProducts) defs.Add(new StoreProductDefinition(id, kind));
        store.Initialize(defs, listener ?? new IAPManager());
    }

    /// <summary>A game that takes the payment and is stopped before it stores the grant.</summary>
    private sealed class StoppedGame : IStoreListener
    {
        public void OnInitialized() { }
        public void OnInitializeFailed(string reason) { }
        public bool ProcessPurchase(StorePurchase purchase) => false;
        public void OnPurchaseFailed(string productId, string reason) { }
        public void OnPurchaseDeferred(string productId) { }
    }

    private void Buy(string productId)
    {
        IAPManager.instance.InitializeIAP();
        AppManager.instance.buyProduct(DatabaseManager.instance.GetIAPProductById(productId)!, null);
        Confirm(true);
    }

    [Fact]
    public void The_key_is_kept_apart_from_the_receipts_and_only_for_the_user()
    {
        Buy("jupiter2");
        Assert.Equal(800, Stars);
        Assert.Empty(Directory.GetFiles(StoreDir, "*.key", SearchOption.AllDirectories));
        string keys = SandboxStore.DefaultKeyDirectory(StoreDir);
        Assert.False(Path.GetFullPath(keys).StartsWith(Path.GetFullPath(StoreDir), StringComparison.Ordinal));
        string key = Path.Combine(keys, SandboxStore.KeyFile);
        Assert.True(File.Exists(key));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(keys));
        }
    }

    [Fact]
    public void A_receipt_signed_with_the_stores_key_but_not_made_by_it_grants_nothing()
    {
        Buy("jupiter2");
        byte[] key = File.ReadAllBytes(Path.Combine(SandboxStore.DefaultKeyDirectory(StoreDir), SandboxStore.KeyFile));
        // whoever reads the key writes a receipt for a purchase that never happened, signed as the store signs
        string id = "SBX-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10));
        string at = DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        string sig = Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(string.Join('\n', id, "jupiter3", "Consumable", "paid", at))));
        File.WriteAllText(Path.Combine(ReceiptDir, id + ".json"),
            new JsonObject { ["transactionId"] = id, ["productId"] = "jupiter3", ["kind"] = "Consumable", ["state"] = "paid", ["purchasedAt"] = at, ["signature"] = sig }.ToJsonString());

        int before = Stars;
        Restart();
        Assert.Equal(before, Stars);
        Assert.Contains(Logged, l => l.Contains(id) && l.Contains("not a purchase of this store"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_or_pending_receipt_saved_and_put_back_after_its_purchase_was_finished_grants_nothing(bool pending)
    {
        var store = new SandboxStore(StoreDir, pending ? SandboxOutcome.Pending : SandboxOutcome.Approve) { Confirm = c => c.Answer(true) };
        store.Initialize(IAPManager.StoreProducts.Select(p => new StoreProductDefinition(p.Item1, p.Item2)).ToList(), new StoppedGame());
        store.InitiatePurchase("jupiter2");
        var copies = Directory.GetFiles(ReceiptDir, "*.json").ToDictionary(f => f, File.ReadAllText);
        Assert.Contains(pending ? "\"pending\"" : "\"paid\"", Assert.Single(copies.Values));

        Restart(); // the next start approves what waited, delivers what was paid, and the game grants it
        Assert.Equal(800, Stars);

        // the receipt as it was saved, put back into the store's folder
        foreach (var (file, text) in copies) File.WriteAllText(file, text);
        Restart();
        Assert.Equal(800, Stars);
        Assert.Single(PayoutLedger.All("iap"));

        // nor beside a fresh data folder that knows nothing of the purchase
        foreach (var (file, text) in copies) File.WriteAllText(file, text);
        using var fresh = new EconomyFixture(StoreDir);
        Restart();
        Assert.Equal(300, fresh.Stars);
        Assert.Empty(PayoutLedger.All("iap"));
    }
}
