/*
 * Starts the game headless with and without a named store folder and checks which directory its
 * sandbox store uses.
 */
using Xunit;
using Tintara.Economy.Store;
using Tintara.Platform.Headless;
using Tintara.Platform.Hosting;
using Tintara.Platform.Store;

namespace Tintara.Tests.Economy;

/// <summary>The sandbox store's receipts go beside the data folder the game was given, unless --store-dir names another.</summary>
public sealed class StoreFolderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_store_folder_is_beside_the_given_data_folder_unless_one_is_named(bool named)
    {
        // A unique root keeps runs apart and lets the cleanup remove everything at once.
        string root = Path.Combine(Path.GetTempPath(), "tintara-storedir-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "run"), own = Path.Combine(root, "elsewhere");
        try
        {
            using var host = HeadlessHost.ForGame(TintaraGame.Create,
                new GameOptions { DataDir = data, StoreDir = named ? own : null, StartScene = "Title" });
            // Creating the host must come first, since the game's start sets the factory for its
            // options.
            var store = Assert.IsType<SandboxStore>(IAPManager.storeFactory!());
            // Without a name, a data folder ending in run gives a sibling ending in run-store.
            Assert.Equal(named ? own : data + "-store", store.Directory);
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
