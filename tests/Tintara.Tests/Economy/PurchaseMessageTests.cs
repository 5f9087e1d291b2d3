/*
 * Runs the whole game against the sandbox store and checks the message and the profile after a
 * purchase, a decline, a cancel or a restore. Start writes the store's outcome into the
 * configuration file, boots the game and clears any greeting screens; a test then taps its way to
 * a buy button, and Answer settles the store's confirmation dialog. The data folder and the store
 * folder are kept apart, so a second Start can pair a new player with the old store. The last two
 * theories check the status tables directly, without a running game.
 */
using Tintara.Data;
using Tintara.Economy.Shop;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Input;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Tests.Shell.Startup;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>What the player is told after a purchase: the whole game with the sandbox store, from the home screen's shop
/// and from the pause screen.</summary>
public sealed class PurchaseMessageTests : IDisposable
{
    /// <summary>
    /// Holds the profile and the configuration; deleted in Dispose along with the store folder.
    /// </summary>
    private readonly string _dir = GameRun.NewFolder();
    /// <summary>
    /// Shared by every Start in a test, so what was bought in one run can be restored in the next,
    /// even with another data folder.
    /// </summary>
    private readonly string _storeDir = GameRun.NewFolder();
    private HeadlessHost? _host;

    /// <summary>
    /// Boots a new game and returns its host once the wanted scene, Home by default, is up and no
    /// greeting covers it. A null dir means the test's own data folder.
    /// </summary>
    private HeadlessHost Start(string outcome, string? scene = null, string? dir = null)
    {
        dir ??= _dir;
        Directory.CreateDirectory(dir);
        // Written before the host is created, because the game reads its store outcome from this
        // file as it starts.
        File.WriteAllText(Path.Combine(dir, "tintara.json"), "{ \"sandboxStore\": \"" + outcome + "\" }");
        // The earlier game is shut down first, since the managers are reached through static
        // instances that the new game takes over.
        _host?.Dispose();
        _host = HeadlessHost.ForGame((services, options) => TintaraGame.Create(services, options with { DataDir = dir, StoreDir = _storeDir, StartScene = scene }));
        // Gives up after 600 steps, so a scene that never loads cannot hang the run.
        for (int i = 0; i < 60 * 10 && !(SceneManager.CurrentSceneName == (scene ?? "Home") && ScreensManager.instance != null); i++) _host.Step();
        _host.Step(3);
        // a privacy notice or the daily reward may greet a fresh player; neither is what this test is about
        while (ScreensManager.instance!.topScreen != null && !ScreensManager.instance.isOnTop(ScreenType.PauseScreen))
        {
            // One screen is closed per pass. The loop ends on an empty stack, so Escape is never
            // pressed on a bare home screen, where it asks to quit; a pause screen is left alone.
            _host.Press(Key.Escape);
            _host.StepSeconds(1);
        }
        return _host;
    }

    private static ScreensManager Screens => ScreensManager.instance!;

    private static InfoDialog Info => Screens.getScreen(ScreenType.InfoDialog)!.GetComponent<InfoDialog>()!;

    /// <summary>
    /// Settles the store's confirmation: button 0 buys and button 1 cancels. The waits let the
    /// dialog open before the tap and its result arrive after it.
    /// </summary>
    private void Answer(bool buy)
    {
        _host!.StepSeconds(0.8);
        Assert.True(Screens.isOnTop(ScreenType.ChoiceDialogSmallTwoBtns), "no store confirmation is shown");
        var dialog = Screens.getScreen(ScreenType.ChoiceDialogSmallTwoBtns)!.GetComponent<ChoiceDialogSmallTwoBtns>()!;
        Assert.True(_host.Tap(dialog.buttons[buy ? 0 : 1]));
        _host.StepSeconds(1);
    }

