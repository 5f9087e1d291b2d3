using Tintara.Data;
using Tintara.Economy.Shop;
using Tintara.Economy.Store;
using Tintara.Platform.Input;
using Tintara.Platform.Store;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>A purchase from the shop while the device's storage is full: the spinner goes and the player is told
/// what became of the purchase.</summary>
public sealed class FullDiskPurchaseTests : EconomyFixture
{
    /// <summary>Opens the shop, lets <paramref name="fill"/> fill the storage, and buys the 500-diamond pack.</summary>
    private ShopManager BuyPackFromShop(Action fill)
    {
        IAPManager.instance.InitializeIAP();
        var shop = Open<ShopManager>(ScreenType.ShopManager, new ShopData(null, false));
        fill();
        for (int i = 0; i < 3; i++) Host.Press(Key.Down);
        Assert.Equal("jupiter2", shop.items[shop.focusIndex].productId);
        Host.Press(Key.Enter);
        Confirm(true);
        return shop;
    }

    [Fact]
    public void With_only_the_data_folder_full_the_paid_purchase_is_kept_said_so_and_delivered_later()
    {
        // every write of the game fails, as on a full disk
        BuyPackFromShop(() => DatabaseManager.instance.dbConn.Execute("PRAGMA query_only = 1"));
        Assert.Equal(300, Stars);
        Assert.False(Screens.isOnStack(ScreenType.Loader));
        Assert.True(OnTop(ScreenType.InfoDialog));
        Assert.Equal(ShopManager.StorageFullKeptMsg, Info.text.Text);
        Host.Press(Key.Enter);
        Host.StepSeconds(1);
        Assert.True(OnTop(ScreenType.ShopManager));

        // space again: the next start of the store delivers it, once
        DatabaseManager.instance.dbConn.Execute("PRAGMA query_only = 0");
        var store = new SandboxStore(StoreDir, SandboxOutcome.Approve);
        store.Initialize(IAPManager.StoreProducts.Select(p => new StoreProductDefinition(p.Item1, p.Item2)).ToList(), new IAPManager());
        Assert.Equal(800, Stars);
    }

    [Fact]
    public void With_the_store_full_too_nothing_is_paid_and_the_player_is_told()
    {
        string journal = Path.Combine(SandboxStore.DefaultKeyDirectory(StoreDir), SandboxStore.JournalFile);
        try
        {
            BuyPackFromShop(() =>
            {
                DatabaseManager.instance.dbConn.Execute("PRAGMA query_only = 1");
                // the store cannot record a purchase: its journal cannot be replaced
                if (File.Exists(journal)) File.Delete(journal);
                Directory.CreateDirectory(Path.Combine(journal, "in-the-way"));
            });
            Assert.False(Screens.isOnStack(ScreenType.Loader));
            Assert.True(OnTop(ScreenType.InfoDialog));
            Assert.Equal(ShopManager.StorageFullNotBoughtMsg, Info.text.Text);
            Assert.Equal(300, Stars);
        }
        finally { if (Directory.Exists(journal)) Directory.Delete(journal, true); }
        Assert.Empty(Directory.GetFiles(Path.Combine(StoreDir, SandboxStore.ReceiptFolder), "*.json"));
    }
}