    [Theory]
    [InlineData("approve", false, null, null)]   // the player cancels in the store's dialog: nothing to say
    [InlineData("decline", true, "PURCHASE DECLINED", "The store declined your payment. Nothing was charged.")]
    [InlineData("approve", true, "Congratulations", "You have successfully purchased 500 Diamonds.")]
    public void A_shop_purchase_tells_what_became_of_it_and_a_cancel_closes_quietly(string outcome, bool buy, string? title, string? text)
    {
        var host = Start(outcome);
        // Taken from the running game rather than assumed, as the later checks are on the change
        // in balance.
        int before = Globals.userProfile!.stars;
        Assert.True(host.Tap(host.Get("btnShop")));
        host.StepSeconds(1);
        var shop = Screens.getScreen(ScreenType.ShopManager)!.GetComponent<ShopManager>()!;
        // The row's index also picks the product from shop.items, so the two lists must run in the
        // same order.
        int row = shop.rows.FindIndex(r => r.productId == "jupiter2");
        Assert.True(row >= 0, "the shop has no diamond pack");
        var product = shop.items[row];
        Assert.True(host.Tap(shop.rows[row].buy));
        Answer(buy);
        if (title == null)
        {
            // A cancel must leave the shop itself on top, with neither a message nor the loader
            // still on the stack behind it.
            Assert.True(Screens.isOnTop(ScreenType.ShopManager), "a cancel opened " + Screens.topScreen?.Name);
            Assert.False(Screens.isOnStack(ScreenType.InfoDialog));
            Assert.False(Screens.isOnStack(ScreenType.Loader));
            Assert.Equal(before, Globals.userProfile!.stars);
            return;
        }
        Assert.True(Screens.isOnTop(ScreenType.InfoDialog));
        // The 500 in the expected text gives way to the product's own quantity, formatted with
        // invariant separators. The declined text holds no 500 and passes through unchanged.
        Assert.Equal((title, text!.Replace("500", product.qty.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)), (Info.title!.Text, Info.text.Text));
        Assert.DoesNotContain("Connectivity", Info.text.Text, StringComparison.OrdinalIgnoreCase);
        // Diamonds are added in just one of the cases, an approved purchase that the player
        // confirmed.
        Assert.Equal(buy && outcome == "approve" ? before + product.qty : before, Globals.userProfile!.stars);
        host.Press(Key.Escape);
        host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.ShopManager));
    }

    [Fact]
    public void Ad_free_bought_from_pause_is_confirmed_and_the_ad_free_buttons_go_from_pause_and_home()
    {
        // Starts straight in the game scene, where the pause screen can be opened.
        var host = Start("approve", GameScene.Name);
        GameUIManager.instance!.onBtnPauseClick();
        host.StepSeconds(1);
        var pause = Screens.getScreen(ScreenType.PauseScreen)!.GetComponent<PauseScreen>()!;
        Assert.True(pause.btnAdFree.ActiveInHierarchy);
        Assert.True(host.Tap(pause.btnAdFree));
        Answer(true);
        Assert.True(Screens.isOnTop(ScreenType.InfoDialog));
        Assert.Equal((Texts.PurchaseTexts.successTitle, Texts.PurchaseTexts.adFreeSuccessMsg), (Info.title!.Text, Info.text.Text));
        Assert.True(Globals.userProfile!.isAddFree > 0);
        host.Press(Key.Escape);
        host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.PauseScreen));
        // The same pause screen is checked again after the message closes, so the button has to
        // vanish without the screen being reopened.
        Assert.False(pause.btnAdFree.ActiveInHierarchy);
        Assert.True(host.Tap(pause.node.FindDeep("btnHome")!));
        // Leaving for home takes a while; up to 300 steps are allowed before the home button is
        // checked.
        for (int i = 0; i < 300 && SceneManager.CurrentSceneName != "Home"; i++) host.Step();
        host.Step(3);
        Assert.False(host.IsShown("btnAdfree"));
    }

    /// <summary>
    /// Opens Settings from home, taps the restore item and returns the message it showed. It closes
    /// the message but leaves Settings open, so a caller that goes on to use the home screen must
    /// press Escape once more.
    /// </summary>
    private string RestoreFromSettings()
    {
        var host = _host!;
        Assert.True(host.Tap(host.Get("btnSettings")));
        host.StepSeconds(1.2);
        var settings = Screens.getScreen(ScreenType.Settings)!.GetComponent<Tintara.Shell.Options.Settings>()!;
        Assert.True(host.Tap(settings.items.First(i => i.type == Tintara.Shell.Options.SettingsItemType.Restore_Purchases).button));
        host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.InfoDialog));
        Assert.Equal(Texts.PurchaseTexts.restoreTitle, Info.title!.Text);
        string text = Info.text.Text;
        host.Press(Key.Escape);
        host.StepSeconds(1);
        Assert.True(Screens.isOnTop(ScreenType.Settings));
        return text;
    }

    [Fact]
    public void Restoring_purchases_says_that_there_was_nothing_or_what_was_restored()
    {
        var host = Start("approve");
        Assert.Equal(Texts.PurchaseTexts.nothingToRestoreMsg, RestoreFromSettings());
        // Closes Settings, which RestoreFromSettings left open over the home screen's buttons.
        host.Press(Key.Escape);
        host.StepSeconds(1);
        // the ad-free game bought from the home screen's NO ADS button, then a fresh install on the same store
        Assert.True(host.Tap(host.Get("btnAdfree")));
        Answer(true);
        Assert.Equal(Texts.PurchaseTexts.adFreeSuccessMsg, Info.text.Text);
        host.Press(Key.Escape);
        host.StepSeconds(1);
        Assert.False(host.IsShown("btnAdfree"));
        string fresh = GameRun.NewFolder();
        try
        {
            // A new data folder with the same store folder: the profile knows of no purchase, but
            // the store still does.
            Start("approve", dir: fresh);
            Assert.Equal(Texts.PurchaseTexts.restoredAdFreeMsg, RestoreFromSettings());
            Assert.True(Globals.userProfile!.isAddFree > 0);
        }
        finally
        {
            // The game is stopped before its data folder is deleted, and the field is cleared so
            // that Dispose does not stop it a second time.
            _host!.Dispose();
            _host = null;
            GameRun.DeleteFolder(fresh);
        }
    }

    [Theory]
    [InlineData(Constants.Success, "Congratulations")]
    [InlineData(PurchaseStatus.Pending, "SHOP")]
    [InlineData(PurchaseStatus.Declined, "PURCHASE DECLINED")]
    [InlineData(PurchaseStatus.Unavailable, "STORE")]
    [InlineData(PurchaseStatus.NetworkFailed, "ERROR")]
    [InlineData(Constants.Failure, "PURCHASE FAILED")]
    public void Only_a_network_failure_speaks_of_the_network(int status, string title)
    {
        var data = PurchaseNotices.For(status, "ok")!;
        Assert.Equal(title, data.title);
        // Holds in both directions: the network failure must mention the Internet, and no other
        // status may.
        Assert.Equal(status == PurchaseStatus.NetworkFailed, data.infoText.Contains("Internet", StringComparison.Ordinal));
        // A cancel has no notice at all, which is what lets the shop close the purchase quietly.
        Assert.Null(PurchaseNotices.For(PurchaseStatus.Cancelled, "ok"));
    }

    /// <summary>
    /// A reason that is not known, such as SomethingElse, falls back to the general failure.
    /// </summary>
    [Theory]
    [InlineData("UserCancelled", PurchaseStatus.Cancelled)]
    [InlineData("PaymentDeclined", PurchaseStatus.Declined)]
    [InlineData("NetworkUnavailable", PurchaseStatus.NetworkFailed)]
    [InlineData("PurchasingUnavailable", PurchaseStatus.Unavailable)]
    [InlineData("SomethingElse", Constants.Failure)]
    public void Each_store_reason_has_its_status(string reason, int status) => Assert.Equal(status, PurchaseStatus.ForReason(reason));

    /// <summary>
    /// The host goes first, so the game is no longer running when its folders are deleted.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GameRun.DeleteFolder(_dir);
        GameRun.DeleteFolder(_storeDir);
    }
}
